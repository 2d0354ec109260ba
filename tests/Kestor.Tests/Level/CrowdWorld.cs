using System.Numerics;
using Kestor.Character;
using Kestor.Content;
using Kestor.Flow;
using Kestor.Level;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Platform.Services;
using Kestor.Presentation;
using Kestor.Tests.Support;

namespace Kestor.Tests.Level;

/// <summary>
/// A headless level for crowd tests: a game controller holding the crowd's settings with this level
/// preset (the testing path), a camera rig, and the level controller, started by one frame and then put
/// in progress directly (there is no overlay to run the level start's messages). An optional road is a
/// static box on the obstacle layer whose top is the floor of rank 0.
/// </summary>
public sealed class CrowdWorld : IDisposable
{
    /// <summary>Physics layer of the course's obstacles in these tests.</summary>
    public const int ObstacleLayerNo = 9;

    /// <summary>Half the length of the test road, ahead of and behind the start.</summary>
    public const float RoadHalfLength = 500f;

    public CrowdWorld(int startingCharacters = 0, bool road = false, Action<LevelControl>? configureLevel = null)
    {
        World = new TestWorld();
        Template = CharacterTemplate.Create();

        var levelObject = World.Create("Level");
        levelObject.SetActive(false);
        Level = levelObject.AddComponent<LevelControl>();
        Level.startingCharacters = startingCharacters;
        configureLevel?.Invoke(Level);

        var controlObject = World.Create("GameControl");
        controlObject.SetActive(false);
        Control = controlObject.AddComponent<RevisedGameControl>();
        Control.defaultCharacterPrefab = Template;
        Control.obstacleLayer = LayerBits.Of(ObstacleLayerNo);
        Control.thisLevel = Level;
        controlObject.SetActive(true);

        Rig = World.Create("Camera Rig").AddComponent<CameraScript>();

        if (road)
            Road = AddObstacle("Road", new Vector3(0f, -0.5f, 0f), new Vector3(2f * RevisedGameControl.RoadWidth, 1f, 2f * RoadHalfLength));

        levelObject.SetActive(true);
        RevisedGameControl.LevelInProgress = false;
        World.Frame();
        RevisedGameControl.LevelInProgress = true;
    }

    public TestWorld World { get; }

    public RevisedGameControl Control { get; }

    public LevelControl Level { get; }

    public SpawnTemplate Template { get; }

    public SceneObject? Road { get; }

    public CameraScript Rig { get; }

    public Engine Engine => World.Engine;

    public RecordingLog Log => World.Log;

    public float W => RevisedGameControl.UnitSize.X;

    public float H => RevisedGameControl.UnitSize.Y;

    /// <summary>A static box on the obstacle layer.</summary>
    public SceneObject AddObstacle(string name, Vector3 center, Vector3 size, bool trigger = false)
    {
        var obj = World.Create(name);
        obj.Layer = ObstacleLayerNo;
        obj.Transform.Position = center;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return obj;
    }

    /// <summary>A crowd member standing at x on a rank's height, filed under that rank, with its x target where it stands.</summary>
    public RevisedCharacter Spawn(string name, float x, int rank)
    {
        var c = SpawnUnfiled(name, x, rank);
        c.SetRankTarget(rank);
        return c;
    }

    /// <summary>A crowd member at x on a rank's height that is not in the registry.</summary>
    public RevisedCharacter SpawnUnfiled(string name, float x, int rank)
    {
        var obj = Engine.Instantiate(Template, new Vector3(x, H * rank, Level.zPosition), Quaternion.Identity);
        obj.Name = name;
        var c = obj.GetComponent<RevisedCharacter>()!;
        c.collected = true;
        c.XTarget = x;
        return c;
    }

    /// <summary>A row on one rank, left to right, one unit width apart from <paramref name="startX"/>.</summary>
    public RevisedCharacter[] Row(string names, float startX, int rank)
    {
        var row = new RevisedCharacter[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            row[i] = Spawn(names[i].ToString(), startX + W * i, rank);
            if (i > 0)
                row[i].SetNextTo(Dir.left, row[i - 1]);
        }
        return row;
    }

    /// <summary>A column standing at x from a rank up, bottom first.</summary>
    public RevisedCharacter[] Column(string names, float x, int bottomRank)
    {
        var column = new RevisedCharacter[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            column[i] = Spawn(names[i].ToString(), x, bottomRank + i);
            if (i > 0)
                column[i].SetNextTo(Dir.down, column[i - 1]);
        }
        return column;
    }

    /// <summary>Runs frames with the crowd's frame loop stopped, so only the clocks move on.</summary>
    public void IdleFrames(int count)
    {
        RevisedGameControl.LevelInProgress = false;
        World.Frames(count);
        RevisedGameControl.LevelInProgress = true;
    }

    public bool LogHas(LogLevel level, string message) => Log.Contains(level, message);

    public int LogCount(LogLevel level, string message) => Log.Lines.Count(l => l.Level == level && l.Message == message);

    public void Dispose() => World.Dispose();
}

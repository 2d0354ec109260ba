using System.Numerics;
using Kestor.Character;
using Kestor.Content;
using Kestor.Content.Levels;
using Kestor.Content.Themes;
using Kestor.Flow;
using Kestor.Level;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Platform.Rendering;
using Kestor.Platform.Services;
using Kestor.Presentation;
using Kestor.SetPieces;
using Kestor.UI;

namespace Kestor.Tests.Support;

/// <summary>A headless game made by <see cref="GameBuilder"/>, and what tests do with it and read from it.</summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly ThemeLibrary? themes;

    internal HeadlessGame(TestWorld world, SpawnTemplate character, ThemeLibrary? themes)
    {
        World = world;
        Character = character;
        this.themes = themes;
    }

    public TestWorld World { get; }

    public SpawnTemplate Character { get; }

    public ThemeLibrary Themes => themes ?? throw new InvalidOperationException("only a game of level texts loads the shipped themes");

    /// <summary>The bare level's road, if it was given one.</summary>
    public SceneObject? Road { get; internal set; }

    public Engine Engine => World.Engine;

    public RecordingLog Log => World.Log;

    public RecordingAnalytics Analytics => World.Analytics;

    public RevisedGameControl Control => RevisedGameControl.inst!;

    public LevelManager Loader => Control.levelManager!;

    /// <summary>The running level.</summary>
    public LevelControl Level => RevisedGameControl.CurrentLevel!;

    /// <summary>A level controller anywhere in the loaded scenes, or none.</summary>
    public LevelControl? FoundLevel => Engine.FindObjectOfType<LevelControl>();

    public CameraScript Rig => CameraScript.inst!;

    public Camera Camera => Engine.MainCamera!;

    public RevisedAudioManager Sounds => RevisedAudioManager.inst!;

    public UIControl Overlay => UIControl.inst!;

    public ColorSwitcher Switcher => Engine.FindObjectOfType<ColorSwitcher>()!;

    public SetPieceEndBounce End => Engine.FindObjectOfType<SetPieceEndBounce>()!;

    /// <summary>Build index of the active scene.</summary>
    public int ActiveScene => Engine.Scenes.ActiveScene.BuildIndex;

    public float W => RevisedGameControl.UnitSize.X;

    public float H => RevisedGameControl.UnitSize.Y;

    /// <summary>Crowd members still in the crowd.</summary>
    public List<RevisedCharacter> Crowd => Level.AllCharactersList();

    /// <summary>Every character of the level scene that is still there, crowd, waiting or knocked out.</summary>
    public List<RevisedCharacter> AllCharacters =>
        [.. Engine.Components.OfType<RevisedCharacter>().Where(c => c.IsAlive && !c.SceneObject.IsDestroying)];

    public string SavePath => Path.Combine(World.DataPath, SaveManager.FileName);

    public int? SavedLevel => File.Exists(SavePath) ? SaveFileFormat.Read(new MemoryStream(File.ReadAllBytes(SavePath)))?.highestLevel : null;

    public List<AnalyticsEvent.Progression> Progressions => [.. Analytics.Events.OfType<AnalyticsEvent.Progression>()];

    public AnalyticsEvent.Progression? Completed => Progressions.Find(p => p.Status == ProgressionStatus.Complete);

    public T Find<T>() where T : Component => Engine.FindObjectOfType<T>()!;

    /// <summary>A deadly block standing on the road with its foot's middle at <paramref name="position"/>.</summary>
    public static PlacedObject Deadly(Vector3 position, Vector3 size) =>
        new(DeadlyBlockTemplate.Template, position, default, new TemplateValues().With(DeadlyBlockTemplate.Size, size));

    /// <summary>The trigger of a placed deadly block, the collider a character's body meets.</summary>
    public static Collider TriggerOf(SceneObject block) => block.Components.OfType<BoxCollider>().Single(b => b.IsTrigger);

    /// <summary>A waiting character placed among the level's objects now, as a level file would have placed it.</summary>
    public RevisedCharacter PlaceWaiting(string name, Vector3 position)
    {
        var obj = Engine.Instantiate(Character, position, Quaternion.Identity, scene: Level.SceneObject.Scene);
        obj.Name = name;
        return obj.GetComponent<RevisedCharacter>()!;
    }

    /// <summary>A deadly block placed among the level's objects now.</summary>
    public SceneObject PlaceDeadly(Vector3 position, Vector3 size)
    {
        var placed = Deadly(position, size);
        return Engine.Instantiate(placed.Template.Spawn(placed.Values), position, Quaternion.Identity, scene: Level.SceneObject.Scene);
    }

    /// <summary>A static box on the bare level's obstacle layer.</summary>
    public SceneObject AddObstacle(string name, Vector3 center, Vector3 size, bool trigger = false)
    {
        var obj = World.Create(name);
        obj.Layer = GameBuilder.ObstacleLayerNo;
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
        var obj = Engine.Instantiate(Character, new Vector3(x, H * rank, Level.zPosition), Quaternion.Identity);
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

    /// <summary>Runs frames, the last one shortened, until the game clock reads exactly <paramref name="seconds"/>.</summary>
    public void ClockTo(float seconds)
    {
        const float step = 1f / 60f;
        while (Engine.Time.PreciseNow + step < seconds)
            Engine.Tick(step);
        Engine.Tick((float)(seconds - Engine.Time.PreciseNow));
        Assert.Equal(seconds, Engine.Time.Now);
    }

    /// <summary>Holds a finger down in the middle of the screen: the crowd runs straight on.</summary>
    public void Run() => World.Press(270f, 480f);

    public void Stop() => World.Release();

    /// <summary>
    /// Presses in the middle of the screen and drags up <paramref name="pixelsPerFrame"/> a frame for
    /// <paramref name="frames"/> frames, then lets go and lets the crowd settle for three seconds.
    /// </summary>
    public void DragUpAndSettle(int frames, float pixelsPerFrame)
    {
        World.Press(270f, 480f);
        for (int i = 0; i < frames; i++)
        {
            World.MoveTo(270f, 480f + i * pixelsPerFrame);
            World.Frame();
        }
        Stop();
        World.Seconds(3f);
    }

    /// <summary>A tap seen by the next frame, and that frame.</summary>
    public void TapFrame()
    {
        World.Tap();
        World.Frame();
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool FramesUntil(Func<bool> condition, int maxFrames) => World.Host.FramesUntil(condition, maxFrames);

    /// <summary>Runs frames until the loader has a level scene active, for at most a few seconds.</summary>
    public void UntilLoaded() =>
        Assert.True(FramesUntil(() => LevelManager.SceneLoaded, 300), "the level scene never finished loading");

    /// <summary>From a level scene's load to the moment play is in progress: the blackout lifts, then the hint shows.</summary>
    public void UntilInProgress()
    {
        UntilLoaded();
        Assert.True(FramesUntil(() => RevisedGameControl.LevelInProgress, 120), "the level never came into progress");
    }

    /// <summary>Runs the crowd up to the end bounce's take-over.</summary>
    public List<RevisedCharacter> RunToTakeOver()
    {
        var level = Level;
        Run();
        Assert.True(FramesUntil(() => level.setPieceTakeOver, 60 * 10), $"the end bounce never took over; the crowd is at z {level.zPosition}");
        return level.AllCharactersList();
    }

    /// <summary>Runs on until the level is won; false if it was not within the limit.</summary>
    public bool UntilWon(int maxFrames = 60 * 40) => FramesUntil(() => Completed is not null, maxFrames);

    public bool LogHas(LogLevel level, string message) => Log.Contains(level, message);

    public int LogCount(LogLevel level, string message) => Log.Lines.Count(l => l.Level == level && l.Message == message);

    /// <summary>Nothing went wrong: no error reached the log.</summary>
    public void AssertNoErrors() => World.AssertNoErrors();

    public void Dispose() => World.Dispose();
}

using System.Numerics;
using Kestor.Character;
using Kestor.Content;
using Kestor.Content.Levels;
using Kestor.Flow;
using Kestor.Level;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Platform.Rendering;
using Kestor.Presentation;
using Kestor.Tests.Support;

namespace Kestor.Tests.Bodies;

/// <summary>
/// A headless game with the real main scene and one level scene built from a level file: a long road, a
/// starting crowd and whatever the test places (deadly blocks, waiting characters). It is run up to the moment
/// the level is in progress; <see cref="Run"/> puts a finger down to make the crowd run.
/// </summary>
internal sealed class BodiesGame : IDisposable
{
    public const int LevelScene = 2;

    /// <summary>Length of the test road from just behind the start.</summary>
    public const float RoadLength = 400f;

    public BodiesGame(int startingCharacters, params PlacedObject[] placed)
    {
        Character = CharacterTemplate.Create();
        Registry = LevelTemplates.Create(Character);
        var objects = new List<PlacedObject>
        {
            new(RoadTemplate.Template, new Vector3(0f, 0f, -20f), default, new TemplateValues().With(RoadTemplate.Length, RoadLength)),
        };
        objects.AddRange(placed);
        var level = new LevelFile("bodies.json", new TemplateValues().With(LevelSettings.StartingCharacters, startingCharacters), objects);
        World = new TestWorld(
            new SceneDefinition("Boot", _ => { }),
            new SceneDefinition("Main", scene => MainSceneBuilder.Build(scene, Character, LevelScene)),
            new SceneDefinition("Level", scene => LevelSceneBuilder.Build(scene, level)));
        World.StartFirstLevel();
    }

    public TestWorld World { get; }

    public SpawnTemplate Character { get; }

    public TemplateRegistry Registry { get; }

    public Engine Engine => World.Engine;

    public LevelControl Level => RevisedGameControl.CurrentLevel!;

    public RevisedAudioManager Sounds => RevisedAudioManager.inst!;

    public Camera Camera => Engine.MainCamera!;

    /// <summary>Crowd members still in the crowd.</summary>
    public List<RevisedCharacter> Crowd => Level.AllCharactersList();

    /// <summary>Every character of the level scene that is still there, crowd, waiting or knocked out.</summary>
    public List<RevisedCharacter> AllCharacters =>
        [.. Engine.Components.OfType<RevisedCharacter>().Where(c => c.IsAlive && !c.SceneObject.IsDestroying)];

    /// <summary>A deadly block standing on the road with its foot's middle at <paramref name="position"/>.</summary>
    public static PlacedObject Deadly(Vector3 position, Vector3 size) =>
        new(DeadlyBlockTemplate.Template, position, default, new TemplateValues().With(DeadlyBlockTemplate.Size, size));

    /// <summary>A character placed in the level file at <paramref name="position"/>, waiting to be collected.</summary>
    public PlacedObject Waiting(Vector3 position) => new(Registry.Find(CharacterTemplate.TemplateName)!, position, default, new TemplateValues());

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

    /// <summary>The trigger of a placed deadly block, the collider a character's body meets.</summary>
    public static Collider TriggerOf(SceneObject block) => block.Components.OfType<BoxCollider>().Single(b => b.IsTrigger);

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

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool FramesUntil(Func<bool> condition, int maxFrames) => World.Host.FramesUntil(condition, maxFrames);

    /// <summary>Nothing went wrong: no error reached the log.</summary>
    public void AssertNoErrors() => World.AssertNoErrors();

    public void Dispose() => World.Dispose();
}

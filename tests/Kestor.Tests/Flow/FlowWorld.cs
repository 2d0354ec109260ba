using Kestor.Content;
using Kestor.Content.Levels;
using Kestor.Flow;
using Kestor.Level;
using Kestor.Platform;
using Kestor.Platform.Services;
using Kestor.Tests.Support;
using Kestor.UI;

namespace Kestor.Tests.Flow;

/// <summary>
/// A headless run of the game's flow: an empty boot scene, the real main scene, and level scenes from 2
/// up. Each level scene holds a level controller with a road and a few starting characters, or nothing
/// at all for tests of the loader alone; a refused level scene keeps its place and holds nothing. A save file may be laid down before the main scene loads.
/// </summary>
internal sealed class FlowWorld : IDisposable
{
    public const int FirstLevel = 2;

    private readonly SpawnTemplate character = CharacterTemplate.Create();

    public FlowWorld(int sceneCount = 10, bool levelControllers = true, byte[]? save = null, int? testLevelScene = null,
        int startingCharacters = 3, float startZ = 0f, Func<DataFolder, IDataFolder>? folder = null, int[]? refused = null)
    {
        var build = new List<SceneDefinition>
        {
            new("Boot", _ => { }),
            new("Main", scene => MainSceneBuilder.Build(scene, character, testLevelScene)),
        };
        var level = new LevelFile("test.json",
            new TemplateValues().With(LevelSettings.StartingCharacters, startingCharacters).With(LevelSettings.StartZPosition, startZ),
            [new PlacedObject(RoadTemplate.Template, new(0f, 0f, -20f), default, new TemplateValues())]);
        for (int i = FirstLevel; i < sceneCount; i++)
        {
            build.Add(refused?.Contains(i) == true ? new SceneDefinition($"Level {i}", _ => { }, Refused: true)
                : levelControllers ? new SceneDefinition($"Level {i}", scene => LevelSceneBuilder.Build(scene, level))
                : new SceneDefinition($"Level {i}", scene => scene.CreateObject($"Content of {scene.BuildIndex}")));
        }
        World = new TestWorld(folder, [.. build]);
        if (save is not null)
            File.WriteAllBytes(SavePath, save);
        Engine.Scenes.LoadSingleAsync(1);
        World.Frame();
        Control = RevisedGameControl.inst!;
        Loader = Control.levelManager!;
    }

    public TestWorld World { get; }

    public RevisedGameControl Control { get; }

    public LevelManager Loader { get; }

    public Engine Engine => World.Engine;

    public RecordingAnalytics Analytics => World.Analytics;

    public string SavePath => Path.Combine(World.DataPath, SaveManager.FileName);

    public UIControl Overlay => UIControl.inst!;

    /// <summary>Build index of the active scene.</summary>
    public int ActiveScene => Engine.Scenes.ActiveScene.BuildIndex;

    public LevelControl? Level => Engine.FindObjectOfType<LevelControl>();

    public int? SavedLevel => File.Exists(SavePath) ? SaveFileFormat.Read(new MemoryStream(File.ReadAllBytes(SavePath)))?.highestLevel : null;

    public List<AnalyticsEvent.Progression> Progressions => [.. Analytics.Events.OfType<AnalyticsEvent.Progression>()];

    /// <summary>Runs frames until the loader has a level scene active, for at most a few seconds.</summary>
    public void UntilLoaded()
    {
        Assert.True(World.Host.FramesUntil(() => LevelManager.SceneLoaded, 300), "the level scene never finished loading");
    }

    /// <summary>From a level scene's load to the moment play is in progress: the blackout lifts, then the hint shows.</summary>
    public void UntilInProgress()
    {
        UntilLoaded();
        Assert.True(World.Host.FramesUntil(() => RevisedGameControl.LevelInProgress, 120), "the level never came into progress");
    }

    /// <summary>A tap seen by the next frame, and that frame.</summary>
    public void TapFrame()
    {
        World.Tap();
        World.Frame();
    }

    public void Dispose() => World.Dispose();
}

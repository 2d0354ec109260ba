using Kestor.Content;
using Kestor.Flow;
using Kestor.Level;
using Kestor.Platform;
using Kestor.Platform.Services;
using Kestor.Presentation;
using Kestor.UI;

namespace Kestor.Bench;

/// <summary>The level every benchmark runs: a game controller with the level preset, the swerve input, a course and the crowd.</summary>
internal static class BenchLevel
{
    /// <summary>Builds the level, lets <paramref name="buildCourse"/> add the camera rig and the road, and runs its first frame.</summary>
    public static LevelControl Build(Engine engine, int size, LayerBits obstacleLayer, float frameStep, Action<Engine> buildCourse)
    {
        ForgetSingletons();

        var levelObject = engine.CreateObject("Level");
        levelObject.SetActive(false);
        var level = levelObject.AddComponent<LevelControl>();
        level.startingCharacters = size;

        var controlObject = engine.CreateObject("GameControl");
        controlObject.SetActive(false);
        var control = controlObject.AddComponent<RevisedGameControl>();
        control.defaultCharacterPrefab = CharacterTemplate.Create();
        control.obstacleLayer = obstacleLayer;
        control.thisLevel = level;
        controlObject.SetActive(true);

        buildCourse(engine);
        engine.CreateObject("Input").AddComponent<RevisedPlayerInput>();

        levelObject.SetActive(true);
        RevisedGameControl.LevelInProgress = false;
        engine.Tick(frameStep);
        RevisedGameControl.LevelInProgress = true;
        return level;
    }

    /// <summary>A booted engine of one empty scene: recording services, silent audio, and this process's own data folder.</summary>
    public static Engine NewEngine(ILog log)
    {
        string dataPath = Path.Combine(Path.GetTempPath(), "kestor-bench-" + Environment.ProcessId);
        var services = new EngineServices(log, new RecordingAnalytics(), new RecordingSocialSdk(), new RecordingHaptics(),
            new DataFolder(dataPath), new SilentAudioOutput());
        var engine = new Engine(services, [new SceneDefinition("Bench", _ => { })], seed: 1);
        engine.Boot();
        return engine;
    }

    /// <summary>The 99th percentile of frame times sorted from shortest to longest.</summary>
    public static double P99(IReadOnlyList<double> sorted) => sorted[(int)Math.Ceiling(0.99 * sorted.Count) - 1];

    /// <summary>The game's singletons outlive an engine; each run starts without the last run's.</summary>
    public static void ForgetSingletons()
    {
        RevisedGameControl.inst = null;
        CameraScript.inst = null;
        UIControl.inst = null;
    }
}

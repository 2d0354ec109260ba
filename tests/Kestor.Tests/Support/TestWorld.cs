using System.Numerics;
using Kestor.Content;
using Kestor.Flow;
using Kestor.Platform;
using Kestor.Platform.Services;
using Kestor.Presentation;
using Kestor.UI;

namespace Kestor.Tests.Support;

/// <summary>
/// A headless engine for a test: recording services, a build of the given scenes (an empty
/// scene by default, loaded at once), a fixed 1/60 s step and a scripted pointer. The game's singletons start
/// empty: a game left behind by a test that failed half-way would otherwise keep them, and every game after it
/// would stand down in favour of that one.
/// </summary>
public sealed class TestWorld : IDisposable
{
    private readonly TestServices services;

    public TestWorld(params SceneDefinition[] build)
        : this(null, build)
    {
    }

    public TestWorld(Func<DataFolder, IDataFolder>? folder, params SceneDefinition[] build)
    {
        services = new TestServices(folder);
        if (build.Length == 0)
            build = [new SceneDefinition("Test", _ => { })];
        ForgetGameSingletons();
        Engine = new Engine(services.Services, build, seed: 7);
        Host = new HeadlessHost(Engine);
        Engine.Boot();
    }

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    public RecordingLog Log => services.Log;

    public RecordingAnalytics Analytics => services.Analytics;

    public RecordingSocialSdk Social => services.Social;

    public RecordingHaptics Haptics => services.Haptics;

    public RecordingAudioOutput Audio => services.Audio;

    public string DataPath => services.FolderPath;

    public GameTime Time => Engine.Time;

    public void Frame() => Host.Frame();

    public void Frames(int count) => Host.Frames(count);

    public void Seconds(float seconds) => Host.Seconds(seconds);

    /// <summary>Puts the pointer down at a pixel; the next frame sees the press.</summary>
    public void Press(float x, float y) => Engine.Pointer.Feed(true, new Vector2(x, y));

    /// <summary>Moves the held pointer; the next frame sees the new position.</summary>
    public void MoveTo(float x, float y) => Engine.Pointer.Feed(true, new Vector2(x, y));

    public void Release() => Engine.Pointer.Feed(false, Engine.Pointer.Position);

    /// <summary>A press and release seen by the next frame.</summary>
    public void Tap(float x = 270, float y = 480)
    {
        Engine.Pointer.Feed(true, new Vector2(x, y));
        Engine.Pointer.Feed(false, new Vector2(x, y));
    }

    /// <summary>Drags from the current position to (x, y) over some frames, one step per frame.</summary>
    public void DragTo(float x, float y, int frames)
    {
        var from = Engine.Pointer.Position;
        var to = new Vector2(x, y);
        for (int i = 1; i <= frames; i++)
        {
            MoveTo(Vector2.Lerp(from, to, (float)i / frames).X, Vector2.Lerp(from, to, (float)i / frames).Y);
            Frame();
        }
    }

    public SceneObject Create(string name) => Engine.CreateObject(name);

    /// <summary>
    /// Loads the main scene and runs until its first level is in progress. A game that never gets there is torn
    /// down before the failure is reported, so that the tests after it start clean.
    /// </summary>
    public void StartFirstLevel()
    {
        Engine.Scenes.LoadSingleAsync(GameBuild.MainScene);
        Frame();
        if (Host.FramesUntil(() => LevelManager.SceneLoaded && RevisedGameControl.LevelInProgress, 600))
            return;
        Dispose();
        Assert.Fail("the level never came into progress");
    }

    /// <summary>Nothing went wrong: no error reached the log.</summary>
    public void AssertNoErrors()
    {
        var errors = Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();
        Assert.True(errors.Length == 0, "errors logged: " + string.Join(" | ", errors));
    }

    public void Dispose()
    {
        Engine.Dispose();
        services.Dispose();
        ForgetGameSingletons();
    }

    /// <summary>The controller, overlay, camera rig and sound player keep a static instance each.</summary>
    private static void ForgetGameSingletons()
    {
        RevisedGameControl.inst = null;
        CameraScript.inst = null;
        UIControl.inst = null;
        RevisedAudioManager.inst = null;
    }
}

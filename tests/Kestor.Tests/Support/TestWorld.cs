using System.Numerics;
using Kestor.Platform;

namespace Kestor.Tests.Support;

/// <summary>
/// A headless engine for a test: recording services, a build of the given scenes (an empty
/// scene by default, loaded at once), a fixed 1/60 s step and a scripted pointer.
/// </summary>
public sealed class TestWorld : IDisposable
{
    private readonly TestServices services = new();

    public TestWorld(params SceneDefinition[] build)
    {
        if (build.Length == 0)
            build = [new SceneDefinition("Test", _ => { })];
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

    public void Dispose()
    {
        Engine.Dispose();
        services.Dispose();
    }
}

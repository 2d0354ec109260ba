namespace Kestor.Platform;

/// <summary>Runs an engine without a window at a fixed step, so a run is the same every time for a seed.</summary>
public sealed class HeadlessHost(Engine engine, float step = 1f / 60f)
{
    public Engine Engine { get; } = engine;

    public float Step { get; } = step;

    public void Frame() => Engine.Tick(Step);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Engine.Tick(Step);
    }

    /// <summary>Runs whole frames until at least this many seconds of game clock have passed.</summary>
    public void Seconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / (Step * Engine.Time.TimeScale) - 1e-4f);
        Frames(frames);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool FramesUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Engine.Tick(Step);
        }
        return condition();
    }
}

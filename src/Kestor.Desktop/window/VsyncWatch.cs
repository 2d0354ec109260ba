namespace Kestor.Desktop.Window;

/// <summary>
/// Whether vsync holds the window to the display's refresh: watched over the frames drawn with vsync asked for
/// and no cap. Most of a run of frames well under one refresh means it does not (a virtual display, a driver
/// set to ignore it); once seen, that stays for the run.
/// </summary>
internal sealed class VsyncWatch
{
    /// <summary>Frames looked at together: half a second at 60 Hz, so a few slow frames do not hide it.</summary>
    public const int Window = 30;

    /// <summary>A frame shorter than this share of a refresh cannot have waited for one.</summary>
    public const float Short = 0.75f;

    private int seen;
    private int shortFrames;

    /// <summary>Until seen otherwise, vsync is taken to hold.</summary>
    public bool Honoured { get; private set; } = true;

    /// <summary>One frame's length in seconds, drawn with vsync asked for and no cap, at this refresh rate.</summary>
    public void Observe(float seconds, int refreshRate)
    {
        if (!Honoured || refreshRate <= 0)
            return;
        if (seconds < Short / refreshRate)
            shortFrames++;
        if (++seen < Window)
            return;
        if (shortFrames * 3 >= Window * 2)
            Honoured = false;
        seen = 0;
        shortFrames = 0;
    }
}

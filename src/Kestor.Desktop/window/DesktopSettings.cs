namespace Kestor.Desktop.Window;

/// <summary>What the window remembers between runs; none for a window side or place means the default.</summary>
internal sealed record DesktopSettings
{
    /// <summary>Volume of every sound, 0..1.</summary>
    public float Volume { get; init; } = 1f;

    public bool Muted { get; init; }

    public bool Fullscreen { get; init; }

    public int? WindowWidth { get; init; }

    public int? WindowHeight { get; init; }

    /// <summary>The window's top-left corner on the desktop, in pixels.</summary>
    public int? WindowX { get; init; }

    public int? WindowY { get; init; }

    public FrameRate FrameRate { get; init; } = FrameRate.Display;

    /// <summary>The settings of this run: the remembered ones, with what the command line gives in their place.</summary>
    public DesktopSettings With(DesktopOptions options) => this with
    {
        Fullscreen = Fullscreen || options.Fullscreen,
        WindowWidth = options.Width ?? WindowWidth,
        WindowHeight = options.Height ?? WindowHeight,
    };

    /// <summary>
    /// What to remember after a run that started with <paramref name="started"/> and ended with
    /// <paramref name="ended"/>: what the player changed during the run, and the remembered value for what
    /// they left alone, so an option given for one run is not kept for the next.
    /// </summary>
    public DesktopSettings Remember(DesktopSettings started, DesktopSettings ended) => new()
    {
        Volume = Kept(Volume, started.Volume, ended.Volume),
        Muted = Kept(Muted, started.Muted, ended.Muted),
        Fullscreen = Kept(Fullscreen, started.Fullscreen, ended.Fullscreen),
        WindowWidth = Kept(WindowWidth, started.WindowWidth, ended.WindowWidth),
        WindowHeight = Kept(WindowHeight, started.WindowHeight, ended.WindowHeight),
        WindowX = Kept(WindowX, started.WindowX, ended.WindowX),
        WindowY = Kept(WindowY, started.WindowY, ended.WindowY),
        FrameRate = Kept(FrameRate, started.FrameRate, ended.FrameRate),
    };

    private static T Kept<T>(T remembered, T started, T ended) =>
        EqualityComparer<T>.Default.Equals(started, ended) ? remembered : ended;
}

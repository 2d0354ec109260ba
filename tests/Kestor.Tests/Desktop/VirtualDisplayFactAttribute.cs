namespace Kestor.Tests.Desktop;

/// <summary>A test that needs a virtual display; skipped, saying why, where xvfb-run is not installed.</summary>
public sealed class VirtualDisplayFactAttribute : FactAttribute
{
    public VirtualDisplayFactAttribute()
    {
        if (!DesktopProgram.HasVirtualDisplay)
            Skip = "xvfb-run is not installed, so the window cannot be drawn here (apt-get install xvfb xauth libgl1-mesa-dri)";
    }
}

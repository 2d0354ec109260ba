namespace Kestor.Desktop.Window;

/// <summary>How fast the window draws, as the player chose in the pause menu.</summary>
public enum FrameRate
{
    /// <summary>Thirty frames a second: the lightest on a laptop's battery.</summary>
    Thirty,

    Sixty,

    /// <summary>As fast as the display shows them: vsync, or a cap at its refresh rate where vsync is not honoured.</summary>
    Display,

    /// <summary>No vsync and no cap.</summary>
    Unlimited,
}

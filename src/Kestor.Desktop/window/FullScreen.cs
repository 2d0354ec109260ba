using Raylib_cs;

namespace Kestor.Desktop.Window;

/// <summary>
/// Full screen or a window: F11, Alt+Enter and the pause menu's row switch between them (full screen is a
/// borderless window over the monitor), and the choice is remembered. While it is a window, its size and place
/// are kept too, so the next launch opens it where it was.
/// </summary>
internal sealed class FullScreen
{
    private DesktopSettings settings;

    /// <summary>Starts as the remembered <paramref name="settings"/> say: full screen where it was left so.</summary>
    public FullScreen(DesktopSettings settings)
    {
        this.settings = settings;
        if (settings.Fullscreen)
            Toggle();
    }

    public bool On { get; private set; }

    /// <summary>The settings it was started with, with full screen and the window's size and place as they are now.</summary>
    public DesktopSettings Settings => settings with { Fullscreen = On };

    /// <summary>This frame's keys: F11 or Alt+Enter switches. True when it was Alt+Enter, whose Enter chooses nothing else.</summary>
    public bool HandleKeys(Func<KeyboardKey, bool> keyPressed)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool altEnter = alt && keyPressed(KeyboardKey.Enter);
        if (keyPressed(KeyboardKey.F11) || altEnter)
            Toggle();
        return altEnter;
    }

    public void Toggle()
    {
        Raylib.ToggleBorderlessWindowed();
        On = !On;
    }

    /// <summary>Keeps the window's size (<paramref name="width"/> by <paramref name="height"/>) and place, while it is a window.</summary>
    public void KeepWindowPlace(int width, int height)
    {
        if (On || Raylib.IsWindowMinimized())
            return;
        var place = Raylib.GetWindowPosition();
        int x = (int)place.X, y = (int)place.Y;
        if (settings.WindowWidth != width || settings.WindowHeight != height || settings.WindowX != x || settings.WindowY != y)
            settings = settings with { WindowWidth = width, WindowHeight = height, WindowX = x, WindowY = y };
    }
}

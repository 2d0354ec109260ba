using System.Numerics;
using Kestor.Desktop.Input;
using Kestor.Desktop.Overlay;
using Kestor.Desktop.Rendering;

namespace Kestor.Desktop.Window;

/// <summary>
/// The pause menu over the stilled game: whether the game is paused, the menu's keys and clicks while it is, and
/// what its rows ask for (resume, restart the level, full screen, a bug report, quit).
/// </summary>
internal sealed class PauseScreen(bool focusedAtStart, PauseMenu menu, FullScreen fullScreen, GameFont font)
{
    private readonly PauseMenuDrawer drawer = new(font);
    private PauseMenuLayout? layout;

    /// <summary>Whether the game stands still, and the pointer after a resume.</summary>
    public PauseState State { get; } = new(focusedAtStart);

    public PauseMenu Menu => menu;

    public bool Paused => State.Paused;

    /// <summary>Makes a bug report and says where it went (or why it could not); none where reports cannot be made.</summary>
    public Func<string>? SaveReport { get; init; }

    /// <summary>What the menu says under its rows, until it closes.</summary>
    public string? Notice { get; private set; }

    /// <summary>True once the menu's Quit was chosen.</summary>
    public bool QuitAsked { get; private set; }

    /// <summary>This frame's menu key and window state: the menu opens, at Resume, when the game pauses.</summary>
    public void Update(bool togglePressed, bool focused)
    {
        if (State.Update(togglePressed, focused))
        {
            menu.Opened();
            Notice = null;
        }
    }

    /// <summary>
    /// This frame's keys and clicks on the open menu; the pointer is at <paramref name="mouse"/> in the game area.
    /// The key that opened the menu, or an Alt+Enter, chooses nothing.
    /// </summary>
    public void HandleMenu(MenuKeys keys, bool altEnter, PointerFeed pointer, Vector2 mouse)
    {
        if (!keys.Toggle && !altEnter)
            CarryOut(menu.Handle(keys));
        if ((pointer.MouseHeld || pointer.MousePressed) && layout?.Hit(mouse) is var (item, at))
        {
            // Held on the volume bar, the volume follows the pointer; anything else counts once, when pressed.
            if (pointer.MousePressed || item == PauseMenu.Item.Sound && at is not null)
                CarryOut(menu.Click(item, at));
        }
    }

    /// <summary>Draws the menu over a game area of <paramref name="width"/> by <paramref name="height"/>, while paused.</summary>
    public void Draw(int width, int height)
    {
        if (!Paused)
            return;
        layout = PauseMenuLayout.For(layout, width, height);
        drawer.Draw(layout, menu, fullScreen.On, Notice);
    }

    private void CarryOut(PauseMenu.Command command)
    {
        switch (command)
        {
            case PauseMenu.Command.Resume:
                State.Resume();
                break;
            case PauseMenu.Command.Restart:
                GameCommands.RestartLevel();
                State.Resume();
                break;
            case PauseMenu.Command.ToggleFullScreen:
                fullScreen.Toggle();
                break;
            case PauseMenu.Command.SaveReport:
                Notice = SaveReport?.Invoke() ?? "Reports cannot be saved here";
                break;
            case PauseMenu.Command.Quit:
                QuitAsked = true;
                break;
        }
    }
}

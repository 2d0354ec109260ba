using Raylib_cs;

namespace Kestor.Desktop.Input;

/// <summary>
/// The menu's keys pressed this frame, from the keyboard (arrows or W/A/S/D, Enter or Space, Esc) and the
/// gamepad (its cross, A to choose, B to go back, Start to open or close), and M to mute.
/// </summary>
internal readonly record struct MenuKeys(bool Up, bool Down, bool Left, bool Right, bool Confirm, bool Back, bool Toggle, bool Mute = false)
{
    /// <summary>This frame's presses: <paramref name="keyPressed"/> for the keyboard, <paramref name="padPressed"/> for the gamepad.</summary>
    public static MenuKeys From(Func<KeyboardKey, bool> keyPressed, Func<GamepadButton, bool> padPressed) => new(
        Up: keyPressed(KeyboardKey.Up) || keyPressed(KeyboardKey.W) || padPressed(GamepadButton.LeftFaceUp),
        Down: keyPressed(KeyboardKey.Down) || keyPressed(KeyboardKey.S) || padPressed(GamepadButton.LeftFaceDown),
        Left: keyPressed(KeyboardKey.Left) || keyPressed(KeyboardKey.A) || padPressed(GamepadButton.LeftFaceLeft),
        Right: keyPressed(KeyboardKey.Right) || keyPressed(KeyboardKey.D) || padPressed(GamepadButton.LeftFaceRight),
        Confirm: keyPressed(KeyboardKey.Enter) || keyPressed(KeyboardKey.KpEnter) || keyPressed(KeyboardKey.Space) ||
            padPressed(GamepadButton.RightFaceDown),
        Back: padPressed(GamepadButton.RightFaceRight),
        Toggle: keyPressed(KeyboardKey.Escape) || padPressed(GamepadButton.MiddleRight),
        Mute: keyPressed(KeyboardKey.M));
}

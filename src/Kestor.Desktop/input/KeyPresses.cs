using Raylib_cs;

namespace Kestor.Desktop.Input;

/// <summary>
/// The keys pressed since the last frame, read from raylib's queue of presses. A tap whose press and release both
/// fall between two frames never shows in the key's state once a frame, and the menu missed it; the queue still
/// holds its press.
/// </summary>
internal sealed class KeyPresses
{
    /// <summary>Past raylib's highest key code.</summary>
    private const int KeyCodes = 512;

    private readonly bool[] pressed = new bool[KeyCodes];

    /// <summary>Takes this frame's presses from <paramref name="next"/>, which gives the queued key codes one by one and 0 after the last.</summary>
    public void Take(Func<int> next)
    {
        Array.Clear(pressed);
        for (int key = next(); key != 0; key = next())
        {
            if (key is > 0 and < KeyCodes)
                pressed[key] = true;
        }
    }

    public bool Pressed(KeyboardKey key) => (int)key is > 0 and < KeyCodes && pressed[(int)key];
}

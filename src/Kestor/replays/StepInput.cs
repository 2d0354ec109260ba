using System.Numerics;
using Kestor.Platform;

namespace Kestor.Replays;

/// <summary>
/// What the game was given in one step: the pointer as that step saw it (pressed, released, held, where), the
/// size of the screen it was read against, and whether the level was restarted from the keyboard before it.
/// </summary>
public readonly record struct StepInput(bool Pressed, bool Released, bool Held, Vector2 Position, int Width, int Height, bool Restart)
{
    /// <summary>The input of the step <paramref name="engine"/> has just run.</summary>
    public static StepInput Of(Engine engine, bool restart)
    {
        var pointer = engine.Pointer;
        return new StepInput(pointer.Pressed, pointer.Released, pointer.Held, pointer.Position, engine.Screen.Width,
            engine.Screen.Height, restart);
    }

    /// <summary>
    /// Hands this input to <paramref name="engine"/> before its step, as readings the pointer turns back into the
    /// same presses and releases; <paramref name="heldBefore"/> is whether the last step saw the pointer held.
    /// </summary>
    public void FeedTo(Engine engine, bool heldBefore)
    {
        engine.Screen.Width = Width;
        engine.Screen.Height = Height;
        var pointer = engine.Pointer;
        bool held = heldBefore;
        bool pressOwed = Pressed;
        bool releaseOwed = Released;
        while (held ? releaseOwed : pressOwed)
        {
            if (held)
                releaseOwed = false;
            else
                pressOwed = false;
            held = !held;
            pointer.Feed(held, Position);
        }
        pointer.Feed(Held, Position);
    }
}

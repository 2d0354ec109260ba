using System.Numerics;
using Kestor.Autoplay;
using Kestor.Platform;
using Raylib_cs;

namespace Kestor.Desktop.Input;

/// <summary>
/// Everything that moves the game's pointer in the window, once a game step: the bot's finger when it plays the demo,
/// the scripted drag, or else a hand on the mouse or the screen (a touch wins over the mouse), with the keys and
/// the pad dragging beside it. The left button's presses and releases are read as raw events where the display
/// gives them, so a click shorter than a frame still reaches the game.
/// </summary>
internal sealed class PointerFeed : IDisposable
{
    /// <summary>The gamepad read: the first one plugged in.</summary>
    public const int Pad = 0;

    private readonly Engine engine;
    private readonly AutoplayBot? bot;
    private readonly bool scripted;
    private readonly Func<bool, bool> letThrough;
    private readonly PointerEvents buttons = new();
    private readonly X11RawButtons? rawButtons;
    private readonly KeyDrag keyDrag = new();
    private float scriptClock;

    /// <param name="letThrough">Whether the game may see the pointer held, given that it is: the pause's say after a resume.</param>
    public PointerFeed(Engine engine, AutoplayBot? bot, bool scripted, Func<bool, bool> letThrough)
    {
        this.engine = engine;
        this.bot = bot;
        this.scripted = scripted;
        this.letThrough = letThrough;
        rawButtons = X11RawButtons.Open(Environment.GetEnvironmentVariable("DISPLAY"));
    }

    /// <summary>The left button after this frame's events; raylib's reading where there are no events.</summary>
    public bool MouseHeld => rawButtons is null ? Raylib.IsMouseButtonDown(MouseButton.Left) : buttons.Held;

    /// <summary>Whether the left button was pressed since the last frame, however briefly.</summary>
    public bool MousePressed => rawButtons is null ? Raylib.IsMouseButtonPressed(MouseButton.Left) : buttons.Pressed;

    /// <summary>Takes the button's events since the last frame; presses outside the window belong to other windows.</summary>
    public void ReadButtons() => rawButtons?.Drain(buttons, Raylib.IsCursorOnScreen());

    /// <summary>
    /// Hands this frame's pointer to the game: the area's corner in the window is <paramref name="corner"/>;
    /// <paramref name="botRests"/> keeps the bot's finger off.
    /// </summary>
    public void Feed(float dt, Vector2 corner, bool botRests)
    {
        int height = engine.Screen.Height;
        if (bot is not null)
        {
            if (!botRests)
                bot.Think();
            return;
        }
        if (scripted)
        {
            scriptClock += dt;
            var (scriptHeld, scriptAt) = ScriptedDrag.At(scriptClock, engine.Screen.Width, height);
            engine.Pointer.Feed(scriptHeld, scriptAt);
            return;
        }
        bool held;
        Vector2 position;
        bool touch = Raylib.GetTouchPointCount() > 0;
        if (touch)
        {
            held = true;
            position = Raylib.GetTouchPosition(0);
        }
        else
        {
            held = MouseHeld;
            position = Raylib.GetMousePosition();
        }
        var inArea = position - corner;
        var at = new Vector2(inArea.X, height - inArea.Y);
        var centre = new Vector2(engine.Screen.Width, height) * 0.5f;
        var controls = Controls();
        // Every press and release since the last frame, in order, then the state they end in.
        if (!touch)
        {
            var events = buttons.Events;
            for (int i = 0; i < events.Count; i++)
                FeedReading(controls, 0f, events[i], at, centre);
        }
        FeedReading(controls, dt, held, at, centre);
    }

    /// <summary>Done with this frame's button events: the game saw them, or was paused and must not.</summary>
    public void EndFrame() => buttons.Drop();

    public void Dispose() => rawButtons?.Dispose();

    /// <summary>One reading of the mouse, shared with the keys and the pad, handed to the game's pointer.</summary>
    private void FeedReading(PlayControls controls, float dt, bool held, Vector2 at, Vector2 centre)
    {
        var (fedHeld, fedAt) = keyDrag.Feed(controls, dt, held, at, centre);
        engine.Pointer.Feed(letThrough(fedHeld), fedAt);
    }

    private static PlayControls Controls()
    {
        if (!Raylib.IsGamepadAvailable(Pad))
            return PlayControls.From(static key => Raylib.IsKeyDown(key), false, Vector2.Zero);
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        return PlayControls.From(static key => Raylib.IsKeyDown(key), Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceDown), stick);
    }
}

using System.Numerics;

namespace Kestor.Desktop.Input;

/// <summary>
/// The keyboard and gamepad as a finger: while run is held, a pointer held down that the controls drag at a
/// steady speed, so they move the same input target a drag does. The mouse (or a touch) and the controls
/// share the one pointer: whichever pressed first keeps it until it lets go, and a hand-over between them
/// lets go for a frame so the game never sees the pointer jump.
/// </summary>
internal sealed class KeyDrag
{
    /// <summary>
    /// Pixels a second of sideways drag at full steer: the input target crosses the road (10 units, 200 pixels of
    /// drag) in half a second, as a steady drag does, so a keyboard player reaches the groups a mouse player does.
    /// </summary>
    public const float SteerPixelsPerSecond = 400f;

    /// <summary>Pixels a second of upward drag at full height: about three ranks a second.</summary>
    public const float HeightPixelsPerSecond = 60f;

    private Vector2 position;
    private Source holder;

    private enum Source
    {
        None,
        Pointer,
        Controls,
    }

    /// <summary>The pointer the game should see this frame (pixels, y up), from the mouse's reading and the controls.</summary>
    public (bool held, Vector2 position) Feed(PlayControls controls, float dt, bool pointerHeld, Vector2 pointerAt, Vector2 screenCentre)
    {
        var wanted = holder switch
        {
            Source.Pointer when pointerHeld => Source.Pointer,
            Source.Controls when controls.Run => Source.Controls,
            _ => pointerHeld ? Source.Pointer : controls.Run ? Source.Controls : Source.None,
        };
        bool handOver = holder != Source.None && wanted != Source.None && wanted != holder;
        if (wanted == Source.Controls && holder != Source.Controls)
            position = screenCentre;
        holder = handOver ? Source.None : wanted;
        switch (holder)
        {
            case Source.Controls:
                position += new Vector2(controls.Steer * SteerPixelsPerSecond, controls.Height * HeightPixelsPerSecond) * dt;
                return (true, position);
            case Source.Pointer:
                return (true, pointerAt);
            default:
                return (false, wanted == Source.Controls ? position : pointerAt);
        }
    }
}

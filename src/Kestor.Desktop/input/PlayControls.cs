using System.Numerics;
using Raylib_cs;

namespace Kestor.Desktop.Input;

/// <summary>
/// What the keyboard and the gamepad ask of the crowd this frame: run (Space or the pad's A held), steer
/// (Left/Right, A/D or the left stick across; −1 left .. 1 right) and stand taller or wider (Up/Down, W/S or
/// the stick up and down; 1 taller .. −1 wider).
/// </summary>
internal readonly record struct PlayControls(bool Run, float Steer, float Height)
{
    /// <summary>Stick travel ignored around the centre, so a resting stick does not drift the crowd.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>This frame's controls from the held keys, the pad's A button and its left stick (raylib's axes: y down).</summary>
    public static PlayControls From(Func<KeyboardKey, bool> keyDown, bool padRun, Vector2 stick)
    {
        float steer = Axis(keyDown(KeyboardKey.Right) || keyDown(KeyboardKey.D), keyDown(KeyboardKey.Left) || keyDown(KeyboardKey.A));
        float height = Axis(keyDown(KeyboardKey.Up) || keyDown(KeyboardKey.W), keyDown(KeyboardKey.Down) || keyDown(KeyboardKey.S));
        if (steer == 0f)
            steer = DeadZoned(stick.X);
        if (height == 0f)
            height = DeadZoned(-stick.Y);
        return new PlayControls(keyDown(KeyboardKey.Space) || padRun, steer, height);
    }

    private static float Axis(bool positive, bool negative) => (positive ? 1f : 0f) - (negative ? 1f : 0f);

    /// <summary>The stick's travel past the dead zone, rescaled so the edge of the dead zone is 0 and full travel 1.</summary>
    private static float DeadZoned(float value)
    {
        float magnitude = MathF.Abs(value);
        if (float.IsNaN(value) || magnitude <= StickDeadZone)
            return 0f;
        return MathF.Sign(value) * MathF.Min(1f, (magnitude - StickDeadZone) / (1f - StickDeadZone));
    }
}

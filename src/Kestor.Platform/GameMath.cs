using System.Numerics;

namespace Kestor.Platform;

/// <summary>The small numeric helpers the game shares.</summary>
public static class GameMath
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Moves a value towards a goal by at most <paramref name="maxDelta"/>, stopping exactly on the goal.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta)
            return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    /// <summary>Moves a point towards a goal by at most <paramref name="maxDistance"/>, stopping exactly on the goal.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        float distance = delta.Length();
        if (distance <= maxDistance || distance == 0f)
            return target;
        return current + delta / distance * maxDistance;
    }

    public static float Clamp01(float value) => Math.Clamp(value, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Rotation of Euler angles in degrees, applied about z, then x, then y.</summary>
    public static Quaternion Euler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Quaternion Euler(float x, float y, float z) => Euler(new Vector3(x, y, z));

    /// <summary>
    /// The rotation <see cref="Euler(float, float, float)"/> gives, to within float rounding, from scalar sines and
    /// with the turns by 0 left out. The runtime's own goes through vector sines, which the window program (compiled
    /// once, without tiering) runs precompiled and unaccelerated at about ten times the cost: this one is for the
    /// rotations made anew every frame, such as the figures' poses.
    /// </summary>
    public static Quaternion EulerFast(float x, float y, float z)
    {
        var (sx, cx) = HalfTurn(x);
        var (sy, cy) = HalfTurn(y);
        var (sz, cz) = HalfTurn(z);
        return new Quaternion(
            cy * sx * cz + sy * cx * sz,
            sy * cx * cz - cy * sx * sz,
            cy * cx * sz - sy * sx * cz,
            cy * cx * cz + sy * sx * sz);
    }

    /// <summary>Spherical interpolation with the fraction clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion from, Quaternion to, float t) => Quaternion.Slerp(from, to, Clamp01(t));

    /// <summary>
    /// A value that climbs from 0 to <paramref name="length"/> as <paramref name="t"/> grows, then falls back to 0,
    /// over and over; 0 for a length of 0 or less.
    /// </summary>
    public static float PingPong(float t, float length)
    {
        if (!(length > 0f) || !float.IsFinite(t))
            return 0f;
        float cycle = t - MathF.Floor(t / (2f * length)) * 2f * length;
        return length - MathF.Abs(cycle - length);
    }

    /// <summary>Rounds to the nearest integer, halves to even.</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>Sine and cosine of half a turn given in degrees; exactly 0 and 1 for no turn.</summary>
    private static (float sin, float cos) HalfTurn(float degrees) =>
        degrees == 0f ? (0f, 1f) : MathF.SinCos(degrees * Deg2Rad * 0.5f);
}

using System.Numerics;

namespace Kestor.Desktop.Rendering;

/// <summary>Where the horizon lies on the screen, for the sky's blend and for the passes that only the ground needs.</summary>
internal static class Horizon
{
    /// <summary>
    /// The highest screen row (pixels from the top) that can show the road's plane, where shadows fall: just
    /// above where the horizon crosses either edge of the screen, so a rolled camera is allowed for. The whole
    /// screen for a camera tipped past looking straight down or up.
    /// </summary>
    public static int HighestGroundRow(Vector3 right, Vector3 up, Vector3 forward, float verticalFovDegrees, float aspect, int height)
    {
        float tanHalf = MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        if (up.Y < 0.05f)
            return 0;
        // A ray through the screen at (sx, sy), each −1…1, runs level where forward + sx·w·right + sy·h·up has no height.
        float edge = MathF.Abs(tanHalf * aspect * right.Y);
        float highest = -(forward.Y - edge) / (tanHalf * up.Y);
        float row = height * 0.5f * (1f - highest);
        return (int)Math.Clamp(MathF.Floor(row) - 2f, 0f, height);
    }

    /// <summary>Where the horizon crosses the screen (pixels from the top) for a camera without roll.</summary>
    public static float Row(Vector3 forward, float verticalFovDegrees, int height)
    {
        float pitch = MathF.Asin(Math.Clamp(-forward.Y, -0.99f, 0.99f));
        float tanHalf = MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        return height * 0.5f * (1f - MathF.Tan(pitch) / tanHalf);
    }
}

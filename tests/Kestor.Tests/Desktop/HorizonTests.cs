/*
 * Checks the screen row from which the ground is shaded against a brute-force search. The test
 * turns a camera, asks Horizon for the highest ground row, then casts a grid of rays through the
 * screen and projects those that point downwards back to rows through RowOf. The two answers must
 * nearly agree, with Horizon's never below the ground found.
 */
using System.Numerics;
using Kestor.Desktop.Rendering;
using Kestor.Platform;

namespace Kestor.Tests.Desktop;

public sealed class HorizonTests
{
    private const float Fov = 60f;
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>The screen row a world direction from the eye lands on.</summary>
    private static float RowOf(Vector3 direction, Vector3 right, Vector3 up, Vector3 forward)
    {
        // Fov is the full vertical angle in degrees, so dividing by 360 gives half of it in
        // radians: tan 30° is about 0.577.
        float tanHalf = MathF.Tan(Fov * MathF.PI / 360f);
        float sy = Vector3.Dot(direction, up) / Vector3.Dot(direction, forward) / tanHalf;
        // Rows count downwards: sy of 1 is row 0, 0 is row 480 and -1 is row 960.
        return Height * 0.5f * (1f - sy);
    }

    [Theory]
    [InlineData(29f, 0f)]
    [InlineData(10f, 0f)]
    [InlineData(29f, 15f)]
    [InlineData(60f, -25f)]
    public void No_piece_of_ground_anywhere_on_the_screen_lies_above_the_shaded_rows(float pitchDegrees, float rollDegrees)
    {
        // A positive pitch tips forward (+Z) down. At 10° without roll the horizon lies at sy =
        // 0.176 / 0.577 = 0.305, near row 333.
        var turn = Quaternion.CreateFromYawPitchRoll(0f, pitchDegrees * MathF.PI / 180f, rollDegrees * MathF.PI / 180f);
        var right = Vector3.Transform(Vector3.UnitX, turn);
        var up = Vector3.Transform(Vector3.UnitY, turn);
        var forward = Vector3.Transform(Vector3.UnitZ, turn);
        int top = Horizon.HighestGroundRow(right, up, forward, Fov, (float)Width / Height, Height);

        float tanHalf = MathF.Tan(Fov * MathF.PI / 360f);
        float highestGround = float.MaxValue;
        for (float sx = -1f; sx <= 1f; sx += 0.05f)
        {
            // A step of 0.01 is 4.8 rows, so the search can miss the true edge by about that much;
            // the 12 rows allowed below cover it.
            for (float sy = -1f; sy <= 1f; sy += 0.01f)
            {
                var ray = forward + sx * tanHalf * Width / Height * right + sy * tanHalf * up;
                if (ray.Y < 0f)
                    highestGround = MathF.Min(highestGround, RowOf(ray, right, up, forward));
            }
        }
        Assert.InRange(top, 0, highestGround);
        Assert.True(highestGround - top < 12f, $"shading starts at row {top}, the ground only at {highestGround}");
        // Without roll the horizon is a single row, and the shading starts about two rows above
        // it.
        if (rollDegrees == 0f)
            Assert.Equal(Horizon.Row(forward, Fov, Height), top + 2f, 1f);
    }

    [Fact]
    public void A_camera_tipped_over_shades_the_whole_screen()
    {
        // At 100° the camera has pitched past straight down and its up vector points below the
        // horizontal.
        var turn = Quaternion.CreateFromYawPitchRoll(0f, 100f * MathF.PI / 180f, 0f);
        Assert.Equal(0, Horizon.HighestGroundRow(Vector3.Transform(Vector3.UnitX, turn), Vector3.Transform(Vector3.UnitY, turn),
            Vector3.Transform(Vector3.UnitZ, turn), Fov, (float)Width / Height, Height));
    }
}

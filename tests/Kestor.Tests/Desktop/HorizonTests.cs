using System.Numerics;
using Kestor.Desktop.Rendering;

namespace Kestor.Tests.Desktop;

public sealed class HorizonTests
{
    private const float Fov = 60f;
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>The screen row a world direction from the eye lands on.</summary>
    private static float RowOf(Vector3 direction, Vector3 right, Vector3 up, Vector3 forward)
    {
        float tanHalf = MathF.Tan(Fov * MathF.PI / 360f);
        float sy = Vector3.Dot(direction, up) / Vector3.Dot(direction, forward) / tanHalf;
        return Height * 0.5f * (1f - sy);
    }

    [Theory]
    [InlineData(29f, 0f)]
    [InlineData(10f, 0f)]
    [InlineData(29f, 15f)]
    [InlineData(60f, -25f)]
    public void No_piece_of_ground_anywhere_on_the_screen_lies_above_the_shaded_rows(float pitchDegrees, float rollDegrees)
    {
        var turn = Quaternion.CreateFromYawPitchRoll(0f, pitchDegrees * MathF.PI / 180f, rollDegrees * MathF.PI / 180f);
        var right = Vector3.Transform(Vector3.UnitX, turn);
        var up = Vector3.Transform(Vector3.UnitY, turn);
        var forward = Vector3.Transform(Vector3.UnitZ, turn);
        int top = Horizon.HighestGroundRow(right, up, forward, Fov, (float)Width / Height, Height);

        float tanHalf = MathF.Tan(Fov * MathF.PI / 360f);
        float highestGround = float.MaxValue;
        for (float sx = -1f; sx <= 1f; sx += 0.05f)
        {
            for (float sy = -1f; sy <= 1f; sy += 0.01f)
            {
                var ray = forward + sx * tanHalf * Width / Height * right + sy * tanHalf * up;
                if (ray.Y < 0f)
                    highestGround = MathF.Min(highestGround, RowOf(ray, right, up, forward));
            }
        }
        Assert.InRange(top, 0, highestGround);
        Assert.True(highestGround - top < 12f, $"shading starts at row {top}, the ground only at {highestGround}");
        if (rollDegrees == 0f)
            Assert.Equal(Horizon.Row(forward, Fov, Height), top + 2f, 1f);
    }

    [Fact]
    public void A_camera_tipped_over_shades_the_whole_screen()
    {
        var turn = Quaternion.CreateFromYawPitchRoll(0f, 100f * MathF.PI / 180f, 0f);
        Assert.Equal(0, Horizon.HighestGroundRow(Vector3.Transform(Vector3.UnitX, turn), Vector3.Transform(Vector3.UnitY, turn),
            Vector3.Transform(Vector3.UnitZ, turn), Fov, (float)Width / Height, Height));
    }

    [Theory]
    [InlineData(29f, 0f, 0f, 0f, 20f)]
    [InlineData(29f, 15f, 3f, 0f, 12f)]
    [InlineData(60f, -25f, -4f, 2f, 8f)]
    [InlineData(10f, 0f, 1f, -3f, 40f)]
    public void The_row_a_point_of_the_world_is_drawn_on_is_the_perspective_projections(float pitchDegrees, float rollDegrees, float x, float y, float z)
    {
        var turn = Quaternion.CreateFromYawPitchRoll(0f, pitchDegrees * MathF.PI / 180f, rollDegrees * MathF.PI / 180f);
        var up = Vector3.Transform(Vector3.UnitY, turn);
        var forward = Vector3.Transform(Vector3.UnitZ, turn);
        var eye = new Vector3(0f, 12f, -10f);
        var point = eye + Vector3.Transform(new Vector3(x, y, z), turn);
        var view = new ViewVolume(eye, Vector3.Transform(Vector3.UnitX, turn), up, forward, Fov, (float)Width / Height, 0.3f, 500f);

        var projection = Matrix4x4.CreateLookAt(eye, eye + forward, up) *
                         Matrix4x4.CreatePerspectiveFieldOfView(Fov * MathF.PI / 180f, (float)Width / Height, 0.3f, 500f);
        var clip = Vector4.Transform(new Vector4(point, 1f), projection);
        float expected = Height * 0.5f * (1f - clip.Y / clip.W);

        Assert.Equal(expected, view.Row(point, Height)!.Value, 0.01f);
        Assert.Null(view.Row(eye - forward, Height));
    }
}

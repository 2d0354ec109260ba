/*
 * Checks ShadowOutline's matrices against dense sampling. FlattenOnto projects along the light
 * onto the plane at height 0.015, and OfEllipsoid places a disc there; inverting the second takes
 * each flattened surface point into disc coordinates, where the rim has radius 1.
 */
using System.Numerics;
using Kestor.Desktop.Rendering;
using Kestor.Platform;

namespace Kestor.Tests.Desktop;

public sealed class ShadowOutlineTests
{
    /// <summary>
    /// Half axes, then the light's direction, from a sun straight overhead to one almost level,
    /// with y only -0.05.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Ellipsoids => new()
    {
        { new Vector3(0.5f, 0.9f, 0.4f), new Vector3(-0.4f, -0.8f, 0.45f) },
        { new Vector3(0.6f, 12f, 0.6f), new Vector3(0.3f, -0.7f, 0.2f) },
        { new Vector3(2f, 0.3f, 0.5f), new Vector3(0f, -1f, 0f) },
        { new Vector3(0.5f, 5f, 0.5f), new Vector3(-0.9f, -0.05f, 0.1f) },
    };

    /// <summary>
    /// Every point of the ellipsoid's surface, flattened by the sun, lands inside the placed disc, and the
    /// furthest of them reach its rim: the disc is the shadow's outline, no smaller and no larger.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ellipsoids))]
    public void The_disc_is_the_outline_of_the_flattened_ellipsoid(Vector3 half, Vector3 light)
    {
        var centre = new Vector3(3f, 2f + half.Y, -7f);
        var flatten = ShadowOutline.FlattenOnto(0.015f, light);
        Assert.True(Matrix4x4.Invert(ShadowOutline.OfEllipsoid(flatten, centre, half), out var toDisc));

        float furthest = 0f;
        // Both angles step by 3°: i includes 60 to reach the second pole, while j stops before 120
        // because 360° repeats 0°.
        for (int i = 0; i <= 60; i++)
        {
            float polar = MathF.PI * i / 60;
            for (int j = 0; j < 120; j++)
            {
                float around = MathF.Tau * j / 120;
                var onSurface = centre + half * new Vector3(
                    MathF.Sin(polar) * MathF.Cos(around), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(around));
                var onRoad = Vector3.Transform(onSurface, flatten);
                Assert.Equal(0.015f, onRoad.Y, 1e-4f);
                var inDisc = Vector3.Transform(onRoad, toDisc);
                float r = new Vector2(inDisc.X, inDisc.Z).Length();
                Assert.True(r <= 1.0005f, $"a point of the ellipsoid falls {r} disc radii out");
                furthest = MathF.Max(furthest, r);
            }
        }
        // The grid can step past the outermost point, so the lower bound leaves 0.5% of slack.
        Assert.InRange(furthest, 0.995f, 1.0005f);
    }
}

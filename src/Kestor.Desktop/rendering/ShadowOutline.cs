using System.Numerics;
using Kestor.Platform;

namespace Kestor.Desktop.Rendering;

/// <summary>Where shadows fall: the sun's flattening onto the road, and the outline an upright ellipsoid casts there.</summary>
internal static class ShadowOutline
{
    /// <summary>Projects points along the light onto the horizontal plane at this height (row-vector matrix).</summary>
    public static Matrix4x4 FlattenOnto(float height, Vector3 light)
    {
        float y = MathF.Min(light.Y, -0.2f);
        float kx = -light.X / y, kz = -light.Z / y;
        return new Matrix4x4(
            1, 0, 0, 0,
            kx, 0, kz, 0,
            0, 0, 1, 0,
            -kx * height, height, -kz * height, 1);
    }

    /// <summary>
    /// Places a unit disc in the xz plane over the exact outline of the shadow of an upright ellipsoid with
    /// these half axes. The flattening turns the ellipsoid's axes into three vectors on the road (the rows of
    /// A); the shadow is the ellipse the unit disc becomes under the square root of AᵀA. One flat disc fills
    /// each shadowed pixel once, where a flattened sphere drew both its halves over it with ten times the
    /// triangles.
    /// </summary>
    public static Matrix4x4 OfEllipsoid(in Matrix4x4 flatten, Vector3 centre, Vector3 half)
    {
        float kx = flatten.M21, kz = flatten.M23;
        float hy2 = half.Y * half.Y;
        float a = half.X * half.X + hy2 * kx * kx;
        float b = hy2 * kx * kz;
        float d = half.Z * half.Z + hy2 * kz * kz;
        float s = MathF.Sqrt(MathF.Max(a * d - b * b, 0f));
        float t = MathF.Sqrt(a + d + 2f * s);
        var at = Vector3.Transform(centre, flatten);
        return new Matrix4x4(
            (a + s) / t, 0, b / t, 0,
            0, 1, 0, 0,
            b / t, 0, (d + s) / t, 0,
            at.X, at.Y, at.Z, 1);
    }
}

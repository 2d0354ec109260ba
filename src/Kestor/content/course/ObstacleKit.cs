using System.Numerics;
using Kestor.Course;
using Kestor.Platform.Rendering;

namespace Kestor.Content.Course;

/// <summary>
/// The pieces a built obstacle is made of, one block (0.25) each with its pivot at its centre, shared by every obstacle
/// so that a whole course draws in a few batches. Each piece shows its outside on its local −z and its top on its local
/// +y: a flat piece is a plain block, an edge piece is bevelled along its local x between those two faces, and a corner
/// is bevelled on its three edges that meet at its outer top corner (+x, +y, −z) and on that corner itself.
/// </summary>
public static class ObstacleKit
{
    /// <summary>Width of a bevel, in world units: a fifth of a block.</summary>
    public const float Bevel = 0.05f;

    private const float Half = ObstacleBuilder.halfBlockSize;

    public static readonly Mesh Flat = ConvexMesh.Box("Obstacle Flat", new Vector3(Half));

    public static readonly Mesh Edge = ConvexMesh.Box("Obstacle Edge", new Vector3(Half), EdgeCut(0f, 1f, -1f));

    public static readonly Mesh Corner = ConvexMesh.Box("Obstacle Corner", new Vector3(Half),
        EdgeCut(0f, 1f, -1f), EdgeCut(1f, 0f, -1f), EdgeCut(1f, 1f, 0f),
        new ConvexMesh.Cut(new Vector3(1f, 1f, -1f), (3f * Half - 2f * Bevel) / MathF.Sqrt(3f)));

    /// <summary>The flat top: its local x runs along world x, its local y along world z, its outside faces up.</summary>
    public static Quaternion TopRotation => Orient(Vector3.UnitX, Vector3.UnitZ);

    /// <summary>A flat side or a top edge: its local x runs along its side, its outside faces <paramref name="outward"/>.</summary>
    public static Quaternion SideRotation(Vector3 outward) => Orient(Vector3.Cross(Vector3.UnitY, -outward), Vector3.UnitY);

    /// <summary>An upright edge between the sides facing <paramref name="sideX"/> and <paramref name="sideZ"/>: its local x runs up.</summary>
    public static Quaternion UprightRotation(Vector3 sideX, Vector3 sideZ) =>
        Vector3.Cross(Vector3.UnitY, sideX) == sideZ ? Orient(Vector3.UnitY, sideZ) : Orient(Vector3.UnitY, sideX);

    /// <summary>A top corner between the sides facing <paramref name="sideX"/> and <paramref name="sideZ"/>.</summary>
    public static Quaternion CornerRotation(Vector3 sideX, Vector3 sideZ) =>
        Vector3.Cross(sideX, Vector3.UnitY) == -sideZ ? Orient(sideX, Vector3.UnitY) : Orient(sideZ, Vector3.UnitY);

    /// <summary>A bevel along the edge of the block between the two faces whose normals add up to (x, y, z).</summary>
    private static ConvexMesh.Cut EdgeCut(float x, float y, float z) =>
        new(new Vector3(x, y, z), (2f * Half - Bevel) / MathF.Sqrt(2f));

    /// <summary>The rotation that takes local x to <paramref name="x"/> and local y to <paramref name="y"/>.</summary>
    private static Quaternion Orient(Vector3 x, Vector3 y)
    {
        var z = Vector3.Cross(x, y);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}

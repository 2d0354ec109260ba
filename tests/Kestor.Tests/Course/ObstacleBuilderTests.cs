/*
 * Checks how an obstacle is assembled from stretched pieces and two colliders for any given size.
 * Place spawns the level template, runs a frame and hands back the builder, whose piece arrays are
 * indexed by SideOrder and CornerOrder. One test compares each piece with tabulated numbers, one
 * drives OnValidate by hand to see when a rebuild happens, and one transforms the mesh vertices to
 * prove that the pieces together fill the box exactly.
 */
using System.Numerics;
using Kestor.Content.Course;
using Kestor.Content.Levels;
using Kestor.Course;
using Kestor.Platform;
using Kestor.Platform.Rendering;
using Kestor.Tests.Support;
using static Kestor.Course.ObstacleBuilder;

namespace Kestor.Tests.Course;

public class ObstacleBuilderTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>Builds an obstacle of the given size from its level template, as a level file places it.</summary>
    private static ObstacleBuilder Place(TestWorld world, Vector3 size, bool deadly = true)
    {
        var values = new TemplateValues().With(ObstacleTemplate.Size, size).With(ObstacleTemplate.Deadly, deadly);
        // The root stands away from the origin, while the pieces and colliders are checked in the
        // obstacle's local space.
        var root = world.Engine.Instantiate(ObstacleTemplate.Template.Spawn(values), new Vector3(2f, 0f, 30f), Quaternion.Identity);
        world.Frame();
        return root.GetComponent<ObstacleBuilder>()!;
    }

    private static void AssertPiece(SceneObject? piece, Vector3 position, Vector3 scale, string what)
    {
        Assert.NotNull(piece);
        Assert.True(Vector3.Distance(position, piece!.Transform.LocalPosition) < Tolerance, $"{what} at {piece.Transform.LocalPosition}, expected {position}");
        Assert.True(Vector3.Distance(scale, piece.Transform.LocalScale) < Tolerance, $"{what} scaled {piece.Transform.LocalScale}, expected {scale}");
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"{what} is {actual}, expected {expected}");

    /// <summary>size; top row height; side centre height; side height, x length and z length in blocks; x and z insets.</summary>
    public static TheoryData<Vector3, float, float, float, float, float, float, float> Sizes => new()
    {
        { new Vector3(1f, 1f, 1f), 0.875f, 0.375f, 3f, 2f, 2f, 0.375f, 0.375f },
        { new Vector3(0.5f, 0.5f, 0.5f), 0.375f, 0.125f, 1f, 0f, 0f, 0.125f, 0.125f },
        { new Vector3(1.85f, 1.85f, 1.85f), 1.725f, 0.8f, 6.4f, 5.4f, 5.4f, 0.8f, 0.8f },
        { new Vector3(4f, 1f, 2f), 0.875f, 0.375f, 3f, 14f, 6f, 1.875f, 0.875f },
    };

    /// <summary>
    /// The numbers follow from blocks of 0.25. The top row is centred 0.125 below the top, and the
    /// insets are half the size less 0.125. Side height is (Y - 0.25) / 0.25 and the lengths are (X
    /// or Z - 0.5) / 0.25, as a corner takes one block at each end. For 4 by 1 by 2 that gives 3,
    /// 14 and 6. At 0.5 the lengths reach 0 and only the corners and uprights have any extent.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_piece_and_both_colliders_are_placed_for_the_size(Vector3 size, float ty, float cy, float hb, float lx, float lz, float ex, float ez)
    {
        using var world = new TestWorld();
        var b = Place(world, size);

        AssertPiece(b.flatSideTop, new Vector3(0f, ty, 0f), new Vector3(lx, lz, 1f), "flat top");
        // Scales are in the piece's own axes: the right and left sides run along z, so their x
        // scale is the z length.
        AssertPiece(b.flatSides[(int)SideOrder.Right], new Vector3(ex, cy, 0f), new Vector3(lz, hb, 1f), "right side");
        AssertPiece(b.flatSides[(int)SideOrder.Left], new Vector3(-ex, cy, 0f), new Vector3(lz, hb, 1f), "left side");
        AssertPiece(b.flatSides[(int)SideOrder.Forward], new Vector3(0f, cy, ez), new Vector3(lx, hb, 1f), "forward side");
        AssertPiece(b.flatSides[(int)SideOrder.Backward], new Vector3(0f, cy, -ez), new Vector3(lx, hb, 1f), "backward side");
        AssertPiece(b.edgeTops[(int)SideOrder.Right], new Vector3(ex, ty, 0f), new Vector3(lz, 1f, 1f), "right top edge");
        AssertPiece(b.edgeTops[(int)SideOrder.Left], new Vector3(-ex, ty, 0f), new Vector3(lz, 1f, 1f), "left top edge");
        AssertPiece(b.edgeTops[(int)SideOrder.Forward], new Vector3(0f, ty, ez), new Vector3(lx, 1f, 1f), "forward top edge");
        AssertPiece(b.edgeTops[(int)SideOrder.Backward], new Vector3(0f, ty, -ez), new Vector3(lx, 1f, 1f), "backward top edge");
        foreach (var (corner, x, z) in new[]
                 {
                     (CornerOrder.RightForward, ex, ez), (CornerOrder.RightBack, ex, -ez),
                     (CornerOrder.LeftForward, -ex, ez), (CornerOrder.LeftBack, -ex, -ez),
                 })
        {
            // An upright edge stretches along its own x axis like the top edges do, so the side
            // height appears there and not in y.
            AssertPiece(b.edgeSides[(int)corner], new Vector3(x, cy, z), new Vector3(hb, 1f, 1f), $"{corner} upright edge");
            AssertPiece(b.corners[(int)corner], new Vector3(x, ty, z), Vector3.One, $"{corner} corner");
        }

        AssertNear(new Vector3(0f, size.Y * 0.5f, 0f), b.obstacleCollider!.Center, "solid body centre");
        AssertNear(size, b.obstacleCollider.Size, "solid body size");
        // The slab is centred on the face at negative z, the one a crowd running towards positive
        // z meets first.
        AssertNear(new Vector3(0f, size.Y * 0.5f, -size.Z * 0.5f), b.killCollider!.Center, "kill slab centre");
        // The margin of 0.1 is taken once from the whole width and height, which leaves 0.05 free
        // on each side.
        AssertNear(new Vector3(size.X - 0.1f, size.Y - 0.1f, 0.05f), b.killCollider.Size, "kill slab size");
        Assert.Equal(size, b.currentObstacleSize);
    }

    [Fact]
    public void An_unchanged_size_does_not_rebuild_and_a_new_size_rebuilds_pieces_and_colliders()
    {
        using var world = new TestWorld();
        var b = Place(world, new Vector3(1f, 1f, 1f));
        var corner = b.corners[(int)CornerOrder.LeftBack]!.Transform;
        // Moved by hand as a marker: a rebuild would put the corner back, so finding it here later
        // proves that none took place.
        corner.LocalPosition = new Vector3(9f, 9f, 9f);

        b.OnValidate();
        // A new margin alone doesn't trigger a rebuild; it takes effect with the next change of
        // size, where 2 - 0.3 gives the 1.7 below.
        b.killColliderMargin = 0.3f;
        b.OnValidate();
        Assert.Equal(new Vector3(9f, 9f, 9f), corner.LocalPosition);
        AssertNear(new Vector3(0.9f, 0.9f, 0.05f), b.killCollider!.Size, "kill slab after a margin change alone");

        b.desiredObstacleSize = new Vector3(2f, 1f, 1f);
        b.OnValidate();
        AssertNear(new Vector3(-0.875f, 0.875f, -0.375f), corner.LocalPosition, "corner after a resize");
        AssertNear(new Vector3(1.7f, 0.7f, 0.05f), b.killCollider.Size, "kill slab after a resize");
        AssertNear(new Vector3(2f, 1f, 1f), b.obstacleCollider!.Size, "solid body after a resize");
    }

    [Fact]
    public void The_pieces_share_three_meshes_and_one_material_and_close_the_box_with_every_bevel_outside()
    {
        using var world = new TestWorld();
        // Three different side lengths, so that pieces with swapped axes would stick out of the
        // box or fall short of it.
        var size = new Vector3(3f, 1.85f, 2f);
        var wall = Place(world, size, deadly: false);
        var other = Place(world, new Vector3(1f, 1f, 1f), deadly: false);
        var renderers = wall.SceneObject.Transform.Children
            .Select(c => c.SceneObject.GetComponent<MeshRenderer>()).OfType<MeshRenderer>().ToArray();
        var otherRenderers = other.SceneObject.Transform.Children
            .Select(c => c.SceneObject.GetComponent<MeshRenderer>()).OfType<MeshRenderer>().ToArray();

        // One top, four sides, four top edges, four upright edges and four corners.
        Assert.Equal(17, renderers.Length);
        Assert.Equal(3, renderers.Select(r => r.Mesh).Distinct().Count());
        Assert.Single(renderers.Concat(otherRenderers).Select(r => r.SharedMaterial).Distinct());
        // The two obstacles differ in size yet use the same meshes, so size has to come from the
        // pieces' scale and never from the mesh.
        Assert.Equal(renderers.Select(r => r.Mesh).ToHashSet(), otherRenderers.Select(r => r.Mesh).ToHashSet());

        var centre = new Vector3(0f, size.Y * 0.5f, 0f);
        var min = new Vector3(-size.X * 0.5f, 0f, -size.Z * 0.5f);
        var max = new Vector3(size.X * 0.5f, size.Y, size.Z * 0.5f);
        // Both start at the opposite extreme, so the first vertex replaces them.
        var reached = new Vector3(float.MaxValue);
        var reachedMax = new Vector3(float.MinValue);
        int bevelFaces = 0;
        foreach (var r in renderers)
        {
            var t = r.Transform;
            // System.Numerics multiplies row vectors, so the leftmost matrix applies first: scale,
            // then turn, then move.
            var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
            var mesh = r.Mesh;
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                var p = Vector3.Transform(mesh.Vertices[i], local);
                Assert.True(p.X >= min.X - Tolerance && p.Y >= min.Y - Tolerance && p.Z >= min.Z - Tolerance &&
                            p.X <= max.X + Tolerance && p.Y <= max.Y + Tolerance && p.Z <= max.Z + Tolerance,
                    $"{r.SceneObject.Name} reaches out of the box at {p}");
                reached = Vector3.Min(reached, p);
                reachedMax = Vector3.Max(reachedMax, p);
                // Only the rotation is applied to normals, since an uneven scale can bend a
                // direction.
                var n = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], Matrix4x4.CreateFromQuaternion(t.LocalRotation)));
                bool slanted = MathF.Abs(n.X) < 0.99f && MathF.Abs(n.Y) < 0.99f && MathF.Abs(n.Z) < 0.99f;
                if (!slanted)
                    continue;
                // Counts vertices with a slanted normal rather than whole faces; only whether it
                // is above zero matters.
                bevelFaces++;
                // Outward points from the centre towards the vertex's side on each axis, with
                // downward cut to 0. An upright bevel facing (0.707, 0, 0.707) scores 1 in the
                // lower half and about 0.82 in the upper, while one turned inside out scores
                // negative.
                var outward = Vector3.Normalize(new Vector3(MathF.Sign(p.X - centre.X), MathF.Max(MathF.Sign(p.Y - centre.Y), 0f), MathF.Sign(p.Z - centre.Z)));
                Assert.True(Vector3.Dot(n, outward) > 0.5f, $"{r.SceneObject.Name} has a bevel facing {n} at {p}");
            }
        }
        // Without this, meshes with no slanted normals would pass the loop unchecked.
        Assert.True(bevelFaces > 0, "no bevel on any piece");
        // No vertex lies outside the box, so reaching both extreme corners shows that the pieces
        // span its full size.
        AssertNear(min, reached, "lowest corner the pieces reach");
        AssertNear(max, reachedMax, "highest corner the pieces reach");
    }
}

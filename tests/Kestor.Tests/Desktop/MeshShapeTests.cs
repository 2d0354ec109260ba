/*
 * Tests the geometry that ShapeBuilder makes and the Winding checks applied to meshes before
 * drawing. Every built shape is measured for size and centring, passed through Winding.Problem,
 * and then through Winding.Outward, whose result is an index list with three entries per triangle.
 * The remaining tests feed Winding a mesh with its triangles reversed and several malformed ones.
 */
using System.Numerics;
using Kestor.Desktop.Rendering;

namespace Kestor.Tests.Desktop;

public sealed class MeshShapeTests
{
    /// <summary>
    /// Full extents along x, y and z, not half sizes. The capsule and cylinder are two units tall,
    /// and the plane has no thickness.
    /// </summary>
    public static TheoryData<string, Vector3> UnitShapes => new()
    {
        { "Box", new Vector3(1, 1, 1) },
        { "Plane", new Vector3(1, 0, 1) },
        { "Sphere", new Vector3(1, 1, 1) },
        { "Capsule", new Vector3(1, 2, 1) },
        { "Cylinder", new Vector3(1, 2, 1) },
        { "ShadowBox", new Vector3(1, 1, 1) },
        { "ShadowSphere", new Vector3(1, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(UnitShapes))]
    public void The_drawn_shapes_have_the_sizes_the_game_builds_with_and_face_outwards(string shape, Vector3 size)
    {
        var b = Build(shape);
        var (vertices, normals, indices) = (b.Vertices, b.Normals, b.Indices);
        // The bounds start inside out, so the first vertex replaces both of them.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Assert.True(Vector3.Distance(max - min, size) < 1e-4f, $"{shape} spans {max - min}");
        Assert.True(Vector3.Distance((min + max) * 0.5f, Vector3.Zero) < 1e-4f, $"{shape} is centred at {(min + max) * 0.5f}");
        // Null is the answer for a sound mesh; otherwise Problem returns the text describing what
        // is wrong.
        Assert.Null(Winding.Problem(vertices, normals, indices));
        var outward = Winding.Outward(vertices, normals, indices);
        for (int t = 0; t < outward.Length; t += 3)
        {
            var face = Vector3.Cross(vertices[outward[t + 1]] - vertices[outward[t]], vertices[outward[t + 2]] - vertices[outward[t]]);
            // With the shape centred on the origin, a triangle's centre also points outwards, so a
            // positive dot product means the face does too. The plane is left out because its
            // triangle centres lie in the plane itself, which makes the product zero.
            var centre = (vertices[outward[t]] + vertices[outward[t + 1]] + vertices[outward[t + 2]]) / 3f;
            // Degenerate pole triangles have no face to turn.
            if (face.LengthSquared() > 1e-10f && shape != "Plane")
                Assert.True(Vector3.Dot(face, centre) > 0f, $"{shape} triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void A_mesh_wound_the_other_way_is_turned_to_face_its_normals()
    {
        var box = ShapeBuilder.Box();
        // Cloned so that box.Indices keeps its order for the comparison; swapping two corners of a
        // triangle flips the way it faces.
        var reversed = (int[])box.Indices.Clone();
        for (int t = 0; t < reversed.Length; t += 3)
            (reversed[t + 1], reversed[t + 2]) = (reversed[t + 2], reversed[t + 1]);

        Assert.Equal(Winding.Outward(box.Vertices, box.Normals, box.Indices), Winding.Outward(box.Vertices, box.Normals, reversed));
    }

    /// <summary>
    /// Each row breaks one rule: indices within the vertex list, a multiple of three, at least one
    /// triangle, and one normal per vertex.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 7 }, 3, "has index 7 but only 3 vertices")]
    [InlineData(new[] { 0, 1 }, 3, "has 2 indices, not whole triangles")]
    [InlineData(new int[0], 3, "has no triangles")]
    [InlineData(new[] { 0, 1, 2 }, 2, "has 3 vertices but 2 normals")]
    public void A_broken_procedural_mesh_is_named_instead_of_drawn(int[] indices, int normalCount, string problem)
    {
        var vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var normals = new Vector3[normalCount];

        Assert.Equal(problem, Winding.Problem(vertices, normals, indices));
    }

    /// <summary>
    /// Names without an arm of their own fall through to ShadowSphere, so a shape added to
    /// UnitShapes needs one here or the wrong mesh gets measured.
    /// </summary>
    private static ShapeBuilder Build(string shape) => shape switch
    {
        "Box" => ShapeBuilder.Box(),
        "Plane" => ShapeBuilder.Plane(),
        "Sphere" => ShapeBuilder.Sphere(),
        "Capsule" => ShapeBuilder.Capsule(),
        "Cylinder" => ShapeBuilder.Cylinder(),
        "ShadowBox" => ShapeBuilder.ShadowBox(),
        _ => ShapeBuilder.ShadowSphere(),
    };
}

using System.Numerics;

namespace Kestor.Desktop.Rendering;

/// <summary>
/// Builds the low-poly unit shapes the game's primitives are drawn with: the software renderer is
/// vertex-bound, so a crowd of a hundred needs every limb to stay at a few dozen triangles.
/// </summary>
internal sealed class ShapeBuilder
{
    /// <summary>Segments around a round shape; 12 keeps a limb round at phone size.</summary>
    public const int RoundSegments = 12;

    /// <summary>Rings from pole to equator of a sphere or a capsule's end.</summary>
    public const int HalfRings = 3;

    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<int> indices = [];

    public Vector3[] Vertices => [.. vertices];

    public Vector3[] Normals => [.. normals];

    public int[] Indices => [.. indices];

    /// <summary>A box of size 1 about the origin, each face flat-shaded.</summary>
    public static ShapeBuilder Box()
    {
        var b = new ShapeBuilder();
        ReadOnlySpan<Vector3> faces = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in faces)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int first = b.vertices.Count;
            b.Add(n * 0.5f - u * 0.5f - v * 0.5f, n);
            b.Add(n * 0.5f + u * 0.5f - v * 0.5f, n);
            b.Add(n * 0.5f + u * 0.5f + v * 0.5f, n);
            b.Add(n * 0.5f - u * 0.5f + v * 0.5f, n);
            b.Quad(first, first + 1, first + 2, first + 3);
        }
        return b;
    }

    /// <summary>A box of size 1 with its corners shared: only its outline is seen, flattened into a shadow.</summary>
    public static ShapeBuilder ShadowBox()
    {
        var b = new ShapeBuilder();
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) - 0.5f, (i >> 1 & 1) - 0.5f, (i >> 2 & 1) - 0.5f);
            b.Add(corner, corner);
        }
        b.Quad(0, 1, 3, 2);
        b.Quad(4, 5, 7, 6);
        b.Quad(0, 1, 5, 4);
        b.Quad(2, 3, 7, 6);
        b.Quad(0, 2, 6, 4);
        b.Quad(1, 3, 7, 5);
        return b;
    }

    /// <summary>A square of size 1 in the xz plane, facing up.</summary>
    public static ShapeBuilder Plane()
    {
        var b = new ShapeBuilder();
        b.Add(new Vector3(-0.5f, 0, -0.5f), Vector3.UnitY);
        b.Add(new Vector3(0.5f, 0, -0.5f), Vector3.UnitY);
        b.Add(new Vector3(0.5f, 0, 0.5f), Vector3.UnitY);
        b.Add(new Vector3(-0.5f, 0, 0.5f), Vector3.UnitY);
        b.Quad(0, 1, 2, 3);
        return b;
    }

    /// <summary>A sphere of diameter 1.</summary>
    public static ShapeBuilder Sphere()
    {
        var b = new ShapeBuilder();
        b.RoundBody(0.5f, 0f, HalfRings * 2, RoundSegments);
        return b;
    }

    /// <summary>A disc of radius 1 in the xz plane, facing up: a figure's shadow, laid straight onto the road.</summary>
    public static ShapeBuilder ShadowDisc()
    {
        var b = new ShapeBuilder();
        b.Add(Vector3.Zero, Vector3.UnitY);
        for (int i = 0; i < RoundSegments; i++)
            b.Add(Around(i), Vector3.UnitY);
        for (int i = 0; i < RoundSegments; i++)
            b.Triangle(0, 1 + i, 1 + (i + 1) % RoundSegments);
        return b;
    }

    /// <summary>A coarse sphere of diameter 1: only its outline is seen, flattened into a shadow.</summary>
    public static ShapeBuilder ShadowSphere()
    {
        var b = new ShapeBuilder();
        b.RoundBody(0.5f, 0f, 4, 8);
        return b;
    }

    /// <summary>A capsule of height 2 and diameter 1 along y: a tube of height 1 with two half spheres.</summary>
    public static ShapeBuilder Capsule()
    {
        var b = new ShapeBuilder();
        b.RoundBody(0.5f, 0.5f, HalfRings * 2, RoundSegments);
        return b;
    }

    /// <summary>A cylinder of height 2 and diameter 1 along y, with flat caps.</summary>
    public static ShapeBuilder Cylinder()
    {
        var b = new ShapeBuilder();
        int side = b.vertices.Count;
        for (int i = 0; i <= RoundSegments; i++)
        {
            var n = Around(i);
            b.Add(n * 0.5f + new Vector3(0, -1, 0), n);
            b.Add(n * 0.5f + new Vector3(0, 1, 0), n);
        }
        for (int i = 0; i < RoundSegments; i++)
            b.Quad(side + i * 2, side + i * 2 + 2, side + i * 2 + 3, side + i * 2 + 1);
        foreach (float y in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var n = new Vector3(0, y, 0);
            int centre = b.vertices.Count;
            b.Add(n, n);
            for (int i = 0; i < RoundSegments; i++)
                b.Add(Around(i) * 0.5f + n, n);
            for (int i = 0; i < RoundSegments; i++)
                b.Triangle(centre, centre + 1 + i, centre + 1 + (i + 1) % RoundSegments);
        }
        return b;
    }

    /// <summary>
    /// A round body along y: rings of a sphere of this radius whose upper half is lifted by
    /// <paramref name="halfTube"/> and lower half lowered by it (0 gives a sphere).
    /// </summary>
    private void RoundBody(float radius, float halfTube, int rings, int segments)
    {
        int first = vertices.Count;
        for (int r = 0; r <= rings; r++)
        {
            float latitude = MathF.PI * ((float)r / rings - 0.5f);
            float y = MathF.Sin(latitude);
            float ring = MathF.Cos(latitude);
            float lift = r * 2 <= rings ? -halfTube : halfTube;
            for (int i = 0; i <= segments; i++)
            {
                var n = Around(i, segments) * ring + new Vector3(0, y, 0);
                Add(n * radius + new Vector3(0, lift, 0), n);
            }
            if (r * 2 == rings && halfTube > 0)
            {
                for (int i = 0; i <= segments; i++)
                {
                    var n = Around(i, segments);
                    Add(n * radius + new Vector3(0, halfTube, 0), n);
                }
            }
        }
        int stride = segments + 1;
        int rows = (vertices.Count - first) / stride;
        for (int r = 0; r < rows - 1; r++)
        {
            for (int i = 0; i < segments; i++)
            {
                int a = first + r * stride + i;
                int c = a + stride;
                Quad(a, a + 1, c + 1, c);
            }
        }
    }

    private static Vector3 Around(int i, int segments = RoundSegments)
    {
        float angle = MathF.Tau * i / segments;
        return new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
    }

    private void Add(Vector3 position, Vector3 normal)
    {
        vertices.Add(position);
        normals.Add(Vector3.Normalize(normal));
    }

    private void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    private void Triangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }
}

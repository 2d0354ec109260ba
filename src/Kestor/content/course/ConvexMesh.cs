using System.Numerics;
using Kestor.Platform.Rendering;

namespace Kestor.Content.Course;

/// <summary>
/// Builds flat-shaded convex meshes by cutting a box with planes: each cut keeps the side a plane's normal points
/// away from and closes the hole with a face of its own. That is how the obstacle pieces get their bevels.
/// </summary>
internal static class ConvexMesh
{
    /// <summary>Points closer than this to a plane lie on it.</summary>
    private const float OnPlane = 1e-5f;

    /// <summary>A plane: the kept side is where Dot(normal, p) ≤ offset.</summary>
    public readonly record struct Cut(Vector3 Normal, float Offset);

    /// <summary>A box of the given half size, centred on the origin, cut by each plane in turn.</summary>
    public static Mesh Box(string name, Vector3 half, params Cut[] cuts)
    {
        var faces = new List<(Vector3 normal, List<Vector3> points)>();
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            foreach (float sign in new[] { 1f, -1f })
            {
                var n = axis * sign;
                faces.Add((n, Square(n, half)));
            }
        }
        foreach (var cut in cuts)
            Apply(faces, Vector3.Normalize(cut.Normal), cut.Offset);
        return Triangulate(name, faces);
    }

    /// <summary>The face of a box on the side <paramref name="n"/> points to.</summary>
    private static List<Vector3> Square(Vector3 n, Vector3 half)
    {
        var u = MathF.Abs(n.X) > 0f ? Vector3.UnitY : Vector3.UnitX;
        var v = Vector3.Cross(n, u);
        var centre = n * half;
        var du = u * half;
        var dv = v * half;
        return [centre - du - dv, centre + du - dv, centre + du + dv, centre - du + dv];
    }

    private static void Apply(List<(Vector3 normal, List<Vector3> points)> faces, Vector3 n, float offset)
    {
        var cap = new List<Vector3>();
        for (int f = faces.Count - 1; f >= 0; f--)
        {
            var clipped = Clip(faces[f].points, n, offset, cap);
            if (clipped.Count >= 3)
                faces[f] = (faces[f].normal, clipped);
            else
                faces.RemoveAt(f);
        }
        var unique = new List<Vector3>();
        foreach (var p in cap)
        {
            if (!unique.Exists(q => Vector3.DistanceSquared(p, q) < OnPlane * OnPlane))
                unique.Add(p);
        }
        if (unique.Count < 3)
            return;
        var centre = Vector3.Zero;
        foreach (var p in unique)
            centre += p;
        centre /= unique.Count;
        var u = Vector3.Normalize(unique[0] - centre);
        var w = Vector3.Cross(n, u);
        unique.Sort((a, b) => Angle(a - centre, u, w).CompareTo(Angle(b - centre, u, w)));
        faces.Add((n, unique));
    }

    private static float Angle(Vector3 d, Vector3 u, Vector3 w) => MathF.Atan2(Vector3.Dot(d, w), Vector3.Dot(d, u));

    /// <summary>One polygon cut by a plane; the points it gains on the plane are added to <paramref name="cap"/>.</summary>
    private static List<Vector3> Clip(List<Vector3> polygon, Vector3 n, float offset, List<Vector3> cap)
    {
        var result = new List<Vector3>();
        for (int i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            float da = Vector3.Dot(n, a) - offset;
            float db = Vector3.Dot(n, b) - offset;
            if (da <= OnPlane)
            {
                result.Add(a);
                if (da >= -OnPlane)
                    cap.Add(a);
            }
            if ((da < -OnPlane && db > OnPlane) || (da > OnPlane && db < -OnPlane))
            {
                var p = a + (b - a) * (da / (da - db));
                result.Add(p);
                cap.Add(p);
            }
        }
        return result;
    }

    /// <summary>Each face a fan of triangles with its own vertices, wound so that (b − a) × (c − a) points outwards.</summary>
    private static Mesh Triangulate(string name, List<(Vector3 normal, List<Vector3> points)> faces)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        foreach (var (normal, points) in faces)
        {
            int start = vertices.Count;
            vertices.AddRange(points);
            for (int i = 0; i < points.Count; i++)
                normals.Add(normal);
            for (int i = 1; i + 1 < points.Count; i++)
            {
                var face = Vector3.Cross(points[i] - points[0], points[i + 1] - points[0]);
                bool outward = Vector3.Dot(face, normal) > 0f;
                indices.Add(start);
                indices.Add(start + (outward ? i : i + 1));
                indices.Add(start + (outward ? i + 1 : i));
            }
        }
        return new Mesh(name, [.. vertices], [.. normals], [.. indices]);
    }
}

using System.Numerics;

namespace Kestor.Desktop.Rendering;

/// <summary>
/// Turns every triangle to face the way its vertex normals point. The renderer's mirror culls by
/// winding, so a mesh built with the other winding would otherwise be drawn inside out.
/// </summary>
internal static class Winding
{
    /// <summary>The indices with each triangle ordered so that (b − a) × (c − a) points along its normals.</summary>
    public static int[] Outward(Vector3[] vertices, Vector3[] normals, int[] indices)
    {
        var result = new int[indices.Length];
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0f)
                (b, c) = (c, b);
            result[t] = a;
            result[t + 1] = b;
            result[t + 2] = c;
        }
        return result;
    }

    /// <summary>Why the mesh cannot be drawn, or none: every index must name a vertex, and there must be triangles.</summary>
    public static string? Problem(Vector3[] vertices, Vector3[] normals, int[] indices)
    {
        if (vertices.Length == 0 || indices.Length == 0)
            return "has no triangles";
        if (normals.Length != vertices.Length)
            return $"has {vertices.Length} vertices but {normals.Length} normals";
        if (indices.Length % 3 != 0)
            return $"has {indices.Length} indices, not whole triangles";
        foreach (int index in indices)
        {
            if ((uint)index >= (uint)vertices.Length)
                return $"has index {index} but only {vertices.Length} vertices";
        }
        return null;
    }
}

using System.Numerics;
using Kestor.Platform;
using Kestor.Platform.Rendering;

namespace Kestor.Content.Course;

/// <summary>
/// The low-poly clouds of the sky: a few faceted puffs each, all of one shared mesh and material so that the whole
/// sky draws in one batch. A cloud's position is the middle of its base.
/// </summary>
public static class CloudTemplates
{
    /// <summary>One puff: an icosahedron with a face of its own for every side, so the light picks out its facets.</summary>
    public static readonly Mesh Puff = Icosahedron();

    /// <summary>Each variant's puffs: where their middles are and how big they are, in world units.</summary>
    private static readonly (string name, (Vector3 at, Vector3 size)[] puffs)[] Variants =
    [
        ("Cloud Heap", [(new(0f, 2.2f, 0f), new(7f, 5f, 5.5f)), (new(-4.2f, 1.4f, 0.6f), new(5f, 3.4f, 4f)),
                        (new(4.4f, 1.2f, -0.4f), new(5.4f, 3f, 4.2f)), (new(1.4f, 3.6f, 0.4f), new(4f, 3.2f, 3.4f))]),
        ("Cloud Streak", [(new(-6f, 1f, 0f), new(5f, 2.2f, 3f)), (new(-2f, 1.5f, 0.4f), new(6f, 3f, 3.6f)),
                          (new(2.6f, 1.3f, -0.3f), new(6.5f, 2.6f, 3.4f)), (new(7f, 0.9f, 0.2f), new(4.5f, 1.8f, 2.6f))]),
        ("Cloud Puff", [(new(0f, 1.6f, 0f), new(4.6f, 3.4f, 4f)), (new(-2.6f, 1f, 0.3f), new(3.2f, 2.2f, 2.8f)),
                        (new(2.4f, 1.1f, -0.2f), new(3.4f, 2.4f, 3f))]),
    ];

    public static SpawnTemplate[] Create() => [.. Variants.Select(v => new SpawnTemplate(v.name, root => Build(root, v.puffs)))];

    private static void Build(SceneObject root, (Vector3 at, Vector3 size)[] puffs)
    {
        for (int i = 0; i < puffs.Length; i++)
        {
            var puff = root.CreateChild("Puff");
            puff.Transform.LocalPosition = puffs[i].at;
            puff.Transform.LocalScale = puffs[i].size;
            // Each puff turned its own way, so the facets of neighbours do not line up.
            puff.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(i * 1.1f, i * 0.7f, 0f);
            var renderer = puff.AddComponent<MeshRenderer>();
            renderer.Mesh = Puff;
            renderer.SharedMaterial = CourseMaterials.Cloud;
            renderer.CastShadows = false;
        }
    }

    /// <summary>A unit-diameter icosahedron, flat shaded.</summary>
    private static Mesh Icosahedron()
    {
        float t = (1f + MathF.Sqrt(5f)) * 0.5f;
        Vector3[] corners =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        int[] faces =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        var vertices = new Vector3[faces.Length];
        var normals = new Vector3[faces.Length];
        var indices = new int[faces.Length];
        for (int f = 0; f < faces.Length; f += 3)
        {
            var a = Vector3.Normalize(corners[faces[f]]) * 0.5f;
            var b = Vector3.Normalize(corners[faces[f + 1]]) * 0.5f;
            var c = Vector3.Normalize(corners[faces[f + 2]]) * 0.5f;
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            if (Vector3.Dot(n, a + b + c) < 0f)
                (b, c, n) = (c, b, -n);
            vertices[f] = a;
            vertices[f + 1] = b;
            vertices[f + 2] = c;
            for (int k = 0; k < 3; k++)
            {
                normals[f + k] = n;
                indices[f + k] = f + k;
            }
        }
        return new Mesh("Cloud Puff", vertices, normals, indices);
    }
}

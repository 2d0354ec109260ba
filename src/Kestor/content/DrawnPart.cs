using System.Numerics;
using Kestor.Platform;
using Kestor.Platform.Rendering;

namespace Kestor.Content;

/// <summary>A drawn shape in a child of its own: placed at its centre and scaled to its size, with nothing to collide with.</summary>
internal static class DrawnPart
{
    /// <summary>A box <paramref name="size"/> big, its middle at <paramref name="centre"/> in <paramref name="parent"/>'s space.</summary>
    public static MeshRenderer Box(SceneObject parent, string name, Vector3 centre, Vector3 size, Material material) =>
        Shape(parent, name, Mesh.Box, centre, size, material);

    public static MeshRenderer Shape(SceneObject parent, string name, Mesh mesh, Vector3 centre, Vector3 scale, Material material)
    {
        var part = parent.CreateChild(name);
        part.Transform.LocalPosition = centre;
        part.Transform.LocalScale = scale;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }
}

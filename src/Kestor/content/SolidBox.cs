using System.Numerics;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Platform.Rendering;

namespace Kestor.Content;

/// <summary>A static box on the obstacle layer: a box collider on the root and a drawn box in a child of the same place and size.</summary>
internal static class SolidBox
{
    public static MeshRenderer Build(SceneObject root, string partName, Vector3 centre, Vector3 size, Material material)
    {
        root.Layer = GameLayers.Obstacle;
        var collider = root.AddComponent<BoxCollider>();
        collider.Center = centre;
        collider.Size = size;
        return DrawnPart.Box(root, partName, centre, size, material);
    }
}

using System.Numerics;
using Kestor.Platform.Rendering;

namespace Kestor.Desktop.Rendering;

/// <summary>A mesh uploaded to raylib, with what the renderer needs to cull, batch and shadow it.</summary>
internal sealed class GpuMesh(Raylib_cs.Mesh mesh, float radius, int id, Vector3 boundsCentre, Vector3 boundsHalf)
{
    public Raylib_cs.Mesh Mesh { get; } = mesh;

    /// <summary>Radius of a sphere about the mesh's origin that holds every vertex, in mesh units.</summary>
    public float Radius { get; } = radius;

    /// <summary>Centre and half size of the box around the mesh's vertices, in mesh units.</summary>
    public Vector3 BoundsCentre { get; } = boundsCentre;

    public Vector3 BoundsHalf { get; } = boundsHalf;

    /// <summary>Orders batches by mesh, so one mesh's colours draw one after another.</summary>
    public int Id { get; } = id;

    /// <summary>The last frame that drew it: meshes the game stopped using are unloaded.</summary>
    public int LastUsed { get; set; }

    /// <summary>True once unloaded: whoever kept it must ask the cache again.</summary>
    public bool Unloaded { get; set; }

    /// <summary>A coarse stand-in whose outline casts this mesh's shadow; none for a flat mesh.</summary>
    public GpuMesh? ShadowProxy { get; set; }

    /// <summary>Places the stand-in over this mesh, in mesh units.</summary>
    public Matrix4x4 ShadowLocal { get; set; } = Matrix4x4.Identity;
}

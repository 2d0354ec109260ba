namespace Kestor.Desktop;

/// <summary>A mesh uploaded to raylib, with what the renderer needs to cull and batch it.</summary>
internal sealed class GpuMesh(Raylib_cs.Mesh mesh, float radius, int id)
{
    public Raylib_cs.Mesh Mesh { get; } = mesh;

    /// <summary>Radius of a sphere about the mesh's origin that holds every vertex, in mesh units.</summary>
    public float Radius { get; } = radius;

    /// <summary>Orders batches by mesh, so one mesh's colours draw one after another.</summary>
    public int Id { get; } = id;

    /// <summary>The last frame that drew it: meshes the game stopped using are unloaded.</summary>
    public int LastUsed { get; set; }
}

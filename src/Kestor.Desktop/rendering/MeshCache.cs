using System.Numerics;
using Kestor.Platform.Rendering;
using Kestor.Platform.Services;
using Raylib_cs;

namespace Kestor.Desktop.Rendering;

/// <summary>
/// The game's meshes as raylib meshes: the built-in shapes once at start, procedural meshes on first
/// sight. A procedural mesh nobody draws for a while is unloaded, so meshes the game rebuilds do not pile up.
/// </summary>
internal sealed unsafe class MeshCache(ILog log) : IDisposable
{
    /// <summary>Frames a procedural mesh may go undrawn before it is unloaded.</summary>
    private const int UnusedFramesBeforeUnload = 300;

    private readonly Dictionary<Platform.Rendering.Mesh, GpuMesh?> custom = [];
    private readonly List<Platform.Rendering.Mesh> stale = [];
    private readonly GpuMesh?[] primitives = new GpuMesh?[(int)PrimitiveShape.Custom];
    private GpuMesh? shadowSphere;
    private GpuMesh? shadowBox;
    private GpuMesh? shadowDisc;
    private int nextId;

    /// <summary>The uploaded mesh, or none for a procedural mesh that cannot be drawn (reported once).</summary>
    public GpuMesh? Get(Platform.Rendering.Mesh mesh, int frame)
    {
        GpuMesh? gpu;
        if (mesh.Shape != PrimitiveShape.Custom)
        {
            gpu = primitives[(int)mesh.Shape] ??= UploadPrimitive(mesh.Shape);
        }
        else if (!custom.TryGetValue(mesh, out gpu))
        {
            gpu = Upload(mesh.Name, mesh.Vertices, mesh.Normals, mesh.Indices);
            if (gpu is not null)
                ShadowAsBounds(gpu);
            custom[mesh] = gpu;
        }
        if (gpu is not null)
            gpu.LastUsed = frame;
        return gpu;
    }

    /// <summary>Unloads procedural meshes that have not been drawn for a while.</summary>
    public void Prune(int frame)
    {
        foreach (var (mesh, gpu) in custom)
        {
            if (gpu is not null && frame - gpu.LastUsed > UnusedFramesBeforeUnload)
                stale.Add(mesh);
        }
        foreach (var mesh in stale)
        {
            var gpu = custom[mesh]!;
            Raylib.UnloadMesh(gpu.Mesh);
            gpu.Unloaded = true;
            custom.Remove(mesh);
        }
        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in custom.Values)
        {
            if (gpu is not null)
                Raylib.UnloadMesh(gpu.Mesh);
        }
        custom.Clear();
        foreach (var gpu in primitives)
        {
            if (gpu is not null)
                Raylib.UnloadMesh(gpu.Mesh);
        }
        Array.Clear(primitives);
        foreach (var stand in (ReadOnlySpan<GpuMesh?>)[shadowSphere, shadowBox, shadowDisc])
        {
            if (stand is not null)
                Raylib.UnloadMesh(stand.Mesh);
        }
        shadowSphere = null;
        shadowBox = null;
        shadowDisc = null;
    }

    private GpuMesh? UploadPrimitive(PrimitiveShape shape)
    {
        var builder = shape switch
        {
            PrimitiveShape.Sphere => ShapeBuilder.Sphere(),
            PrimitiveShape.Capsule => ShapeBuilder.Capsule(),
            PrimitiveShape.Cylinder => ShapeBuilder.Cylinder(),
            PrimitiveShape.Plane => ShapeBuilder.Plane(),
            _ => ShapeBuilder.Box(),
        };
        var gpu = Upload(shape.ToString(), builder.Vertices, builder.Normals, builder.Indices);
        if (gpu is null)
            return null;
        var stretched = Matrix4x4.CreateScale(1f, 2f, 1f);
        (gpu.ShadowProxy, gpu.ShadowLocal) = shape switch
        {
            PrimitiveShape.Sphere => (ShadowSphere(), Matrix4x4.Identity),
            PrimitiveShape.Capsule => (ShadowSphere(), stretched),
            PrimitiveShape.Cylinder => (ShadowBox(), stretched),
            PrimitiveShape.Plane => ((GpuMesh?)null, Matrix4x4.Identity),
            _ => (ShadowBox(), Matrix4x4.Identity),
        };
        return gpu;
    }

    private GpuMesh? ShadowSphere()
    {
        if (shadowSphere is null)
        {
            var b = ShapeBuilder.ShadowSphere();
            shadowSphere = Upload("Shadow Sphere", b.Vertices, b.Normals, b.Indices);
        }
        return shadowSphere;
    }

    private GpuMesh? ShadowBox()
    {
        if (shadowBox is null)
        {
            var b = ShapeBuilder.ShadowBox();
            shadowBox = Upload("Shadow Box", b.Vertices, b.Normals, b.Indices);
        }
        return shadowBox;
    }

    /// <summary>A procedural mesh casts the shadow of its bounding box.</summary>
    private void ShadowAsBounds(GpuMesh gpu)
    {
        gpu.ShadowProxy = ShadowBox();
        gpu.ShadowLocal = Matrix4x4.CreateScale(Vector3.Max(gpu.BoundsHalf * 2f, new Vector3(1e-3f))) *
                          Matrix4x4.CreateTranslation(gpu.BoundsCentre);
    }

    /// <summary>The flat shape a whole figure's shadow is drawn with, already on the road.</summary>
    public GpuMesh? FigureShadow
    {
        get
        {
            if (shadowDisc is null)
            {
                var b = ShapeBuilder.ShadowDisc();
                shadowDisc = Upload("Shadow Disc", b.Vertices, b.Normals, b.Indices);
            }
            return shadowDisc;
        }
    }

    /// <summary>
    /// Uploads triangles wound so that each one faces the way its vertex normals point: the renderer's
    /// mirror then shows every outside face whatever winding the mesh was built with.
    /// A mesh too large for 16-bit indices is sent as plain triangles.
    /// </summary>
    private GpuMesh? Upload(string name, Vector3[] vertices, Vector3[] normals, int[] indices)
    {
        if (Winding.Problem(vertices, normals, indices) is { } problem)
        {
            log.Warning($"renderer: mesh {name} {problem}; it is not drawn");
            return null;
        }
        indices = Winding.Outward(vertices, normals, indices);
        bool indexed = vertices.Length <= ushort.MaxValue;
        int count = indexed ? vertices.Length : indices.Length;
        var mesh = new Raylib_cs.Mesh
        {
            VertexCount = count,
            TriangleCount = indices.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
        };
        float radius = 0f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            int source = indexed ? i : indices[i];
            var p = vertices[source];
            var n = normals[source];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
            radius = MathF.Max(radius, p.Length());
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        if (indexed)
        {
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
            for (int t = 0; t < indices.Length; t++)
                mesh.Indices[t] = (ushort)indices[t];
        }
        Raylib.UploadMesh(ref mesh, false);
        return new GpuMesh(mesh, radius, nextId++, (min + max) * 0.5f, (max - min) * 0.5f);
    }
}

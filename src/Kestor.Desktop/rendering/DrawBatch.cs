using System.Numerics;
using Kestor.Platform.Rendering;
using Kestor.Platform;

namespace Kestor.Desktop.Rendering;

/// <summary>All instances of one mesh in one colour: drawn with a single instanced call.</summary>
internal sealed class DrawBatch
{
    private Matrix4x4[] transforms = new Matrix4x4[16];

    public GpuMesh Mesh { get; private set; } = null!;

    public Rgba Color { get; private set; }

    public bool Unlit { get; private set; }

    public int Count { get; private set; }

    /// <summary>The last frame that drew it: a batch left undrawn is handed back for reuse.</summary>
    public int LastFrame { get; set; }

    /// <summary>Transforms in raylib's layout, <see cref="Count"/> of them in use.</summary>
    public Matrix4x4[] Transforms => transforms;

    /// <summary>True while handed back for reuse: a renderer that kept it must look its batch up again.</summary>
    public bool Released { get; set; }

    public bool IsTransparent => Color.a < 0.999f;

    public void Reset(GpuMesh mesh, Rgba color, bool unlit)
    {
        Mesh = mesh;
        Color = color;
        Unlit = unlit;
        Count = 0;
        Released = false;
    }

    /// <summary>Whether instances of this mesh in this colour go into this batch.</summary>
    public bool Holds(GpuMesh mesh, Rgba color, bool unlit) => !Released && Mesh == mesh && Color == color && Unlit == unlit;

    /// <summary>Adds one instance; <paramref name="world"/> is a System.Numerics world matrix.</summary>
    public void Add(in Matrix4x4 world)
    {
        if (Count == transforms.Length)
            Array.Resize(ref transforms, Count * 2);
        transforms[Count++] = Matrix4x4.Transpose(world);
    }

    public void Clear() => Count = 0;
}

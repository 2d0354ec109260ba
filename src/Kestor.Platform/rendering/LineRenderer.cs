using System.Numerics;

namespace Kestor.Platform.Rendering;

/// <summary>A straight line between two world points, in its own colour or its shared material's.</summary>
public sealed class LineRenderer : Component
{
    private Rgba color = Rgba.White;

    public Vector3 From { get; set; }

    public Vector3 To { get; set; }

    public float Width { get; set; } = 0.1f;

    /// <summary>A shared material the line takes its colour from, when it has one.</summary>
    public Material? SharedMaterial { get; set; }

    public Rgba Color
    {
        get => SharedMaterial?.Color ?? color;
        set => color = value;
    }
}

using System.Numerics;

namespace Kestor.Platform;

/// <summary>A straight line between two world points.</summary>
public sealed class LineRenderer : Component
{
    public Vector3 From { get; set; }

    public Vector3 To { get; set; }

    public float Width { get; set; } = 0.1f;

    public Rgba Color { get; set; } = Rgba.White;
}

namespace Kestor.Content.Figure;

/// <summary>The collider shape that fits a limb of the figure.</summary>
public enum LimbShape
{
    Box,
    Sphere,
    Capsule,
}

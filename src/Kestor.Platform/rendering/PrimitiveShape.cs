namespace Kestor.Platform.Rendering;

/// <summary>The built-in unit meshes: box and plane of size 1, sphere of diameter 1, capsule and cylinder of height 2 and diameter 1.</summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Custom,
}

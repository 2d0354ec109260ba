using System.Numerics;

namespace Kestor.Platform.Rendering;

/// <summary>What a renderer draws: a built-in unit shape or a procedural triangle mesh.</summary>
public sealed class Mesh
{
    public static readonly Mesh Box = new(PrimitiveShape.Box, "Box");
    public static readonly Mesh Sphere = new(PrimitiveShape.Sphere, "Sphere");
    public static readonly Mesh Capsule = new(PrimitiveShape.Capsule, "Capsule");
    public static readonly Mesh Cylinder = new(PrimitiveShape.Cylinder, "Cylinder");
    public static readonly Mesh Plane = new(PrimitiveShape.Plane, "Plane");

    private Mesh(PrimitiveShape shape, string name)
    {
        Shape = shape;
        Name = name;
        Vertices = [];
        Normals = [];
        Indices = [];
    }

    /// <summary>A procedural mesh; three indices per triangle.</summary>
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices)
    {
        if (vertices.Length != normals.Length)
            throw new ArgumentException($"mesh {name}: {vertices.Length} vertices but {normals.Length} normals");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"mesh {name}: {indices.Length} indices is not whole triangles");
        Shape = PrimitiveShape.Custom;
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
    }

    public PrimitiveShape Shape { get; }

    public string Name { get; }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    public int[] Indices { get; }

    /// <summary>
    /// A simpler mesh in the same frame, drawn in this one's place where it is small on the screen (and its
    /// own distant mesh where it is smaller still); none draws this one at every distance.
    /// </summary>
    public Mesh? Distant { get; init; }

    /// <summary>
    /// Left out where it is small on the screen: another part's distant mesh covers it there. On a distant
    /// mesh: left out where it would be smaller still.
    /// </summary>
    public bool OmittedWhenDistant { get; init; }

    public override string ToString() => Name;
}

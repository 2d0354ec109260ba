using System.Numerics;
using Kestor.Platform.Rendering;

namespace Kestor.Content.Figure;

/// <summary>
/// The low-poly meshes of the figure, built once and shared by every character so that the renderer can draw
/// a crowd's limbs in batches. Each limb's mesh sits in that limb's frame (pivot on its joint). About 250
/// triangles make a whole figure. Faces wind so that (b − a) × (c − a) points outwards, as in the built-in meshes.
/// </summary>
public static class FigureMeshes
{
    /// <summary>
    /// Sides of the arms, the legs and the body, and segments and stacks of the head. Mesa's software renderer
    /// draws about 3.5 million triangles a second here, so every triangle of the figure costs a hundred-strong crowd
    /// 0.03 ms a frame: the thin arms get four sides, the legs that carry the run five.
    /// </summary>
    private const int ArmSides = 4;
    private const int LegSides = 5;
    private const int BodySides = 6;
    private const int HeadSegments = 8;
    private const int HeadStacks = 4;

    /// <summary>
    /// The same for the figure drawn small on the screen: flat-ended three-sided limbs, each arm and leg one
    /// piece from shoulder or hip to its end (the lower parts are left out), flat-ended hips and torso, about 85
    /// triangles in all.
    /// </summary>
    private const int DistantLimbSides = 3;
    private const int DistantBodySides = 4;
    private const int DistantHeadSegments = 5;
    private const int DistantHeadStacks = 3;

    /// <summary>
    /// For a figure smaller still (a tall crowd is mostly that small): the distant arms and legs, and hips, torso
    /// (without its chest ring) and an octahedron head as one piece that moves with the torso; 64 triangles in 5
    /// pieces, since the software renderer also pays for every piece it places.
    /// </summary>
    private const int TinyBodySides = 4;
    private const int TinyHeadSegments = 4;
    private const int TinyHeadStacks = 2;

    private static readonly Mesh[] ByLimb = CreateAll();

    public static Mesh Of(FigureLimb limb) => ByLimb[(int)limb];

    /// <summary>Triangles of one whole figure.</summary>
    public static int TrianglesPerFigure
    {
        get
        {
            int total = 0;
            foreach (var mesh in ByLimb)
                total += mesh.Indices.Length / 3;
            return total;
        }
    }

    private static Mesh[] CreateAll()
    {
        var hipsDistant = Hips("Figure Hips Distant", DistantBodySides, left: true, flatEnds: true);
        var hips = Hips("Figure Hips", BodySides, distant: hipsDistant);
        var headDistant = Head("Figure Head Distant", DistantHeadSegments, DistantHeadStacks, left: true);
        var head = Head("Figure Head", HeadSegments, HeadStacks, headDistant);
        var tinyBody = Merge("Figure Body Tiny",
            (Hips("Figure Hips Tiny", TinyBodySides, flatEnds: true), -FigureLayout.Of(FigureLimb.Torso).Joint),
            (Torso("Figure Torso Tiny", TinyBodySides, chest: false, flatEnds: true), Vector3.Zero),
            (Head("Figure Head Tiny", TinyHeadSegments, TinyHeadStacks), FigureLayout.Of(FigureLimb.Head).Joint));
        var torso = Torso("Figure Torso", BodySides, chest: true, Torso("Figure Torso Distant", DistantBodySides, chest: true, tinyBody, flatEnds: true));
        float armLength = FigureLayout.UpperArmLength + FigureLayout.LowerArmLength;
        var wholeArm = Prism("Figure Arm Distant", DistantLimbSides, armLength, FigureLayout.UpperArmRadius);
        var upperArm = Limb("Figure Upper Arm", ArmSides, FigureLayout.UpperArmLength, FigureLayout.UpperArmRadius, new(wholeArm));
        var lowerArm = Limb("Figure Lower Arm", ArmSides, FigureLayout.LowerArmLength, FigureLayout.LowerArmRadius, Far.Omitted);
        float legLength = FigureLayout.UpperLegLength + FigureLayout.LowerLegLength;
        var wholeLeg = Prism("Figure Leg Distant", DistantLimbSides, legLength, FigureLayout.UpperLegRadius);
        var upperLeg = Limb("Figure Upper Leg", LegSides, FigureLayout.UpperLegLength, FigureLayout.UpperLegRadius, new(wholeLeg));
        var lowerLeg = Limb("Figure Lower Leg", LegSides, FigureLayout.LowerLegLength, FigureLayout.LowerLegRadius, Far.Omitted);
        return [hips, torso, head, upperArm, lowerArm, upperArm, lowerArm, upperLeg, lowerLeg, upperLeg, lowerLeg];
    }

    /// <param name="left">Left out where the figure is smaller still: the torso's tiny piece carries the hips there.</param>
    private static Mesh Hips(string name, int sides, Mesh? distant = null, bool left = false, bool flatEnds = false) => Lathe(name, sides,
        [new(-FigureLayout.HipsBelow, FigureLayout.HipsHalfWidth, FigureLayout.HipsHalfDepth),
         new(FigureLayout.HipsAbove, FigureLayout.HipsHalfWidth, FigureLayout.HipsHalfDepth)],
        -FigureLayout.HipsBelow, FigureLayout.HipsAbove, new(distant, left), flatEnds);

    private static Mesh Torso(string name, int sides, bool chest, Mesh? distant = null, bool flatEnds = false)
    {
        var waist = new Ring(0f, FigureLayout.WaistHalf.X, FigureLayout.WaistHalf.Y);
        var shoulders = new Ring(FigureLayout.TorsoLength, FigureLayout.ShoulderTopHalf.X, FigureLayout.ShoulderTopHalf.Y);
        Ring[] rings = chest ? [waist, new(FigureLayout.ChestHeight, FigureLayout.ChestHalf.X, FigureLayout.ChestHalf.Y), shoulders] : [waist, shoulders];
        return Lathe(name, sides, rings, 0f, FigureLayout.TorsoLength, new(distant), flatEnds);
    }

    /// <param name="left">Left out where the figure is smaller still: the torso's tiny piece carries the head there.</param>
    private static Mesh Head(string name, int segments, int stacks, Mesh? distant = null, bool left = false)
    {
        var rings = new Ring[stacks - 1];
        for (int s = 1; s < stacks; s++)
        {
            float polar = MathF.PI * s / stacks;
            float half = FigureLayout.HeadRadius * MathF.Sin(polar);
            rings[s - 1] = new Ring(FigureLayout.HeadCenterAboveNeck - FigureLayout.HeadRadius * MathF.Cos(polar), half, half);
        }
        return Lathe(name, segments, rings,
            FigureLayout.HeadCenterAboveNeck - FigureLayout.HeadRadius,
            FigureLayout.HeadCenterAboveNeck + FigureLayout.HeadRadius, new(distant, left));
    }

    /// <summary>A limb hanging from its joint: a prism whose rounded ends reach a little past the joint and the far end.</summary>
    private static Mesh Limb(string name, int sides, float length, float radius, Far far = default)
    {
        float reach = FigureLayout.CapReach * radius;
        return Lathe(name, sides, [new(-length, radius, radius), new(0f, radius, radius)], -length - reach, reach, far);
    }

    /// <summary>A limb as a prism with flat ends where the rounded limb's ends reach.</summary>
    private static Mesh Prism(string name, int sides, float length, float radius)
    {
        float reach = FigureLayout.CapReach * radius;
        return Lathe(name, sides, [new(-length - reach, radius, radius), new(reach, radius, radius)], -length - reach, reach, flatEnds: true);
    }

    /// <summary>Several meshes as one, each moved by its offset.</summary>
    private static Mesh Merge(string name, params (Mesh mesh, Vector3 offset)[] parts)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        foreach (var (mesh, offset) in parts)
        {
            foreach (int i in mesh.Indices)
                indices.Add(vertices.Count + i);
            foreach (var v in mesh.Vertices)
                vertices.Add(v + offset);
            normals.AddRange(mesh.Normals);
        }
        return new Mesh(name, [.. vertices], [.. normals], [.. indices]);
    }

    private readonly record struct Ring(float y, float halfX, float halfZ);

    /// <summary>How a part is drawn small on the screen: as its distant mesh, left out, or (neither) as itself.</summary>
    private readonly record struct Far(Mesh? Distant, bool Left = false)
    {
        public static readonly Far Omitted = new(null, Left: true);
    }

    /// <summary>
    /// A closed surface of revolution about the y axis: rings from bottom to top, closed by a point below
    /// and a point above, or with <paramref name="flatEnds"/> by the first and last rings themselves. Normals
    /// are the area-weighted mean of the faces around each vertex.
    /// </summary>
    private static Mesh Lathe(string name, int sides, Ring[] rings, float bottomY, float topY, Far far = default, bool flatEnds = false)
    {
        float step = MathF.Tau / sides;
        // A ring of few sides is widened to the area of the round cross-section it stands for, so that it
        // fills the collider made for that round limb about as well as a smooth one would.
        float fit = MathF.Sqrt(MathF.Tau / (sides * MathF.Sin(step)));
        int ringVertices = rings.Length * sides;
        var vertices = new Vector3[flatEnds ? ringVertices : ringVertices + 2];
        int bottom = ringVertices;
        int top = ringVertices + 1;
        for (int r = 0; r < rings.Length; r++)
        {
            for (int i = 0; i < sides; i++)
            {
                // Turned so that a face, not an edge, looks straight ahead.
                float angle = MathF.PI / 2f + (i - 0.5f) * step;
                vertices[r * sides + i] = new Vector3(MathF.Cos(angle) * rings[r].halfX * fit, rings[r].y, MathF.Sin(angle) * rings[r].halfZ * fit);
            }
        }
        if (!flatEnds)
        {
            vertices[bottom] = new Vector3(0f, bottomY, 0f);
            vertices[top] = new Vector3(0f, topY, 0f);
        }

        var indices = new List<int>(sides * (rings.Length - 1) * 6 + sides * 6);
        int last = (rings.Length - 1) * sides;
        for (int i = 0; i < sides; i++)
        {
            int next = (i + 1) % sides;
            // A flat end is a fan from the ring's first corner, in the order the point's fan would have.
            if (!flatEnds)
                indices.AddRange([i, next, bottom]);
            else if (i > 0 && next > 0)
                indices.AddRange([i, next, 0]);
            for (int r = 0; r + 1 < rings.Length; r++)
            {
                int a = r * sides + i, b = r * sides + next, c = (r + 1) * sides + next, d = (r + 1) * sides + i;
                indices.AddRange([a, c, b, a, d, c]);
            }
            if (!flatEnds)
                indices.AddRange([last + i, top, last + next]);
            else if (i > 0 && next > 0)
                indices.AddRange([last + i, last, last + next]);
        }

        var normals = new Vector3[vertices.Length];
        for (int t = 0; t < indices.Count; t += 3)
        {
            var face = Vector3.Cross(vertices[indices[t + 1]] - vertices[indices[t]], vertices[indices[t + 2]] - vertices[indices[t]]);
            normals[indices[t]] += face;
            normals[indices[t + 1]] += face;
            normals[indices[t + 2]] += face;
        }
        for (int v = 0; v < normals.Length; v++)
            normals[v] = Vector3.Normalize(normals[v]);
        return new Mesh(name, vertices, normals, [.. indices]) { Distant = far.Distant, OmittedWhenDistant = far.Left };
    }
}

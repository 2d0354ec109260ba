using System.Numerics;
using Kestor.Platform;

namespace Kestor.Content;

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
    /// The same for the figure drawn small on the screen: three-sided limbs, each arm and leg one piece
    /// from shoulder or hip to its end (the lower parts are left out), about 110 triangles in all.
    /// </summary>
    private const int DistantLimbSides = 3;
    private const int DistantBodySides = 4;
    private const int DistantHeadSegments = 5;
    private const int DistantHeadStacks = 3;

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
        var hips = Hips("Figure Hips", BodySides, Hips("Figure Hips Distant", DistantBodySides));
        var torso = Torso("Figure Torso", BodySides, Torso("Figure Torso Distant", DistantBodySides));
        var head = Head("Figure Head", HeadSegments, HeadStacks, Head("Figure Head Distant", DistantHeadSegments, DistantHeadStacks));
        var wholeArm = Limb("Figure Arm Distant", DistantLimbSides, FigureLayout.UpperArmLength + FigureLayout.LowerArmLength, FigureLayout.UpperArmRadius);
        var upperArm = Limb("Figure Upper Arm", ArmSides, FigureLayout.UpperArmLength, FigureLayout.UpperArmRadius, new(wholeArm));
        var lowerArm = Limb("Figure Lower Arm", ArmSides, FigureLayout.LowerArmLength, FigureLayout.LowerArmRadius, Far.Omitted);
        var wholeLeg = Limb("Figure Leg Distant", DistantLimbSides, FigureLayout.UpperLegLength + FigureLayout.LowerLegLength, FigureLayout.UpperLegRadius);
        var upperLeg = Limb("Figure Upper Leg", LegSides, FigureLayout.UpperLegLength, FigureLayout.UpperLegRadius, new(wholeLeg));
        var lowerLeg = Limb("Figure Lower Leg", LegSides, FigureLayout.LowerLegLength, FigureLayout.LowerLegRadius, Far.Omitted);
        return [hips, torso, head, upperArm, lowerArm, upperArm, lowerArm, upperLeg, lowerLeg, upperLeg, lowerLeg];
    }

    private static Mesh Hips(string name, int sides, Mesh? distant = null) => Lathe(name, sides,
        [new(-FigureLayout.HipsBelow, FigureLayout.HipsHalfWidth, FigureLayout.HipsHalfDepth),
         new(FigureLayout.HipsAbove, FigureLayout.HipsHalfWidth, FigureLayout.HipsHalfDepth)],
        -FigureLayout.HipsBelow, FigureLayout.HipsAbove, new(distant));

    private static Mesh Torso(string name, int sides, Mesh? distant = null) => Lathe(name, sides,
        [new(0f, FigureLayout.WaistHalf.X, FigureLayout.WaistHalf.Y),
         new(FigureLayout.ChestHeight, FigureLayout.ChestHalf.X, FigureLayout.ChestHalf.Y),
         new(FigureLayout.TorsoLength, FigureLayout.ShoulderTopHalf.X, FigureLayout.ShoulderTopHalf.Y)],
        0f, FigureLayout.TorsoLength, new(distant));

    private static Mesh Head(string name, int segments, int stacks, Mesh? distant = null)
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
            FigureLayout.HeadCenterAboveNeck + FigureLayout.HeadRadius, new(distant));
    }

    /// <summary>A limb hanging from its joint: a prism whose rounded ends reach a little past the joint and the far end.</summary>
    private static Mesh Limb(string name, int sides, float length, float radius, Far far = default)
    {
        float reach = FigureLayout.CapReach * radius;
        return Lathe(name, sides, [new(-length, radius, radius), new(0f, radius, radius)], -length - reach, reach, far);
    }

    private readonly record struct Ring(float y, float halfX, float halfZ);

    /// <summary>How a part is drawn small on the screen: as its distant mesh, left out, or (neither) as itself.</summary>
    private readonly record struct Far(Mesh? Distant, bool Left = false)
    {
        public static readonly Far Omitted = new(null, Left: true);
    }

    /// <summary>
    /// A closed surface of revolution about the y axis: rings from bottom to top, closed by a point below
    /// and a point above. Normals are the area-weighted mean of the faces around each vertex.
    /// </summary>
    private static Mesh Lathe(string name, int sides, Ring[] rings, float bottomY, float topY, Far far = default)
    {
        float step = MathF.Tau / sides;
        // A ring of few sides is widened to the area of the round cross-section it stands for, so that it
        // fills the collider made for that round limb about as well as a smooth one would.
        float fit = MathF.Sqrt(MathF.Tau / (sides * MathF.Sin(step)));
        int ringVertices = rings.Length * sides;
        var vertices = new Vector3[ringVertices + 2];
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
        vertices[bottom] = new Vector3(0f, bottomY, 0f);
        vertices[top] = new Vector3(0f, topY, 0f);

        var indices = new List<int>(sides * (rings.Length - 1) * 6 + sides * 6);
        for (int i = 0; i < sides; i++)
        {
            int next = (i + 1) % sides;
            indices.AddRange([i, next, bottom]);
            for (int r = 0; r + 1 < rings.Length; r++)
            {
                int a = r * sides + i, b = r * sides + next, c = (r + 1) * sides + next, d = (r + 1) * sides + i;
                indices.AddRange([a, c, b, a, d, c]);
            }
            int last = (rings.Length - 1) * sides;
            indices.AddRange([last + i, top, last + next]);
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

using System.Numerics;
using Kestor.Course;
using Kestor.Platform;
using Kestor.Platform.Rendering;
using Kestor.Presentation;

namespace Kestor.Content;

/// <summary>
/// The landscapes a level may put round its road instead of the main scene's plain ground: green fields with
/// hedgerows and trees, open water with wave crests and rocks, or sand dunes with cacti. Each has its own colours,
/// shaded by the colour profile's ground (dark at night), and the sky and the fog follow the profile. Scenery is scattered the same way
/// every time, from the landscape's own seed. Past the end of the road the land drops away in a bank, as far under
/// the landing pads as the main scene's ground lies, so that nothing of the landscape stands between the end
/// bounce's cameras and the pads.
/// </summary>
public static class LevelBackgrounds
{
    public const string Fields = "fields";
    public const string Water = "water";
    public const string Dunes = "dunes";

    public static readonly IReadOnlyList<string> Names = [Fields, Water, Dunes];

    /// <summary>Height of the ground under the road surface, below the road's slab, as the main scene's.</summary>
    private const float GroundHeight = -0.6f;

    private static readonly Vector3 GroundSize = new(600f, 1f, 4000f);

    /// <summary>Where the ground starts, behind the start of any level.</summary>
    private const float GroundFrom = -100f;

    /// <summary>How far under the landing pads the land past the bank lies, as the main scene's ground does.</summary>
    public const float LowGroundUnderPads = 10f;

    /// <summary>Length of road the bank stands before the first landing pad, so that its top edge never hides that pad.</summary>
    public const float BankBeforePads = 2f;

    /// <summary>Thickness of the bank's face along the road.</summary>
    private const float BankThickness = 0.5f;

    /// <summary>Stretch of road the scenery covers, from behind the start to past the longest level.</summary>
    private const float SceneryFrom = -60f;
    private const float SceneryTo = 1500f;

    /// <summary>Nearest any scenery stands to the road's centre line: clear of the road and its signs.</summary>
    private const float ClearOfRoad = 9f;

    /// <summary>
    /// Builds the landscape named <paramref name="name"/> (one of <see cref="Names"/>) in <paramref name="scene"/>. From
    /// <paramref name="bankZ"/> on (none by default) the land lies at <paramref name="lowHeight"/>, below a bank.
    /// </summary>
    public static SceneObject Build(Scene scene, string name, float bankZ = float.PositiveInfinity, float lowHeight = GroundHeight)
    {
        var root = scene.CreateObject("Background " + name);
        var tint = root.AddComponent<LandscapeTint>();
        tint.ground = RoleMaterials.BackgroundUnlit;
        tint.referenceGround = RoleMaterials.BuiltInColor(ColorProfile.MaterialName.BackgroundUnlit);
        float drop = MathF.Max(0f, GroundHeight - lowHeight);
        var bank = new LandscapeBank(MathF.Min(bankZ, GroundFrom + GroundSize.Z), drop);
        switch (name)
        {
            case Water:
                BuildWater(root, bank);
                break;
            case Dunes:
                BuildDunes(root, bank);
                break;
            default:
                BuildFields(root, bank);
                break;
        }
        if (drop > 0f)
            Lower(root, bank.Z, drop);
        tint.Collect(root);
        return root;
    }

    private static void BuildFields(SceneObject root, LandscapeBank bank)
    {
        Ground(root, new Rgba(0.45f, 0.72f, 0.33f), new Rgba(0.47f, 0.35f, 0.24f), bank);
        var hedge = new Material("Hedge", new Rgba(0.24f, 0.5f, 0.22f));
        foreach (float x in new[] { 14f, 27f, 42f, 60f })
        {
            for (int side = -1; side <= 1; side += 2)
            {
                // In two lengths, either side of the bank, each on its own ground.
                foreach (var (from, to) in new[] { (SceneryFrom, MathF.Min(bank.Z, SceneryTo)), (MathF.Max(bank.Z, SceneryFrom), SceneryTo) })
                {
                    if (to > from)
                        Piece(root, Mesh.Box, new Vector3(side * x, GroundHeight + 0.9f, (from + to) * 0.5f), new Vector3(1.2f, 1.2f, to - from), hedge);
                }
            }
        }
        var trunk = new Material("Trunk", new Rgba(0.42f, 0.28f, 0.17f));
        var crown = new Material("Tree Crown", new Rgba(0.18f, 0.5f, 0.24f));
        var random = new GameRandom(11);
        Scatter(random, 18f, (x, z) =>
        {
            float height = random.Range(1.4f, 2.6f);
            Piece(root, Mesh.Cylinder, new Vector3(x, GroundHeight + height * 0.5f, z), new Vector3(0.35f, height * 0.5f, 0.35f), trunk);
            Piece(root, Mesh.Sphere, new Vector3(x, GroundHeight + height + 1f, z), new Vector3(random.Range(2.4f, 3.6f)), crown);
        });
    }

    private static void BuildWater(SceneObject root, LandscapeBank bank)
    {
        Ground(root, new Rgba(0.16f, 0.46f, 0.75f), new Rgba(0.5f, 0.48f, 0.45f), bank);
        var crest = new Material("Wave Crest", new Rgba(0.62f, 0.84f, 0.97f));
        var rock = new Material("Rock", new Rgba(0.5f, 0.48f, 0.45f));
        var random = new GameRandom(23);
        Scatter(random, 6f, (x, z) =>
            Piece(root, Mesh.Box, new Vector3(x, GroundHeight + 0.52f, z), new Vector3(random.Range(1.5f, 3.5f), 0.04f, 0.25f), crest));
        Scatter(random, 35f, (x, z) =>
            Piece(root, Mesh.Sphere, new Vector3(x, GroundHeight + 0.3f, z), new Vector3(random.Range(2f, 5f), random.Range(1.2f, 2.4f), random.Range(2f, 4f)), rock));
    }

    private static void BuildDunes(SceneObject root, LandscapeBank bank)
    {
        Ground(root, new Rgba(0.88f, 0.74f, 0.5f), new Rgba(0.74f, 0.56f, 0.34f), bank);
        var dune = new Material("Dune", new Rgba(0.83f, 0.66f, 0.41f));
        var cactus = new Material("Cactus", new Rgba(0.33f, 0.55f, 0.3f));
        var random = new GameRandom(37);
        Scatter(random, 11f, (x, z) =>
        {
            // A dune is wide: it stands off the road by its own half width as well.
            var size = new Vector3(random.Range(10f, 20f), random.Range(2.5f, 5f), random.Range(7f, 12f));
            Piece(root, Mesh.Sphere, new Vector3(x + MathF.CopySign(size.X * 0.5f, x), GroundHeight, z), size, dune);
        });
        Scatter(random, 17f, (x, z) =>
        {
            float height = random.Range(1.6f, 3f);
            Piece(root, Mesh.Cylinder, new Vector3(x, GroundHeight + height * 0.5f, z), new Vector3(0.45f, height * 0.5f, 0.45f), cactus);
        });
    }

    /// <summary>
    /// The ground up to the bank and beyond it, both at the landscape's height for the scenery to stand on (the far one
    /// goes down with it), and the bank's face between them, standing just before the bank.
    /// </summary>
    private static void Ground(SceneObject root, Rgba color, Rgba bankColor, LandscapeBank bank)
    {
        var material = new Material("Ground", color);
        float end = GroundFrom + GroundSize.Z;
        Piece(root, Mesh.Plane, new Vector3(0f, GroundHeight, (GroundFrom + bank.Z) * 0.5f), GroundSize with { Z = bank.Z - GroundFrom }, material);
        if (bank.Z >= end)
            return;
        Piece(root, Mesh.Plane, new Vector3(0f, GroundHeight, (bank.Z + end) * 0.5f), GroundSize with { Z = end - bank.Z }, material);
        if (bank.Drop > 0f)
        {
            Piece(root, Mesh.Box, new Vector3(0f, GroundHeight - bank.Drop * 0.5f, bank.Z - BankThickness * 0.5f),
                new Vector3(GroundSize.X, bank.Drop, BankThickness), new Material("Bank", bankColor));
        }
    }

    /// <summary>Lowers by <paramref name="drop"/> everything standing past <paramref name="bankZ"/>.</summary>
    private static void Lower(SceneObject root, float bankZ, float drop)
    {
        foreach (var child in root.Transform.Children)
        {
            if (child.LocalPosition.Z > bankZ)
                child.LocalPosition -= new Vector3(0f, drop, 0f);
        }
    }

    /// <summary>Calls <paramref name="place"/> for one spot either side of the road every <paramref name="spacing"/> along it, out to 70 units.</summary>
    private static void Scatter(GameRandom random, float spacing, Action<float, float> place)
    {
        for (float z = SceneryFrom; z < SceneryTo; z += spacing)
        {
            for (int side = -1; side <= 1; side += 2)
                place(side * random.Range(ClearOfRoad, 70f), z + random.Range(0f, spacing));
        }
    }

    private static MeshRenderer Piece(SceneObject root, Mesh mesh, Vector3 position, Vector3 scale, Material material)
    {
        var renderer = DrawnPart.Shape(root, material.Name, mesh, position, scale, material);
        renderer.CastShadows = false;
        return renderer;
    }
}

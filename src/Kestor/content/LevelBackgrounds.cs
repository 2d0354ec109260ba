using System.Numerics;
using Kestor.Platform.Rendering;
using Kestor.Platform;

namespace Kestor.Content;

/// <summary>
/// The landscapes a level may put round its road instead of the main scene's plain ground: green fields with
/// hedgerows and trees, open water with wave crests and rocks, or sand dunes with cacti. Each has its own colours,
/// whatever the colour profile; the sky and the fog still follow the profile. Scenery is scattered the same way
/// every time, from the landscape's own seed.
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

    /// <summary>Stretch of road the scenery covers, from behind the start to past the longest level.</summary>
    private const float SceneryFrom = -60f;
    private const float SceneryTo = 1500f;

    /// <summary>Nearest any scenery stands to the road's centre line: clear of the road and its signs.</summary>
    private const float ClearOfRoad = 9f;

    /// <summary>Builds the landscape named <paramref name="name"/> (one of <see cref="Names"/>) in <paramref name="scene"/>.</summary>
    public static SceneObject Build(Scene scene, string name)
    {
        var root = scene.CreateObject("Background " + name);
        switch (name)
        {
            case Water:
                BuildWater(root);
                break;
            case Dunes:
                BuildDunes(root);
                break;
            default:
                BuildFields(root);
                break;
        }
        return root;
    }

    private static void BuildFields(SceneObject root)
    {
        Ground(root, new Rgba(0.45f, 0.72f, 0.33f));
        var hedge = new Material("Hedge", new Rgba(0.24f, 0.5f, 0.22f));
        foreach (float x in new[] { 14f, 27f, 42f, 60f })
        {
            for (int side = -1; side <= 1; side += 2)
                Piece(root, Mesh.Box, new Vector3(side * x, GroundHeight + 0.9f, (SceneryFrom + SceneryTo) * 0.5f), new Vector3(1.2f, 1.2f, SceneryTo - SceneryFrom), hedge);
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

    private static void BuildWater(SceneObject root)
    {
        Ground(root, new Rgba(0.16f, 0.46f, 0.75f));
        var crest = new Material("Wave Crest", new Rgba(0.62f, 0.84f, 0.97f));
        var rock = new Material("Rock", new Rgba(0.5f, 0.48f, 0.45f));
        var random = new GameRandom(23);
        Scatter(random, 6f, (x, z) =>
            Piece(root, Mesh.Box, new Vector3(x, GroundHeight + 0.52f, z), new Vector3(random.Range(1.5f, 3.5f), 0.04f, 0.25f), crest));
        Scatter(random, 35f, (x, z) =>
            Piece(root, Mesh.Sphere, new Vector3(x, GroundHeight + 0.3f, z), new Vector3(random.Range(2f, 5f), random.Range(1.2f, 2.4f), random.Range(2f, 4f)), rock));
    }

    private static void BuildDunes(SceneObject root)
    {
        Ground(root, new Rgba(0.88f, 0.74f, 0.5f));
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

    private static void Ground(SceneObject root, Rgba color)
    {
        var ground = Piece(root, Mesh.Plane, new Vector3(0f, GroundHeight, GroundSize.Z * 0.5f - 100f), GroundSize, new Material("Ground", color));
        ground.CastShadows = false;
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
        var part = root.CreateChild(material.Name);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        renderer.CastShadows = false;
        return renderer;
    }
}

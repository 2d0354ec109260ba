using System.Numerics;
using Kestor.Character;
using Kestor.Content.Levels;
using Kestor.Platform;

namespace Kestor.Content;

/// <summary>
/// A block that knocks out every character that touches it: a solid box on the obstacle layer, which the crowd's
/// probes see and knocked-out characters pile up against, filled by a trigger tagged "Deadly". Painted in warning
/// colours, a band of yellow round its middle. The object's position is the middle of its foot.
/// </summary>
public static class DeadlyBlockTemplate
{
    public const string Name = "Deadly Block";

    /// <summary>Height of the warning band, as a share of the block's height.</summary>
    private const float BandShare = 0.2f;

    /// <summary>How far the band stands out of the block's faces, so that it is drawn over them.</summary>
    private const float BandProud = 0.01f;

    public static readonly TemplateField<Vector3> Size = TemplateField.Vector3(
        "size", new Vector3(2f, 1f, 0.5f), 0.1f, 100f, "width, height and depth of the block, in world units");

    public static readonly TemplateField<Rgba> Color = TemplateField.Color(
        "color", Rgba.FromBytes(226, 54, 42), "colour of the block");

    /// <summary>Colour of the warning band.</summary>
    private static readonly Rgba BandColor = Rgba.FromBytes(255, 204, 0);

    public static LevelTemplate Template { get; } = new(Name, "a block that knocks out every character that touches it", [Size, Color], Build);

    private static void Build(SceneObject root, TemplateValues values)
    {
        var size = values.Get(Size);
        var centre = new Vector3(0f, size.Y * 0.5f, 0f);
        root.Layer = GameLayers.Obstacle;
        root.Tag = CharacterRigidbodyControl.DeadlyTag;
        var solid = root.AddComponent<BoxCollider>();
        solid.Center = centre;
        solid.Size = size;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.Center = centre;
        trigger.Size = size;
        trigger.IsTrigger = true;

        AddBox(root, "Body", centre, size, new Material(Name, values.Get(Color)));
        var band = new Vector3(size.X + 2f * BandProud, size.Y * BandShare, size.Z + 2f * BandProud);
        AddBox(root, "Band", centre, band, new Material(Name + " Band", BandColor));
    }

    private static void AddBox(SceneObject root, string name, Vector3 centre, Vector3 size, Material material)
    {
        var box = root.CreateChild(name);
        box.Transform.LocalPosition = centre;
        box.Transform.LocalScale = size;
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Box;
        renderer.SharedMaterial = material;
    }
}

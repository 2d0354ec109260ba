using System.Numerics;
using Kestor.Character;
using Kestor.Content.Levels;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Platform.Rendering;

namespace Kestor.Content;

/// <summary>
/// A block that knocks out every character that touches it: a solid box on the obstacle layer, which the crowd's
/// probes see and knocked-out characters pile up against, filled by a trigger tagged "Deadly". Painted in the theme's
/// danger colour, a band of its highlight colour round its middle. The object's position is the middle of its foot.
/// </summary>
public static class DeadlyBlockTemplate
{
    public const string Name = "Deadly Block";

    /// <summary>Height of the warning band, as a share of the block's height.</summary>
    private const float BandShare = 0.2f;

    /// <summary>How far the band stands out of the block's faces, so that it is drawn over them.</summary>
    private const float BandProud = 0.01f;

    /// <summary>Width, height and depth of the block, in world units.</summary>
    public static readonly TemplateField<Vector3> Size = TemplateField.Vector3("size", new Vector3(2f, 1f, 0.5f), 0.1f, 100f);

    /// <summary>The block's own colour; without one it takes the theme's danger colour.</summary>
    public static readonly TemplateField<Rgba> Color = TemplateField.Color("color", Rgba.FromBytes(226, 54, 42));

    public static LevelTemplate Template { get; } = new(Name, [Size, Color], Build);

    private static void Build(SceneObject root, TemplateValues values)
    {
        var size = values.Get(Size);
        var centre = new Vector3(0f, size.Y * 0.5f, 0f);
        SolidBox.Build(root, "Body", centre, size, RoleMaterials.Own(Name, values, Color, RoleMaterials.ObstacleDanger));
        root.Tag = CharacterRigidbodyControl.DeadlyTag;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.Center = centre;
        trigger.Size = size;
        trigger.IsTrigger = true;

        DrawnPart.Box(root, "Band", centre, new Vector3(size.X + 2f * BandProud, size.Y * BandShare, size.Z + 2f * BandProud), RoleMaterials.Highlight);
    }
}

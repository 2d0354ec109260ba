using System.Numerics;
using Kestor.Content.Levels;
using Kestor.Platform;
using Kestor.Platform.Physics;

namespace Kestor.Content;

/// <summary>
/// A solid box standing on the road, for the crowd to steer around or climb past: a wall, a block.
/// The object's position is the middle of its foot.
/// </summary>
public static class BlockTemplate
{
    public const string Name = "Block";

    /// <summary>Width, height and depth of the box, in world units.</summary>
    public static readonly TemplateField<Vector3> Size = TemplateField.Vector3("size", new Vector3(2f, 2f, 1f), 0.1f, 100f);

    /// <summary>The box's own colour; without one it takes the theme's colour of static obstacles.</summary>
    public static readonly TemplateField<Rgba> Color = TemplateField.Color("color", new Rgba(0.93f, 0.55f, 0.24f));

    public static LevelTemplate Template { get; } = new(Name, [Size, Color], Build);

    private static void Build(SceneObject root, TemplateValues values)
    {
        var size = values.Get(Size);
        SolidBox.Build(root, "Body", new Vector3(0f, size.Y * 0.5f, 0f), size, RoleMaterials.Own(Name, values, Color, RoleMaterials.ObstacleStatic));
        // Whoever runs into the block finds no road under it, so it looks from above for the top and climbs onto it.
        root.GetComponent<BoxCollider>()!.OpaqueFromInside = true;
    }
}

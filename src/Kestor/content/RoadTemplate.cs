using System.Numerics;
using Kestor.Content.Levels;
using Kestor.Course;
using Kestor.Platform;

namespace Kestor.Content;

/// <summary>
/// A straight piece of road: its top is the road surface at the object's height, it starts at the
/// object's z and runs forward <see cref="Length"/> units, centred on the object's x. Characters find
/// the floor by casting down on the obstacle layer, so the road is on it too.
/// </summary>
public static class RoadTemplate
{
    public const string Name = "Road";

    /// <summary>Depth of the slab under the surface, so that ragdolls landing on it do not fall through.</summary>
    private const float Thickness = 0.5f;

    /// <summary>Length of the piece along the road, in world units.</summary>
    public static readonly TemplateField<float> Length = TemplateField.Float("length", 50f, 1f, 5000f)
        .Sets<RoadPiece>((piece, value) => piece.length = value);

    /// <summary>Full width of the piece; the game's default road is 10 wide.</summary>
    public static readonly TemplateField<float> Width = TemplateField.Float("width", 10f, 1f, 100f);

    /// <summary>The surface's own colour; without one it takes the theme's road colour.</summary>
    public static readonly TemplateField<Rgba> Color = TemplateField.Color("color", new Rgba(0.36f, 0.38f, 0.43f));

    public static LevelTemplate Template { get; } = new(Name, [Length, Width, Color], Build);

    private static void Build(SceneObject root, TemplateValues values)
    {
        float length = values.Get(Length);
        var size = new Vector3(values.Get(Width), Thickness, length);
        var centre = new Vector3(0f, -Thickness * 0.5f, length * 0.5f);
        SolidBox.Build(root, "Surface", centre, size, RoleMaterials.Own(Name, values, Color, RoleMaterials.Road)).CastShadows = false;
        values.ApplyTo(root.AddComponent<RoadPiece>(), Template.Fields);
    }
}

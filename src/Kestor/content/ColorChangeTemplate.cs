using Kestor.Content.Levels;
using Kestor.Platform;
using Kestor.Presentation;
using Kestor.SetPieces;

namespace Kestor.Content;

/// <summary>A colour change of the scene: when the crowd reaches its z, the scene blends to the named colour profile.</summary>
public static class ColorChangeTemplate
{
    public const string Name = "Color Change";

    /// <summary>Crowd z position at which the colours change.</summary>
    public static readonly TemplateField<float> StartZ = TemplateField.Float("startZ", 0f, -LevelFileLoader.MaxDistance, LevelFileLoader.MaxDistance, required: true)
        .Sets<SetPieceColorChange>((change, value) => change.startZ = value);

    /// <summary>The colour profile to blend to, by name.</summary>
    public static readonly TemplateField<ColorProfile?> Profile = TemplateField.Profile("colorProfile", required: true)
        .Sets<SetPieceColorChange>((change, value) => change.colorProfile = value);

    public static LevelTemplate Template { get; } = new(Name, [StartZ, Profile], Build);

    private static void Build(SceneObject root, TemplateValues values)
    {
        values.ApplyTo(root.AddComponent<SetPieceColorChange>(), Template.Fields);
    }
}

using System.Numerics;
using Kestor.Character;
using Kestor.Platform;

namespace Kestor.Content;

/// <summary>
/// The crowd member's spawn template: a figure standing with its feet at its object's origin, one
/// kinematic body with a capsule collider that carries its contacts, and a capsule drawn for its body.
/// </summary>
public static class CharacterTemplate
{
    public const string TemplateName = "Character";

    /// <summary>Physics layer of crowd members; kept off the obstacle layers so the crowd's own casts pass through it.</summary>
    public const int CharacterLayer = 8;

    /// <summary>Height of the figure, a little under one rank so a character fits on another's shoulders.</summary>
    public const float FigureHeight = 1.7f;

    /// <summary>Width of the figure, a little under one slot so neighbours do not overlap.</summary>
    public const float FigureWidth = 0.5f;

    /// <summary>Colour of the body until the character's own look is authored.</summary>
    private static readonly Rgba BodyColor = new(0.2f, 0.55f, 0.95f, 1f);

    public static SpawnTemplate Create()
    {
        var bodyMaterial = new Material("Character Body", BodyColor);
        return new SpawnTemplate(TemplateName, root => Build(root, bodyMaterial));
    }

    private static void Build(SceneObject root, Material bodyMaterial)
    {
        root.Layer = CharacterLayer;
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var collider = root.AddComponent<CapsuleCollider>();
        collider.Center = new Vector3(0f, FigureHeight * 0.5f, 0f);
        collider.Height = FigureHeight;
        collider.Radius = FigureWidth * 0.5f;

        var character = root.AddComponent<RevisedCharacter>();
        character.animControl = root.AddComponent<CharacterAnimatorControl>();

        var figure = root.CreateChild("Body");
        figure.Transform.LocalPosition = new Vector3(0f, FigureHeight * 0.5f, 0f);
        // The unit capsule is 2 high and 1 across.
        figure.Transform.LocalScale = new Vector3(FigureWidth, FigureHeight * 0.5f, FigureWidth);
        var renderer = figure.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Capsule;
        renderer.SharedMaterial = bodyMaterial;
        character.mRend = renderer;
    }
}

using System.Numerics;
using Kestor.Character;
using Kestor.Content.Levels;
using Kestor.Course;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Platform.Rendering;

namespace Kestor.Content.Course;

/// <summary>
/// A bar spinning about a post in the road: it knocks out every character it sweeps, at any speed, while the rest of
/// the crowd runs on. The bar sweeps over its post at every half turn, so the post knocks out what touches it too. With the default axis the bar spins flat, like
/// a turnstile; an axis along z stands it up like a windmill. The object's position is the foot of the post.
/// </summary>
public static class SpinnerTemplate
{
    public const string Name = "Spinner";

    public const string BarName = "Bar";

    /// <summary>Width of the post, in world units.</summary>
    private const float PostWidth = 0.4f;

    /// <summary>Length of the bar from tip to tip.</summary>
    public static readonly TemplateField<float> Length = TemplateField.Float("length", 6f, 0.5f, 30f);

    /// <summary>Height of the bar's middle above the road.</summary>
    public static readonly TemplateField<float> Height = TemplateField.Float("height", 0.8f, 0f, 30f);

    /// <summary>Width and depth of the bar.</summary>
    public static readonly TemplateField<float> Thickness = TemplateField.Float("thickness", 0.35f, 0.05f, 5f);

    /// <summary>Degrees per second; a negative speed turns the other way.</summary>
    public static readonly TemplateField<float> SpinSpeed = TemplateField.Float("spinSpeed", 120f, -3600f, 3600f)
        .Sets<SpinningObstacle>((spinner, value) => spinner.spinSpeed = value);

    /// <summary>The axis the bar turns about, in the obstacle's axes, any length; the bar lies along x, so an axis across x sweeps it round.</summary>
    public static readonly TemplateField<Vector3> SpinVector = TemplateField.Direction("spinVector", Vector3.UnitY, 100f)
        .Sets<SpinningObstacle>((spinner, value) => spinner.spinVector = Vector3.Normalize(value));

    /// <summary>Where the bar starts, in degrees about its axis.</summary>
    public static readonly TemplateField<float> StartAngle = TemplateField.Float("startAngle", 0f, -360f, 360f);

    public static LevelTemplate Template { get; } = new(Name, [Length, Height, Thickness, SpinSpeed, SpinVector, StartAngle], Build);

    private static void Build(SceneObject root, TemplateValues values)
    {
        float length = values.Get(Length);
        float height = values.Get(Height);
        float thickness = values.Get(Thickness);
        var axis = Vector3.Normalize(values.Get(SpinVector));

        var bar = root.CreateChild(BarName);
        bar.Transform.LocalPosition = new Vector3(0f, height, 0f);
        bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(axis, values.Get(StartAngle) * GameMath.Deg2Rad);
        MovingParts.MakeDeadly(bar);
        var trigger = bar.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(length, thickness, thickness);
        trigger.IsTrigger = true;
        MovingParts.Draw(bar, "Bar Mesh", Mesh.Box, new Vector3(length, thickness, thickness), CourseMaterials.DangerObstacle);

        float postHeight = height + thickness;
        var post = root.CreateChild("Post");
        post.Tag = CharacterRigidbodyControl.DeadlyTag;
        var postTrigger = post.AddComponent<BoxCollider>();
        postTrigger.Center = new Vector3(0f, postHeight * 0.5f, 0f);
        postTrigger.Size = new Vector3(PostWidth, postHeight, PostWidth);
        postTrigger.IsTrigger = true;
        var postMesh = MovingParts.Draw(post, "Post Mesh", Mesh.Box, postTrigger.Size, CourseMaterials.Metal);
        postMesh.Transform.LocalPosition = postTrigger.Center;

        var spinner = root.AddComponent<SpinningObstacle>();
        spinner.spinGO = bar;
        values.ApplyTo(spinner, Template.Fields);
    }
}

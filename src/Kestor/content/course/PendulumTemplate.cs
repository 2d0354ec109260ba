using System.Numerics;
using Kestor.Content.Levels;
using Kestor.Course;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Platform.Rendering;

namespace Kestor.Content.Course;

/// <summary>
/// A wrecking ball on an arm, hung from a frame over the road and swung from side to side: the arm and the ball knock
/// out every character they sweep, at any speed, so the crowd times its run through the gap or steers clear. The
/// object's position is the middle of the frame's foot, under the pivot.
/// </summary>
public static class PendulumTemplate
{
    public const string Name = "Pendulum";

    public const string PivotName = "Pivot";

    public const string BallName = "Wrecking Ball";

    /// <summary>Width of the frame's posts and beam, and of the arm.</summary>
    private const float FrameThickness = 0.35f;

    private const float ArmThickness = 0.18f;

    /// <summary>Height of the pivot above the road.</summary>
    public static readonly TemplateField<float> PivotHeight = TemplateField.Float("pivotHeight", 7f, 0.5f, 50f);

    /// <summary>From the pivot to the middle of the ball.</summary>
    public static readonly TemplateField<float> ArmLength = TemplateField.Float("armLength", 5.6f, 0.2f, 50f);

    public static readonly TemplateField<float> BallRadius = TemplateField.Float("ballRadius", 0.8f, 0.05f, 10f)
        .Sets<SwingingObstacle>((swing, value) => swing.wreckingBallSizeFromOrigin = value);

    /// <summary>Distance between the frame's two posts; the default stands them just off a road 10 wide.</summary>
    public static readonly TemplateField<float> FrameWidth = TemplateField.Float("frameWidth", 11f, 0.5f, 100f);

    /// <summary>Euler angles in degrees of one end of the swing; the other is the negated angles.</summary>
    public static readonly TemplateField<Vector3> SwingMax = TemplateField.Vector3("swingMax", new Vector3(0f, 0f, 80f), -180f, 180f)
        .Sets<SwingingObstacle>((swing, value) => swing.swingMax = value);

    /// <summary>Seconds for one sweep from one end to the other.</summary>
    public static readonly TemplateField<float> FullSwingTime = TemplateField.Float("fullSwingTime", 2f, 0.05f, 600f)
        .Sets<SwingingObstacle>((swing, value) => swing.fullSwingTime = value);

    /// <summary>Phase at the start, in sweeps: 0 at the negated angles, 1 at <see cref="SwingMax"/>, 0.5 midway towards it.</summary>
    public static readonly TemplateField<float> StartValue = TemplateField.Float("startValue", 0f, -1000f, 1000f)
        .Sets<SwingingObstacle>((swing, value) => swing.startValue = value);

    /// <summary>Blend between the two ends over one sweep (time and value 0 to 1); the default eases in and out.</summary>
    public static readonly TemplateField<FloatCurve> RotationCurve = TemplateField.Curve("rotationCurve", FloatCurve.EaseInOut(0f, 0f, 1f, 1f))
        .Sets<SwingingObstacle>((swing, value) => swing.rotationCurve = value);

    public static LevelTemplate Template { get; } =
        new(Name, [PivotHeight, ArmLength, BallRadius, FrameWidth, SwingMax, FullSwingTime, StartValue, RotationCurve], Build);

    private static void Build(SceneObject root, TemplateValues values)
    {
        float pivotHeight = values.Get(PivotHeight);
        float armLength = values.Get(ArmLength);
        float ballRadius = values.Get(BallRadius);

        var pivot = root.CreateChild(PivotName);
        pivot.Transform.LocalPosition = new Vector3(0f, pivotHeight, 0f);
        MovingParts.MakeDeadly(pivot);
        var arm = pivot.AddComponent<BoxCollider>();
        arm.Center = new Vector3(0f, -armLength * 0.5f, 0f);
        arm.Size = new Vector3(ArmThickness, armLength, ArmThickness);
        arm.IsTrigger = true;
        MovingParts.Draw(pivot, "Arm", Mesh.Cylinder, new Vector3(ArmThickness, armLength * 0.5f, ArmThickness), CourseMaterials.Metal)
            .Transform.LocalPosition = arm.Center;

        // The ball's trigger rides on the pivot's body, so that a fast swing is followed along its arc.
        var sphere = pivot.AddComponent<SphereCollider>();
        sphere.Center = new Vector3(0f, -armLength, 0f);
        sphere.Radius = ballRadius;
        sphere.IsTrigger = true;
        var ball = MovingParts.Draw(pivot, BallName, Mesh.Sphere, new Vector3(2f * ballRadius), CourseMaterials.DangerObstacle).SceneObject;
        ball.Transform.LocalPosition = sphere.Center;

        BuildFrame(root, values.Get(FrameWidth), pivotHeight);

        var swing = root.AddComponent<SwingingObstacle>();
        values.ApplyTo(swing, Template.Fields);
        swing.swingGO = pivot;
        swing.wreckingBall = ball;
    }

    /// <summary>Two posts and a beam the arm hangs from: drawn only, standing clear of the swing.</summary>
    private static void BuildFrame(SceneObject root, float width, float pivotHeight)
    {
        float top = pivotHeight + FrameThickness * 0.5f;
        var frame = root.CreateChild("Frame");
        foreach (float side in new[] { -1f, 1f })
        {
            MovingParts.Draw(frame, "Post", Mesh.Box, new Vector3(FrameThickness, top, FrameThickness), CourseMaterials.StaticObstacle)
                .Transform.LocalPosition = new Vector3(side * width * 0.5f, top * 0.5f, 0f);
        }
        MovingParts.Draw(frame, "Beam", Mesh.Box, new Vector3(width + FrameThickness, FrameThickness, FrameThickness), CourseMaterials.StaticObstacle)
            .Transform.LocalPosition = new Vector3(0f, pivotHeight, 0f);
    }
}

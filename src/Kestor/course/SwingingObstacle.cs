using System.Numerics;
using Kestor.Flow;
using Kestor.Platform;
using Kestor.Platform.Rendering;

namespace Kestor.Course;

/// <summary>
/// Swings a part of an obstacle, usually a pendulum arm with a wrecking ball, back and forth between two opposite
/// angles along an authored curve. With the default angles it swings ±80° about the road's forward axis, from one side
/// of the road to the other.
/// </summary>
public sealed class SwingingObstacle : Component
{
    public const string NoPartError = "SwingingObstacle has no part to swing: it has no child and swingGO is not set";
    public const string SwingTimeError = "SwingingObstacle's fullSwingTime must be above zero; it does not swing";

    /// <summary>Euler angles in degrees of one end of the swing; the other end is the same angles negated.</summary>
    public Vector3 swingMax = new(0f, 0f, 80f);

    public Quaternion quatMax = Quaternion.Identity;
    public Quaternion quatMin = Quaternion.Identity;

    /// <summary>Seconds for one sweep from one end to the other; must be above zero.</summary>
    public float fullSwingTime = 2f;

    /// <summary>Maps the sweep's progress (0 to 1) to the blend between the two ends (0 to 1).</summary>
    public FloatCurve rotationCurve = FloatCurve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>Phase at the start, in sweeps: 0 at −<see cref="swingMax"/>, 1 at <see cref="swingMax"/>.</summary>
    public float startValue;

    /// <summary>The running phase, in sweeps.</summary>
    public float pingPongValue;

    /// <summary>The moving part (the pendulum's pivot); the obstacle's first child when not set.</summary>
    public SceneObject? swingGO;

    /// <summary>The ball at the end of the arm; only the debug drawing reads it.</summary>
    public SceneObject? wreckingBall;

    /// <summary>Radius of the ball, added to the arm's length in the debug drawing.</summary>
    public float wreckingBallSizeFromOrigin;

    private bool stopped;

    /// <summary>Poses the part at its start already, so that it comes into the physics there, not swept there from rest.</summary>
    protected internal override void Awake() => Begin();

    protected internal override void Start()
    {
        Begin();
        if (!SceneObject.Exists(swingGO))
            Stop(NoPartError);
        else if (!(fullSwingTime > 0f))
            Stop(SwingTimeError);
    }

    protected internal override void Update()
    {
        if (stopped)
            return;
        pingPongValue += Engine.Time.DeltaTime / fullSwingTime;
        Pose();
    }

    /// <summary>How far the pendulum reaches: a sphere round the pivot out to the far side of the ball, and the arm at both ends of its swing.</summary>
    protected internal override void OnDrawGizmos(DebugDraw draw)
    {
        if (!SceneObject.Exists(swingGO) || !SceneObject.Exists(wreckingBall))
            return;
        var pivot = swingGO!.Transform.Position;
        float radius = Vector3.Distance(pivot, wreckingBall!.Transform.Position) + wreckingBallSizeFromOrigin;
        draw.DrawWireSphere(pivot, radius, Rgba.Black);
        var down = new Vector3(0f, -radius, 0f);
        draw.DrawLine(pivot, pivot + Vector3.Transform(down, Transform.Rotation * GameMath.Euler(-swingMax)), Rgba.Black);
        draw.DrawLine(pivot, pivot + Vector3.Transform(down, Transform.Rotation * GameMath.Euler(swingMax)), Rgba.Black);
    }

    private void Begin()
    {
        if (swingGO is null && Transform.Children.Count > 0)
            swingGO = Transform.Children[0].SceneObject;
        quatMin = GameMath.Euler(-swingMax);
        quatMax = GameMath.Euler(swingMax);
        pingPongValue = startValue;
        Pose();
    }

    /// <summary>A fault of the authoring: reported, and the obstacle stands still.</summary>
    private void Stop(string message)
    {
        stopped = true;
        Engine.Services.Log.Error(message);
        RevisedGameControl.SubmitErrorToGA(ErrorSeverity.Error, message, Describe());
    }

    /// <summary>Turns the part to where the running phase has it.</summary>
    private void Pose()
    {
        if (!SceneObject.Exists(swingGO))
            return;
        float p = PingPong(pingPongValue);
        float b = rotationCurve.Evaluate(p);
        swingGO!.Transform.LocalRotation = GameMath.Slerp(quatMin, quatMax, b);
    }

    /// <summary>Rises from 0 to 1 while the value goes from 0 to 1, falls back to 0 by 2, and so on.</summary>
    private static float PingPong(float value)
    {
        float t = value - 2f * MathF.Floor(value * 0.5f);
        return t <= 1f ? t : 2f - t;
    }
}

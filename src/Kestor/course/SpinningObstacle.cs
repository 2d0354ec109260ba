using System.Numerics;
using Kestor.Flow;
using Kestor.Platform;

namespace Kestor.Course;

/// <summary>Turns a part of an obstacle at a constant rate about an axis of the part's own, so the crowd has to time its way past.</summary>
public sealed class SpinningObstacle : Component
{
    public const string NoPartError = "SpinningObstacle has no part to spin: it has no child and spinGO is not set";
    public const string NoAxisError = "SpinningObstacle's spinVector is zero: it has no axis to spin about";

    /// <summary>Axis of the turn, in the moving part's own axes; any length.</summary>
    public Vector3 spinVector = new(0f, 1f, 0f);

    /// <summary>Degrees per second.</summary>
    public float spinSpeed = 360f;

    /// <summary>The moving part; the obstacle's first child when not set.</summary>
    public SceneObject? spinGO;

    private bool stopped;

    protected internal override void Start()
    {
        if (spinGO is null && Transform.Children.Count > 0)
            spinGO = Transform.Children[0].SceneObject;
        float length = spinVector.Length();
        bool hasAxis = length > 0f && float.IsFinite(length);
        if (hasAxis)
            spinVector /= length;
        if (!SceneObject.Exists(spinGO))
            Stop(NoPartError);
        else if (!hasAxis)
            Stop(NoAxisError);
    }

    protected internal override void Update()
    {
        if (stopped || !SceneObject.Exists(spinGO))
            return;
        var part = spinGO!.Transform;
        var turn = Quaternion.CreateFromAxisAngle(spinVector, spinSpeed * Engine.Time.DeltaTime * GameMath.Deg2Rad);
        part.LocalRotation = Quaternion.Normalize(part.LocalRotation * turn);
    }

    /// <summary>A fault of the authoring: reported, and the obstacle stands still.</summary>
    private void Stop(string message)
    {
        stopped = true;
        Engine.Services.Log.Error(message);
        RevisedGameControl.SubmitErrorToGA(ErrorSeverity.Error, message, Describe());
    }
}

using System.Numerics;
using Kestor.Platform;

namespace Kestor.Course;

/// <summary>Turns a part of an obstacle at a constant rate about an axis of the part's own, so the crowd has to time its way past.</summary>
public sealed class SpinningObstacle : Component
{
    /// <summary>Axis of the turn, in the moving part's own axes; any length.</summary>
    public Vector3 spinVector = new(0f, 1f, 0f);

    /// <summary>Degrees per second.</summary>
    public float spinSpeed = 360f;

    /// <summary>The moving part; the obstacle's first child when not set.</summary>
    public SceneObject? spinGO;

    protected internal override void Start()
    {
        if (spinGO is null && Transform.Children.Count > 0)
            spinGO = Transform.Children[0].SceneObject;
        if (spinVector.LengthSquared() > 0f)
            spinVector = Vector3.Normalize(spinVector);
    }

    protected internal override void Update()
    {
        if (!SceneObject.Exists(spinGO) || spinVector.LengthSquared() == 0f)
            return;
        var part = spinGO!.Transform;
        var turn = Quaternion.CreateFromAxisAngle(spinVector, spinSpeed * Engine.Time.DeltaTime * GameMath.Deg2Rad);
        part.LocalRotation = Quaternion.Normalize(part.LocalRotation * turn);
    }
}

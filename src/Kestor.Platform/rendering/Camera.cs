using System.Numerics;

namespace Kestor.Platform.Rendering;

/// <summary>
/// A perspective camera at its object's transform, looking along its forward (+z) axis.
/// The main camera is the active one whose object is tagged "MainCamera".
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 400f;

    private float Aspect => Engine.Screen.Height == 0 ? 1f : (float)Engine.Screen.Width / Engine.Screen.Height;

    private float TanHalfFov => MathF.Tan(FieldOfView * 0.5f * GameMath.Deg2Rad);

    /// <summary>The ray from the camera through a screen point in pixels (y upwards).</summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        float ndcX = pixel.X / Engine.Screen.Width * 2f - 1f;
        float ndcY = pixel.Y / Engine.Screen.Height * 2f - 1f;
        var local = new Vector3(ndcX * TanHalfFov * Aspect, ndcY * TanHalfFov, 1f);
        var direction = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return new Ray(Transform.Position, direction);
    }

    /// <summary>A world point in viewport terms: x and y 0..1 across the screen (y upwards), z the depth in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        if (MathF.Abs(local.Z) < 1e-6f)
            return new Vector3(0.5f, 0.5f, 0f);
        float ndcX = local.X / (local.Z * TanHalfFov * Aspect);
        float ndcY = local.Y / (local.Z * TanHalfFov);
        return new Vector3((ndcX + 1f) * 0.5f, (ndcY + 1f) * 0.5f, local.Z);
    }

    /// <summary>A world point in screen pixels (y upwards), z the depth.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * Engine.Screen.Width, v.Y * Engine.Screen.Height, v.Z);
    }
}

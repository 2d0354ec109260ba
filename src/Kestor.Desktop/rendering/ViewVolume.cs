using System.Numerics;

namespace Kestor.Desktop.Rendering;

/// <summary>What the camera can see this frame: a sphere wholly outside it is not sent to the renderer.</summary>
internal readonly struct ViewVolume
{
    private readonly Vector3 position;
    private readonly Vector3 right;
    private readonly Vector3 up;
    private readonly Vector3 forward;
    private readonly float tanHalfWidth;
    private readonly float tanHalfHeight;
    private readonly float secantWidth;
    private readonly float secantHeight;
    private readonly float near;
    private readonly float far;

    public ViewVolume(Vector3 position, Vector3 right, Vector3 up, Vector3 forward, float verticalFovDegrees, float aspect,
        float near, float far)
    {
        this.position = position;
        this.right = right;
        this.up = up;
        this.forward = forward;
        tanHalfHeight = MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        tanHalfWidth = tanHalfHeight * aspect;
        secantHeight = MathF.Sqrt(1f + tanHalfHeight * tanHalfHeight);
        secantWidth = MathF.Sqrt(1f + tanHalfWidth * tanHalfWidth);
        this.near = near;
        this.far = far;
    }

    /// <summary>Screen pixels one world unit spans at <paramref name="point"/>, on a screen <paramref name="screenHeight"/> pixels tall.</summary>
    public float PixelsPerUnit(Vector3 point, int screenHeight)
    {
        float z = MathF.Max(Vector3.Dot(point - position, forward), near);
        return screenHeight * 0.5f / (z * tanHalfHeight);
    }

    /// <summary>How far <paramref name="point"/> lies in front of the camera, along its view.</summary>
    public float Depth(Vector3 point) => Vector3.Dot(point - position, forward);

    /// <summary>The screen row (pixels from the top) <paramref name="point"/> is drawn on; none behind the near plane.</summary>
    public float? Row(Vector3 point, int screenHeight)
    {
        var d = point - position;
        float z = Vector3.Dot(d, forward);
        if (z < near)
            return null;
        return screenHeight * 0.5f * (1f - Vector3.Dot(d, up) / (z * tanHalfHeight));
    }

    public bool Sees(Vector3 centre, float radius)
    {
        var d = centre - position;
        float z = Vector3.Dot(d, forward);
        if (z < near - radius || z > far + radius)
            return false;
        float x = MathF.Abs(Vector3.Dot(d, right));
        if (x - radius * secantWidth > z * tanHalfWidth)
            return false;
        float y = MathF.Abs(Vector3.Dot(d, up));
        return y - radius * secantHeight <= z * tanHalfHeight;
    }
}

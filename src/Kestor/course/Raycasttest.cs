using System.Numerics;
using Kestor.Platform;

namespace Kestor.Course;

/// <summary>A designer's probe: on its first frame it casts one ray straight up, logs whether it hit and shows the ray for a while.</summary>
public sealed class Raycasttest : Component
{
    /// <summary>Length of the ray.</summary>
    private const float Length = 10f;

    /// <summary>Seconds the ray stays drawn.</summary>
    private const float ShownFor = 10f;

    private static readonly Rgba RayColor = new(1f, 0f, 0f);

    /// <summary>The layers the ray meets.</summary>
    public LayerBits layerMask;

    protected internal override void Start()
    {
        var origin = Transform.Position;
        bool hit = Engine.Physics.Raycast(origin, Vector3.UnitY, Length, layerMask, out _);
        Engine.Services.Log.Info(hit ? "True" : "False");
        Engine.Debug.DrawRay(origin, Vector3.UnitY * Length, RayColor, ShownFor);
    }
}

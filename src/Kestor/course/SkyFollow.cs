using System.Numerics;
using Kestor.Platform;

namespace Kestor.Course;

/// <summary>
/// Keeps the sky level with the main camera along the road, so that its clouds stay the same way ahead over the
/// horizon however far a level runs, the way far-off clouds seem to stand still above a runner.
/// </summary>
public sealed class SkyFollow : Component
{
    protected internal override void LateUpdate()
    {
        if (Engine.MainCamera is not { } camera)
            return;
        var at = Transform.Position;
        float z = camera.Transform.Position.Z;
        if (at.Z != z)
            Transform.Position = new Vector3(at.X, at.Y, z);
    }
}

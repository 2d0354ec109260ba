using Kestor.Platform;

namespace Kestor.Course;

/// <summary>A piece of road: it starts at its object's z and runs forward <see cref="length"/> units.</summary>
public sealed class RoadPiece : Component
{
    public float length;

    /// <summary>Where the piece ends along the road.</summary>
    public float EndZ => Transform.Position.Z + length;
}

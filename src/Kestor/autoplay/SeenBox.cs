using System.Numerics;

namespace Kestor.Autoplay;

/// <summary>A box lined up with the world's axes round something the bot sees.</summary>
public readonly record struct SeenBox(Vector3 Min, Vector3 Max)
{
    public static SeenBox Empty => new(new Vector3(float.MaxValue), new Vector3(float.MinValue));

    public bool IsEmpty => Min.X > Max.X;

    public SeenBox Union(SeenBox other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    public bool OverlapsZ(float from, float to) => Max.Z >= from && Min.Z <= to;

    public bool OverlapsY(float from, float to) => Max.Y >= from && Min.Y <= to;

    /// <summary>How far the box's corners lie from another's, summed: 0 for the same box.</summary>
    public float Distance(SeenBox other)
    {
        var low = Vector3.Abs(Min - other.Min);
        var high = Vector3.Abs(Max - other.Max);
        return low.X + low.Y + low.Z + high.X + high.Y + high.Z;
    }
}

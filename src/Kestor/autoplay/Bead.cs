using System.Numerics;

namespace Kestor.Autoplay;

/// <summary>A ball round part of a moving shape: a moving part is seen as a string of these.</summary>
public readonly record struct Bead(Vector3 Centre, float Radius);

namespace Kestor.Course;

/// <summary>Where a hitting position lies as seen from an obstacle: <c>Right</c> on its +x side, <c>Up</c> above it, <c>Forward</c> ahead of it (+z).</summary>
public enum ObstacleDir
{
    Left = 0,
    Right = 1,
    Up = 2,
    Down = 3,
    Forward = 4,
    Backward = 5,
}

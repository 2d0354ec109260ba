using Kestor.Platform;

namespace Kestor.Content;

/// <summary>
/// The materials of the course, one per role, shared by every piece that plays it: a course of fifty obstacles then
/// draws in a handful of batches, and a colour theme has one material per role to recolour.
/// </summary>
public static class CourseMaterials
{
    /// <summary>Obstacles that only stand in the way: walls to climb, platforms, posts and frames.</summary>
    public static readonly Material StaticObstacle = new("Static Obstacle", Rgba.FromBytes(196, 202, 222));

    /// <summary>What knocks a character out: kill faces, spinning bars, wrecking balls.</summary>
    public static readonly Material DangerObstacle = new("Danger Obstacle", Rgba.FromBytes(230, 62, 50));

    /// <summary>Metal that holds the moving parts: pendulum arms, hubs.</summary>
    public static readonly Material Metal = new("Obstacle Metal", Rgba.FromBytes(92, 98, 116));

    /// <summary>Clouds: unlit, so the distance haze does not wash them out of the sky they float in.</summary>
    public static readonly Material Cloud = new("Cloud", Rgba.FromBytes(250, 251, 255)) { Unlit = true };
}

using Kestor.Platform;
using Kestor.Platform.Rendering;

namespace Kestor.Content.Course;

/// <summary>
/// The materials of the course, one per role, shared by every piece that plays it: a course of fifty obstacles then
/// draws in a handful of batches. Static and danger pieces take the theme's role materials; metal keeps its own
/// colour in every theme, and the clouds take theirs from the sky.
/// </summary>
public static class CourseMaterials
{
    /// <summary>Obstacles that only stand in the way: walls to climb, platforms, posts and frames.</summary>
    public static readonly Material StaticObstacle = RoleMaterials.ObstacleStatic;

    /// <summary>What knocks a character out: kill faces, spinning bars, wrecking balls.</summary>
    public static readonly Material DangerObstacle = RoleMaterials.ObstacleDanger;

    /// <summary>Metal that holds the moving parts: pendulum arms, hubs.</summary>
    public static readonly Material Metal = new("Obstacle Metal", Rgba.FromBytes(92, 98, 116));

    /// <summary>
    /// Clouds: unlit, so the distance haze does not wash them out of the sky they float in; the sky's
    /// <see cref="Course.CloudTint"/> colours them.
    /// </summary>
    public static readonly Material Cloud = new("Cloud", Rgba.FromBytes(250, 251, 255)) { Unlit = true };
}

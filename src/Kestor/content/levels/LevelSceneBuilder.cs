using Kestor.Course;
using Kestor.Flow;
using Kestor.Level;
using Kestor.Platform;
using Kestor.Presentation;

namespace Kestor.Content.Levels;

/// <summary>
/// Fills a level scene from a checked level file: the level controller, handed the main scene's colour
/// switcher and carrying the level's time markers, then the placed objects in file order.
/// </summary>
public static class LevelSceneBuilder
{
    /// <summary>Name of the level controller's object, as error reports describe it.</summary>
    public const string LevelObjectName = "Level";

    public static LevelControl Build(Scene scene, LevelFile file)
    {
        var level = scene.CreateObject(LevelObjectName).AddComponent<LevelControl>();
        LevelSettings.Apply(level, file.Settings);
        LevelSettings.BuildCustomObjects(scene, level, file);
        level.colorSwitcher = level.Engine.FindObjectOfType<ColorSwitcher>();
        AddTimeMarkers(level);
        foreach (var placed in file.Objects)
            scene.Instantiate(placed.Template.Spawn(placed.Values), placed.Position, GameMath.Euler(placed.Rotation));
        return level;
    }

    /// <summary>Marks, for the designer's drawings, where the crowd is after each second at the level's running speed.</summary>
    private static void AddTimeMarkers(LevelControl level)
    {
        var markers = level.SceneObject.AddComponent<TimeMarkers>();
        float standard = level.Engine.FindObjectOfType<RevisedGameControl>()?.defaultForwardSpeed ?? 0f;
        markers.speed = level.levelForwardSpeed > 0f ? level.levelForwardSpeed : standard;
        markers.startZ = level.startZPosition;
    }
}

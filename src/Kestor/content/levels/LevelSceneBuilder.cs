using Kestor.Level;
using Kestor.Platform;
using Kestor.Presentation;

namespace Kestor.Content.Levels;

/// <summary>
/// Fills a level scene from a checked level file: the level controller, handed the main scene's colour
/// switcher, then the placed objects in file order.
/// </summary>
public static class LevelSceneBuilder
{
    /// <summary>Name of the level controller's object, as error reports describe it.</summary>
    public const string LevelObjectName = "Level";

    public static LevelControl Build(Scene scene, LevelFile file)
    {
        var level = scene.CreateObject(LevelObjectName).AddComponent<LevelControl>();
        LevelSettings.Apply(level, file.Settings);
        LevelSettings.BuildCustomObjects(scene, level, file.Settings);
        level.colorSwitcher = level.Engine.FindObjectOfType<ColorSwitcher>();
        foreach (var placed in file.Objects)
            scene.Instantiate(placed.Template.Spawn(placed.Values), placed.Position, GameMath.Euler(placed.Rotation));
        return level;
    }
}

using Kestor.Platform;

namespace Kestor.Content;

// Outline: the public surface others build on. The flow work fills in the behaviour.
/// <summary>The scenes of the game: 0 splash, 1 main, then one level per file of the levels folder.</summary>
public static class GameBuild
{
    /// <summary>The whole build; <paramref name="startLevel"/> starts at that level scene (for testing) instead of the saved one.</summary>
    public static IReadOnlyList<SceneDefinition> Create(string levelsFolder, ILog log, int? startLevel = null) =>
        [new SceneDefinition("Splash", _ => { })];
}

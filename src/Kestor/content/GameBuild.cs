using Kestor.Content.Levels;
using Kestor.Content.Overlay;
using Kestor.Content.Themes;
using Kestor.Platform.Services;
using Kestor.Platform;
using Kestor.Presentation;

namespace Kestor.Content;

/// <summary>
/// The scenes of the game: 0 splash, 1 main, then one level per file of the levels folder; the colour
/// profiles come from the themes folder beside it.
/// </summary>
public static class GameBuild
{
    public const int SplashScene = 0;
    public const int MainScene = 1;
    public const int FirstLevelScene = 2;

    /// <summary>
    /// The whole build: the sound level files of <paramref name="levelsFolder"/> in file-name order; each
    /// bad one is logged with all its problems and left out. <paramref name="startLevel"/> starts at that
    /// level scene (for testing) instead of the saved one, and leaves the save file alone; one outside the
    /// build is not used.
    /// </summary>
    public static IReadOnlyList<SceneDefinition> Create(string levelsFolder, ILog log, int? startLevel = null)
    {
        var character = CharacterTemplate.Create();
        var themes = LoadThemes(ThemeLibrary.FolderBeside(levelsFolder), log);
        var lint = LevelLint.Check(levelsFolder, Registry(character, themes));
        foreach (string error in lint.Errors)
            log.Error(error);
        if (lint.Valid.Count == 0)
            log.Error($"{levelsFolder}: no playable level file");
        int sceneCount = FirstLevelScene + lint.Valid.Count;
        // A start outside the build is not used; refusing it is the caller's, which knows where it came from.
        if (startLevel is { } start && (start < FirstLevelScene || start >= sceneCount))
            startLevel = null;
        return Assemble(character, themes.Default, lint.Valid, startLevel);
    }

    /// <summary>A build that plays one level file, as level scene 2, without touching the save file.</summary>
    public static IReadOnlyList<SceneDefinition> CreateForLevelFile(string path, ILog log)
    {
        var character = CharacterTemplate.Create();
        var themes = LoadThemes(ThemeLibrary.FolderBeside(Path.GetDirectoryName(Path.GetFullPath(path)) ?? "."), log);
        var result = LevelLint.CheckFile(path, Registry(character, themes));
        foreach (string error in result.Errors)
            log.Error(error);
        return Assemble(character, themes.Default, result.Level is { } level ? [level] : [], FirstLevelScene);
    }

    /// <summary>What level files may name: the templates and every sound colour profile.</summary>
    public static TemplateRegistry Registry(SpawnTemplate character, ThemeLibrary themes)
    {
        var registry = LevelTemplates.Create(character);
        foreach (var profile in themes.Profiles)
            registry.RegisterProfile(profile);
        return registry;
    }

    /// <summary>The colour profiles of <paramref name="folder"/>; each bad file is logged with all its problems and left out.</summary>
    public static ThemeLibrary LoadThemes(string folder, ILog log)
    {
        var themes = ThemeLibrary.Load(folder, log);
        foreach (string error in themes.Errors)
            log.Error(error);
        return themes;
    }

    private static List<SceneDefinition> Assemble(SpawnTemplate character, ColorProfile? defaultProfile, IReadOnlyList<LevelFile> levels, int? startLevel)
    {
        var build = new List<SceneDefinition>
        {
            new("Splash", SplashSceneBuilder.Build),
            new("Main", scene => MainSceneBuilder.Build(scene, character, startLevel, defaultProfile)),
        };
        foreach (var level in levels)
            build.Add(new SceneDefinition(Path.GetFileNameWithoutExtension(level.FileName), scene => LevelSceneBuilder.Build(scene, level)));
        return build;
    }
}

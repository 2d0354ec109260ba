using Kestor.Content.Levels;
using Kestor.Content.Overlay;
using Kestor.Content.Themes;
using Kestor.Platform;
using Kestor.Platform.Services;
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
    /// The whole build: one level scene per level file of <paramref name="levelsFolder"/>, in file-name order.
    /// Each bad file is logged with all its problems and keeps its place as a refused scene, so no other level's
    /// build index (which the save names) moves. <paramref name="startLevel"/> starts at that level scene (for
    /// testing) instead of the saved one, and leaves the save file alone; one that is not a playable level
    /// scene of the build is not used.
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
        var slots = LevelSlots(levelsFolder, lint.Valid);
        // A start outside the build is not used; refusing it is the caller's, which knows where it came from.
        if (startLevel is { } start && (start < FirstLevelScene || start >= FirstLevelScene + slots.Count || slots[start - FirstLevelScene].level is null))
            startLevel = null;
        return Assemble(character, themes.Default, slots, startLevel);
    }

    /// <summary>Whether <paramref name="index"/> names a level scene of <paramref name="build"/> that can be played.</summary>
    public static bool IsPlayableLevel(IReadOnlyList<SceneDefinition> build, int index) =>
        index >= FirstLevelScene && index < build.Count && !build[index].Refused;

    /// <summary>Whether <paramref name="build"/> holds a level scene that can be played.</summary>
    public static bool HasPlayableLevel(IReadOnlyList<SceneDefinition> build) =>
        build.Skip(FirstLevelScene).Any(scene => !scene.Refused);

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

    /// <summary>
    /// A build that plays a level file while a designer edits it, as level scene 2: each build of the level scene takes
    /// the last sound version of the file, so reloading the scene plays the latest save.
    /// </summary>
    public static IReadOnlyList<SceneDefinition> CreateForLiveLevel(LiveLevel live)
    {
        var build = new List<SceneDefinition>
        {
            new("Splash", SplashSceneBuilder.Build),
            new("Main", scene => MainSceneBuilder.Build(scene, live.Character, FirstLevelScene, live.Themes.Default)),
        };
        if (live.Current is not null)
            build.Add(new SceneDefinition(Path.GetFileNameWithoutExtension(live.Path), live.Build));
        return build;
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

    /// <summary>
    /// One slot per level file of the folder in file-name order: the sound file's level, or none for a refused one.
    /// </summary>
    private static List<(string name, LevelFile? level)> LevelSlots(string folder, IReadOnlyList<LevelFile> valid)
    {
        var sound = valid.ToDictionary(level => level.FileName, StringComparer.Ordinal);
        string[] paths;
        try
        {
            paths = Directory.GetFiles(folder, LevelLint.FilePattern);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // The lint has said why the folder cannot be read.
            return [.. valid.Select(level => (level.FileName, (LevelFile?)level))];
        }
        var names = paths.Select(Path.GetFileName).OfType<string>().ToList();
        names.Sort(string.CompareOrdinal);
        return [.. names.Select(name => (name, sound.GetValueOrDefault(name)))];
    }

    private static List<SceneDefinition> Assemble(SpawnTemplate character, ColorProfile? defaultProfile, IReadOnlyList<LevelFile> levels, int? startLevel) =>
        Assemble(character, defaultProfile, [.. levels.Select(level => (level.FileName, (LevelFile?)level))], startLevel);

    private static List<SceneDefinition> Assemble(SpawnTemplate character, ColorProfile? defaultProfile,
        List<(string name, LevelFile? level)> slots, int? startLevel)
    {
        var build = new List<SceneDefinition>
        {
            new("Splash", SplashSceneBuilder.Build),
            new("Main", scene => MainSceneBuilder.Build(scene, character, startLevel, defaultProfile)),
        };
        foreach (var (name, level) in slots)
        {
            string sceneName = Path.GetFileNameWithoutExtension(name);
            build.Add(level is null
                ? new SceneDefinition(sceneName, _ => { }, Refused: true)
                : new SceneDefinition(sceneName, scene => LevelSceneBuilder.Build(scene, level)));
        }
        return build;
    }
}

using Kestor.Platform.Services;
using Kestor.Presentation;

namespace Kestor.Content.Themes;

/// <summary>
/// The colour profiles of a folder, one file each, named by their file names, with the shared role materials
/// as their materials. A file with problems is left out and named with all of them; the others still load.
/// The profile "default" gives today's colours and is the default of every profile that names none.
/// </summary>
public sealed class ThemeLibrary
{
    public const string FilePattern = "*.json";

    /// <summary>Name of the profile the scene starts in.</summary>
    public const string DefaultName = "default";

    /// <summary>The folder of profile files the game ships with, beside the levels folder.</summary>
    public const string FolderName = "themes";

    private readonly Dictionary<string, ColorProfile> profiles = new(StringComparer.Ordinal);

    private ThemeLibrary(List<string> errors)
    {
        Errors = errors;
    }

    public IReadOnlyList<string> Errors { get; }

    /// <summary>The profile "default", or none when the folder has no sound one.</summary>
    public ColorProfile? Default => Find(DefaultName);

    public IEnumerable<ColorProfile> Profiles => profiles.Values.OrderBy(p => p.name, StringComparer.Ordinal);

    public ColorProfile? Find(string name) => profiles.GetValueOrDefault(name);

    /// <summary>The profile folder that goes with a levels folder: beside it, else beside the program.</summary>
    public static string FolderBeside(string levelsFolder)
    {
        string? parent = Path.GetDirectoryName(Path.GetFullPath(levelsFolder));
        string beside = Path.Combine(parent ?? ".", FolderName);
        return Directory.Exists(beside) ? beside : Path.Combine(AppContext.BaseDirectory, FolderName);
    }

    /// <summary>Reads and checks every profile file of <paramref name="folder"/>; <paramref name="log"/> hears each profile's set-up.</summary>
    public static ThemeLibrary Load(string folder, ILog log)
    {
        var errors = new List<string>();
        var library = new ThemeLibrary(errors);
        string[] paths;
        try
        {
            paths = Directory.GetFiles(folder, FilePattern);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            errors.Add($"{folder}: cannot list the colour profile files: {e.Message}");
            return library;
        }
        Array.Sort(paths, StringComparer.Ordinal);
        var files = new Dictionary<string, ThemeFile>(StringComparer.Ordinal);
        foreach (string path in paths)
        {
            if (ThemeFileLoader.Load(path, errors) is { } file)
                files[file.Name] = file;
        }
        if (!files.ContainsKey(DefaultName))
            errors.Add($"{folder}: no sound {DefaultName}{Path.GetExtension(FilePattern)}: the scene has no colours to start from");
        var sound = new Dictionary<string, ThemeFile>(StringComparer.Ordinal);
        foreach (var file in files.Values)
        {
            if (library.Linked(file, files, errors))
                sound[file.Name] = file;
        }
        foreach (var file in sound.Values)
            library.profiles[file.Name] = Profile(file);
        foreach (var file in sound.Values)
            library.profiles[file.Name].defaultProfile = library.profiles[DefaultOf(file)];
        var setUp = new HashSet<ColorProfile>();
        foreach (var profile in library.profiles.Values)
            SetUp(profile, setUp, log);
        return library;
    }

    /// <summary>Checks what a file says of other files: its default profile exists, leads to "default" and matches it.</summary>
    private bool Linked(ThemeFile file, Dictionary<string, ThemeFile> files, List<string> errors)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal) { file.Name };
        var current = file;
        while (current.Name != DefaultName)
        {
            string next = DefaultOf(current);
            if (!files.TryGetValue(next, out var found))
            {
                // A profile that names no default builds on "default": when that file is refused, say so, not that a field is wrong.
                errors.Add(current.DefaultProfile is null
                    ? $"{file.FileName}: left out: it builds on the profile \"{DefaultName}\", which is not loaded"
                    : $"{file.FileName}: defaultProfile: unknown colour profile \"{next}\" (known: {string.Join(", ", files.Keys.Order(StringComparer.Ordinal))})");
                return false;
            }
            if (!seen.Add(next))
            {
                errors.Add($"{file.FileName}: defaultProfile: \"{DefaultOf(file)}\" leads back to this profile");
                return false;
            }
            current = found;
        }
        if (file.Name == DefaultName && file.Records is null)
        {
            errors.Add($"{file.FileName}: {ThemeFileLoader.ThemedMaterialsKey}: missing required field (the default profile gives every role's colours)");
            return false;
        }
        if (file.Records is null || file.Name == DefaultName || files[DefaultOf(file)].Records is not { } model)
            return true;
        bool ok = true;
        for (int i = 0; i < file.Records.Count && i < model.Count; i++)
        {
            if (file.Records[i].ColorNames.Length != model[i].ColorNames.Length)
            {
                errors.Add($"{file.FileName}: {ThemeFileLoader.ThemedMaterialsKey}[{i}].colorNames: expected {model[i].ColorNames.Length} like its default profile \"{DefaultOf(file)}\", got {file.Records[i].ColorNames.Length}");
                ok = false;
            }
        }
        return ok;
    }

    private static string DefaultOf(ThemeFile file) => file.Name == DefaultName ? DefaultName : file.DefaultProfile ?? DefaultName;

    private static ColorProfile Profile(ThemeFile file)
    {
        var profile = new ColorProfile(file.Name) { fogColor = file.FogColor };
        if (file.Records is { } records)
        {
            profile.themedMaterials = new ThemedMaterial[records.Count];
            for (int i = 0; i < records.Count; i++)
            {
                var role = (ColorProfile.MaterialName)i;
                profile.themedMaterials[i] = new ThemedMaterial(role, [RoleMaterials.Of(role)], records[i].ColorNames, records[i].Colors);
            }
        }
        return profile;
    }

    /// <summary>Sets a profile up after its default, so that it copies records the default already has.</summary>
    private static void SetUp(ColorProfile profile, HashSet<ColorProfile> done, ILog log)
    {
        if (!done.Add(profile))
            return;
        if (profile.defaultProfile is { } model && model != profile)
            SetUp(model, done, log);
        profile.SetUp(log);
    }
}

using System.Globalization;
using System.Text;
using Kestor.Content.Themes;
using Kestor.Platform;
using Kestor.Platform.Services;

namespace Kestor.Content.Levels;

/// <summary>
/// A level file played while a designer edits it. The level scene is built from the last sound version of the file;
/// <see cref="Poll"/> looks at the file and the colour profiles it uses a few times a second and, when one was saved,
/// lints it again: a sound save becomes the level the next build of the scene uses, a refused one leaves the last
/// good level playing and keeps its errors in <see cref="Errors"/> until the file is mended. A save by writing
/// a new file and renaming it over the old one is seen like any other, since the file is looked at by its path.
/// </summary>
public sealed class LiveLevel
{
    /// <summary>Seconds between two looks at the files: a save is played well within half a second.</summary>
    public const double PollSeconds = 0.1;

    private readonly ILog log;
    private string stamp;
    private double nextPoll;

    public LiveLevel(string path, ILog log)
    {
        Path = System.IO.Path.GetFullPath(path);
        ThemesFolder = ThemeLibrary.FolderBeside(System.IO.Path.GetDirectoryName(Path) ?? ".");
        this.log = log;
        stamp = Stamp();
        Themes = GameBuild.LoadThemes(ThemesFolder, log);
        var result = LevelLint.CheckFile(Path, GameBuild.Registry(Character, Themes));
        foreach (string error in result.Errors)
            log.Error(error);
        Current = result.Level;
        Errors = [];
    }

    /// <summary>The crowd's character template, one for the main scene and every version of the level.</summary>
    public SpawnTemplate Character { get; } = CharacterTemplate.Create();

    /// <summary>The watched level file.</summary>
    public string Path { get; }

    /// <summary>The colour profiles' folder the level uses, watched too.</summary>
    public string ThemesFolder { get; }

    /// <summary>The colour profiles as first read; the main scene starts in their default.</summary>
    public ThemeLibrary Themes { get; }

    /// <summary>The last sound version of the file, which the level scene is built from; none when it never was sound.</summary>
    public LevelFile? Current { get; private set; }

    /// <summary>Every problem of the last save, as the lint prints them; empty while the files are sound.</summary>
    public IReadOnlyList<string> Errors { get; private set; }

    /// <summary>How many sound saves have replaced the level.</summary>
    public int Reloads { get; private set; }

    /// <summary>Fills a level scene from the current level (nothing while there is none).</summary>
    public void Build(Scene scene)
    {
        if (Current is { } level)
            LevelSceneBuilder.Build(scene, level);
    }

    /// <summary>
    /// Looks at the files when <see cref="PollSeconds"/> have passed since the last look (<paramref name="now"/> in
    /// seconds of any clock that runs on); true when a save was sound and replaced the level, so the scene is to be built again.
    /// </summary>
    public bool Poll(double now)
    {
        if (now < nextPoll)
            return false;
        nextPoll = now + PollSeconds;
        string seen = Stamp();
        if (seen == stamp)
            return false;
        stamp = seen;
        return Check();
    }

    /// <summary>Lints the files as they are now: the level's and its colour profiles' problems together.</summary>
    private bool Check()
    {
        var quiet = new RecordingLog();
        var themes = ThemeLibrary.Load(ThemesFolder, quiet);
        var result = LevelLint.CheckFile(Path, GameBuild.Registry(Character, themes));
        var errors = new List<string>(themes.Errors);
        errors.AddRange(result.Errors);
        if (errors.Count > 0 || result.Level is not { } level)
        {
            Errors = errors;
            foreach (string error in errors)
                log.Error(error);
            log.Warning($"{System.IO.Path.GetFileName(Path)}: saved with {errors.Count} problem{(errors.Count == 1 ? "" : "s")}; the last sound version keeps playing");
            return false;
        }
        Errors = [];
        Current = level;
        Reloads++;
        log.Info($"{System.IO.Path.GetFileName(Path)}: saved sound, reloading the level");
        return true;
    }

    /// <summary>What the files look like from outside: each one's length and time of writing, or that it is missing.</summary>
    private string Stamp()
    {
        var text = new StringBuilder();
        Describe(text, Path);
        try
        {
            var themes = Directory.GetFiles(ThemesFolder, ThemeLibrary.FilePattern);
            Array.Sort(themes, StringComparer.Ordinal);
            foreach (string theme in themes)
                Describe(text, theme);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            text.Append("no themes;");
        }
        return text.ToString();
    }

    private static void Describe(StringBuilder text, string file)
    {
        var info = new FileInfo(file);
        text.Append(file).Append(':');
        text.Append(info.Exists ? string.Create(CultureInfo.InvariantCulture, $"{info.Length},{info.LastWriteTimeUtc.Ticks};") : "missing;");
    }
}

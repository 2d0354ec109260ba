using System.Globalization;
using Kestor.Content;
using Kestor.Content.Levels;
using Kestor.Content.Themes;
using Kestor.Platform.Services;

namespace Kestor.Autoplay;

/// <summary>
/// A designer's check of a folder of levels: first which colour profiles it uses, then every level file is linted,
/// and each sound one is played headless by the bot, and once more by a player who only holds and never steers.
/// One row per file, in build order, then a summary.
/// </summary>
public static class LevelCheck
{
    /// <summary>What a row says of a level the bot won though holding alone wins too: a warning, not a refusal.</summary>
    public const string NoInputNeeded = "no input needed";

    /// <summary>
    /// One file's row: its problems when it was refused, else how the bot's play ended with the report beside it,
    /// and whether holding alone also won (<paramref name="HoldWins"/>; none when the bot lost and it was not tried).
    /// </summary>
    public sealed record Row(string File, IReadOnlyList<string> Problems, PlayResult? Result, bool? HoldWins = null)
    {
        /// <summary>The row's lines: one for a played level; a refused file's first problem, then every one of them under it.</summary>
        public IReadOnlyList<string> Lines => Result is { } result
            ? [$"{File}: lint ok, {result.Outcome}; {result.Report}{Steering}"]
            : Problems.Count > 1
                ? [string.Create(CultureInfo.InvariantCulture, $"{File}: refused, {Problems.Count} problems, the first: {Problems[0]}"),
                    .. Problems.Select(p => $"  {p}")]
                : [$"{File}: refused, {Problems[0]}"];

        private string Steering => HoldWins switch
        {
            true => $"; {NoInputNeeded} (warning: a player who only holds wins it too)",
            false => "; steering needed",
            null => "",
        };
    }

    /// <summary>
    /// Checks every level file of <paramref name="folder"/>, writing each row as soon as it is known.
    /// <paramref name="watch"/>, given a level's play and its file before the bot plays it, returns what to do with its result (keep a replay).
    /// </summary>
    public static IReadOnlyList<Row> Run(string folder, EngineServices services, int seed, Action<string> write,
        Func<LevelPlaythrough, string, Action<PlayResult>>? watch = null)
    {
        var rows = new List<Row>();
        string[] paths;
        try
        {
            paths = Directory.GetFiles(folder, LevelLint.FilePattern);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            var row = new Row(folder, [$"{folder}: cannot list the level files: {e.Message}"], null);
            foreach (string line in row.Lines)
                write(line);
            return [row];
        }
        Array.Sort(paths, (a, b) => string.CompareOrdinal(Path.GetFileName(a), Path.GetFileName(b)));
        write(ThemesLine(folder));
        var registry = Registry(folder, services.Log);
        foreach (string path in paths)
        {
            var lint = LevelLint.CheckFile(path, registry);
            var row = lint.Level is null ? new Row(Path.GetFileName(path), lint.Errors, null) : Play(path, services, seed, watch);
            rows.Add(row);
            foreach (string line in row.Lines)
                write(line);
        }
        return rows;
    }

    /// <summary>What the level files of a folder may name: the game's templates and the colour profiles beside the folder.</summary>
    public static TemplateRegistry Registry(string folder, ILog log) =>
        GameBuild.Registry(CharacterTemplate.Create(), GameBuild.LoadThemes(ThemeLibrary.FolderBeside(folder), log));

    /// <summary>Which folder the colour profiles come from, and why: the one beside the levels, or the game's own.</summary>
    public static string ThemesLine(string folder)
    {
        string themes = ThemeLibrary.FolderBeside(folder);
        string beside = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(folder)) ?? ".", ThemeLibrary.FolderName);
        return string.Equals(Path.GetFullPath(themes), Path.GetFullPath(beside), StringComparison.Ordinal)
            ? $"themes: {themes} (beside the levels)"
            : $"themes: {themes} (the game's own: there is no {ThemeLibrary.FolderName} folder beside the levels, at {beside})";
    }

    /// <summary>The closing line: how many levels the bot won, lost, how many files were refused and how many need no input.</summary>
    public static string Summary(IReadOnlyList<Row> rows) =>
        string.Create(CultureInfo.InvariantCulture,
            $"levels: {rows.Count(r => r.Result is { Won: true })} won, {rows.Count(r => r.Result is { Won: false })} lost, {rows.Count(r => r.Result is null)} refused, {rows.Count(r => r.HoldWins == true)} {NoInputNeeded}");

    /// <summary>The bot plays the level; when it wins, a player who only holds plays it too.</summary>
    private static Row Play(string path, EngineServices services, int seed, Func<LevelPlaythrough, string, Action<PlayResult>>? watch)
    {
        PlayResult result;
        using (var play = new LevelPlaythrough(path, services, seed))
        {
            var watched = watch?.Invoke(play, path);
            result = play.Play(new AutoplayBot(play.Engine).Think);
            watched?.Invoke(result);
        }
        if (!result.Won)
            return new Row(Path.GetFileName(path), [], result);
        using var hold = new LevelPlaythrough(path, services, seed);
        return new Row(Path.GetFileName(path), [], result, hold.Play(new AutoplayBot(hold.Engine, steers: false).Think).Won);
    }
}

using System.Globalization;
using Kestor.Content;
using Kestor.Content.Levels;
using Kestor.Content.Themes;
using Kestor.Platform.Services;

namespace Kestor.Autoplay;

/// <summary>
/// A designer's check of a folder of levels: every level file is linted, and each sound one is played
/// headless by the bot. One row per file, in build order, then a summary.
/// </summary>
public static class LevelCheck
{
    /// <summary>One file's row: its problems when it was refused, else how the bot's play ended.</summary>
    public sealed record Row(string File, IReadOnlyList<string> Problems, PlayResult? Result)
    {
        public string Line => Result is { } result
            ? $"{File}: lint ok, {result.Outcome}"
            : Problems.Count > 1
                ? string.Create(CultureInfo.InvariantCulture, $"{File}: refused, {Problems[0]} (and {Problems.Count - 1} more)")
                : $"{File}: refused, {Problems[0]}";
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
            write(row.Line);
            return [row];
        }
        Array.Sort(paths, (a, b) => string.CompareOrdinal(Path.GetFileName(a), Path.GetFileName(b)));
        var registry = Registry(folder, services.Log);
        foreach (string path in paths)
        {
            var lint = LevelLint.CheckFile(path, registry);
            Row row;
            if (lint.Level is null)
            {
                row = new Row(Path.GetFileName(path), lint.Errors, null);
            }
            else
            {
                using var play = new LevelPlaythrough(path, services, seed);
                var bot = new AutoplayBot(play.Engine);
                var watched = watch?.Invoke(play, path);
                var result = play.Play(bot.Think);
                watched?.Invoke(result);
                row = new Row(Path.GetFileName(path), [], result);
            }
            rows.Add(row);
            write(row.Line);
        }
        return rows;
    }

    /// <summary>What the level files of a folder may name: the game's templates and the colour profiles beside the folder.</summary>
    public static TemplateRegistry Registry(string folder, ILog log) =>
        GameBuild.Registry(CharacterTemplate.Create(), GameBuild.LoadThemes(ThemeLibrary.FolderBeside(folder), log));

    /// <summary>The closing line: how many levels the bot won, lost, and how many files were refused.</summary>
    public static string Summary(IReadOnlyList<Row> rows) =>
        string.Create(CultureInfo.InvariantCulture,
            $"levels: {rows.Count(r => r.Result is { Won: true })} won, {rows.Count(r => r.Result is { Won: false })} lost, {rows.Count(r => r.Result is null)} refused");
}

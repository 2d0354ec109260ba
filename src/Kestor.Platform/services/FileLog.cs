using System.Diagnostics;
using System.Text;

namespace Kestor.Platform.Services;

/// <summary>
/// Appends every line to kestor.log in the data folder and shows the warnings and errors on the console
/// (every line when verbose: the floor search alone writes an info line per hit). A line repeated
/// within a second is counted instead of written, and the count goes out with its next showing; the
/// file starts over past a size cap, the earlier one kept as kestor.log.1.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    public const string FileName = "kestor.log";

    public const string OldFileName = FileName + ".1";

    /// <summary>Size past which the log starts over; with the kept earlier one, the log never takes more than twice this.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Seconds within which a line that comes again is counted rather than written.</summary>
    public const double RepeatSeconds = 1.0;

    /// <summary>Distinct recent lines remembered for counting repeats; beyond it the oldest are let go.</summary>
    private const int RememberedLines = 256;

    private readonly IDataFolder folder;
    private readonly TextWriter console;
    private readonly bool verbose;
    private readonly Func<double> clock;
    private readonly Dictionary<string, Repeat> recent = new(StringComparer.Ordinal);
    private Stream? file;
    private long fileBytes;
    private bool fileFailed;

    /// <param name="clock">Seconds on a steady clock; real time when not given.</param>
    /// <param name="verbose">Info lines on the console too, not only in the file.</param>
    public FileLog(IDataFolder folder, TextWriter console, Func<double>? clock = null, bool verbose = false)
    {
        this.folder = folder;
        this.console = console;
        this.verbose = verbose;
        if (clock is null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }
        this.clock = clock;
        OpenFile();
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes the counts of lines still held back, then closes the file; a file that cannot be closed is warned about.</summary>
    public void Dispose()
    {
        foreach (var (line, repeat) in recent)
        {
            if (repeat.Held > 0)
                Emit(repeat.Level, Counted(line, repeat.Held));
        }
        recent.Clear();
        CloseFile();
    }

    private void Write(LogLevel level, string message)
    {
        string line = $"{level.ToString().ToLowerInvariant()}: {message}";
        double now = clock();
        if (recent.TryGetValue(line, out var repeat))
        {
            if (now - repeat.Shown < RepeatSeconds)
            {
                recent[line] = repeat with { Held = repeat.Held + 1 };
                return;
            }
            recent[line] = new Repeat(now, 0, level);
            Emit(level, repeat.Held > 0 ? Counted(line, repeat.Held + 1) : line);
            return;
        }
        if (recent.Count >= RememberedLines)
            Forget(now);
        recent[line] = new Repeat(now, 0, level);
        Emit(level, line);
    }

    private static string Counted(string line, int times) => $"{line} (x{times} since the last shown)";

    /// <summary>Lets go of the lines not seen for a while, or of all when all are recent, writing what they held back.</summary>
    private void Forget(double now)
    {
        bool all = true;
        foreach (var (_, repeat) in recent)
            all &= now - repeat.Shown < RepeatSeconds;
        foreach (var (line, repeat) in recent)
        {
            if (!all && now - repeat.Shown < RepeatSeconds)
                continue;
            if (repeat.Held > 0)
                Emit(repeat.Level, Counted(line, repeat.Held));
            recent.Remove(line);
        }
    }

    private void Emit(LogLevel level, string line)
    {
        // An info line the file cannot take goes to the console: it is written somewhere.
        if (!WriteToFile(line) || verbose || level != LogLevel.Info)
            console.WriteLine(line);
    }

    private bool WriteToFile(string line)
    {
        if (file is null)
            return false;
        byte[] bytes = Encoding.UTF8.GetBytes(line + "\n");
        try
        {
            if (fileBytes + bytes.Length > MaxFileBytes)
                StartOver();
            if (file is null)
                return false;
            file.Write(bytes);
            fileBytes += bytes.Length;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk must not stop the game; the console still has the line.
            if (!fileFailed)
                console.WriteLine($"warning: cannot write {Path.Combine(folder.Path, FileName)}: {e.Message}");
            fileFailed = true;
            return false;
        }
    }

    private void OpenFile()
    {
        try
        {
            file = folder.Create(FileName, append: true);
            fileBytes = file.CanSeek ? file.Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.WriteLine($"warning: cannot write {Path.Combine(folder.Path, FileName)}: {e.Message}");
        }
    }

    /// <summary>Keeps the full log as the earlier one and begins an empty file.</summary>
    private void StartOver()
    {
        CloseFile();
        folder.Rename(FileName, OldFileName);
        OpenFile();
    }

    private void CloseFile()
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.WriteLine($"warning: cannot close {Path.Combine(folder.Path, FileName)}: {e.Message}");
        }
        file = null;
    }

    /// <summary>When a line was last written, how often it came since, and how grave it is.</summary>
    private readonly record struct Repeat(double Shown, int Held, LogLevel Level);
}

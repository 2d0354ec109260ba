namespace Kestor.Platform;

/// <summary>Writes every line to the console and appends it to kestor.log in the data folder.</summary>
public sealed class FileLog : ILog, IDisposable
{
    public const string FileName = "kestor.log";

    private readonly TextWriter? file;
    private readonly TextWriter console;

    public FileLog(IDataFolder folder, TextWriter console)
    {
        this.console = console;
        try
        {
            file = new StreamWriter(folder.Create(FileName, append: true)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.WriteLine($"warning: cannot write {Path.Combine(folder.Path, FileName)}: {e.Message}");
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Dispose() => file?.Dispose();

    private void Write(LogLevel level, string message)
    {
        string line = $"{level.ToString().ToLowerInvariant()}: {message}";
        console.WriteLine(line);
        try
        {
            file?.WriteLine(line);
        }
        catch (IOException)
        {
            // A full disk must not stop the game; the console still has the line.
        }
    }
}

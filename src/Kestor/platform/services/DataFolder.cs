namespace Kestor.Platform;

/// <summary>A data folder on disk, created on first use.</summary>
public sealed class DataFolder(string path) : IDataFolder
{
    /// <summary>Age after which a temporary file is taken for one left by a write that never finished.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(1);

    private const string TemporaryEnding = ".tmp";

    public string Path { get; } = System.IO.Path.GetFullPath(path);

    /// <summary>$XDG_DATA_HOME/Kestor or ~/.local/share/Kestor on Linux, the application-data folder elsewhere.</summary>
    public static string DefaultPath()
    {
        if (OperatingSystem.IsLinux())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string root = string.IsNullOrEmpty(xdg)
                ? System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
                : xdg;
            return System.IO.Path.Combine(root, "Kestor");
        }
        return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Kestor");
    }

    /// <summary>Whether anything is there by that name, a folder or a pipe included.</summary>
    public bool Exists(string fileName) => System.IO.Path.Exists(Resolve(fileName));

    public Stream Open(string fileName) => RegularFile.OpenRead(Resolve(fileName));

    public Stream Create(string fileName, bool append = false)
    {
        Directory.CreateDirectory(Path);
        return RegularFile.OpenWrite(Resolve(fileName), append ? FileMode.Append : FileMode.Create);
    }

    public void WriteAtomically(string fileName, ReadOnlySpan<byte> content)
    {
        string target = Resolve(fileName);
        // Its own name: another copy of the game saving at the same moment never writes into it or removes it.
        string temporary = $"{target}.{Environment.ProcessId}.{Guid.NewGuid():N}{TemporaryEnding}";
        try
        {
            Directory.CreateDirectory(Path);
            using (var stream = RegularFile.OpenWrite(temporary, FileMode.CreateNew))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            throw new IOException($"cannot write {target}: {e.Message}", e);
        }
        if (Posix.Available)
        {
            try
            {
                Posix.SyncFolder(Path);
            }
            catch (IOException)
            {
                // The new file is in place; only its survival of a power cut is less sure.
            }
        }
    }

    public void RemoveStaleTemporaries(string fileName)
    {
        string target = Resolve(fileName);
        var cutoff = DateTime.UtcNow - StaleAfter;
        try
        {
            if (!Directory.Exists(Path))
                return;
            foreach (string file in Directory.EnumerateFiles(Path, System.IO.Path.GetFileName(target) + "*" + TemporaryEnding))
            {
                if (File.GetLastWriteTimeUtc(file) < cutoff)
                    TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start; they take no part in saving.
        }
    }

    public void Rename(string fileName, string newName)
    {
        string from = Resolve(fileName);
        string to = Resolve(newName);
        try
        {
            if (Directory.Exists(from))
            {
                if (File.Exists(to))
                    File.Delete(to);
                Directory.Move(from, to);
            }
            else
            {
                File.Move(from, to, overwrite: true);
            }
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException(e.Message, e);
        }
    }

    /// <summary>Only plain file names inside the folder: a name never reaches outside it.</summary>
    public string Resolve(string fileName)
    {
        string name = fileName.TrimStart('/');
        if (name.Length == 0 || name != System.IO.Path.GetFileName(name) || name is "." or "..")
            throw new ArgumentException($"'{fileName}' is not a file name in the data folder", nameof(fileName));
        return System.IO.Path.Combine(Path, name);
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; removed as stale at a later start.
        }
    }
}

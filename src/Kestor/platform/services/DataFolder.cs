namespace Kestor.Platform;

/// <summary>A data folder on disk, created on first use.</summary>
public sealed class DataFolder(string path) : IDataFolder
{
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

    public bool Exists(string fileName) => File.Exists(Resolve(fileName));

    public Stream Open(string fileName) => new FileStream(Resolve(fileName), FileMode.Open, FileAccess.Read, FileShare.Read);

    public Stream Create(string fileName, bool append = false)
    {
        Directory.CreateDirectory(Path);
        return new FileStream(Resolve(fileName), append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read);
    }

    public void WriteAtomically(string fileName, ReadOnlySpan<byte> content)
    {
        string target = Resolve(fileName);
        string temporary = target + ".tmp";
        try
        {
            Directory.CreateDirectory(Path);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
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
            // Left behind; the next write replaces it.
        }
    }
}

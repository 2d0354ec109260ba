namespace Kestor.Platform.Services;

/// <summary>A data folder on disk, created on first use.</summary>
public sealed class DataFolder(string path) : IDataFolder
{
    /// <summary>Age after which a temporary file is taken for one left by a write that never finished.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(1);

    private const string TemporaryEnding = ".tmp";

    public string Path { get; } = System.IO.Path.GetFullPath(path);

    /// <summary>Where the data folder goes when there is no usable home folder: a place of the user's own that every start finds again.</summary>
    public const string NoHomeRoot = "/var/tmp";

    /// <summary>
    /// $XDG_DATA_HOME/Kestor or ~/.local/share/Kestor on Linux, the application-data folder elsewhere.
    /// Never taken relative to where the game was started: a relative XDG_DATA_HOME is ignored, and with
    /// no home folder that exists the folder is a fixed one of the user's own under /var/tmp, with
    /// <paramref name="warning"/> saying so.
    /// </summary>
    public static string DefaultPath(out string? warning)
    {
        if (!OperatingSystem.IsLinux())
        {
            warning = null;
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Kestor");
        }
        string account = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return LinuxPath(Environment.GetEnvironmentVariable, account, NoHomeRoot, out warning);
    }

    /// <summary>The Linux rule over the given environment, the account's home folder and the place used without a home.</summary>
    public static string LinuxPath(Func<string, string?> variable, string? accountHome, string noHomeRoot, out string? warning)
    {
        warning = null;
        string? xdg = variable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathFullyQualified(xdg))
            return System.IO.Path.Combine(xdg, "Kestor");
        string? home = variable("HOME");
        foreach (string? candidate in new[] { home, accountHome })
        {
            if (!string.IsNullOrEmpty(candidate) && System.IO.Path.IsPathFullyQualified(candidate) && Directory.Exists(candidate))
                return System.IO.Path.Combine(candidate, ".local", "share", "Kestor");
        }
        string own = OwnFolder(noHomeRoot);
        warning = $"no usable home folder (HOME is {(home is null ? "not set" : $"\"{home}\"")}): the data folder is {own}";
        return own;
    }

    /// <summary>kestor-(user number) under <paramref name="root"/>, made for this user alone; a fresh private one when that name is someone else's.</summary>
    private static string OwnFolder(string root)
    {
        uint user = Posix.Available ? Posix.UserId() : 0;
        string path = System.IO.Path.Combine(root, $"kestor-{user}");
        try
        {
            if (OperatingSystem.IsWindows())
                Directory.CreateDirectory(path);
            else
                Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            if (!Posix.Available || Posix.KindAt(path, followLinks: false) is { directory: true } kind && kind.owner == user)
                return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Taken by something that is no folder: a private one below.
        }
        return Directory.CreateTempSubdirectory("kestor-").FullName;
    }

    /// <summary>The file whose lock says a copy of the game is running on this folder.</summary>
    public const string LockFileName = "kestor.lock";

    /// <summary>
    /// Takes the folder for this copy of the game until <paramref name="held"/> is disposed (or the process
    /// ends): false when another copy has it. When no lock can be made at all (a folder that cannot be
    /// written), true with none held and <paramref name="problem"/> saying why: the game goes on as it
    /// would without the folder.
    /// </summary>
    public bool TryLock(out IDisposable? held, out string? problem)
    {
        held = null;
        problem = null;
        FileStream? stream = null;
        try
        {
            Directory.CreateDirectory(Path);
            string path = Resolve(LockFileName);
            if (!Posix.Available)
            {
                try
                {
                    held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
                    return true;
                }
                catch (IOException) when (File.Exists(path))
                {
                    return false;
                }
            }
            stream = RegularFile.OpenWrite(path, FileMode.Append);
            if (!Posix.TryLockExclusive(stream.SafeFileHandle, path))
            {
                stream.Dispose();
                return false;
            }
            held = stream;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stream?.Dispose();
            problem = $"cannot lock {System.IO.Path.Combine(Path, LockFileName)}: {e.Message}";
            return true;
        }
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

namespace Kestor.Platform.Services;

/// <summary>
/// Opens the files the game reads and writes: only regular files (a link to one is fine), never a
/// device, a named pipe or a socket, and without ever waiting in the opening for something on the other
/// end of one. Streams are unbuffered, so a write that fails fails at once and closing has nothing left
/// to flush.
/// </summary>
public static class RegularFile
{
    /// <summary>The result code of a failure to open for want of permission.</summary>
    public const int AccessDenied = unchecked((int)0x80070005);

    /// <summary>Whether <paramref name="e"/> is a file refused for want of permission rather than a fault in it.</summary>
    public static bool IsAccessDenied(Exception e) => e is UnauthorizedAccessException || e is IOException { HResult: AccessDenied };

    public static FileStream OpenRead(string path)
    {
        if (!Posix.Available)
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        return Checked(path, Posix.Open(path, Posix.ReadOnly | Posix.NonBlocking), FileAccess.Read);
    }

    /// <summary>
    /// Opens for writing: <see cref="FileMode.Create"/> replaces the content, <see cref="FileMode.Append"/>
    /// adds to it, <see cref="FileMode.CreateNew"/> makes a file that must not exist yet.
    /// </summary>
    public static FileStream OpenWrite(string path, FileMode mode)
    {
        if (mode is not (FileMode.Create or FileMode.Append or FileMode.CreateNew))
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "only Create, Append or CreateNew");
        if (!Posix.Available)
            return new FileStream(path, mode, FileAccess.Write, FileShare.Read, bufferSize: 1);
        int flags = Posix.WriteOnly | Posix.CreateFlag | Posix.NonBlocking | mode switch
        {
            FileMode.Append => Posix.AppendFlag,
            FileMode.CreateNew => Posix.Exclusive,
            _ => 0,
        };
        FileStream stream;
        try
        {
            stream = Checked(path, Posix.Open(path, flags), FileAccess.Write);
        }
        catch (IOException) when (Posix.KindAt(path) is { regular: false, directory: false })
        {
            // A pipe with no reader refuses a writer that will not wait: say what it is.
            throw NotRegular(path);
        }
        if (mode == FileMode.Create)
            stream.SetLength(0);
        else if (mode == FileMode.Append)
            stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>
    /// The whole content of the regular file at <paramref name="path"/> if it holds at most <paramref name="maxBytes"/>;
    /// otherwise none, and <paramref name="error"/> says why in terms of <paramref name="kind"/> ("a level file").
    /// A device or a pipe in its place is neither read until memory runs out nor waited on.
    /// </summary>
    public static byte[]? ReadAll(string path, int maxBytes, string kind, out string error)
    {
        error = "";
        try
        {
            if (!File.Exists(path))
            {
                error = "file not found";
                return null;
            }
            using var stream = OpenRead(path);
            if (stream.Length > maxBytes)
            {
                error = $"{stream.Length} bytes is larger than {kind} may be ({maxBytes} bytes)";
                return null;
            }
            if (!TryReadAll(stream, maxBytes, out byte[] content))
            {
                error = $"more than {maxBytes} bytes, larger than {kind} may be";
                return null;
            }
            return content;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot read: {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// The whole content of a stream if it holds at most <paramref name="maxBytes"/>; false when there is more,
    /// however small the file said it was.
    /// </summary>
    public static bool TryReadAll(Stream stream, int maxBytes, out byte[] content)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
        while (buffer.Length <= maxBytes)
        {
            int read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length));
            if (read == 0)
                break;
            buffer.Write(chunk, 0, read);
        }
        content = buffer.ToArray();
        return content.Length <= maxBytes;
    }

    private static FileStream Checked(string path, Microsoft.Win32.SafeHandles.SafeFileHandle handle, FileAccess access)
    {
        try
        {
            var (regular, directory, _, _) = Posix.Kind(handle, path);
            if (directory)
                throw new IOException($"{path} is a folder, not a file");
            if (!regular)
                throw NotRegular(path);
            return new FileStream(handle, access, bufferSize: 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static IOException NotRegular(string path) => new($"{path} is not a regular file (a device, pipe or socket)");
}

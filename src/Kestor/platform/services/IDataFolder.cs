namespace Kestor.Platform;

/// <summary>The per-user writable data folder.</summary>
public interface IDataFolder
{
    string Path { get; }

    bool Exists(string fileName);

    Stream Open(string fileName);

    Stream Create(string fileName, bool append = false);

    /// <summary>
    /// Replaces a file's whole content so that a crash or a full disk leaves either the old file or the
    /// new one, never a part: the content goes to a temporary file beside it, is flushed to the disk,
    /// and the temporary file is renamed over the old one. Throws IOException when it cannot.
    /// </summary>
    void WriteAtomically(string fileName, ReadOnlySpan<byte> content);
}

namespace Kestor.Platform.Services;

/// <summary>The per-user writable data folder.</summary>
public interface IDataFolder
{
    string Path { get; }

    /// <summary>Whether anything is there by that name, a folder or a pipe included.</summary>
    bool Exists(string fileName);

    /// <summary>Opens a regular file for reading; anything else (a pipe, a device, a folder) throws IOException.</summary>
    Stream Open(string fileName);

    /// <summary>Opens a regular file for writing, made if missing; anything else throws IOException.</summary>
    Stream Create(string fileName, bool append = false);

    /// <summary>
    /// Replaces a file's whole content so that a crash, a power cut or a full disk leaves either the old
    /// file or the new one, never a part: the content goes to a temporary file of its own beside it, is
    /// flushed to the disk, is renamed over the old one, and the folder is flushed. Throws IOException
    /// when it cannot.
    /// </summary>
    void WriteAtomically(string fileName, ReadOnlySpan<byte> content);

    /// <summary>Removes temporary files of <paramref name="fileName"/> that a write left behind when it was cut off.</summary>
    void RemoveStaleTemporaries(string fileName);

    /// <summary>Moves a file (or a folder in a file's place) out of the way under another name, replacing a file of that name; throws IOException when it cannot.</summary>
    void Rename(string fileName, string newName);
}

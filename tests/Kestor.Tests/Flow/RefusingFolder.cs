using Kestor.Platform.Services;

namespace Kestor.Tests.Flow;

/// <summary>A data folder whose one file is there but refuses to be opened, as another user's file does.</summary>
internal sealed class RefusingFolder(DataFolder inner, string refused) : IDataFolder
{
    public string Path => inner.Path;

    public bool Exists(string fileName) => inner.Exists(fileName);

    public Stream Open(string fileName) => fileName == refused
        ? throw new IOException($"{inner.Resolve(fileName)}: Permission denied", RegularFile.AccessDenied)
        : inner.Open(fileName);

    public Stream Create(string fileName, bool append = false) => inner.Create(fileName, append);

    public void WriteAtomically(string fileName, ReadOnlySpan<byte> content) => inner.WriteAtomically(fileName, content);

    public void RemoveStaleTemporaries(string fileName) => inner.RemoveStaleTemporaries(fileName);

    public void Rename(string fileName, string newName) => inner.Rename(fileName, newName);
}

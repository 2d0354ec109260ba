namespace Kestor.Platform;

/// <summary>The per-user writable data folder.</summary>
public interface IDataFolder
{
    string Path { get; }

    bool Exists(string fileName);

    Stream Open(string fileName);

    Stream Create(string fileName, bool append = false);
}

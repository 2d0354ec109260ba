/*
 * Gives a test a uniquely named directory under the system's temporary path, writes text files
 * into it and removes it with its contents on disposal.
 */
namespace Kestor.Tests.Content;

/// <summary>A fresh folder for one test, deleted afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("kestor-levels-").FullName;

    public string Write(string fileName, string content)
    {
        // Qualified because the Path property hides the class of that name here.
        string path = System.IO.Path.Combine(Path, fileName);
        File.WriteAllText(path, content);
        return path;
    }

    public void Dispose() => Directory.Delete(Path, recursive: true);
}

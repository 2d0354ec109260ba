using Kestor.Platform.Services;

namespace Kestor.Tests.Support;

/// <summary>Recording services and a fresh temporary data folder for one test.</summary>
public sealed class TestServices : IDisposable
{
    /// <param name="folder">Stands in front of the data folder, as a folder that refuses one file does.</param>
    public TestServices(Func<DataFolder, IDataFolder>? folder = null)
    {
        FolderPath = Path.Combine(Path.GetTempPath(), "kestor-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(FolderPath);
        var own = new DataFolder(FolderPath);
        Services = new EngineServices(Log, Analytics, Social, Haptics, folder is null ? own : folder(own), Audio);
    }

    public RecordingLog Log { get; } = new();

    public RecordingAnalytics Analytics { get; } = new();

    public RecordingSocialSdk Social { get; } = new();

    public RecordingHaptics Haptics { get; } = new();

    public RecordingAudioOutput Audio { get; } = new();

    public string FolderPath { get; }

    public EngineServices Services { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(FolderPath, recursive: true);
        }
        catch (IOException)
        {
            // A file still open by a failed test; the temp folder is cleaned by the system.
        }
    }
}

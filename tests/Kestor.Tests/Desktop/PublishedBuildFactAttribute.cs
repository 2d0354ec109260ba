namespace Kestor.Tests.Desktop;

/// <summary>A test of the published linux-x64 build; skipped, saying why, where none has been made.</summary>
public sealed class PublishedBuildFactAttribute : FactAttribute
{
    public PublishedBuildFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !Directory.Exists(PublishedBuildTests.Folder))
            Skip = $"no published linux-x64 build in {PublishedBuildTests.Folder} (tools/make-release.sh linux-x64 makes one)";
    }
}

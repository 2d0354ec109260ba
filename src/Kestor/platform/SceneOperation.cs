namespace Kestor.Platform;

/// <summary>A scene load or unload running in the background; done on a later frame.</summary>
public sealed class SceneOperation
{
    internal SceneOperation(int buildIndex, bool load)
    {
        BuildIndex = buildIndex;
        IsLoad = load;
    }

    public int BuildIndex { get; }

    public bool IsLoad { get; }

    public bool IsDone { get; internal set; }
}

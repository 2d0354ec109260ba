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

    /// <summary>0 while queued, 0.9 once a load waits for <see cref="AllowSceneActivation"/>, 1 when done.</summary>
    public float Progress { get; internal set; }

    /// <summary>
    /// A load with this cleared stops at <see cref="Progress"/> 0.9 and builds its scene only once it is set
    /// again; operations queued after it wait behind it.
    /// </summary>
    public bool AllowSceneActivation { get; set; } = true;
}

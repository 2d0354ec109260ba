namespace Kestor.Platform.Services;

/// <summary>An SDK for tests: records calls; whether initialisation succeeds is the test's choice.</summary>
public sealed class RecordingSocialSdk : ISocialSdk
{
    public bool InitSucceeds { get; set; } = true;

    public bool IsInitialized { get; set; }

    public int InitCalls { get; private set; }

    public int Activations { get; private set; }

    public void Init(Action onInitComplete)
    {
        InitCalls++;
        IsInitialized = InitSucceeds;
        onInitComplete();
    }

    public void ActivateApp() => Activations++;
}

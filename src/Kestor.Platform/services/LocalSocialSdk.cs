namespace Kestor.Platform.Services;

/// <summary>
/// The desktop build's SDK: nothing leaves the machine. Initialisation succeeds and completes on the
/// caller's thread; the activation is written to the log.
/// </summary>
public sealed class LocalSocialSdk(ILog log) : ISocialSdk
{
    public bool IsInitialized { get; private set; }

    public void Init(Action onInitComplete)
    {
        IsInitialized = true;
        onInitComplete();
    }

    public void ActivateApp() => log.Info("social: app activated");
}

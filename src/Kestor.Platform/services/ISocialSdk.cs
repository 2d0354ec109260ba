namespace Kestor.Platform.Services;

/// <summary>The social-network SDK: initialisation with a completion handler and the app-activation event.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    void Init(Action onInitComplete);

    void ActivateApp();
}

namespace Kestor.Platform.Services;

/// <summary>The platform services the game uses, one interface each.</summary>
public sealed record EngineServices(
    ILog Log,
    IAnalytics Analytics,
    ISocialSdk Social,
    IHaptics Haptics,
    IDataFolder DataFolder,
    IAudioOutput Audio);

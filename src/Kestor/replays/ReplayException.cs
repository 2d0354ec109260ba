namespace Kestor.Replays;

/// <summary>A replay that cannot be played: damaged, of another format, or of another level than the one at hand.</summary>
public sealed class ReplayException(string message) : Exception(message);

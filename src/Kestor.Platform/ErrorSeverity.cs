namespace Kestor.Platform;

/// <summary>Severity of an error event sent to the analytics service; the game uses Warning and Error.</summary>
public enum ErrorSeverity
{
    Undefined = 0,
    Debug = 1,
    Info = 2,
    Warning = 3,
    Error = 4,
    Critical = 5,
}

namespace Kestor.Platform;

/// <summary>
/// What a timed sequence waits for between its steps. Yielding null waits one frame.
/// <see cref="Until"/> and <see cref="For"/> are checked at once, in the step that yields them,
/// and then once per frame.
/// </summary>
public sealed class Wait
{
    private enum Kind { Seconds, Until, Operation }

    private readonly Kind kind;
    private readonly float seconds;
    private readonly Func<bool>? condition;
    private readonly SceneOperation? operation;

    private Wait(Kind kind, float seconds, Func<bool>? condition, SceneOperation? operation)
    {
        this.kind = kind;
        this.seconds = seconds;
        this.condition = condition;
        this.operation = operation;
    }

    /// <summary>Waits for some seconds of the game clock.</summary>
    public static Wait Seconds(float seconds) => new(Kind.Seconds, seconds, null, null);

    /// <summary>Waits until the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, 0f, condition, null);

    /// <summary>Waits until a scene load or unload is done.</summary>
    public static Wait For(SceneOperation operation) => new(Kind.Operation, 0f, null, operation);

    internal bool IsSeconds => kind == Kind.Seconds;

    internal float SecondsToWait => seconds;

    internal bool IsSatisfied() => kind switch
    {
        Kind.Until => condition!(),
        Kind.Operation => operation!.IsDone,
        _ => false,
    };
}

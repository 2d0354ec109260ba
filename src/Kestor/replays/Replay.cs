namespace Kestor.Replays;

/// <summary>
/// One run of a level: which level (its file's name and the SHA-256 of its bytes), where the game started
/// (the level's own build, or the whole game at that level scene), the seed, the game's version, every step's input,
/// and how it ended.
/// </summary>
public sealed class Replay
{
    /// <summary>The level file's name.</summary>
    public required string Level { get; init; }

    /// <summary>SHA-256 of the level file's bytes, in lower-case hex.</summary>
    public required string LevelHash { get; init; }

    /// <summary>The level scene the whole game was started at; none when the game was built of this one level file.</summary>
    public int? GameScene { get; init; }

    public required int Seed { get; init; }

    public required string Version { get; init; }

    public required IReadOnlyList<StepInput> Steps { get; init; }

    /// <summary>The result line the run ended on; empty when it was stopped before the level was decided.</summary>
    public string Outcome { get; init; } = "";

    public bool Won { get; init; }

    public int Score { get; init; }

    /// <summary>Minutes of play the steps make at 60 a second.</summary>
    public double Minutes => Steps.Count / 3600.0;
}

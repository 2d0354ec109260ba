using System.Reflection;
using Kestor.Platform;

namespace Kestor.Replays;

/// <summary>Notes every step's input of a run from the engine's start, to make a replay of it once the level is decided.</summary>
public sealed class ReplayRecorder(int seed)
{
    private readonly List<StepInput> steps = [];

    /// <summary>The game's version, as a replay names it.</summary>
    public static string GameVersion { get; } =
        typeof(ReplayRecorder).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "unknown";

    public int Count => steps.Count;

    /// <summary>Notes the step <paramref name="engine"/> has just run; <paramref name="restart"/> when the level was restarted before it.</summary>
    public void Record(Engine engine, bool restart = false) => steps.Add(StepInput.Of(engine, restart));

    /// <summary>
    /// The replay of the steps so far, of the level file <paramref name="levelFile"/> (whose bytes are
    /// <paramref name="levelBytes"/>) played in its own build, or the whole game's from level scene <paramref name="gameScene"/>.
    /// </summary>
    public Replay Finish(string levelFile, byte[] levelBytes, int? gameScene, string outcome, bool won, int score) => new()
    {
        Level = Path.GetFileName(levelFile),
        LevelHash = ReplayFile.HashOf(levelBytes),
        GameScene = gameScene,
        Seed = seed,
        Version = GameVersion,
        Steps = [.. steps],
        Outcome = outcome,
        Won = won,
        Score = score,
    };
}

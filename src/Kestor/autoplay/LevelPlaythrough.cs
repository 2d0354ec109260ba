using Kestor.Content;
using Kestor.Flow;
using Kestor.Level;
using Kestor.Platform;
using Kestor.Platform.Services;

namespace Kestor.Autoplay;

/// <summary>
/// One level file played headless at the fixed step, from launch to its first outcome: a finger
/// (the bot, or a scripted player) is asked before every frame what the pointer does.
/// </summary>
public sealed class LevelPlaythrough : IDisposable
{
    /// <summary>Game seconds after which a level still undecided counts as lost: levels last two minutes at most.</summary>
    public const float DefaultTimeLimit = 240f;

    /// <summary>Frames the splash and the level's start may take before the level is in play.</summary>
    private const int StartFrames = 60 * 30;

    private readonly OutcomeRecorder outcome;

    /// <param name="levelFile">A level file that lints clean.</param>
    public LevelPlaythrough(string levelFile, EngineServices services, int seed = 1)
        : this(GameBuild.CreateForLevelFile(levelFile, services.Log), Path.GetFileName(levelFile), services, seed)
    {
    }

    /// <summary>A play of <paramref name="build"/> (the whole game started at one level) whose level file is <paramref name="fileName"/>.</summary>
    public LevelPlaythrough(IReadOnlyList<SceneDefinition> build, string fileName, EngineServices services, int seed = 1)
    {
        FileName = fileName;
        outcome = new OutcomeRecorder(services.Analytics);
        if (build.Count <= GameBuild.FirstLevelScene)
            throw new ArgumentException($"{fileName} is not a playable level", nameof(fileName));
        Engine = new Engine(services with { Analytics = outcome }, build, seed);
        Host = new HeadlessHost(Engine);
    }

    public string FileName { get; }

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    /// <summary>The running level, or none before it has started or once it has gone.</summary>
    public LevelControl? Level => RevisedGameControl.CurrentLevel;

    /// <summary>Called before every step from the launch on: a replay hands the step its input here.</summary>
    public Action? BeforeStep { get; set; }

    /// <summary>Called after every step from the launch on: a recorder notes the step's input here.</summary>
    public Action? AfterStep { get; set; }

    /// <summary>
    /// Plays until the level is won or lost, or the time limit passes; a level that never comes into play, or
    /// is still undecided at the limit, is lost where the crowd stands.
    /// </summary>
    public PlayResult Play(Action beforeFrame, float timeLimit = DefaultTimeLimit)
    {
        Engine.Boot();
        int startFrames = 0;
        for (; startFrames < StartFrames && !(Level is not null && RevisedGameControl.LevelInProgress); startFrames++)
            Step();
        if (startFrames == StartFrames && !(Level is not null && RevisedGameControl.LevelInProgress))
            return new PlayResult(FileName, false, 0, null, 0, 0f, 0f, 0, null);
        var level = Level!;
        float start = Engine.Time.Now;
        int crowd = level.CountCollectedCharacters();
        bool takenOver = false;
        int scoreBefore = 0;
        var watch = new RunWatch();
        while (!outcome.Decided && Engine.Time.Now - start < timeLimit)
        {
            if (Component.Exists(level))
                scoreBefore = level.levelScore;
            beforeFrame();
            Step();
            if (!Component.Exists(level))
                break;
            if (level.setPieceTakeOver && !takenOver)
                crowd = level.CountCollectedCharacters();
            watch.Watch(Engine.Components, takenOver || level.setPieceTakeOver);
            takenOver = level.setPieceTakeOver;
        }
        float z = Component.Exists(level) ? level.zPosition : 0f;
        return new PlayResult(FileName, outcome.Won, outcome.Score, outcome.Won ? Pad(scoreBefore, outcome.Score) : null, crowd, z,
            Engine.Time.Now - start, watch.Lost, watch.ClosestCall);
    }

    public void Dispose() => Engine.Dispose();

    private void Step()
    {
        BeforeStep?.Invoke();
        Host.Frame();
        AfterStep?.Invoke();
    }

    /// <summary>
    /// The landing pad the win was scored on, read back from the multiplier it put on the score: a tenth more per
    /// pad beyond the edge, the product rounded up (by less than a point, so a tenth of the score tells it apart).
    /// </summary>
    private static int? Pad(int before, int after) =>
        before > 0 ? (int)MathF.Round((after / (float)before - 1f) * 10f) : null;
}

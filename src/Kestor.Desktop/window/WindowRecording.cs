using Kestor.Autoplay;
using Kestor.Content.Levels;
using Kestor.Flow;
using Kestor.Platform;
using Kestor.Platform.Services;
using Kestor.Replays;

namespace Kestor.Desktop.Window;

/// <summary>
/// The window's run of its first level, step by step from the launch, kept in the replays folder once the level is
/// won or lost (or, stopped midway, when the window closes). A game of the whole build is kept as started at that
/// level scene, so a replay of it starts there too.
/// </summary>
internal sealed class WindowRecording(ReplayStore store, OutcomeRecorder outcome, int seed, string? levelFile, string levelsFolder, ILog log)
{
    private readonly ReplayRecorder recorder = new(seed);
    private string? playedFile = levelFile;
    private int? gameScene;
    private bool kept;

    /// <summary>The replay written last, or none yet.</summary>
    public string? Kept { get; private set; }

    /// <summary>Notes the step <paramref name="engine"/> has just run, and keeps the run once its level is decided.</summary>
    public void AfterStep(Engine engine, bool restart)
    {
        if (kept)
            return;
        recorder.Record(engine, restart);
        if (playedFile is null && RevisedGameControl.CurrentLevel is { } level)
        {
            gameScene = level.SceneObject.Scene.BuildIndex;
            // A level scene is named after its file, less the ending every level file has.
            playedFile = Path.Combine(levelsFolder, engine.Scenes.NameOf(gameScene.Value) + Path.GetExtension(LevelLint.FilePattern));
        }
        if (outcome.Decided)
            Keep(outcome.Won ? $"{Path.GetFileName(playedFile)}: won, score {outcome.Score}" : $"{Path.GetFileName(playedFile)}: lost");
    }

    /// <summary>Keeps a run stopped before its level was decided; nothing when no level was reached.</summary>
    public void Close()
    {
        if (!kept)
            Keep("");
    }

    private void Keep(string outcomeLine)
    {
        kept = true;
        if (playedFile is null)
            return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(playedFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string message = $"replay not kept: the level file {playedFile} cannot be read: {e.Message}";
            log.Warning(message);
            RevisedGameControl.SubmitErrorToGA(ErrorSeverity.Warning, message, nameof(WindowRecording));
            return;
        }
        Kept = store.Save(recorder.Finish(playedFile, bytes, gameScene, outcomeLine, outcome.Won, outcome.Score));
    }
}

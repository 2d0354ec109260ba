using Kestor.Content.Levels;

namespace Kestor.Desktop.Window;

/// <summary>
/// Live reload in the window: every frame, paused or not, the level file and its colour profiles are looked at; a
/// sound save restarts the level from the new version as soon as the level is being played (the window, the camera
/// and the options stay as they are), a refused one leaves the last good level playing under the panel of its errors.
/// </summary>
internal sealed class LevelReload(LiveLevel live)
{
    private bool restartWanted;

    /// <summary>The problems of the last save, as the lint prints them; empty while the files are sound.</summary>
    public IReadOnlyList<string> Errors => live.Errors;

    public string FileName => Path.GetFileName(live.Path);

    /// <param name="now">Seconds of a clock that runs on while the game is paused.</param>
    public void Update(double now)
    {
        if (live.Poll(now))
            restartWanted = true;
        // A level that is ending or loading goes its own way first; the restart waits for it to be in play.
        if (restartWanted && GameCommands.RestartLevel())
            restartWanted = false;
    }
}

using Kestor.Flow;
using Kestor.Platform;

namespace Kestor.Desktop.Window;

/// <summary>What the window's keys and menu ask of the game itself.</summary>
internal static class GameCommands
{
    /// <summary>
    /// Plays the running level again from its start, the way a failure does but without the message.
    /// Only while a level is being played: a level that is ending or loading goes its own way. True when it restarts.
    /// </summary>
    public static bool RestartLevel()
    {
        var controller = RevisedGameControl.inst;
        if (!Component.Exists(controller) || !Component.Exists(controller!.levelManager) ||
            !RevisedGameControl.LevelInProgress || !LevelManager.SceneLoaded)
            return false;
        // The crowd stops while the screen fades; the next level start sets it going again.
        RevisedGameControl.LevelInProgress = false;
        controller.levelManager!.ReloadScene();
        return true;
    }

    /// <summary>
    /// Answers the message of an ended level ("You Win!", "Failed") the way a tap does: a tap of the pointer where it
    /// is, seen by the next frame. Only while no level is in progress, so the key never taps the crowd. True when it tapped.
    /// </summary>
    public static bool AnswerMessage(Pointer pointer)
    {
        if (!Component.Exists(RevisedGameControl.inst) || RevisedGameControl.LevelInProgress)
            return false;
        pointer.Feed(true, pointer.Position);
        pointer.Feed(false, pointer.Position);
        return true;
    }
}

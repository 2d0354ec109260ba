using Kestor.Platform;

namespace Kestor.Replays;

/// <summary>Hands a replay's inputs to the engine, one step at a time; once they run out, the pointer is let go where it was.</summary>
public sealed class ReplayPlayer(Replay replay, Func<bool> restart)
{
    private bool heldBefore;

    public Replay Replay { get; } = replay;

    /// <summary>Steps handed over so far.</summary>
    public int Step { get; private set; }

    public bool Finished => Step >= Replay.Steps.Count;

    /// <summary>Gives <paramref name="engine"/> the next step's input, just before its tick.</summary>
    public void Feed(Engine engine)
    {
        if (Finished)
        {
            engine.Pointer.Feed(false, engine.Pointer.Position);
            heldBefore = false;
            return;
        }
        var input = Replay.Steps[Step++];
        if (input.Restart)
            restart();
        input.FeedTo(engine, heldBefore);
        heldBefore = input.Held;
    }

    /// <summary>
    /// Refuses a level whose bytes are not the ones the run was played on, naming both; <paramref name="levelFile"/>
    /// is the file at hand.
    /// </summary>
    public static void CheckLevel(Replay replay, string replayName, string levelFile, byte[] levelBytes)
    {
        string hash = ReplayFile.HashOf(levelBytes);
        if (hash != replay.LevelHash)
            throw new ReplayException(
                $"{levelFile} is not the level {replayName} was played on: its SHA-256 is {hash}, the replay's {replay.Level} was {replay.LevelHash}");
    }
}

using System.Numerics;
using Kestor.Desktop.Input;
using Kestor.Desktop.Rendering;
using Kestor.Platform;
using Kestor.Replays;

namespace Kestor.Desktop.Window;

/// <summary>
/// The game's fixed 1/60 s steps in the window: as many a drawn frame as real time pays for (a few at most), each
/// with the input asked for since the step before; a replay hands each step its recorded input instead, and a run
/// played by hand is recorded step by step.
/// </summary>
internal sealed class GameSteps(Engine engine, PointerFeed pointer, SceneRenderer scene, bool lockstep,
    WindowRecording? recording, ReplayPlayer? replay)
{
    /// <summary>How many times as fast a replay plays while the speed-up key has it so.</summary>
    public const int FastForward = 4;

    private readonly FixedStepClock clock = new(maxSteps: FixedStepClock.DefaultMaxSteps * (replay is null ? 1 : FastForward));
    private bool answerAsked;
    private bool restartAsked;

    /// <summary>A replay plays <see cref="FastForward"/> times as fast.</summary>
    public bool Fast { get; set; }

    /// <summary>Where the drawing stands between the last two steps: 0 at the one before, 1 at the last.</summary>
    public float Blend => lockstep ? 1f : clock.Blend;

    /// <summary>The outcome's message is answered at the next step, as a tap would.</summary>
    public void AskAnswer() => answerAsked = true;

    /// <summary>The level restarts at the next step.</summary>
    public void AskRestart() => restartAsked = true;

    /// <summary>
    /// The steps this frame's real time pays for, each taking its input; none while paused, when the time owed is
    /// forgotten. The renderer keeps every pose before the last step, to draw between the two.
    /// </summary>
    public int Take(float frameTime, bool paused, bool botRests, Vector2 corner)
    {
        if (paused)
        {
            clock.Reset();
            pointer.EndFrame();
            return 0;
        }
        // A scripted run or the bot's demo takes one step a frame, so it shows the same game however fast it draws.
        int steps = lockstep ? 1 : clock.Advance(Fast ? frameTime * FastForward : frameTime);
        for (int i = 0; i < steps; i++)
        {
            if (i == steps - 1)
                scene.KeepPoses(engine);
            Step(botRests, corner);
        }
        return steps;
    }

    private void Step(bool botRests, Vector2 corner)
    {
        if (replay is not null)
        {
            replay.Feed(engine);
            engine.Tick(GameSession.HeadlessStep);
            return;
        }
        bool restart = restartAsked;
        if (answerAsked)
            GameCommands.AnswerMessage(engine.Pointer);
        answerAsked = false;
        if (restartAsked)
            GameCommands.RestartLevel();
        restartAsked = false;
        pointer.Feed(GameSession.HeadlessStep, corner, botRests);
        // The first step of a frame took the button's events; the steps after it see the state they end in.
        pointer.EndFrame();
        engine.Tick(GameSession.HeadlessStep);
        recording?.AfterStep(engine, restart);
    }
}

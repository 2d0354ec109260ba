using Kestor.Autoplay;
using Kestor.Desktop.Input;
using Kestor.Desktop.Window;
using Kestor.Replays;
using Kestor.Tests.Content;
using Kestor.Tests.Support;

namespace Kestor.Tests.Desktop;

/// <summary>A hand's run played back through the window's clock at one drawing speed or another is the same game.</summary>
public sealed class ReplayAtFrameRatesTests
{
    private static readonly string Level = Path.Combine(RepoPaths.Levels, "level002.json");

    /// <summary>The scripted finger's run of the level: it drags every step and lets go every few seconds.</summary>
    private static (Replay replay, PlayResult result) Recorded(TestServices services)
    {
        using var play = new LevelPlaythrough(Level, services.Services, seed: 5);
        var recorder = new ReplayRecorder(5);
        play.BeforeStep = () =>
        {
            play.Engine.Screen.Width = 540;
            play.Engine.Screen.Height = 960;
            var (held, at) = ScriptedDrag.At(recorder.Count * GameSession.HeadlessStep, 540, 960);
            play.Engine.Pointer.Feed(held, at);
        };
        play.AfterStep = () => recorder.Record(play.Engine);
        var result = play.Play(static () => { });
        return (recorder.Finish(Level, File.ReadAllBytes(Level), null, result.Line, result.Won, result.Score), result);
    }

    /// <summary>Plays the replay as a window drawing <paramref name="framesPerSecond"/> would: the clock pays out its steps frame by frame.</summary>
    private static (string line, List<string> trace, int frames) PlayedAt(TestServices services, Replay replay, int framesPerSecond)
    {
        using var play = new LevelPlaythrough(Level, services.Services, replay.Seed);
        var player = new ReplayPlayer(replay, GameCommands.RestartLevel);
        var clock = new FixedStepClock();
        int owed = 0;
        int frames = 0;
        int steps = 0;
        var trace = new List<string>();
        play.BeforeStep = () =>
        {
            while (owed == 0)
            {
                owed = clock.Advance(1.0 / framesPerSecond);
                frames++;
            }
            owed--;
            player.Feed(play.Engine);
        };
        play.AfterStep = () =>
        {
            if (++steps % 30 == 0)
                trace.Add(CrowdTrace.Line(play.Engine, steps));
        };
        return (play.Play(static () => { }).Line, trace, frames);
    }

    [Fact]
    public void The_same_input_gives_the_same_outcome_and_crowd_at_30_60_144_and_400_frames_a_second()
    {
        using var services = new TestServices();
        var (replay, recorded) = Recorded(services);
        var bytes = ReplayFile.Write(replay);
        // A drag that moves every step is the most a minute of play can hold.
        Assert.True(bytes.Length / replay.Minutes < 50_000, $"{bytes.Length} bytes for {replay.Minutes:0.00} minutes");
        var read = ReplayFile.Read(bytes, "run.kreplay");

        var at60 = PlayedAt(services, read, 60);
        Assert.Equal(recorded.Line, at60.line);
        foreach (int rate in (int[])[30, 144, 400])
        {
            var played = PlayedAt(services, read, rate);
            Assert.Equal(at60.line, played.line);
            Assert.Equal(at60.trace, played.trace);
            // Drawn frames follow the rate; the steps, and with them the game, do not.
            int expected = at60.frames * rate / 60;
            Assert.InRange(played.frames, expected - rate / 60 - 2, expected + rate / 60 + 2);
        }
        Assert.True(at60.trace.Count > 10, "too short a run to tell");
    }
}

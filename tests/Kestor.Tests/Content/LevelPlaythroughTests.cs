/*
 * Boots the whole game without a window and drives it by pointer input, to see that a shipped
 * level can be played through. The constructor runs before each test: it builds the engine on
 * recording test services, boots it and steps frames until the level is in progress. The tests
 * then hold the pointer down or leave it alone, step more frames, and read the level controller,
 * the recorded analytics and the log.
 */
using System.Numerics;
using Kestor.Content;
using Kestor.Flow;
using Kestor.Level;
using Kestor.Platform;
using Kestor.Platform.Services;
using Kestor.Tests.Support;
using Kestor.UI;

namespace Kestor.Tests.Content;

/// <summary>The first shipped level after the warm-ups, played headless from the splash by scripted players.</summary>
public sealed class LevelPlaythroughTests : IDisposable
{
    /// <summary>Level scene of the first level after the three warm-ups, which a player holding straight on wins.</summary>
    private const int FirstAfterWarmUps = GameBuild.FirstLevelScene + 3;

    private readonly TestServices services = new();
    private readonly Engine engine;
    private readonly HeadlessHost host;

    public LevelPlaythroughTests()
    {
        engine = new Engine(services.Services, GameBuild.Create(RepoPaths.Levels, services.Log, FirstAfterWarmUps));
        host = new HeadlessHost(engine);
        engine.Boot();
        // The instance is checked for null first, as it may not exist in the first frames after
        // booting. The frame limit turns a hang into a failed test.
        Assert.True(host.FramesUntil(() => RevisedGameControl.inst is not null && RevisedGameControl.LevelInProgress, 900),
            "the level never came into progress");
    }

    /// <summary>
    /// Looked up afresh at every use, because a retry replaces the controller.
    /// </summary>
    private LevelControl Level => engine.FindObjectOfType<LevelControl>()!;

    public void Dispose()
    {
        // The engine goes first, as it was built on the services and may still use them while it
        // shuts down.
        engine.Dispose();
        services.Dispose();
    }

    [Fact]
    public void A_player_who_never_touches_the_screen_keeps_the_crowd_standing_at_the_start()
    {
        host.Seconds(10f);

        Assert.True(RevisedGameControl.LevelInProgress);
        Assert.Equal(Level.startZPosition, Level.zPosition);
        Assert.Equal(Level.startingCharacters, Level.CountCollectedCharacters());
        Assert.DoesNotContain(services.Analytics.Events, e => e is AnalyticsEvent.Progression);
    }

    [Fact]
    public void A_player_who_holds_straight_on_collects_then_loses_the_crowd_to_deadly_blocks_and_retries()
    {
        var level = Level;
        // Fed once and left down, at one spot, so the crowd gets no sideways input.
        engine.Pointer.Feed(true, new Vector2(270, 480));
        int most = 0;
        bool failed = host.FramesUntil(() =>
        {
            // The peak has to be noted frame by frame, since by the time the level fails the crowd
            // has been lost.
            most = Math.Max(most, level.CountCollectedCharacters());
            return services.Analytics.Events.Exists(e => e is AnalyticsEvent.Progression { Status: ProgressionStatus.Fail });
        }, 60 * 120);

        Assert.True(failed, $"the level never failed; the crowd reached z {level.zPosition}");
        Assert.True(most > level.startingCharacters, $"the crowd never grew past {most}");
        // Each character gained is worth at least 5 points: growing from 3 to 7 would need a score
        // of 20 or more.
        Assert.True(level.levelScore >= 5 * (most - level.startingCharacters));
        var design = Assert.Single(services.Analytics.Events.OfType<AnalyticsEvent.Design>());
        Assert.Equal("Failed level005 at z ", design.Name);
        Assert.DoesNotContain(services.Log.Lines, l => l.Level == LogLevel.Error);

        engine.Pointer.Feed(false, new Vector2(270, 480));
        // Gives the fail screen time to show its prompt before the tap that answers it.
        host.Seconds(1.6f);
        Assert.Equal("Try Again?", UIControl.inst!.botText!.Text);
        engine.Pointer.Feed(true, new Vector2(270, 480));
        engine.Pointer.Feed(false, new Vector2(270, 480));
        Assert.True(host.FramesUntil(() => RevisedGameControl.LevelInProgress, 600), "the retry never started");
        var retry = Level;
        // The retry must run on a new controller, with the crowd and the score back at their
        // starting values.
        Assert.NotSame(level, retry);
        Assert.Equal(retry.startingCharacters, retry.CountCollectedCharacters());
        Assert.Equal(0, retry.levelScore);
    }
}

/*
 * Follows a level from the lifting blackout through its outcome to the tap that leaves the
 * message, checking flags, analytics, sounds, overlay and save on the way. Most tests wait until
 * the level is in progress, call levelOutcome themselves, then step the world by exact frame
 * counts. The order under test is: the outcome ends progress and reports at once, the message
 * appears a second later and animates, and only a tap after that loads the next level or retries
 * this one. Timings are counted in frames at 60 a second, so a changed delay in the game shows up
 * here as a shifted check.
 */
using Kestor.Flow;
using Kestor.Platform.Services;
using Kestor.Presentation;
using Kestor.Tests.Support;
using Kestor.UI;

namespace Kestor.Tests.Flow;

public class LevelOutcomeTests
{
    /// <summary>Frames of one second and of the message animation at the fixed step.</summary>
    private const int Second = 60;
    /// <summary>
    /// The cast drops any part of a frame, so checks near the end of the animation leave a few
    /// frames of slack.
    /// </summary>
    private static readonly int UiFrames = (int)(UIControl.uiSpeed * 60);

    private static byte[] SaveHolding(int level) => SaveFileFormat.Encode(new SaveFile { highestLevel = level });

    /// <summary>
    /// Counts plays by comparing the clip with the one the audio manager holds, so it needs a
    /// running game; the manager's instance is taken as not null.
    /// </summary>
    private static int StingerPlays(HeadlessGame game, bool victory)
    {
        var audio = RevisedAudioManager.inst!;
        var clip = (victory ? audio.levelSuccessStinger : audio.levelFailStinger)!.audioClip;
        return game.World.Audio.Plays.Count(p => p.Clip == clip);
    }

    [Fact]
    public void The_level_comes_into_progress_after_the_blackout_and_the_hint_and_the_first_press_reports_its_start()
    {
        using var game = new GameBuilder().LevelScenes(8).AtMainScene();
        game.UntilLoaded();
        Assert.False(RevisedGameControl.LevelInProgress);
        Assert.False(game.Overlay.blackOut);

        // A tap while the blackout lifts does not count as the first press.
        game.World.Frames(18);
        game.TapFrame();
        // The waits of 18, 38 and 4 frames add up to one second beside the tap's own frames. The
        // tap falls about a third of the way in, and the level must come into progress within the
        // last 4 frames.
        game.World.Frames(Second - 22);
        Assert.False(RevisedGameControl.LevelInProgress);
        game.World.Frames(4);
        Assert.True(RevisedGameControl.LevelInProgress);
        Assert.Empty(game.Progressions);

        game.World.Frames(18);
        game.World.Press(270, 480);
        game.World.Frame();
        var start = Assert.Single(game.Progressions);
        // The level's name is its scene number padded to three digits, so scene 2 gives level002;
        // a start carries no score.
        Assert.Equal(new AnalyticsEvent.Progression(ProgressionStatus.Start, "level002", null), start);
        Assert.True(RevisedGameControl.LevelInProgress);
        game.World.Frames(30);
        Assert.True(game.FoundLevel!.zPosition > 0f, "the crowd did not start on the first press");

        game.World.Release();
        game.World.Frame();
        // A second press in the same level must not report another start.
        game.TapFrame();
        Assert.Single(game.Progressions);
    }

    /// <summary>
    /// The build has 12 level scenes, 2 to 13, so a victory in 12 still has one scene above it to
    /// load and save.
    /// </summary>
    [Fact]
    public void A_victory_reports_at_once_shows_its_message_a_second_later_and_a_tap_after_it_loads_the_next_level()
    {
        using var game = new GameBuilder().LevelScenes(12).WithSave(SaveHolding(12)).AtMainScene();
        game.UntilInProgress();
        game.Control.levelOutcome(true, 140);

        Assert.False(RevisedGameControl.LevelInProgress);
        Assert.Equal(new AnalyticsEvent.Progression(ProgressionStatus.Complete, "level012", 140), game.Progressions[^1]);
        Assert.Equal(140, game.Control.totalScore);
        // Two frames short of the second, neither sound nor message may have begun. The tap that
        // follows must not bring them forward or be remembered for later.
        game.World.Frames(Second - 2);
        Assert.Equal(0, StingerPlays(game, victory: true));
        Assert.False(game.Overlay.showing);
        game.TapFrame();
        game.World.Frames(2);
        Assert.Equal(1, StingerPlays(game, victory: true));
        Assert.Equal(UIControl.winText, game.Overlay.topText!.Text);
        Assert.True(game.Overlay.showing);

        // A tap during the message animation does nothing.
        game.World.Frames(UiFrames - 4);
        game.TapFrame();
        // These frames carry the animation to about its end, which would show a tap that was
        // stored and acted on late.
        game.World.Frames(3);
        Assert.True(LevelManager.SceneLoaded);
        Assert.Equal(12, game.ActiveScene);

        game.TapFrame();
        Assert.False(LevelManager.SceneLoaded);
        game.UntilLoaded();
        Assert.Equal(13, game.ActiveScene);
        Assert.Equal(13, game.SavedLevel);
        // Design events belong to failures; a victory sends none.
        Assert.Equal(0, game.Analytics.Events.Count(e => e is AnalyticsEvent.Design));
    }

    [Fact]
    public void A_failure_reports_where_it_happened_plays_its_stinger_at_once_and_a_tap_retries_the_same_level()
    {
        using var game = new GameBuilder().LevelScenes(8).WithSave(SaveHolding(3)).AtMainScene();
        game.UntilInProgress();
        game.World.Press(270, 480);
        game.World.Frames(40);
        game.World.Release();
        game.World.Frame();
        // Read before the outcome is decided, since the failure report must carry the distance at
        // which the crowd stood at that moment.
        float z = game.FoundLevel!.zPosition;
        Assert.True(z > 0f);
        game.Control.levelOutcome(false, 0);

        Assert.False(RevisedGameControl.LevelInProgress);
        Assert.Equal(new AnalyticsEvent.Progression(ProgressionStatus.Fail, "level003", null), game.Progressions[^1]);
        // The design event goes out after the failed progression, which makes it the last event of
        // all.
        Assert.Equal(new AnalyticsEvent.Design("Failed level003 at z ", z), game.Analytics.Events[^1]);
        Assert.Equal(1, StingerPlays(game, victory: false));

        // The fail stinger has already played, but the message still waits its full second, as it
        // does after a victory.
        game.World.Frames(Second - 2);
        Assert.False(game.Overlay.showing);
        game.World.Frames(2);
        Assert.Equal(UIControl.failText, game.Overlay.topText!.Text);
        game.World.Frames(UiFrames);
        game.TapFrame();
        Assert.False(LevelManager.SceneLoaded);
        game.UntilLoaded();
        Assert.Equal(3, game.ActiveScene);
        Assert.Equal(3, game.Loader.highestLevelReached);
        Assert.Equal(0, game.Control.totalScore);
        // Comparing whole files shows that a retry leaves the save as it was, not merely that it
        // holds the same level.
        Assert.Equal(SaveHolding(3), File.ReadAllBytes(game.SavePath));
        Assert.DoesNotContain(game.World.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// With no characters the level is lost in the moment it would come into progress, so the flag
    /// is already down again after 62 frames. The only progression is the failure, with no start
    /// before it.
    /// </summary>
    [Fact]
    public void A_level_without_a_crowd_fails_as_soon_as_it_is_in_progress_and_taps_on_its_message_do_not_restart_it()
    {
        using var game = new GameBuilder().LevelScenes(8).Starting(0).AtMainScene();
        game.UntilLoaded();
        game.World.Frames(Second + 2);
        Assert.False(RevisedGameControl.LevelInProgress);
        Assert.Equal(ProgressionStatus.Fail, Assert.Single(game.Progressions).Status);

        game.World.Frames(30);
        // This tap comes half a second after the failure, before its message is due, and must
        // neither revive the level nor send a second report.
        game.TapFrame();
        game.World.Frames(5);
        Assert.False(RevisedGameControl.LevelInProgress);
        Assert.Equal(ProgressionStatus.Fail, Assert.Single(game.Progressions).Status);
    }

    [Fact]
    public void A_level_under_test_without_a_loader_sends_no_progression_and_its_last_tap_only_clears_the_message()
    {
        using var game = new GameBuilder().LevelScenes(8).EmptyLevels().AtMainScene();
        game.UntilLoaded();
        var level = game.World.Create("Level").AddComponent<Kestor.Level.LevelControl>();
        // Without a loader there is no level number to report and no scene to load. The outcome
        // still adds its score and shows its message, and the tap takes the message away while
        // scene 2 stays active.
        game.Control.levelManager = null;
        game.Control.StartLevel(level);
        game.Control.levelOutcome(true, 30);
        game.World.Frames(Second + UiFrames + 2);
        game.TapFrame();
        game.World.Frames(Second);
        Assert.Empty(game.Progressions);
        Assert.DoesNotContain(game.Analytics.Events, e => e is AnalyticsEvent.Design);
        Assert.False(game.Overlay.showing);
        Assert.Equal(2, game.ActiveScene);
        Assert.Equal(30, game.Control.totalScore);
    }

    /// <summary>
    /// The save is written when the victory is decided, but the loader's highest level rises only
    /// with the tap. In the first case the file holds 5 while memory still holds 4; in the second,
    /// 9 is the last scene of the build and both stay at 9.
    /// </summary>
    [Theory]
    // Saved level, scenes in the build, then what the save holds while "You Win!" waits for its tap.
    [InlineData(4, 10, 5)]
    [InlineData(9, 10, 9)]
    public void A_victory_is_saved_as_soon_as_it_is_decided_so_quitting_on_its_message_keeps_it(int saved, int scenes, int kept)
    {
        // The scene count includes the scenes before the first level, so they are taken off: 10 in
        // the build leaves 8 level scenes, 2 to 9.
        using var game = new GameBuilder().LevelScenes(scenes - GameBuilder.FirstLevel).WithSave(SaveHolding(saved)).AtMainScene();
        game.UntilInProgress();
        game.Control.levelOutcome(true, 50);
        game.World.Frames(Second + UiFrames + 5);

        Assert.Equal(SaveHolding(kept), File.ReadAllBytes(game.SavePath));
        Assert.Equal(saved, game.Loader.highestLevelReached);
        game.TapFrame();
        game.UntilLoaded();
        Assert.Equal(kept, game.Loader.highestLevelReached);
        Assert.Equal(SaveHolding(kept), File.ReadAllBytes(game.SavePath));
    }
}

/*
 * Exercises the restart and answer commands of GameCommands against an engine stepped by
 * HeadlessHost, without a window. The constructor boots a small level and runs it until play is in
 * progress, so each test begins in the middle of a level. Game time passes only while the host
 * runs frames, so a command is followed by frames before its effect is checked.
 */
using System.Numerics;
using Kestor.Content;
using Kestor.Desktop.Window;
using Kestor.Flow;
using Kestor.Level;
using Kestor.Platform;
using Kestor.Platform.Services;
using Kestor.Tests.Content;
using Kestor.Tests.Support;

namespace Kestor.Tests.Desktop;

public sealed class RestartLevelTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly TestServices services = new();
    private readonly Engine engine;
    private readonly HeadlessHost host;

    public RestartLevelTests()
    {
        // The end zone starts at z 260, far enough away that the level is still being played after
        // the two-second drag.
        string file = folder.Write("level.json",
            """{ "level": { "startingCharacters": 4 }, "objects": [ { "template": "Road", "position": [0, 0, -10], "fields": { "length": 300 } }, { "template": "End Bounce", "position": [0, 0, 0], "fields": { "startZ": 260, "edgeZ": 290 } } ] }""");
        engine = new Engine(services.Services, GameBuild.CreateForLevelFile(file, services.Log));
        host = new HeadlessHost(engine);
        engine.Boot();
        Assert.True(host.FramesUntil(() => RevisedGameControl.inst is not null && RevisedGameControl.LevelInProgress, 900));
    }

    private LevelControl CurrentLevel => engine.FindObjectOfType<LevelControl>()!;

    [Fact]
    public void Restarting_plays_the_level_again_from_its_start_and_a_second_ask_while_it_reloads_is_ignored()
    {
        engine.Pointer.Feed(true, new Vector2(270, 480));
        host.Seconds(2f);
        engine.Pointer.Feed(false, new Vector2(270, 480));
        // The old LevelControl is kept so that the test can tell a level built anew from one
        // merely reset.
        var played = CurrentLevel;
        Assert.True(played.zPosition > 1f);

        Assert.True(GameCommands.RestartLevel());
        // No frame has run since the first ask, so the reload is still pending and the second ask
        // is turned down.
        Assert.False(GameCommands.RestartLevel());
        Assert.True(host.FramesUntil(() => RevisedGameControl.LevelInProgress, 600), "the level never started again");

        var again = CurrentLevel;
        Assert.NotSame(played, again);
        // FramesUntil stops as soon as play is in progress; further frames before this check would
        // let the crowd move on.
        Assert.Equal(again.startZPosition, again.zPosition);
        Assert.Equal(4, again.CountCollectedCharacters());
        // Abandoning a level by restarting it must not be reported as failing it.
        Assert.DoesNotContain(services.Analytics.Events, e => e is AnalyticsEvent.Progression { Status: ProgressionStatus.Fail });
    }

    public void Dispose()
    {
        // The engine goes first because it was built on the services, and the folder with its
        // level goes last.
        engine.Dispose();
        services.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void The_choose_key_answers_the_failed_message_as_a_tap_and_never_taps_the_crowd_in_play()
    {
        Assert.False(GameCommands.AnswerMessage(engine.Pointer));
        host.Frame();
        Assert.False(engine.Pointer.Pressed);

        RevisedGameControl.inst!.levelOutcome(false, 0);
        // The failed message needs this time to come up before it can be answered.
        host.Seconds(1.6f);
        Assert.True(GameCommands.AnswerMessage(engine.Pointer));
        host.Frame();

        // One frame after the tap the scene is already unloaded, so the wait below is for a newly
        // loaded level.
        Assert.False(LevelManager.SceneLoaded);
        Assert.True(host.FramesUntil(() => RevisedGameControl.LevelInProgress, 300), "the failed level was never played again");
    }
}

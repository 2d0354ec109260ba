/*
 * Runs a headless game on a level file that is rewritten while it plays. LiveLevel notices the
 * change and parses the file, LevelReload holds the errors and restarts the level, and the
 * engine's frames carry the restart through. The one waiting character serves as the marker: its x
 * position tells which save is being played. Play state is read from RevisedGameControl's static
 * members, so a level must be in progress before the marker is looked up.
 */
using System.Numerics;
using Kestor.Character;
using Kestor.Content;
using Kestor.Content.Levels;
using Kestor.Desktop.Window;
using Kestor.Flow;
using Kestor.Platform;
using Kestor.Tests.Content;
using Kestor.Tests.Support;

namespace Kestor.Tests.Desktop;

/// <summary>Live reload through the engine's own loop: a level file saved sound, saved broken, then mended.</summary>
public sealed class LevelReloadTests
{
    /// <summary>Frames of the headless game in half a second.</summary>
    private const int HalfSecond = 30;

    /// <summary>Frames the splash, the restart's fade and the level's start may take.</summary>
    private const int StartFrames = 60 * 30;

    private static string Level(string waiting) => $$"""
        {
          "level": { "startingCharacters": 3 },
          "objects": [
            { "template": "Road", "position": [0, 0, -20], "fields": { "length": 120 } },
            {{waiting}},
            { "template": "End Bounce", "position": [0, 0, 0], "fields": { "startZ": 70, "edgeZ": 100 } }
          ]
        }
        """;

    /// <summary>
    /// The invariant culture keeps 2.5 from being written as "2,5", which would turn the position
    /// into four numbers.
    /// </summary>
    private static string WaitingAt(float x) => FormattableString.Invariant($$"""{ "template": "Character", "position": [{{x}}, 0, 30] }""");

    [Fact]
    public void A_sound_save_reloads_the_level_a_broken_one_keeps_it_playing_with_its_errors_and_the_mended_one_reloads()
    {
        using var folder = new TempFolder();
        string path = folder.Write("live.json", Level(WaitingAt(-3f)));
        using var services = new TestServices();
        var live = new LiveLevel(path, services.Log);
        using var engine = new Engine(services.Services, GameBuild.CreateForLiveLevel(live), 1);
        var host = new HeadlessHost(engine);
        var reload = new LevelReload(live);
        engine.Boot();
        Assert.True(host.FramesUntil(InPlay, StartFrames));
        Assert.Equal(-3f, Waiting(engine).X);

        Save(path, Level(WaitingAt(2.5f)));
        // Waits only for the file to be taken; the restarted level needs the longer StartFrames
        // wait that follows.
        int frames = FramesUntil(host, reload, engine, () => live.Reloads == 1, HalfSecond);
        Assert.True(frames <= HalfSecond, $"the sound save was taken after {frames} frames");
        Assert.Empty(reload.Errors);
        Assert.True(FramesUntil(host, reload, engine, () => InPlay() && Waiting(engine).X == 2.5f, StartFrames) <= StartFrames);

        // The position has two numbers where three are needed, so the file is valid JSON but not a
        // valid level.
        Save(path, Level("""{ "template": "Character", "position": [2.5, 0] }"""));
        FramesUntil(host, reload, engine, () => reload.Errors.Count > 0, HalfSecond);
        Assert.Equal(["live.json: line 5, column 5: objects[1] (Character): position: expected an array of 3 numbers"], reload.Errors);
        // Two more seconds of play, without a look at the file, show that the running level
        // survived the failed save.
        host.Frames(HalfSecond * 4);
        Assert.True(InPlay());
        Assert.Equal(2.5f, Waiting(engine).X);
        Assert.Equal(1, live.Reloads);

        Save(path, Level(WaitingAt(1f)));
        Assert.True(FramesUntil(host, reload, engine, () => live.Reloads == 2, HalfSecond) <= HalfSecond);
        Assert.Empty(reload.Errors);
        Assert.True(FramesUntil(host, reload, engine, () => InPlay() && Waiting(engine).X == 1f, StartFrames) <= StartFrames);
    }

    [Fact]
    public void A_save_by_writing_a_new_file_and_renaming_it_over_the_old_one_is_taken()
    {
        using var folder = new TempFolder();
        string path = folder.Write("live.json", Level(WaitingAt(-3f)));
        using var services = new TestServices();
        var live = new LiveLevel(path, services.Log);

        string temporary = folder.Write("live.json.tmp", Level(WaitingAt(4f)));
        // Moves the time of writing clearly past the first file's, so the change shows even if
        // both were written within one tick of the clock.
        File.SetLastWriteTimeUtc(temporary, DateTime.UtcNow.AddSeconds(5));
        File.Move(temporary, path, overwrite: true);

        Assert.True(live.Poll(1.0));
        Assert.Equal(4f, live.Current!.Objects[1].Position.X);
        // The same file is not taken twice, neither shortly after nor a second later.
        Assert.False(live.Poll(1.05));
        Assert.False(live.Poll(2.0));
    }

    private static bool InPlay() => RevisedGameControl.CurrentLevel is not null && RevisedGameControl.LevelInProgress;

    /// <summary>
    /// Single throws unless exactly one such character exists, so callers test InPlay first.
    /// </summary>
    private static Vector3 Waiting(Engine engine) =>
        engine.Components.OfType<RevisedCharacter>().Single(c => !c.collected && !c.LeftBehind).Transform.Position;

    /// <summary>Writes the file as an editor saves it; its time of writing moves on, as a later save's does.</summary>
    private static void Save(string path, string text)
    {
        // Read before writing, so that each save is stamped exactly one second after the last
        // however fast the test runs.
        var before = File.GetLastWriteTimeUtc(path);
        File.WriteAllText(path, text);
        File.SetLastWriteTimeUtc(path, before.AddSeconds(1));
    }

    /// <summary>Runs the window's frame (the reload's look, then the engine's tick) until the condition holds; the frames it took.</summary>
    private static int FramesUntil(HeadlessHost host, LevelReload reload, Engine engine, Func<bool> condition, int maxFrames)
    {
        for (int frame = 0; frame < maxFrames; frame++)
        {
            if (condition())
                return frame;
            reload.Update(engine.Time.Now);
            host.Frame();
        }
        // The condition gets a last look after the final frame. Failure gives int.MaxValue, which
        // makes every "at most this many frames" check fail.
        return condition() ? maxFrames : int.MaxValue;
    }
}

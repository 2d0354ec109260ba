/*
 * Checks which level scene the loader plays at launch, after a victory and on a reload, and what
 * that does to the save. Each test builds a headless game with a chosen number of level scenes and
 * perhaps a save, waits until the first scene is loaded, then calls the loader directly in place
 * of a played level. Level scenes are numbered from 2, so a build of 8 holds scenes 2 to 9. The
 * static LevelManager.SceneLoaded flag is shared state: a request lowers it and the finished swap
 * raises it, so each request has to be waited out before its result is read.
 */
using Kestor.Flow;
using Kestor.Platform.Services;
using Kestor.Tests.Support;

namespace Kestor.Tests.Flow;

public class LevelManagerTests
{
    private static byte[] SaveHolding(int level) => SaveFileFormat.Encode(new SaveFile { highestLevel = level });

    /// <summary>A victory's request: the loader swaps to the next level scene.</summary>
    private static void WinAndLoad(HeadlessGame game)
    {
        game.Loader.LoadNextScene();
        // The flag must be down as soon as the request returns. If it were still up, a wait on it
        // could end at once with the old scene still in play.
        Assert.False(LevelManager.SceneLoaded);
        game.UntilLoaded();
    }

    [Fact]
    public void A_first_launch_plays_scene_2_and_winning_it_saves_3_and_loads_scene_3()
    {
        using var game = new GameBuilder().LevelScenes(8).EmptyLevels().AtMainScene();
        game.UntilLoaded();
        // The upper end of the range is exclusive: 8 scenes starting at 2 end at 9, so y is 10.
        Assert.Equal(10, game.Loader.levelSceneRange.y);
        Assert.Equal(2, game.Loader.currentAdditiveSceneNo);
        Assert.Equal(2, game.ActiveScene);
        // Launching alone writes no save; the first file appears with the first victory.
        Assert.False(File.Exists(game.SavePath));

        WinAndLoad(game);
        Assert.Equal(3, game.Loader.currentAdditiveSceneNo);
        Assert.Equal(3, game.Loader.highestLevelReached);
        Assert.Equal(3, game.ActiveScene);
        Assert.Equal(3, game.SavedLevel);
        // The finished level is unloaded, while scene 1, which hosts the loader, stays loaded
        // beside the new one.
        Assert.Null(game.Engine.Scenes.GetLoaded(2));
        Assert.NotNull(game.Engine.Scenes.GetLoaded(1));
    }

    [Fact]
    public void A_saved_level_is_where_the_next_launch_starts()
    {
        using var game = new GameBuilder().LevelScenes(8).EmptyLevels().WithSave(SaveHolding(7)).AtMainScene();
        game.UntilLoaded();
        Assert.Equal(7, game.ActiveScene);
    }

    /// <summary>
    /// With 9 the last scene there is no higher level to record, so the save must stay byte for
    /// byte as it was and the highest level must stay 9.
    /// </summary>
    [Fact]
    public void Winning_the_last_scene_saves_nothing_and_picks_another_scene_at_random_every_time()
    {
        // Written by another writer, so that any rewrite of the file would show.
        byte[] save = SaveFileFormat.Encode(new SaveFile { highestLevel = 9 }, "Someone Else");
        using var game = new GameBuilder().LevelScenes(8).EmptyLevels().WithSave(save).AtMainScene();
        game.UntilLoaded();
        Assert.Equal(9, game.ActiveScene);

        var seen = new HashSet<int>();
        int played = 9;
        for (int i = 0; i < 30; i++)
        {
            WinAndLoad(game);
            int now = game.Loader.currentAdditiveSceneNo;
            Assert.InRange(now, 2, 9);
            // A pick may not repeat the scene just played, so each draw has 7 candidates out of
            // the 8 scenes.
            Assert.NotEqual(played, now);
            Assert.Equal(now, game.ActiveScene);
            Assert.Equal(9, game.Loader.highestLevelReached);
            seen.Add(now);
            played = now;
        }
        // The picks are random, so the bound is loose: 30 draws that reach fewer than 5 of the 8
        // scenes would point to a stuck or narrow choice.
        Assert.True(seen.Count >= 5, $"30 random picks reached only {seen.Count} scenes");
        Assert.Equal(save, File.ReadAllBytes(game.SavePath));
    }

    /// <summary>
    /// A save of 12 in a build that ends at 9 is kept in memory as 12 at launch, and the starting
    /// scene is drawn from 2 to 9. The first victory brings the value in memory down to 9, but the
    /// file keeps 12, so the higher progress is not lost on disk.
    /// </summary>
    [Fact]
    public void A_save_beyond_the_build_starts_at_random_and_the_first_victory_settles_on_the_last_scene()
    {
        using var game = new GameBuilder().LevelScenes(8).EmptyLevels().WithSave(SaveHolding(12)).AtMainScene();
        game.UntilLoaded();
        Assert.InRange(game.ActiveScene, 2, 9);
        Assert.Equal(12, game.Loader.highestLevelReached);

        int first = game.ActiveScene;
        WinAndLoad(game);
        Assert.Equal(9, game.Loader.highestLevelReached);
        Assert.InRange(game.ActiveScene, 2, 9);
        Assert.NotEqual(first, game.ActiveScene);
        Assert.Equal(12, game.SavedLevel);
    }

    [Fact]
    public void A_reload_brings_back_a_fresh_copy_of_the_same_scene_and_leaves_the_save_alone()
    {
        using var game = new GameBuilder().LevelScenes(8).EmptyLevels().WithSave(SaveHolding(4)).AtMainScene();
        game.UntilLoaded();
        var before = game.Engine.Scenes.GetLoaded(4)!;
        game.Loader.ReloadScene();
        Assert.False(LevelManager.SceneLoaded);
        game.UntilLoaded();
        var after = game.Engine.Scenes.GetLoaded(4)!;
        // The scene number is the same before and after, so only the object identity and the old
        // copy's IsLoaded flag prove that the scene was really loaded anew.
        Assert.NotSame(before, after);
        Assert.False(before.IsLoaded);
        Assert.Equal(4, game.ActiveScene);
        Assert.Equal(4, game.Loader.highestLevelReached);
        Assert.Equal(4, game.SavedLevel);
    }

    [Fact]
    public void The_scene_counts_as_loaded_only_once_the_swap_is_done()
    {
        using var game = new GameBuilder().LevelScenes(8).EmptyLevels().AtMainScene();
        game.UntilLoaded();
        game.Loader.LoadNextScene();
        int framesNotLoaded = 0;
        // The cap of 300 frames ends the loop if the swap hangs, and the range check below then
        // fails the test.
        while (!LevelManager.SceneLoaded && framesNotLoaded < 300)
        {
            // While the flag is down the new scene must not be active yet, or code that trusts the
            // flag would miss a level already running.
            Assert.NotEqual(3, game.ActiveScene);
            game.World.Frame();
            framesNotLoaded++;
        }
        // The half-second fade to black comes first.
        Assert.InRange(framesNotLoaded, 30, 34);
        Assert.Equal(3, game.ActiveScene);
    }

    /// <summary>
    /// Scene 2 is both first and last here, so the rule against repeating the scene just played has
    /// to give way. The highest level does not rise, so no save is written.
    /// </summary>
    [Fact]
    public void With_a_single_level_scene_the_next_level_is_that_scene_again()
    {
        using var game = new GameBuilder().LevelScenes(1).EmptyLevels().AtMainScene();
        game.UntilLoaded();
        WinAndLoad(game);
        Assert.Equal(2, game.ActiveScene);
        Assert.Equal(2, game.Loader.highestLevelReached);
        Assert.False(File.Exists(game.SavePath));
    }

    [Fact]
    public void A_build_without_level_scenes_is_reported_and_loads_nothing()
    {
        using var game = new GameBuilder().LevelScenes(0).EmptyLevels().AtMainScene();
        game.World.Frames(5);
        // The one scene left is the main scene.
        Assert.Single(game.Engine.Scenes.Loaded);
        Assert.Contains(game.World.Log.Lines, l => l.Message == "No level scenes in the build");
        Assert.Contains(game.Analytics.Events, e => e is Kestor.Platform.Services.AnalyticsEvent.Error err && err.Text.Contains("No level scenes in the build"));
    }

    /// <summary>
    /// The build holds scenes 2 to 5 and refuses 3 and 5, which leaves 2 and 4. The save names 3,
    /// so the launch moves on to 4, and the highest level follows it there.
    /// </summary>
    [Fact]
    public void A_refused_level_scene_keeps_its_place_is_reported_once_and_play_passes_over_it()
    {
        using var game = new GameBuilder().LevelScenes(4).EmptyLevels().Refusing(3, 5).WithSave(SaveHolding(3)).AtMainScene();
        game.UntilLoaded();
        Assert.Equal(4, game.ActiveScene);
        Assert.Equal(4, game.Loader.highestLevelReached);

        // This victory asks for 5, which is refused too, so from here on the play list can hold
        // only 2 and 4.
        WinAndLoad(game);
        var played = new List<int>();
        for (int i = 0; i < 20; i++)
        {
            played.Add(game.ActiveScene);
            WinAndLoad(game);
        }

        Assert.DoesNotContain(3, played);
        Assert.DoesNotContain(5, played);
        Assert.Contains(2, played);
        // Passing over a refused scene writes nothing: the file still holds 3 although the highest
        // level in memory went to 4.
        Assert.Equal(3, game.SavedLevel);
        var reports = game.Analytics.Events.OfType<AnalyticsEvent.Error>().Select(e => e.Text).ToList();
        // After 21 victories there is still one report for each refused scene, in the order they
        // were met.
        Assert.Equal(2, reports.Count);
        Assert.Contains("Level scene 3 (Level 3) was refused by the build and is skipped", reports[0]);
        Assert.Contains("Level scene 5 (Level 5) was refused by the build and is skipped", reports[1]);
    }
}

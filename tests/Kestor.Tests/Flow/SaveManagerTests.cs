/*
 * Checks how progress is read at launch and written after a victory, above all when the file is
 * damaged, oversized, unreadable or blocked. A save that cannot be used must not stop the game:
 * play starts from scene 2, a warning goes to the log and to analytics, and the file is either
 * moved aside with a .bad ending or left untouched. Loading and saving act on the highest level
 * held by the running game's loader. Tests therefore build a game first, then either let the
 * launch load the save or call SaveManager themselves after changing the file.
 */
using Kestor.Flow;
using Kestor.Platform;
using Kestor.Platform.Services;
using Kestor.Tests.Support;

namespace Kestor.Tests.Flow;

public class SaveManagerTests
{
    private static byte[] SaveHolding(int level) => SaveFileFormat.Encode(new SaveFile { highestLevel = level });

    /// <summary>
    /// Scene 2 is the lowest level, so 1, 0 and -5 all become 2. There is no upper limit here: 40
    /// is kept although the build ends at 9.
    /// </summary>
    [Theory]
    [InlineData(7, 7)]
    [InlineData(2, 2)]
    [InlineData(40, 40)]
    [InlineData(1, 2)]
    [InlineData(0, 2)]
    [InlineData(-5, 2)]
    public void A_saved_level_counts_only_from_the_first_level_scene_up(int saved, int highest)
    {
        using var game = new GameBuilder().LevelScenes(8).EmptyLevels().WithSave(SaveHolding(saved)).AtMainScene();
        Assert.Equal(highest, game.Loader.highestLevelReached);
    }

    /// <summary>
    /// The number is how many leading bytes of a good save remain: 0 gives an empty file, 40 a file
    /// cut off partway.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    public void A_damaged_file_is_warned_about_kept_aside_and_the_game_starts_at_scene_2(int keep)
    {
        byte[] damaged = keep == 0 ? [] : SaveHolding(7)[..keep];
        using var game = new GameBuilder().LevelScenes(8).EmptyLevels().WithSave(damaged).AtMainScene();
        game.UntilLoaded();
        Assert.Equal(2, game.ActiveScene);
        AssertKeptAside(game, "not a save this game can read");
        // The damaged bytes must survive unchanged under the new name, so that nothing the player
        // had is destroyed.
        Assert.Equal(damaged, File.ReadAllBytes(game.SavePath + ".bad"));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    public void A_save_that_is_no_regular_file_is_neither_read_nor_waited_on(string kind)
    {
        // The game starts without a save, and only then is the folder or pipe put in its place, so
        // the direct LoadSettings call is what meets it.
        using var game = new GameBuilder().LevelScenes(8).EmptyLevels().AtMainScene();
        if (kind == "folder")
            Directory.CreateDirectory(game.SavePath);
        else
            SpecialFiles.MakePipe(game.SavePath);

        // Opening a pipe for reading can block until someone writes to it, so the call runs inside
        // a helper that checks that it comes back.
        SpecialFiles.Returns(() =>
        {
            SaveManager.LoadSettings();
            return true;
        });

        Assert.Equal(2, game.Loader.highestLevelReached);
        // The reason in the middle of the message is left out of the check, because it may differ
        // between a folder and a pipe.
        Assert.Contains(game.World.Log.Lines, l => l.Level == LogLevel.Warning &&
            l.Message.StartsWith($"save file {game.SavePath} not taken: ") && l.Message.EndsWith("; kept aside as Kestor.sav.bad; starting from level scene 2"));
        // Out of the way, it no longer stands in the way of saving.
        game.Loader.highestLevelReached = 3;
        SaveManager.SaveSettings();
        Assert.Equal(3, game.SavedLevel);
    }

    [Fact]
    public void A_temporary_save_left_behind_long_ago_is_removed_at_start()
    {
        using var game = new GameBuilder().LevelScenes(8).EmptyLevels().AtMainScene();
        string left = game.SavePath + ".tmp";
        File.WriteAllText(left, "cut off");
        // The time is set back an hour so that the leftover counts as abandoned and not as a write
        // still under way.
        File.SetLastWriteTimeUtc(left, DateTime.UtcNow - TimeSpan.FromHours(1));
        SaveManager.LoadSettings();
        Assert.False(File.Exists(left));
    }

    /// <summary>
    /// Checks everything that must follow when a save is set aside: the full warning in the log,
    /// the same warning in analytics without the data folder's path, and no file left under the
    /// save's own name. The problem text must match exactly.
    /// </summary>
    private static void AssertKeptAside(HeadlessGame game, string problem)
    {
        string message = $"save file {game.SavePath} not taken: {problem}; kept aside as Kestor.sav.bad; starting from level scene 2";
        Assert.True(game.World.Log.Contains(LogLevel.Warning, message));
        // Analytics name the file, never the player's folders.
        string reported = message.Replace(game.SavePath, SaveManager.FileName);
        Assert.Contains(game.Analytics.Events.OfType<AnalyticsEvent.Error>(), e => e.Severity == ErrorSeverity.Warning && e.Text.Contains(reported));
        Assert.DoesNotContain(game.Analytics.Events.OfType<AnalyticsEvent.Error>(), e => e.Text.Contains(game.World.DataPath));
        // The file is moved, not copied; left in place, it would be met and reported again at the
        // next launch.
        Assert.False(File.Exists(game.SavePath));
    }

    /// <summary>
    /// A good save for level 7 is followed by 4096 zero bytes. Its start could be decoded, so
    /// ending at scene 2 with the size in the message shows that the length alone decides.
    /// </summary>
    [Fact]
    public void A_save_far_larger_than_a_save_is_kept_aside_undecoded()
    {
        using var game = new GameBuilder().LevelScenes(8).EmptyLevels().WithSave([.. SaveHolding(7), .. new byte[SaveManager.MaxBytes]]).AtMainScene();
        game.UntilLoaded();
        Assert.Equal(2, game.Loader.highestLevelReached);
        AssertKeptAside(game, $"{SaveManager.MaxBytes + SaveHolding(7).Length} bytes is larger than a save can be (4096 bytes)");
    }

    [Fact]
    public void Every_damaged_save_is_kept_the_newest_first_up_to_a_few()
    {
        using var game = new GameBuilder().LevelScenes(8).EmptyLevels().AtMainScene();
        for (int i = 0; i < SaveManager.DamagedKept + 2; i++)
        {
            // Each one-byte file is a damaged save, and its value tells which round wrote it.
            // Loading moves it aside, which frees the name for the next round.
            File.WriteAllBytes(game.SavePath, [(byte)i]);
            SaveManager.LoadSettings();
        }

        // Rounds 0 to 6 ran, as 5 files are kept. The newest, 6, is in .bad and older ones follow
        // as .bad.1 with 5 down to .bad.4 with 2, while 0 and 1 have dropped out. The literal 6
        // has to change along with DamagedKept.
        Assert.Equal([6], File.ReadAllBytes(game.SavePath + ".bad"));
        for (int i = 1; i < SaveManager.DamagedKept; i++)
            Assert.Equal([(byte)(6 - i)], File.ReadAllBytes($"{game.SavePath}.bad.{i}"));
        Assert.Equal(SaveManager.DamagedKept, Directory.GetFiles(game.World.DataPath, "Kestor.sav.bad*").Length);
    }

    /// <summary>
    /// A file that cannot be opened may still be a good save, so unlike a damaged one it is not
    /// moved, and saving is switched off for the run. The folder wrapper refuses only Open; the
    /// test reads the file directly and so still sees its bytes.
    /// </summary>
    [Fact]
    public void A_save_refused_for_want_of_permission_is_left_where_it_is_and_never_written_over()
    {
        using var game = new GameBuilder().LevelScenes(8).EmptyLevels().WithSave(SaveHolding(7)).WithDataFolder(f => new RefusingFolder(f, SaveManager.FileName)).AtMainScene();
        game.UntilLoaded();

        Assert.Equal(2, game.Loader.highestLevelReached);
        Assert.Equal(SaveHolding(7), File.ReadAllBytes(game.SavePath));
        Assert.False(File.Exists(game.SavePath + ".bad"));
        var warning = Assert.Single(game.World.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Equal($"save file {game.SavePath} cannot be read: {game.SavePath}: Permission denied; it is left as it is and progress is not saved this run; starting from level scene 2", warning.Message);
        Assert.Contains(game.Analytics.Events.OfType<AnalyticsEvent.Error>(), e => e.Text.Contains(" save file Kestor.sav cannot be read: Kestor.sav: Permission denied;"));

        // This victory would normally save level 3 over the player's 7.
        game.Loader.LoadNextScene();
        game.UntilLoaded();
        Assert.Equal(SaveHolding(7), File.ReadAllBytes(game.SavePath));
    }

    [Fact]
    public void Saving_twice_writes_the_same_records_with_only_the_value_changed()
    {
        using var game = new GameBuilder().LevelScenes(8).EmptyLevels().AtMainScene();
        game.Loader.highestLevelReached = 5;
        SaveManager.SaveSettings();
        byte[] first = File.ReadAllBytes(game.SavePath);
        game.Loader.highestLevelReached = 6;
        SaveManager.SaveSettings();
        byte[] second = File.ReadAllBytes(game.SavePath);
        // The file must equal a fresh encoding of the same level, so nothing that varies between
        // writes, such as a time, may enter it.
        Assert.Equal(SaveHolding(5), first);
        Assert.Equal(SaveHolding(6), second);
        // The save is the only file of that name, so neither a temporary nor a backup stays behind
        // after two writes.
        Assert.Equal(new[] { game.SavePath }, Directory.GetFiles(game.World.DataPath, "Kestor*"));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_skipped_without_leaving_a_part_behind_and_the_game_goes_on()
    {
        using var game = new GameBuilder().LevelScenes(8).EmptyLevels().WithSave(SaveHolding(3)).AtMainScene();
        game.UntilLoaded();
        // A folder has taken the save's place, so the new save cannot be renamed into it.
        File.Delete(game.SavePath);
        // The inner folder makes it possible to check afterwards that the failed save did not
        // delete what stood in its way.
        Directory.CreateDirectory(Path.Combine(game.SavePath, "inside"));
        game.Loader.LoadNextScene();
        game.UntilLoaded();
        Assert.Equal(4, game.ActiveScene);
        Assert.True(Directory.Exists(Path.Combine(game.SavePath, "inside")));
        // Only files are listed here, so the blocking folder does not count, but a leftover
        // temporary would.
        Assert.Empty(Directory.GetFiles(game.World.DataPath, "Kestor.sav*"));
        Assert.Contains(game.World.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("progress not saved"));
        Assert.Contains(game.Analytics.Events.OfType<AnalyticsEvent.Error>(), e => e.Text.Contains(" progress not saved: cannot write Kestor.sav: "));
        Assert.DoesNotContain(game.Analytics.Events.OfType<AnalyticsEvent.Error>(), e => e.Text.Contains(game.World.DataPath));
    }

    /// <summary>
    /// The chosen level 4 overrides the saved 7, and the victory that leads to 5 must not replace
    /// the 7 on disk.
    /// </summary>
    [Fact]
    public void A_test_run_from_a_chosen_level_neither_reads_nor_writes_the_save()
    {
        using var game = new GameBuilder().LevelScenes(8).EmptyLevels().WithSave(SaveHolding(7)).TestRun(4).AtMainScene();
        game.UntilLoaded();
        Assert.Equal(4, game.ActiveScene);
        game.Loader.LoadNextScene();
        game.UntilLoaded();
        Assert.Equal(5, game.ActiveScene);
        Assert.Equal(SaveHolding(7), File.ReadAllBytes(game.SavePath));
    }

    [Fact]
    public void Without_a_level_scene_loader_loading_and_saving_do_nothing()
    {
        using var game = new GameBuilder().LevelScenes(8).EmptyLevels().AtMainScene();
        // The level is read from and stored in the loader, so without one both calls have to
        // return quietly, and saving must not create a file.
        game.Control.levelManager = null;
        SaveManager.SaveSettings();
        SaveManager.LoadSettings();
        Assert.False(File.Exists(game.SavePath));
    }
}

using Kestor.Flow;
using Kestor.Platform;

namespace Kestor.Tests.Flow;

public class SaveManagerTests
{
    private static byte[] SaveHolding(int level) => SaveFileFormat.Encode(new SaveFile { highestLevel = level });

    [Theory]
    [InlineData(7, 7)]
    [InlineData(2, 2)]
    [InlineData(40, 40)]
    [InlineData(1, 2)]
    [InlineData(0, 2)]
    [InlineData(-5, 2)]
    public void A_saved_level_counts_only_from_the_first_level_scene_up(int saved, int highest)
    {
        using var game = new FlowWorld(levelControllers: false, save: SaveHolding(saved));
        Assert.Equal(highest, game.Loader.highestLevelReached);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    public void A_damaged_file_is_ignored_and_the_game_starts_at_scene_2(int keep)
    {
        byte[] damaged = keep == 0 ? [] : SaveHolding(7)[..keep];
        using var game = new FlowWorld(levelControllers: false, save: damaged);
        game.UntilLoaded();
        Assert.Equal(2, game.ActiveScene);
    }

    [Fact]
    public void A_save_file_that_cannot_be_opened_is_ignored()
    {
        using var game = new FlowWorld(levelControllers: false);
        Directory.CreateDirectory(game.SavePath);
        SaveManager.LoadSettings();
        Assert.Equal(2, game.Loader.highestLevelReached);
    }

    [Fact]
    public void Saving_twice_writes_the_same_records_with_only_the_value_changed()
    {
        using var game = new FlowWorld(levelControllers: false);
        game.Loader.highestLevelReached = 5;
        SaveManager.SaveSettings();
        byte[] first = File.ReadAllBytes(game.SavePath);
        game.Loader.highestLevelReached = 6;
        SaveManager.SaveSettings();
        byte[] second = File.ReadAllBytes(game.SavePath);
        Assert.Equal(SaveHolding(5), first);
        Assert.Equal(SaveHolding(6), second);
        Assert.Equal(new[] { game.SavePath }, Directory.GetFiles(game.World.DataPath, "Kestor*"));
    }

    [Fact]
    public void A_save_that_cannot_be_written_leaves_the_old_file_whole_and_the_game_goes_on()
    {
        using var game = new FlowWorld(levelControllers: false, save: SaveHolding(3));
        game.UntilLoaded();
        // The temporary file's place is taken, so the new content cannot be written.
        Directory.CreateDirectory(game.SavePath + ".tmp");
        game.Loader.LoadNextScene();
        game.UntilLoaded();
        Assert.Equal(4, game.ActiveScene);
        Assert.Equal(SaveHolding(3), File.ReadAllBytes(game.SavePath));
        Assert.Contains(game.World.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("progress not saved"));
    }

    [Fact]
    public void A_test_run_from_a_chosen_level_neither_reads_nor_writes_the_save()
    {
        using var game = new FlowWorld(levelControllers: false, save: SaveHolding(7), testLevelScene: 4);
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
        using var game = new FlowWorld(levelControllers: false);
        game.Control.levelManager = null;
        SaveManager.SaveSettings();
        SaveManager.LoadSettings();
        Assert.False(File.Exists(game.SavePath));
    }
}

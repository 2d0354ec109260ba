/*
 * Checks how level files become the list of scenes an engine runs, and that the result can be
 * played. GameBuild puts Splash and Main at build indices 0 and 1, so level files start at 2. Some
 * tests only inspect the list and the log, using temporary folders; others boot an engine on the
 * build and step it through a headless host until a scene or state is reached.
 */
using Kestor.Character;
using Kestor.Content;
using Kestor.Content.Levels;
using Kestor.Content.Themes;
using Kestor.Flow;
using Kestor.Level;
using Kestor.Platform;
using Kestor.Platform.Services;
using Kestor.Tests.Support;

namespace Kestor.Tests.Content;

public class GameBuildTests
{
    /// <summary>
    /// A small level that passes the checks, written under several names where only the file name
    /// and order matter.
    /// </summary>
    private const string Level = """
        { "level": { "startingCharacters": 2 }, "objects": [
          { "template": "Road", "position": [0, 0, -10] },
          { "template": "End Bounce", "position": [0, 0, 0], "fields": { "startZ": 20, "edgeZ": 40 } } ] }
        """;

    [Fact]
    public void Every_shipped_level_file_is_sound()
    {
        var log = new RecordingLog();
        // The themes are loaded first because the registry is built from them. They report to the
        // same log, so the empty log below covers them too.
        var themes = GameBuild.LoadThemes(ThemeLibrary.FolderBeside(RepoPaths.Levels), log);
        var lint = LevelLint.Check(RepoPaths.Levels, GameBuild.Registry(CharacterTemplate.Create(), themes));
        Assert.Empty(log.Lines);
        Assert.Empty(lint.Errors);
        Assert.NotEmpty(lint.Valid);
        Assert.Equal("level002.json", lint.Valid[0].FileName);
    }

    [Fact]
    public void The_build_is_splash_main_then_the_level_files_in_name_order_and_a_bad_one_is_logged_and_keeps_its_place_refused()
    {
        // Files are written out of order, level010 before level002, so the expected sequence must
        // come from sorting by name.
        using var folder = new TempFolder();
        folder.Write("level010.json", Level);
        folder.Write("level002.json", Level);
        folder.Write("level003.json", """{ "level": { "startingCharacters": 2 }, "objects": [ { "template": "Ramp", "position": [0, 0, 0] } ] }""");
        folder.Write("level004.json", "{ not json");
        folder.Write("notes.txt", "not a level");
        var log = new RecordingLog();

        var build = GameBuild.Create(folder.Path, log);

        // The refused files stay in the list, so level010 keeps index 5 instead of sliding down to
        // 3. The text file gets no scene and no log line.
        Assert.Equal(["Splash", "Main", "level002", "level003", "level004", "level010"], build.Select(s => s.Name));
        Assert.Equal([false, false, false, true, true, false], build.Select(s => s.Refused));
        Assert.Equal(2, log.Lines.Count);
        Assert.All(log.Lines, l => Assert.Equal(LogLevel.Error, l.Level));
        Assert.Matches("^level003.json: line [0-9]+, column [0-9]+: objects\\[0\\] \\(Ramp\\): template: unknown template \"Ramp\"", log.Lines[0].Message);
        // In "{ not json" the brace is column 1 and the space column 2, so the parser stops at the
        // n in column 3.
        Assert.Equal("level004.json: line 1, column 3: expected a field name in double quotes, found \"n\"", log.Lines[1].Message);
    }

    [Fact]
    public void A_missing_levels_folder_is_logged_and_the_build_still_has_its_splash_and_main_scene()
    {
        var log = new RecordingLog();
        // The folder is not created, and the build must cope by logging errors and returning the
        // two fixed scenes instead of throwing.
        var build = GameBuild.Create(Path.Combine(Path.GetTempPath(), "kestor-no-such-folder"), log);
        Assert.Equal(["Splash", "Main"], build.Select(s => s.Name));
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void A_headless_run_goes_from_the_splash_to_the_main_scene_to_level_2_and_plays_it()
    {
        using var services = new TestServices();
        using var engine = new Engine(services.Services, GameBuild.Create(RepoPaths.Levels, services.Log));
        var host = new HeadlessHost(engine);
        engine.Boot();
        Assert.Equal("Splash", engine.Scenes.ActiveScene.Name);

        // FramesUntil steps frames until the condition holds and returns false if 600 frames were
        // not enough, so a stuck load fails with a message and does not hang.
        Assert.True(host.FramesUntil(() => engine.Scenes.GetLoaded(GameBuild.MainScene) is not null, 600), "the main scene never loaded");
        Assert.Null(engine.Scenes.GetLoaded(GameBuild.SplashScene));
        Assert.True(host.FramesUntil(() => RevisedGameControl.inst is not null && RevisedGameControl.LevelInProgress, 600), "level 2 never came into progress");
        // The first level file follows Splash at 0 and Main at 1, so level 2 is also build index
        // 2.
        Assert.Equal(2, engine.Scenes.ActiveScene.BuildIndex);

        var level = engine.FindObjectOfType<LevelControl>()!;
        // The run uses the shipped level folder, so this count has to agree with the crowd its
        // first level starts with. The next line checks that the whole crowd counts as collected
        // from the start.
        Assert.Equal(10, level.startingCharacters);
        Assert.Equal(10, level.CountCollectedCharacters());
        var control = RevisedGameControl.inst!;
        Assert.Equal(GameLayers.ObstacleLayer, RevisedGameControl.ObstacleLayer);
        Assert.NotNull(control.defaultCamera);
        Assert.NotNull(control.defaultBackground);
        Assert.True(engine.FindObjectOfType<RevisedCharacter>() is not null);

        // The pointer is pressed once and not released, so it stays down for the two seconds of
        // play that follow.
        engine.Pointer.Feed(true, new System.Numerics.Vector2(270, 480));
        host.Seconds(2f);
        Assert.True(level.zPosition > 5f, $"the crowd ran only to z {level.zPosition}");
        Assert.Contains(services.Analytics.Events, e => e is AnalyticsEvent.Progression { Status: ProgressionStatus.Start, Name: "level002" });
        Assert.DoesNotContain(services.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_start_level_plays_that_scene_first_and_leaves_the_save_alone()
    {
        using var folder = new TempFolder();
        folder.Write("a.json", Level);
        folder.Write("b.json", Level);
        folder.Write("c.json", Level);
        using var services = new TestServices();
        string save = Path.Combine(services.FolderPath, SaveManager.FileName);
        // The save must be on disk before the engine is created and booted. Its highestLevel of 2
        // differs from the requested start level, so the scene reached shows which of them
        // decided.
        File.WriteAllBytes(save, SaveFileFormat.Encode(new SaveFile { highestLevel = 2 }));
        // With three files the indices are a = 2, b = 3 and c = 4, so start level 4 means c.
        using var engine = new Engine(services.Services, GameBuild.Create(folder.Path, services.Log, startLevel: 4));
        var host = new HeadlessHost(engine);
        engine.Boot();
        // Waits for an index of at least 2 so that Splash and Main do not count. It stops at the
        // first level loaded, which must already be c.
        Assert.True(host.FramesUntil(() => LevelManager.SceneLoaded && engine.Scenes.ActiveScene.BuildIndex >= 2, 600));
        Assert.Equal("c", engine.Scenes.ActiveScene.Name);
        // Comparing whole files catches a rewrite of any field, not just of highestLevel.
        Assert.Equal(SaveFileFormat.Encode(new SaveFile { highestLevel = 2 }), File.ReadAllBytes(save));
    }

    [Fact]
    public void A_start_level_outside_the_build_is_not_used_and_left_to_the_caller_to_refuse()
    {
        using var folder = new TempFolder();
        folder.Write("a.json", Level);
        var log = new RecordingLog();
        // One file gives three scenes with indices 0 to 2, so 7 names none of them. The build
        // comes back complete and nothing is logged, which leaves the caller to compare its number
        // with the count.
        var build = GameBuild.Create(folder.Path, log, startLevel: 7);
        Assert.Equal(3, build.Count);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void One_level_file_can_be_played_on_its_own_as_level_scene_2()
    {
        using var folder = new TempFolder();
        // The name need not follow the levelNNN pattern; the scene is named after the file without
        // its extension.
        string path = folder.Write("trial.json", Level);
        var log = new RecordingLog();
        var build = GameBuild.CreateForLevelFile(path, log);
        Assert.Equal(["Splash", "Main", "trial"], build.Select(s => s.Name));
        Assert.Empty(log.Lines);

        // Unlike in a folder build, a bad file gets no refused scene here, and the list ends after
        // Main. The log was empty until now, so both messages belong to this file, one for each
        // required field that "{}" lacks.
        var broken = GameBuild.CreateForLevelFile(folder.Write("broken.json", "{}"), log);
        Assert.Equal(["Splash", "Main"], broken.Select(s => s.Name));
        Assert.Equal(["broken.json: level: missing required field", "broken.json: objects: missing required field"], log.Lines.Select(l => l.Message));
    }
}

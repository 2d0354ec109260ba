/*
 * Checks the error reports that RevisedGameControl sends to analytics, from the text helpers up to
 * whole runs of the game. The helpers FormatZ, ErrorText and ProgressionName are tested as plain
 * functions; the other tests raise a report through SubmitErrorToGA, or through a component that
 * throws, and read it back from the recorded events. The scene number and z in a report come from
 * the running game and not from the caller, so those tests first bring a level up.
 */
using Kestor.Flow;
using Kestor.Platform;
using Kestor.Platform.Services;
using Kestor.Tests.Support;

namespace Kestor.Tests.Flow;

public class ErrorReportTests
{
    /// <summary>
    /// Rounding counts significant digits, not decimals: 12.345678 keeps five decimals as 12.34568,
    /// while 1234567.8 keeps none and rounds up to 1234568.
    /// </summary>
    [Theory]
    [InlineData(87.3f, "87.3")]
    [InlineData(0f, "0")]
    [InlineData(103.25f, "103.25")]
    [InlineData(-1.5f, "-1.5")]
    [InlineData(12.345678f, "12.34568")]
    [InlineData(1234567.8f, "1234568")]
    [InlineData(0.000125f, "0.000125")]
    public void A_z_position_is_written_with_at_most_7_significant_digits_and_a_point(float z, string text)
    {
        Assert.Equal(text, RevisedGameControl.FormatZ(z));
        // The zero row is run again as negative zero, which must not come out as "-0"; the other
        // rows just repeat the check above.
        Assert.Equal(text, RevisedGameControl.FormatZ(z == 0f ? -0f : z));
    }

    /// <summary>
    /// A null sender still leaves its separating space at the front, and a missing scene or z is
    /// written as "none", so the text keeps its shape.
    /// </summary>
    [Theory]
    [InlineData("Level (LevelControl)", "Null found when Collecting Character", 4, 103.25f, "Level (LevelControl) Null found when Collecting Character level4 at z 103.25")]
    [InlineData("Level (LevelControl)", "Line 213, Infinite Loop", 12, 0f, "Level (LevelControl) Line 213, Infinite Loop level12 at z 0")]
    [InlineData("CharacterPositions", "Trying to add a null character", 3, -1.5f, "CharacterPositions Trying to add a null character level3 at z -1.5")]
    [InlineData(null, "no sender", 2, 7.25f, " no sender level2 at z 7.25")]
    [InlineData("Splash (Splash)", "before any level", null, null, "Splash (Splash) before any level levelnone at z none")]
    public void An_error_report_joins_sender_message_scene_and_z(string? sender, string message, int? scene, float? z, string text)
    {
        Assert.Equal(text, RevisedGameControl.ErrorText(sender, message, scene, z));
    }

    [Fact]
    public void A_report_from_scene_12_at_z_0_ends_with_level12_at_z_0()
    {
        // The save's highest level decides which scene is opened, so 12 here is what puts level12
        // in the report.
        using var game = new GameBuilder().LevelScenes(11).WithSave(SaveFileFormat.Encode(new SaveFile { highestLevel = 12 })).AtMainScene();
        game.UntilLoaded();
        game.World.Frame();
        var level = game.FoundLevel!;
        RevisedGameControl.SubmitErrorToGA(ErrorSeverity.Warning, "Null found when Collecting Character", level.Describe());
        // Start-up may have recorded events of its own, so the report is looked for at the end of
        // the list.
        var report = Assert.IsType<AnalyticsEvent.Error>(game.Analytics.Events[^1]);
        Assert.Equal(ErrorSeverity.Warning, report.Severity);
        Assert.Equal("Level (LevelControl) Null found when Collecting Character level12 at z 0", report.Text);
    }

    [Fact]
    public void A_report_names_the_crowds_z_where_the_level_starts_it()
    {
        using var game = new GameBuilder().LevelScenes(8).StartingAt(-1.5f).AtMainScene();
        game.UntilLoaded();
        game.World.Frame();
        RevisedGameControl.SubmitErrorToGA(ErrorSeverity.Error, "fault", "Somewhere (Thing)");
        var report = Assert.IsType<AnalyticsEvent.Error>(game.Analytics.Events[^1]);
        Assert.Equal("Somewhere (Thing) fault level2 at z -1.5", report.Text);
        // The report also goes to the log, where only the end of the line is compared because more
        // may stand before it.
        Assert.Contains(game.World.Log.Lines, l => l.Message.EndsWith(report.Text));
    }

    [Fact]
    public void Without_a_live_controller_a_report_is_dropped_quietly()
    {
        using var world = new TestWorld();
        var control = world.Create("Game Control").AddComponent<RevisedGameControl>();
        // Destroyed at once and not at a later frame, so the static call below already finds no
        // live controller.
        world.Engine.DestroyImmediate(control.SceneObject);
        // A controller that starts without a loader reports that itself, so the test compares
        // counts and does not expect an empty list.
        int events = world.Analytics.Events.Count;
        RevisedGameControl.SubmitErrorToGA(ErrorSeverity.Error, "late", "Somewhere (Thing)");
        Assert.Equal(events, world.Analytics.Events.Count);
    }

    private sealed class Faulty : Component
    {
        public int updates;

        protected internal override void Update()
        {
            // Counted before the throw, so the failing update is included: 4 updates after 4
            // frames show that the component is still updated after failing on its second.
            updates++;
            if (updates == 2)
                throw new InvalidOperationException("boom");
        }
    }

    private sealed class FaultySequence : Component
    {
        protected internal override void Start() => StartSequence(Run());

        private static IEnumerator<Wait?> Run()
        {
            // Waits one step first, so the exception comes from a resumed sequence and not from
            // the call to StartSequence in Start.
            yield return null;
            throw new ArgumentException("bad step");
        }
    }

    [Fact]
    public void A_component_that_throws_is_logged_and_reported_and_the_game_goes_on()
    {
        using var game = new GameBuilder().LevelScenes(8).EmptyLevels().AtMainScene();
        var faulty = game.World.Create("Gadget").AddComponent<Faulty>();
        game.World.Create("Stepper").AddComponent<FaultySequence>();
        game.World.Frames(4);

        Assert.Equal(4, faulty.updates);
        Assert.Contains(game.World.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Gadget (Faulty): InvalidOperationException: boom"));
        var reports = game.Analytics.Events.OfType<AnalyticsEvent.Error>().ToList();
        Assert.Contains(reports, r => r.Severity == ErrorSeverity.Error && r.Text == "Gadget (Faulty) InvalidOperationException: boom level2 at z none");
        Assert.Contains(reports, r => r.Text.StartsWith("Stepper (FaultySequence) ArgumentException: bad step level2"));
        // Loading must still finish after both faults, with the first level scene active.
        game.UntilLoaded();
        Assert.Equal(2, game.ActiveScene);
    }

    /// <summary>
    /// Three digits is a minimum width, not a limit: 2 is padded to 002, while 1234 is left whole.
    /// </summary>
    [Theory]
    [InlineData(2, "level002")]
    [InlineData(57, "level057")]
    [InlineData(1234, "level1234")]
    public void A_progression_name_is_level_and_at_least_three_digits(int scene, string name)
    {
        Assert.Equal(name, RevisedGameControl.ProgressionName(scene));
    }
}

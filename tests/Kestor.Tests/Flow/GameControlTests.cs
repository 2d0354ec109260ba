/*
 * Checks RevisedGameControl without running the whole game flow: which level settings override the
 * defaults, what start-up does with the save, loader and services, and how starting a level swaps
 * background, lighting and camera. The controller is reached through static members, so a test
 * makes a controller live in its TestWorld before reading them. Components do their start-up work
 * when their object becomes active; where fields or sibling components must be in place first, the
 * object is switched off, set up, and switched on last. Rig wraps that order for the tests that
 * need just a controller and one level.
 */
using System.Numerics;
using Kestor.Content.Overlay;
using Kestor.Flow;
using Kestor.Level;
using Kestor.Platform;
using Kestor.Platform.Services;
using Kestor.Tests.Support;

namespace Kestor.Tests.Flow;

public class GameControlTests
{
    /// <summary>A controller without a loader, and a level started on it.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The controller is made first so that it is live when the level starts and hands itself
        /// over. The World property is initialised before this body runs, so it can be used here.
        /// </summary>
        public Rig(Action<LevelControl>? configure = null)
        {
            Control = World.Create("Game Control").AddComponent<RevisedGameControl>();
            var levelObject = World.Create("Level");
            // Held inactive while configure runs; otherwise the level would start with its fields
            // still at their initial values.
            levelObject.SetActive(false);
            Level = levelObject.AddComponent<LevelControl>();
            configure?.Invoke(Level);
            levelObject.SetActive(true);
        }

        public TestWorld World { get; } = new();

        public RevisedGameControl Control { get; }

        public LevelControl Level { get; }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Builds nothing, as the tests only compare it by reference to see which template was chosen.
    /// </summary>
    private static readonly SpawnTemplate Own = new("Own Character", _ => { });

    [Fact]
    public void Without_a_level_the_settings_are_the_defaults()
    {
        using var world = new TestWorld();
        var control = world.Create("Game Control").AddComponent<RevisedGameControl>();
        control.defaultCharacterPrefab = Own;
        Assert.Null(RevisedGameControl.CurrentLevel);
        Assert.Equal(new Vector3(0.7f, 1.85f, 0.7f), RevisedGameControl.UnitSize);
        Assert.Equal(5f, RevisedGameControl.RoadWidth);
        Assert.Same(Own, RevisedGameControl.CharacterPrefab);
    }

    /// <summary>
    /// Size and template go together: a level that sets 1.2 by 2 but brings no template still gets
    /// 0.7 by 1.85, the size that belongs to the default character.
    /// </summary>
    [Theory]
    [InlineData(false, 0.7f, 1.85f)]
    [InlineData(true, 1.2f, 2f)]
    public void A_levels_unit_size_counts_only_with_its_own_character_template(bool ownTemplate, float width, float height)
    {
        using var rig = new Rig(level =>
        {
            level.levelUnitSize = new Vector3(1.2f, 2f, 1.2f);
            level.levelCharacterPrefab = ownTemplate ? Own : null;
        });
        Assert.Same(rig.Level, RevisedGameControl.CurrentLevel);
        Assert.Equal(width, RevisedGameControl.UnitSize.X);
        Assert.Equal(height, RevisedGameControl.UnitSize.Y);
        // Rig sets no default template on the controller, so without the level's own the answer is
        // null.
        Assert.Equal(ownTemplate ? Own : null, RevisedGameControl.CharacterPrefab);
    }

    /// <summary>
    /// Only exactly 0 means "not set". A negative width is passed through as it is, unlike the
    /// speeds, where anything not above 0 falls back.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(-3f, -3f)]
    [InlineData(7.5f, 7.5f)]
    public void The_road_width_is_the_levels_unless_it_is_exactly_0(float levelWidth, float expected)
    {
        using var rig = new Rig(level => level.levelRoadWidth = levelWidth);
        Assert.Equal(expected, RevisedGameControl.RoadWidth);
    }

    /// <summary>
    /// One value is given to all three fields, but the defaults differ: 0 or -1 yields 5 for the
    /// speeds and 1 for the acceleration.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 1f)]
    [InlineData(-1f, 5f, 1f)]
    [InlineData(8f, 8f, 8f)]
    public void Speeds_and_acceleration_are_the_levels_only_when_above_0(float levelValue, float speed, float acceleration)
    {
        using var rig = new Rig(level =>
        {
            level.levelForwardSpeed = levelValue;
            level.levelLateralSpeed = levelValue;
            level.levelForwardAcceleration = levelValue;
        });
        // The lateral step is worked out as a frame runs, so one must pass before it is read.
        rig.World.Frame();
        Assert.Equal(speed, RevisedGameControl.ForwardSpeed);
        Assert.Equal(acceleration, RevisedGameControl.ForwardAcceleration);
        // A frame lasts 1/60 s, so a speed of 8 moves about 0.1333 a frame and the default 5 about
        // 0.0833.
        Assert.Equal(speed / 60f, RevisedGameControl.LateralFrameSpeed, 6);
    }

    [Fact]
    public void Once_the_levels_scene_has_gone_the_settings_fall_back_to_the_defaults()
    {
        using var rig = new Rig(level =>
        {
            level.levelRoadWidth = 9f;
            level.levelCharacterPrefab = Own;
            level.levelForwardSpeed = 8f;
            level.levelForwardAcceleration = 8f;
        });
        // Shows that the level's value was in force, so the 5 read after the destruction is a real
        // fall back.
        Assert.Equal(9f, RevisedGameControl.RoadWidth);
        rig.World.Engine.DestroyImmediate(rig.Level.SceneObject);
        // The field still holds the destroyed level; CurrentLevel gives null because it tests
        // whether the level is alive. Reading thisLevel directly would therefore bring back the
        // settings of a level that has gone.
        Assert.Same(rig.Level, RevisedGameControl.inst!.thisLevel);
        Assert.Null(RevisedGameControl.CurrentLevel);
        Assert.Equal(5f, RevisedGameControl.RoadWidth);
        Assert.Equal(new Vector3(0.7f, 1.85f, 0.7f), RevisedGameControl.UnitSize);
        Assert.Null(RevisedGameControl.CharacterPrefab);
        Assert.Equal(5f, RevisedGameControl.ForwardSpeed);
        Assert.Equal(1f, RevisedGameControl.ForwardAcceleration);
    }

    [Fact]
    public void The_lateral_frame_speed_is_worked_out_once_a_frame()
    {
        using var rig = new Rig(level => level.levelLateralSpeed = 6f);
        rig.World.Frame();
        float first = RevisedGameControl.LateralFrameSpeed;
        // Changed between frames: reads must keep giving the value of the last frame, 6 / 60 =
        // 0.1, until another frame runs.
        rig.Level.levelLateralSpeed = 12f;
        Assert.Equal(first, RevisedGameControl.LateralFrameSpeed);
        rig.World.Time.TimeScale = 0.5f;
        rig.World.Frame();
        // At half time scale a frame covers 1/120 s, so the new speed of 12 gives 0.1.
        Assert.Equal(12f / 120f, RevisedGameControl.LateralFrameSpeed, 6);
        Assert.Equal(6f / 60f, first, 6);
    }

    [Fact]
    public void A_second_controller_destroys_its_own_object_and_leaves_the_first_alone()
    {
        using var world = new TestWorld();
        var first = world.Create("First").AddComponent<RevisedGameControl>();
        var secondObject = world.Create("Second");
        secondObject.AddComponent<RevisedGameControl>();
        // The second object is checked after a full frame, so its destruction need not happen
        // inside AddComponent.
        world.Frame();
        Assert.False(SceneObject.Exists(secondObject));
        Assert.Same(first, RevisedGameControl.inst);
        Assert.True(Component.Exists(first));
    }

    [Fact]
    public void Start_up_loads_the_save_into_the_loader_and_starts_the_services()
    {
        using var world = new TestWorld();
        // Switched off beforehand, so finding it on afterwards shows that start-up did it.
        world.Haptics.Enabled = false;
        // Must be on disk before the object is activated, since that is when the save is read.
        File.WriteAllBytes(Path.Combine(world.DataPath, SaveManager.FileName), SaveFileFormat.Encode(new SaveFile { highestLevel = 6 }));
        var obj = world.Create("Game Control");
        // With the object inactive, loader and controller are both attached before either starts,
        // and the controller can find its loader and pass it the saved level.
        obj.SetActive(false);
        var loader = obj.AddComponent<LevelManager>();
        var control = obj.AddComponent<RevisedGameControl>();
        obj.SetActive(true);
        Assert.Same(loader, control.levelManager);
        Assert.Equal(6, loader.highestLevelReached);
        Assert.True(world.Haptics.Enabled);
        Assert.Equal(1, world.Analytics.InitializeCalls);
        Assert.Equal(1, world.Social.InitCalls);
        Assert.Equal(1, world.Social.Activations);
        // A start-up in which everything is found and succeeds leaves no error report behind.
        Assert.Empty(world.Analytics.Events);
    }

    [Fact]
    public void A_loader_elsewhere_in_the_scenes_is_found()
    {
        using var world = new TestWorld();
        // Made before the controller, which looks for a loader as it starts.
        var loader = world.Create("Loader").AddComponent<LevelManager>();
        var control = world.Create("Game Control").AddComponent<RevisedGameControl>();
        Assert.Same(loader, control.levelManager);
    }

    [Fact]
    public void An_sdk_already_up_is_only_told_of_the_activation_and_a_failed_one_is_reported()
    {
        using (var world = new TestWorld())
        {
            world.Social.IsInitialized = true;
            // The loader is added first and the controller then joins it on the same object.
            // Without a loader the controller would add a report of its own, which the
            // Assert.Single in the failing case below does not allow for.
            world.Create("Game Control").AddComponent<LevelManager>().SceneObject.AddComponent<RevisedGameControl>();
            Assert.Equal(0, world.Social.InitCalls);
            Assert.Equal(1, world.Social.Activations);
        }
        using (var world = new TestWorld())
        {
            world.Social.InitSucceeds = false;
            world.Create("Game Control").AddComponent<LevelManager>().SceneObject.AddComponent<RevisedGameControl>();
            // Activation follows a successful initialisation only, so a failed one must leave the
            // count at 0.
            Assert.Equal(0, world.Social.Activations);
            Assert.True(world.Log.Contains(LogLevel.Info, "Failed to Initialize the Facebook SDK"));
            var report = Assert.IsType<AnalyticsEvent.Error>(Assert.Single(world.Analytics.Events));
            Assert.Equal(ErrorSeverity.Error, report.Severity);
            Assert.StartsWith("Game Control (RevisedGameControl) Failed to Initialize the Facebook SDK level2 at z ", report.Text);
        }
    }

    [Fact]
    public void Without_a_loader_start_up_reports_it_and_goes_on()
    {
        using var world = new TestWorld();
        world.Create("Game Control").AddComponent<RevisedGameControl>();
        Assert.True(world.Log.Contains(LogLevel.Error, "Level Manager not found"));
        var report = Assert.IsType<AnalyticsEvent.Error>(Assert.Single(world.Analytics.Events));
        // With neither loader nor level there is no scene number and no z to give, so both read
        // "none".
        Assert.Equal("Game Control (RevisedGameControl) Level Manager not found levelnone at z none", report.Text);
        // The services come up in spite of the missing loader.
        Assert.Equal(1, world.Analytics.InitializeCalls);
    }

    [Fact]
    public void A_level_preset_on_the_controller_starts_at_once_without_the_save_or_the_services()
    {
        using var world = new TestWorld();
        File.WriteAllBytes(Path.Combine(world.DataPath, SaveManager.FileName), SaveFileFormat.Encode(new SaveFile { highestLevel = 6 }));
        var level = world.Create("Level").AddComponent<LevelControl>();
        var obj = world.Create("Game Control");
        obj.SetActive(false);
        var loader = obj.AddComponent<LevelManager>();
        var control = obj.AddComponent<RevisedGameControl>();
        // Set while the controller is still inactive, because start-up looks at this field to
        // choose between a test of one level and the normal path.
        control.thisLevel = level;
        obj.SetActive(true);

        Assert.Same(level, RevisedGameControl.CurrentLevel);
        // The save on disk says 6, so a loader still at 2 shows that the file was not applied.
        Assert.Equal(2, loader.highestLevelReached);
        Assert.Equal(0, world.Analytics.InitializeCalls);
        Assert.Equal(0, world.Social.InitCalls);
        Assert.True(world.Log.Contains(LogLevel.Warning, "Current Level set on GameControl... Testing Level"));
        var report = Assert.IsType<AnalyticsEvent.Error>(Assert.Single(world.Analytics.Events));
        Assert.Equal(ErrorSeverity.Error, report.Severity);
        Assert.DoesNotContain(world.Log.Lines, l => l.Message == "Level Manager not found");
    }

    [Fact]
    public void Starting_no_level_is_reported_and_changes_nothing()
    {
        using var rig = new Rig();
        // The rig's level has already started and may have sequences running, so the test compares
        // with this count and not with 0.
        int sequences = rig.World.Engine.Sequences.Count;
        rig.Control.StartLevel(null);
        Assert.Same(rig.Level, RevisedGameControl.CurrentLevel);
        Assert.Equal(sequences, rig.World.Engine.Sequences.Count);
        Assert.True(rig.World.Log.Contains(LogLevel.Error, "Trying to start a null level"));
        // The rig has a level but no loader, so the report knows z and yet has no scene number.
        Assert.Contains(rig.World.Analytics.Events, e => e is AnalyticsEvent.Error { Text: "Game Control (RevisedGameControl) Trying to start a null level levelnone at z 0" });
    }

    [Fact]
    public void A_level_with_its_own_background_camera_and_lighting_swaps_them_for_the_defaults_and_back()
    {
        using var world = new TestWorld();
        var control = world.Create("Game Control").AddComponent<RevisedGameControl>();
        control.defaultBackground = world.Create("Default Background");
        control.defaultLighting = world.Create("Default Lighting");
        control.defaultCamera = CameraRigBuilder.Build(world.Engine.Scenes.ActiveScene);
        var own = world.Create("Own Level");
        // The custom flags and objects have to be in place before activation, since starting the
        // level is what performs the swap.
        own.SetActive(false);
        var ownLevel = own.AddComponent<LevelControl>();
        ownLevel.useCustomLevelBackground = true;
        ownLevel.customLevelBackground = world.Create("Own Background");
        ownLevel.useCustomLevelLighting = true;
        ownLevel.customLevelLighting = world.Create("Own Lighting");
        ownLevel.useCustomLevelCamera = true;
        ownLevel.customLevelCamera = CameraRigBuilder.Build(world.Engine.Scenes.ActiveScene);
        own.SetActive(true);

        Assert.False(control.defaultBackground.ActiveSelf);
        Assert.True(ownLevel.customLevelBackground.ActiveSelf);
        Assert.False(control.defaultLighting.ActiveSelf);
        Assert.False(control.defaultCamera.SceneObject.ActiveSelf);
        // The static camera reference must move along with the swap, or code that uses it would go
        // on driving the rig that was switched off.
        Assert.Same(ownLevel.customLevelCamera, Kestor.Presentation.CameraScript.inst);

        // The next level asks for its own camera but has none: the default rig serves.
        world.Engine.DestroyImmediate(own);
        var plain = world.Create("Plain Level");
        plain.SetActive(false);
        // The flag is set but customLevelCamera stays null, so the choice has to depend on both.
        // Background and lighting flags are left unset, which brings those defaults back when this
        // level starts.
        plain.AddComponent<LevelControl>().useCustomLevelCamera = true;
        plain.SetActive(true);
        Assert.True(control.defaultBackground.ActiveSelf);
        Assert.True(control.defaultLighting.ActiveSelf);
        Assert.True(control.defaultCamera.SceneObject.ActiveSelf);
        Assert.Same(control.defaultCamera, Kestor.Presentation.CameraScript.inst);
    }
}

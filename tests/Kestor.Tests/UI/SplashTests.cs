/*
 * Runs the splash scene in a headless world and follows its cover: it fades out over half a second
 * to reveal the artwork, stays clear, then fades back in before the main scene replaces the
 * splash. Further cases hold back the load of the main scene or leave that scene out of the build.
 */
using Kestor.Content.Overlay;
using Kestor.Platform;
using Kestor.Platform.Services;
using Kestor.Tests.Support;
using Kestor.UI;

namespace Kestor.Tests.UI;

public class SplashTests
{
    private const float Frame = 1f / 60f;

    private static TestWorld Launch() =>
        new(new SceneDefinition("Splash", SplashSceneBuilder.Build), new SceneDefinition("Main", s => s.CreateObject("Main Marker")));

    /// <summary>
    /// Index 1 is the main scene because Launch lists it second.
    /// </summary>
    private static bool MainLoaded(TestWorld world) => world.Engine.Scenes.GetLoaded(1) is not null;

    [Fact]
    public void The_splash_reveals_its_artwork_covers_it_again_and_hands_over_to_the_main_scene_about_two_seconds_in()
    {
        using var world = Launch();
        var splash = world.Engine.FindObjectOfType<Splash>()!;
        var cover = splash.foreGround!;
        Assert.Equal(1f, cover.Color.a);
        // Kept to show that the fades change only the alpha and end on the same colour.
        var coverColour = cover.Color;

        world.Seconds(0.5f);
        Assert.Equal(0f, cover.Color.a);
        world.Seconds(1f);
        Assert.Equal(0f, cover.Color.a);
        Assert.False(MainLoaded(world));

        float alphaBefore = 0f;
        Assert.True(world.Host.FramesUntil(() =>
        {
            // Sampled only until the main scene is loaded, so the last value kept is the cover's
            // alpha just before the hand-over; 1 means the artwork was fully covered.
            if (!MainLoaded(world))
                alphaBefore = cover.Color.a;
            return MainLoaded(world);
        }, 120));
        Assert.InRange(world.Time.Now, 2f, 2f + 3 * Frame);
        Assert.Equal(1f, alphaBefore);
        Assert.Equal(coverColour, cover.Color);
        Assert.False(SceneObject.Exists(splash.SceneObject));
        Assert.Equal(1, world.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.Single(world.Engine.Scenes.Loaded);
    }

    [Fact]
    public void A_slow_load_keeps_the_artwork_uncovered_until_the_main_scene_is_ready()
    {
        using var world = Launch();
        var cover = world.Engine.FindObjectOfType<Splash>()!.foreGround!;
        world.Engine.Scenes.StallLoads = true;

        world.Seconds(4f);
        Assert.Equal(0f, cover.Color.a);
        Assert.False(MainLoaded(world));

        world.Engine.Scenes.StallLoads = false;
        world.Frame();
        Assert.InRange(cover.Color.a, 0.01f, 0.05f);
        // The cover has already taken its first step, about 1/30, in the frame just run, so its
        // start lies one frame back.
        float coverStarted = world.Time.Now - Frame;
        Assert.True(world.Host.FramesUntil(() => MainLoaded(world), 120));
        Assert.InRange(world.Time.Now - coverStarted, 0.5f, 0.5f + 3 * Frame);
    }

    [Fact]
    public void A_build_without_a_main_scene_keeps_the_splash_up_and_logs_and_reports_the_fault()
    {
        // With the splash as the only scene, there is nothing at index 1 to load.
        using var world = new TestWorld(new SceneDefinition("Splash", SplashSceneBuilder.Build));
        world.Seconds(3f);

        var splash = world.Engine.FindObjectOfType<Splash>();
        Assert.NotNull(splash);
        Assert.True(world.Log.Contains(LogLevel.Error, "Splash found no main scene in the build"));
        var report = Assert.Single(world.Analytics.Events.OfType<AnalyticsEvent.Error>());
        Assert.Equal(ErrorSeverity.Error, report.Severity);
        Assert.Equal($"{splash!.Describe()} Splash found no main scene in the build levelnone at z none", report.Text);
    }
}

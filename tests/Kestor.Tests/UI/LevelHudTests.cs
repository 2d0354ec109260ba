/*
 * Checks the level number, the progress bar and the crowd counter against an engine that plays the
 * level written below. The constructor writes that level to a temporary folder, boots the engine
 * and waits until the level is in progress, so each test begins before the pointer has been
 * pressed. Tests then hold the pointer to make the crowd run, and read the HUD through the
 * UIControl singleton.
 */
using System.Numerics;
using Kestor.Content;
using Kestor.Flow;
using Kestor.Level;
using Kestor.Platform;
using Kestor.Platform.UI;
using Kestor.Tests.Content;
using Kestor.Tests.Support;
using Kestor.UI;

namespace Kestor.Tests.UI;

/// <summary>The HUD over a small level played headless: a road from z −10 to 190 and a deadly wall across it at z 60.</summary>
public sealed class LevelHudTests : IDisposable
{
    /// <summary>
    /// The two pieces of road join without a gap: -10 + 120 = 110, and 110 + 80 = 190. That end is
    /// also the bounce's edgeZ and RoadEnd, so the three must change together.
    /// </summary>
    private const string Level =
        """
        {
          "level": { "startingCharacters": 6, "startZPosition": 0 },
          "objects": [
            { "template": "Road", "position": [0, 0, -10], "fields": { "length": 120 } },
            { "template": "Road", "position": [0, 0, 110], "fields": { "length": 80 } },
            { "template": "Deadly Block", "position": [0, 0, 60], "fields": { "size": [10, 8, 1] } },
            { "template": "End Bounce", "position": [0, 0, 0], "fields": { "startZ": 170, "edgeZ": 190 } }
          ]
        }
        """;

    /// <summary>Where the second piece of road ends: the end of the level.</summary>
    private const float RoadEnd = 190f;

    private readonly TempFolder folder = new();
    private readonly TestServices services = new();
    private readonly Engine engine;
    private readonly HeadlessHost host;

    public LevelHudTests()
    {
        string file = folder.Write("level.json", Level);
        engine = new Engine(services.Services, GameBuild.CreateForLevelFile(file, services.Log));
        host = new HeadlessHost(engine);
        engine.Boot();
        Assert.True(host.FramesUntil(() => RevisedGameControl.inst is not null && RevisedGameControl.LevelInProgress, 900),
            "the level never came into progress");
        // Gives the HUD a frame with the level in progress before a test reads it.
        host.Frame();
    }

    private static LevelHud Hud => UIControl.inst!.SceneObject.GetComponentInChildren<LevelHud>()!;

    private LevelControl CurrentLevel => engine.FindObjectOfType<LevelControl>()!;

    [Fact]
    public void At_the_start_the_hud_shows_level_1_an_empty_bar_and_the_starting_crowd_over_the_crowd()
    {
        var hud = Hud;

        Assert.Equal("Level 1", hud.levelText!.Text);
        Assert.Equal(0f, hud.Progress);
        Assert.Equal(0f, hud.progressFill!.Transform.LocalScale.X);
        Assert.True(hud.progressGroup!.ActiveInHierarchy);
        Assert.Equal(6, hud.CrowdCount);
        Assert.Equal("6", hud.counterText!.Text);
        Assert.True(hud.counterGroup!.ActiveInHierarchy);
        AssertCounterOverTheCrowd(hud);
    }

    [Fact]
    public void The_bar_fills_with_the_share_of_the_road_run_and_the_counter_follows_the_crowd()
    {
        // The pointer stays down, which keeps the crowd running. The wait stops just past z 30,
        // well short of the wall at z 60.
        engine.Pointer.Feed(true, new Vector2(270, 480));
        Assert.True(host.FramesUntil(() => CurrentLevel.zPosition > 30f, 60 * 30), "the crowd never ran");
        var hud = Hud;
        var level = CurrentLevel;

        // The share is counted from z 0, not from the road's start at z -10: at z 38 it is 38 /
        // 190 = 0.2.
        Assert.Equal(level.zPosition / RoadEnd, hud.Progress, 4);
        Assert.Equal(hud.Progress, hud.progressFill!.Transform.LocalScale.X);
        Assert.Equal(level.CountCollectedCharacters(), hud.CrowdCount);
        AssertCounterOverTheCrowd(hud);
    }

    [Fact]
    public void Over_a_crowd_taller_than_the_screen_the_counter_stays_in_full_view_under_the_score_and_the_level_number()
    {
        var hud = Hud;
        // A lift this large would put the counter far off the screen, so only the ceiling can
        // decide its height.
        hud.counterLift = 1e5f;
        host.Frame();
        var counter = hud.counterRect!;
        var panels = new[] { UIControl.inst!.scoreScaler!.thisRect!, hud.progressGroup!.GetComponent<UIRect>()! };

        Assert.True(hud.counterGroup!.ActiveInHierarchy);
        Assert.All(panels, panel => Assert.True(panel.SceneObject.ActiveInHierarchy));
        var (min, size) = counter.CanvasRect;
        Assert.InRange(min.Y, 0f, counter.FindCanvas()!.Size.Y - size.Y);
        // The counter's top edge keeps the clearance from the lower of the two panels: with
        // bottoms at 800 and 850 and a clearance of 10 it would be at 790.
        Assert.Equal(panels.Min(p => p.CanvasRect.min.Y) - hud.counterClearance, min.Y + size.Y, 3);
        // The position is written by hand and no frame runs before the check, so the HUD has no
        // chance to move the counter back over the crowd.
        foreach (var x in new[] { 0f, 0.5f, 1f })
        {
            // Wherever the crowd is across the screen, the counter covers neither panel.
            counter.AnchoredPosition = new Vector2(x * counter.FindCanvas()!.Size.X, hud.CounterCeiling(counter.FindCanvas()!.Size.Y));
            Assert.All(panels, panel => Assert.False(Overlap(counter, panel), $"the counter at x {x} covers {panel.SceneObject.Name}"));
        }
    }

    [Fact]
    public void The_hud_hides_under_the_failure_message()
    {
        // With the pointer held and never moved, the crowd runs straight on to the deadly wall,
        // which brings up the failure message.
        engine.Pointer.Feed(true, new Vector2(270, 480));
        Assert.True(host.FramesUntil(() => UIControl.inst!.backgroundPanel!.SceneObject.ActiveSelf, 60 * 40),
            "the failure message never showed");
        host.Frame();
        var hud = Hud;

        Assert.Equal(UIControl.failText, UIControl.inst!.topText!.Text);
        Assert.False(hud.progressGroup!.ActiveInHierarchy);
        Assert.False(hud.counterGroup!.ActiveInHierarchy);
    }

    /// <summary>The counter's foot is above the heads of the crowd on the screen, and across the screen it is within the crowd.</summary>
    private void AssertCounterOverTheCrowd(LevelHud hud)
    {
        var camera = engine.MainCamera!;
        var canvas = hud.counterRect!.FindCanvas()!;
        // Dividing by the canvas size gives a share from 0 to 1, the unit of the viewport points
        // below: 270 on a canvas 540 wide is 0.5.
        var counter = hud.counterRect.AnchoredPosition / canvas.Size;
        var crowd = CurrentLevel.AllCharactersList().Select(c => camera.WorldToViewportPoint(c.Transform.Position + new Vector3(0, 1.5f, 0))).ToList();
        Assert.True(counter.Y > crowd.Max(p => p.Y), $"the counter at {counter} is not above the crowd");
        Assert.InRange(counter.X, crowd.Min(p => p.X), crowd.Max(p => p.X));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: for spans
    /// 0 to 10 and 10 to 20, 10 &lt; 10 fails.
    /// </summary>
    private static bool Overlap(UIRect a, UIRect b)
    {
        var (aMin, aSize) = a.CanvasRect;
        var (bMin, bSize) = b.CanvasRect;
        return aMin.X < bMin.X + bSize.X && bMin.X < aMin.X + aSize.X && aMin.Y < bMin.Y + bSize.Y && bMin.Y < aMin.Y + aSize.Y;
    }

    public void Dispose()
    {
        // The engine goes before the services it was built on.
        engine.Dispose();
        services.Dispose();
        folder.Dispose();
    }
}

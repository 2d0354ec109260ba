/*
 * Checks the debug lines that level pieces draw to show a designer their timing, reach and extent.
 * The tests share one order: build a world or a running game, advance at least one frame, call
 * Collect on the engine's debug drawing, then read its Lines. Single components and the pendulum
 * run in a bare TestWorld, while set pieces are spawned into the scene of a level in play. Their
 * expected boxes are grouped by colour, and Bounds turns the drawn lines back into a pair of
 * corners to compare.
 */
using System.Numerics;
using Kestor.Content;
using Kestor.Content.Course;
using Kestor.Content.Levels;
using Kestor.Content.SetPieces;
using Kestor.Course;
using Kestor.Platform;
using Kestor.Platform.Rendering;
using Kestor.Platform.Services;
using Kestor.Tests.Bodies;
using Kestor.Tests.Support;
using static Kestor.Tests.Platform.Physics.PhysicsFixture;

namespace Kestor.Tests.Course;

public class DesignerDrawingTests
{
    [Fact]
    public void Time_markers_cross_the_road_where_the_crowd_is_after_each_second()
    {
        using var world = new TestWorld();
        var markers = world.Create("Markers").AddComponent<TimeMarkers>();
        // Line i, counted from 0, stands at startZ + i * speed, so a maxTime of 3 gives z 10, 15
        // and 20 and none at 25.
        markers.speed = 5f;
        markers.startZ = 10f;
        markers.maxTime = 3;
        world.Frame();

        world.Engine.Debug.Collect();

        Assert.Equal(
            [new(new(-10f, 0f, 10f), new(10f, 0f, 10f), Rgba.White), new(new(-10f, 0f, 15f), new(10f, 0f, 15f), Rgba.White), new(new(-10f, 0f, 20f), new(10f, 0f, 20f), Rgba.White)],
            world.Engine.Debug.Lines);
    }

    [Fact]
    public void A_level_marks_its_seconds_at_its_own_running_speed_from_its_start()
    {
        using var game = new GameBuilder().Starting(1).LongRoad().TestRun().Play();
        var markers = game.Level.SceneObject.GetComponent<TimeMarkers>();

        Assert.NotNull(markers);
        Assert.Equal(5f, markers!.speed);
        Assert.Equal(game.Level.startZPosition, markers.startZ);
    }

    [Fact]
    public void A_pendulum_shows_how_far_its_ball_reaches_and_both_ends_of_its_swing()
    {
        using var world = new TestWorld();
        var values = new TemplateValues().With(PendulumTemplate.SwingMax, new Vector3(0f, 0f, 60f));
        world.Engine.Instantiate(PendulumTemplate.Template.Spawn(values), new Vector3(1f, 0f, 30f), Quaternion.Identity);
        world.Frame();

        world.Engine.Debug.Collect();

        var pivot = new Vector3(1f, PendulumTemplate.PivotHeight.Default, 30f);
        // The reach runs to the far side of the ball, not to its centre, hence arm length plus
        // ball radius.
        float radius = PendulumTemplate.ArmLength.Default + PendulumTemplate.BallRadius.Default;
        var lines = world.Engine.Debug.Lines;
        Assert.All(lines, l => Assert.Equal(Rgba.Black, l.Color));
        var fromPivot = lines.Where(l => Vector3.Distance(l.From, pivot) < 1e-4f).Select(l => l.To).ToArray();
        // Angles are measured from hanging straight down: at 60° the end lies 0.866 of the radius
        // to the side and 0.5 of it below the pivot.
        float reachAcross = radius * MathF.Sin(60f * MathF.PI / 180f);
        float reachDown = radius * MathF.Cos(60f * MathF.PI / 180f);
        Assert.Equal(2, fromPivot.Length);
        Assert.Contains(fromPivot, p => Vector3.Distance(p, pivot + new Vector3(reachAcross, -reachDown, 0f)) < 1e-3f);
        Assert.Contains(fromPivot, p => Vector3.Distance(p, pivot + new Vector3(-reachAcross, -reachDown, 0f)) < 1e-3f);
        // Lines that don't start at the pivot trace the sweep, so their starting points must lie
        // on the circle the ball's far side follows.
        Assert.All(lines.Where(l => Vector3.Distance(l.From, pivot) > 1e-4f), l => Assert.Equal(radius, Vector3.Distance(l.From, pivot), 0.001f));
    }

    [Fact]
    public void A_cloud_generator_shows_its_box()
    {
        using var world = new TestWorld();
        var clouds = world.Create("Sky").AddComponent<CloudGenerator>();
        clouds.spawnBoxMin = new Vector3(-2f, 10f, 0f);
        clouds.spawnBoxMax = new Vector3(2f, 14f, 100f);
        world.Frame();

        world.Engine.Debug.Collect();

        var lines = world.Engine.Debug.Lines;
        Assert.Equal(12, lines.Count);
        Assert.Equal(12, lines.Select(l => (l.From, l.To)).Distinct().Count());
        Assert.All(lines, l =>
        {
            // Abs makes the drawing direction of an edge irrelevant; the box measures 4 by 4 by
            // 100, so an edge must span one full side and nothing on the other two axes.
            var along = Vector3.Abs(l.To - l.From);
            Assert.Contains(along, new[] { new Vector3(4f, 0f, 0f), new Vector3(0f, 4f, 0f), new Vector3(0f, 0f, 100f) });
        });
    }

    [Theory]
    [InlineData(true, "True")]
    [InlineData(false, "False")]
    public void A_ray_test_logs_whether_anything_is_above_it_and_shows_the_ray_for_ten_seconds(bool roof, string logged)
    {
        using var world = new TestWorld();
        if (roof)
            Box(world, "Roof", new Vector3(0f, 6f, 0f), new Vector3(4f, 1f, 4f), layer: 3);
        var probe = world.Create("Probe");
        probe.AddComponent<Raycasttest>().layerMask = LayerBits.Of(3);
        world.Frame();
        // Together with the frame before it this stays just short of ten seconds; the further 0.2
        // s below passes that limit, so the line must be gone by then.
        world.Seconds(9.9f);

        world.Engine.Debug.Collect();
        Assert.Contains(new RecordingLog.Line(LogLevel.Info, logged), world.Log.Lines);
        // Comparing the whole list shows that the ray is drawn once, not again each frame, and
        // that it keeps its full length of 10 even when the roof is hit.
        Assert.Equal([new DebugDraw.Line(Vector3.Zero, new Vector3(0f, 10f, 0f), new Rgba(1f, 0f, 0f))], world.Engine.Debug.Lines);

        world.Seconds(0.2f);
        world.Engine.Debug.Collect();
        Assert.Empty(world.Engine.Debug.Lines);
    }

    /// <summary>The box round every line of one colour: min and max corner.</summary>
    private static (Vector3 min, Vector3 max) Bounds(IEnumerable<DebugDraw.Line> lines) =>
        (lines.Select(l => Vector3.Min(l.From, l.To)).Aggregate(Vector3.Min), lines.Select(l => Vector3.Max(l.From, l.To)).Aggregate(Vector3.Max));

    /// <summary>
    /// Each row gives the expected blue boxes, then the red ones; an empty array means no line of
    /// that colour may appear. The bridge's boxes are centred on its height of 1, reaching 1 up and
    /// down for the blue and 0.75 for the red. The colour change at 120 is a slab one unit deep,
    /// from 119.5 to 120.5.
    /// </summary>
    public static TheoryData<string, Func<TemplateValues, TemplateValues>, LevelTemplate, (Vector3 min, Vector3 max)[], (Vector3 min, Vector3 max)[]> SetPieces => new()
    {
        {
            "a bridge: where it takes over, and its gap", v => v.With(BridgeTemplate.StartZ, 40f).With(BridgeTemplate.EndZ, 70f)
                .With(BridgeTemplate.GapStartZ, 50f).With(BridgeTemplate.GapEndZ, 59.25f).With(BridgeTemplate.BridgeLength, 5).With(BridgeTemplate.SetPieceYPos, 1f),
            BridgeTemplate.Template,
            [(new(-7.5f, 0f, 40f), new(7.5f, 2f, 70f))], [(new(-7f, 0.25f, 50f), new(7f, 1.75f, 59.25f))]
        },
        {
            "the end bounce: from its start to the edge", v => v.With(EndBounceTemplate.StartZ, 285f).With(EndBounceTemplate.EdgeZ, 310f),
            EndBounceTemplate.Template, [(new(-7.5f, -1f, 285f), new(7.5f, 1f, 310f))], []
        },
        {
            "a colour change: where the colours turn", v => v.With(ColorChangeTemplate.StartZ, 120f),
            ColorChangeTemplate.Template, [], [(new(-5f, -5f, 119.5f), new(5f, 5f, 120.5f))]
        },
    };

    [Theory]
    [MemberData(nameof(SetPieces))]
    public void A_set_piece_shows_where_it_takes_over(string situation, Func<TemplateValues, TemplateValues> values, LevelTemplate template,
        (Vector3 min, Vector3 max)[] blue, (Vector3 min, Vector3 max)[] red)
    {
        using var game = new GameBuilder().Starting(1).LongRoad().TestRun().Play();
        game.Engine.Instantiate(template.Spawn(values(new TemplateValues())), Vector3.Zero, Quaternion.Identity, scene: game.Level.SceneObject.Scene);
        game.World.Frame();

        game.Engine.Debug.Collect();

        foreach (var (color, boxes) in new[] { (new Rgba(0f, 0f, 1f), blue), (new Rgba(1f, 0f, 0f), red) })
        {
            // The level in play carries time markers of its own, which draw in white, so the lines
            // are picked by colour before they are counted.
            var lines = game.Engine.Debug.Lines.Where(l => l.Color == color).ToArray();
            Assert.True(lines.Length == 12 * boxes.Length, $"{situation}: {lines.Length} lines in {color}");
            // Bounds aggregates without a seed, which throws on an empty sequence.
            if (boxes.Length == 0)
                continue;
            // All lines of one colour merge into a single pair of corners, so a row can describe
            // at most one box per colour.
            var (min, max) = Bounds(lines);
            Assert.True(Vector3.Distance(boxes[0].min, min) < 1e-3f && Vector3.Distance(boxes[0].max, max) < 1e-3f, $"{situation}: box from {min} to {max}");
        }
    }
}

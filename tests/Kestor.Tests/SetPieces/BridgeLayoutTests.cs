/*
 * Builds bridges from template values and checks what the layout puts around the gap: signs,
 * fountains, explosions, boundary lines and the designer's debug boxes. Values supplies a bridge
 * in good order that a test can bend, and Build spawns it, which already lays it out once; later
 * BuildLayout calls test what a repeat does. The level file tests go another way, parsing JSON
 * text and comparing the exact error messages from the field checks and from the check of the gap
 * against the roads.
 */
using System.Numerics;
using Kestor.Content;
using Kestor.Content.Levels;
using Kestor.Platform;
using Kestor.SetPieces;
using Kestor.Tests.Support;

namespace Kestor.Tests.SetPieces;

/// <summary>The bridge's layout as a level shows it outside play: no game runs, so the unit height is 1.85.</summary>
public class BridgeLayoutTests
{
    /// <summary>
    /// The object is put at z 100 on purpose of no effect: the expected places below follow from
    /// the fields alone, so the layout must work in world coordinates.
    /// </summary>
    private static SetPieceBridge Build(TestWorld world, TemplateValues values)
    {
        var obj = world.Engine.Instantiate(BridgeTemplate.Template.Spawn(values), new Vector3(0f, 0f, 100f), Quaternion.Identity);
        return obj.GetComponent<SetPieceBridge>()!;
    }

    /// <summary>
    /// The default gap of 9.25 is exactly five unit heights of 1.85, matching the default length.
    /// The end always lies 10 beyond the gap, so moving gapEndZ keeps those two in order.
    /// </summary>
    private static TemplateValues Values(float startZ = 0f, float gapStartZ = 20f, float gapEndZ = 29.25f, int length = 5, float y = 0f) =>
        new TemplateValues().With(BridgeTemplate.StartZ, startZ).With(BridgeTemplate.GapStartZ, gapStartZ).With(BridgeTemplate.GapEndZ, gapEndZ)
            .With(BridgeTemplate.EndZ, gapEndZ + 10f).With(BridgeTemplate.BridgeLength, length).With(BridgeTemplate.SetPieceYPos, y);

    /// <summary>
    /// Places are sums of floats, so they are compared to three decimals to keep rounding noise
    /// out.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    private static Vector3[] SignPlaces(SetPieceBridge bridge) => [.. bridge.instantiatedSigns.Select(s => s!.Transform.Position)];

    [Fact]
    public void Signs_stand_in_pairs_at_the_far_side_and_back_from_the_gap_s_edge_every_spacing_all_showing_the_length()
    {
        using var world = new TestWorld();
        var bridge = Build(world, Values(y: 1f));

        float far = 29.25f + 0.1f;
        // The far pair comes first, 0.1 beyond the gap. The near pairs begin 0.1 before its edge
        // and step back by 4: 19.9, 15.9, 11.9, 7.9. The next would be at 3.9, less than one
        // spacing from startZ 0, and is left out.
        Assert.Equal(
            [
                new(-4f, 1f, far), new(4f, 1f, far), new(-4f, 1f, 19.9f), new(4f, 1f, 19.9f), new(-4f, 1f, 15.9f),
                new(4f, 1f, 15.9f), new(-4f, 1f, 11.9f), new(4f, 1f, 11.9f), new(-4f, 1f, 7.9f), new(4f, 1f, 7.9f),
            ],
            SignPlaces(bridge).Select(Round));
        Assert.All(bridge.instantiatedSigns, s => Assert.Same(bridge.Transform, s!.Transform.Parent));
        Assert.All(bridge.instantiatedSigns, s => Assert.Equal("5", s!.numberText!.Text));
        Assert.Equal([new(-4f, 1.1f, 29.25f + 1.5f), new(4f, 1.1f, 29.25f + 1.5f)], bridge.fountains.Select(f => f!.Transform.Position));
        // The gap's middle is at 24.625, and the explosions sit one unit height of 1.85 to either
        // side of it, 2.5 above the bridge's height of 1.
        Assert.Equal([new(-2f, 3.5f, 22.775f), new(2f, 3.5f, 26.475f)], bridge.explosions.Select(f => Round(f!.Transform.Position)));
        var lines = bridge.boundaryLines;
        Assert.Equal((new Vector3(-5.5f, 1.01f, 0f), new Vector3(5.5f, 1.01f, 0f)), (lines[0]!.From, lines[0]!.To));
        Assert.Equal((new Vector3(-5.5f, 1.01f, 39.25f), new Vector3(5.5f, 1.01f, 39.25f)), (lines[1]!.From, lines[1]!.To));
        // A height of 1 is 0.54 of a unit height and must give rank 0, so the rank is rounded down
        // and not to the nearest.
        Assert.Equal(0, bridge.setPieceBottomRank);
    }

    /// <summary>
    /// With the edge at 20 the first near pair would stand at 19.9. A start at 16 leaves it 3.9,
    /// under the spacing of 4, so it is dropped; 15.5 leaves 4.4 and keeps it. A start at 30 lies
    /// beyond the gap's start and must still give the far pair.
    /// </summary>
    [Theory]
    [InlineData(16f, 2)]
    [InlineData(20f, 2)]
    [InlineData(15.5f, 4)]
    [InlineData(30f, 2)]
    public void An_approach_too_short_for_a_pair_has_only_the_far_side_signs(float startZ, int signs)
    {
        using var world = new TestWorld();
        var bridge = Build(world, Values(startZ: startZ, gapStartZ: 20f));
        Assert.Equal(signs, bridge.instantiatedSigns.Length);
        Assert.All(SignPlaces(bridge)[..2], p => Assert.Equal(29.35f, p.Z, 3));
    }

    [Fact]
    public void A_bridge_of_twelve_shows_twelve_on_every_sign_and_sits_on_the_rank_of_its_height()
    {
        using var world = new TestWorld();
        // Twelve unit heights make a gap of 22.2, which fits the length, so no length warning may
        // be logged. The height 3.8 is 2.05 unit heights, hence rank 2.
        var bridge = Build(world, Values(gapEndZ: 20f + 12 * 1.85f, length: 12, y: 3.8f));
        Assert.All(bridge.instantiatedSigns, s => Assert.Equal("12", s!.numberText!.Text));
        Assert.Equal(2, bridge.setPieceBottomRank);
        Assert.DoesNotContain(world.Log.Lines, l => l.Message.Contains("Check bridge length"));
    }

    [Fact]
    public void Creating_again_keeps_the_signs_unless_told_to_rebuild_them()
    {
        using var world = new TestWorld();
        var bridge = Build(world, Values());
        // A copy is kept so that the signs of the first layout can still be checked after a
        // rebuild.
        var first = bridge.instantiatedSigns.ToArray();

        bridge.BuildLayout();
        Assert.Equal(first, bridge.instantiatedSigns);

        bridge.buildSigns = true;
        // One sign is destroyed beforehand, so the rebuild also has to cope with a dead entry in
        // its array.
        world.Engine.DestroyImmediate(first[3]!.SceneObject);
        bridge.BuildLayout();
        Assert.Equal(first.Length, bridge.instantiatedSigns.Length);
        Assert.All(first, s => Assert.False(s!.IsAlive));
        Assert.All(bridge.instantiatedSigns, s => Assert.True(s!.IsAlive));
        // Counting the children catches old signs left under the bridge, which the array alone
        // would not show.
        Assert.Equal(first.Length, bridge.Transform.Children.Count(c => c.SceneObject.GetComponent<SignEditor>() is not null));
    }

    [Fact]
    public void Lines_are_placed_only_when_both_slots_are_there_and_the_first_is_filled()
    {
        using var world = new TestWorld();
        var bridge = Build(world, Values());
        var start = bridge.boundaryLines[0]!;
        var end = bridge.boundaryLines[1]!;
        // Both ends are moved away from the built layout, so a line that gets placed shows it by
        // its new z: 3 for the start, 50 for the end.
        bridge.startZ = 3f;
        bridge.endZ = 50f;

        bridge.boundaryLines = [start];
        bridge.BuildLayout();
        Assert.Equal(0f, start.From.Z);

        // An empty first slot stops the placing altogether, so the end line keeps its old 39.25.
        // An empty second slot, tried last, does not hold back the start line.
        bridge.boundaryLines = [null, end];
        bridge.BuildLayout();
        Assert.Equal(39.25f, end.From.Z);

        bridge.boundaryLines = [start, null];
        bridge.BuildLayout();
        Assert.Equal(3f, start.From.Z);
    }

    [Fact]
    public void A_level_file_whose_bridge_is_out_of_order_is_named_by_the_fields()
    {
        var registry = LevelTemplates.Create(CharacterTemplate.Create());
        var result = LevelFileLoader.Parse("level004.json", System.Text.Encoding.UTF8.GetBytes("""
            { "level": { "startingCharacters": 3 }, "objects": [
              { "template": "Bridge", "position": [0, 0, 0], "fields": { "startZ": 30, "gapStartZ": 20, "gapEndZ": 29.25, "endZ": 25, "bridgeLength": 5 } },
              { "template": "Bridge", "position": [0, 0, 0], "fields": { "startZ": 0, "gapStartZ": 20, "endZ": 40 } }
            ] }
            """), registry);
        Assert.Equal(
            [
                "level004.json: line 2, column 3: objects[0] (Bridge): fields.gapStartZ: must be beyond startZ (30), got 20",
                "level004.json: line 2, column 3: objects[0] (Bridge): fields.endZ: must be beyond gapEndZ (29.25), got 25",
                "level004.json: line 3, column 3: objects[1] (Bridge): fields.gapEndZ: missing required field",
                "level004.json: line 3, column 3: objects[1] (Bridge): fields.bridgeLength: missing required field",
            ], result.Errors);
    }

    /// <summary>
    /// Each roads text is spliced in right after "position": and may close its own object to open
    /// another road. The first case leaves a break from 20 to 29.25; the second is one road from
    /// -20 to 80 across it; the third has its far road at height 2, so none starts there at height
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("""[0, 0, -20], "fields": { "length": 40 } }, { "template": "Road", "position": [0, 0, 29.25], "fields": { "length": 50 } """, new string[0])]
    [InlineData("""[0, 0, -20], "fields": { "length": 100 } """,
        new[] { "fields: the road from -20 to 80 runs across the gap from 20 to 29.25", "fields.gapStartZ: no road at height 0 ends at the gap's start at 20", "fields.gapEndZ: no road at height 0 starts at the gap's end at 29.25" })]
    [InlineData("""[0, 0, -20], "fields": { "length": 40 } }, { "template": "Road", "position": [0, 2, 29.25], "fields": { "length": 50 } """,
        new[] { "fields.gapEndZ: no road at height 0 starts at the gap's end at 29.25" })]
    public void A_bridge_s_gap_must_be_a_real_break_between_two_roads_at_its_height(string roads, string[] errors)
    {
        var registry = LevelTemplates.Create(CharacterTemplate.Create());
        var file = LevelFileLoader.Parse("level006.json", System.Text.Encoding.UTF8.GetBytes($$"""
            { "level": { "startingCharacters": 3 }, "objects": [
              { "template": "Bridge", "position": [0, 0, 0], "fields": { "startZ": 0, "gapStartZ": 20, "gapEndZ": 29.25, "endZ": 40, "bridgeLength": 5 } },
              { "template": "Road", "position": {{roads}} }
            ] }
            """), registry).Level!;
        var found = new List<string>();
        // The roads are checked in a separate pass over the parsed level, since one object's
        // fields cannot show where the others lie. Parsing must therefore succeed even for the
        // faulty layouts.
        BridgeTemplate.CheckLevel(file, found);
        Assert.Equal(errors.Select(e => "level006.json: line 2, column 3: objects[0] (Bridge): " + e), found);
    }

    [Fact]
    public void The_designer_s_view_boxes_the_stretch_in_blue_and_the_gap_in_red_only_when_they_are_in_order()
    {
        using var world = new TestWorld();
        var bridge = Build(world, Values(startZ: 0f, gapStartZ: 20f, gapEndZ: 29.25f, y: 1f));
        world.Engine.Debug.Collect();
        var lines = world.Engine.Debug.Lines;
        // A box has 12 edges, so 24 lines are two boxes. Their extents are recovered from the
        // smallest and largest corner over the lines of each colour.
        Assert.Equal(24, lines.Count);
        var blue = lines.Where(l => l.Color == new Rgba(0f, 0f, 1f)).SelectMany(l => new[] { l.From, l.To }).ToList();
        var red = lines.Where(l => l.Color == new Rgba(1f, 0f, 0f)).SelectMany(l => new[] { l.From, l.To }).ToList();
        Assert.Equal((new Vector3(-7.5f, 0f, 0f), new Vector3(7.5f, 2f, 39.25f)), (Min(blue), Max(blue)));
        Assert.Equal((new Vector3(-7f, 0.25f, 20f), new Vector3(7f, 1.75f, 29.25f)), (Min(red), Max(red)));

        // A gap ending at 50 passes the bridge's end at 39.25, so only the red box goes. An end
        // before the start then removes the blue one as well.
        bridge.gapEndZ = 50f;
        world.Engine.Debug.Collect();
        Assert.Equal(12, world.Engine.Debug.Lines.Count);
        bridge.endZ = -1f;
        world.Engine.Debug.Collect();
        Assert.Empty(world.Engine.Debug.Lines);
    }

    /// <summary>
    /// Aggregate without a seed throws on an empty list, so a box that was not drawn in its colour
    /// fails the test here.
    /// </summary>
    private static Vector3 Min(List<Vector3> points) => points.Aggregate(Vector3.Min);

    private static Vector3 Max(List<Vector3> points) => points.Aggregate(Vector3.Max);
}

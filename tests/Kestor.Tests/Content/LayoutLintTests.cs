/*
 * Lays out small levels as JSON text, parses them through the real loader and lint-checks the
 * result against expected messages. Check joins the object strings into a file, requires a clean
 * parse, and hands the level to the registry's CheckLevel, whose findings the tests compare. Sound
 * layouts must give an empty list; the rows of Mistakes must each give a message with the object's
 * line, column, index and numbers. The helpers Bridge and RoadFrom keep the gap arithmetic
 * readable, since a road's z is its start and its length runs forward from there.
 */
using System.Text;
using Kestor.Content;
using Kestor.Content.Levels;

namespace Kestor.Tests.Content;

/// <summary>The mistakes of a level's layout that the game would play without a word: each named with its object and numbers.</summary>
public sealed class LayoutLintTests
{
    private static readonly TemplateRegistry Registry = LevelTemplates.Create(CharacterTemplate.Create());

    /// <summary>
    /// Runs from z -10 for 110 units, so it stops at z 100, exactly the edgeZ of End. Rows that use
    /// both therefore have no break or overhang of their own.
    /// </summary>
    private const string Road = """{ "template": "Road", "position": [0, 0, -10], "fields": { "length": 110 } }""";
    private const string End = """{ "template": "End Bounce", "position": [0, 0, 0], "fields": { "startZ": 70, "edgeZ": 100 } }""";

    /// <summary>A level of one object a line: object i starts at line 4 + i, column 5.</summary>
    private static List<string> Check(params string[] objects)
    {
        string json = "{\n  \"level\": { \"startingCharacters\": 3 },\n  \"objects\": [\n    " + string.Join(",\n    ", objects) + "\n  ]\n}";
        var read = LevelFileLoader.Parse("level009.json", Encoding.UTF8.GetBytes(json), Registry);
        // A layout mistake must get past the loader, because the lint works on a loaded level. An
        // error here means the test's own JSON is at fault.
        Assert.Empty(read.Errors);
        return Registry.CheckLevel(read.Level!);
    }

    /// <summary>
    /// Invariant formatting keeps the decimal point: under a culture with a decimal comma, 29.25
    /// would be written 29,25 and break the JSON. The bridge's stretch begins 10 before the gap.
    /// </summary>
    private static string Bridge(float gapStart, float gapEnd, int length, float endZ = 60f) => FormattableString.Invariant(
        $$"""{ "template": "Bridge", "position": [0, 0, 0], "fields": { "startZ": {{gapStart - 10f}}, "gapStartZ": {{gapStart}}, "gapEndZ": {{gapEnd}}, "endZ": {{endZ}}, "bridgeLength": {{length}} } }""");

    private static string RoadFrom(float from, float to) => FormattableString.Invariant(
        $$"""{ "template": "Road", "position": [0, 0, {{from}}], "fields": { "length": {{to - from}} } }""");

    /// <summary>
    /// Sits on the limits: five characters of 1.85 span 9.25, exactly the gap from 20 to 29.25, and
    /// the obstacle at x -5 stands right on the half width of 5, which still counts as on the road.
    /// </summary>
    [Fact]
    public void A_road_to_the_edge_with_everything_on_it_and_a_bridged_gap_is_sound() => Assert.Empty(Check(
        RoadFrom(-10f, 20f), RoadFrom(29.25f, 100f), End, Bridge(20f, 29.25f, 5),
        """{ "template": "Character", "position": [4.9, 0, 10] }""", """{ "template": "Obstacle", "position": [-5, 0, 99] }"""));

    /// <summary>
    /// The narrow road covers x -1 to 1 from z 10 to 30, so x 4 at z 20 is off it but within the
    /// wide road's 5. Being on one of the roads is enough.
    /// </summary>
    [Fact]
    public void An_object_on_a_wide_road_laid_beside_a_narrow_one_is_on_the_road() => Assert.Empty(Check(
        Road, """{ "template": "Road", "position": [0, 0.5, 10], "fields": { "length": 20, "width": 2 } }""", End,
        """{ "template": "Character", "position": [4, 0, 20] }"""));

    /// <summary>
    /// Pairs of a level's objects and one full message. The bridge rows bracket the sound length of
    /// 5: four characters reach 7.4 and six reach 11.1, and both are refused against a gap of 9.25.
    /// </summary>
    public static TheoryData<string[], string> Mistakes => new()
    {
        {
            [Road, End, """{ "template": "Character", "position": [5.5, 0, 20] }"""],
            "level009.json: line 6, column 5: objects[2] (Character): position: x 5.5 is off the road: the road at z 20 runs from x -5 to 5 (half width 5)"
        },
        {
            [Road, End, """{ "template": "Spinner", "position": [-7, 1, 40] }"""],
            "level009.json: line 6, column 5: objects[2] (Spinner): position: x -7 is off the road: the road at z 40 runs from x -5 to 5 (half width 5)"
        },
        {
            [Road, End, """{ "template": "Character", "position": [0, 0, 105] }"""],
            "level009.json: line 6, column 5: objects[2] (Character): position: z 105 is past the edge of the end bounce at 100, where the crowd never comes (objects[1] (End Bounce) at line 5)"
        },
        {
            [Road, End, """{ "template": "Obstacle", "position": [0, 0, 130] }"""],
            "level009.json: line 6, column 5: objects[2] (Obstacle): position: z 130 is past the edge of the end bounce at 100, where the crowd never comes (objects[1] (End Bounce) at line 5)"
        },
        {
            [RoadFrom(-10f, 80f), RoadFrom(89.25f, 100f), End, Bridge(80f, 89.25f, 5, endZ: 104f)],
            "level009.json: line 7, column 5: objects[3] (Bridge): fields.endZ: the bridge's stretch ends at z 104, past the edge of the end bounce at 100 (objects[2] (End Bounce) at line 6)"
        },
        {
            [RoadFrom(-10f, 40f), RoadFrom(50f, 100f), End],
            "level009.json: line 4, column 5: objects[0] (Road): the road breaks from z 40 to 50 (10 long) before objects[1] (Road) at line 5 and no Bridge spans the break: the crowd would walk over the hole"
        },
        {
            [RoadFrom(-10f, 20f), RoadFrom(29.25f, 100f), End, Bridge(20f, 29.25f, 4)],
            "level009.json: line 7, column 5: objects[3] (Bridge): fields.bridgeLength: 4 characters of height 1.85 bridge 7.4 units, but the gap from 20 to 29.25 is 9.25 long: make bridgeLength 5 or the gap 7.4 long"
        },
        {
            [RoadFrom(-10f, 20f), RoadFrom(29.25f, 100f), End, Bridge(20f, 29.25f, 6)],
            "level009.json: line 7, column 5: objects[3] (Bridge): fields.bridgeLength: 6 characters of height 1.85 bridge 11.1 units, but the gap from 20 to 29.25 is 9.25 long: make bridgeLength 5 or the gap 11.1 long"
        },
        {
            [Road, End, End],
            "level009.json: line 6, column 5: objects[2] (End Bounce): a second \"End Bounce\": objects[1] (End Bounce) at line 5 already ends the level; a level ends with exactly one"
        },
    };

    /// <summary>
    /// Contains compares whole messages, so the wording must match exactly, but further findings
    /// for the same layout do not fail the row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_layout_mistake_is_refused_naming_the_object_where_it_starts_and_the_numbers(string[] objects, string error) =>
        Assert.Contains(error, Check(objects));
}

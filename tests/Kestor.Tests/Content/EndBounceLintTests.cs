/*
 * Checks the rules that tie a level's End Bounce to its roads, first on single levels and then
 * through the lint of a whole folder. Check wraps object snippets in a level, parses it and
 * returns what the registry's level check reports. The sound pair Road and End is the base, and
 * the broken cases each leave out or change one thing so that the expected message has a single
 * cause.
 */
using System.Text;
using System.Text.RegularExpressions;
using Kestor.Content;
using Kestor.Content.Levels;

namespace Kestor.Tests.Content;

/// <summary>A level that cannot end cannot be played: the rules every level's end keeps.</summary>
public sealed class EndBounceLintTests
{
    /// <summary>
    /// Shared by the tests in this class, both for parsing and for checking, so the templates are
    /// built only once.
    /// </summary>
    private static readonly TemplateRegistry Registry = LevelTemplates.Create(CharacterTemplate.Create());

    /// <summary>
    /// Starts at -10 and is 110 long, so it ends at 100, the edgeZ of End. Changing either number
    /// alone breaks the match that the sound cases rely on.
    /// </summary>
    private const string Road = """{ "template": "Road", "position": [0, 0, -10], "fields": { "length": 110 } }""";
    private const string End = """{ "template": "End Bounce", "position": [0, 0, 0], "fields": { "startZ": 70, "edgeZ": 100 } }""";

    /// <summary>
    /// Parsing must succeed first, so a returned error comes from the level check and not from
    /// malformed JSON. The file name is only a label for the messages; nothing is read from disk.
    /// </summary>
    private static List<string> Check(params string[] objects)
    {
        string json = $$"""{ "level": { "startingCharacters": 3 }, "objects": [ {{string.Join(", ", objects)}} ] }""";
        var read = LevelFileLoader.Parse("level007.json", Encoding.UTF8.GetBytes(json), Registry);
        Assert.Empty(read.Errors);
        // One line of JSON: where each object starts says nothing here, so the errors are compared without it.
        return [.. Registry.CheckLevel(read.Level!).Select(e => Regex.Replace(e, "^level007\\.json: line 1, column [0-9]+: ", "level007.json: "))];
    }

    [Fact]
    public void A_road_that_ends_at_the_edge_of_one_end_bounce_is_sound() => Assert.Empty(Check(Road, End));

    /// <summary>
    /// The numbers in the messages follow from the snippets: a road from -10 with length 200 runs
    /// to 190, past the edge at 100, and a curve that peaks at 0.4 stays under the 0.5 needed. The
    /// index is the object's place in the array, hence objects[0] where End comes first.
    /// </summary>
    public static TheoryData<string[], string> Broken => new()
    {
        { [Road], "level007.json: objects: a level ends with exactly one \"End Bounce\", found none: a level that cannot end cannot be played" },
        {
            [Road, """{ "template": "End Bounce", "position": [0, 0, 0], "fields": { "startZ": 70, "edgeZ": 120 } }"""],
            "level007.json: objects[1] (End Bounce): fields.edgeZ: no road at height 0 ends at the edge at 120"
        },
        {
            [End, """{ "template": "Road", "position": [0, 0, -10], "fields": { "length": 200 } }"""],
            "level007.json: objects[0] (End Bounce): fields.edgeZ: the road from -10 to 190 runs on past the edge at 100, over the landing pads"
        },
        {
            [Road, """{ "template": "End Bounce", "position": [0, 0, 0], "fields": { "startZ": 70, "edgeZ": 100, "setPieceYPos": 2 } }"""],
            "level007.json: objects[1] (End Bounce): fields.edgeZ: no road at height 2 ends at the edge at 100"
        },
        {
            [Road, """{ "template": "End Bounce", "position": [0, 0, 0], "fields": { "startZ": 100, "edgeZ": 100 } }"""],
            "level007.json: objects[1] (End Bounce): fields.startZ: the take-over at 100 must come before the edge at 100"
        },
        {
            [Road, """{ "template": "End Bounce", "position": [0, 0, 0], "fields": { "startZ": 70, "edgeZ": 100, "fallSpeedCurve": [[0, 0], [1, 0.4]] } }"""],
            "level007.json: objects[1] (End Bounce): fields.fallSpeedCurve: reaches 0.4 at most, so the tower never tips to jumpAngle (0.5 needed)"
        },
    };

    /// <summary>
    /// Looks for the expected message among the errors, so a case may report others beside it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_level_whose_end_cannot_be_reached_is_refused_naming_the_file_and_field(string[] objects, string error) =>
        Assert.Contains(error, Check(objects));

    [Fact]
    public void The_folder_lint_leaves_such_a_level_out_with_its_reason()
    {
        using var folder = new TempFolder();
        // Both files parse, and they differ only in the End Bounce. The lint must keep the first
        // and report the second without giving up on the folder.
        folder.Write("level002.json", $$"""{ "level": { "startingCharacters": 3 }, "objects": [ {{Road}}, {{End}} ] }""");
        folder.Write("level003.json", $$"""{ "level": { "startingCharacters": 3 }, "objects": [ {{Road}} ] }""");

        var lint = LevelLint.Check(folder.Path, Registry);

        Assert.Equal(["level002.json"], lint.Valid.Select(l => l.FileName));
        Assert.Equal(["level003.json: objects: a level ends with exactly one \"End Bounce\", found none: a level that cannot end cannot be played"], lint.Errors);
    }
}

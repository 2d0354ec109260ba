/*
 * Runs the level check over a temporary folder of small levels and compares the lines it reports,
 * the rows it returns and the summary made from them. Lines arrive through a callback while the
 * check runs, and a themes line comes before those of the levels. The levels cover a road closed
 * by a deadly wall, a file refused for its contents and an open road that needs no steering.
 */
using Kestor.Autoplay;
using Kestor.Tests.Content;
using Kestor.Tests.Support;

namespace Kestor.Tests.Autoplay;

public sealed class LevelCheckTests
{
    /// <summary>A level whose road is closed by a deadly wall the crowd cannot get past, before its end.</summary>
    public const string ClosedRoad = """
        {
          "level": { "startingCharacters": 4 },
          "objects": [
            { "template": "Road", "position": [0, 0, -20], "fields": { "length": 60 } },
            { "template": "Deadly Block", "position": [0, 0, 8], "fields": { "size": [10, 12, 1] } },
            { "template": "End Bounce", "position": [0, 0, 0], "fields": { "startZ": 20, "edgeZ": 40 } }
          ]
        }
        """;

    [Fact]
    public void Every_file_gets_a_row_in_name_order_refused_files_name_their_problem_and_the_summary_counts_them()
    {
        using var folder = new TempFolder();
        using var services = new TestServices();
        // Written in reverse name order, so the expected order below cannot come from the order of
        // writing.
        folder.Write("b-closed.json", ClosedRoad);
        folder.Write("a-broken.json", """{ "level": { "startingCharacters": -1 }, "objects": [] }""");
        folder.Write("notes.txt", "not a level");
        var written = new List<string>();

        var rows = LevelCheck.Run(folder.Path, services.Services, seed: 1, written.Add);

        // The themes line belongs to no level, so it is skipped before the written lines are
        // compared with those held in the rows.
        Assert.Equal(written.Skip(1), rows.SelectMany(r => r.Lines));
        // Collection requires exactly one line for each check, in this order, so notes.txt must
        // not produce a line of its own.
        Assert.Collection(written,
            line => Assert.StartsWith("themes: ", line),
            line => Assert.StartsWith("a-broken.json: refused, a-broken.json: level.startingCharacters:", line),
            line => Assert.Matches(@"^b-closed\.json: lint ok, lost at z [0-9.]+, [0-9.]+ s; lost [1-9][0-9]*, closest call 0\.00$", line));
        Assert.Equal("levels: 0 won, 1 lost, 1 refused, 0 no input needed", LevelCheck.Summary(rows));
    }

    [Fact]
    public void A_level_that_holding_alone_wins_is_warned_about_and_still_counted_won()
    {
        using var folder = new TempFolder();
        using var services = new TestServices();
        folder.Write("open.json", """
            {
              "level": { "startingCharacters": 4 },
              "objects": [
                { "template": "Road", "position": [0, 0, -20], "fields": { "length": 60 } },
                { "template": "End Bounce", "position": [0, 0, 0], "fields": { "startZ": 20, "edgeZ": 40 } }
              ]
            }
            """);
        var written = new List<string>();

        var rows = LevelCheck.Run(folder.Path, services.Services, seed: 1, written.Add);

        // Index 1 is the first level's line, as index 0 holds the themes.
        Assert.Matches(@"^open\.json: lint ok, won, .*; lost 0, closest call none; no input needed \(warning: a player who only holds wins it too\)$", written[1]);
        // One level counts both as won and as needing no input, so the four numbers can add up to
        // more than the files checked.
        Assert.Equal("levels: 1 won, 0 lost, 0 refused, 1 no input needed", LevelCheck.Summary(rows));
    }
}

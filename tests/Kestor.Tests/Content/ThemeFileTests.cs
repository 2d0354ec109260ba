/*
 * Checks the path from a theme's JSON text to a colour profile ready for use. Parse runs
 * ThemeFileLoader on text held in memory, for faults within one file; the folder tests write files
 * to a TempFolder and run ThemeLibrary.Load, which also links profiles to their defaults; the last
 * test calls ColorProfile.SetUp directly. ThemeJson builds a sound file, and a test alters just
 * the record or field it is about, so the expected error has one cause. Records are matched to
 * roles by position, so role order matters throughout.
 */
using System.Text;
using System.Text.RegularExpressions;
using Kestor.Content;
using Kestor.Content.Themes;
using Kestor.Platform;
using Kestor.Platform.Rendering;
using Kestor.Platform.Services;
using Kestor.Presentation;
using static Kestor.Presentation.ColorProfile;

namespace Kestor.Tests.Content;

public class ThemeFileTests
{
    /// <summary>
    /// Least distance in colour (0..√3) between surfaces a player must tell apart at a glance: as far apart
    /// as today's red danger and orange walls, which differ in hue at about the same brightness.
    /// </summary>
    private const float ReadableDistance = 0.3f;

    /// <summary>
    /// Enum.GetNames orders names by value, so with values running from 0 an index here equals
    /// (int)role, the index ColorOf uses. ThemeJson relies on this to write records in the order
    /// the loader demands.
    /// </summary>
    private static readonly string[] Roles = Enum.GetNames<MaterialName>();

    /// <summary>A profile file's text with its ten records, <paramref name="change"/> changing record i's JSON.</summary>
    private static string ThemeJson(Func<int, string, string>? change = null, string extra = "")
    {
        // Each record starts out as a plain grey one; change gets its index and text, and what it
        // returns is used as it stands, so it may return broken or entirely different JSON.
        var records = Roles.Select((role, i) =>
        {
            string record = $$"""{ "materialName": "{{role}}", "colors": [[0.5, 0.5, 0.5]] }""";
            return change?.Invoke(i, record) ?? record;
        });
        // The extra text goes straight after the fogColor array, so it must bring its own leading
        // comma.
        return $$"""{ "fogColor": [0.1, 0.2, 0.3]{{extra}}, "themedMaterials": [ {{string.Join(", ", records)}} ] }""";
    }

    private static (ThemeFile? theme, List<string> errors) Parse(string json)
    {
        var errors = new List<string>();
        return (ThemeFileLoader.Parse("dusk.json", Encoding.UTF8.GetBytes(json), errors), errors);
    }

    private static Rgba ColorOf(ColorProfile profile, MaterialName role) => profile.themedMaterials![(int)role].colors[0];

    /// <summary>
    /// Straight-line distance over red, green and blue; alpha is left out, so two colours differing
    /// only in alpha are at distance 0.
    /// </summary>
    private static float Distance(Rgba a, Rgba b) =>
        MathF.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));

    [Fact]
    public void Every_shipped_profile_loads_and_keeps_the_crowd_and_the_danger_readable()
    {
        var log = new RecordingLog();
        var library = ThemeLibrary.Load(RepoPaths.Themes, log);

        Assert.Empty(library.Errors);
        Assert.True(library.Profiles.Count() >= 7, "the default and at least six themes");
        foreach (var profile in library.Profiles)
        {
            Assert.Equal(RoleCount, profile.themedMaterials!.Length);
            // This holds for the default as well, which the loop also visits: it is its own
            // defaultProfile.
            Assert.Same(library.Default, profile.defaultProfile);
            // Assert.Single both checks that the record has one material and returns it, so the
            // comparison is by reference with the role's shared material.
            for (int i = 0; i < RoleCount; i++)
                Assert.Same(RoleMaterials.Of((MaterialName)i), Assert.Single(profile.themedMaterials[i].materials!));
            foreach (var (a, b) in new[]
                     {
                         (MaterialName.CharacterCollected, MaterialName.Road),
                         (MaterialName.CharacterCollected, MaterialName.CharacterWaiting),
                         (MaterialName.CharacterWaiting, MaterialName.Road),
                         (MaterialName.ObstacleDanger, MaterialName.ObstacleStatic),
                         (MaterialName.ObstacleDanger, MaterialName.Road),
                     })
            {
                Assert.True(Distance(ColorOf(profile, a), ColorOf(profile, b)) >= ReadableDistance,
                    $"{profile.name}: {a} and {b} are too alike to tell apart");
            }
        }
    }

    [Fact]
    public void The_default_profile_file_gives_the_colours_the_game_starts_with()
    {
        var shipped = ThemeLibrary.Load(RepoPaths.Themes, new RecordingLog()).Default!;
        var builtIn = RoleMaterials.CreateDefaultProfile();

        for (int i = 0; i < RoleCount; i++)
        {
            // The starting colours exist twice, in default.json and in RoleMaterials, so a change
            // to one must be made in the other; the tolerance of 0.001 only absorbs small rounding
            // differences.
            var (a, b) = (ColorOf(shipped, (MaterialName)i), ColorOf(builtIn, (MaterialName)i));
            Assert.True(Distance(a, b) < 0.001f, $"{(MaterialName)i}: default.json has {a}, the game {b}");
        }
        Assert.True(Distance(shipped.fogColor, builtIn.fogColor) < 0.001f);
    }

    [Theory]
    [InlineData("""{ "fogColor": [0, 0, 0], "themedMaterials": [] }""", "dusk.json: themedMaterials: expected an array of 10 records, one per role in order: BackgroundUnlit, CharacterCollected, CharacterWaiting, Helper, Highlight, ObstacleDanger, ObstacleStatic, Road, Sign, Skybox")]
    [InlineData("""{ "fogColor": [0, 2, 0] }""", "dusk.json: fogColor: [1] must be from 0 to 1, got 2")]
    [InlineData("""{ "fog": [0, 0, 0] }""", "dusk.json: fog: unknown field (known: fogColor, defaultProfile, themedMaterials)")]
    [InlineData("""{ "defaultProfile": 3 }""", "dusk.json: defaultProfile: expected a string")]
    [InlineData("[]", "dusk.json: expected an object with \"fogColor\" and \"themedMaterials\"")]
    public void A_file_that_does_not_fit_is_named_by_file_and_field(string json, string error)
    {
        // Comparing the whole list also shows that one fault gives one message: the file with
        // "fog" lacks fogColor too, yet only the unknown field is reported.
        var (theme, errors) = Parse(json);
        Assert.Null(theme);
        Assert.Equal([error], errors);
    }

    [Theory]
    [InlineData(3, """{ "materialName": "Road", "colors": [[1, 1, 1]] }""", "themedMaterials[3] (Helper).materialName: expected \"Helper\" here (records are in role order), got \"Road\"")]
    [InlineData(0, """{ "colors": [[1, 1, 1]] }""", "themedMaterials[0] (BackgroundUnlit).materialName: missing required field")]
    [InlineData(7, """{ "materialName": "Road" }""", "themedMaterials[7] (Road).colors: missing required field")]
    [InlineData(7, """{ "materialName": "Road", "colors": [[1, 1, 1]], "colorNames": ["_BaseColor", "_Rim"] }""", "themedMaterials[7] (Road).colors: expected an array of 2 colours, one per colour property name")]
    [InlineData(7, """{ "materialName": "Road", "colors": [[1, 1], [1, 1, 1]], "colorNames": ["_BaseColor", "_Rim"] }""", "themedMaterials[7] (Road).colors[0]: expected a colour: an array of 3 or 4 numbers from 0 to 1")]
    [InlineData(7, """{ "materialName": "Road", "colors": [[1, 1, 1], [1, 1, 1]], "colorNames": ["_Rim", "_Rim"] }""", "themedMaterials[7] (Road).colorNames[1]: \"_Rim\" is given more than once")]
    [InlineData(9, """{ "materialName": "Skybox", "colors": [[1, 1, 1]], "material": "Sky" }""", "themedMaterials[9] (Skybox).material: unknown field (known: materialName, colorNames, colors)")]
    public void A_record_that_does_not_fit_is_named_by_its_place(int index, string record, string error)
    {
        var (theme, errors) = Parse(ThemeJson((i, r) => i == index ? record : r));
        Assert.Null(theme);
        // One line of JSON: the column is wherever the record happens to start.
        Assert.Matches($"^dusk\\.json: line 1, column [0-9]+: {Regex.Escape(error)}$", Assert.Single(errors));
    }

    [Fact]
    public void Trailing_commas_are_accepted_in_a_profile_as_in_a_level()
    {
        // Commas end up after the last number, the last colour, the colors field, the last record
        // and the themedMaterials field. The outer Replace must run on the finished text, since
        // its target, with a space before the bracket, occurs only at the very end.
        string json = ThemeJson((_, r) => r.Replace("[[0.5, 0.5, 0.5]] }", "[[0.5, 0.5, 0.5,],], }", StringComparison.Ordinal))
            .Replace(" ] }", ", ], }", StringComparison.Ordinal);
        var (theme, errors) = Parse(json);
        Assert.Empty(errors);
        Assert.NotNull(theme);
    }

    [Fact]
    public void A_record_reads_its_colour_names_and_colours_in_order()
    {
        var (theme, errors) = Parse(ThemeJson((i, r) => i == 7
            ? """{ "materialName": "Road", "colorNames": ["_BaseColor", "_Rim"], "colors": [[1, 0, 0], [0, 0, 1, 0.5]] }"""
            : r));
        Assert.Empty(errors);
        Assert.Equal("dusk", theme!.Name);
        Assert.Equal(new Rgba(0.1f, 0.2f, 0.3f), theme.FogColor);
        Assert.Equal(["_BaseColor", "_Rim"], theme.Records![7].ColorNames);
        Assert.Equal([new Rgba(1f, 0f, 0f), new Rgba(0f, 0f, 1f, 0.5f)], theme.Records[7].Colors);
        // Record 0 gave no colorNames, so it gets the base colour's property name as its only one.
        Assert.Equal([Material.BaseColor], theme.Records[0].ColorNames);
    }

    [Fact]
    public void A_profile_without_records_is_set_up_from_its_default_and_says_so()
    {
        using var folder = new TempFolder();
        folder.Write("default.json", ThemeJson());
        // Red instead of grey makes dusk differ from default.json, so the colours found in fog
        // below show which of the two it borrowed from.
        folder.Write("dusk.json", ThemeJson((i, r) => r.Replace("0.5, 0.5, 0.5", "0.9, 0.1, 0.1")));
        folder.Write("fog.json", """{ "fogColor": [0.3, 0.3, 0.3], "defaultProfile": "dusk" }""");
        var log = new RecordingLog();

        var library = ThemeLibrary.Load(folder.Path, log);

        Assert.Empty(library.Errors);
        var fog = library.Find("fog")!;
        Assert.Same(library.Find("dusk"), fog.defaultProfile);
        Assert.Equal(new Rgba(0.3f, 0.3f, 0.3f), fog.fogColor);
        Assert.All(fog.themedMaterials!, r => Assert.Equal(new Rgba(0.9f, 0.1f, 0.1f), r.colors[0]));
        // The colour arrays must be copies: with a shared one, changing fog's colours would change
        // dusk's too.
        Assert.NotSame(library.Find("dusk")!.themedMaterials![0].colors, fog.themedMaterials![0].colors);
        Assert.Equal(["ColorProfile fog Set Up!"], log.Lines.Select(l => l.Message));
    }

    [Fact]
    public void Links_between_profiles_that_do_not_hold_leave_those_profiles_out_and_name_them()
    {
        using var folder = new TempFolder();
        folder.Write("default.json", ThemeJson());
        folder.Write("a.json", ThemeJson(extra: """, "defaultProfile": "b" """));
        folder.Write("b.json", ThemeJson(extra: """, "defaultProfile": "a" """));
        folder.Write("c.json", ThemeJson(extra: """, "defaultProfile": "sunset" """));
        // This profile names no default, so it is measured against default.json, where record 1
        // has one colour name to its two.
        folder.Write("d.json", ThemeJson((i, r) => i == 1
            ? """{ "materialName": "CharacterCollected", "colorNames": ["_BaseColor", "_Rim"], "colors": [[1, 1, 1], [0, 0, 0]] }"""
            : r));
        folder.Write("e.json", "{ nope }");

        var library = ThemeLibrary.Load(folder.Path, new RecordingLog());

        Assert.Equal(["default"], library.Profiles.Select(p => p.name));
        // Order matters here: e fails while files are read, before links are checked, and so comes
        // first. It is also missing from c's list of known profiles, while a and b, refused only
        // for their links, are still in it.
        Assert.Equal(
            [
                "e.json: line 1, column 3: expected a field name in double quotes, found \"n\"",
                "a.json: defaultProfile: \"b\" leads back to this profile",
                "b.json: defaultProfile: \"a\" leads back to this profile",
                "c.json: defaultProfile: unknown colour profile \"sunset\" (known: a, b, c, d, default)",
                "d.json: themedMaterials[1].colorNames: expected 1 like its default profile \"default\", got 2",
            ], library.Errors);
    }

    [Fact]
    public void A_folder_without_a_sound_default_is_named_and_the_scene_keeps_the_game_s_own_colours()
    {
        using var folder = new TempFolder();
        // Leaving out themedMaterials is allowed for a profile that can borrow records, as
        // fog.json does above, but the default has nothing to borrow from.
        folder.Write("default.json", """{ "fogColor": [0, 0, 0] }""");

        var library = ThemeLibrary.Load(folder.Path, new RecordingLog());

        Assert.Null(library.Default);
        Assert.Contains("default.json: themedMaterials: missing required field (the default profile gives every role's colours)", library.Errors);
    }

    [Fact]
    public void A_refused_default_leaves_out_the_profiles_built_on_it_without_blaming_a_field_they_do_not_have()
    {
        using var folder = new TempFolder();
        folder.Write("default.json", "{ nope }");
        folder.Write("dusk.json", ThemeJson());
        // night reaches the default through dusk, a chain of two links; its message names default,
        // where the chain breaks, not dusk.
        folder.Write("night.json", ThemeJson(extra: """, "defaultProfile": "dusk" """));

        var library = ThemeLibrary.Load(folder.Path, new RecordingLog());

        Assert.Empty(library.Profiles);
        Assert.Equal(
            [
                "default.json: line 1, column 3: expected a field name in double quotes, found \"n\"",
                $"{folder.Path}: no sound default.json: the scene has no colours to start from",
                "dusk.json: left out: it builds on the profile \"default\", which is not loaded",
                "night.json: left out: it builds on the profile \"default\", which is not loaded",
            ], library.Errors);
    }

    [Fact]
    public void Set_up_copies_the_default_s_records_only_where_a_profile_lacks_a_full_set()
    {
        var log = new RecordingLog();
        var bare = new ColorProfile("bare");
        // With no default profile, SetUp still fills in a record for each role, in role order:
        // white and without materials.
        bare.SetUp(log);
        Assert.All(bare.themedMaterials!, r => Assert.Equal((Rgba.White, (Material?[]?)null), (r.colors[0], r.materials)));
        Assert.Equal(Enum.GetValues<MaterialName>(), bare.themedMaterials!.Select(r => r.materialName));

        var own = new ColorProfile("own");
        // A profile that is its own default has no other to copy from, so SetUp leaves its records
        // null and logs nothing.
        own.defaultProfile = own;
        own.SetUp(log);
        Assert.Null(own.themedMaterials);

        var full = RoleMaterials.CreateDefaultProfile();
        var records = full.themedMaterials;
        full.defaultProfile = bare;
        // This profile has all its records, so SetUp keeps the very same array although bare, its
        // default, holds different ones.
        full.SetUp(log);
        Assert.Same(records, full.themedMaterials);
        Assert.Equal(["ColorProfile bare Set Up!"], log.Lines.Select(l => l.Message));
    }
}

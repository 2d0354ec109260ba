/*
 * Plays levels written as JSON text and checks which colours reach the materials, sky, fog, clouds
 * and water. GameBuilder turns the text into a running HeadlessGame, and Expected looks up what
 * the level's profile prescribes, so theme tests follow the theme files instead of repeating their
 * numbers. Root links a renderer to the level object it belongs to. The remaining tests go through
 * the level loader and the registry, which decide what profile names a level may use.
 */
using System.Text;
using Kestor.Content;
using Kestor.Content.Course;
using Kestor.Content.Levels;
using Kestor.Platform;
using Kestor.Platform.Rendering;
using Kestor.Platform.Services;
using Kestor.Tests.Content;
using Kestor.Tests.SetPieces;
using Kestor.Tests.Support;
using static Kestor.Presentation.ColorProfile;

namespace Kestor.Tests.Presentation;

public class LevelColorTests
{
    /// <summary>
    /// A fragment without outer braces, to be placed after the "level" part of a level text. The
    /// second road has a colour of its own and must stay out of the theme.
    /// </summary>
    private const string Objects = """
        "objects": [
          { "template": "Road", "position": [0, 0, -20], "fields": { "length": 100 } },
          { "template": "Road", "position": [0, 0, 80], "fields": { "length": 20, "color": [0, 1, 0] } },
          { "template": "Block", "position": [3, 0, 30] },
          { "template": "Deadly Block", "position": [-3, 0, 30] }
        ]
        """;

    /// <summary>
    /// Records are indexed by role number, and the first colour is the one compared. A misspelt
    /// profile name gives a null reference here instead of a failed assertion.
    /// </summary>
    private static Rgba Expected(HeadlessGame game, string profile, MaterialName role) =>
        game.Themes.Find(profile)!.themedMaterials![(int)role].colors[0];

    [Fact]
    public void A_level_starts_in_its_own_profile_and_every_surface_without_its_own_colour_takes_the_theme()
    {
        // With two dollar signs only doubled braces are filled in, so the single braces of the
        // JSON can stand as they are.
        using var game = new GameBuilder().FromText($$"""{ "level": { "startingCharacters": 3, "levelStartColor": "night" }, {{Objects}} }""").TestRun().Play();

        Assert.Same(game.Themes.Find("night"), game.Switcher.currentProfile);
        Assert.Equal(game.Themes.Find("night")!.fogColor, game.Engine.Render.FogColor);
        Assert.Equal(Expected(game, "night", MaterialName.Skybox), game.Engine.Render.SkyColor);
        // Inactive or disabled renderers are left out, so each match below is something the player
        // could see.
        var drawn = game.Engine.Components.OfType<MeshRenderer>().Where(r => r.IsActiveAndEnabled).ToList();
        // Deadly Block is listed twice because its parts use two roles, danger and highlight. Each
        // pair needs one matching renderer, and the material must be the shared one of the role,
        // not a copy with the same colour.
        foreach (var (role, name) in new[]
                 {
                     (MaterialName.Road, "Road"), (MaterialName.ObstacleStatic, "Block"), (MaterialName.ObstacleDanger, "Deadly Block"),
                     (MaterialName.Highlight, "Deadly Block"), (MaterialName.CharacterCollected, "Starter 0"), (MaterialName.BackgroundUnlit, "Background"),
                 })
        {
            Assert.Contains(drawn, r => Root(r) == name && r.SharedMaterial == RoleMaterials.Of(role));
            Assert.Equal(Expected(game, "night", role), RoleMaterials.Of(role).Color);
        }
        // Only one road renderer may use another material than the shared one: the road that names
        // its colour. Its green must survive the profile being put on.
        var ownRoad = drawn.Where(r => Root(r) == "Road" && r.SharedMaterial != RoleMaterials.Road);
        Assert.Equal(new Rgba(0f, 1f, 0f), Assert.Single(ownRoad).SharedMaterial.Color);
        game.AssertNoErrors();
    }

    [Theory]
    [InlineData("night", 0.3f, 0.65f)]
    [InlineData("default", 0.75f, 1f)]
    public void The_clouds_are_a_lighter_shade_of_the_sky_they_float_in(string profile, float darkest, float lightest)
    {
        using var game = new GameBuilder().FromText($$"""{ "level": { "startingCharacters": 3, "levelStartColor": "{{profile}}" }, {{Objects}} }""").TestRun().Play();
        // The condition is never true, so this just runs two frames before the colours are read.
        game.FramesUntil(() => false, 2);

        var sky = Expected(game, profile, MaterialName.Skybox);
        var cloud = CourseMaterials.Cloud.Color;
        // Each channel is compared on its own. A cloud that is brighter overall but lower in one
        // channel than the sky would fail, so a sky channel at its full value of 1 leaves no room
        // for a lighter cloud.
        foreach (var (c, s) in new[] { (cloud.r, sky.r), (cloud.g, sky.g), (cloud.b, sky.b) })
        {
            Assert.InRange(c, darkest, lightest);
            Assert.True(c > s, $"cloud {cloud} not lighter than the {profile} sky {sky}");
        }
    }

    /// <summary>
    /// These shades are fixed numbers, not looked up in the theme, so changing the water shade of
    /// either profile means changing this table too.
    /// </summary>
    [Theory]
    [InlineData("default", 0.16f, 0.46f, 0.75f)]
    [InlineData("night", 0.04f, 0.15f, 0.32f)]
    public void The_water_takes_the_shade_of_the_profile_dark_at_night_its_own_blue_by_day(string profile, float r, float g, float b)
    {
        using var game = new GameBuilder().FromText($$"""{ "level": { "startingCharacters": 3, "levelStartColor": "{{profile}}", "useCustomLevelBackground": true, "customLevelBackground": "water" }, {{Objects}} }""").TestRun().Play();
        game.FramesUntil(() => false, 2);

        // The water is found by its material name "Ground" among the direct children of the
        // level's background, so renaming that material or nesting the piece deeper breaks the
        // lookup.
        var water = game.Level.customLevelBackground!.Transform.Children
            .Select(c => c.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial).First(m => m.Name == "Ground").Color;
        // The third argument is a tolerance, not a number of decimals: an expected 0.04 accepts
        // values from 0.02 to 0.06.
        Assert.Equal(r, water.r, 0.02f);
        Assert.Equal(g, water.g, 0.02f);
        Assert.Equal(b, water.b, 0.02f);
    }

    [Fact]
    public void A_level_without_a_profile_of_its_own_plays_in_the_default_colours()
    {
        using var game = new GameBuilder().FromText($$"""{ "level": { "startingCharacters": 3 }, {{Objects}} }""").TestRun().Play();

        // With no levelStartColor in the text the switcher must hold the very default profile
        // object of the game's themes.
        Assert.Same(game.Themes.Default, game.Switcher.currentProfile);
        Assert.Equal(Expected(game, "default", MaterialName.Road), RoleMaterials.Road.Color);
        Assert.Equal(Expected(game, "default", MaterialName.CharacterWaiting), RoleMaterials.CharacterWaiting.Color);
    }

    [Fact]
    public void An_unknown_start_profile_is_named_with_the_known_ones()
    {
        // The registry is built with the shipped themes, and their names are what the loader can
        // accept and list in its error.
        var registry = GameBuild.Registry(CharacterTemplate.Create(), Kestor.Content.Themes.ThemeLibrary.Load(RepoPaths.Themes, new RecordingLog()));
        var result = LevelFileLoader.Parse("level009.json", Encoding.UTF8.GetBytes(
            """{ "level": { "startingCharacters": 3, "levelStartColor": "sunset" }, "objects": [] }"""), registry);

        Assert.Null(result.Level);
        // An error carries the file name, the path of the field, the rejected value and the known
        // names in alphabetical order. Adding a shipped profile changes this list.
        Assert.Equal(["level009.json: level.levelStartColor: unknown colour profile \"sunset\" (known: candy, default, desert, dusk, forest, ice, night)"], result.Errors);
    }

    [Fact]
    public void The_level_files_of_a_folder_may_name_the_profiles_beside_it()
    {
        using var folder = new TempFolder();
        // Levels and themes are sibling folders; only the levels path is passed to the check,
        // which has to find the themes beside it.
        string levels = Path.Combine(folder.Path, "levels");
        Directory.CreateDirectory(levels);
        Directory.CreateDirectory(Path.Combine(folder.Path, "themes"));
        File.Copy(Path.Combine(RepoPaths.Themes, "default.json"), Path.Combine(folder.Path, "themes", "default.json"));
        // A profile that gives nothing but a fog colour is accepted, and its name comes from the
        // file name.
        File.WriteAllText(Path.Combine(folder.Path, "themes", "storm.json"), """{ "fogColor": [0.3, 0.3, 0.35] }""");

        var registry = Kestor.Autoplay.LevelCheck.Registry(levels, new RecordingLog());

        Assert.Equal(["default", "storm"], registry.ProfileNames);
        Assert.Equal(new Rgba(0.3f, 0.3f, 0.35f), registry.FindProfile("storm")!.fogColor);
    }

    /// <summary>
    /// Renderers may sit on child objects, so this climbs to the topmost parent, whose name the
    /// tests compare with the template name. An object without a parent gives its own name.
    /// </summary>
    private static string Root(Component c)
    {
        var t = c.Transform;
        while (t.Parent is not null)
            t = t.Parent;
        return t.SceneObject.Name;
    }
}

/*
 * Plays two small levels written as JSON to check how a colour change blends the scene from one
 * theme profile to another. GameBuilder turns the text into a running game, whose frames the tests
 * then step by hand. The result is read back from the shared road material, the renderer's fog
 * colour and the state of the Switcher.
 */
using Kestor.Content;
using Kestor.Tests.Support;
using static Kestor.Presentation.ColorProfile;

namespace Kestor.Tests.SetPieces;

public class ColorChangeTests
{
    [Fact]
    public void The_scene_blends_to_the_profile_as_the_crowd_passes_the_change_and_the_player_keeps_control()
    {
        using var game = new GameBuilder().FromText("""
            {
              "level": { "startingCharacters": 4 },
              "objects": [
                { "template": "Road", "position": [0, 0, -20], "fields": { "length": 200 } },
                { "template": "Color Change", "position": [0, 0, 0], "fields": { "startZ": 10, "colorProfile": "dusk" } }
              ]
            }
            """).TestRun().Play();
        // Read before the run starts, because the blend recolours this same shared material.
        var start = RoleMaterials.Road.Color;
        var dusk = game.Themes.Find("dusk")!;
        var duskRoad = dusk.themedMaterials![(int)MaterialName.Road].colors[0];
        game.Run();

        Assert.True(game.FramesUntil(() => game.Level.zPosition >= 10f, 600));
        Assert.False(game.Level.setPieceTakeOver);
        game.World.Seconds(1.5f);
        var road = RoleMaterials.Road.Color;
        // The margin of 0.01 at both ends rules out a road still at its first colour or already at
        // its last.
        Assert.InRange(road.r, MathF.Min(start.r, duskRoad.r) + 0.01f, MathF.Max(start.r, duskRoad.r) - 0.01f);
        Assert.NotEqual(game.Themes.Default!.fogColor, game.Engine.Render.FogColor);
        Assert.NotEqual(dusk.fogColor, game.Engine.Render.FogColor);
        Assert.True(game.Level.zPosition > 15f, "the crowd ran on under the player's control");

        // 1.5 and 1.6 seconds make 3.1, just past the three seconds that a blend lasts.
        game.World.Seconds(1.6f);
        Assert.Equal(duskRoad, RoleMaterials.Road.Color);
        Assert.Equal(dusk.fogColor, game.Engine.Render.FogColor);
        Assert.Same(dusk, game.Switcher.currentProfile);
        game.AssertNoErrors();
    }

    [Fact]
    public void A_crowd_that_starts_beyond_the_change_blends_from_the_level_s_start_colours_as_soon_as_it_plays()
    {
        using var game = new GameBuilder().FromText("""
            {
              "level": { "startingCharacters": 4, "startZPosition": 30, "levelStartColor": "ice" },
              "objects": [
                { "template": "Road", "position": [0, 0, -20], "fields": { "length": 200 } },
                { "template": "Color Change", "position": [0, 0, 0], "fields": { "startZ": 10, "colorProfile": "forest" } }
              ]
            }
            """).TestRun().Play();
        // The crowd starts at z 30, past the change at z 10, so the blend is already under way
        // when the clock is read here.
        float inProgress = game.World.Time.Now;

        Assert.True(game.Switcher.profileChanging);
        Assert.Same(game.Themes.Find("ice"), game.Switcher.currentProfile);
        Assert.Same(game.Themes.Find("forest"), game.Switcher.newProfile);
        Assert.True(game.FramesUntil(() => !game.Switcher.profileChanging, 600));
        // The upper bound allows three frames of slack at 60 frames a second.
        Assert.InRange(game.World.Time.Now - inProgress, 3f, 3f + 3f / 60f);
        Assert.Same(game.Themes.Find("forest"), game.Switcher.currentProfile);
        Assert.DoesNotContain(game.World.Log.Lines, l => l.Message.Contains("already changing"));
    }
}

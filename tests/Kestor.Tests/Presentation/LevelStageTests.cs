/*
 * Checks the stage of a level, meaning its background, camera and lighting, and how it takes the
 * place of the main scene's defaults. Levels are written as JSON and played in a HeadlessGame,
 * where RevisedGameControl holds the default pieces to compare against. A custom piece needs both
 * its description and its use flag to be shown; without the flag it is built but left inactive.
 * Other tests feed faulty stage values to the level loader or build the landscapes directly in a
 * TestWorld.
 */
using System.Numerics;
using System.Text;
using Kestor.Content;
using Kestor.Content.Levels;
using Kestor.Flow;
using Kestor.Platform;
using Kestor.Platform.Rendering;
using Kestor.Tests.SetPieces;
using Kestor.Tests.Support;

namespace Kestor.Tests.Presentation;

public class LevelStageTests
{
    /// <summary>
    /// Just the "objects" member, without braces, so that it can be set into different level texts.
    /// </summary>
    private const string Road = """ "objects": [ { "template": "Road", "position": [0, 0, -20], "fields": { "length": 100 } } ] """;

    /// <summary>
    /// The values differ from the main scene's so that a test can tell which stage is in use. The
    /// text is a constant because Road is one too, and the second test edits it by replacing
    /// substrings.
    /// </summary>
    private const string OwnStage = $$"""
        {
          "level": {
            "startingCharacters": 3,
            "useCustomLevelBackground": true, "customLevelBackground": "dunes",
            "useCustomLevelCamera": true,
            "customLevelCamera": { "standardRotation": [40, 0, 0], "fieldOfView": 50, "offsetMoveTime": 0.8 },
            "useCustomLevelLighting": true,
            "customLevelLighting": { "direction": [0, -1, 0], "color": [1, 0.8, 0.6], "ambientColor": [0.3, 0.2, 0.4] }
          },
          {{Road}}
        }
        """;

    /// <summary>
    /// Looks at root objects only and throws unless exactly one has the name. Inactive objects are
    /// found as well, which the unused-stage test relies on.
    /// </summary>
    private static SceneObject Background(HeadlessGame game, string name) =>
        game.Engine.Objects.Single(o => o.Name == name && o.Transform.Parent is null);

    [Fact]
    public void A_level_plays_in_its_own_landscape_camera_and_light_and_the_next_level_gets_the_main_scene_s_back()
    {
        // Two levels are given: the first brings its own stage, the second has none and must fall
        // back to the defaults.
        using var game = new GameBuilder().FromText(OwnStage, $$"""{ "level": { "startingCharacters": 3 }, {{Road}} }""").TestRun().Play();
        var control = RevisedGameControl.inst!;

        Assert.False(control.defaultBackground!.ActiveSelf);
        Assert.True(Background(game, "Background dunes").ActiveInHierarchy);
        var camera = game.Engine.MainCamera!;
        Assert.Equal("Level Camera", camera.SceneObject.Name);
        Assert.Equal(50f, camera.FieldOfView);
        Assert.Same(game.Level.customLevelCamera, Kestor.Presentation.CameraScript.inst);
        Assert.Equal(0.8f, game.Level.customLevelCamera!.offsetMoveTime);
        // Gives the camera time to settle before its direction is read.
        game.World.Seconds(1f);
        // A camera tipped down by 40 degrees has a forward direction with Y = -sin(40°), about
        // -0.643. Turning about the vertical axis would not change this value.
        Assert.Equal(-MathF.Sin(40f * MathF.PI / 180f), camera.Transform.Forward.Y, 3);
        Assert.Equal(new Rgba(1f, 0.8f, 0.6f), game.Engine.Render.LightColor);
        Assert.Equal(new Rgba(0.3f, 0.2f, 0.4f), game.Engine.Render.AmbientColor);
        Assert.Equal(-Vector3.UnitY, game.Engine.Render.LightDirection);

        game.Find<LevelManager>().LoadNextScene();
        // Loading takes several frames, so the test waits for both the scene with build index 3
        // and the loaded flag, and fails after 600 frames.
        Assert.True(game.FramesUntil(() => game.Engine.Scenes.ActiveScene.BuildIndex == 3 && LevelManager.SceneLoaded, 600));
        game.World.Frame();

        Assert.True(control.defaultBackground!.ActiveSelf);
        // The old landscape has to be gone from the engine, not merely hidden, or it would pile up
        // from level to level.
        Assert.DoesNotContain(game.Engine.Objects, o => o.Name == "Background dunes");
        // Two references must go back together: the rig that the static camera calls act on, and
        // the camera the engine draws with.
        Assert.Same(control.defaultCamera, Kestor.Presentation.CameraScript.inst);
        Assert.Same(control.defaultCamera!.SceneObject, game.Engine.MainCamera!.SceneObject);
        Assert.Same(control.defaultLighting!.GetComponent<Light>(), game.Engine.Render.Sun);
        Assert.Equal(new Rgba(0.62f, 0.62f, 0.62f), game.Engine.Render.LightColor);
    }

    [Fact]
    public void A_level_that_builds_its_own_stage_but_does_not_use_it_plays_on_the_main_scene_s()
    {
        // Only the background and lighting flags are switched off; their descriptions and the
        // camera flag stay. Replace leaves the text unchanged when nothing matches, so these
        // strings must follow the exact spelling and spacing of OwnStage.
        using var game = new GameBuilder().FromText(OwnStage.Replace("\"useCustomLevelBackground\": true", "\"useCustomLevelBackground\": false")
            .Replace("\"useCustomLevelLighting\": true", "\"useCustomLevelLighting\": false")).TestRun().Play();
        var control = RevisedGameControl.inst!;

        Assert.True(control.defaultBackground!.ActiveSelf);
        // The landscape exists although it is not used, so a level that describes one pays for
        // building it.
        Assert.False(Background(game, "Background dunes").ActiveSelf);
        Assert.Same(control.defaultLighting!.GetComponent<Light>(), game.Engine.Render.Sun);
        // The camera flag is still on, which shows that the three parts are chosen separately.
        Assert.Equal("Level Camera", game.Engine.MainCamera!.SceneObject.Name);
    }

    /// <summary>
    /// Each case pairs a faulty JSON member with its error. The cases cover an unknown name, a
    /// number out of range, an unknown field, a wrong JSON type, and a bad array element, which is
    /// named by its index.
    /// </summary>
    [Theory]
    [InlineData("\"customLevelBackground\": \"moon\"", "level.customLevelBackground: unknown \"moon\" (known: fields, water, dunes)")]
    [InlineData("\"customLevelCamera\": { \"fieldOfView\": 5 }", "level.customLevelCamera.fieldOfView: must be from 20 to 110, got 5")]
    [InlineData("\"customLevelCamera\": { \"zoom\": 2 }", "level.customLevelCamera.zoom: unknown field (known: standardRotation, aspectToCameraMultiplier, offsetMoveTime, targetPosMoveTime, rotationMoveTime, fieldOfView)")]
    [InlineData("\"customLevelLighting\": [1, 2]", "level.customLevelLighting: expected an object of named values")]
    [InlineData("\"customLevelLighting\": { \"color\": [2, 0, 0] }", "level.customLevelLighting.color: [0] must be from 0 to 1, got 2")]
    public void A_stage_value_that_does_not_fit_is_named_by_its_path(string field, string error)
    {
        var registry = LevelTemplates.Create(CharacterTemplate.Create());
        // No use flag is set in this text, so the values are checked even when the level would not
        // use them. Comparing the whole list also makes sure that one fault gives one message.
        var result = LevelFileLoader.Parse("level005.json", Encoding.UTF8.GetBytes($$"""{ "level": { "startingCharacters": 3, {{field}} }, "objects": [] }"""), registry);
        Assert.Equal(["level005.json: " + error], result.Errors);
    }

    [Theory]
    [InlineData(LevelBackgrounds.Fields)]
    [InlineData(LevelBackgrounds.Water)]
    [InlineData(LevelBackgrounds.Dunes)]
    public void Every_landscape_keeps_its_scenery_clear_of_the_road(string name)
    {
        using var world = new Kestor.Tests.Support.TestWorld();
        var root = LevelBackgrounds.Build(world.Engine.Scenes.ActiveScene, name);
        var pieces = root.Transform.Children.Select(c => c.SceneObject.GetComponent<MeshRenderer>()!).ToList();
        // Guards the check below, which would pass trivially if the landscape had hardly any
        // pieces.
        Assert.True(pieces.Count > 20, $"{name} has only {pieces.Count} pieces");
        // The nearest edge is the distance from the centre line minus half the scaled width, and
        // it must be more than 5 away. A piece at X -9 with width 6 gives 6 and passes; at X 7 it
        // gives 4 and fails. Planes are left out, as ground surfaces may run under the road.
        Assert.All(pieces.Where(p => p.Mesh != Mesh.Plane), p =>
            Assert.True(MathF.Abs(p.Transform.Position.X) - p.Transform.LossyScale.X * 0.5f > 5f, $"{name}: {p.SceneObject.Name} at {p.Transform.Position} stands on the road"));
    }
}

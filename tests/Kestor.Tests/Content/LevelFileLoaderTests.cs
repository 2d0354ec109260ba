/*
 * Pins down how level JSON becomes a loaded level, and the exact words a designer reads when it
 * does not. Most tests feed text to the loader through Parse or ParseObject and look at the
 * result, which holds either a level and no errors, or errors and a null level. One test goes
 * further and builds the loaded file into a scene, to check that the values reach the controller,
 * colliders and materials. The last tests cover raw bytes and files on disk: encoding, nesting, a
 * missing file and an oversized one. Messages are compared literally, so rewording one in the
 * loader means changing it here.
 */
using System.Numerics;
using System.Text;
using Kestor.Content;
using Kestor.Content.Levels;
using Kestor.Level;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Platform.Rendering;
using Kestor.Tests.Support;

namespace Kestor.Tests.Content;

public class LevelFileLoaderTests
{
    /// <summary>
    /// Kept in a field of its own, because the tests check by reference that the level's
    /// "levelCharacterPrefab" name resolves to this very instance from the registry.
    /// </summary>
    private static readonly SpawnTemplate Character = CharacterTemplate.Create();
    private static readonly TemplateRegistry Registry = LevelTemplates.Create(Character);

    /// <summary>
    /// The file name given here is the prefix of the expected messages, "level002.json: ...".
    /// Nothing is read from disk.
    /// </summary>
    private static LevelFileResult Parse(string json) => LevelFileLoader.Parse("level002.json", Encoding.UTF8.GetBytes(json), Registry);

    /// <summary>A sound file with one object whose JSON is <paramref name="placed"/>.</summary>
    private static LevelFileResult ParseObject(string placed) =>
        Parse($$"""{ "level": { "startingCharacters": 4 }, "objects": [ { "template": "Road", "position": [0, 0, 0] }, {{placed}} ] }""");

    /// <summary>
    /// Shared by the loading test and the scene test, which both repeat its numbers. It gives some
    /// level settings and leaves others out, such as levelLateralSpeed, so that both cases are
    /// covered. The curve has one key in the short form [time, value] and one in the long form with
    /// slopes.
    /// </summary>
    private const string Valid = """
        {
          // Comments are allowed, for designers.
          "level": {
            "startingCharacters": 12,
            "startZPosition": -4.5,
            "levelForwardSpeed": 7,
            "levelRoadWidth": 3.5,
            "levelCharacterPrefab": "Character",
            "levelUnitSize": [1, 2, 1],
            "forwardAccelerationCurve": [[0, 0.25], [2, 1, 0, 0]]
          },
          "objects": [
            { "template": "Road", "position": [0, 0, -10], "fields": { "length": 120, "width": 7 } },
            { "template": "Block", "position": [1.5, 0, 40], "rotation": [0, 90, 0], "fields": { "size": [2, 3, 0.5], "color": [1, 0, 0] } },
            { "template": "Character", "position": [0, 1.85, 25] }
          ]
        }
        """;

    [Fact]
    public void A_valid_file_loads_into_the_level_settings_and_the_placed_objects()
    {
        var result = Parse(Valid);
        // Checked before the level is used, so a failure shows the loader's messages rather than a
        // null reference.
        Assert.Empty(result.Errors);
        var level = result.Level!;
        Assert.Equal("level002.json", level.FileName);
        Assert.Equal(12, level.Settings.Get(LevelSettings.StartingCharacters));
        Assert.Equal(-4.5f, level.Settings.Get(LevelSettings.StartZPosition));
        // The file holds the string "Character"; the setting holds the template that the registry
        // knows by that name.
        Assert.Same(Character, level.Settings.Get(LevelSettings.LevelCharacterPrefab));
        // A setting that the file leaves out stays marked as not given, so it can be told apart
        // from one that was written with its default value.
        Assert.False(level.Settings.Has(LevelSettings.LevelLateralSpeed));

        // Objects keep the order of the file, and the index lookups below rely on it.
        Assert.Equal(["Road", "Block", "Character"], level.Objects.Select(o => o.Template.Name));
        var block = level.Objects[1];
        Assert.Equal(new Vector3(1.5f, 0f, 40f), block.Position);
        Assert.Equal(new Vector3(0f, 90f, 0f), block.Rotation);
        Assert.Equal(new Vector3(2f, 3f, 0.5f), block.Values.Get(BlockTemplate.Size));
        Assert.Equal(new Rgba(1f, 0f, 0f), block.Values.Get(BlockTemplate.Color));
        Assert.Equal(120f, level.Objects[0].Values.Get(RoadTemplate.Length));
        // The third object has no "rotation", which is optional and reads as zero.
        Assert.Equal(Vector3.Zero, level.Objects[2].Rotation);
    }

    [Fact]
    public void A_loaded_file_builds_its_level_controller_and_objects_into_the_scene()
    {
        var file = Parse(Valid).Level!;
        LevelControl? level = null;
        // The scene callback is the one place where the built controller can be caught, hence the
        // captured variable. The scene is expected to be built by the time the constructor
        // returns, and the next line checks that.
        using var world = new TestWorld(new SceneDefinition("Level", scene => level = LevelSceneBuilder.Build(scene, file)));
        Assert.NotNull(level);
        Assert.Equal("Level (LevelControl)", level.Describe());
        Assert.Equal(12, level.startingCharacters);
        Assert.Equal(-4.5f, level.startZPosition);
        Assert.Equal(7f, level.levelForwardSpeed);
        // Not in the file, so the controller reads 0 here, next to neighbours that carry the
        // file's values.
        Assert.Equal(0f, level.levelLateralSpeed);
        Assert.Equal(3.5f, level.levelRoadWidth);
        Assert.Equal(new Vector3(1f, 2f, 1f), level.levelUnitSize);
        Assert.Same(Character, level.levelCharacterPrefab);
        // The two keys themselves are sampled, at times 0 and 2, so the result does not depend on
        // how the curve runs between them.
        Assert.Equal(0.25f, level.forwardAccelerationCurve.Evaluate(0f));
        Assert.Equal(1f, level.forwardAccelerationCurve.Evaluate(2f));

        var roots = world.Engine.Scenes.ActiveScene.RootObjects.ToList();
        // The controller's object comes first and the placed objects follow in file order, so
        // roots[1] to roots[3] below are the file's objects[0] to objects[2].
        Assert.Equal(["Level", "Road", "Block", "Character"], roots.Select(o => o.Name));
        var road = roots[1].GetComponent<BoxCollider>()!;
        // Size is width, thickness and length: the file's 7 and 120, with a slab 0.5 thick.
        Assert.Equal(new Vector3(7f, 0.5f, 120f), road.Size);
        // The centre is moved so that the object's position marks the start of the road's surface:
        // down by half of 0.5 puts the top at y 0, and forward by half of 120 makes it run from
        // the object's z. Placed at z -10, this road reaches z 110.
        Assert.Equal(new Vector3(0f, -0.25f, 60f), road.Center);
        Assert.Equal(GameLayers.Obstacle, roots[1].Layer);

        var block = roots[2];
        Assert.Equal(GameLayers.Obstacle, block.Layer);
        Assert.Equal(new Vector3(2f, 3f, 0.5f), block.GetComponent<BoxCollider>()!.Size);
        // Compares where the forward axis ends up rather than the quaternion, as q and -q are the
        // same turn. A yaw of 90 degrees takes +Z to +X, so X comes out as 1 to five decimals;
        // that also shows the file's angles are degrees.
        var turned = Vector3.Transform(Vector3.UnitZ, block.Transform.Rotation);
        Assert.Equal(1f, turned.X, 5);
        Assert.Equal(new Rgba(1f, 0f, 0f), block.GetComponentInChildren<MeshRenderer>()!.SharedMaterial.Color);

        // A character placed in the level starts uncollected and waits at the position from the
        // file, its height of 1.85 kept as written.
        var waiting = roots[3].GetComponent<Kestor.Character.RevisedCharacter>()!;
        Assert.False(waiting.collected);
        Assert.Equal(new Vector3(0f, 1.85f, 25f), roots[3].Transform.Position);
    }

    /// <summary>
    /// Each row breaks the syntax in one way, except the last, which is sound JSON of the wrong
    /// shape and so has no line or column. Columns count from 1: in the first row the text up to
    /// the closing brace and a space fills 39 columns, so the quote that should have followed a
    /// comma is at 40. A file that ends too early is reported one column past its last character,
    /// here 39 after 38 characters.
    /// </summary>
    [Theory]
    [InlineData("""{ "level": { "startingCharacters": 4 } "objects": [] }""", "level002.json: line 1, column 40: expected a comma (,) or a closing } or ], found \"\"\": a comma may be missing between two values")]
    [InlineData("""{ "level": { "startingCharacters": 4 }""", "level002.json: line 1, column 39: the file ends before every { and [ is closed: a closing } or ] is missing")]
    [InlineData("", "level002.json: line 1, column 1: the file is empty: a level file is one object, { ... }")]
    [InlineData("{\n  \"level\": { \"startingCharacters\": 4 },\n  \"objects\": [ { template: \"Road\" } ]\n}", "level002.json: line 3, column 18: expected a field name in double quotes, found \"t\"")]
    [InlineData("{ \"level\": { \"startingCharacters\" 4 }, \"objects\": [] }", "level002.json: line 1, column 35: expected a colon (:) after the field name, found \"4\"")]
    [InlineData("{ \"level\": { \"startingCharacters\": four }, \"objects\": [] }", "level002.json: line 1, column 37: expected true, false or null: a word must be one of these, or a string in double quotes")]
    [InlineData("{ \"level\": { \"startingCharacters\": 4 }, \"objects\": [] } }", "level002.json: line 1, column 57: \"}\" comes after the file's closing }: a file holds one object")]
    [InlineData("[1, 2, 3]", "level002.json: expected an object with \"level\" and \"objects\"")]
    public void Broken_json_says_in_plain_words_what_is_wrong_and_where(string json, string error)
    {
        var result = Parse(json);
        Assert.Null(result.Level);
        // Single also checks that one slip gives one message and does not set off a chain of
        // follow-up errors.
        Assert.Equal(error, Assert.Single(result.Errors));
    }

    /// <summary>
    /// Covers a comma after the last item at every level of the file: a section's field, a
    /// position, an object's fields, the object itself, the list and the root.
    /// </summary>
    [Fact]
    public void Trailing_commas_are_accepted_as_a_designer_s_editor_writes_them()
    {
        var result = Parse("""
            {
              "level": { "startingCharacters": 4, },
              "objects": [
                { "template": "Road", "position": [0, 0, 0,], "fields": { "length": 40, }, },
              ],
            }
            """);
        Assert.Empty(result.Errors);
        Assert.Equal(40f, Assert.Single(result.Level!.Objects).Values.Get(RoadTemplate.Length));
    }

    [Fact]
    public void An_object_s_error_names_the_line_and_column_where_the_object_starts_and_its_template()
    {
        // The odd spacing inside this text is what the test measures. The raw string drops the
        // indent of its closing quotes, so column 1 is where the outer brace stands.
        var result = Parse("""
            {
              "level": { "startingCharacters": 4 },
              "objects": [
                { "template": "Road", "position": [0, 0, 0] },

                // A wall, written over two lines.
                  {
                    "template": "Obstacle", "position": [0, 0, 5], "fields": { "size": [0.4, 1, 1] } } ] }
            """);
        Assert.Equal(["level002.json: line 7, column 7: objects[1] (Obstacle): fields.size: [0] must be from 0.5 to 100, got 0.4"], result.Errors);
    }

    /// <summary>
    /// The position is the same in all rows because ParseObject puts a fixed text of 100 characters
    /// before the placed object. Its index is 1, as a sound Road comes first. The template's name
    /// stands in brackets once it could be read, even if it is unknown, as with Ramp. A number too
    /// large for a float, such as 1e39 or -1e400, is called out of range without being quoted,
    /// while 20000 fits a float and is repeated in the message.
    /// </summary>
    [Theory]
    [InlineData("""{ "template": "Ramp", "position": [0, 0, 5] }""", "level002.json: line 1, column 101: objects[1] (Ramp): template: unknown template \"Ramp\" (known: Block, Bridge, Character, Color Change, Deadly Block, End Bounce, Obstacle, Pendulum, Road, Spinner)")]
    [InlineData("""{ "template": 7, "position": [0, 0, 5] }""", "level002.json: line 1, column 101: objects[1]: template: expected a string")]
    [InlineData("""{ "template": "Block", "position": [0, 0] }""", "level002.json: line 1, column 101: objects[1] (Block): position: expected an array of 3 numbers")]
    [InlineData("""{ "template": "Block", "position": "here" }""", "level002.json: line 1, column 101: objects[1] (Block): position: expected an array of 3 numbers")]
    [InlineData("""{ "template": "Block", "position": [0, 0, 1e39] }""", "level002.json: line 1, column 101: objects[1] (Block): position: [2] out of range: must be from -10000 to 10000")]
    [InlineData("""{ "template": "Block", "position": [0, 0, -1e400] }""", "level002.json: line 1, column 101: objects[1] (Block): position: [2] out of range: must be from -10000 to 10000")]
    [InlineData("""{ "template": "Road", "position": [0, 0, 5], "fields": { "length": 1e39 } }""", "level002.json: line 1, column 101: objects[1] (Road): fields.length: out of range: must be from 1 to 5000")]
    [InlineData("""{ "template": "Block", "position": [0, 0, 20000] }""", "level002.json: line 1, column 101: objects[1] (Block): position: [2] must be from -10000 to 10000, got 20000")]
    [InlineData("""{ "template": "Block", "position": [0, 0, 5], "rotation": [0, 400, 0] }""", "level002.json: line 1, column 101: objects[1] (Block): rotation: [1] must be from -360 to 360, got 400")]
    [InlineData("""{ "template": "Block" }""", "level002.json: line 1, column 101: objects[1] (Block): position: missing required field")]
    [InlineData("""{ "position": [0, 0, 5] }""", "level002.json: line 1, column 101: objects[1]: template: missing required field")]
    [InlineData("""{ "template": "Block", "position": [0, 0, 5], "colour": [1, 0, 0] }""", "level002.json: line 1, column 101: objects[1] (Block): colour: unknown field (known: template, position, rotation, fields)")]
    [InlineData("""{ "template": "Block", "position": [0, 0, 5], "fields": { "height": 2 } }""", "level002.json: line 1, column 101: objects[1] (Block): fields.height: unknown field (known: size, color)")]
    [InlineData("""{ "template": "Block", "position": [0, 0, 5], "fields": { "size": [1, 0, 1] } }""", "level002.json: line 1, column 101: objects[1] (Block): fields.size: [1] must be from 0.1 to 100, got 0")]
    [InlineData("""{ "template": "Block", "position": [0, 0, 5], "fields": { "color": [1, 0, 2] } }""", "level002.json: line 1, column 101: objects[1] (Block): fields.color: [2] must be from 0 to 1, got 2")]
    [InlineData("""{ "template": "Road", "position": [0, 0, 5], "fields": { "length": "long" } }""", "level002.json: line 1, column 101: objects[1] (Road): fields.length: expected a number")]
    [InlineData("""{ "template": "Road", "position": [0, 0, 5], "fields": [120] }""", "level002.json: line 1, column 101: objects[1] (Road): fields: expected an object of named values")]
    [InlineData("""{ "template": "Road", "position": [0, 0, 5], "position": [0, 0, 6] }""", "level002.json: line 1, column 101: objects[1] (Road): position: given more than once")]
    [InlineData("""42""", "level002.json: line 1, column 101: objects[1]: expected an object with \"template\" and \"position\"")]
    [InlineData("""{ "template": "Spinner", "position": [0, 0, 5], "fields": { "spinVector": [0, 0, 0] } }""", "level002.json: line 1, column 101: objects[1] (Spinner): fields.spinVector: must not be [0, 0, 0]: an axis needs a direction")]
    [InlineData("""{ "template": "Pendulum", "position": [0, 0, 5], "fields": { "fullSwingTime": 0 } }""", "level002.json: line 1, column 101: objects[1] (Pendulum): fields.fullSwingTime: must be from 0.05 to 600, got 0")]
    [InlineData("""{ "template": "Obstacle", "position": [0, 0, 5], "fields": { "size": [0.4, 1, 1] } }""", "level002.json: line 1, column 101: objects[1] (Obstacle): fields.size: [0] must be from 0.5 to 100, got 0.4")]
    [InlineData("""{ "template": "Obstacle", "position": [0, 0, 5], "fields": { "deadly": "yes" } }""", "level002.json: line 1, column 101: objects[1] (Obstacle): fields.deadly: expected true or false")]
    public void A_bad_placed_object_is_named_by_its_place_and_field(string placed, string error)
    {
        var result = ParseObject(placed);
        Assert.Null(result.Level);
        // The whole list is compared, so the sound Road before the object must not add an error,
        // nor may one bad field be reported twice.
        Assert.Equal([error], result.Errors);
    }

    /// <summary>
    /// These errors name the field by its path and carry no line or column, unlike those of placed
    /// objects. In a curve, [0][3] means the fourth number of the first key. The row with slope -40
    /// has both keys in range, at 0 and 1, but the curve dips between them: 0.005 after the first
    /// key it has fallen by nearly 40 x 0.005 = 0.2, reported as -0.198. Checking the keys alone
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [] }""", "level002.json: level: missing required field")]
    [InlineData("""{ "level": { "startingCharacters": 3 } }""", "level002.json: objects: missing required field")]
    [InlineData("""{ "level": { "startingCharacters": 3 }, "objects": {} }""", "level002.json: objects: expected an array of objects")]
    [InlineData("""{ "level": {}, "objects": [] }""", "level002.json: level.startingCharacters: missing required field")]
    [InlineData("""{ "level": { "startingCharacters": "ten" }, "objects": [] }""", "level002.json: level.startingCharacters: expected a whole number")]
    [InlineData("""{ "level": { "startingCharacters": 2.5 }, "objects": [] }""", "level002.json: level.startingCharacters: expected a whole number")]
    [InlineData("""{ "level": { "startingCharacters": 900 }, "objects": [] }""", "level002.json: level.startingCharacters: must be from 0 to 500, got 900")]
    [InlineData("""{ "level": { "startingCharacters": 3, "levelForwardSpeed": -2 }, "objects": [] }""", "level002.json: level.levelForwardSpeed: must be from 0 to 100, got -2")]
    [InlineData("""{ "level": { "startingCharacters": 3, "levelCharacterPrefab": "Robot" }, "objects": [] }""", "level002.json: level.levelCharacterPrefab: unknown character template \"Robot\" (known: Character)")]
    [InlineData("""{ "level": { "startingCharacters": 3, "forwardAccelerationCurve": [[0, 0, 1]] }, "objects": [] }""", "level002.json: level.forwardAccelerationCurve: [0] expected an array of keys, each [time, value] or [time, value, inSlope, outSlope]")]
    [InlineData("""{ "level": { "startingCharacters": 3, "forwardAccelerationCurve": [[0, -1], [1, 1]] }, "objects": [] }""", "level002.json: level.forwardAccelerationCurve: [0][1] must be from 0 to 4, got -1")]
    [InlineData("""{ "level": { "startingCharacters": 3, "forwardAccelerationCurve": [[0, 0, 0, 1e30], [1, 1]] }, "objects": [] }""", "level002.json: level.forwardAccelerationCurve: [0][3] must be from -50 to 50, got 1E+30")]
    [InlineData("""{ "level": { "startingCharacters": 3, "forwardAccelerationCurve": [[0, 0], [50, 1]] }, "objects": [] }""", "level002.json: level.forwardAccelerationCurve: [1][0] must be from 0 to 10, got 50")]
    [InlineData("""{ "level": { "startingCharacters": 3, "forwardAccelerationCurve": [[0, 0, 0, -40], [1, 1]] }, "objects": [] }""", "level002.json: level.forwardAccelerationCurve: the curve must stay from 0 to 4 between its keys, got -0.198 at time 0.005")]
    [InlineData("""{ "level": { "startingCharacters": 3, "speed": 5 }, "objects": [] }""", "level002.json: level.speed: unknown field (known: startingCharacters, startZPosition, levelLateralSpeed, levelForwardSpeed, levelForwardAcceleration, forwardAccelerationCurve, levelCharacterPrefab, levelUnitSize, levelRoadWidth, levelStartColor, useCustomLevelBackground, customLevelBackground, useCustomLevelCamera, customLevelCamera, useCustomLevelLighting, customLevelLighting)")]
    [InlineData("""{ "level": { "startingCharacters": 3 }, "objects": [], "name": "First" }""", "level002.json: name: unknown field (known: level, objects)")]
    public void A_bad_level_section_is_named_by_its_field(string json, string error)
    {
        // Each row goes through Parse whole, without ParseObject, since here the outer text is the
        // thing under test.
        var result = Parse(json);
        Assert.Null(result.Level);
        Assert.Equal([error], result.Errors);
    }

    /// <summary>
    /// One object over the limit, 3001, gives a single error about the count.
    /// </summary>
    [Fact]
    public void A_level_of_more_objects_than_a_level_may_hold_is_refused_unread()
    {
        // The block is sound by itself, so the count is the one thing that can be refused.
        string block = """{ "template": "Block", "position": [0, 0, 5] }""";
        var result = Parse($$"""{ "level": { "startingCharacters": 3 }, "objects": [{{string.Join(", ", Enumerable.Repeat(block, LevelFileLoader.MaxObjects + 1))}}] }""");

        Assert.Null(result.Level);
        // The count comes from the constant but the limit is written out as 3000, so a change of
        // MaxObjects must be made here too.
        Assert.Equal([$"level002.json: objects: {LevelFileLoader.MaxObjects + 1} objects is more than a level may hold (3000)"], result.Errors);
    }

    /// <summary>
    /// The loader must go on after an error. The file holds four: a setting, a range, an unknown
    /// template and a wrong type, in the level section and in three objects, and fixing them one
    /// run at a time would be slow for a designer.
    /// </summary>
    [Fact]
    public void Every_problem_of_a_file_is_reported_at_once()
    {
        var result = Parse("""
            { "level": { "startingCharacters": -1 },
              "objects": [
                { "template": "Road", "position": [0, 0, 0], "fields": { "length": 0 } },
                { "template": "Wall", "position": [0, 0, 10] },
                { "template": "Block", "position": [0, 0, 20], "fields": { "size": 2 } } ] }
            """);
        Assert.Null(result.Level);
        // Guards against extra messages, as the Contains checks below would not notice a fifth.
        Assert.Equal(4, result.Errors.Count);
        Assert.Contains("level002.json: level.startingCharacters: must be from 0 to 500, got -1", result.Errors);
        Assert.Contains("level002.json: line 3, column 5: objects[0] (Road): fields.length: must be from 1 to 5000, got 0", result.Errors);
        // Only the start is compared, because the message goes on with the list of known
        // templates.
        Assert.Contains(result.Errors, e => e.StartsWith("level002.json: line 4, column 5: objects[1] (Wall): template: unknown template \"Wall\""));
        Assert.Contains("level002.json: line 5, column 5: objects[2] (Block): fields.size: expected an array of 3 numbers", result.Errors);
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_loads_and_broken_text_or_nesting_is_refused_without_a_crash()
    {
        byte[] json = Encoding.UTF8.GetBytes("""{ "level": { "startingCharacters": 1 }, "objects": [] }""");
        // The three bytes EF BB BF are the UTF-8 byte order mark that some editors write first.
        // They must be skipped, not read as a stray character before the opening brace.
        Assert.Empty(LevelFileLoader.Parse("bom.json", (byte[])[0xEF, 0xBB, 0xBF, .. json], Registry).Errors);

        // Spells {"..":1} with the bytes FF and FE as the field name. Neither can occur in UTF-8,
        // so the text is refused as a whole, before any JSON error could be named.
        var broken = LevelFileLoader.Parse("broken.json", (byte[])[(byte)'{', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)':', (byte)'1', (byte)'}'], Registry);
        Assert.Null(broken.Level);
        Assert.Equal(["broken.json: not UTF-8 text"], broken.Errors);

        // The bytes are plain ASCII and the escapes are well formed, but each names half of a
        // surrogate pair, which is no character alone. One stands in a value and one in a field
        // name, as both have to be turned into strings. The bad name is reported first although it
        // comes later in the text.
        var surrogate = Parse("""{ "level": { "startingCharacters": 1 }, "objects": [ { "template": "\uD800", "position": [0, 0, 0] } ], "\uDC00": 1 }""");
        Assert.Equal(["level002.json: a field name with an escape that is no character", "level002.json: line 1, column 54: objects[0]: template: a string with an escape that is no character"], surrogate.Errors);

        // A hundred arrays inside each other, all properly closed, so the depth is what gets
        // refused. The column is left out of the check.
        string deep = new string('[', 100) + new string(']', 100);
        Assert.StartsWith("deep.json: line 1, column ", Assert.Single(LevelFileLoader.Parse("deep.json", Encoding.UTF8.GetBytes(deep), Registry).Errors));
    }

    [Fact]
    public void A_missing_or_oversized_file_is_an_error_not_a_crash()
    {
        using var temp = new TempFolder();
        // Load reports the bare file name, not the full path of the temporary folder.
        Assert.Equal(["nothing.json: file not found"], LevelFileLoader.Load(Path.Combine(temp.Path, "nothing.json"), Registry).Errors);

        string big = Path.Combine(temp.Path, "big.json");
        // SetLength gives the file its size without writing megabytes of content. The stream must
        // be closed before Load opens the file, so it has a block of its own.
        using (var stream = File.Create(big))
            stream.SetLength(LevelFileLoader.MaxFileBytes + 1L);
        // The limit is 4194304 bytes, or 4 x 1024 x 1024, and the file is one byte larger.
        Assert.StartsWith("big.json: 4194305 bytes is larger than a level file may be", Assert.Single(LevelFileLoader.Load(big, Registry).Errors));
    }
}

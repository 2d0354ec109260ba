/*
 * Checks how a level file's object fields are read, one template field kind at a time: bool,
 * vector, string, number list and colour gradient. The five static fields form one made-up
 * template, Probe, whose spawn action does nothing, and Registry makes it known to the loader.
 * ParseFields wraps a fragment of JSON in a minimal level, so a test supplies only the fields it
 * is about. One test reads sound values and defaults back through the same field objects; the
 * other expects no level and exactly one error.
 */
using System.Numerics;
using System.Text;
using Kestor.Content.Levels;
using Kestor.Platform;

namespace Kestor.Tests.Content;

public class TemplateFieldKindTests
{
    private static readonly TemplateField<bool> Flag = TemplateField.Bool("flag", true);
    private static readonly TemplateField<Vector2> Pair = TemplateField.Vector2("pair", Vector2.One, -5f, 5f);
    private static readonly TemplateField<string> Label = TemplateField.String("label", "none", 8);
    private static readonly TemplateField<float[]> Steps = TemplateField.FloatList("steps", [1f], 1, 3, 0f, 10f);
    private static readonly TemplateField<ColorGradient> Ramp = TemplateField.Gradient("ramp", new ColorGradient());

    /// <summary>
    /// Static initialisers run in textual order, so this must stay below the five fields; above
    /// them, CreateRegistry would put nulls into the template's list.
    /// </summary>
    private static readonly TemplateRegistry Registry = CreateRegistry();

    private static TemplateRegistry CreateRegistry()
    {
        var registry = new TemplateRegistry();
        registry.Register(new LevelTemplate("Probe", [Flag, Pair, Label, Steps, Ramp], (_, _) => { }));
        return registry;
    }

    /// <summary>
    /// The text before the fields stays on one line: the object's opening brace is its 54th
    /// character, the column the error test expects.
    /// </summary>
    private static LevelFileResult ParseFields(string fields) => LevelFileLoader.Parse("kinds.json", Encoding.UTF8.GetBytes(
        $$"""{ "level": { "startingCharacters": 1 }, "objects": [ { "template": "Probe", "position": [0, 0, 0], "fields": { {{fields}} } } ] }"""), Registry);

    [Fact]
    public void Every_kind_reads_its_value_and_keeps_its_default_when_left_out()
    {
        var values = ParseFields("""
            "flag": false, "pair": [-2, 4.5], "label": "Dusk", "steps": [0, 2.5, 10],
            "ramp": [[0, 1, 0, 0], [1, 0, 0, 1, 0.5]]
            """).Level!.Objects[0].Values;
        Assert.False(values.Get(Flag));
        Assert.Equal(new Vector2(-2f, 4.5f), values.Get(Pair));
        Assert.Equal("Dusk", values.Get(Label));
        Assert.Equal([0f, 2.5f, 10f], values.Get(Steps));
        var ramp = values.Get(Ramp);
        // A key without alpha counts as opaque, so halfway between red at alpha 1 and blue at
        // alpha 0.5 gives (0.5, 0, 0.5) at alpha (1 + 0.5) / 2 = 0.75.
        Assert.Equal(new Rgba(0.5f, 0f, 0.5f, 0.75f), ramp.Evaluate(0.5f));

        var defaults = ParseFields("").Level!.Objects[0].Values;
        Assert.True(defaults.Get(Flag));
        Assert.Equal("none", defaults.Get(Label));
    }

    [Theory]
    [InlineData("\"flag\": 1", "flag: expected true or false")]
    [InlineData("\"pair\": [1, 2, 3]", "pair: expected an array of 2 numbers")]
    [InlineData("\"pair\": [1, 9]", "pair: [1] must be from -5 to 5, got 9")]
    [InlineData("\"label\": 3", "label: expected a string")]
    [InlineData("\"label\": \"much too long\"", "label: must be at most 8 characters, got 13")]
    [InlineData("\"steps\": []", "steps: expected an array of 1 to 3 numbers")]
    [InlineData("\"steps\": [1, 2, 3, 4]", "steps: expected an array of 1 to 3 numbers")]
    [InlineData("\"steps\": [1, -1]", "steps: [1] must be from 0 to 10, got -1")]
    [InlineData("\"ramp\": []", "ramp: expected an array of keys, each [time, r, g, b] or [time, r, g, b, a] from 0 to 1")]
    [InlineData("\"ramp\": [[0, 1, 1, 1], [1, 1, 1]]", "ramp: [1] expected an array of keys, each [time, r, g, b] or [time, r, g, b, a] from 0 to 1")]
    [InlineData("\"ramp\": [[0, 1, 2, 1]]", "ramp: [0][2] must be from 0 to 1, got 2")]
    public void A_value_that_does_not_fit_its_kind_is_named_by_file_and_field(string fields, string error)
    {
        var result = ParseFields(fields);
        Assert.Null(result.Level);
        Assert.Equal(["kinds.json: line 1, column 54: objects[0] (Probe): fields." + error], result.Errors);
    }
}

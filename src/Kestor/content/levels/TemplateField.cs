using System.Numerics;
using System.Text.Json;
using Kestor.Platform;

namespace Kestor.Content.Levels;

/// <summary>
/// A value that a level file may set: its name in the file, whether the file must give it, and how its
/// JSON form is read and checked. The typed fields are made by the factory methods below.
/// </summary>
public abstract class TemplateField(string name, bool required)
{
    public string Name { get; } = name;

    public bool Required { get; } = required;

    /// <summary>Reads the field's value from the file; false with the reason when it does not fit.</summary>
    internal abstract bool TryRead(JsonElement json, TemplateRegistry registry, out object? value, out string error);

    public static TemplateField<float> Float(string name, float defaultValue, float min, float max, bool required = false) =>
        new(name, defaultValue, required, (JsonElement json, TemplateRegistry _, out float v, out string e) => JsonValues.TryFloat(json, min, max, out v, out e));

    public static TemplateField<int> Int(string name, int defaultValue, int min, int max, bool required = false) =>
        new(name, defaultValue, required, (JsonElement json, TemplateRegistry _, out int v, out string e) => JsonValues.TryInt(json, min, max, out v, out e));

    /// <summary>Three numbers, each from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static TemplateField<Vector3> Vector3(string name, Vector3 defaultValue, float min, float max) =>
        new(name, defaultValue, false, (JsonElement json, TemplateRegistry _, out Vector3 v, out string e) => JsonValues.TryVector3(json, min, max, out v, out e));

    public static TemplateField<Rgba> Color(string name, Rgba defaultValue) =>
        new(name, defaultValue, false, (JsonElement json, TemplateRegistry _, out Rgba v, out string e) => JsonValues.TryColor(json, out v, out e));

    public static TemplateField<FloatCurve> Curve(string name, FloatCurve defaultValue) =>
        new(name, defaultValue, false, (JsonElement json, TemplateRegistry _, out FloatCurve v, out string e) => JsonValues.TryCurve(json, out v, out e));

    /// <summary>The name of a character template of the registry.</summary>
    public static TemplateField<SpawnTemplate?> CharacterTemplate(string name) => new(name, null, false, ReadCharacterTemplate);

    private static bool ReadCharacterTemplate(JsonElement json, TemplateRegistry registry, out SpawnTemplate? value, out string error)
    {
        value = null;
        if (!JsonValues.TryString(json, out string text, out error))
            return false;
        value = registry.FindCharacter(text);
        error = value is null ? $"unknown character template \"{text}\" (known: {string.Join(", ", registry.CharacterNames)})" : "";
        return value is not null;
    }
}

using System.Numerics;
using System.Text.Json;
using Kestor.Platform;
using Kestor.Presentation;

namespace Kestor.Content.Levels;

/// <summary>
/// A value that a level file may set: its name in the file, whether the file must give it, and how its
/// JSON form is read and checked. The typed fields are made by the factory methods below; one that lands on an
/// authored field says which with <see cref="TemplateField{T}.Sets{TTarget}"/>, and is then applied with the rest.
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

    /// <summary>Three numbers, each from −<paramref name="max"/> to <paramref name="max"/>, not all zero: an axis of any length.</summary>
    public static TemplateField<Vector3> Direction(string name, Vector3 defaultValue, float max) =>
        new(name, defaultValue, false, (JsonElement json, TemplateRegistry _, out Vector3 v, out string e) => TryDirection(json, max, out v, out e));

    public static TemplateField<bool> Bool(string name, bool defaultValue) =>
        new(name, defaultValue, false, (JsonElement json, TemplateRegistry _, out bool v, out string e) => JsonValues.TryBool(json, out v, out e));

    /// <summary>Two numbers, each from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static TemplateField<Vector2> Vector2(string name, Vector2 defaultValue, float min, float max) =>
        new(name, defaultValue, false, (JsonElement json, TemplateRegistry _, out Vector2 v, out string e) => JsonValues.TryVector2(json, min, max, out v, out e));

    /// <summary>A list of <paramref name="minCount"/> to <paramref name="maxCount"/> numbers, each from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static TemplateField<float[]> FloatList(string name, float[] defaultValue, int minCount, int maxCount, float min, float max) =>
        new(name, defaultValue, false, (JsonElement json, TemplateRegistry _, out float[] v, out string e) => JsonValues.TryFloatList(json, minCount, maxCount, min, max, out v, out e));

    /// <summary>A text of at most <paramref name="maxLength"/> characters.</summary>
    public static TemplateField<string> String(string name, string defaultValue, int maxLength = 200) =>
        new(name, defaultValue, false, (JsonElement json, TemplateRegistry _, out string v, out string e) => TryShortString(json, maxLength, out v, out e));

    public static TemplateField<Rgba> Color(string name, Rgba defaultValue) =>
        new(name, defaultValue, false, (JsonElement json, TemplateRegistry _, out Rgba v, out string e) => JsonValues.TryColor(json, out v, out e));

    /// <summary>A curve; with <paramref name="bounds"/>, its keys and its course between them stay within them.</summary>
    public static TemplateField<FloatCurve> Curve(string name, FloatCurve defaultValue, CurveBounds? bounds = null) =>
        new(name, defaultValue, false, (JsonElement json, TemplateRegistry _, out FloatCurve v, out string e) => JsonValues.TryCurve(json, bounds, out v, out e));

    public static TemplateField<ColorGradient> Gradient(string name, ColorGradient defaultValue) =>
        new(name, defaultValue, false, (JsonElement json, TemplateRegistry _, out ColorGradient v, out string e) => JsonValues.TryGradient(json, out v, out e));

    /// <summary>The name of a character template of the registry.</summary>
    public static TemplateField<SpawnTemplate?> CharacterTemplate(string name) => new(name, null, false, ReadCharacterTemplate);

    /// <summary>One of the names in <paramref name="options"/>.</summary>
    public static TemplateField<string> OneOf(string name, string defaultValue, IReadOnlyList<string> options) =>
        new(name, defaultValue, false, (JsonElement json, TemplateRegistry _, out string v, out string e) => TryOneOf(json, options, out v, out e));

    /// <summary>An object of named values, each checked as a field of its own.</summary>
    public static TemplateGroupField Group(string name, IReadOnlyList<TemplateField> fields) => new(name, fields);

    /// <summary>The name of a colour profile of the registry.</summary>
    public static TemplateField<ColorProfile?> Profile(string name, bool required = false) => new(name, null, required, ReadProfile);

    private static bool TryDirection(JsonElement json, float max, out Vector3 value, out string error)
    {
        if (!JsonValues.TryVector3(json, -max, max, out value, out error))
            return false;
        error = value == System.Numerics.Vector3.Zero ? "must not be [0, 0, 0]: an axis needs a direction" : "";
        return error.Length == 0;
    }

    private static bool TryOneOf(JsonElement json, IReadOnlyList<string> options, out string value, out string error)
    {
        if (!JsonValues.TryString(json, out value, out error))
            return false;
        error = options.Contains(value) ? "" : $"unknown \"{value}\" (known: {string.Join(", ", options)})";
        return error.Length == 0;
    }

    private static bool TryShortString(JsonElement json, int maxLength, out string value, out string error)
    {
        if (!JsonValues.TryString(json, out value, out error))
            return false;
        error = value.Length > maxLength ? $"must be at most {maxLength} characters, got {value.Length}" : "";
        return error.Length == 0;
    }

    private static bool ReadProfile(JsonElement json, TemplateRegistry registry, out ColorProfile? value, out string error)
    {
        value = null;
        if (!JsonValues.TryString(json, out string text, out error))
            return false;
        value = registry.FindProfile(text);
        error = value is null ? $"unknown colour profile \"{text}\" (known: {string.Join(", ", registry.ProfileNames)})" : "";
        return value is not null;
    }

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

using System.Numerics;
using System.Text.Json;
using Kestor.Platform.Services;

namespace Kestor.Content.Levels;

/// <summary>
/// Reads a level file and checks all of it: unknown templates and fields, wrong types, values out of
/// range and missing required fields. Every problem is reported as "file: field path: what is wrong", a placed
/// object's as "file: line L, column C: objects[i] (Template): field path: what is wrong"; a bad file gives no level
/// and never throws.
/// </summary>
public static class LevelFileLoader
{
    /// <summary>Largest level file read; a real one is a few kilobytes.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>How far from the road's start anything may be placed, in world units.</summary>
    public const float MaxDistance = 10000f;

    /// <summary>Most objects a level may place: far beyond any level played, short of one that stalls the game building it.</summary>
    public const int MaxObjects = 3000;

    private const string LevelKey = "level";
    private const string ObjectsKey = "objects";
    private const string TemplateKey = "template";
    private const string PositionKey = "position";
    private const string RotationKey = "rotation";
    private const string FieldsKey = "fields";

    /// <summary>Deepest nesting of a level file: the level, its objects, their fields and the values inside them.</summary>
    private const int MaxDepth = 16;

    public static LevelFileResult Load(string path, TemplateRegistry registry)
    {
        string fileName = Path.GetFileName(path);
        if (RegularFile.ReadAll(path, MaxFileBytes, "a level file", out string error) is not { } bytes)
            return Failed($"{fileName}: {error}");
        return Parse(fileName, bytes, registry);
    }

    public static LevelFileResult Parse(string fileName, ReadOnlyMemory<byte> json, TemplateRegistry registry)
    {
        if (AuthoredJson.Parse(fileName, json, MaxDepth, out string error) is not { } document)
            return Failed(error);
        using (document)
        {
            var errors = new List<string>();
            var starts = AuthoredJson.ItemStarts(json, ObjectsKey, MaxDepth);
            var level = new Reading(fileName, registry, errors, starts).File(document.RootElement);
            return errors.Count == 0 ? new LevelFileResult(level, errors) : new LevelFileResult(null, errors);
        }
    }

    private static LevelFileResult Failed(string error) => new(null, [error]);

    /// <summary>One pass over one file, collecting its errors.</summary>
    private sealed class Reading(string fileName, TemplateRegistry registry, List<string> errors, List<(int line, int column)> starts)
    {
        public LevelFile File(JsonElement root)
        {
            var settings = new TemplateValues();
            var objects = new List<PlacedObject>();
            if (root.ValueKind != JsonValueKind.Object)
            {
                Error("", "expected an object with \"level\" and \"objects\"");
                return new LevelFile(fileName, settings, objects);
            }
            var members = Members(root, "", [LevelKey, ObjectsKey]);
            if (members.TryGetValue(LevelKey, out var level))
                Values(level, LevelKey, LevelSettings.Fields, settings);
            else
                Error(LevelKey, "missing required field");
            if (!members.TryGetValue(ObjectsKey, out var list))
                Error(ObjectsKey, "missing required field");
            else if (list.ValueKind != JsonValueKind.Array)
                Error(ObjectsKey, "expected an array of objects");
            else if (list.GetArrayLength() > MaxObjects)
                Error(ObjectsKey, $"{list.GetArrayLength()} objects is more than a level may hold ({MaxObjects})");
            else
            {
                int index = 0;
                foreach (var item in list.EnumerateArray())
                {
                    if (Placed(item, index) is { } placed)
                        objects.Add(placed);
                    index++;
                }
            }
            return new LevelFile(fileName, settings, objects);
        }

        private PlacedObject? Placed(JsonElement json, int index)
        {
            var (line, column) = index < starts.Count ? starts[index] : (0, 0);
            if (json.ValueKind != JsonValueKind.Object)
            {
                errors.Add($"{LevelFile.ObjectName(fileName, index, null, line, column)}: expected an object with \"template\" and \"position\"");
                return null;
            }
            int before = errors.Count;
            LevelTemplate? template = null;
            // Named from the start, so that even an unknown field's error says which kind of object it is on.
            string? templateName = json.TryGetProperty(TemplateKey, out var named) && named.ValueKind == JsonValueKind.String
                && JsonValues.TryText(() => named.GetString()!, out string peeked) ? peeked : null;
            var members = AuthoredJson.Members(json, "", [TemplateKey, PositionKey, RotationKey, FieldsKey], ObjectError);

            if (!members.TryGetValue(TemplateKey, out var name))
                ObjectError(TemplateKey, "missing required field");
            else if (!JsonValues.TryString(name, out string given, out string error))
                ObjectError(TemplateKey, error);
            else if ((template = registry.Find(given)) is null)
                ObjectError(TemplateKey, $"unknown template \"{given}\" (known: {string.Join(", ", registry.TemplateNames)})");

            var position = Vector3.Zero;
            if (!members.TryGetValue(PositionKey, out var at))
                ObjectError(PositionKey, "missing required field");
            else if (!JsonValues.TryVector3(at, -MaxDistance, MaxDistance, out position, out string error))
                ObjectError(PositionKey, error);

            var rotation = Vector3.Zero;
            if (members.TryGetValue(RotationKey, out var turn) && !JsonValues.TryVector3(turn, -360f, 360f, out rotation, out string rotationError))
                ObjectError(RotationKey, rotationError);

            var values = new TemplateValues();
            if (template is not null)
                Values(members.TryGetValue(FieldsKey, out var fields) ? fields : null, FieldsKey, template.Fields, values, ObjectError);
            if (template?.Check is { } check && errors.Count == before)
            {
                foreach (var (field, error) in check(values))
                    ObjectError(Join(FieldsKey, field), error);
            }
            return template is not null && errors.Count == before ? new PlacedObject(template, position, rotation, values, line, column) : null;

            // The object's errors name it by its place in the list and in the file, then the field.
            void ObjectError(string path, string message)
            {
                string label = LevelFile.ObjectName(fileName, index, templateName, line, column);
                errors.Add(path.Length == 0 ? $"{label}: {message}" : $"{label}: {path}: {message}");
            }
        }

        /// <summary>Reads an object of named values into <paramref name="values"/>; absent means none given.</summary>
        private void Values(JsonElement? json, string path, IReadOnlyList<TemplateField> fields, TemplateValues values) =>
            Values(json, path, fields, values, Error);

        private void Values(JsonElement? json, string path, IReadOnlyList<TemplateField> fields, TemplateValues values, Action<string, string> error)
        {
            if (json is { } given)
            {
                if (given.ValueKind != JsonValueKind.Object)
                {
                    error(path, "expected an object of named values");
                    return;
                }
                var names = new string[fields.Count];
                for (int i = 0; i < fields.Count; i++)
                    names[i] = fields[i].Name;
                var members = AuthoredJson.Members(given, path, names, error);
                foreach (var field in fields)
                {
                    if (!members.TryGetValue(field.Name, out var value))
                        continue;
                    if (!field.TryRead(value, registry, out object? read, out string problem))
                        error(Join(path, field.Name), problem);
                    else if (field is TemplateGroupField group)
                    {
                        var inner = new TemplateValues();
                        Values(value, Join(path, field.Name), group.Fields, inner, error);
                        values.Set(field, inner);
                    }
                    else
                        values.Set(field, read);
                }
            }
            foreach (var field in fields)
            {
                if (field.Required && !values.Has(field) && !HasMember(json, field.Name))
                    error(Join(path, field.Name), "missing required field");
            }
        }

        private Dictionary<string, JsonElement> Members(JsonElement json, string path, IReadOnlyCollection<string> known) =>
            AuthoredJson.Members(json, path, known, Error);

        private static bool HasMember(JsonElement? json, string name) =>
            json is { ValueKind: JsonValueKind.Object } given && given.TryGetProperty(name, out _);

        private static string Join(string path, string name) => AuthoredJson.Join(path, name);

        private void Error(string path, string message) =>
            errors.Add(path.Length == 0 ? $"{fileName}: {message}" : $"{fileName}: {path}: {message}");
    }
}

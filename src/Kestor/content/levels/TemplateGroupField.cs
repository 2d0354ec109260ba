using System.Text.Json;

namespace Kestor.Content.Levels;

/// <summary>
/// A value of a level file that is itself an object of named values, each checked as a field of its own and
/// named in errors by its path below the group ("level.customLevelCamera.offsetMoveTime").
/// </summary>
public sealed class TemplateGroupField(string name, IReadOnlyList<TemplateField> fields) : TemplateField(name, false)
{
    public IReadOnlyList<TemplateField> Fields { get; } = fields;

    /// <summary>Checks that the group is an object; the loader then reads its members itself, so that each error names its member.</summary>
    internal override bool TryRead(JsonElement json, TemplateRegistry registry, out object? value, out string error)
    {
        value = null;
        error = json.ValueKind == JsonValueKind.Object ? "" : "expected an object of named values";
        return error.Length == 0;
    }
}

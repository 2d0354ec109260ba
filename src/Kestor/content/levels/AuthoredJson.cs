using System.Text.Json;
using System.Text.Unicode;

namespace Kestor.Content.Levels;

/// <summary>Reads an authored file's JSON (levels, colour profiles) with the messages a designer sees when it does not fit.</summary>
internal static class AuthoredJson
{
    private static readonly byte[] Utf8ByteOrderMark = [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// The file's document, or none with "file: what is wrong". Comments are allowed, for designers; nesting
    /// deeper than <paramref name="maxDepth"/> is refused.
    /// </summary>
    public static JsonDocument? Parse(string fileName, ReadOnlyMemory<byte> json, int maxDepth, out string error)
    {
        // Editors on some systems start a UTF-8 file with a byte order mark; the parser does not take it.
        if (json.Span.StartsWith(Utf8ByteOrderMark))
            json = json[Utf8ByteOrderMark.Length..];
        if (!Utf8.IsValid(json.Span))
        {
            error = $"{fileName}: not UTF-8 text";
            return null;
        }
        try
        {
            error = "";
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = maxDepth });
        }
        catch (JsonException e)
        {
            error = $"{fileName}: line {e.LineNumber + 1}, column {e.BytePositionInLine + 1}: invalid JSON: {Reason(e)}";
            return null;
        }
    }

    /// <summary>The members of an object by name; unknown and repeated names are errors, told to <paramref name="error"/> with their path.</summary>
    public static Dictionary<string, JsonElement> Members(JsonElement json, string path, IReadOnlyCollection<string> known,
        Action<string, string> error)
    {
        var members = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var property in json.EnumerateObject())
        {
            if (!JsonValues.TryText(() => property.Name, out _))
                error(path, "a field name with an escape that is no character");
            else if (!known.Contains(property.Name))
                error(Join(path, property.Name), $"unknown field (known: {string.Join(", ", known)})");
            else if (!members.TryAdd(property.Name, property.Value))
                error(Join(path, property.Name), "given more than once");
        }
        return members;
    }

    /// <summary>A field's path inside <paramref name="path"/>, as errors name it (level.startingCharacters).</summary>
    public static string Join(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";

    /// <summary>The parser's message without the position it adds (the error already names it).</summary>
    private static string Reason(JsonException e)
    {
        string message = e.Message;
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0)
            cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).TrimEnd();
    }
}

using System.Text.Json;
using System.Text.Unicode;

namespace Kestor.Content.Levels;

/// <summary>Reads an authored file's JSON (levels, colour profiles) with the messages a designer sees when it does not fit.</summary>
internal static class AuthoredJson
{
    private static readonly byte[] Utf8ByteOrderMark = [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// The file's document, or none with "file: line L, column C: what is wrong". Comments and trailing commas are
    /// allowed, as a designer's editor writes them; nesting deeper than <paramref name="maxDepth"/> is refused.
    /// </summary>
    public static JsonDocument? Parse(string fileName, ReadOnlyMemory<byte> json, int maxDepth, out string error)
    {
        json = WithoutByteOrderMark(json);
        if (!Utf8.IsValid(json.Span))
        {
            error = $"{fileName}: not UTF-8 text";
            return null;
        }
        try
        {
            error = "";
            return JsonDocument.Parse(json, Options(maxDepth));
        }
        catch (JsonException e)
        {
            int line = (int)(e.LineNumber ?? 0);
            int column = Column(json.Span, line, (int)(e.BytePositionInLine ?? 0));
            error = $"{fileName}: line {line + 1}, column {column}: {JsonSyntax.Explain(e.Message, maxDepth)}";
            return null;
        }
    }

    /// <summary>
    /// Where each item of the array under the root's member <paramref name="member"/> starts, as line and column
    /// (both from 1), in array order; for a document that <see cref="Parse"/> read.
    /// </summary>
    public static List<(int line, int column)> ItemStarts(ReadOnlyMemory<byte> json, string member, int maxDepth)
    {
        json = WithoutByteOrderMark(json);
        var starts = new List<(int line, int column)>();
        var reader = new Utf8JsonReader(json.Span, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = maxDepth,
        });
        bool inArray = false;
        while (reader.Read())
        {
            if (!inArray)
            {
                if (reader.CurrentDepth == 1 && reader.TokenType == JsonTokenType.PropertyName && reader.ValueTextEquals(member))
                {
                    reader.Read();
                    inArray = reader.TokenType == JsonTokenType.StartArray;
                    if (!inArray)
                        reader.Skip();
                }
                continue;
            }
            if (reader.TokenType == JsonTokenType.EndArray && reader.CurrentDepth == 1)
                break;
            starts.Add(Position(json.Span, (int)reader.TokenStartIndex));
            reader.Skip();
        }
        return starts;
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

    private static JsonDocumentOptions Options(int maxDepth) =>
        new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = maxDepth };

    // Editors on some systems start a UTF-8 file with a byte order mark; the parser does not take it.
    private static ReadOnlyMemory<byte> WithoutByteOrderMark(ReadOnlyMemory<byte> json) =>
        json.Span.StartsWith(Utf8ByteOrderMark) ? json[Utf8ByteOrderMark.Length..] : json;

    /// <summary>Line and column (from 1, in characters as an editor counts them) of the byte at <paramref name="offset"/>.</summary>
    private static (int line, int column) Position(ReadOnlySpan<byte> json, int offset)
    {
        int line = 0, lineStart = 0;
        for (int i = 0; i < offset && i < json.Length; i++)
        {
            if (json[i] == (byte)'\n')
            {
                line++;
                lineStart = i + 1;
            }
        }
        return (line + 1, Characters(json, lineStart, offset - lineStart) + 1);
    }

    /// <summary>The column (from 1, in characters) of the byte <paramref name="bytesInLine"/> into line <paramref name="line"/> (from 0).</summary>
    private static int Column(ReadOnlySpan<byte> json, int line, int bytesInLine)
    {
        int lineStart = 0;
        for (int i = 0, seen = 0; i < json.Length && seen < line; i++)
        {
            if (json[i] == (byte)'\n')
            {
                seen++;
                lineStart = i + 1;
            }
        }
        return Characters(json, lineStart, bytesInLine) + 1;
    }

    /// <summary>Characters in <paramref name="count"/> bytes of UTF-8 from <paramref name="start"/>: every byte but a continuation byte begins one.</summary>
    private static int Characters(ReadOnlySpan<byte> json, int start, int count)
    {
        int characters = 0;
        for (int i = start; i < start + count && i < json.Length; i++)
        {
            if ((json[i] & 0xC0) != 0x80)
                characters++;
        }
        return characters;
    }
}

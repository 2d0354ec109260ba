/*
 * Turns the message of a JsonException that AuthoredJson.Parse catches into wording a level
 * designer can act on. Explain searches the parser's English text for known fragments, and the
 * first one found decides the answer, so the order of the tests matters. Some answers also name
 * the offending character, which Quoted cuts out of the same message. A message with no known
 * fragment gets a general sentence.
 */
namespace Kestor.Content.Levels;

/// <summary>What a JSON syntax error means, in a designer's words rather than the parser's.</summary>
internal static class JsonSyntax
{
    /// <summary>The parser's message told plainly: what is wrong at the place the error names.</summary>
    public static string Explain(string parserMessage, int maxDepth)
    {
        string quoted = Quoted(parserMessage);
        if (parserMessage.Contains("does not contain any JSON tokens", StringComparison.Ordinal))
            return "the file is empty: a level file is one object, { ... }";
        if (parserMessage.Contains("maximum configured depth", StringComparison.Ordinal))
            return $"nested deeper than {maxDepth} levels of {{ }} and [ ]";
        // Must come before the property-name test: the parser's "Expected start of a property name
        // or value, but instead reached end of data" holds both fragments, and a file cut short
        // would otherwise be reported as a wrong field name.
        if (parserMessage.Contains("reached end of data", StringComparison.Ordinal)
            || parserMessage.Contains("Expected depth to be zero", StringComparison.Ordinal)
            || parserMessage.Contains("end of the JSON payload", StringComparison.Ordinal))
            return "the file ends before every { and [ is closed: a closing } or ] is missing";
        if (parserMessage.Contains("after a single JSON value", StringComparison.Ordinal))
            return $"{quoted} comes after the file's closing }}: a file holds one object";
        if (parserMessage.Contains("start of a property name", StringComparison.Ordinal))
            return $"expected a field name in double quotes, found {quoted}";
        if (parserMessage.Contains("after a property name", StringComparison.Ordinal))
            return $"expected a colon (:) after the field name, found {quoted}";
        if (parserMessage.Contains("after a property value", StringComparison.Ordinal)
            || parserMessage.Contains("is invalid after a value", StringComparison.Ordinal))
            return $"expected a comma (,) or a closing }} or ], found {quoted}: a comma may be missing between two values";
        // The parser's message for a bad escape also says "within a JSON string", so this test has
        // to run before the next one, which would blame a line break.
        if (parserMessage.Contains("invalid escapable character", StringComparison.Ordinal))
            return "a backslash in a string starts no known escape (\\\" \\\\ \\/ \\b \\f \\n \\r \\t \\uXXXX)";
        if (parserMessage.Contains("within a JSON string", StringComparison.Ordinal))
            return "a string runs on over a line break or holds a control character; close its double quote on the same line";
        if (parserMessage.Contains("invalid start of a value", StringComparison.Ordinal))
            return $"expected a value (a number, a string in double quotes, true, false, an array or an object), found {quoted}";
        if (parserMessage.Contains("invalid end of a number", StringComparison.Ordinal)
            || parserMessage.Contains("within a number", StringComparison.Ordinal))
            return "a number is written wrongly: digits with an optional point, such as 4, -2.5 or 1e3";
        if (parserMessage.Contains("literal", StringComparison.Ordinal))
            return "expected true, false or null: a word must be one of these, or a string in double quotes";
        return "the text here is not valid JSON";
    }

    /// <summary>The character the parser names in quotes ('x'), or "something else" when it names none.</summary>
    private static string Quoted(string message)
    {
        // Takes the text between the first two single quotes: in "'}' is invalid after a value"
        // they stand at 0 and 2, which gives "}". With no quote, a single one, or nothing between
        // the two, close is not beyond open + 1 and the fallback is returned.
        int open = message.IndexOf('\'', StringComparison.Ordinal);
        int close = open >= 0 ? message.IndexOf('\'', open + 1) : -1;
        return close > open + 1 ? $"\"{message[(open + 1)..close]}\"" : "something else";
    }
}

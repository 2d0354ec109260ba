/*
 * Converts parsed JSON elements into numbers, text, vectors, colours, gradients and curves,
 * checking kind, count and range on the way. The public readers report a misfit by returning false
 * with a message in error, and leave error empty on success. Array forms go through TryNumbers for
 * shape and then a range check, which puts the failing index before the message. Gradients and
 * curves add the key's index in front of that, so a path such as [2][1] builds up from the inside
 * out. No state is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Kestor.Platform;

namespace Kestor.Content.Levels;

/// <summary>Reads the values of a level file, each with the message a designer sees when it does not fit.</summary>
internal static class JsonValues
{
    /// <summary>
    /// Both ends of the range are allowed. A number outside it still lands in value, so go by the
    /// result: 12 against 0 to 10 returns false with value 12.
    /// </summary>
    public static bool TryFloat(JsonElement json, float min, float max, out float value, out string error)
    {
        value = 0f;
        if (json.ValueKind != JsonValueKind.Number)
        {
            error = "expected a number";
            return false;
        }
        value = AsFloat(json);
        return InRange(value, min, max, out error);
    }

    public static bool TryInt(JsonElement json, int min, int max, out int value, out string error)
    {
        value = 0;
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for a fraction, for a number beyond an int, and for 2.0, which is not written as a
        // whole number.
        if (json.ValueKind != JsonValueKind.Number || !json.TryGetInt32(out value))
        {
            error = "expected a whole number";
            return false;
        }
        if (value < min || value > max)
        {
            error = $"must be from {min} to {max}, got {value}";
            return false;
        }
        error = "";
        return true;
    }

    public static bool TryString(JsonElement json, out string value, out string error)
    {
        value = "";
        error = json.ValueKind == JsonValueKind.String ? "" : "expected a string";
        // GetString runs only once the kind is known to be a string, so it cannot return null
        // here, and an exception from it can only mean an unreadable escape.
        if (error.Length == 0 && !TryText(() => json.GetString()!, out value))
            error = "a string with an escape that is no character";
        return error.Length == 0;
    }

    /// <summary>Reads a string of the file; an escape of half a character pair (\uD800) cannot be read as text.</summary>
    public static bool TryText(Func<string> read, out string text)
    {
        // The read comes in as a delegate because the exception arises while the text is being
        // unescaped, which must happen inside this try. A wrong element kind throws the same
        // exception type, so check the kind beforehand.
        try
        {
            text = read();
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    public static bool TryVector3(JsonElement json, float min, float max, out Vector3 value, out string error)
    {
        value = default;
        if (!TryNumbers(json, 3, 3, out var numbers))
        {
            error = "expected an array of 3 numbers";
            return false;
        }
        if (!TryAllInRange(numbers, min, max, out error))
            return false;
        value = new Vector3(numbers[0], numbers[1], numbers[2]);
        return true;
    }

    /// <summary>A colour as [r, g, b] or [r, g, b, a], each 0..1.</summary>
    public static bool TryColor(JsonElement json, out Rgba value, out string error)
    {
        value = default;
        if (!TryNumbers(json, 3, 4, out var numbers))
        {
            error = "expected a colour: an array of 3 or 4 numbers from 0 to 1";
            return false;
        }
        if (!TryAllInRange(numbers, 0f, 1f, out error))
            return false;
        // A colour without a fourth number gets alpha 1: [0.2, 0.4, 0.6] reads the same as [0.2,
        // 0.4, 0.6, 1].
        value = new Rgba(numbers[0], numbers[1], numbers[2], numbers.Length == 4 ? numbers[3] : 1f);
        return true;
    }

    public static bool TryBool(JsonElement json, out bool value, out string error)
    {
        // Anything but true leaves value false, so only the result tells an authored false from a
        // wrong kind.
        value = json.ValueKind == JsonValueKind.True;
        error = json.ValueKind is JsonValueKind.True or JsonValueKind.False ? "" : "expected true or false";
        return error.Length == 0;
    }

    public static bool TryVector2(JsonElement json, float min, float max, out Vector2 value, out string error)
    {
        value = default;
        if (!TryNumbers(json, 2, 2, out var numbers))
        {
            error = "expected an array of 2 numbers";
            return false;
        }
        if (!TryAllInRange(numbers, min, max, out error))
            return false;
        value = new Vector2(numbers[0], numbers[1]);
        return true;
    }

    /// <summary>An array of <paramref name="minCount"/> to <paramref name="maxCount"/> numbers, each in range.</summary>
    public static bool TryFloatList(JsonElement json, int minCount, int maxCount, float min, float max, out float[] value, out string error)
    {
        // The array goes straight into value, so after a failure it may be empty, partly filled or
        // out of range: [1, "a", 3] leaves 1, 0, 0. With a minCount of 0 an empty array is
        // accepted.
        if (!TryNumbers(json, minCount, maxCount, out value))
        {
            error = minCount == maxCount
                ? $"expected an array of {minCount} numbers"
                : $"expected an array of {minCount} to {maxCount} numbers";
            return false;
        }
        return TryAllInRange(value, min, max, out error);
    }

    /// <summary>A gradient as an array of keys, each [time, r, g, b] or [time, r, g, b, a], all 0..1.</summary>
    public static bool TryGradient(JsonElement json, out ColorGradient value, out string error)
    {
        value = new ColorGradient();
        const string expected = "expected an array of keys, each [time, r, g, b] or [time, r, g, b, a] from 0 to 1";
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() == 0)
        {
            error = expected;
            return false;
        }
        var keys = new List<ColorGradient.Key>();
        int index = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (!TryNumbers(item, 4, 5, out var n))
            {
                error = $"[{index}] {expected}";
                return false;
            }
            if (!TryAllInRange(n, 0f, 1f, out error))
            {
                // No space is added, since error already starts with the number's own index: 1.5
                // as the red of the third key gives "[2][1] must be from 0 to 1, got 1.5".
                error = $"[{index}]{error}";
                return false;
            }
            keys.Add(new ColorGradient.Key(n[0], new Rgba(n[1], n[2], n[3], n.Length == 5 ? n[4] : 1f)));
            index++;
        }
        value = new ColorGradient([.. keys]);
        error = "";
        return true;
    }

    /// <summary>
    /// A curve as an array of keys, each [time, value] or [time, value, inSlope, outSlope]; with
    /// <paramref name="bounds"/>, every time, value and slope of the keys and the curve between them stay within it.
    /// </summary>
    public static bool TryCurve(JsonElement json, CurveBounds? bounds, out FloatCurve value, out string error)
    {
        value = FloatCurve.Constant(0f);
        const string expected = "expected an array of keys, each [time, value] or [time, value, inSlope, outSlope]";
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() == 0)
        {
            error = expected;
            return false;
        }
        var keys = new List<FloatCurve.Key>();
        int index = 0;
        foreach (var item in json.EnumerateArray())
        {
            // The count range of 2 to 4 would let three numbers through, but slopes come as a pair
            // or not at all, so that length is refused separately.
            if (!TryNumbers(item, 2, 4, out var n) || n.Length == 3)
            {
                error = $"[{index}] {expected}";
                return false;
            }
            if (!KeyFits(n, bounds, out error))
            {
                error = $"[{index}]{error}";
                return false;
            }
            keys.Add(n.Length == 4 ? new FloatCurve.Key(n[0], n[1], n[2], n[3]) : new FloatCurve.Key(n[0], n[1]));
            index++;
        }
        value = new FloatCurve([.. keys]);
        // The shape between keys depends on its neighbours, so this check waits for the whole
        // curve. If it fails, value already holds the rejected curve.
        if (bounds is { } b && !CurveFits(value, b, out error))
            return false;
        error = "";
        return true;
    }

    private static bool KeyFits(float[] key, CurveBounds? bounds, out string error)
    {
        error = "";
        if (bounds is not { } b)
        {
            if (Array.TrueForAll(key, float.IsFinite))
                return true;
            // The leading space is needed because TryCurve puts "[index]" directly in front.
            error = " out of range: beyond a float";
            return false;
        }
        // The limits line up with the key's order: time, value, inSlope, outSlope. The loop stops
        // at the key's own length, so a key of two numbers never reaches the slope limits. With a
        // MaxSlope of 5, the key [0, 1, -6, 0] fails at index 2.
        var (min, max) = (new[] { b.MinTime, b.MinValue, -b.MaxSlope, -b.MaxSlope }, new[] { b.MaxTime, b.MaxValue, b.MaxSlope, b.MaxSlope });
        for (int i = 0; i < key.Length; i++)
        {
            if (!InRange(key[i], min[i], max[i], out error))
            {
                error = $"[{i}] {error}";
                return false;
            }
        }
        return true;
    }

    /// <summary>Between its keys a curve may bulge past them: it is looked at in fine steps from its first key to its last.</summary>
    private static bool CurveFits(FloatCurve curve, CurveBounds bounds, out string error)
    {
        // Gives 201 samples, both ends included; keys from time 0 to 4 are sampled every 0.02.
        // Reading the first and last key needs at least one, which TryCurve ensures by refusing an
        // empty array.
        const int steps = 200;
        float first = curve.Keys[0].time;
        float last = curve.Keys[^1].time;
        for (int i = 0; i <= steps; i++)
        {
            float t = first + (last - first) * i / steps;
            float v = curve.Evaluate(t);
            if (v < bounds.MinValue || v > bounds.MaxValue)
            {
                error = string.Create(CultureInfo.InvariantCulture,
                    $"the curve must stay from {bounds.MinValue} to {bounds.MaxValue} between its keys, got {v:0.###} at time {t:0.###}");
                return false;
            }
        }
        error = "";
        return true;
    }

    /// <summary>
    /// Checks shape only and writes no message, as each caller words its own. The array is
    /// allocated after the count has passed, so an overlong list is refused before any item is
    /// read.
    /// </summary>
    private static bool TryNumbers(JsonElement json, int minCount, int maxCount, out float[] numbers)
    {
        numbers = [];
        if (json.ValueKind != JsonValueKind.Array)
            return false;
        int count = json.GetArrayLength();
        if (count < minCount || count > maxCount)
            return false;
        numbers = new float[count];
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
                return false;
            numbers[i] = AsFloat(item);
            i++;
        }
        return true;
    }

    /// <summary>
    /// Stops at the first number that does not fit and names its index, counted from 0. An empty
    /// array passes.
    /// </summary>
    private static bool TryAllInRange(float[] numbers, float min, float max, out string error)
    {
        for (int i = 0; i < numbers.Length; i++)
        {
            if (!InRange(numbers[i], min, max, out error))
            {
                error = $"[{i}] {error}";
                return false;
            }
        }
        error = "";
        return true;
    }

    /// <summary>A number of the file as a float; one beyond a float's range is an infinity, which no range holds.</summary>
    private static float AsFloat(JsonElement number)
    {
        // A double too large for a float becomes an infinity in the cast, as 1e39 does. Where the
        // double itself cannot be had, the sign of the raw text picks the infinity.
        if (number.TryGetDouble(out double d))
            return (float)d;
        return number.GetRawText().StartsWith('-') ? float.NegativeInfinity : float.PositiveInfinity;
    }

    private static bool InRange(float value, float min, float max, out string error)
    {
        // Infinities are caught first so that the message leaves out the "got" part, which would
        // show a value the designer never wrote. The invariant culture keeps the decimal point as
        // JSON writes it.
        if (!float.IsFinite(value))
        {
            error = string.Create(CultureInfo.InvariantCulture, $"out of range: must be from {min} to {max}");
            return false;
        }
        error = value < min || value > max
            ? string.Create(CultureInfo.InvariantCulture, $"must be from {min} to {max}, got {value}")
            : "";
        return error.Length == 0;
    }
}

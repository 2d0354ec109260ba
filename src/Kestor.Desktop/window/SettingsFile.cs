using System.Text;
using System.Text.Json;
using Kestor.Platform.Services;

namespace Kestor.Desktop.Window;

/// <summary>
/// "settings.json" in the data folder. Written whole and atomically, like the save. A file that cannot be
/// read or does not hold valid settings gives the defaults, one warning naming the file and what is wrong,
/// and is kept aside as "settings.json.bad" for the player to look at rather than lost.
/// </summary>
internal static class SettingsFile
{
    public const string FileName = "settings.json";

    public const string DamagedName = FileName + ".bad";

    /// <summary>Far larger than any settings file: a bigger one is not read.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>A window corner further off the desktop than this is a damaged value.</summary>
    private const int MaxWindowPlace = 100_000;

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static DesktopSettings Load(DataFolder folder, ILog log)
    {
        string path = Path.Combine(folder.Path, FileName);
        folder.RemoveStaleTemporaries(FileName);
        try
        {
            if (Directory.Exists(path))
                return Damaged(folder, log, "a folder, not a file");
            if (!File.Exists(path))
                return new DesktopSettings();
            using var stream = folder.Open(FileName);
            if (stream.Length > MaxBytes)
                return Damaged(folder, log, $"larger than {MaxBytes} bytes");
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return Parse(bytes, out string problem) ?? Damaged(folder, log, problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Damaged(folder, log, $"cannot be read: {e.Message}");
        }
    }

    /// <summary>Writes the settings; a failed write is logged and leaves the earlier file whole.</summary>
    public static void Save(DataFolder folder, DesktopSettings settings, ILog log)
    {
        try
        {
            folder.WriteAtomically(FileName, Encode(settings));
        }
        catch (IOException e)
        {
            log.Warning($"settings not saved: {e.Message}");
        }
    }

    public static byte[] Encode(DesktopSettings settings)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("volume", settings.Volume);
            json.WriteBoolean("muted", settings.Muted);
            json.WriteBoolean("fullscreen", settings.Fullscreen);
            WriteOptional(json, "windowWidth", settings.WindowWidth);
            WriteOptional(json, "windowHeight", settings.WindowHeight);
            WriteOptional(json, "windowX", settings.WindowX);
            WriteOptional(json, "windowY", settings.WindowY);
            json.WriteString("frameRate", FrameRateName(settings.FrameRate));
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>The settings in the bytes, or none with <paramref name="problem"/> saying what is wrong (naming the field).</summary>
    public static DesktopSettings? Parse(byte[] bytes, out string problem)
    {
        problem = "";
        try
        {
            // An editor may start the file with a byte-order mark, as level and theme files may.
            var text = bytes.AsMemory();
            if (text.Span.StartsWith(Encoding.UTF8.Preamble))
                text = text[Encoding.UTF8.Preamble.Length..];
            using var document = JsonDocument.Parse(text, Options);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return null;
            }
            var settings = new DesktopSettings();
            foreach (var field in root.EnumerateObject())
            {
                var value = field.Value;
                DesktopSettings? read = field.Name switch
                {
                    "volume" when Volume(value) is float v => settings with { Volume = v },
                    "muted" when value.ValueKind is JsonValueKind.True or JsonValueKind.False => settings with { Muted = value.GetBoolean() },
                    "fullscreen" when value.ValueKind is JsonValueKind.True or JsonValueKind.False => settings with { Fullscreen = value.GetBoolean() },
                    "windowWidth" when Side(value) is int w => settings with { WindowWidth = w },
                    "windowHeight" when Side(value) is int h => settings with { WindowHeight = h },
                    "windowX" when Place(value) is int x => settings with { WindowX = x },
                    "windowY" when Place(value) is int y => settings with { WindowY = y },
                    "frameRate" when FrameRateOf(value) is FrameRate rate => settings with { FrameRate = rate },
                    // A field this version does not know is left alone: a later version may have written it.
                    "volume" or "muted" or "fullscreen" or "windowWidth" or "windowHeight" or "windowX" or "windowY" or "frameRate" => null,
                    _ => settings,
                };
                if (read is null)
                {
                    problem = $"{field.Name}: {Expected(field.Name)}";
                    return null;
                }
                settings = read;
            }
            return settings;
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or ArgumentException)
        {
            problem = $"not valid JSON: {e.Message}";
            return null;
        }
    }

    private static string Expected(string field) => field switch
    {
        "volume" => "must be a number from 0 to 1",
        "muted" or "fullscreen" => "must be true or false",
        "windowWidth" or "windowHeight" => $"must be a whole number from {CommandLine.MinWindowSide} to {CommandLine.MaxWindowSide}",
        "frameRate" => "must be \"30\", \"60\", \"display\" or \"unlimited\"",
        _ => $"must be a whole number from -{MaxWindowPlace} to {MaxWindowPlace}",
    };

    /// <summary>A number from 0 to 1; a text, an object or a number beyond a float is none.</summary>
    private static float? Volume(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float v) && v is >= 0f and <= 1f ? v : null;

    private static int? Side(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) && n is >= CommandLine.MinWindowSide and <= CommandLine.MaxWindowSide ? n : null;

    private static int? Place(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) && Math.Abs(n) <= MaxWindowPlace ? n : null;

    private static string FrameRateName(FrameRate rate) => rate switch
    {
        FrameRate.Thirty => "30",
        FrameRate.Sixty => "60",
        FrameRate.Unlimited => "unlimited",
        _ => "display",
    };

    /// <summary>The frame rate named by a string; 30 and 60 may be written as numbers too.</summary>
    private static FrameRate? FrameRateOf(JsonElement value)
    {
        string? name = value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Number => value.GetRawText(),
            _ => null,
        };
        return name switch
        {
            "30" => FrameRate.Thirty,
            "60" => FrameRate.Sixty,
            "display" => FrameRate.Display,
            "unlimited" => FrameRate.Unlimited,
            _ => null,
        };
    }

    private static void WriteOptional(Utf8JsonWriter json, string name, int? value)
    {
        if (value is int n)
            json.WriteNumber(name, n);
    }

    /// <summary>The defaults, with the damaged file moved aside and one warning that says where it went.</summary>
    private static DesktopSettings Damaged(DataFolder folder, ILog log, string problem)
    {
        string path = Path.Combine(folder.Path, FileName);
        string kept = Path.Combine(folder.Path, DamagedName);
        try
        {
            folder.Rename(FileName, DamagedName);
            log.Warning($"{path}: {problem}; the default settings are used and the file is kept as {kept}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{path}: {problem}; the default settings are used (the file could not be moved aside: {e.Message})");
        }
        return new DesktopSettings();
    }
}

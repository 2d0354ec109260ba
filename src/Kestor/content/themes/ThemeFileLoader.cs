/*
 * Turns the JSON of one colour profile into a ThemeFile, or into null plus messages in the
 * caller's error list. Load reads the bytes and hands them to Parse, which opens the document and
 * runs a private Reading over it: File takes the top-level fields, Records and Record the role
 * list, ColorNames and Colors the two arrays of a record. Reading carries on after most problems
 * so that one run reports many, and Parse then drops the result if the list grew. Rules between
 * files, such as whether the default profile exists, are checked by ThemeLibrary.
 */
using System.Text.Json;
using Kestor.Content.Levels;
using Kestor.Platform;
using Kestor.Platform.Rendering;
using Kestor.Platform.Services;
using Kestor.Presentation;

namespace Kestor.Content.Themes;

/// <summary>
/// Reads a colour profile file and checks it as level files are checked: unknown fields, wrong types,
/// colours out of range, records out of role order. Every problem reads "file: field path: what is wrong";
/// a bad file gives no profile and never throws.
/// </summary>
public static class ThemeFileLoader
{
    /// <summary>Largest profile file read; a real one is about two kilobytes.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>Longest name of a colour property.</summary>
    private const int MaxColorNameLength = 64;

    /// <summary>Most colour properties one role may set.</summary>
    private const int MaxColorsPerRole = 8;

    private const string FogColorKey = "fogColor";
    private const string DefaultProfileKey = "defaultProfile";
    /// <summary>
    /// ThemeLibrary also uses this key, so that its messages about records name the field as the
    /// ones here do.
    /// </summary>
    internal const string ThemedMaterialsKey = "themedMaterials";
    private const string MaterialNameKey = "materialName";
    private const string ColorNamesKey = "colorNames";
    private const string ColorsKey = "colors";

    /// <summary>Deepest nesting of a profile file: the profile, its records and their colours.</summary>
    private const int MaxDepth = 8;

    /// <summary>Reads one file; the profile's name is the file's name without its extension.</summary>
    public static ThemeFile? Load(string path, List<string> errors)
    {
        string fileName = Path.GetFileName(path);
        // The read gives either bytes or an error text without the file's name, which is put in
        // front below.
        if (RegularFile.ReadAll(path, MaxFileBytes, "a colour profile file", out string error) is not { } bytes)
        {
            errors.Add($"{fileName}: {error}");
            return null;
        }
        return Parse(fileName, bytes, errors);
    }

    /// <summary>
    /// Checks bytes already in memory; fileName serves for messages and for the profile's name.
    /// Returns null exactly when at least one error was added.
    /// </summary>
    public static ThemeFile? Parse(string fileName, ReadOnlyMemory<byte> json, List<string> errors)
    {
        if (AuthoredJson.Parse(fileName, json, MaxDepth, out string error) is not { } document)
        {
            errors.Add(error);
            return null;
        }
        using (document)
        {
            // The list may already hold problems of other files, since ThemeLibrary passes one
            // list for a whole folder. Only growth counts: with 3 errors before and 5 after, this
            // file is refused; with 3 and 3 it is accepted.
            int before = errors.Count;
            // The JSON elements are valid only until the document is disposed, so the ThemeFile
            // must hold plain strings and colours, never a JsonElement.
            var theme = new Reading(fileName, errors, AuthoredJson.ItemStarts(json, ThemedMaterialsKey, MaxDepth)).File(document.RootElement);
            return errors.Count == before ? theme : null;
        }
    }

    /// <summary>One pass over one file, collecting its errors.</summary>
    private sealed class Reading(string fileName, List<string> errors, List<(int line, int column)> recordStarts)
    {
        public ThemeFile File(JsonElement root)
        {
            string name = Path.GetFileNameWithoutExtension(fileName);
            // A file without a fog colour keeps the one a new ColorProfile starts with.
            var fog = new ColorProfile(name).fogColor;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Error("", $"expected an object with \"{FogColorKey}\" and \"{ThemedMaterialsKey}\"");
                return new ThemeFile(fileName, name, fog, null, null);
            }
            var members = Members(root, "", [FogColorKey, DefaultProfileKey, ThemedMaterialsKey]);
            if (members.TryGetValue(FogColorKey, out var fogJson) && !JsonValues.TryColor(fogJson, out fog, out string fogError))
                Error(FogColorKey, fogError);
            string? defaultName = null;
            if (members.TryGetValue(DefaultProfileKey, out var defaultJson))
            {
                if (!JsonValues.TryString(defaultJson, out string text, out string error))
                    Error(DefaultProfileKey, error);
                else
                    defaultName = text;
            }
            // Null means the file leaves its records out. An empty list stands only for a refused
            // one, and comes with an error, so it does not get out of Parse.
            List<ThemeRecord>? records = null;
            if (members.TryGetValue(ThemedMaterialsKey, out var list))
                records = Records(list);
            return new ThemeFile(fileName, name, fog, defaultName, records);
        }

        /// <summary>
        /// Accepts the list only at its full length, because a record's position decides its role.
        /// </summary>
        private List<ThemeRecord> Records(JsonElement list)
        {
            var records = new List<ThemeRecord>();
            if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() != ColorProfile.RoleCount)
            {
                Error(ThemedMaterialsKey, $"expected an array of {ColorProfile.RoleCount} records, one per role in order: {string.Join(", ", Enum.GetNames<ColorProfile.MaterialName>())}");
                return records;
            }
            int index = 0;
            foreach (var item in list.EnumerateArray())
            {
                // The cast relies on the roles being numbered from 0 in list order; ThemeLibrary
                // makes the same cast when it builds the profile.
                var role = (ColorProfile.MaterialName)index;
                // A record is named by where it starts in the file, its place in the list and the role it colours.
                string path = index < recordStarts.Count
                    ? $"line {recordStarts[index].line}, column {recordStarts[index].column}: {ThemedMaterialsKey}[{index}] ({role})"
                    : $"{ThemedMaterialsKey}[{index}] ({role})";
                records.Add(Record(item, role, path));
                index++;
            }
            return records;
        }

        /// <summary>
        /// Returns a record even after an error, so that the records behind it are still checked.
        /// </summary>
        private ThemeRecord Record(JsonElement json, ColorProfile.MaterialName role, string path)
        {
            // Without colorNames a record sets the base colour alone, so its colors array must
            // then hold exactly one item.
            string[] names = [Material.BaseColor];
            Rgba[] colors = [];
            if (json.ValueKind != JsonValueKind.Object)
            {
                Error(path, $"expected an object with \"{MaterialNameKey}\" and \"{ColorsKey}\"");
                return new ThemeRecord(names, colors);
            }
            var members = Members(json, path, [MaterialNameKey, ColorNamesKey, ColorsKey]);
            // The name picks nothing; it only confirms the position. If two records are swapped,
            // both are reported.
            if (!members.TryGetValue(MaterialNameKey, out var roleJson))
                Error(Join(path, MaterialNameKey), "missing required field");
            else if (!JsonValues.TryString(roleJson, out string roleName, out string error))
                Error(Join(path, MaterialNameKey), error);
            else if (roleName != role.ToString())
                Error(Join(path, MaterialNameKey), $"expected \"{role}\" here (records are in role order), got \"{roleName}\"");

            // Stays true when colorNames is absent. When the names are refused, the number of
            // colours to expect is unknown, so the colours go unchecked rather than earn a
            // misleading count error.
            bool namesSound = true;
            if (members.TryGetValue(ColorNamesKey, out var namesJson))
            {
                var given = ColorNames(namesJson, Join(path, ColorNamesKey));
                namesSound = given is not null;
                names = given ?? names;
            }
            if (!members.TryGetValue(ColorsKey, out var colorsJson))
                Error(Join(path, ColorsKey), "missing required field");
            else if (namesSound)
                colors = Colors(colorsJson, Join(path, ColorsKey), names.Length);
            return new ThemeRecord(names, colors);
        }

        /// <summary>
        /// Gives the names in file order, or null if any was refused.
        /// </summary>
        private string[]? ColorNames(JsonElement json, string path)
        {
            // The kind is tested first because GetArrayLength throws on anything but an array.
            if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() is 0 or > MaxColorsPerRole)
            {
                Error(path, $"expected an array of 1 to {MaxColorsPerRole} colour property names");
                return null;
            }
            var names = new List<string>();
            bool sound = true;
            int index = 0;
            foreach (var item in json.EnumerateArray())
            {
                // Reports the first problem that applies. For "a", "b", "a" the error lands on
                // index 2, the repeat; names differing in case count as different.
                string problem = !JsonValues.TryString(item, out string name, out string error) ? error
                    : name.Length is 0 or > MaxColorNameLength ? $"expected a name of 1 to {MaxColorNameLength} characters"
                    : names.Contains(name) ? $"\"{name}\" is given more than once"
                    : "";
                names.Add(name);
                if (problem.Length > 0)
                {
                    Error($"{path}[{index}]", problem);
                    sound = false;
                }
                index++;
            }
            return sound ? [.. names] : null;
        }

        /// <summary>
        /// Colours pair with names by position, so the result has exactly count items, or none
        /// after an error.
        /// </summary>
        private Rgba[] Colors(JsonElement json, string path, int count)
        {
            if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != count)
            {
                Error(path, $"expected an array of {count} colour{(count == 1 ? "" : "s")}, one per colour property name");
                return [];
            }
            var colors = new Rgba[count];
            int index = 0;
            foreach (var item in json.EnumerateArray())
            {
                // Writes straight into the slot; the length check above keeps index below count.
                if (!JsonValues.TryColor(item, out colors[index], out string error))
                    Error($"{path}[{index}]", error);
                index++;
            }
            return colors;
        }

        /// <summary>
        /// Error goes along as the callback, so problems found there land in the same list and also
        /// make Parse refuse the file.
        /// </summary>
        private Dictionary<string, JsonElement> Members(JsonElement json, string path, IReadOnlyCollection<string> known) =>
            AuthoredJson.Members(json, path, known, Error);

        private static string Join(string path, string name) => AuthoredJson.Join(path, name);

        /// <summary>
        /// An empty path means the whole file, and its part is left out: "dusk.json: message"
        /// rather than "dusk.json: fogColor: message".
        /// </summary>
        private void Error(string path, string message) =>
            errors.Add(path.Length == 0 ? $"{fileName}: {message}" : $"{fileName}: {path}: {message}");
    }
}

namespace Kestor.Content.Levels;

/// <summary>A checked level file: the level controller's values and the objects it places, in file order.</summary>
public sealed record LevelFile(string FileName, TemplateValues Settings, IReadOnlyList<PlacedObject> Objects)
{
    /// <summary>
    /// How an error names the object at <paramref name="index"/>: "file: line L, column C: objects[i] (Template)",
    /// so a designer finds it in the file and in the list.
    /// </summary>
    public string Name(int index) => ObjectName(FileName, index, Objects[index].Template.Name, Objects[index].Line, Objects[index].Column);

    /// <summary>Another object of the file, as an error about one object names it: "objects[i] (Template) at line L".</summary>
    public string Mention(int index) =>
        Objects[index].Line > 0 ? $"objects[{index}] ({Objects[index].Template.Name}) at line {Objects[index].Line}" : $"objects[{index}] ({Objects[index].Template.Name})";

    /// <summary>An error about the object at <paramref name="index"/>, its field path (if any) and what is wrong.</summary>
    public string Error(int index, string field, string message) =>
        field.Length == 0 ? $"{Name(index)}: {message}" : $"{Name(index)}: {field}: {message}";

    /// <summary>The name of an object read from a file; its template when the file names a known one, its place when known.</summary>
    public static string ObjectName(string fileName, int index, string? template, int line, int column)
    {
        string at = line > 0 ? $"{fileName}: line {line}, column {column}:" : $"{fileName}:";
        return template is null ? $"{at} objects[{index}]" : $"{at} objects[{index}] ({template})";
    }
}

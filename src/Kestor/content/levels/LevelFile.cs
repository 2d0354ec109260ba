namespace Kestor.Content.Levels;

/// <summary>A checked level file: the level controller's values and the objects it places, in file order.</summary>
public sealed record LevelFile(string FileName, TemplateValues Settings, IReadOnlyList<PlacedObject> Objects);

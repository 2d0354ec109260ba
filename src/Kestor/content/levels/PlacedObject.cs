using System.Numerics;

namespace Kestor.Content.Levels;

/// <summary>
/// One object a level file places: its template, where it stands, its rotation in Euler degrees and the file's values
/// for it; <paramref name="Line"/> and <paramref name="Column"/> say where it starts in the file (0 when it was not read from one).
/// </summary>
public sealed record PlacedObject(LevelTemplate Template, Vector3 Position, Vector3 Rotation, TemplateValues Values, int Line = 0, int Column = 0);

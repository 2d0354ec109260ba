using System.Numerics;

namespace Kestor.Content.Levels;

/// <summary>One object a level file places: its template, where it stands, its rotation in Euler degrees and the file's values for it.</summary>
public sealed record PlacedObject(LevelTemplate Template, Vector3 Position, Vector3 Rotation, TemplateValues Values);

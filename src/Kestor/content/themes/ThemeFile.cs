using Kestor.Platform;

namespace Kestor.Content.Themes;

/// <summary>
/// A checked colour profile file: its name (the file's name), fog, the profile it copies missing roles from
/// (none for a file that names none) and its records in role order (none when the file leaves them out).
/// </summary>
public sealed record ThemeFile(string FileName, string Name, Rgba FogColor, string? DefaultProfile, IReadOnlyList<ThemeRecord>? Records);

using Kestor.Platform;

namespace Kestor.Content.Themes;

/// <summary>One role of a colour profile file: the colour properties to set on the role's material and their colours.</summary>
public sealed record ThemeRecord(string[] ColorNames, Rgba[] Colors);

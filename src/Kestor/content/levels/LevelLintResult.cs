namespace Kestor.Content.Levels;

/// <summary>The sound level files of a folder in build order, and the problems of the others.</summary>
public sealed record LevelLintResult(IReadOnlyList<LevelFile> Valid, IReadOnlyList<string> Errors);

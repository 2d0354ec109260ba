namespace Kestor.Content.Levels;

/// <summary>What reading a level file gave: the level when the file is sound, else every problem found, each naming the file and the field.</summary>
public sealed record LevelFileResult(LevelFile? Level, IReadOnlyList<string> Errors);

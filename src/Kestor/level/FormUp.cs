using Kestor.Character;
using Kestor.Flow;
using Kestor.Platform;

namespace Kestor.Level;

/// <summary>
/// Lays characters out as a solid block of ranks in one step: rank after rank from a bottom rank, left to right,
/// as many per rank as fit across the road, each linked to its left and lower neighbours.
/// </summary>
public static class FormUp
{
    /// <summary>Characters that fit side by side across the road; one, after a report, on a road too narrow for any.</summary>
    public static int PerRank(LevelControl level)
    {
        var unit = RevisedGameControl.UnitSize;
        float roadWidth = RevisedGameControl.RoadWidth;
        int perRank = (int)MathF.Floor((roadWidth + roadWidth) / unit.X);
        if (perRank >= 1)
            return perRank;
        level.Report(ErrorSeverity.Error, "Road half-width " + roadWidth + " is too narrow for a character of width " + unit.X +
                                          "; forming up one character per rank");
        return 1;
    }

    /// <summary>
    /// Gives every character its x target, rank target and links, <paramref name="perRank"/> to a rank. A single
    /// rank is centred as if the level's <paramref name="startingCharacters"/> stood on it.
    /// </summary>
    public static void Lay(List<RevisedCharacter> characters, int bottomRank, int perRank, int startingCharacters, bool teleport)
    {
        var unit = RevisedGameControl.UnitSize;
        int n = characters.Count;
        int rankCount = (int)MathF.Ceiling((float)n / perRank);
        float startX = rankCount == 1
            ? unit.X * 0.5f - unit.X * startingCharacters * 0.5f
            : unit.X * perRank * -0.5f;

        int index = 0;
        for (int i = 0; i < rankCount; i++)
        {
            int count = i < rankCount - 1 ? perRank : n - perRank * (rankCount - 1);
            for (int j = 0; j < count; j++)
            {
                var c = characters[index + j];
                c.XTarget = startX + unit.X * j;
                c.SetRankTarget(bottomRank + i);
                c.SetNextTo(Dir.left, j > 0 ? characters[index + j - 1] : null);
                c.SetNextTo(Dir.down, i > 0 ? characters[index - perRank + j] : null);
                c.SetNextTo(Dir.right, null);
                c.SetNextTo(Dir.up, null);
                if (teleport)
                    c.TeleportToTargetPos();
                c.animControl?.SetAnimRelations(c);
                c.animControl?.GiveAnimationCommand(CharacterAnimatorControl.AnimationCommand.Collected);
            }
            index += count;
        }
    }
}

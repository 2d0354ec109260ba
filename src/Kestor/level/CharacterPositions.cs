using Kestor.Character;
using Kestor.Flow;
using Kestor.Platform;

namespace Kestor.Level;

/// <summary>
/// The crowd members filed under one rank number, in the order they joined it. The level keeps one
/// record per rank in use; a record stays, empty, once its last character has left.
/// </summary>
public sealed class CharacterPositions
{
    /// <summary>How a record names itself in error reports.</summary>
    private const string Sender = nameof(CharacterPositions);

    /// <summary>Steps a row walk takes, beyond the crowd's size, before it gives the row up as circular.</summary>
    private const int CircleTestLimit = 200;

    private readonly int thisRank;
    private readonly List<RevisedCharacter> charactersOnRank;

    public CharacterPositions(int inRank)
    {
        thisRank = inRank;
        charactersOnRank = [];
    }

    public int CharacterRank => thisRank;

    /// <summary>The record's own list, not a copy: copy it before changing ranks while walking it.</summary>
    public List<RevisedCharacter> AllCharacters => charactersOnRank;

    /// <summary>Files a character whose rank target is this rank; any other is refused with a report.</summary>
    public void AddCharacter(RevisedCharacter inCharacter)
    {
        if (inCharacter.RankTarget != thisRank)
        {
            Warn(inCharacter, inCharacter.SceneObject.Name + " does not belong on " + thisRank + " rank");
            return;
        }
        charactersOnRank.Add(inCharacter);
    }

    public void RemoveCharacter(RevisedCharacter inCharacter)
    {
        if (!charactersOnRank.Remove(inCharacter))
            Warn(inCharacter, inCharacter.SceneObject.Name + " could not be found on " + thisRank + " rank");
    }

    /// <summary>
    /// The nearest character within one unit width on the asked side of <paramref name="checkCharacter"/>
    /// (by where they stand now) that is free on its facing side and not already part of its row.
    /// Ties go to the later character in the list.
    /// </summary>
    public RevisedCharacter? FindCharacterToAdd(RevisedCharacter checkCharacter, bool right)
    {
        float unitWidth = RevisedGameControl.UnitSize.X;
        float checkX = checkCharacter.Transform.Position.X;
        float best = 9999f;
        RevisedCharacter? result = null;
        for (int i = 0; i < charactersOnRank.Count; i++)
        {
            var c = charactersOnRank[i];
            if (c == checkCharacter || !Component.Exists(c))
                continue;
            float x = c.Transform.Position.X;
            float d;
            if (right)
            {
                if (x < checkX || c.GetNextTo(Dir.left) is not null)
                    continue;
                if (RowWalkEndsOn(checkCharacter, c, Dir.left, "Line 655, Infinite Loop"))
                    continue;
                d = x - checkX;
            }
            else
            {
                if (x > checkX || c.GetNextTo(Dir.right) is not null)
                    continue;
                if (RowWalkEndsOn(checkCharacter, c, Dir.right, "Line 693, Infinite Loop"))
                {
                    checkCharacter.Engine.Services.Log.Warning("Circular rank averted");
                    continue;
                }
                d = checkX - x;
            }
            if (d <= best && d <= unitWidth)
            {
                result = c;
                best = d;
            }
        }
        return result;
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the heads of the other rows of this rank whose x target lies
    /// within one unit width of <paramref name="inCharacter"/>'s row, bounds included.
    /// </summary>
    public void FindAllUnconnectedCharacters(RevisedCharacter inCharacter, List<RevisedCharacter> results)
    {
        results.Clear();
        float unitWidth = RevisedGameControl.UnitSize.X;
        var leftEnd = inCharacter.GetEndCharacter(false);
        var rightEnd = inCharacter.GetEndCharacter(true);
        float low = leftEnd.XTarget - unitWidth;
        float high = rightEnd.XTarget + unitWidth;
        for (int i = 0; i < charactersOnRank.Count; i++)
        {
            var c = charactersOnRank[i];
            if (c == leftEnd || !Component.Exists(c) || c.GetNextTo(Dir.left) is not null || results.Contains(c))
                continue;
            float x = c.XTarget;
            if (x < low || x > high)
                continue;
            results.Add(c);
        }
    }

    /// <summary>
    /// Walks from <paramref name="start"/> along <paramref name="direction"/> links to the row's end and
    /// says whether the walk stopped on <paramref name="candidate"/>. A circular row stops the walk after
    /// a bounded number of steps, with a report.
    /// </summary>
    private static bool RowWalkEndsOn(RevisedCharacter start, RevisedCharacter candidate, Dir direction, string report)
    {
        var walker = start;
        int steps = 0;
        int limit = CircleTestLimit + (RevisedGameControl.CurrentLevel?.FiledCharacters ?? 0);
        while (walker.GetNextTo(direction) is { } next)
        {
            if (walker == candidate)
                break;
            walker = next;
            steps++;
            if (steps >= limit)
            {
                start.Engine.Services.Log.Error(start.Engine.Time.FrameCount + " infinite loop detected");
                RevisedGameControl.SubmitErrorToGA(ErrorSeverity.Error, report, Sender);
                break;
            }
        }
        return walker == candidate;
    }

    private static void Warn(RevisedCharacter about, string message)
    {
        about.Engine.Services.Log.Warning(message);
        RevisedGameControl.SubmitErrorToGA(ErrorSeverity.Warning, message, Sender);
    }
}

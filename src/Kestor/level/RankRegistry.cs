using Kestor.Character;
using Kestor.Flow;
using Kestor.Platform;

namespace Kestor.Level;

/// <summary>
/// Which crowd members stand on which rank: one record per rank number in use, in the order the ranks were
/// first used, with an index from rank number to record. Records keep their rank and stay, empty, once their
/// last character has left, so the index never goes stale. It also walks the ranks for the level's two passes.
/// </summary>
public sealed class RankRegistry
{
    /// <summary>Stands for "no lowest rank found" while scanning the registry.</summary>
    public const int NoLowestRank = 999;

    /// <summary>Stands for "no highest rank found" while scanning the registry.</summary>
    public const int NoHighestRank = -999;

    /// <summary>Rank steps one pass may take in a frame, beyond the crowd's size, before it is given up as endless.</summary>
    private const int PassStepLimit = 400;

    private readonly LevelControl level;
    private readonly List<CharacterPositions> characterPositionsByRank = [];

    /// <summary>Where each rank's record stands in the registry; every rank step of the passes looks one up.</summary>
    private readonly Dictionary<int, int> recordPositionsByRank = [];
    private readonly List<RevisedCharacter> rankBuffer = [];
    private readonly List<RevisedCharacter> unconnectedBuffer = [];

    public RankRegistry(LevelControl level) => this.level = level;

    /// <summary>Characters filed in the registry: no sound row, column or pass is longer, so the walk bounds grow with it.</summary>
    public int FiledCharacters { get; private set; }

    /// <summary>Rank records in use, empty ones included.</summary>
    public int RecordCount => characterPositionsByRank.Count;

    /// <summary>The records, for reading only: ranks in the order they were first used.</summary>
    public IReadOnlyList<CharacterPositions> Records => characterPositionsByRank;

    /// <summary>Files a character under a rank, making the rank's record when it has none.</summary>
    public void AddToRank(int rankNo, RevisedCharacter characterToAdd)
    {
        int position = PositionOf(rankNo);
        if (position == -1)
        {
            var created = new CharacterPositions(rankNo);
            // Room for the whole crowd at once: a rank that fills later, and the passes' copies of it, do not
            // grow their lists mid-run.
            int crowd = CountCollectedCharacters() + 1;
            created.AllCharacters.EnsureCapacity(crowd);
            rankBuffer.EnsureCapacity(crowd);
            unconnectedBuffer.EnsureCapacity(crowd);
            characterPositionsByRank.Add(created);
            position = characterPositionsByRank.Count - 1;
            recordPositionsByRank.Add(rankNo, position);
        }
        var record = characterPositionsByRank[position];
        int before = record.AllCharacters.Count;
        record.AddCharacter(characterToAdd);
        FiledCharacters += record.AllCharacters.Count - before;
    }

    /// <summary>Takes a character off a rank; the rank's record stays even when it empties.</summary>
    public void RemoveFromRank(int rankNo, RevisedCharacter characterToRemove)
    {
        int position = PositionOf(rankNo);
        if (position == -1)
        {
            level.Report(ErrorSeverity.Warning, "Trying to remove " + characterToRemove.SceneObject.Name + " from a list that doesn't exist");
            return;
        }
        var record = characterPositionsByRank[position];
        int before = record.AllCharacters.Count;
        record.RemoveCharacter(characterToRemove);
        FiledCharacters += record.AllCharacters.Count - before;
    }

    /// <summary>The nearest free character within one unit width beside <paramref name="inCharacter"/> on its rank.</summary>
    public RevisedCharacter? CheckForAdjacentCharacter(RevisedCharacter inCharacter, bool right) =>
        RecordOf(inCharacter)?.FindCharacterToAdd(inCharacter, right);

    /// <summary>
    /// The heads of the other rows near <paramref name="inCharacter"/>'s row on its rank, or none when the
    /// rank has no record. The list is the registry's own and is refilled by the next call.
    /// </summary>
    public List<RevisedCharacter>? FindAllUnconnectedCharacters(RevisedCharacter inCharacter)
    {
        var record = RecordOf(inCharacter);
        if (record is null)
            return null;
        record.FindAllUnconnectedCharacters(inCharacter, unconnectedBuffer);
        return unconnectedBuffer;
    }

    /// <summary>
    /// The character a character at <paramref name="inXPosition"/> on <paramref name="inRank"/> can stand on:
    /// within half a unit width by x target, on the highest rank below that has one (or only on the rank
    /// right below), the first in list order within a rank.
    /// </summary>
    public RevisedCharacter? CheckForCharacterBelowToStandOn(float inXPosition, int inRank, bool onlyRankBelow)
    {
        float halfWidth = RevisedGameControl.UnitSize.X * 0.5f;
        RevisedCharacter? found = null;
        for (int i = 0; i < characterPositionsByRank.Count; i++)
        {
            var record = characterPositionsByRank[i];
            int rank = record.CharacterRank;
            if (onlyRankBelow && rank != inRank - 1)
                continue;
            if (rank >= inRank)
                continue;
            if (found is not null && found.RankTarget > rank)
                continue;
            var characters = record.AllCharacters;
            for (int j = 0; j < characters.Count; j++)
            {
                var c = characters[j];
                if (Component.Exists(c) && MathF.Abs(c.XTarget - inXPosition) < halfWidth)
                {
                    found = c;
                    break;
                }
            }
        }
        return found;
    }

    /// <summary>
    /// Where a character of <paramref name="inRank"/> that lost its footing over a taken spot at
    /// <paramref name="inXPosition"/> can stand instead: the character with free shoulders nearest by x target
    /// on a rank below, or failing that one on the lowest rank that has any (nearest by x target there). Neither
    /// <paramref name="inCharacter"/> nor the top of its own column, <paramref name="inColumnTop"/>, is offered.
    /// </summary>
    public RevisedCharacter? FindFreeShouldersToStandOn(float inXPosition, int inRank, RevisedCharacter inCharacter, RevisedCharacter inColumnTop)
    {
        RevisedCharacter? below = null;
        float belowDistance = float.MaxValue;
        RevisedCharacter? lowest = null;
        int lowestRank = int.MaxValue;
        float lowestDistance = float.MaxValue;
        for (int i = 0; i < characterPositionsByRank.Count; i++)
        {
            var record = characterPositionsByRank[i];
            int rank = record.CharacterRank;
            bool isBelow = rank < inRank;
            if (!isBelow && (below is not null || rank > lowestRank))
                continue;
            var characters = record.AllCharacters;
            for (int j = 0; j < characters.Count; j++)
            {
                var c = characters[j];
                if (c == inCharacter || c == inColumnTop || !Component.Exists(c) || c.GetNextTo(Dir.up) is not null)
                    continue;
                float distance = MathF.Abs(c.XTarget - inXPosition);
                if (isBelow)
                {
                    if (distance < belowDistance)
                    {
                        below = c;
                        belowDistance = distance;
                    }
                }
                else if (rank < lowestRank || distance < lowestDistance)
                {
                    lowest = c;
                    lowestRank = rank;
                    lowestDistance = distance;
                }
            }
        }
        return below ?? lowest;
    }

    /// <summary>The characters filed under <paramref name="inRank"/> (the record's own list), or none when the rank has no record.</summary>
    public List<RevisedCharacter>? CharactersOnRank(int inRank)
    {
        int position = PositionOf(inRank);
        return position == -1 ? null : characterPositionsByRank[position].AllCharacters;
    }

    /// <summary>A new list of every crowd member, rank record by rank record.</summary>
    public List<RevisedCharacter> AllCharactersList()
    {
        var all = new List<RevisedCharacter>();
        foreach (var record in characterPositionsByRank)
        {
            foreach (var c in record.AllCharacters)
            {
                if (Component.Exists(c))
                    all.Add(c);
            }
        }
        return all;
    }

    /// <summary>How many crowd members are left; a destroyed one no longer counts.</summary>
    public int CountCollectedCharacters()
    {
        int count = 0;
        for (int i = 0; i < characterPositionsByRank.Count; i++)
        {
            var characters = characterPositionsByRank[i].AllCharacters;
            for (int j = 0; j < characters.Count; j++)
            {
                if (Component.Exists(characters[j]))
                    count++;
            }
        }
        return count;
    }

    /// <summary>
    /// The registry at the start of a frame: the lowest and highest rank with a record, the record of the lowest,
    /// and the lowest and highest rank with a crowd member on it.
    /// </summary>
    public void Scan(out int lowestRank, out int lowestIndex, out int highestRank, out int lowestOccupied, out int highestOccupied)
    {
        lowestRank = NoLowestRank;
        lowestIndex = -1;
        highestRank = NoHighestRank;
        highestOccupied = NoHighestRank;
        lowestOccupied = NoLowestRank;
        for (int i = 0; i < characterPositionsByRank.Count; i++)
        {
            var record = characterPositionsByRank[i];
            int rank = record.CharacterRank;
            if (rank < lowestRank)
            {
                lowestRank = rank;
                lowestIndex = i;
            }
            if (rank > highestRank)
                highestRank = rank;
            if (record.AllCharacters.Count > 0)
            {
                if (rank > highestOccupied)
                    highestOccupied = rank;
                if (rank < lowestOccupied)
                    lowestOccupied = rank;
            }
        }
    }

    /// <summary>Characters in the tallest column: from a character with nobody above it down to the one on the floor.</summary>
    public int TallestColumn()
    {
        int tallest = 0;
        for (int i = 0; i < characterPositionsByRank.Count; i++)
        {
            var characters = characterPositionsByRank[i].AllCharacters;
            for (int j = 0; j < characters.Count; j++)
            {
                if (!Component.Exists(characters[j]) || characters[j].GetNextTo(Dir.up) is not null)
                    continue;
                int height = 1;
                for (var below = characters[j].GetNextTo(Dir.down); below is not null && height <= characterPositionsByRank.Count; below = below.GetNextTo(Dir.down))
                    height++;
                tallest = Math.Max(tallest, height);
            }
        }
        return tallest;
    }

    /// <summary>
    /// One pass over every rank number from the lowest to the highest, stepping each character of a rank
    /// from a copy of its list (the steps move characters between ranks). A rank made below the lowest
    /// sends the walk back down to it.
    /// </summary>
    public void WalkRanks(bool movement, int index, ref int lowestRank, ref int highestRank)
    {
        int current = lowestRank;
        int steps = 0;
        int knownRecords = characterPositionsByRank.Count;
        while (current <= highestRank)
        {
            if (index >= 0)
            {
                rankBuffer.Clear();
                rankBuffer.AddRange(characterPositionsByRank[index].AllCharacters);
                for (int i = 0; i < rankBuffer.Count; i++)
                {
                    var c = rankBuffer[i];
                    if (!Component.Exists(c))
                        continue;
                    if (movement)
                    {
                        if (!c.AlreadySetMovementTarget)
                            c.AssignMovementTargets();
                    }
                    else if (!c.AlreadySetRelationships)
                    {
                        c.AssignRelationships();
                    }
                }
                rankBuffer.Clear();
            }
            current++;
            // Records keep their rank and are only ever appended, so only the records this step made can
            // move the walk's bounds; the rest are found through the index.
            for (int i = knownRecords; i < characterPositionsByRank.Count; i++)
            {
                int rank = characterPositionsByRank[i].CharacterRank;
                if (rank < lowestRank)
                {
                    lowestRank = rank;
                    current = rank;
                    level.Report(ErrorSeverity.Warning, "Lower rank added during relationship assigning, expect Jank");
                }
                if (rank > highestRank)
                    highestRank = rank;
            }
            knownRecords = characterPositionsByRank.Count;
            index = PositionOf(current);
            steps++;
            if (steps > PassStepLimit + FiledCharacters)
            {
                int frame = level.Engine.Time.FrameCount;
                if (movement)
                    level.Report(ErrorSeverity.Error, frame + "Infinite Loop Detected", "Line 278, Infinite Loop");
                else
                    level.Report(ErrorSeverity.Error, frame + "Infinite Loop", "Line 213, Infinite Loop");
                return;
            }
        }
    }

    /// <summary>Position in the registry of the record of <paramref name="inRank"/>, or −1.</summary>
    public int PositionOf(int inRank) =>
        recordPositionsByRank.TryGetValue(inRank, out int position) ? position : -1;

    /// <summary>The record of a character's rank target, or none after a report.</summary>
    private CharacterPositions? RecordOf(RevisedCharacter inCharacter)
    {
        int position = PositionOf(inCharacter.RankTarget);
        if (position != -1)
            return characterPositionsByRank[position];
        level.Report(ErrorSeverity.Warning, "Trying to look For Adjacent by " + inCharacter.SceneObject.Name + " from a list that doesn't exist");
        return null;
    }
}

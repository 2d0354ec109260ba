namespace Kestor.Flow;

/// <summary>What the save file keeps across launches: the highest level scene reached (a build index).</summary>
public sealed class SaveFile
{
    public int highestLevel;
}

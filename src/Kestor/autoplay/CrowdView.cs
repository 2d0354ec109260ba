using Kestor.Character;
using Kestor.Platform;

namespace Kestor.Autoplay;

/// <summary>The crowd as the bot sees it this frame: how many, where across the road, how tall.</summary>
public sealed class CrowdView
{
    public int Count { get; private set; }

    /// <summary>Lowest rank a crowd member stands on: the crowd's floor.</summary>
    public int LowestRank { get; private set; }

    /// <summary>Ranks the crowd stands tall, its floor included.</summary>
    public int Ranks { get; private set; }

    /// <summary>Where the outermost crowd members stand across the road.</summary>
    public float MinX { get; private set; }

    public float MaxX { get; private set; }

    public float CentreX => (MinX + MaxX) * 0.5f;

    public void Measure(IReadOnlyList<Component> components)
    {
        Count = 0;
        int lowest = int.MaxValue;
        int highest = int.MinValue;
        float min = float.MaxValue;
        float max = float.MinValue;
        foreach (var component in components)
        {
            if (component is not RevisedCharacter { collected: true, LeftBehind: false } character || !character.IsActiveAndEnabled)
                continue;
            Count++;
            int rank = character.RankTarget;
            lowest = Math.Min(lowest, rank);
            highest = Math.Max(highest, rank);
            float x = character.Transform.Position.X;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
        }
        if (Count == 0)
        {
            LowestRank = 0;
            Ranks = 0;
            MinX = MaxX = 0f;
            return;
        }
        LowestRank = lowest;
        Ranks = highest - lowest + 1;
        MinX = min;
        MaxX = max;
    }
}

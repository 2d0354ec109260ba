using System.Numerics;
using Kestor.Flow;
using Kestor.Platform;
using Kestor.Presentation;

namespace Kestor.Level;

/// <summary>
/// Keeps the camera rig on the crowd: on its lowest occupied rank, and higher and further back for every rank
/// of the tallest column beyond what the standard framing shows.
/// </summary>
public sealed class CrowdCamera
{
    /// <summary>How far the camera moves back per unit it rises for a tall crowd (8/7 of the rise).</summary>
    private const float CameraBackPerRise = -0.875f;

    private int lastRankHeight;
    private Vector3 lastStandardOffset;

    /// <summary>The crowd's lowest occupied rank as last framed.</summary>
    public int LastLowestRank { get; private set; }

    /// <summary>
    /// A fresh blend when the lowest occupied rank changes, plain following otherwise. The column is counted
    /// from the floor it stands on, so a crowd climbing onto a platform does not count the platform as crowd and
    /// throw the camera far back. The rig is told where the whole crowd stands, to keep it in the picture.
    /// </summary>
    public void Follow(RankRegistry registry, int lowestOccupied, int highestOccupied, float zPosition)
    {
        float h = RevisedGameControl.UnitSize.Y;
        int rankHeight = Math.Max(0, Math.Min(registry.TallestColumn(), highestOccupied - lowestOccupied + 1) - CameraScript.RankMoveLimit);
        if (lowestOccupied != RankRegistry.NoLowestRank)
        {
            CameraScript.MoveToNewPosition(new Vector3(0f, h * lowestOccupied, zPosition), lowestOccupied != LastLowestRank);
            var standard = CameraScript.StandardPosOffset;
            if (rankHeight != lastRankHeight || standard != lastStandardOffset)
                CameraScript.MoveToNewOffset(standard + new Vector3(0f, h * rankHeight, h * rankHeight / CameraBackPerRise));
            lastStandardOffset = standard;
            KeepCrowdInView(registry);
        }
        lastRankHeight = rankHeight;
        LastLowestRank = lowestOccupied;
    }

    /// <summary>Frames a crowd just formed up from the framing last followed.</summary>
    public void FrameFormUp(float zPosition)
    {
        var unit = RevisedGameControl.UnitSize;
        int rise = Math.Max(0, lastRankHeight + 1 - CameraScript.RankMoveLimit);
        CameraScript.MoveToNewPosition(new Vector3(0f, unit.Y * LastLowestRank, zPosition), true);
        CameraScript.MoveToNewOffset(CameraScript.StandardPosOffset + new Vector3(0f, unit.Y * rise, unit.Y * rise / CameraBackPerRise));
    }

    /// <summary>Tells the rig the box round every crowd member's feet and head, and where the counter stands over it.</summary>
    private static void KeepCrowdInView(RankRegistry registry)
    {
        var unit = RevisedGameControl.UnitSize;
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        var middle = Vector2.Zero;
        int count = 0;
        var records = registry.Records;
        for (int i = 0; i < records.Count; i++)
        {
            var characters = records[i].AllCharacters;
            for (int j = 0; j < characters.Count; j++)
            {
                if (!Component.Exists(characters[j]))
                    continue;
                var p = characters[j].Transform.Position;
                low = Vector3.Min(low, new Vector3(p.X - unit.X * 0.5f, p.Y, p.Z));
                high = Vector3.Max(high, new Vector3(p.X + unit.X * 0.5f, p.Y + unit.Y, p.Z));
                middle += new Vector2(p.X, p.Z);
                count++;
            }
        }
        if (count == 0)
            return;
        middle /= count;
        CameraScript.KeepInView(low, high, new Vector3(middle.X, high.Y, middle.Y));
    }
}

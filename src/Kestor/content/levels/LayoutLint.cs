using Kestor.Content.SetPieces;

namespace Kestor.Content.Levels;

/// <summary>
/// The rules of where things stand on a level's road that a designer gets wrong and the game would not say: an
/// object beside the road, an object past the end's edge, a break in the road that no bridge spans.
/// </summary>
public static class LayoutLint
{
    /// <summary>How far apart two road ends may be and still meet.</summary>
    private const float JoinTolerance = 0.05f;

    /// <summary>Every rule of the layout, as one level rule.</summary>
    public static void CheckLevel(LevelFile level, List<string> errors)
    {
        CheckOnRoad(level, errors);
        CheckBeforeEdge(level, errors);
        CheckBreaks(level, errors);
    }

    /// <summary>Whether the object stands on the road by its own position: roads, bridges and the end place by their fields.</summary>
    private static bool StandsOnRoad(LevelTemplate template) =>
        template != RoadTemplate.Template && template != BridgeTemplate.Template && template != EndBounceTemplate.Template;

    /// <summary>Every object placed by its position stands within the half width of a road piece that runs under it.</summary>
    private static void CheckOnRoad(LevelFile level, List<string> errors)
    {
        var roads = Roads(level);
        for (int i = 0; i < level.Objects.Count; i++)
        {
            var placed = level.Objects[i];
            if (!StandsOnRoad(placed.Template))
                continue;
            float x = placed.Position.X, z = placed.Position.Z;
            var under = roads.Where(r => z >= r.from - JoinTolerance && z <= r.to + JoinTolerance).ToList();
            if (under.Count == 0 || under.Exists(r => MathF.Abs(x - r.x) <= r.halfWidth))
                continue;
            var road = under.MinBy(r => MathF.Abs(x - r.x) - r.halfWidth);
            errors.Add(level.Error(i, "position", FormattableString.Invariant(
                $"x {x} is off the road: the road at z {z} runs from x {road.x - road.halfWidth} to {road.x + road.halfWidth} (half width {road.halfWidth})")));
        }
    }

    /// <summary>Nothing waits, stands in the way or takes the crowd over past the end bounce's edge, where the crowd never comes.</summary>
    private static void CheckBeforeEdge(LevelFile level, List<string> errors)
    {
        int end = FindEnd(level);
        if (end < 0)
            return;
        float edge = level.Objects[end].Values.Get(EndBounceTemplate.EdgeZ);
        for (int i = 0; i < level.Objects.Count; i++)
        {
            var placed = level.Objects[i];
            if (placed.Template == BridgeTemplate.Template)
            {
                float bridgeEnd = placed.Values.Get(BridgeTemplate.EndZ);
                if (bridgeEnd > edge)
                    errors.Add(level.Error(i, "fields.endZ", FormattableString.Invariant(
                        $"the bridge's stretch ends at z {bridgeEnd}, past the edge of the end bounce at {edge} ({level.Mention(end)})")));
            }
            else if (StandsOnRoad(placed.Template) && placed.Position.Z > edge)
                errors.Add(level.Error(i, "position", FormattableString.Invariant(
                    $"z {placed.Position.Z} is past the edge of the end bounce at {edge}, where the crowd never comes ({level.Mention(end)})")));
        }
    }

    /// <summary>From the first road's start to the end's edge the road runs on, but for the gaps that bridges span.</summary>
    private static void CheckBreaks(LevelFile level, List<string> errors)
    {
        var roads = Roads(level).OrderBy(r => r.from).ToList();
        if (roads.Count == 0)
            return;
        int end = FindEnd(level);
        float edge = end >= 0 ? level.Objects[end].Values.Get(EndBounceTemplate.EdgeZ) : float.PositiveInfinity;
        var gaps = new List<(float from, float to)>();
        foreach (var placed in level.Objects)
        {
            if (placed.Template == BridgeTemplate.Template)
                gaps.Add((placed.Values.Get(BridgeTemplate.GapStartZ), placed.Values.Get(BridgeTemplate.GapEndZ)));
        }
        var reach = roads[0];
        foreach (var road in roads.Skip(1))
        {
            if (reach.to >= edge - JoinTolerance)
                break;
            if (road.from > reach.to + JoinTolerance && !gaps.Exists(g => g.from < road.from && g.to > reach.to))
                errors.Add(level.Error(reach.index, "", FormattableString.Invariant(
                    $"the road breaks from z {reach.to} to {road.from} ({road.from - reach.to:0.###} long) before {level.Mention(road.index)} and no Bridge spans the break: the crowd would walk over the hole")));
            if (road.to > reach.to)
                reach = road;
        }
    }

    private static int FindEnd(LevelFile level)
    {
        for (int i = 0; i < level.Objects.Count; i++)
        {
            if (level.Objects[i].Template == EndBounceTemplate.Template)
                return i;
        }
        return -1;
    }

    private static List<(int index, float x, float halfWidth, float from, float to)> Roads(LevelFile level)
    {
        var roads = new List<(int index, float x, float halfWidth, float from, float to)>();
        for (int i = 0; i < level.Objects.Count; i++)
        {
            var placed = level.Objects[i];
            if (placed.Template == RoadTemplate.Template)
                roads.Add((i, placed.Position.X, placed.Values.Get(RoadTemplate.Width) * 0.5f, placed.Position.Z,
                    placed.Position.Z + placed.Values.Get(RoadTemplate.Length)));
        }
        return roads;
    }
}

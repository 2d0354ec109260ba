using System.Numerics;
using Kestor.Content;

namespace Kestor.Autoplay;

/// <summary>
/// Plans the crowd's way along the next stretch of road, the way a player reads the road ahead: it cuts the
/// stretch into thin slices across the road and, slice by slice, weighs every place across the road and every
/// height the crowd could stand at there, by the characters the deadly parts would knock out and the waiting
/// characters it would collect, moving no faster across or up than the crowd can. The best way from where the
/// crowd stands now says where to steer and how tall to stand.
/// </summary>
public sealed class RoutePlanner
{
    /// <summary>Depth of one slice along the road, in world units.</summary>
    public const float SliceDepth = 0.5f;

    /// <summary>Slices planned ahead: twenty units, four seconds at the usual speed.</summary>
    public const int Slices = 40;

    /// <summary>Spacing of the places across the road that are weighed.</summary>
    public const float CellWidth = 0.25f;

    /// <summary>Tallest crowd weighed, in ranks.</summary>
    public const int MostRanks = 6;

    /// <summary>How far ahead the crowd's present shape still counts, since reshaping it takes about a second.</summary>
    public const float ReshapeDistance = 5f;

    /// <summary>Stretch ahead in which knock-outs make the bot consider waiting.</summary>
    public const float NearDistance = 10f;

    /// <summary>Most places across a road of half width 50.</summary>
    private const int MaxCells = 401;

    /// <summary>Half a character's width and its height: what of it a deadly part can touch.</summary>
    private const float CharacterRadius = CharacterTemplate.FigureWidth * 0.5f;
    private const float CharacterHeight = CharacterTemplate.FigureHeight;

    /// <summary>How far from a wall's top the feet of a character waiting on it may be.</summary>
    private const float OnTopTolerance = 0.05f;

    /// <summary>Room kept from a deadly part that keeps still, and from one that moves.</summary>
    private const float StillMargin = 0.1f;
    private const float MovingMargin = 0.25f;

    /// <summary>Seconds either side of the expected passing that a moving part is checked, for the bot's own misjudging.</summary>
    private const float TimingMargin = 0.15f;

    /// <summary>Weights: a character lost costs more than one collected brings.</summary>
    private const float KnockOutCost = 10f;
    private const float CollectReward = 3f;
    private const float SideStepCost = 0.02f;
    private const float ReshapeCost = 0.3f;

    /// <summary>Cost of a place the crowd cannot take: it would stand over the road's edge.</summary>
    private const float OffTheRoad = 1e6f;

    private readonly int[] blockedBefore = new int[Slices * MostRanks * (MaxCells + 1)];
    private readonly bool[] sliceClear = new bool[Slices];
    private readonly bool[] blocked = new bool[MaxCells];
    private readonly float[] value = new float[Slices * MaxCells * MostRanks];
    private readonly int[] nextCell = new int[Slices * MaxCells * MostRanks];
    private readonly int[] nextRanks = new int[Slices * MaxCells * MostRanks];
    private readonly float[] reachable = new float[MostRanks * MaxCells];
    private readonly int[] reachableCell = new int[MostRanks * MaxCells];
    /// <summary>Waiting characters by slice, place across the road and rank above the crowd's floor, and whether they wait on a wall.</summary>
    private readonly List<(int slice, float x, int rank, bool onWall)> rewards = [];
    private readonly List<Bead> beads = [];

    /// <summary>Where moving parts whose round is not known yet may be.</summary>
    private readonly List<SeenBox> unknown = [];
    private readonly Shape[] shapes = new Shape[MostRanks];
    private readonly Shape[] nearShapes = new Shape[MostRanks];

    /// <summary>The way planned by the last call, slice by slice.</summary>
    public float[] PathX { get; } = new float[Slices];

    public int[] PathRanks { get; } = new int[Slices];

    private readonly int[] pathCells = new int[Slices];

    /// <summary>Characters the planned way loses within <see cref="NearDistance"/>.</summary>
    public float NearKnockOuts { get; private set; }

    /// <summary>
    /// Plans from the crowd's present place. <paramref name="secondsToSlice"/> gives, for each slice, when the crowd
    /// gets there if it runs from now; <paramref name="delay"/> seconds of standing still are added to each.
    /// </summary>
    public void Plan(in RoadFacts road, CrowdView crowd, CourseView course, float crowdZ, float[] secondsToSlice, float delay)
    {
        int cells = Math.Min(MaxCells, (int)MathF.Floor(2f * road.HalfWidth / CellWidth) + 1);
        Shapes(road, crowd);
        MarkBlocked(road, crowd, course, crowdZ, secondsToSlice, delay, cells);
        GatherRewards(road, crowd, course, crowdZ);

        int reach = Math.Max(1, (int)MathF.Ceiling(SliceDepth * road.LateralPerForward / CellWidth));
        for (int slice = Slices - 1; slice >= 0; slice--)
        {
            var sliceShapes = slice * SliceDepth < ReshapeDistance ? nearShapes : shapes;
            bool last = slice + 1 == Slices;
            if (!last)
                BestReachable(slice + 1, cells, reach);
            for (int k = 0; k < MostRanks; k++)
            {
                var shape = sliceShapes[k];
                int lowK = Math.Max(0, k - 1);
                int highK = Math.Min(MostRanks - 1, k + 1);
                for (int cell = 0; cell < cells; cell++)
                {
                    float cost = Cost(road, slice, cell, shape, cells, out _);
                    float best = 0f;
                    int bestCell = cell;
                    int bestK = k;
                    if (!last)
                    {
                        best = float.MaxValue;
                        for (int nk = lowK; nk <= highK; nk++)
                        {
                            int at = nk * MaxCells + cell;
                            float v = reachable[at] + (nk != k ? ReshapeCost : 0f);
                            if (v < best)
                            {
                                best = v;
                                bestCell = reachableCell[at];
                                bestK = nk;
                            }
                        }
                    }
                    int state = Index(slice, cell, k);
                    value[state] = cost + best;
                    nextCell[state] = bestCell;
                    nextRanks[state] = bestK;
                }
            }
        }
        FollowBestWay(road, crowd, cells);
    }

    /// <summary>Characters the crowd, standing where it is, would lose to the moving parts over the next seconds.</summary>
    public float StandingKnockOuts(in RoadFacts road, CrowdView crowd, CourseView course, float crowdZ, float seconds)
    {
        float lost = 0f;
        float bottom = road.UnitHeight * crowd.LowestRank;
        float top = bottom + road.UnitHeight * (crowd.Ranks - 1) + CharacterHeight;
        for (float t = 0f; t <= seconds; t += 0.1f)
        {
            beads.Clear();
            foreach (var hazard in course.MovingHazards)
            {
                if (hazard.Round > 0f || t <= 0f)
                    hazard.Expected(t, beads);
                else if (hazard.Envelope.OverlapsZ(crowdZ - CharacterRadius - MovingMargin, crowdZ + CharacterRadius + MovingMargin))
                    return float.MaxValue;
            }
            foreach (var bead in beads)
            {
                float reach = bead.Radius + CharacterRadius + MovingMargin;
                if (MathF.Abs(bead.Centre.Z - crowdZ) <= reach && bead.Centre.Y + bead.Radius >= bottom && bead.Centre.Y - bead.Radius <= top &&
                    bead.Centre.X + reach >= crowd.MinX && bead.Centre.X - reach <= crowd.MaxX)
                {
                    lost += 1f;
                    break;
                }
            }
        }
        return lost;
    }

    /// <summary>
    /// How tall to ask the crowd to stand now. Reshaping takes about a second, so a change the planned way makes
    /// within <paramref name="leadSlices"/> is asked for at once, unless the crowd, while it changes between the two
    /// shapes, would lose characters before the planned change: it never widens inside a narrow gap.
    /// </summary>
    public int RanksToAsk(in RoadFacts road, int leadSlices)
    {
        int now = PathRanks[0];
        int change = 1;
        while (change < Slices && PathRanks[change] == now)
            change++;
        if (change >= Slices || change > leadSlices)
            return now;
        var from = shapes[now - 1];
        var to = shapes[PathRanks[change] - 1];
        var between = new Shape(Math.Max(from.Ranks, to.Ranks), MathF.Max(from.HalfSpan, to.HalfSpan), MathF.Min(from.Edge, to.Edge));
        int cells = Math.Min(MaxCells, (int)MathF.Floor(2f * road.HalfWidth / CellWidth) + 1);
        for (int slice = 0; slice < change; slice++)
        {
            Cost(road, slice, pathCells[slice], between, cells, out float knockOuts);
            if (knockOuts > 0f)
                return now;
        }
        return PathRanks[change];
    }

    private static int Index(int slice, int cell, int k) => (slice * MaxCells + cell) * MostRanks + k;

    private static int BlockedIndex(int slice, int rank, int cell) => (slice * MostRanks + rank) * (MaxCells + 1) + cell;

    /// <summary>How wide and tall the crowd stands for each height asked, once formed, and while it still has its present shape.</summary>
    private void Shapes(in RoadFacts road, CrowdView crowd)
    {
        int maxRow = Math.Max(1, (int)MathF.Floor(2f * road.HalfWidth / road.UnitWidth) - 1);
        int leastRanks = Math.Min(MostRanks, (crowd.Count + maxRow - 1) / maxRow);
        float observedWidth = crowd.MaxX - crowd.MinX + road.UnitWidth;
        for (int k = 0; k < MostRanks; k++)
        {
            int row = Math.Min(maxRow, (crowd.Count + k) / (k + 1));
            int ranks = Math.Max(k + 1, leastRanks);
            float width = row * road.UnitWidth;
            float edge = road.HalfWidth - width * 0.5f + 1e-3f;
            shapes[k] = new Shape(ranks, (width - road.UnitWidth) * 0.5f, edge);
            nearShapes[k] = new Shape(Math.Min(MostRanks, Math.Max(ranks, crowd.Ranks)),
                (MathF.Max(width, observedWidth) - road.UnitWidth) * 0.5f, edge);
        }
    }

    /// <summary>For every place and height, the best way on from the next slice among the places the crowd can reach from there.</summary>
    private void BestReachable(int slice, int cells, int reach)
    {
        for (int k = 0; k < MostRanks; k++)
        {
            for (int cell = 0; cell < cells; cell++)
            {
                float best = float.MaxValue;
                int bestCell = cell;
                int from = Math.Max(0, cell - reach);
                int to = Math.Min(cells - 1, cell + reach);
                for (int nc = from; nc <= to; nc++)
                {
                    float v = value[Index(slice, nc, k)] + SideStepCost * Math.Abs(nc - cell);
                    if (v < best)
                    {
                        best = v;
                        bestCell = nc;
                    }
                }
                reachable[k * MaxCells + cell] = best;
                reachableCell[k * MaxCells + cell] = bestCell;
            }
        }
    }

    private void FollowBestWay(in RoadFacts road, CrowdView crowd, int cells)
    {
        int c = Math.Clamp((int)MathF.Round((crowd.CentreX + road.HalfWidth) / CellWidth), 0, cells - 1);
        int k = Math.Clamp(crowd.Ranks - 1, 0, MostRanks - 1);
        NearKnockOuts = 0f;
        for (int slice = 0; slice < Slices; slice++)
        {
            PathX[slice] = -road.HalfWidth + c * CellWidth;
            PathRanks[slice] = k + 1;
            pathCells[slice] = c;
            if (slice * SliceDepth < NearDistance)
            {
                var shape = slice * SliceDepth < ReshapeDistance ? nearShapes[k] : shapes[k];
                Cost(road, slice, c, shape, cells, out float knockOuts);
                NearKnockOuts += knockOuts;
            }
            int state = Index(slice, c, k);
            c = nextCell[state];
            k = nextRanks[state];
        }
    }

    private void MarkBlocked(in RoadFacts road, CrowdView crowd, CourseView course, float crowdZ, float[] secondsToSlice, float delay, int cells)
    {
        for (int slice = 0; slice < Slices; slice++)
        {
            float z = crowdZ + slice * SliceDepth;
            float zFrom = z - SliceDepth * 0.5f - CharacterRadius;
            float zTo = z + SliceDepth * 0.5f + CharacterRadius;
            float when = secondsToSlice[slice] + delay;
            beads.Clear();
            unknown.Clear();
            foreach (var hazard in course.MovingHazards)
            {
                if (!hazard.Envelope.OverlapsZ(zFrom - MovingMargin, zTo + MovingMargin))
                    continue;
                if (hazard.Round <= 0f)
                {
                    unknown.Add(hazard.Envelope);
                    continue;
                }
                hazard.Expected(when - TimingMargin, beads);
                hazard.Expected(when, beads);
                hazard.Expected(when + TimingMargin, beads);
            }
            bool clear = true;
            for (int rank = 0; rank < MostRanks; rank++)
            {
                Array.Clear(blocked, 0, cells);
                float yFrom = road.UnitHeight * (crowd.LowestRank + rank) + 0.05f;
                float yTo = yFrom + CharacterHeight;
                bool any = false;
                foreach (var box in course.StillHazards)
                {
                    if (box.OverlapsZ(zFrom, zTo) && box.OverlapsY(yFrom, yTo))
                        any |= Mark(road, box.Min.X - StillMargin, box.Max.X + StillMargin, cells);
                }
                foreach (var box in unknown)
                {
                    if (box.OverlapsY(yFrom, yTo))
                        any |= Mark(road, box.Min.X - MovingMargin, box.Max.X + MovingMargin, cells);
                }
                foreach (var bead in beads)
                {
                    var c = bead.Centre;
                    float r = bead.Radius;
                    if (c.Z + r >= zFrom - MovingMargin && c.Z - r <= zTo + MovingMargin && c.Y + r >= yFrom && c.Y - r <= yTo)
                        any |= Mark(road, c.X - r - MovingMargin, c.X + r + MovingMargin, cells);
                }
                int start = BlockedIndex(slice, rank, 0);
                if (!any)
                {
                    Array.Clear(blockedBefore, start, cells + 1);
                    continue;
                }
                clear = false;
                int sum = 0;
                for (int cell = 0; cell < cells; cell++)
                {
                    blockedBefore[start + cell] = sum;
                    if (blocked[cell])
                        sum++;
                }
                blockedBefore[start + cells] = sum;
            }
            sliceClear[slice] = clear;
        }
    }

    /// <summary>Marks the places whose characters would touch something spanning this stretch across the road.</summary>
    private bool Mark(in RoadFacts road, float minX, float maxX, int cells)
    {
        int from = Math.Max(0, (int)MathF.Ceiling((minX - CharacterRadius + road.HalfWidth) / CellWidth));
        int to = Math.Min(cells - 1, (int)MathF.Floor((maxX + CharacterRadius + road.HalfWidth) / CellWidth));
        for (int cell = from; cell <= to; cell++)
            blocked[cell] = true;
        return from <= to;
    }

    private void GatherRewards(in RoadFacts road, CrowdView crowd, CourseView course, float crowdZ)
    {
        rewards.Clear();
        foreach (var feet in course.Waiting)
        {
            int slice = (int)MathF.Round((feet.Z - crowdZ) / SliceDepth);
            if (slice < 0 || slice >= Slices)
                continue;
            rewards.Add((slice, feet.X, (int)MathF.Round(feet.Y / road.UnitHeight) - crowd.LowestRank, WallUnder(course, feet) is not null));
            sliceClear[slice] = false;
        }
    }

    private static SeenBox? WallUnder(CourseView course, Vector3 feet)
    {
        foreach (var wall in course.Walls)
        {
            if (MathF.Abs(feet.Y - wall.Max.Y) <= OnTopTolerance && feet.X >= wall.Min.X && feet.X <= wall.Max.X &&
                feet.Z >= wall.Min.Z && feet.Z <= wall.Max.Z)
                return wall;
        }
        return null;
    }

    /// <summary>What standing at a place in a slice, in a shape, costs: the characters lost, less those collected.</summary>
    private float Cost(in RoadFacts road, int slice, int cell, in Shape shape, int cells, out float knockOuts)
    {
        knockOuts = 0f;
        float x = -road.HalfWidth + cell * CellWidth;
        if (MathF.Abs(x) > shape.Edge)
            return OffTheRoad;
        if (sliceClear[slice])
            return 0f;
        int from = Math.Max(0, (int)MathF.Ceiling((x - shape.HalfSpan + road.HalfWidth) / CellWidth));
        int to = Math.Min(cells - 1, (int)MathF.Floor((x + shape.HalfSpan + road.HalfWidth) / CellWidth));
        for (int rank = 0; rank < shape.Ranks; rank++)
        {
            int start = BlockedIndex(slice, rank, 0);
            int hits = blockedBefore[start + to + 1] - blockedBefore[start + from];
            if (hits > 0)
                knockOuts += 0.5f + hits * CellWidth / road.UnitWidth;
        }
        float cost = knockOuts * KnockOutCost;
        float halfWidth = shape.HalfSpan + road.UnitWidth * 0.5f + CharacterRadius;
        // The rows below a wall's top are stopped at its side; only the few on top of the crowd, around its middle,
        // walk onto the wall and reach whoever waits there.
        float onTopHalfWidth = road.UnitWidth * 0.5f + CharacterRadius;
        foreach (var (rewardSlice, rewardX, rewardRank, onWall) in rewards)
        {
            if (rewardSlice == slice && rewardRank >= 0 && rewardRank < shape.Ranks &&
                MathF.Abs(rewardX - x) <= (onWall ? onTopHalfWidth : halfWidth))
                cost -= CollectReward;
        }
        return cost;
    }

    /// <summary>A crowd's shape: ranks tall, half the span of its outer characters' middles, and how far from the middle of the road its middle may be.</summary>
    private readonly record struct Shape(int Ranks, float HalfSpan, float Edge);
}

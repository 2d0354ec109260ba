using System.Numerics;
using Kestor.Flow;
using Kestor.Level;
using Kestor.Platform;
using Kestor.Platform.Physics;

namespace Kestor.Character;

/// <summary>
/// Decides where one row goes and moves it one step: laid out one unit width apart around the input target,
/// stopped short of obstacles and kept on the road; each character keeps standing on a supporter, an obstacle
/// top or the floor, finding a new one when it loses its own.
/// </summary>
internal static class RowLayout
{
    /// <summary>Height above a character's rank base, in rank heights, from which the last-resort floor search looks down.</summary>
    private const float FloorSearchStartRanks = 10.5f;

    /// <summary>How far down the drop and floor searches look, in world units.</summary>
    private const float FloorSearchDistance = 100f;

    /// <summary>Stands in for "no floor found" in the floor search; far above any course.</summary>
    private const float NoFloor = 999f;

    /// <summary>The floor search's hits, kept for the next search; one list a thread, for headless games run side by side.</summary>
    [ThreadStatic]
    private static List<RaycastHit>? floorHits;

    /// <summary>Lays out and moves <paramref name="row"/>'s row, from the end that leads towards its place.</summary>
    public static void AssignMovementTargets(RevisedCharacter row)
    {
        var engine = row.Engine;
        var layoutWalk = BoundedWalk.ForCrowd(engine.Services.Log, BoundedWalk.RowVisit, BoundedWalk.Warning);
        var moveWalk = BoundedWalk.ForCrowd(engine.Services.Log, BoundedWalk.RowVisit, BoundedWalk.Warning);
        int frame = engine.Time.FrameCount;
        if (row.movementTargetSetOnFrame == frame)
            return;
        var unit = RevisedGameControl.UnitSize;
        float unitWidth = unit.X;
        float unitHeight = unit.Y;
        var layers = RevisedGameControl.ObstacleLayer;
        var level = RevisedGameControl.CurrentLevel;
        float crowdZ = level?.zPosition ?? 0f;
        var physics = engine.Physics;

        var end = row.GetEndCharacter(false);
        int rowLength = row.RankLength();
        float half = unitWidth * (rowLength - 1) * 0.5f;
        // The row's place is kept on the road as a whole: were only its lead end clamped, a row already
        // at the edge would be laid out outwards, over the edge.
        float roadWidth = RevisedGameControl.RoadWidth;
        float reach = roadWidth - unitWidth * 0.5f - half;
        float inputX = reach >= 0f ? Math.Clamp(level?.TargetPosition.X ?? 0f, -reach, reach) : 0f;
        bool fromRight;
        float offset;
        if (end.xMovementTarget >= inputX - half)
        {
            fromRight = false;
            offset = -half;
        }
        else
        {
            fromRight = true;
            end = row.GetEndCharacter(true);
            offset = half;
        }
        var walk = fromRight ? Dir.left : Dir.right;
        var lead = fromRight ? Dir.right : Dir.left;
        float spacing = fromRight ? -unitWidth : unitWidth;
        var rowCentre = new Vector3(row.RankAverageXPos(), unitHeight * row.RankTarget + unitHeight * 0.5f, crowdZ);
        float targetX = ClampHorizontalMovement(engine, rowCentre, inputX + offset);

        var first = end;
        RevisedCharacter? current = end;
        while (current is not null)
        {
            current.laidOutOnFrame = frame;
            float slotCentre = unitHeight * current.RankTarget + unitHeight * 0.5f;
            bool? onSurface = null;
            var below = current.GetNextTo(Dir.down);
            if (below is not null)
            {
                float belowX = below.xMovementTarget;
                if (MathF.Abs(targetX - belowX) > unitWidth * 0.5f)
                {
                    var dir = targetX > belowX ? Dir.right : Dir.left;
                    var next = below.GetNextTo(dir);
                    if (next is null)
                    {
                        onSurface = physics.Raycast(new Vector3(targetX, slotCentre, crowdZ), -Vector3.UnitY, unitHeight, layers, out _);
                        if (onSurface.Value || dir != lead)
                            current.SetNextTo(Dir.down, null);
                        else
                            targetX = ClampSafe(targetX, belowX - unitWidth * 0.5f, belowX + unitWidth * 0.5f);
                    }
                    else if (next.GetNextTo(Dir.up) is null)
                    {
                        current.SetNextTo(Dir.down, next);
                        targetX = OverSupporter(targetX, next);
                    }
                    else if (dir != lead)
                    {
                        ReseatOnto(current, next, dir);
                        targetX = OverSupporter(targetX, next);
                    }
                    else
                    {
                        targetX = ClampSafe(targetX, belowX - unitWidth * 0.5f, belowX + unitWidth * 0.5f);
                    }
                }
            }
            // Also for a character that has just let go of its supporter: it finds its footing in this
            // same step rather than standing on nothing until the next frame.
            if (current.GetNextTo(Dir.down) is null)
            {
                onSurface ??= physics.Raycast(new Vector3(targetX, slotCentre, crowdZ), -Vector3.UnitY, unitHeight, layers, out _);
                if (!onSurface.Value)
                    targetX = FindSupport(current, targetX, level, layers);
            }
            // Every character is kept off the road's edge, not only the lead: the walk may go on from a
            // character that kept its old target.
            current.xMovementTarget = ClampSafe(targetX, unitWidth * 0.5f - roadWidth, roadWidth - unitWidth * 0.5f);
            current = current.GetNextTo(walk);
            targetX += spacing;
            if (!layoutWalk.AfterStep())
                break;
        }

        float frameSpeed = RevisedGameControl.LateralFrameSpeed;
        current = first;
        while (current is not null && moveWalk.BeforeStep())
        {
            current.movementTargetSetOnFrame = frame;
            var next = current.GetNextTo(walk);
            var position = current.Transform.Position;
            float stepX = GameMath.MoveTowards(position.X, current.xMovementTarget, frameSpeed);
            float stepY = GameMath.MoveTowards(position.Y, unitHeight * current.RankTarget, frameSpeed);
            current.Transform.Position = new Vector3(stepX, stepY, crowdZ);
            current = next;
        }
    }

    /// <summary>
    /// Where the end of a row moving from <paramref name="startPos"/> towards <paramref name="endX"/> may go:
    /// short of the first obstacle on the way and never over the road's edge.
    /// </summary>
    private static float ClampHorizontalMovement(Engine engine, Vector3 startPos, float endX)
    {
        float unitWidth = RevisedGameControl.UnitSize.X;
        float roadWidth = RevisedGameControl.RoadWidth;
        bool positive = startPos.X < endX;
        var direction = positive ? Vector3.UnitX : -Vector3.UnitX;
        float distance = MathF.Abs(startPos.X - endX) + unitWidth * 0.5f;
        if (engine.Physics.Raycast(startPos, direction, distance, RevisedGameControl.ObstacleLayer, out var hit))
            endX = positive ? hit.Point.X - unitWidth * 0.5f : hit.Point.X + unitWidth * 0.5f;
        return ClampSafe(endX, unitWidth * 0.5f - roadWidth, roadWidth - unitWidth * 0.5f);
    }

    /// <summary>Moves <paramref name="character"/> and the rest of its row on <paramref name="side"/> one supporter further, starting with <paramref name="supporter"/>.</summary>
    private static void ReseatOnto(RevisedCharacter character, RevisedCharacter supporter, Dir side)
    {
        var reseat = BoundedWalk.ForCrowd(character.Engine.Services.Log, BoundedWalk.Row + 1, BoundedWalk.Warning);
        RevisedCharacter? current = character;
        RevisedCharacter? seat = supporter;
        while (current is not null && reseat.BeforeStep())
        {
            var nextSeat = seat?.GetNextTo(side);
            var displaced = seat?.GetNextTo(Dir.up);
            current.SetNextTo(Dir.down, seat);
            var after = current.GetNextTo(side);
            // Someone else stood on the supporter just taken. If its step this frame is behind it, it finds its
            // footing now rather than stand on nothing until the next frame; otherwise its own step finds it.
            if (displaced is not null && displaced != current && displaced != after && displaced.GetNextTo(Dir.down) is null &&
                (displaced.AlreadySetMovementTarget || displaced.laidOutOnFrame == character.Engine.Time.FrameCount))
                FindFootingAfterStep(displaced);
            current = after;
            seat = nextSeat;
        }
    }

    /// <summary>A character pushed off its supporter finds its footing where it is going.</summary>
    private static void FindFootingAfterStep(RevisedCharacter character)
    {
        var unit = RevisedGameControl.UnitSize;
        var layers = RevisedGameControl.ObstacleLayer;
        var level = RevisedGameControl.CurrentLevel;
        float targetX = character.xMovementTarget;
        var slotCentre = new Vector3(targetX, unit.Y * character.RankTarget + unit.Y * 0.5f, level?.zPosition ?? 0f);
        if (character.Engine.Physics.Raycast(slotCentre, -Vector3.UnitY, unit.Y, layers, out _))
            return;
        float edge = RevisedGameControl.RoadWidth - unit.X * 0.5f;
        character.xMovementTarget = ClampSafe(FindSupport(character, targetX, level, layers), -edge, edge);
    }

    /// <summary>
    /// <paramref name="character"/> stands on nothing at <paramref name="targetX"/>: it takes the top of a column
    /// below, or drops to the surface under it, or to the lowest floor above its rank; returns its x target.
    /// </summary>
    private static float FindSupport(RevisedCharacter character, float targetX, LevelControl? level, LayerBits layers)
    {
        float unitHeight = RevisedGameControl.UnitSize.Y;
        float crowdZ = level?.zPosition ?? 0f;
        var physics = character.Engine.Physics;
        int rank = character.RankTarget;

        // The search looks where the character will stand: its x target is kept on the road.
        float edge = RevisedGameControl.RoadWidth - RevisedGameControl.UnitSize.X * 0.5f;
        targetX = ClampSafe(targetX, -edge, edge);
        var support = level?.CheckForCharacterBelowToStandOn(targetX, rank, false);
        if (support is not null && support.GetNextTo(Dir.up) is not null)
            support = support.WalkToEnd(Dir.up, BoundedWalk.Column + 1, "Infinite Loop Detected");
        if (support is not null && support.RankTarget >= rank)
        {
            // The column under this spot already reaches the character's rank: the spot is taken. Its top would
            // lift the character, and all on its shoulders, past its rank and the height the player asks for, and
            // everyone pushed off a row there would pile onto the same column. It takes the nearest free shoulders
            // below its rank instead, or failing that the lowest free shoulders in the crowd.
            var ownTop = character.WalkToEnd(Dir.up, BoundedWalk.Column + 1, BoundedWalk.Warning);
            var place = level!.FindFreeShouldersToStandOn(targetX, rank, character, ownTop) ?? support;
            StandOn(character, place);
            return place.xMovementTarget;
        }
        if (support is not null)
        {
            StandOn(character, support);
            return targetX;
        }

        if (physics.Raycast(new Vector3(targetX, unitHeight * rank + unitHeight * 0.5f, crowdZ), -Vector3.UnitY, FloorSearchDistance, layers, out var hit))
        {
            character.SetNextTo(Dir.right, null);
            character.SetNextTo(Dir.left, null);
            character.SetStackRankTarget(GameMath.RoundToInt(hit.Point.Y / unitHeight));
            return targetX;
        }

        var hits = floorHits ??= [];
        hits.Clear();
        float rankBase = unitHeight * rank;
        var searchStart = new Vector3(targetX, rankBase + FloorSearchStartRanks * unitHeight, crowdZ);
        if (physics.RaycastAll(searchStart, -Vector3.UnitY, FloorSearchDistance, layers, hits) == 0)
            return character.xMovementTarget;
        float lowest = NoFloor;
        var log = character.Engine.Services.Log;
        for (int i = 0; i < hits.Count; i++)
        {
            var point = hits[i].Point;
            log.Info(point.ToString());
            if (point.Y > rankBase && point.Y < lowest)
                lowest = point.Y;
        }
        log.Warning("Raycast all used to find floor at " + lowest);
        if (lowest == NoFloor)
            return character.xMovementTarget;
        character.SetNextTo(Dir.right, null);
        character.SetNextTo(Dir.left, null);
        character.SetStackRankTarget(GameMath.RoundToInt(lowest / unitHeight));
        return targetX;
    }

    /// <summary><paramref name="character"/> leaves its row and stands, with its column, on <paramref name="supporter"/>'s shoulders.</summary>
    private static void StandOn(RevisedCharacter character, RevisedCharacter supporter)
    {
        character.SetNextTo(Dir.down, supporter);
        character.SetNextTo(Dir.right, null);
        character.SetNextTo(Dir.left, null);
        character.SetStackRankTarget(supporter.RankTarget + 1);
    }

    /// <summary>
    /// A character goes over one supporter a step: its x target stays over the one it now stands on, as when it
    /// is held over its own, so the joins and searches that go by x targets see it where it stands.
    /// </summary>
    private static float OverSupporter(float targetX, RevisedCharacter supporter)
    {
        float halfWidth = RevisedGameControl.UnitSize.X * 0.5f;
        return ClampSafe(targetX, supporter.xMovementTarget - halfWidth, supporter.xMovementTarget + halfWidth);
    }

    /// <summary>Clamps without throwing when a narrow road puts the bounds the wrong way round (the upper bound wins).</summary>
    private static float ClampSafe(float value, float min, float max) => MathF.Min(MathF.Max(value, min), max);
}

using System.Numerics;
using Kestor.Flow;
using Kestor.Platform;

namespace Kestor.Character;

/// <summary>
/// Decides, once per frame for one row, who stands on whom: joins nearby rows, then lets a column give a
/// character to the rank below when the crowd stands higher than the input target, or lets a neighbour climb
/// on when the target is higher than the crowd. It changes links and rank targets; nothing is moved here.
/// </summary>
internal static class RelationshipPass
{
    /// <summary>Runs the pass for <paramref name="row"/>'s whole row, left to right, stamping everyone it visits.</summary>
    public static void AssignRelationships(RevisedCharacter row)
    {
        var visit = BoundedWalk.ForCrowd(row.Engine.Services.Log, BoundedWalk.RowVisit, BoundedWalk.Warning);
        int frame = row.Engine.Time.FrameCount;
        if (row.relationshipSetOnFrame == frame)
            return;
        CheckForCharactersHorizontal(row);
        var space = CalcSpaceOnRank(row);
        RevisedCharacter? current = row.GetEndCharacter(false);
        while (current is not null)
        {
            bool reached = current.ReachedCorrectRank;
            if (current.GetNextTo(Dir.up) is not null)
            {
                if (reached && current.CompareStackHeightToTarget(false))
                    StepDownFrom(current, ref space);
            }
            else if (reached && current.CompareStackHeightToTarget(true) &&
                     (current.GetNextTo(Dir.right) is not null || current.GetNextTo(Dir.left) is not null) &&
                     !UpwardsMovementBlockedByObstacle(current))
            {
                ClimbOnto(current, frame);
            }
            current.RelationsSetOnThisFrame();
            current = current.GetNextTo(Dir.right);
            if (!visit.AfterStep())
                break;
        }
        row.RelationsSetOnThisFrame();
    }

    /// <summary>The top character of <paramref name="bearer"/>'s column steps off it into <paramref name="bearer"/>'s rank, beside it.</summary>
    private static void StepDownFrom(RevisedCharacter bearer, ref Vector2 space)
    {
        var reseat = BoundedWalk.ForCrowd(bearer.Engine.Services.Log, BoundedWalk.Row, BoundedWalk.Warning);
        float unitWidth = RevisedGameControl.UnitSize.X;
        var climber = bearer.GetNextTo(Dir.up)!;
        var supporter = bearer.GetNextTo(Dir.down);
        if (supporter is not null)
        {
            if (!CheckLayerForSomeoneToStandOn(out int freePlace, supporter, space))
                return;
            Dir side;
            if (freePlace >= 1)
            {
                side = Dir.right;
                space.Y -= unitWidth;
            }
            else
            {
                side = Dir.left;
                space.X -= unitWidth;
            }
            var neighbour = bearer.GetNextTo(side);
            var newSupporter = supporter.GetNextTo(side);
            climber.SetNextTo(side, neighbour);
            climber.SetNextTo(RevisedCharacter.Opposite(side), bearer);
            climber.SetNextTo(Dir.down, newSupporter);
            // The climber took the neighbour's supporter: the rest of the row, from that neighbour on,
            // moves one supporter further along.
            var nextSupporter = newSupporter?.GetNextTo(side);
            climber.ModifyStackRankTarget(-1);
            while (neighbour is not null && nextSupporter is not null && reseat.BeforeStep())
            {
                nextSupporter.SetNextTo(Dir.up, neighbour);
                neighbour = neighbour.GetNextTo(side);
                nextSupporter = nextSupporter.GetNextTo(side);
            }
            return;
        }

        Dir floorSide;
        if (space.Y >= unitWidth)
        {
            floorSide = Dir.right;
            space.Y -= unitWidth;
        }
        else if (space.X >= unitWidth)
        {
            floorSide = Dir.left;
            space.X -= unitWidth;
        }
        else
        {
            return;
        }
        var beside = bearer.GetNextTo(floorSide);
        climber.SetNextTo(Dir.down, null);
        climber.SetNextTo(RevisedCharacter.Opposite(floorSide), bearer);
        climber.SetNextTo(floorSide, beside);
        climber.ModifyStackRankTarget(-1);
        climber.RelationsSetOnThisFrame();
    }

    /// <summary>A neighbour of <paramref name="bearer"/> climbs onto its shoulders, the right one first.</summary>
    private static void ClimbOnto(RevisedCharacter bearer, int frame)
    {
        var right = bearer.GetNextTo(Dir.right);
        if (right is not null && right.CompareStackHeightToTarget(true) && !UpwardsMovementBlockedByObstacle(right))
        {
            var beyond = right.GetNextTo(Dir.right);
            right.SetNextTo(Dir.down, bearer);
            right.SetNextTo(Dir.right, null);
            right.ModifyStackRankTarget(1);
            if (bearer.GetNextTo(Dir.down) is null)
                bearer.SetNextTo(Dir.right, beyond);
            return;
        }
        var left = bearer.GetNextTo(Dir.left);
        if (left is not null && left.CompareStackHeightToTarget(true) && !UpwardsMovementBlockedByObstacle(left))
        {
            var beyond = left.GetNextTo(Dir.left);
            left.SetNextTo(Dir.down, bearer);
            left.SetNextTo(Dir.left, null);
            left.ModifyStackRankTarget(1);
            // Already visited in this row: let the pass take it again on its new rank this frame.
            left.relationshipSetOnFrame = frame - 1;
            if (bearer.GetNextTo(Dir.down) is null)
                bearer.SetNextTo(Dir.left, beyond);
        }
    }

    /// <summary>Joins rows that stand on one continuous row below, then rows that have come close on this rank.</summary>
    private static void CheckForCharactersHorizontal(RevisedCharacter row)
    {
        JoinAlongRowBelow(row, Dir.right);
        JoinAlongRowBelow(row, Dir.left);

        if (RevisedGameControl.CurrentLevel?.FindAllUnconnectedCharacters(row) is not { } heads)
            return;
        for (int i = 0; i < heads.Count; i++)
        {
            var head = heads[i];
            if (head.XTargetRankCenter() >= row.XTargetRankCenter())
            {
                var end = row.GetEndCharacter(true);
                var below = end.GetNextTo(Dir.down);
                if (below is null || below.GetNextTo(Dir.right) is null)
                    end.SetNextTo(Dir.right, head);
            }
            else
            {
                var end = row.GetEndCharacter(false);
                var below = end.GetNextTo(Dir.down);
                if (below is null || below.GetNextTo(Dir.left) is null)
                    end.SetNextTo(Dir.left, head.GetEndCharacter(true));
            }
        }
    }

    /// <summary>From <paramref name="row"/>'s end on <paramref name="side"/>, joins the row standing on the continuation of the row below.</summary>
    private static void JoinAlongRowBelow(RevisedCharacter row, Dir side)
    {
        var walk = BoundedWalk.ForCrowd(row.Engine.Services.Log, BoundedWalk.RowEnd, BoundedWalk.Warning);
        bool right = side == Dir.right;
        var end = row.GetEndCharacter(right);
        if (end.GetNextTo(Dir.down) is null)
            return;
        for (RevisedCharacter? current = end; current is not null && walk.BeforeStep(); current = current.GetNextTo(side))
        {
            if (current.GetNextTo(side) is null && current.GetNextTo(Dir.down)?.GetNextTo(side)?.GetNextTo(Dir.up) is { } other)
            {
                // The current character ends the row as it stands after any earlier join: a row already ending
                // at it is this very row.
                if (other.GetEndCharacter(right) != current)
                    current.SetNextTo(side, other);
                else
                    row.Engine.Services.Log.Info("new measure used");
            }
        }
    }

    /// <summary>The free road width left (x) and right (y) of <paramref name="row"/>'s row, measured from where its ends stand now.</summary>
    private static Vector2 CalcSpaceOnRank(RevisedCharacter row)
    {
        var unit = RevisedGameControl.UnitSize;
        float unitWidth = unit.X;
        float unitHeight = unit.Y;
        float roadWidth = RevisedGameControl.RoadWidth;
        var layers = RevisedGameControl.ObstacleLayer;
        var physics = row.Engine.Physics;
        var leftPos = row.GetEndCharacter(false).Transform.Position;
        var rightPos = row.GetEndCharacter(true).Transform.Position;
        int rowLength = row.RankLength();

        float leftEdge = leftPos.X - unitWidth * 0.5f;
        float reachRight = roadWidth - leftEdge;
        if (physics.Raycast(new Vector3(leftEdge, leftPos.Y + unitHeight * 0.5f, leftPos.Z), Vector3.UnitX, 2f * roadWidth, layers, out var hitRight))
            reachRight = MathF.Min(hitRight.Point.X - leftEdge, roadWidth - leftEdge);

        float rightEdge = rightPos.X + unitWidth * 0.5f;
        float reachLeft = roadWidth + rightEdge;
        if (physics.Raycast(new Vector3(rightEdge, rightPos.Y + unitHeight * 0.5f, rightPos.Z), -Vector3.UnitX, 2f * roadWidth, layers, out var hitLeft))
            reachLeft = MathF.Min(rightEdge - hitLeft.Point.X, roadWidth + rightEdge);

        // Other rows of the rank take road as well: the road beside this row ends where the nearest of them stands.
        if (RevisedGameControl.CurrentLevel?.CharactersOnRank(row.RankTarget) is { } rankMembers)
        {
            for (int i = 0; i < rankMembers.Count; i++)
            {
                var other = rankMembers[i];
                if (!Component.Exists(other))
                    continue;
                float otherX = other.Transform.Position.X;
                if (otherX > rightPos.X + unitWidth * 0.5f)
                    reachRight = MathF.Min(reachRight, otherX - unitWidth * 0.5f - leftEdge);
                else if (otherX < leftPos.X - unitWidth * 0.5f)
                    reachLeft = MathF.Min(reachLeft, rightEdge - (otherX + unitWidth * 0.5f));
            }
        }

        return new Vector2(MathF.Abs(reachLeft) - rowLength * unitWidth, MathF.Abs(reachRight) - rowLength * unitWidth);
    }

    /// <summary>
    /// The nearest character of <paramref name="inCharacter"/>'s row with free shoulders within the free
    /// space: out value −k for k places to the left, +k to the right, 0 when there is none. Left wins a tie.
    /// </summary>
    private static bool CheckLayerForSomeoneToStandOn(out int freeCharacterRelativePos, RevisedCharacter inCharacter, Vector2 spaceAvailable)
    {
        var log = inCharacter.Engine.Services.Log;
        float unitWidth = RevisedGameControl.UnitSize.X;
        int leftFound = 0;
        var leftScan = BoundedWalk.ForCrowd(log, BoundedWalk.Row, BoundedWalk.Warning);
        var candidate = inCharacter.GetNextTo(Dir.left);
        for (int places = 1; candidate is not null && places * unitWidth <= spaceAvailable.X; places++)
        {
            if (candidate.GetNextTo(Dir.up) is null)
            {
                leftFound = places;
                break;
            }
            if (!leftScan.AfterStep())
                break;
            candidate = candidate.GetNextTo(Dir.left);
        }
        var rightScan = BoundedWalk.ForCrowd(log, BoundedWalk.Row, BoundedWalk.Warning);
        candidate = inCharacter.GetNextTo(Dir.right);
        for (int places = 1; candidate is not null && places * unitWidth <= spaceAvailable.Y; places++)
        {
            if (candidate.GetNextTo(Dir.up) is null)
            {
                freeCharacterRelativePos = leftFound > 0 && leftFound <= places ? -leftFound : places;
                return true;
            }
            if (!rightScan.AfterStep())
                break;
            candidate = candidate.GetNextTo(Dir.right);
        }
        freeCharacterRelativePos = -leftFound;
        return leftFound > 0;
    }

    /// <summary>Whether an obstacle, trigger volumes included, lies within one rank height above the character's slot.</summary>
    private static bool UpwardsMovementBlockedByObstacle(RevisedCharacter character)
    {
        var unit = RevisedGameControl.UnitSize;
        return character.Engine.Physics.SphereCast(character.TargetPosCenter, unit.X * 0.5f, Vector3.UnitY, unit.Y,
            RevisedGameControl.ObstacleLayer, includeTriggers: true, out _);
    }
}

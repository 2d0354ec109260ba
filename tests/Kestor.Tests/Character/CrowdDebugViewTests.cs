/*
 * Compares the lines the debug view collects with those expected from the characters' links and
 * places. The level draws lines of its own, so each test takes them down with LevelLines before it
 * spawns anyone and leaves them out afterwards. What remains is the crowd's drawing, which is
 * checked by colour, count and position.
 */
using System.Numerics;
using Kestor.Character;
using Kestor.Flow;
using Kestor.Platform;
using Kestor.Platform.Rendering;
using Kestor.Tests.Support;

namespace Kestor.Tests.Character;

/// <summary>The crowd's link graph as the debug view draws it.</summary>
public class CrowdDebugViewTests
{
    /// <summary>
    /// By direction of the link: red left, blue right, yellow up, green down.
    /// </summary>
    private static readonly Rgba Red = new(1f, 0f, 0f), Blue = new(0f, 0f, 1f), Yellow = new(1f, 1f, 0f), Green = new(0f, 1f, 0f);

    [Fact]
    public void Each_crowd_member_gets_a_black_cube_at_its_slot_and_a_line_of_the_link_s_colour_to_each_neighbour()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var level = LevelLines(crowd);
        var row = crowd.Row("AB", 0f, 0);
        var top = crowd.Spawn("T", 0f, 1);
        // One call sets the link at both ends, which is why the lower character draws an up line
        // as well.
        top.SetNextTo(Dir.down, row[0]);
        var unit = RevisedGameControl.UnitSize;

        crowd.Engine.Debug.Collect();
        var lines = crowd.Engine.Debug.Lines.Where(l => !level.Contains(l)).ToList();

        // Three cubes of twelve edges, and each of the two links drawn from both of its ends.
        Assert.Equal(3 * 12, lines.Count(l => l.Color == Rgba.Black));
        var a = row[0].TargetPosCenter;
        var b = row[1].TargetPosCenter;
        var t = top.TargetPosCenter;
        Assert.Equal(a + new Vector3(0f, unit.Y, 0f), t);
        // Opposite directions are shifted to opposite sides, here by (−0.1, −0.2) and for the way
        // back by (0.1, 0.2). Without the shift the two lines of a link would lie on top of each
        // other.
        Assert.Contains(new DebugDraw.Line(b + new Vector3(-0.1f, -0.2f, 0f), a + new Vector3(-0.1f, -0.2f, 0f), Red), lines);
        Assert.Contains(new DebugDraw.Line(a + new Vector3(0.1f, 0.2f, 0f), b + new Vector3(0.1f, 0.2f, 0f), Blue), lines);
        Assert.Contains(new DebugDraw.Line(a + new Vector3(0.2f, 0.1f, 0f), t + new Vector3(0.2f, 0.1f, 0f), Yellow), lines);
        Assert.Contains(new DebugDraw.Line(t + new Vector3(-0.2f, -0.1f, 0f), a + new Vector3(-0.2f, -0.1f, 0f), Green), lines);
        Assert.Equal(4, lines.Count(l => l.Color != Rgba.Black));
    }

    [Fact]
    public void A_character_left_behind_is_drawn_grey_at_its_own_z_and_a_waiting_one_not_at_all()
    {
        using var crowd = new GameBuilder().CrowdOnly();
        var level = LevelLines(crowd);
        var lost = crowd.Spawn("Lost", 0f, 0);
        var waiting = crowd.SpawnUnfiled("Waiting", 2f, 0);
        waiting.collected = false;
        // Six units behind the level's position, so a cube drawn at the crowd's z would miss the
        // range of one unit checked below.
        lost.Transform.Position = new Vector3(0f, 0f, crowd.Level.zPosition - 6f);
        lost.LeaveBehind(10f, true);
        // Leaving clears the rank; one given again afterwards (as a set piece may) is what the grey cube shows.
        lost.characterRank = 0;

        crowd.Engine.Debug.Collect();
        var lines = crowd.Engine.Debug.Lines.Where(l => !level.Contains(l)).ToList();

        // The edges of a single cube: the waiting character adds nothing.
        Assert.Equal(12, lines.Count);
        Assert.All(lines, l => Assert.Equal(new Rgba(0.5f, 0.5f, 0.5f), l.Color));
        Assert.All(lines, l => Assert.InRange(l.From.Z, lost.Transform.Position.Z - 1f, lost.Transform.Position.Z + 1f));
    }

    /// <summary>What the level itself draws, before any character is there.</summary>
    private static HashSet<DebugDraw.Line> LevelLines(HeadlessGame crowd)
    {
        crowd.Engine.Debug.Collect();
        // Copied into a set of its own, because the tests collect again and then look lines up in
        // it by value.
        return [.. crowd.Engine.Debug.Lines];
    }
}

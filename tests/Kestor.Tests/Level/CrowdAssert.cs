using System.Numerics;
using Kestor.Character;
using Kestor.Flow;
using Kestor.Level;
using Kestor.Tests.Support;

namespace Kestor.Tests.Level;

/// <summary>Checks of the crowd's shape, named for what they check.</summary>
public static class CrowdAssert
{
    private static readonly Dir[] Directions = [Dir.left, Dir.right, Dir.up, Dir.down];

    private static Dir Opposite(Dir d) => (Dir)((int)d ^ 1);

    /// <summary>Every link has its partner back, no character holds one neighbour twice, and none holds itself.</summary>
    public static void AssertLinksSymmetric(IEnumerable<RevisedCharacter> crowd)
    {
        foreach (var a in crowd)
        {
            var seen = new HashSet<RevisedCharacter>();
            foreach (var d in Directions)
            {
                var b = a.GetNextTo(d);
                if (b is null)
                    continue;
                Assert.False(b == a, $"{a.SceneObject.Name} is linked {d} to itself");
                Assert.True(b.GetNextTo(Opposite(d)) == a,
                    $"{a.SceneObject.Name}.{d} is {b.SceneObject.Name} but {b.SceneObject.Name}.{Opposite(d)} is {b.GetNextTo(Opposite(d))?.SceneObject.Name ?? "none"}");
                Assert.True(seen.Add(b), $"{a.SceneObject.Name} holds {b.SceneObject.Name} in two directions");
            }
        }
    }

    /// <summary>No row leads back to where it started going right, and no column going up.</summary>
    public static void AssertNoCircles(IReadOnlyList<RevisedCharacter> crowd)
    {
        foreach (var start in crowd)
        {
            foreach (var d in new[] { Dir.right, Dir.up })
            {
                var c = start.GetNextTo(d);
                for (int steps = 0; c is not null && steps <= crowd.Count; steps++)
                {
                    Assert.False(c == start, $"{start.SceneObject.Name} is in a circle going {d}");
                    c = c.GetNextTo(d);
                }
            }
        }
    }

    /// <summary>
    /// The crowd's standing rules: links symmetric, no position or x target lost, and every character that has
    /// arrived (at its x target and its rank's height) standing on the rank below or on a surface.
    /// </summary>
    public static void AssertCrowdStands(HeadlessGame crowd)
    {
        var all = crowd.Level.AllCharactersList();
        AssertLinksSymmetric(all);
        foreach (var c in all)
        {
            var p = c.Transform.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && float.IsFinite(c.XTarget),
                $"{c.SceneObject.Name} is at {p}, x target {c.XTarget}");
            if (c.ReachedCorrectRank && MathF.Abs(p.X - c.XTarget) < 1e-4f)
                AssertStandsOnSomething(crowd, c);
        }
    }

    /// <summary>The character stands on a character of the rank below, or on a surface right under its feet.</summary>
    public static void AssertStandsOnSomething(HeadlessGame crowd, RevisedCharacter c)
    {
        var p = c.Transform.Position;
        if (c.GetNextTo(Dir.down) is { } below)
        {
            Assert.Equal(c.RankTarget - 1, below.RankTarget);
            return;
        }
        bool onSurface = crowd.Engine.Physics.Raycast(p + new Vector3(0f, crowd.H * 0.5f, 0f), -Vector3.UnitY, crowd.H,
            RevisedGameControl.ObstacleLayer, out var hit);
        Assert.True(onSurface && MathF.Abs(hit.Point.Y - p.Y) < 0.01f,
            $"{c.SceneObject.Name} on rank {c.RankTarget} at {p} stands on nothing");
    }

    /// <summary>The characters' rank targets, in order.</summary>
    public static void AssertRanks(IReadOnlyList<RevisedCharacter> characters, params int[] ranks)
    {
        Assert.Equal(ranks, characters.Select(c => c.RankTarget).ToArray());
    }

    /// <summary>The links of one character; null means no link.</summary>
    public static void AssertLinks(RevisedCharacter c, RevisedCharacter? left, RevisedCharacter? right, RevisedCharacter? up, RevisedCharacter? down)
    {
        Assert.Equal(Name(left), Name(c.GetNextTo(Dir.left)));
        Assert.Equal(Name(right), Name(c.GetNextTo(Dir.right)));
        Assert.Equal(Name(up), Name(c.GetNextTo(Dir.up)));
        Assert.Equal(Name(down), Name(c.GetNextTo(Dir.down)));
    }

    /// <summary>The row through <paramref name="member"/> is exactly these characters, left to right.</summary>
    public static void AssertRow(RevisedCharacter member, params RevisedCharacter[] expected)
    {
        var row = new List<string>();
        for (RevisedCharacter? c = member.GetEndCharacter(false); c is not null && row.Count < 60; c = c.GetNextTo(Dir.right))
            row.Add(c.SceneObject.Name);
        Assert.Equal(expected.Select(c => c.SceneObject.Name).ToArray(), row.ToArray());
    }

    /// <summary>How many crowd members stand on each rank from 0 up.</summary>
    public static void AssertRankCounts(LevelControl level, params int[] counts)
    {
        var all = level.AllCharactersList();
        int top = all.Count == 0 ? -1 : all.Max(c => c.RankTarget);
        var actual = new int[Math.Max(top + 1, 0)];
        foreach (var c in all)
            actual[c.RankTarget]++;
        Assert.Equal(counts, actual);
    }

    private static string Name(RevisedCharacter? c) => c?.SceneObject.Name ?? "none";
}

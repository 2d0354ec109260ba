using System.Numerics;
using Kestor.Autoplay;
using Kestor.Tests.Content;
using Kestor.Tests.Support;

namespace Kestor.Tests.Autoplay;

/// <summary>Every shipped level is won by the bot, and after the warm-ups none is won without steering.</summary>
public sealed class ShippedLevelsTests
{
    /// <summary>The first levels, hard to lose, which a player holding straight on may win.</summary>
    public const int WarmUps = 3;

    [Fact]
    public void The_bot_wins_every_shipped_level_within_two_minutes()
    {
        var levels = ParallelLevelCheck.Shipped();
        Assert.True(levels.Count >= 20, $"only {levels.Count} levels ship");

        var rows = ParallelLevelCheck.Rows(levels);

        for (int i = 0; i < levels.Count; i++)
        {
            string name = levels[i].name;
            Assert.True(rows.TryGetValue(name, out string? row), $"{name} has no row");
            Assert.Matches(@": lint ok, won, score \d+, pad -?\d+, crowd \d+, (\d|[1-9]\d|1[01]\d)\.\d s; lost \d+, closest call (\d+\.\d\d|none); ", row);
            // Only a warm-up may be won by holding alone; the check says so as a warning.
            if (i >= WarmUps)
                Assert.EndsWith("; steering needed", row);
        }
    }

    [Fact]
    public void After_the_warm_ups_a_player_holding_straight_on_loses_and_one_who_never_touches_stands_still()
    {
        using var services = new TestServices();
        foreach (string path in Directory.GetFiles(RepoPaths.Levels, "*.json").Order(StringComparer.Ordinal).Skip(WarmUps))
        {
            // The block disposes this playthrough before the idle one starts, since the game's
            // singletons allow one level per process.
            using (var straight = new LevelPlaythrough(path, services.Services))
            {
                var result = straight.Play(() => straight.Engine.Pointer.Feed(true, new Vector2(270f, 480f)), 150f);
                Assert.False(result.Won, $"holding straight on wins {result.Line}");
            }
            using var idle = new LevelPlaythrough(path, services.Services);
            var still = idle.Play(() => { }, 8f);
            // Reaching the full 8 seconds shows that the level did not end early.
            Assert.True(!still.Won && still.Seconds >= 8f, $"a player who never touches ends {still.Line}");
            Assert.Equal(idle.Level!.startZPosition, idle.Level.zPosition);
            Assert.Equal(idle.Level.startingCharacters, idle.Level.CountCollectedCharacters());
        }
    }
}

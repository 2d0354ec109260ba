namespace Kestor.Tests.Autoplay;

/// <summary>The bot on levels it has never seen: variations of the shipped levels after the warm-ups.</summary>
public sealed class LevelVariationTests
{
    private const int Variations = 50;

    /// <summary>Wins out of <see cref="Variations"/> the bot must reach.</summary>
    private const int MustWin = 45;

    [Fact]
    public void The_bot_wins_at_least_45_of_50_variations_of_the_shipped_levels()
    {
        var shipped = ParallelLevelCheck.Shipped().Skip(ShippedLevelsTests.WarmUps).ToList();
        var variations = Enumerable.Range(0, Variations)
            .Select(i => (name: $"variation{i:D2}-{shipped[i % shipped.Count].name}", json: LevelVariations.Vary(shipped[i % shipped.Count].json, seed: 1000 + i)))
            .ToList();

        var rows = ParallelLevelCheck.Rows(variations);

        Assert.Equal(Variations, rows.Count);
        var lost = rows.Values.Where(r => !r.Contains(": lint ok, won, ", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();
        Assert.True(Variations - lost.Count >= MustWin, $"the bot won {Variations - lost.Count} of {Variations}; lost:\n{string.Join("\n", lost)}");
    }
}

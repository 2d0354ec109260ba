/*
 * Plays short courses headless, once with a finger that only holds straight on and once with the
 * bot, and compares the crowds left. The straight run proves that a road is hard enough for the
 * bot's result to mean something. Each Play starts a new playthrough of the same level file, so
 * runs share no progress. A course starts with 10 characters unless told otherwise.
 */
using Kestor.Autoplay;

namespace Kestor.Tests.Autoplay;

/// <summary>The bot on short roads that each ask one thing of a player; a player holding straight on is the contrast.</summary>
public sealed class AutoplayBotTests
{
    /// <summary>
    /// Each entry pairs a description, used in failure messages, with level objects as JSON. The
    /// objects are pasted between the road and the end bounce, so several are separated by commas
    /// with none after the last.
    /// </summary>
    public static TheoryData<string, string> Roads => new()
    {
        {
            "a deadly wall across the middle, with room at both sides",
            """{ "template": "Obstacle", "position": [0, 0, 30], "fields": { "size": [5, 1.2, 0.6] } }"""
        },
        {
            "a gap between deadly walls narrower than the crowd is wide: it stands tall to fit",
            """
            { "template": "Obstacle", "position": [-3.2, 0, 30], "fields": { "size": [3.6, 1.2, 0.6] } },
            { "template": "Obstacle", "position": [3.2, 0, 30], "fields": { "size": [3.6, 1.2, 0.6] } }
            """
        },
        {
            "a slalom of deadly walls from either side",
            """
            { "template": "Obstacle", "position": [-1.5, 0, 25], "fields": { "size": [7, 1.2, 0.6] } },
            { "template": "Obstacle", "position": [1.5, 0, 45], "fields": { "size": [7, 1.2, 0.6] } },
            { "template": "Obstacle", "position": [-1.5, 0, 65], "fields": { "size": [7, 1.2, 0.6] } }
            """
        },
        {
            "a wrecking ball swinging across the road",
            """{ "template": "Pendulum", "position": [0, 0, 30], "fields": { "fullSwingTime": 1.5, "startValue": 0.35 } }"""
        },
        {
            "a windmill whose bar sweeps the road",
            """{ "template": "Spinner", "position": [0, 0, 30], "fields": { "length": 8, "height": 3.5, "spinVector": [0, 0, 1], "spinSpeed": 100 } }"""
        },
        {
            "a turnstile in the middle of the road",
            """{ "template": "Spinner", "position": [0.5, 0, 30], "fields": { "length": 6, "spinSpeed": 150 } }"""
        },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void The_bot_gets_its_whole_crowd_past_what_costs_a_player_holding_straight_on_characters(string road, string objects)
    {
        using var course = new BotCourse(objects);

        var (straight, _, _) = course.Play(BotCourse.Finger.StraightOn, 20f);
        var (crowd, z, _) = course.Play(BotCourse.Finger.Bot, 25f);

        // If holding straight on loses nobody, the road tests nothing, so this is checked before
        // the bot is judged.
        Assert.True(straight < 10, $"{road}: holding straight on kept all {straight}, so the road asks nothing");
        Assert.True(crowd == 10, $"{road}: the bot has {crowd} of 10 left at z {z}");
        // A bot that stopped before the obstacle would also keep all 10, so the distance counts
        // too.
        Assert.True(z > 60f, $"{road}: the bot only got to z {z}");
    }

    [Fact]
    public void The_bot_stands_tall_to_collect_characters_waiting_two_ranks_up_on_a_platform()
    {
        // The platform is 3 wide around x 2.5, so it spans x 1 to 4, and the two characters wait
        // at 3.7, the same figure as its height. It is not deadly.
        using var course = new BotCourse("""
            { "template": "Obstacle", "position": [2.5, 0, 30], "fields": { "size": [3, 3.7, 6], "deadly": false } },
            { "template": "Character", "position": [2.15, 3.7, 31] },
            { "template": "Character", "position": [2.85, 3.7, 31] }
            """);

        var (crowd, _, _) = course.Play(BotCourse.Finger.Bot, 15f);

        // The 10 it starts with and the 2 from the platform: nobody may be lost on the way.
        Assert.Equal(12, crowd);
    }

    [Fact]
    public void The_bot_stands_still_for_a_windmill_sweeping_the_whole_road_and_plays_the_same_way_every_time()
    {
        // At 45 degrees a second the bar covers the same room again every 180 / 45 = 4 s, so a way
        // through depends on timing.
        using var course = new BotCourse("""
            { "template": "Spinner", "position": [0, 0, 25], "fields": { "length": 14, "height": 0.9, "spinVector": [0, 0, 1], "spinSpeed": 45, "startAngle": 45 } }
            """);

        var straight = course.Play(BotCourse.Finger.StraightOn, 20f);
        var first = course.Play(BotCourse.Finger.Bot, 25f, seed: 3);
        var again = course.Play(BotCourse.Finger.Bot, 25f, seed: 3);

        // Losing everybody when holding on shows that the bot's full crowd comes from how it
        // plays.
        Assert.Equal(0, straight.crowd);
        Assert.True(first.waited, "the bot never stood still for the bar");
        Assert.Equal(10, first.crowd);
        // Tuples compare every element, so the crowd, the exact distance and the waiting must all
        // match under the same seed.
        Assert.Equal(first, again);
    }
}

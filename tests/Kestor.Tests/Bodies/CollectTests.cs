/*
 * Checks what collecting a waiting character does to score, combo sounds, haptics, rank and crowd.
 * Some tests call CollectWaitingCharacter directly, with the waiting characters placed far ahead,
 * so that time and arguments are exactly known. Others run the game and let the bodies touch,
 * which shows who collects whom. Sounds and score are compared with values noted before the
 * collection, and ComboSounds turns the recorded plays into combo steps.
 */
using System.Numerics;
using Kestor.Character;
using Kestor.Platform;
using Kestor.Platform.Services;
using Kestor.Tests.Support;
using Kestor.UI;

namespace Kestor.Tests.Bodies;

public class CollectTests
{
    /// <summary>The place in the collection sound list of each collection sound played after <paramref name="since"/> plays.</summary>
    private static int[] ComboSounds(HeadlessGame game, int since)
    {
        // IndexOf gives -1 for a clip that is no collection sound, and the filter drops those, so
        // other sounds of the game do not disturb the result.
        var clips = game.Sounds.collectionSfxList.Select(s => s.audioClip).ToList();
        return [.. game.World.Audio.Plays.Skip(since).Select(p => clips.IndexOf(p.Clip)).Where(i => i >= 0)];
    }

    [Fact]
    public void Collections_at_ten_ten_and_a_half_eleven_and_a_half_and_twelve_and_three_quarters_count_combos_0_1_2_0()
    {
        using var game = new GameBuilder().Starting(1).LongRoad().TestRun().Play();
        var collector = game.Crowd[0].SceneObject;
        var waiting = Enumerable.Range(0, 4).Select(i => game.PlaceWaiting($"W{i}", new Vector3(-3f + i, 0f, 40f))).ToArray();
        int plays = game.World.Audio.Plays.Count;
        int score = game.Level.levelScore;

        // The gaps are 0.5, 1 and 1.25 seconds. The first two continue the combo, so a gap of
        // exactly one second still counts, and the third starts again at 0.
        float[] times = [10f, 10.5f, 11.5f, 12.75f];
        for (int i = 0; i < times.Length; i++)
        {
            // The clock must read these times exactly, because a frame too many would push the
            // one-second gap over the limit.
            game.ClockTo(times[i]);
            game.Level.CollectWaitingCharacter(waiting[i], collector);
        }

        Assert.Equal([0, 1, 2, 0], ComboSounds(game, plays));
        Assert.All(game.World.Audio.Plays.Skip(plays), p => Assert.Equal(1f, p.Pitch));
        // Four collections at 5 points each make 20, so a higher combo changes the sound but not
        // the points.
        Assert.Equal(score + 20, game.Level.levelScore);
        Assert.Equal(4, game.World.Haptics.Pulses.Count(p => p == HapticPulse.Medium));
        Assert.All(waiting, w => Assert.True(w.collected));
    }

    [Fact]
    public void The_first_collection_of_a_level_starts_a_combo_even_in_its_first_second()
    {
        using var game = new GameBuilder().Starting(1).LongRoad().TestRun().Play();
        var waiting = game.PlaceWaiting("W", new Vector3(2f, 0f, 40f));
        // The clock has already passed one second when play begins, so a gap counted from clock
        // zero would be longer than the combo allows.
        Assert.True(game.Engine.Time.Now > 1f);
        int plays = game.World.Audio.Plays.Count;

        game.Level.CollectWaitingCharacter(waiting, game.Crowd[0].SceneObject);

        Assert.Equal([0], ComboSounds(game, plays));
    }

    /// <summary>
    /// The test reads these texts by their beginning and end: "destroyed" picks an object to
    /// destroy, and "character" or "object" at the end picks which argument is spoilt.
    /// </summary>
    public static TheoryData<string> MissingCases => ["no character", "destroyed character", "no touching object", "destroyed touching object"];

    [Theory]
    [MemberData(nameof(MissingCases))]
    public void A_missing_character_or_touching_object_changes_neither_score_nor_combo(string missing)
    {
        using var game = new GameBuilder().Starting(1).LongRoad().TestRun().Play();
        var waiting = game.PlaceWaiting("W", new Vector3(2f, 0f, 40f));
        var other = game.PlaceWaiting("Other", new Vector3(-2f, 0f, 40f));
        var toucher = game.World.Create("Toucher");
        game.World.Frame();
        // A destroyed object still leaves a reference that is not null, so these cases differ from
        // passing null and need a check of their own.
        if (missing.StartsWith("destroyed"))
            game.Engine.DestroyImmediate(missing.EndsWith("character") ? waiting.SceneObject : toucher);
        int score = game.Level.levelScore;
        int plays = game.World.Audio.Plays.Count;

        // Only one argument is spoilt in each case and the other stays valid, so each check is
        // tested by itself.
        game.Level.CollectWaitingCharacter(missing.EndsWith("character") ? (missing == "no character" ? null! : waiting) : waiting,
            missing.EndsWith("object") ? (missing == "no touching object" ? null! : toucher) : toucher);

        Assert.Equal(score, game.Level.levelScore);
        Assert.Empty(ComboSounds(game, plays));
        Assert.True(game.World.Log.Contains(LogLevel.Warning, "Null found when Collecting Character"));
        Assert.Contains(game.World.Analytics.Events.OfType<AnalyticsEvent.Error>(),
            e => e.Severity == ErrorSeverity.Warning && e.Text.Contains("Null found when Collecting Character"));

        // Half a second is within the combo's reach. Had the failed call started a combo, this
        // collection would sound as step 1 instead of 0.
        game.World.Seconds(0.5f);
        game.Level.CollectWaitingCharacter(other, game.Crowd[0].SceneObject);
        Assert.Equal([0], ComboSounds(game, plays));
    }

    /// <summary>
    /// Each row gives the height placed at, the rank and the height stood at. Ranks are 1.85 apart
    /// and rounded down: 3.9 / 1.85 is about 2.1, so rank 2 at 3.7, while 1.84 falls just short of
    /// rank 1 and drops to 0.
    /// </summary>
    public static TheoryData<float, int, float> PlacedHeights => new()
    {
        { 3.9f, 2, 3.7f },
        { 0f, 0, 0f },
        { 1.84f, 0, 0f },
        { 1.85f, 1, 1.85f },
    };

    [Theory]
    [MemberData(nameof(PlacedHeights))]
    public void A_waiting_character_stands_on_the_rank_of_its_height_and_is_filed_there_whoever_collects_it(float placedAt, int rank, float standsAt)
    {
        using var game = new GameBuilder().Starting(1).LongRoad().TestRun().Play();
        var waiting = game.PlaceWaiting("W", new Vector3(2f, placedAt, 40f));
        // The rank and the corrected height are read after this frame, not straight after placing.
        game.World.Frame();

        Assert.Equal(rank, waiting.characterRank);
        Assert.Equal(rank, waiting.debugRank);
        Assert.Equal(standsAt, waiting.Transform.Position.Y, 1e-4f);
        Assert.DoesNotContain(waiting, game.Crowd);

        game.Level.CollectWaitingCharacter(waiting, game.Crowd[0].SceneObject);

        // The collector is on rank 0, so a character that took over its collector's rank would
        // fail in the rows with rank 1 and 2.
        Assert.Equal(rank, waiting.RankTarget);
        Assert.Equal(1, game.Crowd.Count(c => c == waiting));
        Assert.Equal(0, game.Crowd[0].RankTarget);
    }

    [Fact]
    public void Running_through_a_group_of_waiting_characters_collects_each_once_for_five_points_each()
    {
        // Six places 0.45 apart across the road, close enough that several may be collected in one
        // frame.
        float[] group = [-1.2f, -0.75f, -0.3f, 0.15f, 0.6f, 1.05f];
        using var game = new GameBuilder().Starting(5).LongRoad().TestRun().Play();
        var waiting = group.Select((x, i) => game.PlaceWaiting($"W{i}", new Vector3(x, 0f, 12f))).ToArray();
        game.World.Frame();
        int score = game.Level.levelScore;
        int pulses = game.World.Haptics.Pulses.Count;

        game.Run();
        // Risers are gathered on every frame because one may be gone before the run ends, and the
        // set keeps a riser seen on many frames from being added twice. The gathering comes before
        // the check, so the last frame's risers are included.
        var risers = new HashSet<ScoreRiser>();
        Assert.True(game.FramesUntil(() =>
        {
            risers.UnionWith(game.Engine.Components.OfType<ScoreRiser>().Where(r => r.IsAlive));
            return waiting.All(w => w.collected);
        }, 300), "the crowd ran through the group without collecting all of it");
        // The extra second gives a repeated collection time to show in the score, the pulses and
        // the crowd.
        game.World.Seconds(1f);

        Assert.Equal(score + 5 * group.Length, game.Level.levelScore);
        Assert.Equal(group.Length, game.World.Haptics.Pulses.Skip(pulses).Count(p => p == HapticPulse.Medium));
        // Collections in one frame rise as one riser of their sum.
        Assert.Equal(5 * group.Length, risers.Sum(r => int.Parse(r.riserText!.Text.TrimStart('+'), System.Globalization.CultureInfo.InvariantCulture)));
        var crowd = game.Crowd;
        Assert.Equal(5 + group.Length, crowd.Count);
        // A character filed twice would leave the set of distinct members smaller than the list.
        Assert.Equal(crowd.Count, crowd.Distinct().Count());
        Assert.All(waiting, w =>
        {
            Assert.Equal(CharacterRigidbodyControl.PlayerTag, w.SceneObject.Tag);
            Assert.All(w.mRend, r => Assert.Same(w.collectedMat, r.SharedMaterial));
        });
        game.AssertNoErrors();
    }

    [Fact]
    public void Waiting_characters_standing_shoulder_to_shoulder_never_collect_each_other()
    {
        using var game = new GameBuilder().Starting(3).LongRoad().TestRun().Play();
        var waiting = new List<RevisedCharacter>();
        // Both rows have a spacing of 0.45, the distance at which a collected character does
        // collect its neighbour in the test below. Here nobody is collected yet, so nothing may
        // start.
        for (int i = 0; i < 4; i++)
        {
            waiting.Add(game.PlaceWaiting($"A{i}", new Vector3(-2f + 0.45f * i, 0f, 30f)));
            waiting.Add(game.PlaceWaiting($"B{i}", new Vector3(1f + 0.45f * i, 0f, 30.3f)));
        }

        game.World.Seconds(2f);

        Assert.All(waiting, w =>
        {
            Assert.False(w.collected);
            Assert.Equal(SceneObject.Untagged, w.SceneObject.Tag);
            Assert.True(w.waitingTrigger!.Enabled);
            Assert.All(w.mRend, r => Assert.Same(w.waitingMat, r.SharedMaterial));
        });
        Assert.Equal(3, game.Crowd.Count);
        Assert.Equal(0, game.Level.levelScore);
    }

    [Fact]
    public void A_character_just_collected_collects_the_waiting_neighbour_it_already_touches_before_walking_away()
    {
        using var game = new GameBuilder().Starting(1).LongRoad().TestRun().Play();
        var collector = game.Crowd[0];
        // The places below are chosen from a collector at 0: Near is 0.45 away, Far another 0.45
        // beyond it, and Apart a further 0.6.
        Assert.Equal(0f, collector.Transform.Position.X, 1e-4f);
        var near = game.PlaceWaiting("Near", new Vector3(0.45f, 0f, 10f));
        var far = game.PlaceWaiting("Far", new Vector3(0.9f, 0f, 10f));
        var apart = game.PlaceWaiting("Apart", new Vector3(1.5f, 0f, 10f));
        game.World.Frame();

        game.Run();
        // The run stops on the frame in which Near is collected, so Far must have been collected
        // by then, before Near could walk towards the crowd.
        Assert.True(game.FramesUntil(() => near.collected, 300), "the crowd member never reached its neighbour");

        Assert.True(far.collected, "the neighbour touching the new member was left waiting");
        // A distance above 0.5 rules out the first member as collector and leaves Near as the
        // link.
        Assert.True(far.Transform.Position.X - collector.Transform.Position.X > 0.5f, "the first crowd member touched the far one itself");
        game.World.Seconds(1f);
        Assert.False(apart.collected);
        Assert.Equal(3, game.Crowd.Count);
        // Two collections at 5 points each, so Far counts the same although a new member collected
        // it.
        Assert.Equal(10, game.Level.levelScore);
    }
}

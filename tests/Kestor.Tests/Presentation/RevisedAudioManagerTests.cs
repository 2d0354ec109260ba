/*
 * Tests when RevisedAudioManager lets a sound through and with what clip, volume, pitch and
 * priority. A recording audio output in TestWorld collects the plays, so tests call the manager,
 * step time and compare that list. Each AudioClipInfo has its own cooldown and last played time,
 * and playing one variant of a list also affects its siblings. The remaining tests cover reports
 * for missing sounds, the single shared instance, and the player that SoundPlayerBuilder fills
 * from the sound bank.
 */
using Kestor.Content.Sounds;
using Kestor.Flow;
using Kestor.Platform;
using Kestor.Platform.Audio;
using Kestor.Platform.Services;
using Kestor.Presentation;
using Kestor.Tests.Support;

namespace Kestor.Tests.Presentation;

public class RevisedAudioManagerTests
{
    /// <summary>
    /// The samples are never listened to; tests tell clips apart by name or by reference.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new float[10], 44100);

    /// <summary>
    /// Priorities count up from 100 so that a recorded play shows which variant supplied it: v3 has
    /// 103. The volume of 0.5 differs from the 0.4 a sound gets when none is given.
    /// </summary>
    private static List<AudioClipInfo> Variants(int count, float cooldown = 0.1f)
    {
        var list = new List<AudioClipInfo>();
        for (int i = 0; i < count; i++)
            list.Add(new AudioClipInfo(Clip($"v{i}"), 0.5f, 100 + i, cooldown));
        return list;
    }

    /// <summary>A sound player past the first cooldown after launch.</summary>
    private static RevisedAudioManager Player(TestWorld world)
    {
        var manager = world.Create("Sound Player").AddComponent<RevisedAudioManager>();
        // Sounds are held back for the length of their cooldown after launch, so without this wait
        // the first play of a test would be dropped.
        world.Seconds(1f);
        return manager;
    }

    [Fact]
    public void A_repeat_within_the_cooldown_is_dropped()
    {
        using var world = new TestWorld();
        var manager = Player(world);
        var sound = new AudioClipInfo(Clip("jump"));

        manager.PlaySingleSound(sound);
        world.Seconds(0.05f);
        manager.PlaySingleSound(sound);
        Assert.Single(world.Audio.Plays);
        // Also fixes the values of a sound made from a clip alone: volume 0.4, pitch 1 and
        // priority 128.
        Assert.Equal(new RecordingAudioOutput.Play(sound.audioClip, 0.4f, 1f, 128), world.Audio.Plays[0]);

        // Now 0.1 s have passed since the first play, but only 0.05 s since the dropped one. The
        // sound plays, so a dropped call must not restart the cooldown.
        world.Seconds(0.05f);
        manager.PlaySingleSound(sound);
        Assert.Equal(2, world.Audio.Plays.Count);
    }

    [Fact]
    public void No_sound_plays_within_its_cooldown_after_launch_and_a_zero_cooldown_plays_every_call()
    {
        using var world = new TestWorld();
        var manager = world.Create("Sound Player").AddComponent<RevisedAudioManager>();
        // A single frame leaves the clock well below the 0.1 s cooldown of the first sound.
        world.Frame();
        manager.PlaySingleSound(new AudioClipInfo(Clip("early")));
        Assert.Empty(world.Audio.Plays);

        var free = new AudioClipInfo(Clip("free"), 0.4f, 128, 0f);
        // Two calls in the same frame both play, since a cooldown of zero blocks neither the
        // launch period nor a repeat.
        manager.PlaySingleSound(free);
        manager.PlaySingleSound(free);
        Assert.Equal(2, world.Audio.Plays.Count);
    }

    [Fact]
    public void A_random_variant_restarts_the_cooldown_of_its_siblings()
    {
        using var world = new TestWorld();
        var manager = Player(world);
        var impacts = Variants(3);

        // The variant is picked at random, so one round could pass by picking the same clip twice.
        // Ten rounds make it likely that different siblings meet.
        for (int attempt = 0; attempt < 10; attempt++)
        {
            world.Audio.Plays.Clear();
            manager.PlayRandomSoundFromList(impacts);
            world.Seconds(0.05f);
            manager.PlayRandomSoundFromList(impacts);
            Assert.Single(world.Audio.Plays);
            Assert.Equal(1f, world.Audio.Plays[0].Pitch);
            // Longer than the 0.1 s cooldown, so that each round starts with every variant ready.
            world.Seconds(0.2f);
        }
    }

    [Fact]
    public void A_variant_still_cooling_keeps_its_own_restart_time_when_a_sibling_plays()
    {
        using var world = new TestWorld();
        var manager = Player(world);
        var list = new List<AudioClipInfo>
        {
            new(Clip("short"), 0.4f, 128, 0.1f),
            new(Clip("long"), 0.4f, 128, 1f),
        };

        // The combo call is used because its number picks the variant: 1 is the long one, 0 the
        // short one.
        manager.PlayComboSFX(list, 1, 0.02f);
        float longPlayed = world.Time.Now;
        world.Seconds(0.2f);
        manager.PlayComboSFX(list, 0, 0.02f);
        // The long sound is 0.2 s into its 1 s cooldown, so the play of its sibling must leave its
        // time alone.
        Assert.Equal(longPlayed, list[1].lastPlayedTime);
        // This makes 1.05 s since the long sound played, just past its cooldown. Had the short one
        // restarted it, only 0.85 s would count and the last call would be dropped.
        world.Seconds(0.85f);
        manager.PlayComboSFX(list, 1, 0.02f);

        Assert.Equal(["long", "short", "long"], world.Audio.Plays.Select(p => p.Clip.Name));
    }

    /// <summary>
    /// The list has four variants, so 3 is the last index. Beyond it the last clip repeats with
    /// pitch 1 + (combo - 5) * 0.02: combo 4 gives 0.98, 5 gives 1 and 10 gives 1.1. The pitch thus
    /// dips once before it climbs, and a negative combo counts as the first variant.
    /// </summary>
    [Theory]
    [InlineData(0, "v0", 1f)]
    [InlineData(3, "v3", 1f)]
    [InlineData(4, "v3", 0.98f)]
    [InlineData(5, "v3", 1f)]
    [InlineData(6, "v3", 1.02f)]
    [InlineData(10, "v3", 1.1f)]
    [InlineData(-2, "v0", 1f)]
    public void The_combo_plays_its_variant_and_steps_the_pitch_past_the_end_of_the_list(int combo, string clip, float pitch)
    {
        using var world = new TestWorld();
        var manager = Player(world);
        var blips = Variants(4);

        manager.PlayComboSFX(blips, combo, 0.02f);

        var play = Assert.Single(world.Audio.Plays);
        Assert.Equal(clip, play.Clip.Name);
        Assert.Equal(pitch, play.Pitch, 4);
        Assert.Equal(0.5f, play.Volume);
        // Volume and priority must come from the variant that was played, so its entry is looked
        // up by clip name.
        Assert.Equal(blips.Find(b => b.audioClip.Name == clip)!.defaultPriority, play.Priority);
    }

    [Theory]
    [InlineData("single", "single audio is null")]
    [InlineData("random", "AudioList is empty")]
    [InlineData("combo", "AudioList is empty")]
    [InlineData("comboNull", "AudioList is empty")]
    public void A_missing_sound_is_reported_and_nothing_plays(string call, string message)
    {
        using var world = new TestWorld();
        world.Create("Game").AddComponent<RevisedGameControl>();
        var manager = Player(world);
        // Clears whatever the set-up has reported, so that the single event checked below belongs
        // to the call under test.
        world.Analytics.Events.Clear();

        switch (call)
        {
            case "single": manager.PlaySingleSound(null); break;
            case "random": manager.PlayRandomSoundFromList([]); break;
            case "combo": manager.PlayComboSFX([], 3, 0.02f); break;
            // Stands for "comboNull": a null list has to give the same message as an empty one.
            default: manager.PlayComboSFX(null, 3, 0.02f); break;
        }

        Assert.Empty(world.Audio.Plays);
        Assert.True(world.Log.Contains(LogLevel.Warning, message));
        var report = Assert.IsType<AnalyticsEvent.Error>(Assert.Single(world.Analytics.Events));
        Assert.Equal(ErrorSeverity.Warning, report.Severity);
        // The report names the object, the component type and the message, followed by the level.
        // Only the start is compared, so the details after that word are left open.
        Assert.StartsWith($"Sound Player (RevisedAudioManager) {message} level", report.Text);
    }

    [Fact]
    public void The_first_sound_player_stays_and_a_second_one_removes_itself()
    {
        using var world = new TestWorld();
        var first = SoundPlayerBuilder.Build(world.Engine.Scenes.ActiveScene);
        var second = SoundPlayerBuilder.Build(world.Engine.Scenes.ActiveScene);
        // The second player has removed itself by the end of this frame; the first remains the
        // shared instance.
        world.Frame();

        Assert.Same(first, RevisedAudioManager.inst);
        Assert.False(SceneObject.Exists(second.SceneObject));
        Assert.Same(first.SceneObject.GetComponent<AudioSource>(), first.singleAudioSource);

        var bare = world.Create("Bare");
        // Destroying the holder at once frees the place, so the next manager added becomes the
        // shared instance instead of removing itself.
        world.Engine.DestroyImmediate(first.SceneObject);
        var third = bare.AddComponent<RevisedAudioManager>();
        Assert.Same(third, RevisedAudioManager.inst);
        // Nothing here adds an AudioSource to the bare object, so the manager has to provide its
        // own.
        Assert.Same(bare.GetComponent<AudioSource>(), third.singleAudioSource);
    }

    [Fact]
    public void The_built_sound_player_carries_every_sound_of_the_bank()
    {
        using var world = new TestWorld();
        var manager = SoundPlayerBuilder.Build(world.Engine.Scenes.ActiveScene);
        var bank = SoundBank.Shared;

        AudioClipInfo?[] singles =
        [
            manager.levelSuccessStinger, manager.levelFailStinger, manager.jumpSfx, manager.bounceSfx,
            manager.setPieceStartSfx, manager.setPieceSuccessSfx,
        ];
        Assert.All(singles, Assert.NotNull);
        // Compared in order, not just as a set, because the combo number picks a blip by its
        // index.
        Assert.Equal(bank.CollectionBlips, manager.collectionSfxList.Select(i => i.audioClip));
        Assert.Equal(bank.WallImpacts, manager.wallImpactSfxList.Select(i => i.audioClip));

        // Waits out the period after launch in which the stinger's own cooldown would hold it
        // back.
        world.Seconds(2f);
        manager.PlaySingleSound(manager.levelSuccessStinger);
        Assert.Same(bank.VictoryStinger, Assert.Single(world.Audio.Plays).Clip);
    }
}

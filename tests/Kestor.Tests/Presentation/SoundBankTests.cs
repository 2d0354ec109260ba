/*
 * Synthesizes the game's sound bank and judges its clips by their raw samples instead of playing
 * them. AllClips flattens the bank's groups and single clips into one list for the shared rules,
 * and ZeroCrossingHz turns a blip into a pitch so that neighbouring blips can be compared. The
 * tests each synthesize their own bank, and the last one makes two to compare them.
 */
using Kestor.Content.Sounds;
using Kestor.Platform.Audio;

namespace Kestor.Tests.Presentation;

public class SoundBankTests
{
    /// <summary>
    /// A clip added to the bank comes under the shared rules only once it is listed here.
    /// </summary>
    private static IEnumerable<AudioClip> AllClips(SoundBank bank) =>
        [
            .. bank.CollectionBlips, .. bank.WallImpacts, bank.VictoryStinger, bank.FailureStinger, bank.Jump,
            bank.Bounce, bank.SetPieceStart, bank.SetPieceSuccess,
        ];

    /// <summary>Pitch estimate from upward zero crossings over the loud first part of a clip.</summary>
    private static float ZeroCrossingHz(AudioClip clip)
    {
        // At 44100 Hz the window runs from sample 882 to 3675, about 63 ms, so one crossing counts
        // for about 15.8 Hz. Blips closer in pitch than that can come out equal and fail the
        // strict climb.
        int from = clip.SampleRate / 50;
        int to = clip.SampleRate / 12;
        int crossings = 0;
        for (int n = from + 1; n < to; n++)
        {
            if (clip.Samples[n - 1] < 0f && clip.Samples[n] >= 0f)
                crossings++;
        }
        return crossings * (float)clip.SampleRate / (to - from);
    }

    [Fact]
    public void Every_sound_is_an_audible_mono_clip_within_full_scale_that_starts_and_ends_silent()
    {
        var bank = SoundBank.Synthesize();
        var clips = AllClips(bank).ToList();

        Assert.Equal(clips.Count, clips.Select(c => c.Name).Distinct().Count());
        Assert.All(clips, clip =>
        {
            Assert.Equal(44100, clip.SampleRate);
            Assert.InRange(clip.Length, 0.1f, 2f);
            float peak = clip.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.5f, 1f);
            Assert.DoesNotContain(clip.Samples, float.IsNaN);
            Assert.Equal(0f, clip.Samples[0]);
            Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, $"{clip.Name} ends with a click");
        });
    }

    [Fact]
    public void The_collection_blips_climb_with_the_combo_and_the_knocks_come_in_several_variants()
    {
        var bank = SoundBank.Synthesize();

        var pitches = bank.CollectionBlips.Select(ZeroCrossingHz).ToList();
        Assert.True(pitches.Count >= 5);
        for (int i = 1; i < pitches.Count; i++)
            Assert.True(pitches[i] > pitches[i - 1], $"blip {i + 1} at {pitches[i]} Hz is not above {pitches[i - 1]} Hz");

        Assert.True(bank.WallImpacts.Count >= 3);
        Assert.NotEqual(bank.WallImpacts[0].Samples, bank.WallImpacts[1].Samples);
    }

    [Fact]
    public void The_bank_sounds_the_same_on_every_launch()
    {
        var first = SoundBank.Synthesize();
        var second = SoundBank.Synthesize();

        Assert.Equal(first.WallImpacts[2].Samples, second.WallImpacts[2].Samples);
        Assert.Equal(first.SetPieceStart.Samples, second.SetPieceStart.Samples);
    }
}

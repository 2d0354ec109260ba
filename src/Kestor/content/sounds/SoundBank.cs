using Kestor.Platform;
using Kestor.Platform.Audio;

namespace Kestor.Content.Sounds;

/// <summary>
/// Every sound of the game, synthesized in code when the game starts: bright sine tones with a few
/// harmonics for the musical cues, filtered noise over a falling thump for the knocks.
/// </summary>
public sealed class SoundBank
{
    /// <summary>Steps of the collection combo: a major pentatonic climbing from C5, one note per collected character.</summary>
    private static readonly float[] ComboNotes = [523.25f, 587.33f, 659.26f, 783.99f, 880f, 1046.5f, 1174.66f, 1318.51f];

    /// <summary>Seed of the noise in the knocks, so every launch sounds the same.</summary>
    private const int NoiseSeed = 4242;

    private static SoundBank? shared;

    private SoundBank(GameRandom noise)
    {
        CollectionBlips = [.. ComboNotes.Select((hz, i) => Blip($"Collect {i + 1}", hz))];
        WallImpacts =
        [
            Impact("Impact 1", 130f, 2400f, noise),
            Impact("Impact 2", 105f, 1600f, noise),
            Impact("Impact 3", 150f, 3200f, noise),
        ];
        VictoryStinger = Victory();
        FailureStinger = Failure();
        Jump = JumpSweep();
        Bounce = Boing();
        SetPieceStart = StartCue(noise);
        SetPieceSuccess = SuccessChime();
    }

    /// <summary>The bank of this run, synthesized on first use.</summary>
    public static SoundBank Shared => shared ??= Synthesize();

    /// <summary>Collection blips, each a step higher: the combo plays them in order.</summary>
    public IReadOnlyList<AudioClip> CollectionBlips { get; }

    /// <summary>Variants of the knock of a character hitting an obstacle.</summary>
    public IReadOnlyList<AudioClip> WallImpacts { get; }

    public AudioClip VictoryStinger { get; }

    public AudioClip FailureStinger { get; }

    public AudioClip Jump { get; }

    public AudioClip Bounce { get; }

    public AudioClip SetPieceStart { get; }

    public AudioClip SetPieceSuccess { get; }

    /// <summary>Synthesizes a fresh bank.</summary>
    public static SoundBank Synthesize() => new(new GameRandom(NoiseSeed));

    /// <summary>A short pop: the pitch snaps down onto the note, with a bright second harmonic.</summary>
    private static AudioClip Blip(string name, float hz) =>
        new ClipSynth(0.14f)
            .Tone(0f, 0.14f, hz * 1.5f, hz, 0.012f, 1f, halfLife: 0.035f, harmonics: [0.25f])
            .Tone(0f, 0.14f, hz * 2f, hz * 2f, 0f, 0.2f, halfLife: 0.02f)
            .Finish(name);

    /// <summary>A falling thump under a burst of noise.</summary>
    private static AudioClip Impact(string name, float thumpHz, float noiseCutoff, GameRandom noise) =>
        new ClipSynth(0.2f)
            .Tone(0f, 0.2f, thumpHz * 1.8f, thumpHz, 0.04f, 1f, attack: 0.001f, halfLife: 0.04f)
            .Noise(0f, 0.12f, noiseCutoff, 0.8f, 0.018f, noise)
            .Finish(name);

    /// <summary>A rising arpeggio that lands on a ringing major chord.</summary>
    private static AudioClip Victory()
    {
        var synth = new ClipSynth(1.4f);
        float[] arpeggio = [523.25f, 659.26f, 783.99f, 1046.5f];
        for (int i = 0; i < arpeggio.Length; i++)
            synth.Tone(i * 0.09f, 0.3f, arpeggio[i], arpeggio[i], 0f, 0.6f, halfLife: 0.08f, harmonics: [0.3f, 0.1f]);
        foreach (float hz in arpeggio)
            synth.Tone(0.36f, 1.04f, hz, hz, 0f, 0.35f, attack: 0.01f, halfLife: 0.3f, vibratoHz: 5.5f,
                vibratoDepth: 0.004f, harmonics: [0.3f, 0.12f]);
        return synth.Finish("Victory");
    }

    /// <summary>Four sagging notes down a semitone each, the last one wobbling out.</summary>
    private static AudioClip Failure()
    {
        var synth = new ClipSynth(1.3f);
        float[] notes = [392f, 369.99f, 349.23f];
        for (int i = 0; i < notes.Length; i++)
            synth.Tone(i * 0.22f, 0.24f, notes[i], notes[i] * 0.985f, 0.2f, 0.8f, attack: 0.01f, halfLife: 0.15f,
                harmonics: [0.4f, 0.2f, 0.1f]);
        synth.Tone(0.66f, 0.64f, 329.63f, 311.13f, 0.6f, 0.8f, attack: 0.01f, halfLife: 0.25f, vibratoHz: 6f,
            vibratoDepth: 0.02f, harmonics: [0.4f, 0.2f, 0.1f]);
        return synth.Finish("Failure");
    }

    /// <summary>A quick upward sweep.</summary>
    private static AudioClip JumpSweep() =>
        new ClipSynth(0.35f)
            .Tone(0f, 0.35f, 280f, 950f, 0.22f, 1f, halfLife: 0.12f, harmonics: [0.2f])
            .Finish("Jump");

    /// <summary>A springy boing: a low tone whose pitch wobbles and settles.</summary>
    private static AudioClip Boing() =>
        new ClipSynth(0.4f)
            .Tone(0f, 0.4f, 180f, 260f, 0.08f, 1f, halfLife: 0.12f, vibratoHz: 18f, vibratoDepth: 0.12f,
                harmonics: [0.3f])
            .Finish("Bounce");

    /// <summary>Two rising notes over a short whoosh: something is about to happen.</summary>
    private static AudioClip StartCue(GameRandom noise) =>
        new ClipSynth(0.5f)
            .Noise(0f, 0.3f, 1800f, 0.5f, 0.1f, noise, attack: 0.12f)
            .Tone(0.05f, 0.2f, 783.99f, 783.99f, 0f, 0.6f, halfLife: 0.08f, harmonics: [0.35f, 0.15f])
            .Tone(0.17f, 0.33f, 1174.66f, 1174.66f, 0f, 0.6f, halfLife: 0.1f, harmonics: [0.35f, 0.15f])
            .Finish("Set Piece Start");

    /// <summary>A bell-like chime: two notes with the stretched partials of a bell.</summary>
    private static AudioClip SuccessChime() =>
        new ClipSynth(0.8f)
            .Tone(0f, 0.8f, 1318.51f, 1318.51f, 0f, 0.6f, attack: 0.002f, halfLife: 0.18f)
            .Tone(0f, 0.8f, 1318.51f * 2.76f, 1318.51f * 2.76f, 0f, 0.15f, attack: 0.002f, halfLife: 0.06f)
            .Tone(0.12f, 0.68f, 1975.53f, 1975.53f, 0f, 0.6f, attack: 0.002f, halfLife: 0.2f)
            .Tone(0.12f, 0.68f, 1975.53f * 2.76f, 1975.53f * 2.76f, 0f, 0.12f, attack: 0.002f, halfLife: 0.06f)
            .Finish("Set Piece Success");
}

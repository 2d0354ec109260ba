using Kestor.Platform;
using Kestor.Platform.Audio;

namespace Kestor.Content.Sounds;

/// <summary>
/// The few building blocks the game's sounds are made of: tones with a pitch glide, vibrato and a
/// few harmonics, filtered noise bursts, mixed into one buffer and finished into a clip.
/// </summary>
internal sealed class ClipSynth
{
    public const int SampleRate = 44100;

    /// <summary>Peak level of a finished clip: loud, with headroom for overlapping one-shots.</summary>
    private const float PeakLevel = 0.9f;

    /// <summary>Seconds of the fade at each end of a clip, so no clip starts or stops with a click.</summary>
    private const float EdgeFade = 0.003f;

    private const float TwoPi = MathF.PI * 2f;

    private readonly float[] samples;

    public ClipSynth(float seconds)
    {
        samples = new float[(int)(seconds * SampleRate)];
    }

    /// <summary>
    /// Adds a tone starting at <paramref name="start"/>: its pitch glides exponentially from
    /// <paramref name="fromHz"/> to <paramref name="toHz"/> over <paramref name="glide"/> seconds, it rises
    /// over <paramref name="attack"/> and decays by half every <paramref name="halfLife"/> seconds.
    /// <paramref name="harmonics"/> are the levels of the 2nd, 3rd, ... partials.
    /// </summary>
    public ClipSynth Tone(float start, float length, float fromHz, float toHz, float glide, float level,
        float attack = 0.004f, float halfLife = 0.1f, float vibratoHz = 0f, float vibratoDepth = 0f,
        params float[] harmonics)
    {
        int first = (int)(start * SampleRate);
        int count = Math.Min((int)(length * SampleRate), samples.Length - first);
        int attackSamples = Math.Max(1, (int)(attack * SampleRate));
        int glideSamples = (int)(glide * SampleRate);
        float fade = HalvingPerSample(halfLife);
        float glideStep = glideSamples > 0 ? MathF.Pow(toHz / fromHz, 1f / glideSamples) : 1f;
        float hz = glideSamples > 0 ? fromHz : toHz;
        float envelope = 1f;
        float phase = 0f;
        for (int n = 0; n < count; n++)
        {
            if (n < glideSamples)
                hz *= glideStep;
            float pitchHz = vibratoDepth > 0f ? hz * (1f + vibratoDepth * MathF.Sin(TwoPi * vibratoHz * n / SampleRate)) : hz;
            phase += TwoPi * pitchHz / SampleRate;
            if (phase > TwoPi)
                phase -= TwoPi;
            var (sin, cos) = MathF.SinCos(phase);
            float wave = sin;
            float previous = 0f;
            float partial = sin;
            for (int h = 0; h < harmonics.Length; h++)
            {
                float next = 2f * cos * partial - previous;
                previous = partial;
                partial = next;
                wave += harmonics[h] * partial;
            }
            float rise = n < attackSamples ? (float)n / attackSamples : 1f;
            samples[first + n] += level * rise * envelope * wave;
            envelope *= fade;
        }
        return this;
    }

    /// <summary>
    /// Adds a noise burst: white noise through a one-pole low-pass at <paramref name="cutoffHz"/>,
    /// decaying by half every <paramref name="halfLife"/> seconds.
    /// </summary>
    public ClipSynth Noise(float start, float length, float cutoffHz, float level, float halfLife, GameRandom random,
        float attack = 0.002f)
    {
        int first = (int)(start * SampleRate);
        int count = Math.Min((int)(length * SampleRate), samples.Length - first);
        int attackSamples = Math.Max(1, (int)(attack * SampleRate));
        float fade = HalvingPerSample(halfLife);
        float smoothing = 1f - MathF.Exp(-TwoPi * cutoffHz / SampleRate);
        float envelope = 1f;
        float filtered = 0f;
        for (int n = 0; n < count; n++)
        {
            filtered += smoothing * (random.Range(-1f, 1f) - filtered);
            float rise = n < attackSamples ? (float)n / attackSamples : 1f;
            samples[first + n] += level * rise * envelope * filtered;
            envelope *= fade;
        }
        return this;
    }

    /// <summary>The factor per sample of a level that halves every <paramref name="halfLife"/> seconds.</summary>
    private static float HalvingPerSample(float halfLife) => MathF.Pow(0.5f, 1f / (halfLife * SampleRate));

    /// <summary>Fades the ends, scales the loudest sample to the peak level and hands the samples over.</summary>
    public AudioClip Finish(string name)
    {
        int fade = Math.Min((int)(EdgeFade * SampleRate), samples.Length / 2);
        for (int n = 0; n < fade; n++)
        {
            float gain = (float)n / fade;
            samples[n] *= gain;
            samples[^(n + 1)] *= gain;
        }
        float peak = 0f;
        foreach (float s in samples)
            peak = MathF.Max(peak, MathF.Abs(s));
        if (peak > 0f)
        {
            float gain = PeakLevel / peak;
            for (int n = 0; n < samples.Length; n++)
                samples[n] *= gain;
        }
        return new AudioClip(name, samples, SampleRate);
    }
}

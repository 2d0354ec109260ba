namespace Kestor.Platform.Audio;

/// <summary>A sound: mono samples in −1..1 at a sample rate.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate)
{
    public string Name { get; } = name;

    public float[] Samples { get; } = samples;

    public int SampleRate { get; } = sampleRate;

    public float Length => SampleRate == 0 ? 0f : (float)Samples.Length / SampleRate;

    public override string ToString() => Name;
}

namespace Kestor.Platform.Audio;

/// <summary>Plays overlapping one-shot sounds at its pitch and priority.</summary>
public sealed class AudioSource : Component
{
    public float Pitch { get; set; } = 1f;

    /// <summary>0 (most important) to 256.</summary>
    public int Priority { get; set; } = 128;

    /// <summary>Starts a clip; sounds already playing go on.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale) =>
        Engine.Services.Audio.PlayOneShot(clip, volumeScale, Pitch, Priority);
}

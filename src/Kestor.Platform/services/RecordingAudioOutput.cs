/*
 * Stores the arguments of each PlayOneShot call in call order and plays nothing.
 */
using Kestor.Platform.Audio;

namespace Kestor.Platform.Services;

/// <summary>Keeps every one-shot played, for tests.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    /// <summary>
    /// Volume, pitch and priority are kept exactly as passed, without clamping.
    /// </summary>
    public readonly record struct Play(AudioClip Clip, float Volume, float Pitch, int Priority);

    public List<Play> Plays { get; } = [];

    public void PlayOneShot(AudioClip clip, float volume, float pitch, int priority) =>
        Plays.Add(new Play(clip, volume, pitch, priority));
}

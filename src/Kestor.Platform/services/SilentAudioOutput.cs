using Kestor.Platform.Audio;

namespace Kestor.Platform.Services;

/// <summary>No audio device: every sound is dropped.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public void PlayOneShot(AudioClip clip, float volume, float pitch, int priority)
    {
    }
}

using Kestor.Platform.Audio;

namespace Kestor.Platform.Services;

/// <summary>Where one-shot sounds go: the desktop's audio device, silence, or a recorder.</summary>
public interface IAudioOutput
{
    void PlayOneShot(AudioClip clip, float volume, float pitch, int priority);
}

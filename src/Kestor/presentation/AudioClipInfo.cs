using Kestor.Platform;

namespace Kestor.Presentation;

// Outline: the public surface others build on. The presentation work fills in the behaviour.
public sealed class AudioClipInfo(AudioClip inAudioClip)
{
    public AudioClip audioClip = inAudioClip;
}

using Kestor.Platform.Audio;

namespace Kestor.Presentation;

/// <summary>One sound effect: a clip with its own volume, priority and cooldown, so a repeat within the cooldown is dropped.</summary>
public sealed class AudioClipInfo
{
    public AudioClip audioClip;

    /// <summary>Volume of a play, 0..1.</summary>
    public float defaultVolume = 0.4f;

    /// <summary>Priority handed to the audio source, 0 (most important) to 256.</summary>
    public int defaultPriority = 128;

    /// <summary>Game-clock time of the last cooldown restart.</summary>
    public float lastPlayedTime;

    /// <summary>Seconds after a restart during which the sound is dropped.</summary>
    public float clipCooldown = 0.1f;

    public AudioClipInfo(AudioClip inAudioClip, float inVolume, int inPriority, float inCooldown)
    {
        audioClip = inAudioClip;
        defaultVolume = inVolume;
        defaultPriority = inPriority;
        clipCooldown = inCooldown;
    }

    public AudioClipInfo(AudioClip inAudioClip)
    {
        audioClip = inAudioClip;
    }

    /// <summary>True, restarting the cooldown at <paramref name="now"/> (game clock), once the cooldown is over.</summary>
    public bool CheckCooldown(float now)
    {
        if (now < lastPlayedTime + clipCooldown)
            return false;
        lastPlayedTime = now;
        return true;
    }
}

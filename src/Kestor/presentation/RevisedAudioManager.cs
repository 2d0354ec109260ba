using Kestor.Platform;

namespace Kestor.Presentation;

// Outline: the public surface others build on. The presentation work fills in the behaviour.
public sealed class RevisedAudioManager : Component
{
    public AudioSource? singleAudioSource;
    public AudioClipInfo? levelSuccessStinger;
    public AudioClipInfo? levelFailStinger;
    public AudioClipInfo? jumpSfx;
    public AudioClipInfo? bounceSfx;
    public AudioClipInfo? setPieceStartSfx;
    public AudioClipInfo? setPieceSuccessSfx;
    public List<AudioClipInfo> wallImpactSfxList = [];
    public List<AudioClipInfo> collectionSfxList = [];

    public static RevisedAudioManager? inst;

    public void PlaySingleSound(AudioClipInfo? audio)
    {
    }

    public void PlayRandomSoundFromList(List<AudioClipInfo>? audioList)
    {
    }

    public void PlayComboSFX(List<AudioClipInfo>? audioList, int combo, float pitchIncrement)
    {
    }
}

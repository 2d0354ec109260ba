using Kestor.Flow;
using Kestor.Platform;
using Kestor.Platform.Audio;

namespace Kestor.Presentation;

/// <summary>
/// The sound player: every effect of the game goes through its one audio source. A list of variants
/// behaves as one throttled sound: playing a variant restarts the cooldown of its siblings too.
/// </summary>
public sealed class RevisedAudioManager : Component
{
    /// <summary>Seed of the variant picks; they are cosmetic, so they keep off the game's random source.</summary>
    private const int VariantSeed = 0x50D;

    public AudioSource? singleAudioSource;
    public AudioClipInfo? levelSuccessStinger;
    public AudioClipInfo? levelFailStinger;
    public AudioClipInfo? jumpSfx;
    public AudioClipInfo? bounceSfx;
    public AudioClipInfo? setPieceStartSfx;
    public AudioClipInfo? setPieceSuccessSfx;
    public List<AudioClipInfo> wallImpactSfxList = [];
    public List<AudioClipInfo> collectionSfxList = [];

    private readonly GameRandom variantRandom = new(VariantSeed);

    public static RevisedAudioManager? inst;

    protected internal override void Awake()
    {
        if (Exists(inst) && inst != this)
        {
            Engine.Destroy(SceneObject);
            return;
        }
        inst = this;
        singleAudioSource ??= SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
    }

    protected internal override void OnDestroy()
    {
        if (inst == this)
            inst = null;
    }

    public void PlaySingleSound(AudioClipInfo? audio)
    {
        if (audio is null)
        {
            Report("single audio is null");
            return;
        }
        if (!audio.CheckCooldown(Engine.Time.Now))
            return;
        Play(audio, 1f);
    }

    public void PlayRandomSoundFromList(List<AudioClipInfo>? audioList)
    {
        if (audioList is null || audioList.Count == 0)
        {
            Report("AudioList is empty");
            return;
        }
        int i = variantRandom.Range(0, audioList.Count);
        if (!audioList[i].CheckCooldown(Engine.Time.Now))
            return;
        Play(audioList[i], 1f);
        RestartSiblings(audioList, i);
    }

    /// <summary>
    /// Plays the variant for <paramref name="combo"/>; from the list's end on the last variant repeats,
    /// its pitch stepping by <paramref name="pitchIncrement"/> per combo.
    /// </summary>
    public void PlayComboSFX(List<AudioClipInfo>? audioList, int combo, float pitchIncrement)
    {
        if (audioList is null || audioList.Count == 0)
        {
            Report("AudioList is empty");
            return;
        }
        int count = audioList.Count;
        int i = Math.Clamp(combo, 0, count - 1);
        if (!audioList[i].CheckCooldown(Engine.Time.Now))
            return;
        float pitch = combo < count ? 1f : 1f + (combo - count - 1) * pitchIncrement;
        Play(audioList[i], pitch);
        RestartSiblings(audioList, i);
    }

    private void Play(AudioClipInfo audio, float pitch)
    {
        if (singleAudioSource is not { IsAlive: true } source)
            return;
        source.Pitch = pitch;
        source.Priority = audio.defaultPriority;
        source.PlayOneShot(audio.audioClip, audio.defaultVolume);
    }

    /// <summary>The other variants restart their cooldowns; one still cooling keeps its own.</summary>
    private void RestartSiblings(List<AudioClipInfo> audioList, int played)
    {
        float now = Engine.Time.Now;
        for (int j = 0; j < audioList.Count; j++)
        {
            if (j != played)
                audioList[j].CheckCooldown(now);
        }
    }

    private void Report(string message)
    {
        Engine.Services.Log.Warning(message);
        RevisedGameControl.SubmitErrorToGA(ErrorSeverity.Warning, message, Describe());
    }
}

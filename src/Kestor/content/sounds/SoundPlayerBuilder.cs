using System.Numerics;
using Kestor.Platform;
using Kestor.Platform.Audio;
using Kestor.Presentation;

namespace Kestor.Content.Sounds;

/// <summary>Builds the main scene's sound player with every sound of the bank and its volume, priority and cooldown.</summary>
public static class SoundPlayerBuilder
{
    /// <summary>Priority of the stingers: they must be heard over everything.</summary>
    private const int StingerPriority = 0;

    /// <summary>Priority of the cues of set pieces and the bounce.</summary>
    private const int CuePriority = 64;

    /// <summary>Priority of the frequent small sounds, the first to give way.</summary>
    private const int ChatterPriority = 160;

    /// <summary>
    /// Seconds within which a further collection sound is dropped: collections a frame or two apart merge
    /// into one blip, a steady stream still climbs the combo.
    /// </summary>
    private const float CollectionCooldown = 0.05f;

    /// <summary>Seconds within which a further knock is dropped, so a crowd hitting a wall does not roar.</summary>
    private const float ImpactCooldown = 0.08f;

    public static RevisedAudioManager Build(Scene scene)
    {
        var bank = SoundBank.Shared;
        var root = scene.Instantiate(new SpawnTemplate("Sound Player", obj =>
        {
            var source = obj.AddComponent<AudioSource>();
            var manager = obj.AddComponent<RevisedAudioManager>();
            manager.singleAudioSource = source;
            manager.levelSuccessStinger = new AudioClipInfo(bank.VictoryStinger, 0.7f, StingerPriority, 1f);
            manager.levelFailStinger = new AudioClipInfo(bank.FailureStinger, 0.7f, StingerPriority, 1f);
            manager.jumpSfx = new AudioClipInfo(bank.Jump, 0.55f, CuePriority, 0.2f);
            manager.bounceSfx = new AudioClipInfo(bank.Bounce, 0.55f, CuePriority, 0.1f);
            manager.setPieceStartSfx = new AudioClipInfo(bank.SetPieceStart, 0.5f, CuePriority, 0.3f);
            manager.setPieceSuccessSfx = new AudioClipInfo(bank.SetPieceSuccess, 0.55f, CuePriority, 0.3f);
            foreach (var clip in bank.WallImpacts)
                manager.wallImpactSfxList.Add(new AudioClipInfo(clip, 0.35f, ChatterPriority, ImpactCooldown));
            foreach (var clip in bank.CollectionBlips)
                manager.collectionSfxList.Add(new AudioClipInfo(clip, 0.4f, ChatterPriority, CollectionCooldown));
        }), Vector3.Zero, Quaternion.Identity);
        return root.GetComponent<RevisedAudioManager>()!;
    }
}

using System.Numerics;
using Kestor.Platform;
using Kestor.Platform.Rendering;
using Kestor.Presentation;

namespace Kestor.SetPieces;

/// <summary>The set pieces' effects and sounds, each left out when it has gone or was never given.</summary>
internal static class SetPieceEffects
{
    /// <summary>Moves the effect at <paramref name="index"/> to <paramref name="position"/>, if there is one.</summary>
    public static void Place(ParticleEmitter?[]? emitters, int index, Vector3 position)
    {
        if (emitters is not null && index < emitters.Length && Component.Exists(emitters[index]))
            emitters[index]!.Transform.Position = position;
    }

    /// <summary>Starts (or stops) every effect there is.</summary>
    public static void PlayAll(ParticleEmitter?[]? emitters, bool play)
    {
        foreach (var emitter in emitters ?? [])
        {
            if (!Component.Exists(emitter))
                continue;
            if (play)
                emitter!.Play();
            else
                emitter!.Stop();
        }
    }

    /// <summary>Plays the sound <paramref name="clip"/> picks from the audio manager, while there is one.</summary>
    public static void PlaySound(Func<RevisedAudioManager, AudioClipInfo?> clip)
    {
        var audio = RevisedAudioManager.inst;
        if (Component.Exists(audio))
            audio!.PlaySingleSound(clip(audio));
    }
}

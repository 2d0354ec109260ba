using System.Numerics;

namespace Kestor.Platform.Rendering;

/// <summary>
/// Cosmetic particles from its object's place: a burst on each play, or, when it loops, a steady stream
/// from <see cref="Play"/> until <see cref="Stop"/>. The game only plays and stops it; the desktop host
/// animates the particles with its own random source.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Colours each particle takes one of at random; when empty every particle has <see cref="Color"/>.</summary>
    public Rgba[] Palette { get; set; } = [];

    /// <summary>Thin squares that tumble as they go, drawn in their own colour without shading: confetti rather than sparks.</summary>
    public bool Flat { get; set; }

    /// <summary>Particles per play of a burst.</summary>
    public int BurstCount { get; set; } = 12;

    /// <summary>A looping emitter streams particles while it plays instead of bursting once.</summary>
    public bool Loop { get; set; }

    /// <summary>Particles per second of a looping emitter.</summary>
    public float Rate { get; set; } = 40f;

    /// <summary>Largest angle in degrees between a streamed particle's launch and its object's up axis.</summary>
    public float SpreadAngle { get; set; } = 60f;

    public float Lifetime { get; set; } = 0.6f;

    public float Speed { get; set; } = 4f;

    public float Size { get; set; } = 0.15f;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Plays a burst each time the emitter's object becomes active: an effect shown by activating it.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>A burst is playing from its play on; a looping emitter until it is stopped.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Counts plays, so a host sees every new burst even within one frame.</summary>
    public int PlayCount { get; private set; }

    public float PlayedAt { get; private set; }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
            Play();
    }

    public void Play()
    {
        IsPlaying = true;
        PlayCount++;
        PlayedAt = Engine.Time.Now;
    }

    public void Stop() => IsPlaying = false;
}

using System.Numerics;
using Kestor.Platform;

namespace Kestor.Desktop.Rendering;

/// <summary>
/// The cosmetic particles of every emitter: a burst on each play, flying and shrinking over their
/// lifetime. Drawing only: they use their own random source and never touch the game's.
/// </summary>
internal sealed class ParticleField
{
    /// <summary>More live particles than this and new bursts are cut short; a burst is a few dozen.</summary>
    public const int MaxParticles = 4000;

    /// <summary>A play older than this when its emitter is first seen is not shown.</summary>
    private const float LatePlaySeconds = 0.1f;

    private readonly Dictionary<ParticleEmitter, int> playsSeen = [];
    private readonly List<ParticleEmitter> gone = [];
    private readonly Particle[] particles = new Particle[MaxParticles];
    private readonly Random random = new();

    public int Count { get; private set; }

    public ReadOnlySpan<Particle> Live => particles.AsSpan(0, Count);

    /// <summary>Starts a burst for every play of the emitter since it was last looked at.</summary>
    public void Observe(ParticleEmitter emitter, float now)
    {
        if (!playsSeen.TryGetValue(emitter, out int seen))
        {
            playsSeen[emitter] = emitter.PlayCount;
            if (emitter.PlayCount > 0 && now - emitter.PlayedAt <= LatePlaySeconds)
                Burst(emitter);
            return;
        }
        if (emitter.PlayCount == seen)
            return;
        playsSeen[emitter] = emitter.PlayCount;
        Burst(emitter);
    }

    /// <summary>Moves the particles on by the game's frame time (none while paused).</summary>
    public void Advance(float deltaTime)
    {
        if (deltaTime <= 0f)
            return;
        for (int i = 0; i < Count;)
        {
            ref var p = ref particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--Count];
                continue;
            }
            p.Velocity += p.Gravity * deltaTime;
            p.Position += p.Velocity * deltaTime;
            p.Spin += deltaTime * 6f;
            i++;
        }
    }

    /// <summary>Forgets emitters that were destroyed.</summary>
    public void Prune()
    {
        foreach (var emitter in playsSeen.Keys)
        {
            if (!emitter.IsAlive)
                gone.Add(emitter);
        }
        foreach (var emitter in gone)
            playsSeen.Remove(emitter);
        gone.Clear();
    }

    private void Burst(ParticleEmitter emitter)
    {
        var origin = emitter.Transform.Position;
        for (int i = 0; i < emitter.BurstCount && Count < MaxParticles; i++)
        {
            var direction = new Vector3(Spread(), Spread() * 0.5f + 0.6f, Spread());
            direction = Vector3.Normalize(direction);
            particles[Count++] = new Particle
            {
                Position = origin,
                Velocity = direction * emitter.Speed * (0.55f + 0.45f * (float)random.NextDouble()),
                Gravity = emitter.Gravity,
                Color = emitter.Color,
                Size = emitter.Size * (0.7f + 0.6f * (float)random.NextDouble()),
                Lifetime = MathF.Max(0.05f, emitter.Lifetime * (0.75f + 0.5f * (float)random.NextDouble())),
                Spin = (float)random.NextDouble() * MathF.Tau,
            };
        }
    }

    private float Spread() => (float)random.NextDouble() * 2f - 1f;

    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public Vector3 Gravity;
        public Rgba Color;
        public float Size;
        public float Age;
        public float Lifetime;
        public float Spin;

        /// <summary>Full size for most of its life, shrinking to nothing at the end.</summary>
        public readonly float DrawnSize => Size * MathF.Min(1f, (Lifetime - Age) / (Lifetime * 0.4f));
    }
}

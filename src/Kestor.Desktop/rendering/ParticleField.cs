using System.Numerics;
using System.Runtime.InteropServices;
using Kestor.Platform;
using Kestor.Platform.Rendering;

namespace Kestor.Desktop.Rendering;

/// <summary>
/// The cosmetic particles of every emitter: a burst on each play, or a steady stream from a looping
/// emitter while it plays, flying and shrinking over their lifetime. Drawing only: they use their own
/// random source and never touch the game's.
/// </summary>
internal sealed class ParticleField
{
    /// <summary>More live particles than this and new ones are cut short; a burst is a few dozen.</summary>
    public const int MaxParticles = 4000;

    /// <summary>A play older than this when its emitter is first seen is not shown.</summary>
    private const float LatePlaySeconds = 0.1f;

    /// <summary>Seconds over which a stream's jet sways to one side and back.</summary>
    private const float SwayPeriod = 1.6f;

    /// <summary>How far a stream's jet leans at the ends of its sway, as a share of its spread.</summary>
    private const float SwayShare = 0.35f;

    /// <summary>
    /// Depths before the camera (world units) between which a particle shrinks away: gone at the first, full size
    /// from the second. Confetti showering past the lens otherwise filled the screen with a few huge cubes.
    /// </summary>
    private const float VanishDepth = 1.5f;
    private const float FullSizeDepth = 4f;

    private readonly Dictionary<ParticleEmitter, Watched> watched = [];
    private readonly List<ParticleEmitter> gone = [];
    private readonly Particle[] particles = new Particle[MaxParticles];
    private readonly Random random = new();

    /// <summary>Game time the last <see cref="Advance"/> moved on by: the time a stream has to fill.</summary>
    private float lastStep;

    public int Count { get; private set; }

    public ReadOnlySpan<Particle> Live => particles.AsSpan(0, Count);

    /// <summary>The share of its size a particle is drawn at this far in front of the camera.</summary>
    public static float NearCameraScale(float depth) => GameMath.Clamp01((depth - VanishDepth) / (FullSizeDepth - VanishDepth));

    /// <summary>
    /// Starts a burst for every play of the emitter since it was last looked at; a looping emitter that plays
    /// streams the particles due over the time just advanced.
    /// </summary>
    public void Observe(ParticleEmitter emitter, float now)
    {
        ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(watched, emitter, out bool known);
        if (emitter.Loop)
        {
            state.PlaysSeen = emitter.PlayCount;
            if (!emitter.IsPlaying)
            {
                state.Owed = 0f;
                return;
            }
            state.Owed += emitter.Rate * lastStep;
            int due = (int)state.Owed;
            state.Owed -= due;
            Stream(emitter, due, now);
            return;
        }
        if (!known)
        {
            state.PlaysSeen = emitter.PlayCount;
            if (emitter.PlayCount > 0 && now - emitter.PlayedAt <= LatePlaySeconds)
                Burst(emitter);
            return;
        }
        if (emitter.PlayCount == state.PlaysSeen)
            return;
        state.PlaysSeen = emitter.PlayCount;
        Burst(emitter);
    }

    /// <summary>Moves the particles on by the game's frame time (none while paused).</summary>
    public void Advance(float deltaTime)
    {
        lastStep = MathF.Max(0f, deltaTime);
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
        foreach (var emitter in watched.Keys)
        {
            if (!emitter.IsAlive)
                gone.Add(emitter);
        }
        foreach (var emitter in gone)
            watched.Remove(emitter);
        gone.Clear();
    }

    private void Burst(ParticleEmitter emitter)
    {
        var origin = emitter.Transform.Position;
        for (int i = 0; i < emitter.BurstCount && Count < MaxParticles; i++)
        {
            var direction = new Vector3(Spread(), Spread() * 0.5f + 0.6f, Spread());
            Add(emitter, origin, Vector3.Normalize(direction));
        }
    }

    /// <summary>A stream's particles leave within its spread of its object's up axis, the jet swaying slowly.</summary>
    private void Stream(ParticleEmitter emitter, int count, float now)
    {
        if (count <= 0)
            return;
        var origin = emitter.Transform.Position;
        var rotation = emitter.Transform.Rotation;
        float spread = MathF.Tan(Math.Clamp(emitter.SpreadAngle, 0f, 89f) * GameMath.Deg2Rad);
        float sway = (GameMath.PingPong(now, SwayPeriod) / SwayPeriod * 2f - 1f) * SwayShare * spread;
        for (int i = 0; i < count && Count < MaxParticles; i++)
        {
            var local = new Vector3(sway + Spread() * spread * (1f - SwayShare), 1f, Spread() * spread * (1f - SwayShare));
            Add(emitter, origin, Vector3.Transform(Vector3.Normalize(local), rotation));
        }
    }

    private void Add(ParticleEmitter emitter, Vector3 origin, Vector3 direction)
    {
        particles[Count++] = new Particle
        {
            Position = origin,
            Velocity = direction * emitter.Speed * (0.55f + 0.45f * (float)random.NextDouble()),
            Gravity = emitter.Gravity,
            Color = emitter.Palette.Length > 0 ? emitter.Palette[random.Next(emitter.Palette.Length)] : emitter.Color,
            Flat = emitter.Flat,
            Size = emitter.Size * (0.7f + 0.6f * (float)random.NextDouble()),
            Lifetime = MathF.Max(0.05f, emitter.Lifetime * (0.75f + 0.5f * (float)random.NextDouble())),
            Spin = (float)random.NextDouble() * MathF.Tau,
        };
    }

    private float Spread() => (float)random.NextDouble() * 2f - 1f;

    /// <summary>What the field remembers of an emitter between frames.</summary>
    private struct Watched
    {
        public int PlaysSeen;

        /// <summary>The part of a particle a stream owes from earlier frames.</summary>
        public float Owed;
    }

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
        public bool Flat;

        /// <summary>Full size for most of its life, shrinking to nothing at the end.</summary>
        public readonly float DrawnSize => Size * MathF.Min(1f, (Lifetime - Age) / (Lifetime * 0.4f));
    }
}

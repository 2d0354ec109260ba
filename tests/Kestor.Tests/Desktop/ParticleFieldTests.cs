/*
 * Checks the particles that ParticleField makes from emitters. Observe looks at an emitter and
 * adds what it owes, a burst for a new play or a stream while it loops, and Advance ages and moves
 * the live particles. Time reaches the field by two ways: the clock passed to Observe dates a
 * play, and the step given to Advance drives the rest. The tests choose the order of these calls
 * to separate the two.
 */
using System.Numerics;
using Kestor.Desktop.Rendering;
using Kestor.Platform;
using Kestor.Platform.Rendering;
using Kestor.Tests.Support;

namespace Kestor.Tests.Desktop;

public sealed class ParticleFieldTests
{
    [Fact]
    public void Each_play_bursts_once_and_the_burst_is_gone_after_its_lifetime()
    {
        using var world = new TestWorld();
        var emitter = world.Create("Sparks").AddComponent<ParticleEmitter>();
        emitter.BurstCount = 20;
        emitter.Lifetime = 0.5f;
        var field = new ParticleField();
        world.Frame();

        emitter.Play();
        field.Observe(emitter, world.Time.Now);
        // Seeing the same play again adds nothing, since the emitter still reports the play
        // already counted.
        field.Observe(emitter, world.Time.Now);
        Assert.Equal(20, field.Count);

        // Two plays between two looks give one burst: the count goes to 40, not 60.
        emitter.Play();
        emitter.Play();
        field.Observe(emitter, world.Time.Now);
        Assert.Equal(40, field.Count);

        // Particles may outlive Lifetime by up to a quarter, so all are sure to be gone only after
        // 0.625 s.
        field.Advance(0.5f * 1.25f + 0.01f);
        Assert.Equal(0, field.Count);
    }

    [Fact]
    public void An_emitter_first_seen_long_after_its_play_does_not_burst()
    {
        using var world = new TestWorld();
        var emitter = world.Create("Sparks").AddComponent<ParticleEmitter>();
        emitter.Play();
        // The play is now a second old, so a field that meets the emitter late does not burst for
        // it.
        world.Seconds(1f);
        var field = new ParticleField();

        field.Observe(emitter, world.Time.Now);

        Assert.Equal(0, field.Count);
    }

    [Fact]
    public void Paused_particles_stand_still()
    {
        using var world = new TestWorld();
        var emitter = world.Create("Sparks").AddComponent<ParticleEmitter>();
        var field = new ParticleField();
        emitter.Play();
        field.Observe(emitter, world.Time.Now);
        var before = field.Live[0].Position;

        // A step of zero is what a paused game gives: nothing moves, and nothing ages away.
        field.Advance(0f);

        Assert.Equal(before, field.Live[0].Position);
        Assert.Equal(emitter.BurstCount, field.Count);
    }

    [Fact]
    public void A_looping_emitter_streams_from_play_until_stop_and_its_particles_are_then_gone()
    {
        using var world = new TestWorld();
        var emitter = world.Create("Fountain").AddComponent<ParticleEmitter>();
        emitter.Loop = true;
        emitter.Rate = 60f;
        emitter.Lifetime = 0.5f;
        // Without gravity a particle keeps the direction it was emitted in, which the upward check
        // below depends on.
        emitter.Gravity = Vector3.Zero;
        var field = new ParticleField();
        // Looping alone is not enough: before Play the emitter streams nothing.
        field.Observe(emitter, world.Time.Now);
        field.Advance(1f / 60f);
        field.Observe(emitter, world.Time.Now);
        Assert.Equal(0, field.Count);

        emitter.Play();
        // The world's clock stands still here, so the stream can only come from Advance's steps:
        // 60 a second over 30 frames is about 30 particles, less a few that die early.
        for (int i = 0; i < 30; i++)
        {
            field.Advance(1f / 60f);
            field.Observe(emitter, world.Time.Now);
        }
        Assert.InRange(field.Count, 25, 30);
        Assert.All(field.Live.ToArray(), p => Assert.True(p.Velocity.Y > 0f, "a fountain jets upwards"));

        emitter.Stop();
        Assert.False(emitter.IsPlaying);
        int streaming = field.Count;
        field.Advance(1f / 60f);
        field.Observe(emitter, world.Time.Now);
        Assert.True(field.Count <= streaming, "a stopped stream adds no particles");
        // One second is well past the longest life of 0.625 s.
        for (int i = 0; i < 60; i++)
        {
            field.Advance(1f / 60f);
            field.Observe(emitter, world.Time.Now);
        }
        Assert.Equal(0, field.Count);
    }

    [Fact]
    public void A_stream_turned_upside_down_jets_downwards_and_each_play_of_a_burst_still_bursts()
    {
        using var world = new TestWorld();
        var sprinkler = world.Create("Sprinkler");
        // Half a turn about X points the emitter's up direction at the ground.
        sprinkler.Transform.Rotation = GameMath.Euler(180f, 0f, 0f);
        var stream = sprinkler.AddComponent<ParticleEmitter>();
        stream.Loop = true;
        stream.SpreadAngle = 20f;
        stream.Gravity = Vector3.Zero;
        stream.Play();
        var burst = world.Create("Sparks").AddComponent<ParticleEmitter>();
        var field = new ParticleField();

        burst.Play();
        field.Advance(0.5f);
        field.Observe(stream, world.Time.Now);
        field.Observe(burst, world.Time.Now);

        // The stream owes 20 for the half second just advanced, which is 40 a second.
        Assert.Equal(20 + burst.BurstCount, field.Count);
        // Exactly 20 fall, so the whole stream goes down and none of the burst does.
        Assert.Equal(20, field.Live.ToArray().Count(p => p.Velocity.Y < 0f));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(1.5f, 0f)]
    [InlineData(2.75f, 0.5f)]
    [InlineData(4f, 1f)]
    [InlineData(30f, 1f)]
    public void Particles_shrink_away_as_they_come_up_to_the_camera(float depth, float scale)
    {
        // Full size is reached at a depth of 4 and nothing is left at 1.5; 2.75 lies halfway and
        // gives 0.5. A negative depth is behind the camera.
        Assert.Equal(scale, ParticleField.NearCameraScale(depth), 4);
    }
}

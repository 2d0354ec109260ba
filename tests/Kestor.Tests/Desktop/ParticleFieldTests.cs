using Kestor.Desktop.Rendering;
using Kestor.Platform;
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
        field.Observe(emitter, world.Time.Now);
        Assert.Equal(20, field.Count);

        emitter.Play();
        emitter.Play();
        field.Observe(emitter, world.Time.Now);
        Assert.Equal(40, field.Count);

        field.Advance(0.5f * 1.25f + 0.01f);
        Assert.Equal(0, field.Count);
    }

    [Fact]
    public void An_emitter_first_seen_long_after_its_play_does_not_burst()
    {
        using var world = new TestWorld();
        var emitter = world.Create("Sparks").AddComponent<ParticleEmitter>();
        emitter.Play();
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

        field.Advance(0f);

        Assert.Equal(before, field.Live[0].Position);
        Assert.Equal(emitter.BurstCount, field.Count);
    }
}

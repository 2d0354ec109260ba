/*
 * Takes the rigid body off a crate that has just moved, then checks that its collider stays behind
 * as static geometry at the crate's last position and that no error was logged.
 */
using System.Numerics;
using Kestor.Platform;
using Kestor.Platform.Services;
using Kestor.Tests.Support;
using static Kestor.Tests.Platform.Physics.PhysicsFixture;

namespace Kestor.Tests.Platform.Physics;

public class BodyRemovalTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Removing_a_moving_body_leaves_a_still_static_collider_without_a_fault(bool kinematic)
    {
        using var world = new TestWorld();
        var crate = Box(world, "Crate", new Vector3(0f, 3f, 0f), Vector3.One);
        var body = Body(crate, kinematic);
        body.UseGravity = false;
        world.Frames(5);
        crate.Transform.Position = new Vector3(0f, 3f, 1f);
        world.Frame();

        world.Engine.DestroyComponent(body);
        world.Frames(5);

        Assert.DoesNotContain(world.Log.Lines, line => line.Level == LogLevel.Error);
        // The crate's first place ended at z 0.5, so this ray at z 1 can meet it only where it
        // moved to.
        Assert.True(world.Engine.Physics.Raycast(new Vector3(0f, 10f, 1f), -Vector3.UnitY, 20f, LayerBits.All, out var hit));
        Assert.Equal(3.5f, hit.Point.Y, 0.01f);
    }
}

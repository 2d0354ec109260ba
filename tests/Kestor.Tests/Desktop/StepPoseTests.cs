/*
 * Checks how StepPose smooths drawing between simulation steps: Keep stores a matrix with its
 * frame count, and At blends from it towards the current one. One test moves a real object in a
 * TestWorld; the other feeds matrices and frame numbers directly to reach the cases where At
 * returns the current pose unblended.
 */
using System.Numerics;
using Kestor.Desktop.Rendering;
using Kestor.Platform;
using Kestor.Tests.Support;

namespace Kestor.Tests.Desktop;

public sealed class StepPoseTests
{
    /// <summary>Moves its object 0.1 along x and turns it 3° a step.</summary>
    private sealed class Mover : Component
    {
        protected internal override void Update()
        {
            Transform.LocalPosition += new Vector3(0.1f, 0f, 0f);
            Transform.Rotate(Vector3.UnitY, 3f);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void A_moving_object_is_drawn_between_its_last_two_steps(float blend)
    {
        using var world = new TestWorld();
        var mover = world.Create("Mover");
        mover.AddComponent<Mover>();
        world.Frames(5);
        var pose = new StepPose();
        var before = mover.Transform.LocalToWorld;
        // Kept before the next frame runs, so At is asked one frame later, the gap at which it
        // blends.
        pose.Keep(before, world.Time.FrameCount);
        world.Frame();
        var after = mover.Transform.LocalToWorld;

        var drawn = pose.At(after, world.Time.FrameCount, blend);

        Assert.Equal(before.Translation.X + 0.1f * blend, drawn.Translation.X, 4);
        // The third row is where local z points, so atan2 of its x and z gives the turn about y;
        // blend 0.25 should add 0.75°.
        var forward = Vector3.Normalize(new Vector3(drawn.M31, drawn.M32, drawn.M33));
        float turned = MathF.Atan2(forward.X, forward.Z) * GameMath.Rad2Deg;
        float turnedBefore = MathF.Atan2(before.M31, before.M33) * GameMath.Rad2Deg;
        Assert.Equal(turnedBefore + 3f * blend, turned, tolerance: 0.05f);
    }

    [Fact]
    public void A_pose_from_an_older_step_or_a_jump_is_not_blended()
    {
        var pose = new StepPose();
        var at = Matrix4x4.CreateTranslation(1f, 0f, 0f);
        pose.Keep(Matrix4x4.Identity, 10);

        // Kept at 10 and asked at 12, the pose is too old; the later calls ask at 11, where
        // distance alone decides.
        Assert.Equal(at, pose.At(at, 12, 0.5f));
        var far = Matrix4x4.CreateTranslation(StepPose.JumpDistance + 1f, 0f, 0f);
        Assert.Equal(far, pose.At(far, 11, 0.5f));
        Assert.Equal(0.5f, pose.At(at, 11, 0.5f).Translation.X, 5);
    }
}

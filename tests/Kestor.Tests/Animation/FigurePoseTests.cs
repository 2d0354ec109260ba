/*
 * Plays the animator's poses on a built figure and judges them by where hands, feet and head end
 * up, frame by frame. A test picks a pose with the rig's Show, steps the world and then reads the
 * positions; Watch first lets the cross-fade pass so that only the pose itself is judged. Left is
 * negative X and forward is positive Z. Later tests cover the changes between poses and the
 * handing of the limbs to physics and back, where the blend itself is under test.
 */
using System.Numerics;
using Kestor.Content.Figure;
using Anim = Kestor.Character.CharacterAnimatorControl.Animation;

namespace Kestor.Tests.Animation;

public class FigurePoseTests
{
    /// <summary>
    /// How far the lowest foot may sink below the ground or stay above it, with the ground at
    /// height 0.
    /// </summary>
    private const float Ground = 0.02f;

    /// <summary>Lets the figure settle into a pose, then watches it for a second, frame by frame.</summary>
    private static void Watch(FigureRig rig, Action<FigureRig> eachFrame)
    {
        // These frames are stepped without a check, since limbs still blending from the earlier
        // pose would break the limits of the new one.
        rig.World.Frames(20);
        for (int i = 0; i < 60; i++)
        {
            rig.World.Frame();
            eachFrame(rig);
        }
    }

    [Theory]
    [InlineData(Anim.Idle)]
    [InlineData(Anim.Climbing)]
    [InlineData(Anim.StandOnTwoArmsOut)]
    [InlineData(Anim.StandOnOneArmsOut)]
    [InlineData(Anim.StandOnOneArmsUp)]
    [InlineData(Anim.Celebrate)]
    [InlineData(Anim.WobbleLoadRight)]
    [InlineData(Anim.WobbleLoadLeft)]
    [InlineData(Anim.WobbleUnloadForeBack)]
    [InlineData(Anim.WobbleUnloadRight)]
    [InlineData(Anim.WobbleUnloadLeft)]
    public void Each_pose_shows_the_figure_as_a_player_expects(Anim pose)
    {
        using var rig = new FigureRig();
        rig.Show(pose);
        float headTop = FigureLayout.Height;
        float shoulders = FigureLayout.ShoulderWorldHeight;
        // The extremes are gathered over the whole second and judged after it, whereas the checks
        // in the switch must hold on each watched frame.
        float lowestFoot = float.MaxValue, highestHips = float.MinValue;
        float headLeast = float.MaxValue, headMost = float.MinValue;
        Watch(rig, r =>
        {
            lowestFoot = MathF.Min(lowestFoot, MathF.Min(r.FootLeft.Y, r.FootRight.Y));
            highestHips = MathF.Max(highestHips, r.Figure.Limb(FigureLimb.Hips).Position.Y);
            // The lean is read along the axis on which the pose rocks: Z for the fore and back
            // wobble, X for the sideways ones.
            float lean = pose == Anim.WobbleUnloadForeBack ? r.HeadTop.Z : r.HeadTop.X;
            headLeast = MathF.Min(headLeast, lean);
            headMost = MathF.Max(headMost, lean);
            switch (pose)
            {
                case Anim.Idle:
                    Assert.True(r.HandLeft.Y < 1f && r.HandRight.Y < 1f, "idle hands hang down");
                    break;
                case Anim.Climbing:
                    // Taking the higher hand lets the hands swap roles during the climb, as long
                    // as one of them is up.
                    Assert.True(MathF.Max(r.HandLeft.Y, r.HandRight.Y) > headTop - 0.05f, "a climber reaches up");
                    break;
                case Anim.StandOnTwoArmsOut:
                    Assert.True(MathF.Abs(r.HandLeft.Y - shoulders) < 0.15f && r.HandLeft.X < -0.6f && r.HandRight.X > 0.6f, "arms out");
                    Assert.InRange(r.FootRight.X - r.FootLeft.X, 0.6f, 0.8f);
                    break;
                case Anim.StandOnOneArmsOut:
                    Assert.True(MathF.Abs(r.HandRight.Y - shoulders) < 0.3f && r.HandLeft.X < -0.6f && r.HandRight.X > 0.6f, "arms out");
                    Assert.InRange(r.FootRight.X - r.FootLeft.X, 0f, 0.25f);
                    break;
                case Anim.StandOnOneArmsUp:
                case Anim.Celebrate:
                case Anim.WobbleLoadRight:
                case Anim.WobbleLoadLeft:
                    Assert.True(r.HandLeft.Y > headTop && r.HandRight.Y > headTop, "both hands above the head");
                    break;
                case Anim.WobbleUnloadForeBack:
                    Assert.True(MathF.Abs(r.HandLeft.X) > 0.5f && MathF.Abs(r.HandRight.X) > 0.5f, "arms out for balance");
                    break;
                case Anim.WobbleUnloadRight:
                    // In a lean to the right the left arm is the far one, so it must be the raised
                    // one; the left wobble below swaps the hands.
                    Assert.True(r.HandLeft.Y > headTop - 0.1f && r.HandRight.Y < shoulders, "the far arm flails up, the near one low");
                    break;
                case Anim.WobbleUnloadLeft:
                    Assert.True(r.HandRight.Y > headTop - 0.1f && r.HandLeft.Y < shoulders, "the far arm flails up, the near one low");
                    break;
            }
        });

        // The lower limit binds on each frame, as it tests the lowest foot of the whole second.
        // The upper one only asks that a foot came down to the ground at some time, which leaves a
        // celebrating figure free to hop.
        Assert.InRange(lowestFoot, -Ground, pose == Anim.Climbing ? 0.2f : Ground);
        if (pose == Anim.Celebrate)
            Assert.True(highestHips > FigureLayout.HipsHeight + 0.08f, "celebrating figures hop");
        // The smallest lean must be to the right, so the figure may not swing back through the
        // middle at any time in the second.
        if (pose is Anim.WobbleLoadRight or Anim.WobbleUnloadRight)
            Assert.True(headLeast > 0.02f, "leans right");
        if (pose is Anim.WobbleLoadLeft or Anim.WobbleUnloadLeft)
            Assert.True(headMost < -0.02f, "leans left");
        // Here the head must pass 0.04 on both sides, so a steady lean in one direction fails.
        if (pose == Anim.WobbleUnloadForeBack)
            Assert.True(headMost > 0.04f && headLeast < -0.04f, "rocks forward and back");
    }

    [Theory]
    [InlineData(Anim.WobbleLoadRight, Anim.WobbleLoadLeft)]
    [InlineData(Anim.WobbleUnloadRight, Anim.WobbleUnloadLeft)]
    public void The_left_wobbles_mirror_the_right_ones(Anim right, Anim left)
    {
        using var a = new FigureRig();
        using var b = new FigureRig();
        a.Show(right);
        b.Show(left);
        // Flips the side only. A left hand is then compared with the other figure's right hand:
        // (0.3, 1.5, 0.1) becomes (-0.3, 1.5, 0.1).
        static Vector3 Mirror(Vector3 v) => v with { X = -v.X };
        // Both worlds step together, so the figures are at the same moment of the wobble. No
        // frames are skipped first, so the blend into the pose must mirror too.
        for (int i = 0; i < 80; i++)
        {
            a.World.Frame();
            b.World.Frame();
            Assert.True(Vector3.Distance(a.HandLeft, Mirror(b.HandRight)) < 1e-3f, "hands");
            Assert.True(Vector3.Distance(a.FootLeft, Mirror(b.FootRight)) < 1e-3f, "feet");
            Assert.True(Vector3.Distance(a.HeadTop, Mirror(b.HeadTop)) < 1e-3f, "head");
        }
    }

    [Fact]
    public void The_run_keeps_pace_with_the_crowd_and_stands_still_without_speed()
    {
        // Counts how often the leading foot changes in the watched second. The count starts as if
        // the left foot were behind, so a first frame with it ahead adds one; the ranges below
        // leave room for that.
        static int Steps(float speed)
        {
            using var rig = new FigureRig();
            rig.Show(Anim.Movement, speed);
            int steps = 0;
            float lowest = float.MaxValue;
            bool leftAhead = false;
            Watch(rig, r =>
            {
                lowest = MathF.Min(lowest, MathF.Min(r.FootLeft.Y, r.FootRight.Y));
                bool ahead = r.FootLeft.Z > r.FootRight.Z;
                if (ahead != leftAhead)
                    steps++;
                leftAhead = ahead;
            });
            Assert.InRange(lowest, -Ground, 0.1f);
            return steps;
        }

        int slow = Steps(2.5f);
        int fast = Steps(5f);
        // Half the speed must give about half the steps, which ties the stride to the ground
        // covered.
        Assert.InRange(fast, 4, 6);
        Assert.InRange(slow, 2, 3);

        using var standing = new FigureRig();
        standing.Show(Anim.Movement, 0f);
        Watch(standing, r => Assert.True(MathF.Abs(r.FootLeft.Z - r.FootRight.Z) < 0.01f, "legs stay together"));
    }

    /// <summary>
    /// A loaded value of 0 leaves both arms down, 1 raises the right one and 2 raises both, whether
    /// the figure runs or idles.
    /// </summary>
    [Theory]
    [InlineData(Anim.Movement, 0f, false, false)]
    [InlineData(Anim.Movement, 1f, false, true)]
    [InlineData(Anim.Movement, 2f, true, true)]
    [InlineData(Anim.Idle, 2f, true, true)]
    public void The_loaded_blend_raises_the_arms_to_hold_the_rider(Anim pose, float loaded, bool leftUp, bool rightUp)
    {
        using var rig = new FigureRig();
        rig.Show(pose, 5f, loaded);
        Watch(rig, r =>
        {
            // Comparing with the expected flag tests both ways: a raised hand must stay above the
            // head's height and a lowered one must not pass it, on each frame.
            Assert.Equal(leftUp, r.HandLeft.Y > FigureLayout.Height);
            Assert.Equal(rightUp, r.HandRight.Y > FigureLayout.Height);
        });
        if (loaded == 1f)
            Assert.True(rig.HandLeft.X < -0.6f, "the free arm is out for balance");
    }

    [Fact]
    public void A_change_of_pose_blends_over_the_cross_fade_and_then_shows_the_new_pose_exactly()
    {
        // A second figure, settled in the target pose, supplies the values that the blended one
        // has to reach.
        using var reference = new FigureRig();
        reference.Show(Anim.StandOnOneArmsUp);
        reference.World.Frames(30);

        using var rig = new FigureRig();
        rig.Show(Anim.StandOnTwoArmsOut);
        rig.World.Frames(30);
        float from = rig.HandRight.Y;
        rig.Show(Anim.StandOnOneArmsUp);
        rig.World.Frames(4);
        Assert.True(rig.Pose.IsCrossFading);
        // Four frames into the fade the hand must have left its old height and not yet reached the
        // new one, by at least 0.05 each. A snap or a late start fails.
        Assert.InRange(rig.HandRight.Y, from + 0.05f, reference.HandRight.Y - 0.05f);

        // Steps only what is left of the fade after the four frames above. A fade of 0.25 seconds,
        // for instance, would have about 0.183 left.
        rig.World.Seconds(rig.Pose.crossFadeSeconds - 4f / 60f);
        Assert.False(rig.Pose.IsCrossFading);
        Assert.Equal((int)Anim.StandOnOneArmsUp, rig.Pose.ShownPose);
        var expected = reference.Rotations();
        var shown = rig.Rotations();
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // lets a limb be off by about half a degree.
        for (int i = 0; i < expected.Length; i++)
            Assert.True(MathF.Abs(Quaternion.Dot(expected[i], shown[i])) > 0.99999f, $"{(FigureLimb)i} off its pose");
    }

    [Fact]
    public void Quick_changes_of_pose_never_make_a_limb_jump()
    {
        using var rig = new FigureRig();
        Anim[] poses = [Anim.StandOnTwoArmsOut, Anim.StandOnOneArmsUp, Anim.Idle, Anim.Celebrate, Anim.Climbing, Anim.WobbleUnloadRight];
        rig.World.Frames(30);
        var last = rig.HandRight;
        for (int i = 0; i < 60; i++)
        {
            // Changes the pose on each third frame, 20 times in all, going round the list. That is
            // sooner than a fade ends, so each new blend has to start from the limbs as they
            // stand, part way through the last one.
            if (i % 3 == 0)
                rig.Show(poses[i / 3 % poses.Length], 5f);
            rig.World.Frame();
            // A hand swung up in one fade covers up to 0.2 a frame; a snap between these poses moves it 0.6 or more.
            Assert.True(Vector3.Distance(last, rig.HandRight) < 0.3f, $"the hand jumped on frame {i}");
            last = rig.HandRight;
        }
    }

    [Fact]
    public void A_disabled_animator_leaves_the_limbs_to_physics_and_taking_them_back_blends()
    {
        using var rig = new FigureRig();
        rig.Show(Anim.Celebrate);
        rig.World.Frames(30);
        rig.Animator.Enabled = false;
        // Stands for what physics would leave behind: a rotation for each limb and a displaced
        // head, so that any write by the pose code shows up.
        var thrown = Quaternion.CreateFromYawPitchRoll(0.3f, 1.1f, -0.4f);
        var flung = new Vector3(0.4f, 0.2f, -0.3f);
        foreach (var limb in rig.Figure.limbs)
            limb.LocalRotation = thrown;
        rig.Figure.Limb(FigureLimb.Head).LocalPosition = flung;
        // The pose changes while the animator is off. The limbs must not move and no fade may
        // begin, but the choice must still take effect once the animator is back.
        rig.Show(Anim.StandOnOneArmsUp, 5f, 2f);
        rig.World.Frames(30);
        Assert.All(rig.Figure.limbs, limb => Assert.Equal(thrown, limb.LocalRotation));
        Assert.Equal(flung, rig.Figure.Limb(FigureLimb.Head).LocalPosition);
        Assert.False(rig.Pose.IsCrossFading);

        rig.Animator.Enabled = true;
        rig.World.Frame();
        Assert.True(rig.Pose.IsCrossFading);
        // The head's position returns to its joint within the first frame, while the rotations
        // blend over the fade. A blended position would leave the head off the body for that time.
        Assert.Equal(FigureLayout.Of(FigureLimb.Head).Joint, rig.Figure.Limb(FigureLimb.Head).LocalPosition);
        Assert.NotEqual(thrown, rig.Figure.Limb(FigureLimb.Torso).LocalRotation);
        rig.World.Seconds(rig.Pose.crossFadeSeconds);
        Assert.False(rig.Pose.IsCrossFading);
        // Both hands up confirms that the pose chosen while the animator was off is the one shown.
        Assert.True(rig.HandLeft.Y > FigureLayout.Height && rig.HandRight.Y > FigureLayout.Height);
    }
}

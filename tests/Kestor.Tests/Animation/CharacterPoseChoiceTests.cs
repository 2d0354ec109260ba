/*
 * Checks which pose the animation control writes to the animator for a posture and a command, and
 * when it leaves pose and speed as they are. Each test builds its own rig, which has already run
 * one frame, sets the posture flags with Relations and only then gives a command, because the
 * command is judged by the flags in force at that moment. Results are read back from the
 * animator's parameters, the log, the analytics events and the engine's running sequences.
 */
using Kestor.Platform;
using Kestor.Platform.Services;
using static Kestor.Character.CharacterAnimatorControl;
using Anim = Kestor.Character.CharacterAnimatorControl.Animation;

namespace Kestor.Tests.Animation;

public class CharacterPoseChoiceTests
{
    /// <summary>
    /// Climbing outranks the command, even Celebrate. Off the ground, one picks between the
    /// StandOnOne and StandOnTwo poses, and stoodOn with TippingStack turns arms out into arms up.
    /// The Movement rows also need the rig's defaults: a level in progress and a forward speed of
    /// 5.
    /// </summary>
    [Theory]
    // stoodOn, alone, ground, one, climbing, command -> pose
    [InlineData(false, true, true, false, false, AnimationCommand.Collected, Anim.Movement)]
    [InlineData(true, false, true, false, false, AnimationCommand.Collected, Anim.Movement)]
    [InlineData(false, true, true, false, false, AnimationCommand.Uncollected, Anim.Idle)]
    [InlineData(true, false, true, false, false, AnimationCommand.TippingStack, Anim.StandOnOneArmsUp)]
    [InlineData(false, false, true, false, false, AnimationCommand.TippingStack, Anim.StandOnTwoArmsOut)]
    [InlineData(false, true, true, false, false, AnimationCommand.Celebrate, Anim.Celebrate)]
    [InlineData(false, true, false, true, true, AnimationCommand.Celebrate, Anim.Climbing)]
    [InlineData(true, false, true, false, true, AnimationCommand.Collected, Anim.Climbing)]
    [InlineData(false, false, false, true, false, AnimationCommand.Collected, Anim.StandOnOneArmsOut)]
    [InlineData(false, true, false, false, false, AnimationCommand.Collected, Anim.StandOnTwoArmsOut)]
    [InlineData(false, false, false, true, false, AnimationCommand.Uncollected, Anim.StandOnOneArmsOut)]
    [InlineData(true, true, false, true, false, AnimationCommand.TippingStack, Anim.StandOnOneArmsUp)]
    [InlineData(false, true, false, true, false, AnimationCommand.TippingStack, Anim.StandOnOneArmsOut)]
    [InlineData(false, true, false, true, false, AnimationCommand.Celebrate, Anim.Celebrate)]
    public void A_command_and_the_posture_choose_a_pose_that_holds_without_a_wobble(
        bool stoodOn, bool alone, bool ground, bool one, bool climbing, AnimationCommand command, Anim expected)
    {
        using var rig = new AnimatedCharacterRig();
        rig.Relations(stoodOn, alone, ground, one, climbing);
        // The command is given at once and again on each later frame, so the pose can be read
        // before a frame is stepped and must still be there after five seconds of repeats.
        rig.CommandEveryFrame(command);
        Assert.Equal((int)expected, rig.Pose);
        rig.World.Seconds(5f);
        Assert.Equal((int)expected, rig.Pose);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 5f)]
    public void A_collected_character_on_the_ground_idles_while_the_crowd_stands_or_no_level_runs(bool inProgress, float speed)
    {
        // Each row takes away one of the two conditions for Movement: a speed of 0 in a running
        // level, or a speed of 5 with no level in progress.
        using var rig = new AnimatedCharacterRig(inProgress, speed);
        // The pose must leave Idle first, or the last assertion would pass without the command
        // doing anything. The second direct change is needed because a celebrating character would
        // ignore the command.
        rig.Control.ChangeAnim(Anim.Celebrate, false);
        rig.Control.ChangeAnim(Anim.StandOnTwoArmsOut, false);
        rig.Relations(ground: true);
        rig.Control.GiveAnimationCommand(AnimationCommand.Collected);
        Assert.Equal((int)Anim.Idle, rig.Pose);
    }

    [Fact]
    public void A_celebrating_character_ignores_commands_until_a_pose_is_set_directly()
    {
        using var rig = new AnimatedCharacterRig();
        rig.Relations(ground: true);
        rig.Control.GiveAnimationCommand(AnimationCommand.Celebrate);
        // Climbing is raised after the celebration began, so a command that got through would show
        // as the Climbing pose.
        rig.Relations(ground: true, climbing: true);
        foreach (var command in new[] { AnimationCommand.Collected, AnimationCommand.TippingStack, AnimationCommand.Uncollected })
            rig.Control.GiveAnimationCommand(command);
        Assert.Equal((int)Anim.Celebrate, rig.Pose);

        // Setting a pose directly ends the hold. The next command then uses the flags set before,
        // which gives Climbing.
        rig.Control.ChangeAnim(Anim.StandOnOneArmsUp, false);
        rig.Control.GiveAnimationCommand(AnimationCommand.Collected);
        Assert.Equal((int)Anim.Climbing, rig.Pose);
    }

    [Fact]
    public void An_unknown_command_on_the_ground_is_logged_and_keeps_the_pose()
    {
        using var rig = new AnimatedCharacterRig();
        rig.Relations(ground: true);
        // Moves the pose away from Idle, so that keeping it can be told apart from a fall back to
        // the starting pose.
        rig.Control.GiveAnimationCommand(AnimationCommand.TippingStack);
        // The cast yields a value that the control has no case for.
        rig.Control.GiveAnimationCommand((AnimationCommand)7);
        Assert.Equal((int)Anim.StandOnTwoArmsOut, rig.Pose);
        Assert.True(rig.World.Log.Contains(LogLevel.Warning, "Default Case"));
        // Single also fails on a second matching report, so one unknown command must give one
        // event. Its text opens with the name of the rig's scene object.
        var report = Assert.Single(rig.World.Analytics.Events.OfType<AnalyticsEvent.Error>(), e => e.Text.Contains("defaultCase"));
        Assert.Equal(ErrorSeverity.Warning, report.Severity);
        Assert.StartsWith("Runner (CharacterAnimatorControl) defaultCase", report.Text);
    }

    [Fact]
    public void The_speed_follows_the_crowd_every_frame_until_the_animator_is_disabled()
    {
        using var rig = new AnimatedCharacterRig(forwardMovement: 3.5f);
        rig.World.Frame();
        Assert.Equal(3.5f, rig.Animator!.GetFloat(SpeedFloatName));

        rig.Control.EnableAnimator(false);
        Assert.False(rig.Animator.Enabled);
        // Speed and command both change while the animator is off. Had either got through, the
        // speed would read 5 or the pose StandOnTwoArmsOut.
        rig.SetForwardMovement(5f);
        rig.Relations(ground: true);
        rig.Control.GiveAnimationCommand(AnimationCommand.TippingStack);
        rig.World.Frame();
        Assert.Equal(3.5f, rig.Animator.GetFloat(SpeedFloatName));
        Assert.Equal((int)Anim.Idle, rig.Pose);

        rig.Control.EnableAnimator(true);
        rig.World.Frame();
        Assert.Equal(5f, rig.Animator.GetFloat(SpeedFloatName));
    }

    [Fact]
    public void A_character_without_an_animator_changes_nothing_and_starts_nothing()
    {
        using var rig = new AnimatedCharacterRig(withAnimator: false);
        Assert.Null(rig.Control.anim);
        // Counted after the rig's first frame, so that only sequences started by the calls below
        // can change the number.
        int sequencesBefore = rig.World.Engine.Sequences.Count;
        rig.Relations(stoodOn: true, alone: true, ground: false, one: true);
        rig.Control.GiveAnimationCommand(AnimationCommand.Collected);
        rig.Control.ChangeAnim(Anim.StandOnOneArmsOut, false);
        rig.Relations(stoodOn: true, alone: false, ground: true);
        rig.Control.ChangeAnim(Anim.Movement, false);
        rig.Control.EnableAnimator(false);
        Assert.Equal(sequencesBefore, rig.World.Engine.Sequences.Count);
        // Lets the control's per-frame work run without an animator as well; an error logged under
        // its class name fails the test.
        rig.World.Frames(30);
        Assert.DoesNotContain(rig.World.Log.Lines, line => line.Level == LogLevel.Error && line.Message.Contains(nameof(Kestor.Character.CharacterAnimatorControl)));
    }
}

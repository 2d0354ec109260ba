/*
 * Checks how the loaded blend of a running character follows who stands on it and whether it is
 * alone in its row. Each test sets the relations on a rig, lets frames pass and reads the blend
 * back. Among neighbours the blend eases over about 0.2 s, while the half blend of a lone carrier
 * is taken up without easing. Two tests also count the engine's sequences, so that repeated or
 * reversed easings leave no extra ones behind.
 */
using Anim = Kestor.Character.CharacterAnimatorControl.Animation;
using Kestor.Character;
using Kestor.Platform;
using static Kestor.Character.CharacterAnimatorControl;

namespace Kestor.Tests.Animation;

public class LoadedBlendTests
{
    /// <summary>
    /// Starts from a grounded runner with nobody on top. The command is repeated by the rig, so a
    /// test only has to change the relations for the next frames to pick them up. The pose is
    /// asserted here so that a failed start is not mistaken for a wrong blend.
    /// </summary>
    private static AnimatedCharacterRig RunningRig()
    {
        var rig = new AnimatedCharacterRig();
        rig.Relations(stoodOn: false, alone: false, ground: true);
        rig.CommandEveryFrame(AnimationCommand.Collected);
        rig.World.Frame();
        Assert.Equal((int)Anim.Movement, rig.Pose);
        return rig;
    }

    [Fact]
    public void A_runner_that_somebody_climbs_onto_raises_the_loaded_blend_to_two_in_a_fifth_of_a_second()
    {
        using var rig = RunningRig();
        Assert.Equal(0f, rig.Loaded);

        rig.Relations(stoodOn: true, alone: false, ground: true);
        float last = 0f;
        int frames = 0;
        // The cap of 60 frames ends the loop if the blend stalls, and the equality check after it
        // then fails.
        while (rig.Loaded < LoadedFull && frames < 60)
        {
            Assert.True(rig.Loaded >= last, "the blend went back down");
            last = rig.Loaded;
            rig.World.Frame();
            frames++;
        }
        Assert.Equal(LoadedFull, rig.Loaded);
        // 0.2 s of 1/60 s frames, and one more where rounding leaves the last step a hair short
        Assert.InRange(frames, 12, 13);
    }

    [Fact]
    public void A_character_eases_again_and_again_without_a_sequence_for_each_easing()
    {
        using var rig = RunningRig();
        rig.Relations(stoodOn: true, alone: false, ground: true);
        rig.World.Seconds(0.5f);
        // The first easing has long settled after 0.5 s. The count is compared later in the same
        // loaded state, so a sequence left over from either further easing would show as a higher
        // number.
        int running = rig.World.Engine.Sequences.Count;

        rig.Relations(stoodOn: false, alone: false, ground: true);
        rig.World.Seconds(0.5f);
        Assert.Equal(0f, rig.Loaded);
        rig.Relations(stoodOn: true, alone: false, ground: true);
        rig.World.Seconds(0.5f);

        Assert.Equal(LoadedFull, rig.Loaded);
        Assert.Equal(running, rig.World.Engine.Sequences.Count);
    }

    [Fact]
    public void A_runner_whose_rider_leaves_lowers_the_blend_to_nothing()
    {
        using var rig = RunningRig();
        rig.Relations(stoodOn: true, alone: false, ground: true);
        rig.World.Seconds(0.5f);
        rig.Relations(stoodOn: false, alone: false, ground: true);
        rig.World.Seconds(0.1f);
        // Halfway through the 0.2 s descent from 2 the blend is near 1. The next 0.15 s make 0.25
        // s in all, enough to finish.
        Assert.InRange(rig.Loaded, 0.5f, 1.5f);
        rig.World.Seconds(0.15f);
        Assert.Equal(0f, rig.Loaded);
    }

    [Fact]
    public void A_character_that_starts_running_while_carrying_is_loaded_at_once()
    {
        using var rig = new AnimatedCharacterRig();
        rig.Relations(stoodOn: true, alone: false, ground: true);
        rig.Control.GiveAnimationCommand(AnimationCommand.Collected);
        // No frame has run since the command, so the full blend must have been set within that
        // call.
        Assert.Equal((int)Anim.Movement, rig.Pose);
        Assert.Equal(LoadedFull, rig.Loaded);
    }

    [Fact]
    public void A_carrier_alone_in_its_row_holds_the_half_blend_from_its_first_running_frame()
    {
        using var rig = new AnimatedCharacterRig();
        rig.Relations(stoodOn: true, alone: true, ground: true);
        rig.Control.GiveAnimationCommand(AnimationCommand.Collected);
        Assert.Equal(LoadedAlone, rig.Loaded);
        rig.CommandEveryFrame(AnimationCommand.Collected);
        rig.World.Frames(5);
        Assert.Equal(LoadedAlone, rig.Loaded);
    }

    [Fact]
    public void A_carrier_alone_in_its_row_lowers_its_arms_once_its_rider_leaves()
    {
        using var rig = RunningRig();
        rig.Relations(stoodOn: true, alone: true, ground: true);
        rig.World.Frames(3);
        Assert.Equal(LoadedAlone, rig.Loaded);
        rig.Relations(stoodOn: false, alone: true, ground: true);
        // This is shorter than the 0.2 s of a full descent, as the fall starts from the half
        // blend.
        rig.World.Seconds(0.15f);
        Assert.Equal(0f, rig.Loaded);
    }

    [Fact]
    public void A_carrier_losing_its_row_neighbours_holds_the_half_blend_even_while_easing()
    {
        using var rig = RunningRig();
        rig.Relations(stoodOn: true, alone: false, ground: true);
        rig.World.Seconds(0.3f);
        rig.Relations(stoodOn: false, alone: false, ground: true);
        rig.World.Frames(2);
        rig.Relations(stoodOn: true, alone: true, ground: true);
        // Two frames down and ten more make the twelve of a full easing, so one left running would
        // have reached 0 by now.
        rig.World.Frames(10);
        Assert.Equal(LoadedAlone, rig.Loaded);
    }

    [Fact]
    public void A_new_goal_during_the_easing_turns_the_same_easing_around()
    {
        using var rig = RunningRig();
        rig.Relations(stoodOn: true, alone: false, ground: true);
        rig.World.Frames(6);
        // Six of about twelve frames have passed, so this count includes the easing still under
        // way. Turning around must reuse it, not add another.
        int running = rig.World.Engine.Sequences.Count;
        float reached = rig.Loaded;
        Assert.InRange(reached, 0.5f, 1.5f);

        rig.Relations(stoodOn: false, alone: false, ground: true);
        rig.World.Frame();
        Assert.Equal(running, rig.World.Engine.Sequences.Count);
        Assert.True(rig.Loaded < reached);
    }
}

/*
 * Checks the random wobbles of a character balancing alone on one other: when they start, how long
 * they last, which poses they use and what ends them. The tests set the relations, trigger the
 * pose by command or by ChangeAnim, and then either record pose changes with their times or wait
 * for the pose to leave arms out. Sequence counts show whether a restarted wobble runs twice.
 */
using Anim = Kestor.Character.CharacterAnimatorControl.Animation;
using Kestor.Character;
using Kestor.Platform;
using static Kestor.Character.CharacterAnimatorControl;

namespace Kestor.Tests.Animation;

public class WobbleTests
{
    /// <summary>
    /// Slack for a timer that runs out between two frames and is only seen at the next.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(false, 0.25f, 0.5f, 2f, 3f, (int)Anim.WobbleUnloadForeBack, (int)Anim.WobbleUnloadRight)]
    [InlineData(true, 1f, 4f, 0.5f, 1.5f, (int)Anim.WobbleLoadRight, (int)Anim.WobbleLoadLeft)]
    public void A_character_balancing_alone_on_one_wobbles_at_random_times_and_returns_to_arms_out(
        bool stoodOn, float waitMin, float waitMax, float wobbleMin, float wobbleMax, int wobbleA, int wobbleB)
    {
        using var rig = new AnimatedCharacterRig();
        rig.Relations(stoodOn: stoodOn, alone: true, ground: false, one: true);
        rig.CommandEveryFrame(AnimationCommand.Collected);
        var changes = rig.RecordPoses(120f);

        // The slowest case needs at most 4 + 1.5 = 5.5 s for a wait and a wobble, which gives
        // about 43 changes in 120 s, well above the limit.
        Assert.True(changes.Count > 20, $"only {changes.Count} pose changes in two minutes");
        var seen = new HashSet<int>();
        // Each entry is timed by the start of the next one, so the last pose, cut off by the end
        // of the recording, is not measured.
        for (int i = 1; i < changes.Count; i++)
        {
            var (from, to) = (changes[i - 1], changes[i]);
            float held = to.time - from.time;
            if (from.pose == (int)Anim.StandOnOneArmsOut)
            {
                Assert.True(to.pose == wobbleA || to.pose == wobbleB, $"wobble pose {to.pose}");
                Assert.InRange(held, waitMin - 1e-4f, waitMax + Frame + 1e-4f);
                seen.Add(to.pose);
            }
            else
            {
                Assert.Equal((int)Anim.StandOnOneArmsOut, to.pose);
                Assert.InRange(held, wobbleMin - 1e-4f, wobbleMax + Frame + 1e-4f);
            }
        }
        // Order sorts ascending, so a theory row has to give the wobble with the lower enum number
        // first. Both must have turned up.
        Assert.Equal([wobbleA, wobbleB], seen.Order());
    }

    [Fact]
    public void A_wobble_reads_whether_somebody_stands_on_the_character_when_it_draws()
    {
        using var rig = new AnimatedCharacterRig();
        rig.Relations(stoodOn: false, alone: true, ground: false, one: true);
        rig.CommandEveryFrame(AnimationCommand.Collected);
        rig.Relations(stoodOn: true, alone: true, ground: false, one: true);
        // Covers the longest unloaded wait, 0.5 s, the longest loaded wobble, 1.5 s, and a frame
        // of delay for each.
        var changes = rig.RecordPoses(0.5f + 1.5f + 2 * Frame);

        Assert.True(changes.Count >= 3, "the wobble did not start and end");
        Assert.InRange(changes[1].pose, (int)Anim.WobbleLoadRight, (int)Anim.WobbleLoadLeft);
        Assert.InRange(changes[2].time - changes[1].time, 0.5f - 1e-4f, 1.5f + Frame + 1e-4f);
    }

    [Fact]
    public void Gaining_a_row_neighbour_ends_the_wobble_at_once_and_for_good()
    {
        using var rig = new AnimatedCharacterRig();
        rig.Relations(alone: true, ground: false, one: true);
        rig.CommandEveryFrame(AnimationCommand.Collected);
        Assert.True(rig.World.Host.FramesUntil(() => rig.Pose != (int)Anim.StandOnOneArmsOut, 60));

        rig.Relations(alone: false, ground: false, one: true);
        // Giving the command directly applies the new relations without a frame in between, so the
        // next check proves the wobble ends at once.
        rig.Control.GiveAnimationCommand(AnimationCommand.Collected);
        Assert.Equal((int)Anim.StandOnOneArmsOut, rig.Pose);
        var changes = rig.RecordPoses(10f);
        // The recording opens with the pose it starts in, so a single entry means no change in 10
        // s, longer than the longest wait of 4 s.
        Assert.Single(changes);
    }

    [Fact]
    public void A_wobble_ended_and_begun_again_in_one_frame_runs_once()
    {
        using var rig = new AnimatedCharacterRig();
        rig.Relations(alone: true, ground: false, one: true);
        rig.Control.ChangeAnim(Anim.StandOnOneArmsOut, false);
        rig.World.Frame();
        int running = rig.World.Engine.Sequences.Count;

        // Both changes fall between the same two frames. An equal count afterwards shows that the
        // ended wobble is gone and only one has taken its place.
        rig.Control.ChangeAnim(Anim.StandOnTwoArmsOut, false);
        rig.Control.ChangeAnim(Anim.StandOnOneArmsOut, false);
        rig.World.Frame();
        Assert.Equal(running, rig.World.Engine.Sequences.Count);
    }

    [Fact]
    public void A_character_switched_off_in_mid_wobble_wobbles_again_once_it_is_back()
    {
        using var rig = new AnimatedCharacterRig();
        rig.Relations(alone: true, ground: false, one: true);
        rig.CommandEveryFrame(AnimationCommand.Collected);
        // Ten frames are about 0.17 s, less than the shortest wait of 0.25 s, so the character is
        // switched off while still waiting in arms out.
        rig.World.Frames(10);
        rig.Character.SetActive(false);
        rig.World.Frames(10);
        rig.Character.SetActive(true);
        rig.Control.ChangeAnim(Anim.StandOnOneArmsOut, false);

        Assert.True(rig.World.Host.FramesUntil(() => rig.Pose != (int)Anim.StandOnOneArmsOut, 60));
    }
}

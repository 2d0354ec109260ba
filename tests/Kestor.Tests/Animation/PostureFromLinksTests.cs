/*
 * Checks the pose and loaded blend that a character gets from its position and its links to
 * others. Each test places characters by position and row, links them with SetNextTo and runs a
 * frame before RelateEveryFrame takes over the character under test. Results are read from that
 * character's own animator.
 */
using System.Numerics;
using Kestor.Character;
using Kestor.Flow;
using Kestor.Platform.Animation;
using static Kestor.Character.CharacterAnimatorControl;
using Anim = Kestor.Character.CharacterAnimatorControl.Animation;

namespace Kestor.Tests.Animation;

public class PostureFromLinksTests
{
    /// <summary>
    /// Height of one row, used to place a character exactly on top of another.
    /// </summary>
    private static float Rank => RevisedGameControl.UnitSize.Y;

    /// <summary>
    /// The offsets 0.17 and 0.18 lie either side of a quarter slot, 0.7 / 4 = 0.175: nearer the
    /// middle counts as standing on one, further out as standing on two.
    /// </summary>
    [Theory]
    // across from the one below (slot 0.7 wide), row neighbour, height reached -> pose, wobbles
    [InlineData(0.10f, false, true, Anim.StandOnOneArmsOut, true)]
    [InlineData(-0.17f, false, true, Anim.StandOnOneArmsOut, true)]
    [InlineData(0.18f, false, true, Anim.StandOnTwoArmsOut, false)]
    [InlineData(-0.35f, false, true, Anim.StandOnTwoArmsOut, false)]
    [InlineData(0.10f, true, true, Anim.StandOnOneArmsOut, false)]
    [InlineData(0.10f, false, false, Anim.Climbing, false)]
    public void A_character_on_another_takes_its_pose_from_where_it_stands_and_who_is_beside_it(
        float across, bool neighbour, bool atRank, Anim expected, bool wobbles)
    {
        using var rig = new AnimatedCharacterRig();
        var below = rig.AddCharacter("Below", Vector3.Zero, 0);
        var top = rig.AddCharacter("Top", new Vector3(across, atRank ? Rank : Rank * 0.6f, 0f), 1);
        top.SetNextTo(Dir.down, below);
        if (neighbour)
            top.SetNextTo(Dir.right, rig.AddCharacter("Beside", new Vector3(across + 0.7f, Rank, 0f), 1));
        rig.World.Frame();

        rig.RelateEveryFrame(top);
        var animator = top.SceneObject.GetComponent<Animator>()!;
        Assert.Equal((int)expected, animator.GetInteger(AnimIntName));
        // A pose that leaves the expected one within 40 frames, about 0.67 s, counts as a wobble.
        // That outlasts the longest wait of an unloaded character, 0.5 s, so a wobble that is due
        // cannot be missed.
        bool wobbled = rig.World.Host.FramesUntil(() => animator.GetInteger(AnimIntName) != (int)expected, 40);
        Assert.Equal(wobbles, wobbled);
    }

    [Fact]
    public void A_runner_carries_with_both_arms_among_neighbours_and_one_alone_and_drops_them_when_its_rider_goes()
    {
        using var rig = new AnimatedCharacterRig();
        var runner = rig.AddCharacter("Carrier", Vector3.Zero, 0);
        var beside = rig.AddCharacter("Beside", new Vector3(0.7f, 0f, 0f), 0);
        var rider = rig.AddCharacter("Rider", new Vector3(0f, Rank, 0f), 1);
        runner.SetNextTo(Dir.right, beside);
        rig.World.Frame();
        rig.RelateEveryFrame(runner);
        var animator = runner.SceneObject.GetComponent<Animator>()!;
        Assert.Equal((int)Anim.Movement, animator.GetInteger(AnimIntName));

        runner.SetNextTo(Dir.up, rider);
        rig.World.Seconds(0.25f);
        Assert.Equal(LoadedFull, animator.GetFloat(LoadedFloatName));

        runner.SetNextTo(Dir.right, null);
        // Easing down from 2 would still be near 1.67 after two frames, so the half blend has to
        // be taken up without easing.
        rig.World.Frames(2);
        Assert.Equal(LoadedAlone, animator.GetFloat(LoadedFloatName));

        runner.SetNextTo(Dir.right, beside);
        rig.World.Seconds(0.25f);
        // The test leaves the runner's up link alone. Destroying the rider's object must be enough
        // to lower the arms.
        rig.World.Engine.DestroyImmediate(rider.SceneObject);
        rig.World.Seconds(0.25f);
        Assert.Equal(0f, animator.GetFloat(LoadedFloatName));
        Assert.Equal((int)Anim.Movement, animator.GetInteger(AnimIntName));
    }
}

/*
 * Checks the jointed figure of a character in its two states: posed by the animation while only
 * its carrier body is simulated, and loose in the simulation once knocked out. The tests read
 * characterRigidbodyControlList, where the carrier comes first and the limbs follow, and compare
 * the limbs with FigureLayout by object name. WidestJointGap measures in both states whether the
 * limbs hold together. Two shorter tests cover how waiting and collected characters are dressed
 * and tagged, and which layers count as obstacles.
 */
using System.Numerics;
using Kestor.Character;
using Kestor.Content;
using Kestor.Content.Figure;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Tests.Support;

namespace Kestor.Tests.Bodies;

public class CharacterFigureTests
{
    /// <summary>Largest gap allowed between a limb's joint and its place on the parent limb, in world units.</summary>
    private const float JointGap = 0.05f;

    /// <summary>Seconds a knocked-out figure may take to come to rest on the road.</summary>
    private const float SettlePeriod = 5f;

    /// <summary>
    /// The result is null for a limb that hangs from no other, so callers have to allow for it.
    /// </summary>
    private static CharacterJoint? JointOf(CharacterRigidbodyControl body) => body.SceneObject.GetComponent<CharacterJoint>();

    /// <summary>The widest gap at any joint of the figure: where each limb's pivot is against where its parent holds it.</summary>
    private static float WidestJointGap(RevisedCharacter character)
    {
        float widest = 0f;
        // The first entry is the carrier, which is no limb and has no entry in the layout.
        foreach (var body in character.characterRigidbodyControlList.Skip(1))
        {
            if (JointOf(body) is not { } joint)
                continue;
            // Single throws if a limb's object name is not in the layout exactly once, so renaming
            // a limb's object breaks this lookup.
            var layout = FigureLayout.Limbs.Single(l => l.Name == body.SceneObject.Name);
            // The layout gives the joint in the parent limb's own space, so it is carried into
            // world space through the parent's present pose. A limb's own position is its pivot,
            // and the two should coincide.
            var held = joint.ConnectedBody!.Transform.TransformPoint(layout.Joint);
            widest = MathF.Max(widest, Vector3.Distance(body.Transform.Position, held));
        }
        return widest;
    }

    [Fact]
    public void A_running_character_has_one_body_in_the_simulation_and_its_limbs_posed_by_its_animation()
    {
        using var game = new GameBuilder().Starting(4).LongRoad().TestRun().Play();
        game.Run();
        game.World.Seconds(1f);
        var crowd = game.Crowd;

        // Four runners give five bodies: one carrier each and one body that belongs to no
        // character. Any limb left in the simulation would raise the count.
        Assert.Equal(crowd.Count + 1, game.Engine.Physics.BodyCount);
        var groups = new HashSet<int>();
        foreach (var character in crowd)
        {
            var bodies = character.characterRigidbodyControlList;
            Assert.Equal(1 + FigureLayout.LimbCount, bodies.Count);
            var carrier = bodies[0].rb!;
            Assert.Same(character.SceneObject, carrier.SceneObject);
            Assert.True(carrier.Simulated && carrier.IsKinematic);
            Assert.Equal(FigureLimb.Hips.ToString(), bodies[character.rootArrayPos].SceneObject.Name);
            // Add returns false for a number already in the set, which is how a shared collision
            // group shows up.
            Assert.True(groups.Add(carrier.CollisionGroup), "two characters share a collision group");
            foreach (var limb in bodies.Skip(1))
            {
                Assert.False(limb.rb!.Simulated, $"{limb.SceneObject.Name} is in the simulation while its character runs");
                Assert.Equal(carrier.CollisionGroup, limb.rb.CollisionGroup);
                Assert.Same(character, limb.characterScript);
                var parent = FigureLayout.Limbs.Single(l => l.Name == limb.SceneObject.Name).Parent;
                // For the limb without a parent both sides are null, so this also checks that it
                // has no joint.
                Assert.Equal(parent?.ToString(), JointOf(limb)?.ConnectedBody?.SceneObject.Name);
            }
            Assert.Equal((int)CharacterAnimatorControl.Animation.Movement, character.animControl!.anim!.GetInteger(CharacterAnimatorControl.AnimIntName));
            // The hips may move 0.15 up or down, which leaves room for the running animation.
            Assert.InRange(character.rootRBPos.Y, FigureLayout.HipsHeight - 0.15f, FigureLayout.HipsHeight + 0.15f);
            Assert.True(WidestJointGap(character) < 1e-3f, "the posed limbs keep to their joints");
        }
    }

    [Fact]
    public void A_character_knocked_out_at_running_speed_comes_apart_from_its_pose_at_that_speed_and_settles_on_the_road()
    {
        using var game = new GameBuilder().Starting(2).LongRoad().TestRun().Play();
        game.Run();
        game.World.Seconds(1.5f);
        var character = game.Crowd[0];
        var limbs = character.characterRigidbodyControlList.Skip(1).ToArray();
        // Positions and speed are copied before the knock-out, since they are the starting point
        // that the next frame is measured against.
        var posed = limbs.Select(l => l.Transform.Position).ToArray();
        var running = character.characterRigidbodyControlList[0].rb!.Velocity;

        character.RagdollAndLeave(Vector3.UnitZ, true);
        game.Stop();
        game.World.Frame();

        // The unit push along the road is expected to add 2 units a second to the running speed.
        var speed = running + 2f * Vector3.UnitZ;
        // After one frame of a sixtieth of a second each limb should have moved by speed / 60 from
        // its pose; the push alone makes up 0.033 of that. A figure that started from another pose
        // would miss by more than the 0.03 allowed.
        for (int i = 0; i < limbs.Length; i++)
            Assert.True(Vector3.Distance(posed[i] + speed / 60f, limbs[i].Transform.Position) < 0.03f, $"{limbs[i].SceneObject.Name} started from its pose");
        Assert.All(limbs, l => Assert.True(JointOf(l) is null || JointOf(l)!.IsConnected, $"{l.SceneObject.Name} hangs loose"));

        float widest = 0f;
        // The 180 frames are three seconds. Gaps and heights are checked on each one, because a
        // joint that springs open and closes again would not show at the end.
        for (int frame = 0; frame < 180; frame++)
        {
            game.World.Frame();
            widest = MathF.Max(widest, WidestJointGap(character));
            Assert.All(limbs, l => Assert.True(l.Transform.Position.Y > -0.05f, $"{l.SceneObject.Name} fell through the road"));
        }
        Assert.True(widest < JointGap, $"a joint opened by {widest}");
        Assert.All(limbs, l => Assert.True(l.rb!.Velocity.Length() < 0.1f, $"{l.SceneObject.Name} still moves at {l.rb.Velocity.Length()} after 3 s"));

        // Three seconds have already run, so this waits the remaining two before the resting
        // places are noted. A further second then shows slow creep, which a speed limit of 0.1
        // would let through.
        game.World.Seconds(SettlePeriod - 3f);
        var resting = limbs.Select(l => l.Transform.Position).ToArray();
        game.World.Seconds(1f);
        for (int i = 0; i < limbs.Length; i++)
            Assert.True(Vector3.Distance(resting[i], limbs[i].Transform.Position) < 0.002f, $"{limbs[i].SceneObject.Name} still creeps or jitters");
        Assert.True(character.rootRBPos.Y < 0.4f, "the figure lies on the road");
        // The hips must have travelled forwards by 1 to 8 units: less would mean the running speed
        // was lost, more that the figure slides on.
        Assert.InRange(character.rootRBPos.Z - posed[0].Z, 1f, 8f);
    }

    [Fact]
    public void Crowd_members_and_waiting_characters_are_dressed_and_tagged_apart()
    {
        using var game = new GameBuilder().Starting(1).LongRoad().TestRun().Play();
        var member = game.Crowd[0];
        var waiting = game.PlaceWaiting("Waiting", new Vector3(2f, 0f, 30f));
        game.World.Frame();

        // Without this the material checks below could pass with both kinds of character looking
        // the same.
        Assert.NotSame(member.collectedMat, member.waitingMat);
        Assert.Equal(FigureLayout.LimbCount, member.mRend.Length);
        Assert.All(member.mRend, r => Assert.Same(member.collectedMat, r.SharedMaterial));
        Assert.All(waiting.mRend, r => Assert.Same(waiting.waitingMat, r.SharedMaterial));
        Assert.Equal(CharacterRigidbodyControl.PlayerTag, member.SceneObject.Tag);
        Assert.Equal(SceneObject.Untagged, waiting.SceneObject.Tag);
        Assert.False(member.waitingTrigger!.Enabled);
        Assert.True(waiting.waitingTrigger!.Enabled && waiting.waitingTrigger.IsTrigger);
        Assert.Equal((int)CharacterAnimatorControl.Animation.Idle, waiting.animControl!.anim!.GetInteger(CharacterAnimatorControl.AnimIntName));

        // No frame is run after this call, so the material, the tag and the trigger must all
        // change within it.
        waiting.SetCollected(true);

        Assert.All(waiting.mRend, r => Assert.Same(waiting.collectedMat, r.SharedMaterial));
        Assert.Equal(CharacterRigidbodyControl.PlayerTag, waiting.SceneObject.Tag);
        Assert.False(waiting.waitingTrigger.Enabled);
    }

    [Fact]
    public void The_main_scene_casts_against_knocked_out_characters_as_obstacles()
    {
        using var game = new GameBuilder().Starting(1).LongRoad().TestRun().Play();

        Assert.True(Kestor.Flow.RevisedGameControl.ObstacleLayer.Contains(RevisedCharacter.KnockedOutLayer));
        Assert.True(Kestor.Flow.RevisedGameControl.ObstacleLayer.Contains(GameLayers.Obstacle));
        // Characters on their ordinary layer are left out of the mask, so a cast with it passes
        // them by and stops only at knocked-out ones.
        Assert.False(Kestor.Flow.RevisedGameControl.ObstacleLayer.Contains(CharacterTemplate.CharacterLayer));
    }
}

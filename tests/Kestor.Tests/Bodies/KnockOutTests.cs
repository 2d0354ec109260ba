/*
 * Checks how a running character is turned into a ragdoll by a deadly contact, and when it is
 * removed afterwards. Most tests start with RunIntoDeadly, which brings three characters up to
 * speed and hands back the trigger, and then call OnTriggerEnter themselves. With no physics step
 * in between, the state right after the contact can be compared exactly with what was read just
 * before it. Tests that let time run on destroy the block first, and then watch the hips, the
 * camera and the clock.
 */
using System.Numerics;
using Kestor.Character;
using Kestor.Flow;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Platform.Rendering;
using Kestor.Platform.Services;
using Kestor.Tests.Support;

namespace Kestor.Tests.Bodies;

public class KnockOutTests
{
    /// <summary>
    /// A crowd of three running at full speed; the middle one meets a deadly block just ahead of it. The block is only
    /// touched by hand: tests that run on take it away again before the crowd closes ranks into it.
    /// </summary>
    private static (RevisedCharacter Left, RevisedCharacter Middle, RevisedCharacter Right, Collider Deadly) RunIntoDeadly(HeadlessGame game)
    {
        game.Run();
        game.World.Seconds(1.5f);
        // Sorted by x, so that index 1 is the one with a neighbour on both sides and both links
        // can be seen to break.
        var crowd = game.Crowd.OrderBy(c => c.Transform.Position.X).ToArray();
        Assert.Equal(3, crowd.Length);
        var middle = crowd[1];
        // The near face lies 1 − 0.2 = 0.8 ahead of the middle character, so nothing touches yet.
        // The 0.1 to the side gives the push a sideways part.
        var block = game.PlaceDeadly(middle.Transform.Position + new Vector3(0.1f, 0f, 1f), new Vector3(0.2f, 1f, 0.4f));
        return (crowd[0], middle, crowd[2], HeadlessGame.TriggerOf(block));
    }

    [Fact]
    public void A_crowd_member_touching_a_deadly_trigger_falls_towards_it_and_leaves_the_crowd()
    {
        using var game = new GameBuilder().Starting(3).LongRoad().TestRun().Play();
        var (left, middle, right, deadly) = RunIntoDeadly(game);
        var carrier = middle.characterRigidbodyControlList[0];
        // Velocity, direction, hips and sound count have to be read before the contact, which
        // takes the carrier out of the simulation and adds a sound.
        var running = carrier.rb!.Velocity;
        var towards = Vector3.Normalize(deadly.Transform.Position - carrier.Transform.Position);
        var hips = middle.rootRBPos;
        int plays = game.World.Audio.Plays.Count;

        carrier.OnTriggerEnter(deadly);

        Assert.Equal(5f, running.Z, 0.01f);
        Assert.Equal(RevisedCharacter.KnockedOutLayer, middle.SceneObject.Layer);
        // Entry 0 is the carrier that moves the running character; the entries after it are the
        // limbs that take over as the ragdoll.
        var limbs = middle.characterRigidbodyControlList.Skip(1).ToArray();
        Assert.All(limbs, l => Assert.Equal(RevisedCharacter.KnockedOutLayer, l.SceneObject.Layer));
        Assert.All(limbs, l =>
        {
            Assert.True(l.rb!.Simulated && !l.rb.IsKinematic && l.rb.UseGravity, $"{l.SceneObject.Name} is handed to physics");
            // The limbs inherit the run and gain a push of 2 units per second towards the block: a
            // run of (0, 0, 5) with a push straight ahead would give (0, 0, 7).
            AssertClose(running + 2f * towards, l.rb.Velocity, $"{l.SceneObject.Name} came in at the running speed and took the push");
        });
        Assert.False(carrier.rb.Simulated);
        Assert.True(middle.ragDolled && middle.LeftBehind);
        Assert.False(middle.animControl!.anim!.Enabled);

        var impact = middle.impactParticle!;
        Assert.True(impact.ActiveSelf);
        AssertClose(hips, impact.Transform.Position, "the impact shows at the hips");
        Assert.Equal(1, impact.GetComponent<ParticleEmitter>()!.PlayCount);
        // Skipping the plays counted earlier leaves what the contact itself started, which must be
        // a single clip.
        var played = Assert.Single(game.World.Audio.Plays.Skip(plays));
        Assert.Contains(played.Clip, game.Sounds.wallImpactSfxList.Select(s => s.audioClip));
        Assert.Equal([HapticPulse.Heavy], game.World.Haptics.Pulses.Where(p => p == HapticPulse.Heavy));

        // The two neighbours are not linked to each other by the contact itself; closing the gap
        // is left to later movement.
        Assert.Null(left.GetNextTo(Dir.right));
        Assert.Null(right.GetNextTo(Dir.left));
        Assert.All([Dir.left, Dir.right, Dir.up, Dir.down], d => Assert.Null(middle.GetNextTo(d)));
        Assert.Null(middle.characterRank);
        Assert.Equal(0, middle.debugRank);
        Assert.DoesNotContain(middle, game.Crowd);
        Assert.Equal(SceneObject.Untagged, middle.SceneObject.Tag);
        Assert.False(middle.waitingTrigger!.Enabled);
    }

    [Fact]
    public void A_second_deadly_contact_of_a_knocked_out_character_changes_nothing()
    {
        using var game = new GameBuilder().Starting(3).LongRoad().TestRun().Play();
        var (_, middle, _, deadly) = RunIntoDeadly(game);
        var bodies = middle.characterRigidbodyControlList;
        bodies[0].OnTriggerEnter(deadly);
        // Without this the block would still stand in the way, and its own contacts could blur
        // what the two calls below do.
        game.Engine.Destroy(deadly.SceneObject);
        var velocities = bodies.Skip(1).Select(b => b.rb!.Velocity).ToArray();
        int plays = game.World.Audio.Plays.Count;
        int pulses = game.World.Haptics.Pulses.Count;
        int layerBefore = middle.SceneObject.Layer;
        // A layer the knock-out would overwrite serves as a marker: if the contact were handled
        // again, the knocked-out layer would come back.
        middle.SceneObject.Layer = 0;

        bodies[0].OnTriggerEnter(deadly);
        // A limb can meet the trigger as well as the carrier, so both ways in have to be ignored.
        bodies[3].OnTriggerEnter(deadly);

        Assert.Equal(velocities, bodies.Skip(1).Select(b => b.rb!.Velocity));
        Assert.Equal(plays, game.World.Audio.Plays.Count);
        Assert.Equal(pulses, game.World.Haptics.Pulses.Count);
        Assert.Equal(0, middle.SceneObject.Layer);
        // Proves the marker means something: the first contact did set this layer.
        Assert.Equal(RevisedCharacter.KnockedOutLayer, layerBefore);
        Assert.Equal(1, middle.impactParticle!.GetComponent<ParticleEmitter>()!.PlayCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_knocked_out_character_is_removed_once_behind_the_camera_and_at_the_latest_after_ten_seconds(bool crowdRunsOn)
    {
        using var game = new GameBuilder().Starting(3).LongRoad().TestRun().Play();
        var (_, middle, _, deadly) = RunIntoDeadly(game);
        middle.characterRigidbodyControlList[0].OnTriggerEnter(deadly);
        game.Engine.Destroy(deadly.SceneObject);
        float knockedOutAt = game.Engine.Time.Now;
        // With the crowd stopped the camera never passes the fallen character, which leaves the
        // time limit as the one cause of removal.
        if (!crowdRunsOn)
            game.Stop();

        // The ragdoll's hips roll on from where the character fell; its contact carrier stays there.
        float cameraPassedAt = float.NaN;
        float hipsAhead = 0f;
        // Ends one second after the ten-second limit, so a character that is never removed fails
        // the check below instead of looping for ever.
        while (middle.IsAlive && game.Engine.Time.Now < knockedOutAt + 11f)
        {
            // Read before each frame, because the frame may remove the character; the value kept
            // is the last one from its life.
            hipsAhead = middle.rootRBPos.Z - middle.characterRigidbodyControlList[0].Transform.Position.Z;
            if (float.IsNaN(cameraPassedAt) && game.Camera.Transform.Position.Z > middle.rootRBPos.Z)
                cameraPassedAt = game.Engine.Time.Now;
            game.World.Frame();
        }

        Assert.False(middle.IsAlive);
        float gone = game.Engine.Time.Now;
        if (crowdRunsOn)
        {
            // The hips must be well ahead of the carrier, or the timing below could not tell which
            // of the two the camera is measured against.
            Assert.True(hipsAhead > 0.5f, $"the hips lay only {hipsAhead} ahead of the carrier");
            Assert.InRange(cameraPassedAt - knockedOutAt, 2f, 4f);
            // Removal may follow the camera's passing by two frames at 60 a second, with half a
            // frame to spare for rounding.
            Assert.InRange(gone - cameraPassedAt, 0f, 2.5f / 60f);
        }
        else
        {
            Assert.True(float.IsNaN(cameraPassedAt), "the camera stood behind the knocked-out character");
            // Allows half a frame early for rounding and one and a half late, since time moves in
            // whole frames.
            Assert.InRange(gone - knockedOutAt, 10f - 0.5f / 60f, 10f + 1.5f / 60f);
        }
        Assert.Equal(2, game.Crowd.Count);
    }

    [Fact]
    public void A_character_left_behind_the_camera_without_its_sound_goes_within_the_frame()
    {
        using var game = new GameBuilder().Starting(3).LongRoad().TestRun().Play();
        game.World.Frame();
        var c = game.Crowd[0];
        // Subtracting the camera's own height puts the character on the ground, one unit behind
        // the camera.
        c.Transform.Position = game.Camera.Transform.Position - new Vector3(0f, game.Camera.Transform.Position.Y, 1f);
        int plays = game.World.Audio.Plays.Count;

        c.LeaveBehind(5f, true);

        // It is marked for destruction within the call, whatever the 5 passed in, but counts as
        // alive until the next frame has run.
        Assert.True(c.SceneObject.IsDestroying);
        Assert.Equal(plays, game.World.Audio.Plays.Count);
        game.World.Frame();
        Assert.False(c.IsAlive);
    }

    [Fact]
    public void A_waiting_character_knocked_out_leaves_no_rank_it_was_never_filed_in()
    {
        using var game = new GameBuilder().Starting(3).LongRoad().TestRun().Play();
        var waiting = game.PlaceWaiting("Waiting", new Vector3(0f, 0f, 20f));
        game.World.Frame();
        var deadly = game.PlaceDeadly(new Vector3(0f, 0f, 21f), Vector3.One);
        // Counts analytics events of all kinds, so an error reported for the missing rank would
        // show as one more.
        int errors = game.World.Analytics.Events.Count;

        waiting.characterRigidbodyControlList[0].OnTriggerEnter(HeadlessGame.TriggerOf(deadly));

        Assert.True(waiting.LeftBehind && waiting.ragDolled);
        Assert.Null(waiting.characterRank);
        Assert.Equal(errors, game.World.Analytics.Events.Count);
        Assert.Equal(3, game.Crowd.Count);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, string what)
    {
        // A thousandth of a unit absorbs the rounding of normalised and added vectors.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");
    }

    [Fact]
    public void A_knocked_out_ragdoll_stands_in_the_way_of_an_obstacle_probe()
    {
        using var game = new GameBuilder().Starting(3).LongRoad().TestRun().Play();
        var (_, middle, _, deadly) = RunIntoDeadly(game);
        middle.characterRigidbodyControlList[0].OnTriggerEnter(deadly);
        game.Engine.Destroy(deadly.SceneObject);
        game.Stop();
        // Gives the ragdoll time to fall, so that the probe is aimed at where the hips have come
        // to, not at the standing figure.
        game.World.Seconds(1f);

        var hips = middle.rootRBPos;
        // The ray starts three units to the side at hip height and is six long, so it crosses the
        // hips halfway.
        var from = hips + new Vector3(-3f, 0f, 0f);
        Assert.True(game.Engine.Physics.Raycast(from, Vector3.UnitX, 6f, RevisedGameControl.ObstacleLayer, out var hit),
            "an obstacle probe passed through the ragdoll");
        // Whichever limb lies nearest may take the hit, so a body of this character is enough.
        Assert.Contains(middle.characterRigidbodyControlList, body => body.SceneObject == hit.Collider.SceneObject);
    }
}

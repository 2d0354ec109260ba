/*
 * Checks how CharacterRigidbodyControl finds its character and rigid body, and what its contact
 * handlers and the character's Bounce do. Each test plays its own headless game and disposes of it
 * at the end. The missing references are looked up during a frame, so those tests set the fields
 * they want set, run one frame and then read the result. The landing tests mostly build a
 * Collision by hand with PadBody and LandingContact and pass it straight to the handlers of the
 * hips that Fallen returns. One test lets the simulation make the contact itself, which ties the
 * handmade contacts to a real fall.
 */
using System.Numerics;
using Kestor.Character;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Platform.Services;
using Kestor.Tests.Support;

namespace Kestor.Tests.Bodies;

public class BodyContactTests
{
    /// <summary>
    /// Counts only events of severity Error whose text contains the message, so a warning with the
    /// same text does not add to the count.
    /// </summary>
    private static int ErrorReports(HeadlessGame game, string message) =>
        game.World.Analytics.Events.OfType<AnalyticsEvent.Error>().Count(e => e.Severity == ErrorSeverity.Error && e.Text.Contains(message));

    /// <summary>
    /// A body at the bottom of a chain of <paramref name="levels"/> objects (the body's own object is the first level)
    /// with its character on level <paramref name="characterOn"/> (0: none), searched for on its first frame.
    /// </summary>
    [Theory]
    [InlineData(3, 1, true, false)]
    [InlineData(3, 2, true, false)]
    [InlineData(3, 3, true, false)]
    [InlineData(3, 0, false, false)]
    [InlineData(201, 0, false, false)]
    [InlineData(201, 201, true, false)]
    [InlineData(202, 0, false, true)]
    [InlineData(202, 202, false, true)]
    public void A_body_without_its_character_looks_for_it_up_to_201_objects_up(int levels, int characterOn, bool found, bool reported)
    {
        using var game = new GameBuilder().Starting(1).LongRoad().TestRun().Play();
        // The chain is built from the top down, because a child needs its parent first. With three
        // levels, chain[2] is the topmost object "Level 3" and chain[0] is "Level 1", the one that
        // carries the body.
        var chain = new SceneObject[levels];
        chain[levels - 1] = game.World.Create("Level " + levels);
        for (int i = levels - 2; i >= 0; i--)
            chain[i] = chain[i + 1].CreateChild("Level " + (i + 1));
        // The level counts from 1, so 201 means chain[200], which is 200 parents above the body's
        // own object and the last one searched.
        var character = characterOn > 0 ? chain[characterOn - 1].AddComponent<RevisedCharacter>() : null;
        var bodyObject = chain[0];
        bodyObject.AddComponent<RigidBody>().IsKinematic = true;
        var body = bodyObject.AddComponent<CharacterRigidbodyControl>();
        // The rigid body is set beforehand so that only the character is missing; the last
        // assertion relies on this.
        body.rb = bodyObject.GetComponent<RigidBody>();

        game.World.Frame();

        // With 202 levels the character on the topmost object is out of reach, so the field stays
        // null although a character exists.
        Assert.Equal(found ? character : null, body.characterScript);
        // The warning is expected in every case, even when the search succeeds, because the field
        // was empty when the first frame began.
        Assert.True(game.World.Log.Contains(LogLevel.Warning, "character script not set"));
        // The error depends on the length of the chain and not just on a failed search: 201
        // objects without a character run out quietly, while 202 pass the limit and are reported
        // once.
        Assert.Equal(reported ? 1 : 0, ErrorReports(game, "Character Script Not Found"));
        Assert.Equal(0, ErrorReports(game, "Rigidbody not set"));
    }

    [Fact]
    public void A_body_without_its_rigid_body_reports_it_and_takes_its_own()
    {
        // This is the reverse of the chain test: the character is set and the rigid body is left
        // empty, so exactly one error and no character warning are expected.
        using var game = new GameBuilder().Starting(1).LongRoad().TestRun().Play();
        var character = game.Crowd[0];
        var obj = character.SceneObject.CreateChild("Extra Body");
        var rigidBody = obj.AddComponent<RigidBody>();
        var body = obj.AddComponent<CharacterRigidbodyControl>();
        body.characterScript = character;

        game.World.Frame();

        Assert.Same(rigidBody, body.rb);
        Assert.Equal(1, ErrorReports(game, "Rigidbody not set"));
        Assert.False(game.World.Log.Contains(LogLevel.Warning, "character script not set"));
    }

    [Fact]
    public void A_body_without_a_character_ignores_every_contact()
    {
        using var game = new GameBuilder().Starting(1).LongRoad().TestRun().Play();
        var obj = game.World.Create("Stray Body");
        var body = obj.AddComponent<CharacterRigidbodyControl>();
        var deadly = game.PlaceDeadly(new Vector3(0f, 0f, 30f), Vector3.One);
        // The frame lets the body finish its vain search, so the contacts below meet a body that
        // has settled without a character.
        game.World.Frame();

        body.OnTriggerEnter(HeadlessGame.TriggerOf(deadly));
        body.OnCollisionEnter(LandingContact(PadBody(game, "EndLandingPad"), 12f));
        body.Ragdoll(Vector3.UnitY);

        Assert.Null(body.characterScript);
        Assert.Single(game.Crowd);
    }

    /// <summary>A kinematic body standing for the other side of a contact, tagged as given.</summary>
    private static Collider PadBody(HeadlessGame game, string tag, bool withRigidBody = true)
    {
        // The pad lies ten units below the road, out of the crowd's way, so its contacts come only
        // from the handler calls in the tests.
        var pad = game.World.Create("Pad");
        pad.Tag = tag;
        pad.Transform.Position = new Vector3(0f, -10f, 60f);
        if (withRigidBody)
            pad.AddComponent<RigidBody>().IsKinematic = true;
        return pad.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// Only the forward coordinate varies between the contact points, since that is the one the
    /// landing records.
    /// </summary>
    private static Collision LandingContact(Collider pad, params float[] zs)
    {
        var collision = new Collision { Collider = pad };
        foreach (float z in zs)
            collision.ContactList.Add(new Vector3(0f, 0f, z));
        return collision;
    }

    /// <summary>A knocked-out character's hips: a dynamic body that can land.</summary>
    private static (RevisedCharacter Character, CharacterRigidbodyControl Hips) Fallen(HeadlessGame game)
    {
        // The hips are picked by rootArrayPos after the knock-out, not by a fixed place in the
        // list, whose first entry is the character's carrier body.
        var character = game.Crowd[0];
        character.RagdollAndLeave(Vector3.UnitZ, false);
        return (character, character.characterRigidbodyControlList[character.rootArrayPos]);
    }

    /// <summary>
    /// The first row shows that a first touch counts for any fallen character, the next two that a
    /// lasting touch counts only for the scorer. The last three each spoil one condition of a touch
    /// that would count: kinematic hips, a pad without a rigid body, and another tag.
    /// </summary>
    [Theory]
    [InlineData("enter", "EndLandingPad", true, false, false, true)]
    [InlineData("stay", "EndLandingPad", true, false, false, false)]
    [InlineData("stay", "EndLandingPad", true, true, false, true)]
    [InlineData("enter", "EndLandingPad", true, true, true, false)]
    [InlineData("enter", "EndLandingPad", false, true, false, false)]
    [InlineData("enter", "Untagged", true, true, false, false)]
    public void A_landing_pad_contact_records_the_furthest_contact_point_as_the_landing(string contact, string tag, bool padHasBody,
        bool scorer, bool kinematic, bool recorded)
    {
        using var game = new GameBuilder().Starting(2).LongRoad().TestRun().Play();
        var (character, hips) = Fallen(game);
        character.scorer = scorer;
        if (kinematic)
            hips.rb!.IsKinematic = true;
        // The furthest point, 14, stands in the middle, so taking the first or the last point
        // would give 11 or 12.5 and fail.
        var collision = LandingContact(PadBody(game, tag, padHasBody), 11f, 14f, 12.5f);

        if (contact == "enter")
            hips.OnCollisionEnter(collision);
        else
            hips.OnCollisionStay(collision);

        Assert.Equal(recorded, character.landed);
        // A contact that is not recorded leaves the landing position at its starting value of 0.
        Assert.Equal(recorded ? 14f : 0f, character.zPositionOnEndObstacle);
    }

    [Fact]
    public void A_landing_further_back_after_one_at_fourteen_leaves_the_landing_at_fourteen()
    {
        using var game = new GameBuilder().Starting(2).LongRoad().TestRun().Play();
        var (character, hips) = Fallen(game);
        var pad = PadBody(game, "EndLandingPad");

        hips.OnCollisionEnter(LandingContact(pad, 14f));
        // The second contact is a valid landing too, but 12.5 lies behind 14 and must not pull the
        // record back.
        hips.OnCollisionEnter(LandingContact(pad, 12.5f));

        Assert.True(character.landed);
        Assert.Equal(14f, character.zPositionOnEndObstacle);
        Assert.False(character.bounced);
    }

    [Fact]
    public void A_figure_falling_onto_a_landing_pad_lands_where_its_bodies_touch_it()
    {
        using var game = new GameBuilder().Starting(2).LongRoad().TestRun().Play();
        var pad = game.World.Create("Landing Pad");
        pad.Tag = CharacterRigidbodyControl.EndLandingPadTag;
        // With a height of 1 and its middle at -0.5 the pad's top is at height 0, and it reaches
        // from 35 to 45 along the road, well around the drop at 38.
        pad.Transform.Position = new Vector3(0f, -0.5f, 40f);
        pad.AddComponent<RigidBody>().IsKinematic = true;
        pad.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        game.World.Frame();
        // As at the end bounce: a set piece holds the crowd and throws the scorer.
        game.Level.setPieceTakeOver = true;
        var character = game.Crowd[0];
        character.Transform.Position = new Vector3(0f, 3f, 38f);
        character.scorer = true;

        // A zero push makes the figure drop straight down instead of being thrown off the pad.
        character.RagDoll(Vector3.Zero);
        game.World.Seconds(2f);

        Assert.True(character.landed);
        // The carrier body, first in the list, is skipped because only the limbs fall. The half
        // unit on either side allows for contact points away from a limb's own position and for
        // limbs that moved after touching.
        var limbs = character.characterRigidbodyControlList.Skip(1).Select(b => b.Transform.Position.Z).ToArray();
        Assert.InRange(character.zPositionOnEndObstacle, limbs.Min() - 0.5f, limbs.Max() + 0.5f);
    }

    [Fact]
    public void A_bounce_launches_every_body_up_and_forward_once_and_leaves_the_animation_running()
    {
        using var game = new GameBuilder().Starting(2).LongRoad().TestRun().Play();
        game.Run();
        game.World.Seconds(1.5f);
        var character = game.Crowd[0];
        // The speed is read before the bounce, because the launch is added to it.
        var running = character.characterRigidbodyControlList[0].rb!.Velocity;
        int pulses = game.World.Haptics.Pulses.Count;

        character.Bounce();
        // ToArray fixes the velocities here; a lazy query would be read after the second Bounce
        // and compare the result with itself.
        var launched = character.characterRigidbodyControlList.Skip(1).Select(b => b.rb!.Velocity).ToArray();
        character.Bounce();

        // The direction has length √3.25, about 1.80, so a launch of 60 adds about 33.3 upwards
        // and 49.9 forwards to the running speed.
        var expected = running + 60f * Vector3.Normalize(new Vector3(0f, 1f, 1.5f));
        Assert.All(launched, v => Assert.True(Vector3.Distance(expected, v) < 1e-3f, $"launched at {v}, expected {expected}"));
        Assert.Equal(launched, character.characterRigidbodyControlList.Skip(1).Select(b => b.rb!.Velocity));
        // Two calls give a single heavy pulse, so the second Bounce is ignored in its haptics as
        // well as in its speed.
        Assert.Equal([HapticPulse.Heavy], game.World.Haptics.Pulses.Skip(pulses));
        Assert.True(character.bounced);
        Assert.False(character.ragDolled);
        Assert.True(character.animControl!.anim!.Enabled);
    }
}

/*
 * Checks jointed bodies: how far a limb may swing and twist, when joints connect and let go, and
 * how a whole figure passes from posed animation to physics. Small tests join one arm to a
 * kinematic shoulder; larger ones use Figure, which builds a torso and five limbs and returns them
 * as FigureParts, whose AssertTogether measures the gap at every joint. A body takes part in
 * physics while its Simulated flag is set, and a joint reports IsConnected once a step has joined
 * both its bodies. HandOver sets that flag from inside a frame, to test the hand-over in
 * mid-frame.
 */
using System.Numerics;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Tests.Support;
using static Kestor.Tests.Platform.Physics.PhysicsFixture;

namespace Kestor.Tests.Platform.Physics;

public class RagdollTests
{
    /// <summary>The ragdoll's group: its limbs never meet each other.</summary>
    private const int Ragdoll = 7;

    /// <summary>Largest gap allowed at a joint, in world units.</summary>
    private const float JointGap = 0.05f;

    /// <summary>Seconds a knocked-out figure may take to come to rest.</summary>
    private const float SettlePeriod = 5f;

    public static TheoryData<float> ConeAngles => [20f, 45f, 70f];

    /// <summary>
    /// The arm starts level, swings down under gravity and should come to rest against the limit of
    /// its cone. The swing is measured from the starting direction, +x, so at rest it equals the
    /// cone angle to within 4 degrees.
    /// </summary>
    [Theory]
    [MemberData(nameof(ConeAngles))]
    public void A_limb_hanging_from_a_fixed_body_swings_down_to_its_cone_and_no_further(float cone)
    {
        using var world = new TestWorld();
        var shoulder = Box(world, "Shoulder", new Vector3(0f, 3f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
        Body(shoulder, kinematic: true).CollisionGroup = Ragdoll;
        var arm = Capsule(world, "Arm", new Vector3(0.6f, 3f, 0f), 0.05f, 1f);
        // A quarter turn clockwise about z points the arm's own up axis along +x. The anchor half
        // a length down that axis then lies at x 0.6 - 0.5 = 0.1, on the shoulder's side face.
        arm.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        Body(arm, kinematic: false).CollisionGroup = Ragdoll;
        var joint = Joint(arm, shoulder, new Vector3(0f, -0.5f, 0f), cone);

        world.Seconds(3f);

        Assert.True(joint.IsConnected);
        var along = arm.Transform.Up;
        // Rounding can put the dot product just outside -1 to 1, where Acos gives NaN, so it is
        // clamped first.
        float swing = MathF.Acos(Math.Clamp(Vector3.Dot(along, Vector3.UnitX), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(swing, cone - 4f, cone + 4f);
        // The angle has no sign, so an arm held above the level would pass the range check; this
        // tells down from up.
        Assert.True(along.Y < 0f, "the arm swung down");
        var hinge = joint.Transform.TransformPoint(joint.Anchor);
        Assert.True(Vector3.Distance(new Vector3(0.1f, 3f, 0f), hinge) < JointGap, $"the arm stays on its hinge: {hinge}");
    }

    /// <summary>
    /// The shoulder turns 90 degrees and the lag is how far the arm stays behind. With a range of
    /// 10 the arm is dragged along and ends within 10 degrees, plus 2 of slack. With a range of 170
    /// the limit is not reached, so the arm hardly turns and the lag stays near 90.
    /// </summary>
    public static TheoryData<float, float, float> TwistCases => new()
    {
        { 10f, -12f, 12f },
        { 170f, 80f, 91f },
    };

    [Theory]
    [MemberData(nameof(TwistCases))]
    public void A_hanging_limb_turned_about_its_length_follows_once_its_twist_range_runs_out(float twist, float leastLag, float mostLag)
    {
        using var world = new TestWorld();
        var shoulder = Box(world, "Shoulder", new Vector3(0f, 3f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
        Body(shoulder, kinematic: true).CollisionGroup = Ragdoll;
        var arm = Box(world, "Arm", new Vector3(0f, 2.4f, 0f), new Vector3(0.3f, 1f, 0.1f));
        Body(arm, kinematic: false).CollisionGroup = Ragdoll;
        Joint(arm, shoulder, new Vector3(0f, 0.5f, 0f), cone: 30f, twist);
        // Lets the joint form while the arm and the shoulder still face the same way, so that the
        // twist is counted from zero before the turn begins.
        world.Frame();

        for (int i = 1; i <= 60; i++)
        {
            // The angle is set from the frame number, 1.5 degrees more each time, and reaches
            // exactly 90 at i = 60.
            shoulder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f * i / 60f);
            world.Frame();
        }
        world.Seconds(0.5f);

        var facing = arm.Transform.Right;
        // A turn by angle a about y takes the right axis to (cos a, 0, -sin a), hence the minus
        // sign on z.
        float turned = MathF.Atan2(-facing.Z, facing.X) * 180f / MathF.PI;
        Assert.InRange(90f - turned, leastLag, mostLag);
    }

    /// <summary>
    /// The joint is added before the arm has its body, its collider or its pose. A rest pose taken
    /// at that moment would be wrong, and so would one taken in the template's own space, since the
    /// copy is placed and turned elsewhere.
    /// </summary>
    [Fact]
    public void A_template_ragdoll_takes_its_rest_pose_from_the_finished_copy_wherever_it_is_placed()
    {
        using var world = new TestWorld();
        var template = new SpawnTemplate("Arm", root =>
        {
            // The root's body has to exist before the joint below looks it up as its connected
            // body.
            Body(root, kinematic: true).CollisionGroup = Ragdoll;
            root.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
            var arm = root.CreateChild("Arm");
            var joint = arm.AddComponent<CharacterJoint>();
            joint.ConnectedBody = root.GetComponent<RigidBody>();
            joint.Anchor = new Vector3(0f, -0.5f, 0f);
            joint.ConeAngle = 45f;
            Body(arm, kinematic: false).CollisionGroup = Ragdoll;
            var capsule = arm.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.05f;
            capsule.Height = 1f;
            arm.Transform.LocalPosition = new Vector3(0.6f, 0f, 0f);
            arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        });
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var copy = world.Engine.Instantiate(template, new Vector3(10f, 3f, 0f), turn);

        world.Seconds(3f);

        var along = copy.Transform.Find("Arm")!.Up;
        // The arm's rest direction is +x in the template, and the copy's quarter turn about y
        // takes it to -z. The swing is measured from there and should come to the cone of 45, give
        // or take 4.
        var rest = Vector3.Transform(Vector3.UnitX, turn);
        float swing = MathF.Acos(Math.Clamp(Vector3.Dot(along, rest), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(swing, 41f, 49f);
        Assert.True(along.Y < 0f, "the arm swung down");
    }

    [Fact]
    public void A_knocked_out_figure_keeps_its_limbs_together_and_settles_on_the_floor()
    {
        using var world = new TestWorld();
        Floor(world);
        var figure = Figure(world, simulated: true);
        // All limbs start with the same push, so the joints feel no jerk at the start and the
        // figure falls as a whole.
        foreach (var limb in figure.Limbs)
            limb.Velocity = new Vector3(0f, 0f, 4f);

        float fastest = 0f;
        // About 300 frames. The joints are checked after each one, because a gap that opens during
        // the fall and closes again would not show at the end.
        for (float t = 0f; t < SettlePeriod; t += 1f / 60f)
        {
            world.Frame();
            figure.AssertTogether();
            foreach (var limb in figure.Limbs)
                fastest = MathF.Max(fastest, limb.Velocity.Length());
        }

        // The limbs were pushed at 4 units a second. A peak under 3 would mean that the push was
        // lost, and one over 8 that the joints or contacts had added speed of their own.
        Assert.InRange(fastest, 3f, 8f);
        foreach (var limb in figure.Limbs)
        {
            Assert.True(limb.IsSleeping || limb.Velocity.Length() < 0.05f, $"{limb.SceneObject.Name} came to rest");
            Assert.InRange(limb.Transform.Position.Y, 0f, 0.5f);
        }
        // The first limb is the torso, which started at z 0.
        Assert.True(figure.Limbs[0].Transform.Position.Z > 0.3f, "the figure fell forward");
    }

    /// <summary>
    /// A kinematic capsule carries the figure while its limbs are merely posed under the root. At
    /// the hand-over the limbs take the carrier's velocity and enter physics while the carrier
    /// leaves, and the first step must carry them on from their posed places without a jump.
    /// </summary>
    [Fact]
    public void A_running_figure_handed_to_physics_comes_in_where_it_was_posed_at_its_running_speed()
    {
        using var world = new TestWorld();
        Floor(world);
        var physics = world.Engine.Physics;
        var figure = Figure(world, simulated: false);
        var carrier = figure.Root.AddComponent<CapsuleCollider>();
        carrier.Center = new Vector3(0f, 0.9f, 0f);
        carrier.Height = 1.8f;
        carrier.Radius = 0.3f;
        var carrierBody = Body(figure.Root, kinematic: true);
        // The carrier encloses the limbs, so it shares their group; otherwise they would be pushed
        // out of it when they come in.
        carrierBody.CollisionGroup = Ragdoll;
        // The floor and the carrier count as bodies; the six limbs are not simulated yet and do
        // not.
        Assert.Equal(2, physics.BodyCount);

        // One sixtieth of a second at 4 units a second. The carrier is moved through its
        // transform, and the velocity read from its body later has to reflect these moves.
        var run = new Vector3(0f, 0f, 4f / 60f);
        for (int i = 0; i < 30; i++)
        {
            figure.Root.Transform.Position += run;
            world.Frame();
        }
        Assert.All(figure.Joints, j => Assert.False(j.IsConnected));
        var posed = figure.Limbs.Select(l => l.Transform.Position).ToArray();

        foreach (var limb in figure.Limbs)
        {
            // The velocity is copied while the carrier is still simulated and before the limb
            // comes in, so the limb's first step already runs at full speed.
            limb.Velocity = carrierBody.Velocity;
            limb.IsKinematic = false;
            limb.Simulated = true;
        }
        carrierBody.Simulated = false;
        world.Frame();

        // The floor plus the six limbs: the carrier has left.
        Assert.Equal(1 + figure.Limbs.Length, physics.BodyCount);
        Assert.All(figure.Joints, j => Assert.True(j.IsConnected));
        // One step at running speed moves each limb on by 4 / 60, about 0.067. Limbs that entered
        // at rest would lag by that much, well beyond the tolerance of 0.01.
        for (int i = 0; i < posed.Length; i++)
            Assert.Equal(posed[i].Z + run.Z, figure.Limbs[i].Transform.Position.Z, 0.01f);
        world.Seconds(SettlePeriod);
        figure.AssertTogether();
        Assert.All(figure.Limbs, l => Assert.True(l.IsSleeping || l.Velocity.Length() < 0.05f));
    }

    [Fact]
    public void A_figure_handed_to_physics_during_a_frame_is_jointed_by_the_end_of_that_frame_where_it_was_posed()
    {
        using var world = new TestWorld();
        var figure = Figure(world, simulated: false);
        var posed = figure.Limbs.Select(l => l.Transform.Position).ToArray();
        var handOver = figure.Root.AddComponent<HandOver>();
        handOver.Limbs = figure.Limbs;

        // HandOver turns the limbs on in its Update, within this frame. The joints must hold by
        // the frame's end, and the limbs must still be exactly where they were posed, so the
        // comparison below has no tolerance.
        world.Frame();

        Assert.True(handOver.Done);
        Assert.All(figure.Joints, j => Assert.True(j.IsConnected, $"{j.SceneObject.Name} waits for the next step"));
        for (int i = 0; i < posed.Length; i++)
            Assert.Equal(posed[i], figure.Limbs[i].Transform.Position);
        world.Seconds(1f);
        figure.AssertTogether();
    }

    /// <summary>
    /// The head is shifted in LateUpdate, after its body was turned on in Update. Its joint has to
    /// wait for the next step while the others connect in the same frame, and then it must form at
    /// the shifted place instead of pulling the head back.
    /// </summary>
    [Fact]
    public void A_limb_moved_after_it_was_handed_over_is_jointed_by_the_next_step_where_it_was_moved_to()
    {
        using var world = new TestWorld();
        var figure = Figure(world, simulated: false);
        var handOver = figure.Root.AddComponent<HandOver>();
        handOver.Limbs = figure.Limbs;
        handOver.Moved = figure.Limbs[1];
        // The same offset that HandOver adds, worked out before the frame that applies it.
        var moved = figure.Limbs[1].Transform.Position + new Vector3(0f, 0.05f, 0f);

        world.Frame();

        // The second limb is the head; its joint is picked out by its own object and by the torso
        // it connects to.
        var late = figure.Joints.Single(j => j.ConnectedBody == figure.Limbs[0] && j.SceneObject == figure.Limbs[1].SceneObject);
        Assert.False(late.IsConnected);
        Assert.All(figure.Joints.Where(j => j != late), j => Assert.True(j.IsConnected));
        world.Frame();
        Assert.True(late.IsConnected);
        Assert.Equal(moved.Y, figure.Limbs[1].Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void A_joint_whose_body_leaves_the_simulation_lets_go_and_holds_again_when_it_returns()
    {
        using var world = new TestWorld();
        var shoulder = Box(world, "Shoulder", new Vector3(0f, 3f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
        Body(shoulder, kinematic: true);
        var arm = Capsule(world, "Arm", new Vector3(0f, 2.4f, 0f), 0.05f, 1f);
        var armBody = Body(arm, kinematic: false);
        var joint = Joint(arm, shoulder, new Vector3(0f, 0.5f, 0f), 45f);
        world.Frame();
        Assert.True(joint.IsConnected);

        armBody.Simulated = false;
        // Read without running a frame: the joint lets go as soon as one of its bodies leaves.
        Assert.False(joint.IsConnected);
        armBody.Simulated = true;
        world.Seconds(1f);

        Assert.True(joint.IsConnected);
        // There is no floor here, so an arm whose joint had not formed again would have fallen far
        // below 2.4 within the second.
        Assert.Equal(2.4f, arm.Transform.Position.Y, 0.02f);
    }

    /// <summary>
    /// Two bodies in group 0 still collide, although their numbers are equal: zero stands for no
    /// group.
    /// </summary>
    public static TheoryData<string, int, int, bool> GroupCases => new()
    {
        { "one group", Ragdoll, Ragdoll, false },
        { "two groups", Ragdoll, Ragdoll + 1, true },
        { "no group", 0, 0, true },
    };

    /// <summary>
    /// Two unit boxes start 0.3 apart and so overlap by 0.7. With gravity off, contact is what can
    /// move them: colliding boxes part to nearly 1, and boxes of one group stay at 0.3 and raise no
    /// collision event.
    /// </summary>
    [Theory]
    [MemberData(nameof(GroupCases))]
    public void Bodies_of_one_group_pass_through_each_other_and_others_push_apart(string situation, int groupA, int groupB, bool pushed)
    {
        using var world = new TestWorld();
        var a = Box(world, "A", Vector3.Zero, Vector3.One);
        var b = Box(world, "B", new Vector3(0.3f, 0f, 0f), Vector3.One);
        var bodyA = Body(a, kinematic: false);
        var bodyB = Body(b, kinematic: false);
        bodyA.UseGravity = false;
        bodyB.UseGravity = false;
        bodyA.CollisionGroup = groupA;
        bodyB.CollisionGroup = groupB;
        var events = a.AddComponent<ContactRecorder>();

        world.Seconds(1f);

        float apart = b.Transform.Position.X - a.Transform.Position.X;
        Assert.True(pushed ? apart > 0.9f : MathF.Abs(apart - 0.3f) < 1e-3f, $"{situation}: {apart}");
        Assert.Equal(pushed ? ["B"] : [], events.CollisionEnters);
    }

    [Fact]
    public void A_group_changed_while_bodies_overlap_takes_effect()
    {
        using var world = new TestWorld();
        var a = Box(world, "A", Vector3.Zero, Vector3.One);
        var b = Box(world, "B", new Vector3(0.3f, 0f, 0f), Vector3.One);
        var bodyA = Body(a, kinematic: false);
        var bodyB = Body(b, kinematic: false);
        bodyA.UseGravity = false;
        bodyB.UseGravity = false;
        bodyA.CollisionGroup = Ragdoll;
        bodyB.CollisionGroup = Ragdoll;
        world.Seconds(0.5f);

        // Nothing but the group changes here. The boxes have overlapped for half a second without
        // meeting, so the new group has to reach a pair that already exists.
        bodyB.CollisionGroup = 0;
        world.Seconds(1f);

        Assert.True(b.Transform.Position.X - a.Transform.Position.X > 0.9f);
    }

    [Fact]
    public void A_trigger_of_the_same_group_is_not_reported()
    {
        using var world = new TestWorld();
        var sensor = Box(world, "Sensor", Vector3.Zero, Vector3.One, trigger: true);
        Body(sensor, kinematic: true).CollisionGroup = Ragdoll;
        var events = sensor.AddComponent<ContactRecorder>();
        var limb = Box(world, "Limb", new Vector3(0f, 0f, -3f), Vector3.One);
        Body(limb, kinematic: true).CollisionGroup = Ragdoll;

        // Puts the limb right inside the sensor; sharing a group is then what keeps the trigger
        // silent.
        limb.Transform.Position = Vector3.Zero;
        world.Frames(3);

        Assert.Empty(events.TriggerEnters);
    }

    /// <summary>Hands its limbs to physics from its first update, as the game does in the middle of a frame, and may move one of them later that frame.</summary>
    private sealed class HandOver : Component
    {
        public RigidBody[] Limbs { get; set; } = [];

        public RigidBody? Moved { get; set; }

        public bool Done { get; private set; }

        protected internal override void Update()
        {
            // Update runs every frame, so the flag limits the hand-over to the first.
            if (Done)
                return;
            Done = true;
            foreach (var limb in Limbs)
                limb.Simulated = true;
        }

        protected internal override void LateUpdate()
        {
            if (Moved is null)
                return;
            // Runs after Update in the same frame, so the limb is moved once its body has been
            // turned on. Clearing the field afterwards keeps this to a single shift.
            Moved.Transform.Position += new Vector3(0f, 0.05f, 0f);
            Moved = null;
        }
    }

    /// <summary>
    /// Joins a limb to its parent, which must already have its rigid body because it is looked up
    /// here. The anchor is in the limb's own space, and the twist is one figure used both ways: 10
    /// allows -10 to 10.
    /// </summary>
    private static CharacterJoint Joint(SceneObject limb, SceneObject parent, Vector3 anchor, float cone, float twist = 30f)
    {
        var joint = limb.AddComponent<CharacterJoint>();
        joint.ConnectedBody = parent.GetComponent<RigidBody>();
        joint.Anchor = anchor;
        joint.ConeAngle = cone;
        joint.TwistMin = -twist;
        joint.TwistMax = twist;
        return joint;
    }

    /// <summary>
    /// A standing figure under one root: torso, head, two arms and two legs, each limb jointed to the torso at its
    /// top end, all of one group. Its feet are a little above the ground.
    /// </summary>
    private static FigureParts Figure(TestWorld world, bool simulated)
    {
        var root = world.Create("Figure");
        var torso = Limb(world, root, "Torso", new Vector3(0f, 1.3f, 0f), o => o.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.6f, 0.25f));
        // Each anchor is the limb's top end in its own space, or the bottom for the head. They
        // meet the torso's edges, which are at y 1.0 and 1.6: the head at 1.75 - 0.15 = 1.6, the
        // arms at 1.35 + 0.25 = 1.6, the legs at 0.6 + 0.4 = 1.0.
        var parts = new List<(SceneObject limb, Vector3 anchor, float cone)>
        {
            (Limb(world, root, "Head", new Vector3(0f, 1.75f, 0f), o => o.AddComponent<SphereCollider>().Radius = 0.15f), new(0f, -0.15f, 0f), 30f),
            (Limb(world, root, "ArmL", new Vector3(-0.28f, 1.35f, 0f), o => Capsule(o, 0.06f, 0.5f)), new(0f, 0.25f, 0f), 80f),
            (Limb(world, root, "ArmR", new Vector3(0.28f, 1.35f, 0f), o => Capsule(o, 0.06f, 0.5f)), new(0f, 0.25f, 0f), 80f),
            (Limb(world, root, "LegL", new Vector3(-0.12f, 0.6f, 0f), o => Capsule(o, 0.08f, 0.8f)), new(0f, 0.4f, 0f), 60f),
            (Limb(world, root, "LegR", new Vector3(0.12f, 0.6f, 0f), o => Capsule(o, 0.08f, 0.8f)), new(0f, 0.4f, 0f), 60f),
        };
        // The torso goes in first and has no joint of its own, so the joint at index i belongs to
        // the limb at index i + 1.
        var limbs = new List<RigidBody> { torso.GetComponent<RigidBody>()! };
        var joints = new List<CharacterJoint>();
        var rests = new List<Vector3>();
        foreach (var (limb, anchor, cone) in parts)
        {
            limbs.Add(limb.GetComponent<RigidBody>()!);
            joints.Add(Joint(limb, torso, anchor, cone));
            // Stores where the joint sits in the torso's space while the figure is still in its
            // built pose; for the head that is (0, 0.3, 0). AssertTogether later compares the
            // limb's end with this point, so it has to be taken before any step moves the parts.
            rests.Add(torso.Transform.InverseTransformPoint(limb.Transform.TransformPoint(anchor)));
        }
        // Set once the joints and rest points are in place, so one flag decides for the whole
        // figure whether it starts in physics or is merely posed.
        foreach (var limb in limbs)
            limb.Simulated = simulated;
        return new FigureParts(root, torso, [.. limbs], [.. joints], [.. rests]);

        // Adds a capsule to an object that already exists. Inside this method it hides the
        // fixture's Capsule, which creates an object of its own.
        static void Capsule(SceneObject o, float radius, float height)
        {
            var capsule = o.AddComponent<CapsuleCollider>();
            capsule.Radius = radius;
            capsule.Height = height;
        }
    }

    /// <summary>
    /// The position is set after parenting and in world space, which works as the figure's root
    /// still stands at the origin. The body is added before the shape action gives the object its
    /// collider.
    /// </summary>
    private static SceneObject Limb(TestWorld world, SceneObject root, string name, Vector3 position, Action<SceneObject> shape)
    {
        var limb = world.Engine.CreateObject(name, root.Transform);
        limb.Transform.Position = position;
        var body = limb.AddComponent<RigidBody>();
        body.IsKinematic = false;
        body.CollisionGroup = Ragdoll;
        shape(limb);
        return limb;
    }

    /// <summary>
    /// Joints and RestAnchors run in step, one entry per jointed limb, while Limbs has the torso in
    /// front and is one longer.
    /// </summary>
    private sealed record FigureParts(SceneObject Root, SceneObject Torso, RigidBody[] Limbs, CharacterJoint[] Joints, Vector3[] RestAnchors)
    {
        /// <summary>Every joint's two ends are still together.</summary>
        public void AssertTogether()
        {
            for (int i = 0; i < Joints.Length; i++)
            {
                // Both ends are taken to world space, the limb's anchor through the limb and the
                // stored rest point through the torso, so the gap between them is in world units
                // however the figure lies.
                var own = Joints[i].Transform.TransformPoint(Joints[i].Anchor);
                var torso = Torso.Transform.TransformPoint(RestAnchors[i]);
                Assert.True(Vector3.Distance(own, torso) < JointGap, $"gap at {Joints[i].SceneObject.Name}: {Vector3.Distance(own, torso)}");
            }
        }
    }
}

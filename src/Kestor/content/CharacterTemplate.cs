using System.Numerics;
using Kestor.Character;
using Kestor.Content.Figure;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Platform.Rendering;

namespace Kestor.Content;

/// <summary>
/// The crowd member's spawn template: the little figure, posed by its animation, standing with its feet at its
/// object's origin. Each limb is a body of the character's ragdoll, jointed to the limb it hangs from, and kept out
/// of the simulation while the character runs; meanwhile one kinematic capsule on the character's own object
/// carries its contacts, until the limbs are handed to physics and take them over. A trigger of the same size there
/// lets a waiting character feel the crowd member that touches it.
/// </summary>
public static class CharacterTemplate
{
    public const string TemplateName = "Character";

    /// <summary>Physics layer of crowd members; kept off the obstacle layers so the crowd's own casts pass through it.</summary>
    public const int CharacterLayer = 8;

    /// <summary>Height of the capsule that carries the contacts, a little under one rank so a character fits on another's shoulders.</summary>
    public const float FigureHeight = 1.7f;

    /// <summary>Width of that capsule, a little under one slot so neighbours do not overlap.</summary>
    public const float FigureWidth = 0.5f;

    /// <summary>Mass of the whole figure, shared out over its limbs as the layout says.</summary>
    public const float FigureMass = 10f;

    /// <summary>Friction of the limbs: a knocked-out figure skids a little way, it does not slide off like soap.</summary>
    public const float BodyFriction = 0.8f;

    public const string ImpactObjectName = "Impact";

    /// <summary>Colour of the knock-out burst.</summary>
    private static readonly Rgba ImpactColor = Rgba.FromBytes(255, 236, 150);

    /// <summary>Sparks in one knock-out burst.</summary>
    private const int ImpactBurst = 18;

    /// <summary>The last collision group handed out: every character's bodies get one of their own.</summary>
    private static int lastCollisionGroup;

    public static SpawnTemplate Create()
    {
        var crowd = FigureMaterials.Crowd;
        var waiting = FigureMaterials.Waiting;
        return new SpawnTemplate(TemplateName, root => Build(root, crowd, waiting));
    }

    private static void Build(SceneObject root, Material crowd, Material waiting)
    {
        int group = NextCollisionGroup();
        root.Layer = CharacterLayer;
        var carrier = root.AddComponent<RigidBody>();
        carrier.IsKinematic = true;
        carrier.UseGravity = false;
        carrier.CollisionGroup = group;
        AddBounds(root, trigger: false);
        var waitingTrigger = AddBounds(root, trigger: true);
        waitingTrigger.Enabled = false;

        var figure = FigureBuilder.Build(root, crowd);
        var character = root.AddComponent<RevisedCharacter>();
        character.animControl = root.AddComponent<CharacterAnimatorControl>();
        character.collectedMat = crowd;
        character.waitingMat = waiting;
        character.mRend = figure.renderers;
        character.waitingTrigger = waitingTrigger;

        var bodies = character.characterRigidbodyControlList;
        var carrierControl = Control(root, character, carrier, 1f);
        carrierControl.leaveOnRagdoll = true;
        bodies.Add(carrierControl);
        var limbBodies = new RigidBody[FigureLayout.LimbCount];
        foreach (var layout in FigureLayout.Limbs)
        {
            var limb = figure.Limb(layout.Limb).SceneObject;
            limb.Layer = CharacterLayer;
            float mass = layout.MassShare * FigureMass;
            var body = limb.AddComponent<RigidBody>();
            body.IsKinematic = true;
            body.Mass = mass;
            body.CollisionGroup = group;
            body.Friction = BodyFriction;
            body.Simulated = false;
            limbBodies[(int)layout.Limb] = body;
            AddLimbCollider(limb, layout);
            if (layout.Parent is { } parent)
                AddJoint(limb, limbBodies[(int)parent], layout);
            bodies.Add(Control(limb, character, body, mass));
        }
        character.rootArrayPos = 1 + (int)FigureLimb.Hips;
        character.impactParticle = BuildImpact(root);
    }

    private static CapsuleCollider AddBounds(SceneObject root, bool trigger)
    {
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, FigureHeight * 0.5f, 0f);
        capsule.Height = FigureHeight;
        capsule.Radius = FigureWidth * 0.5f;
        capsule.IsTrigger = trigger;
        return capsule;
    }

    private static void AddLimbCollider(SceneObject limb, LimbLayout layout)
    {
        switch (layout.Shape)
        {
            case LimbShape.Box:
                var box = limb.AddComponent<BoxCollider>();
                box.Center = layout.ColliderCenter;
                box.Size = layout.BoxSize;
                break;
            case LimbShape.Sphere:
                var sphere = limb.AddComponent<SphereCollider>();
                sphere.Center = layout.ColliderCenter;
                sphere.Radius = layout.Radius;
                break;
            default:
                var capsule = limb.AddComponent<CapsuleCollider>();
                capsule.Center = layout.ColliderCenter;
                capsule.Radius = layout.Radius;
                capsule.Height = layout.Height;
                break;
        }
    }

    /// <summary>The limb hangs from its parent at its own pivot, free within the layout's cone and twist.</summary>
    private static void AddJoint(SceneObject limb, RigidBody parent, LimbLayout layout)
    {
        var joint = limb.AddComponent<CharacterJoint>();
        joint.ConnectedBody = parent;
        joint.Anchor = Vector3.Zero;
        joint.Axis = layout.BoneAxis;
        joint.ConeAngle = layout.ConeAngle;
        joint.TwistMin = -layout.TwistAngle;
        joint.TwistMax = layout.TwistAngle;
    }

    /// <summary>A body's contact handling; a push moves every body alike, since each multiplies it by its own mass.</summary>
    private static CharacterRigidbodyControl Control(SceneObject obj, RevisedCharacter character, RigidBody body, float mass)
    {
        var control = obj.AddComponent<CharacterRigidbodyControl>();
        control.characterScript = character;
        control.rb = body;
        control.forceMultiplier = mass;
        return control;
    }

    /// <summary>The knock-out burst, hidden until the character is knocked out.</summary>
    private static SceneObject BuildImpact(SceneObject root)
    {
        var impact = root.CreateChild(ImpactObjectName);
        var emitter = impact.AddComponent<ParticleEmitter>();
        emitter.PlayOnEnable = true;
        emitter.Color = ImpactColor;
        emitter.BurstCount = ImpactBurst;
        impact.SetActive(false);
        return impact;
    }

    private static int NextCollisionGroup()
    {
        lastCollisionGroup = lastCollisionGroup == int.MaxValue ? 1 : lastCollisionGroup + 1;
        return lastCollisionGroup;
    }
}

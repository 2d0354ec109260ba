using System.Numerics;
using Kestor.Flow;
using Kestor.Level;
using Kestor.Platform;
using Kestor.Platform.Physics;

namespace Kestor.Character;

/// <summary>
/// One physics body of a character: its contacts knock the character out ("Deadly"), launch it ("Bounce"),
/// collect it while it waits ("Player"), and record where it lands on the end bounce's pads ("EndLandingPad").
/// <see cref="Ragdoll"/> hands the body to physics.
/// </summary>
public sealed class CharacterRigidbodyControl : Component
{
    public const string DeadlyTag = "Deadly";
    public const string BounceTag = "Bounce";
    public const string PlayerTag = "Player";
    public const string EndLandingPadTag = "EndLandingPad";

    /// <summary>Objects, this one and its parents, searched for the character before the search is given up.</summary>
    private const int CharacterSearchLimit = 201;

    /// <summary>Stands for "no contact point seen yet" while finding the furthest one forward.</summary>
    private const float NoContactZ = -99999f;

    public RevisedCharacter? characterScript;
    public RigidBody? rb;

    /// <summary>Factor applied to every push given to this body; a limb's own mass makes a push change every limb's speed alike.</summary>
    public float forceMultiplier = 1f;

    /// <summary>
    /// The body only carries the character's contacts while it runs: handed to physics, it leaves the simulation
    /// instead, for the limbs carry the contacts from then on.
    /// </summary>
    public bool leaveOnRagdoll;

    private bool HasCharacter => Exists(characterScript);

    protected internal override void Start()
    {
        if (characterScript is null)
        {
            Engine.Services.Log.Warning("character script not set");
            characterScript = FindCharacter();
        }
        if (rb is null)
        {
            Report("Rigidbody not set");
            rb = SceneObject.GetComponent<RigidBody>();
        }
    }

    protected internal override void OnTriggerEnter(Collider other) => TriggerContactBegins(other);

    protected internal override void OnCollisionEnter(Collision collision) => ReportFurthestForwardPosition(collision);

    protected internal override void OnCollisionStay(Collision collision)
    {
        if (HasCharacter && characterScript!.scorer)
            ReportFurthestForwardPosition(collision);
    }

    /// <summary>This body has come to touch a trigger: a deadly one knocks the character out, a bounce launches it, a crowd member's collects it.</summary>
    public void TriggerContactBegins(Collider other)
    {
        if (!HasCharacter)
            return;
        var character = characterScript!;
        var otherObject = other.SceneObject;
        if (otherObject == character.SceneObject)
            return;
        if (otherObject.CompareTag(DeadlyTag))
            character.RagdollAndLeave(Direction(Transform.Position, otherObject.Transform.Position), true);
        else if (otherObject.CompareTag(BounceTag))
            character.Bounce();
        if (!character.collected && otherObject.CompareTag(PlayerTag) && RevisedGameControl.CurrentLevel is { } level)
            level.CollectWaitingCharacter(character, otherObject);
    }

    /// <summary>Hands the body to physics with gravity, and pushes it by <paramref name="forceVector"/> times <see cref="forceMultiplier"/>.</summary>
    public void Ragdoll(Vector3 forceVector)
    {
        if (!Exists(rb))
            return;
        var body = rb!;
        if (leaveOnRagdoll)
        {
            body.Simulated = false;
            return;
        }
        if (body.IsKinematic)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
        }
        // A limb kept out of the simulation while its character ran joins it now, where it was posed.
        body.Simulated = true;
        if (forceVector != Vector3.Zero)
            body.AddImpulse(forceVector * forceMultiplier);
    }

    /// <summary>The unit vector from one point to another; none for two points that coincide.</summary>
    private static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var offset = to - from;
        float length = offset.Length();
        return length > 1e-6f && float.IsFinite(length) ? offset / length : Vector3.Zero;
    }

    /// <summary>Records the furthest forward point of a landing-pad contact as where the character landed.</summary>
    private void ReportFurthestForwardPosition(Collision collision)
    {
        if (!HasCharacter || !Exists(rb) || rb!.IsKinematic)
            return;
        if (collision.RigidBody is not { } other || !other.SceneObject.CompareTag(EndLandingPadTag))
            return;
        float furthestZ = NoContactZ;
        var contacts = collision.Contacts;
        for (int i = 0; i < contacts.Count; i++)
            furthestZ = MathF.Max(furthestZ, contacts[i].Z);
        characterScript!.SetScore(furthestZ);
    }

    /// <summary>The character this body belongs to: on this object or the nearest parent that has one.</summary>
    private RevisedCharacter? FindCharacter()
    {
        var candidate = Transform;
        for (int searched = 1; ; searched++)
        {
            var found = candidate.SceneObject.GetComponent<RevisedCharacter>();
            if (found is not null || candidate.Parent is null)
                return found;
            if (searched == CharacterSearchLimit)
            {
                Report("Character Script Not Found");
                return null;
            }
            candidate = candidate.Parent;
        }
    }

    private void Report(string message)
    {
        Engine.Services.Log.Error(message);
        RevisedGameControl.SubmitErrorToGA(ErrorSeverity.Error, message, Describe());
    }
}

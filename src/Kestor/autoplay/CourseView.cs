using System.Numerics;
using Kestor.Character;
using Kestor.Platform;
using Kestor.Platform.Physics;

namespace Kestor.Autoplay;

/// <summary>
/// The course as the bot sees it: the deadly parts (those that keep still, and those that move, which it
/// watches), the walls the crowd climbs onto when it runs into them, and the characters waiting to be collected.
/// </summary>
public sealed class CourseView
{
    /// <summary>Movement below this between two looks is taken for standing still.</summary>
    private const float StillTolerance = 1e-3f;

    private readonly Dictionary<Collider, SeenBox> stillBoxes = [];
    private readonly Dictionary<Collider, MovingHazard> moving = [];
    private readonly List<Collider> gone = [];
    private readonly HashSet<Collider> seen = [];

    /// <summary>Deadly parts that have kept still so far.</summary>
    public List<SeenBox> StillHazards { get; } = [];

    public IEnumerable<MovingHazard> MovingHazards => moving.Values;

    public bool HasMovingHazards => moving.Count > 0;

    /// <summary>Solid walls and platforms: whoever runs into one climbs onto its top.</summary>
    public List<SeenBox> Walls { get; } = [];

    /// <summary>Feet of the characters waiting to be collected.</summary>
    public List<Vector3> Waiting { get; } = [];

    public void Survey(IReadOnlyList<Component> components, float now)
    {
        StillHazards.Clear();
        Walls.Clear();
        Waiting.Clear();
        seen.Clear();
        foreach (var component in components)
        {
            if (component is RevisedCharacter { collected: false, LeftBehind: false } waiting && waiting.IsActiveAndEnabled)
            {
                Waiting.Add(waiting.Transform.Position);
                continue;
            }
            if (component is BoxCollider { OpaqueFromInside: true, IsTrigger: false } wall && wall.IsActiveAndEnabled)
            {
                Walls.Add(ColliderBounds.Of(wall));
                continue;
            }
            if (component is not Collider collider || !collider.IsActiveAndEnabled ||
                !collider.SceneObject.CompareTag(CharacterRigidbodyControl.DeadlyTag))
                continue;
            seen.Add(collider);
            if (moving.TryGetValue(collider, out var hazard))
            {
                hazard.Watch(now);
                continue;
            }
            var box = ColliderBounds.Of(collider);
            if (stillBoxes.TryGetValue(collider, out var before) && before.Distance(box) > StillTolerance)
            {
                stillBoxes.Remove(collider);
                var started = new MovingHazard(collider);
                started.Watch(now);
                moving.Add(collider, started);
                continue;
            }
            stillBoxes[collider] = box;
            StillHazards.Add(box);
        }
        Forget(stillBoxes.Keys);
        Forget(moving.Keys);
    }

    /// <summary>Whether a moving part whose round is not known yet may reach into the stretch ahead.</summary>
    public bool UnknownAhead(float z, float distance)
    {
        foreach (var hazard in moving.Values)
        {
            if (hazard.Round <= 0f && hazard.Envelope.OverlapsZ(z, z + distance))
                return true;
        }
        return false;
    }

    private void Forget(IEnumerable<Collider> colliders)
    {
        gone.Clear();
        foreach (var collider in colliders)
        {
            if (!seen.Contains(collider))
                gone.Add(collider);
        }
        foreach (var collider in gone)
        {
            stillBoxes.Remove(collider);
            moving.Remove(collider);
        }
    }
}

using System.Numerics;
using Kestor.Character;
using Kestor.Platform;
using Kestor.Platform.Physics;

namespace Kestor.Autoplay;

/// <summary>
/// Watches a play frame by frame for the level report: the crowd members lost on the way (not those a set piece
/// uses up), and the closest call, the smallest gap between a crowd member's body and a deadly part.
/// </summary>
public sealed class RunWatch
{
    private readonly HashSet<RevisedCharacter> inCrowd = [];
    private readonly HashSet<RevisedCharacter> seenNow = [];
    private readonly List<SeenBox> deadly = [];

    /// <summary>Crowd members that left the crowd while no set piece had taken it over.</summary>
    public int Lost { get; private set; }

    /// <summary>The smallest gap seen between a crowd member and a deadly part, in world units; none when nothing deadly was near.</summary>
    public float? ClosestCall { get; private set; }

    /// <summary>Looks at the scene after a frame; <paramref name="takenOver"/> when a set piece ran the crowd during it.</summary>
    public void Watch(IReadOnlyList<Component> components, bool takenOver)
    {
        deadly.Clear();
        seenNow.Clear();
        foreach (var component in components)
        {
            if (component is RevisedCharacter { collected: true, LeftBehind: false } member && member.IsActiveAndEnabled)
                seenNow.Add(member);
            else if (component is Collider collider && collider.IsActiveAndEnabled
                && collider.SceneObject.CompareTag(CharacterRigidbodyControl.DeadlyTag))
                deadly.Add(ColliderBounds.Of(collider));
        }
        if (!takenOver)
        {
            foreach (var member in inCrowd)
            {
                if (!seenNow.Contains(member))
                    Lost++;
            }
        }
        inCrowd.Clear();
        inCrowd.UnionWith(seenNow);
        if (takenOver || deadly.Count == 0)
            return;
        foreach (var member in seenNow)
        {
            var body = Body(member);
            foreach (var box in deadly)
            {
                float gap = Gap(body, box);
                if (ClosestCall is not { } closest || gap < closest)
                    ClosestCall = gap;
            }
        }
    }

    /// <summary>The box of the body that meets the course while the character runs with the crowd; its feet when it has none.</summary>
    private static SeenBox Body(RevisedCharacter member)
    {
        var bounds = member.SceneObject.GetComponent<CapsuleCollider>();
        if (bounds is { IsTrigger: false })
            return ColliderBounds.Of(bounds);
        var feet = member.Transform.Position;
        return new SeenBox(feet, feet);
    }

    /// <summary>The distance between two boxes: 0 when they touch or overlap.</summary>
    private static float Gap(SeenBox a, SeenBox b)
    {
        var apart = Vector3.Max(Vector3.Zero, Vector3.Max(a.Min - b.Max, b.Min - a.Max));
        return apart.Length();
    }
}

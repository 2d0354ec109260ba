/*
 * Checks that a transform's world matrix and version counters follow changes made higher up its
 * parent chain. The first test compares the matrix with a product of local matrices built here
 * from scale, rotation and position. The second reads the counters before and after a write, so
 * both a missed change and a needless mark fail it.
 */
using System.Numerics;
using Kestor.Platform;
using Kestor.Tests.Support;

namespace Kestor.Tests.Platform;

public class TransformTests
{
    /// <summary>
    /// System.Numerics treats vectors as rows, so the leftmost factor applies first: scale, then
    /// rotation, then translation. For the same reason a child's matrix stands to the left of its
    /// parent's in the products below.
    /// </summary>
    private static Matrix4x4 Local(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

    [Fact]
    public void A_world_matrix_asked_before_follows_every_later_change_above_it()
    {
        using var world = new TestWorld();
        var root = world.Create("Root");
        var limb = root.CreateChild("Limb");
        var hand = limb.CreateChild("Hand");
        limb.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        hand.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        // Reading the matrix before the changes lets a result kept from this moment show up as
        // stale later.
        _ = hand.Transform.LocalToWorld;

        root.Transform.LocalPosition = new Vector3(3f, 0f, 7f);
        limb.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        Assert.Equal(Local(hand.Transform) * Local(limb.Transform) * Local(root.Transform), hand.Transform.LocalToWorld);

        var other = world.Create("Other");
        other.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        // Limb leaves Root, so Root's offset of (3, 0, 7) must drop out of Hand's matrix and
        // Other's doubling must come in.
        limb.Transform.SetParent(other.Transform, keepWorld: false);
        Assert.Equal(Local(hand.Transform) * Local(limb.Transform) * Local(other.Transform), hand.Transform.LocalToWorld);
    }

    [Fact]
    public void Writing_the_value_a_transform_has_touches_nothing_and_a_new_parent_marks_the_whole_branch()
    {
        using var world = new TestWorld();
        var root = world.Create("Root");
        var child = root.CreateChild("Child");
        root.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        int rootVersion = root.Transform.Version, childVersion = child.Transform.Version;

        root.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        root.Transform.LocalRotation = root.Transform.LocalRotation;
        // A new transform already has a scale of one, so this also writes the value it holds.
        root.Transform.LocalScale = Vector3.One;
        Assert.Equal((rootVersion, childVersion), (root.Transform.Version, child.Transform.Version));

        root.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        Assert.NotEqual(childVersion, child.Transform.Version);

        int rootHierarchy = root.Transform.HierarchyVersion, childHierarchy = child.Transform.HierarchyVersion;
        var grandchild = world.Create("Grandchild");
        var before = grandchild.Transform.HierarchyVersion;
        grandchild.Transform.SetParent(child.Transform);
        Assert.NotEqual(before, grandchild.Transform.HierarchyVersion);
        // Only the moved branch is marked; the new parent and the root above it keep their
        // numbers.
        Assert.Equal((rootHierarchy, childHierarchy), (root.Transform.HierarchyVersion, child.Transform.HierarchyVersion));

        before = grandchild.Transform.HierarchyVersion;
        // Grandchild keeps its parent here, so its number changes only if the mark travels down
        // from Child.
        child.Transform.SetParent(null);
        Assert.NotEqual(before, grandchild.Transform.HierarchyVersion);
    }
}

using System.Numerics;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Tests.Support;

namespace Kestor.Tests.Platform.Physics;

/// <summary>Builds small physics scenes: colliders and bodies placed in a test world.</summary>
internal static class PhysicsFixture
{
    public static SceneObject Box(TestWorld world, string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var obj = Place(world, name, position, layer);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return obj;
    }

    public static SceneObject Sphere(TestWorld world, string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var obj = Place(world, name, position, layer);
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return obj;
    }

    public static SceneObject Capsule(TestWorld world, string name, Vector3 position, float radius, float height, int layer = 0)
    {
        var obj = Place(world, name, position, layer);
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        return obj;
    }

    /// <summary>The ground: a static box whose top is at y = 0.</summary>
    public static SceneObject Floor(TestWorld world, float halfWidth = 20f) =>
        Box(world, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(2f * halfWidth, 1f, 2f * halfWidth));

    /// <summary>Gives an object a rigid body, added before its colliders would be the usual order in a template.</summary>
    public static RigidBody Body(SceneObject obj, bool kinematic, float mass = 1f)
    {
        var body = obj.AddComponent<RigidBody>();
        body.IsKinematic = kinematic;
        body.Mass = mass;
        return body;
    }

    private static SceneObject Place(TestWorld world, string name, Vector3 position, int layer)
    {
        var obj = world.Create(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        return obj;
    }
}

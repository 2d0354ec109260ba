using System.Numerics;

namespace Kestor.Platform;

// Outline: the public surface others build on. The physics work fills in the behaviour over Jitter2.
/// <summary>The physics of the loaded scenes: bodies, colliders, contacts, triggers and casts.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Engine engine;

    internal PhysicsWorld(Engine engine)
    {
        this.engine = engine;
    }

    /// <summary>Number of bodies in the simulation.</summary>
    public int BodyCount => 0;

    /// <summary>The nearest hit along a ray within a distance, on the given layers; triggers never count.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerBits layers, out RaycastHit hit)
    {
        hit = default;
        return false;
    }

    /// <summary>Every hit along a ray within a distance, on the given layers, added to <paramref name="results"/> nearest first; returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, LayerBits layers, List<RaycastHit> results) => 0;

    /// <summary>The nearest hit of a sphere swept along a direction; <paramref name="includeTriggers"/> says whether trigger volumes count.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerBits layers, bool includeTriggers, out RaycastHit hit)
    {
        hit = default;
        return false;
    }

    /// <summary>One physics step: kinematic bodies to their transforms, simulate, write dynamic bodies back, dispatch events.</summary>
    internal void Step(float deltaTime)
    {
        _ = engine;
        _ = deltaTime;
    }

    public void Dispose()
    {
    }
}

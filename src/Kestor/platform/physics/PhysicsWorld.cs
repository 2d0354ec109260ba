namespace Kestor.Platform;

/// <summary>The physics of the loaded scenes: bodies, colliders, contacts, triggers and casts.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Engine engine;

    internal PhysicsWorld(Engine engine)
    {
        this.engine = engine;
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

namespace Kestor.Platform;

/// <summary>
/// An authored object tree that is copied into a scene at run time: a name and the code that builds
/// a fresh copy under a given root. Components of the copy wake once the whole tree is built.
/// </summary>
public sealed class SpawnTemplate(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;

    internal void Build(SceneObject root) => build(root);

    public override string ToString() => Name;
}

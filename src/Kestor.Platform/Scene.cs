namespace Kestor.Platform;

/// <summary>A loaded copy of one scene of the build. It owns the objects created into it.</summary>
public sealed class Scene
{
    private readonly Engine engine;

    internal Scene(Engine engine, int buildIndex, string name)
    {
        this.engine = engine;
        BuildIndex = buildIndex;
        Name = name;
    }

    public int BuildIndex { get; }

    public string Name { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>True while the scene's build fills it; objects created meanwhile wake once it is done.</summary>
    internal bool Building { get; set; }

    /// <summary>Creates a parentless object in this scene.</summary>
    public SceneObject CreateObject(string name) => engine.CreateObject(name, this);

    /// <summary>Copies a template into this scene.</summary>
    public SceneObject Instantiate(SpawnTemplate template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) =>
        engine.Instantiate(template, position, rotation, null, this);

    /// <summary>The objects of this scene without a parent.</summary>
    public IEnumerable<SceneObject> RootObjects => engine.RootObjectsOf(this);

    public override string ToString() => $"{Name} ({BuildIndex})";
}

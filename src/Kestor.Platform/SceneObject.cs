using System.Numerics;

namespace Kestor.Platform;

/// <summary>
/// An object of a scene: a name, tag, physics layer, active flag, a transform, child objects and components.
/// A destroyed object counts as absent: test it with <see cref="IsAlive"/> or <see cref="Exists"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    internal SceneObject(Engine engine, Scene scene, string name)
    {
        Engine = engine;
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        ActiveInHierarchy = true;
    }

    public Engine Engine { get; }

    /// <summary>The scene that owns this object (its root's scene).</summary>
    public Scene Scene { get; private set; }

    public string Name { get; set; }

    /// <summary>The tag of an object that has not been given one.</summary>
    public const string Untagged = "Untagged";

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer, 0..31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public IReadOnlyList<Component> Components => components;

    public bool IsAlive { get; private set; } = true;

    /// <summary>True once destruction was asked for; the object goes at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and all its parents active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True while a template or scene builds this object; Awake waits until the build is done.</summary>
    internal bool UnderConstruction { get; set; }

    public static bool Exists(SceneObject? obj) => obj is not null && obj.IsAlive;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Creates a child object of this one.</summary>
    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(Engine, Scene, name) { UnderConstruction = UnderConstruction, Layer = Layer };
        child.Transform.SetParent(Transform, keepWorld: false);
        Engine.Register(child);
        return child;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && c.IsAlive)
                return match;
        }
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && c.IsAlive)
                results.Add(match);
        }
    }

    /// <summary>The first component of this type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public void SetActive(bool active)
    {
        if (activeSelf == active)
            return;
        activeSelf = active;
        RefreshActive();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) =>
        Transform.SetPositionAndRotation(position, rotation);

    public override string ToString() => Name;

    internal void Attach(Component component)
    {
        component.Bind(this);
        components.Add(component);
        Engine.Register(component);
        if (!UnderConstruction && ActiveInHierarchy)
            component.Wake();
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    internal void OnParentChanged()
    {
        var root = Transform;
        while (root.Parent is not null)
            root = root.Parent;
        MoveToScene(root.SceneObject.Scene);
        RefreshActive();
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children)
            child.SceneObject.MoveToScene(scene);
    }

    /// <summary>Runs Awake and OnEnable of everything in this tree once its build is done.</summary>
    internal void FinishConstruction()
    {
        UnderConstruction = false;
        if (ActiveInHierarchy)
        {
            for (int i = 0; i < components.Count; i++)
                components[i].Wake();
        }
        foreach (var child in Transform.Children.ToArray())
            child.SceneObject.FinishConstruction();
    }

    internal void MarkDead()
    {
        IsAlive = false;
    }

    private void RefreshActive()
    {
        bool now = activeSelf && (Transform.Parent is null || Transform.Parent.SceneObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy)
            return;
        ActiveInHierarchy = now;
        if (!UnderConstruction)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (now)
                    components[i].Wake();
                else
                    components[i].Deactivate();
            }
        }
        foreach (var child in Transform.Children.ToArray())
            child.SceneObject.RefreshActive();
    }
}

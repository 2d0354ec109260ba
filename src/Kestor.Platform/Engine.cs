using System.Numerics;
using Kestor.Platform.Physics;
using Kestor.Platform.Rendering;
using Kestor.Platform.Services;
using Kestor.Platform.UI;

namespace Kestor.Platform;

/// <summary>
/// The engine as the game sees it: the loaded scenes and their objects, the frame loop, the clocks,
/// the seeded random source, physics, the pointer, the screen and the services.
/// One <see cref="Tick"/> is one frame: clocks; scene loads; Start of new components; physics step
/// and its events; Update; timed sequences; LateUpdate; end-of-frame destruction.
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly List<SceneObject> objects = [];
    private readonly List<Component> components = [];
    private readonly List<Component> updaters = [];
    private readonly List<Component> lateUpdaters = [];
    private readonly List<Component> worldDrawn = [];
    private readonly List<UICanvas> canvases = [];
    private readonly List<Component> startQueue = [];
    private readonly List<Component> startBatch = [];
    private readonly List<SceneObject> destroyQueue = [];
    private readonly Dictionary<Type, (bool update, bool late)> phasesByType = [];
    private bool disposed;
    private bool destroyedSinceCompact;

    public Engine(EngineServices services, IReadOnlyList<SceneDefinition> build, int seed = 1)
    {
        Services = services;
        Random = new GameRandom(seed);
        Sequences = new SequenceRunner(Time);
        Scenes = new SceneManager(this, build);
        Physics = new PhysicsWorld(this);
        Debug = new DebugDraw(this);
        FaultHandler = (component, error) =>
            Services.Log.Error($"{component.Describe()}: {error.GetType().Name}: {error.Message}\n{error.StackTrace}");
    }

    public EngineServices Services { get; }

    public GameTime Time { get; } = new();

    public GameRandom Random { get; }

    public SequenceRunner Sequences { get; }

    public SceneManager Scenes { get; }

    public PhysicsWorld Physics { get; }

    public Pointer Pointer { get; } = new();

    public ScreenInfo Screen { get; } = new();

    /// <summary>The designer's drawings over the game, drawn by a window that is asked to.</summary>
    public DebugDraw Debug { get; }

    /// <summary>What the scene is drawn with: fog colour, background, light.</summary>
    public RenderSettings Render { get; } = new();

    /// <summary>
    /// Called when a component's own code throws (a lifecycle method, a contact handler or a timed
    /// sequence): the game installs its error report here.
    /// The frame goes on with the next component.
    /// </summary>
    public Action<Component, Exception> FaultHandler { get; set; }

    /// <summary>The live components of every loaded scene, in creation order (destroyed ones leave at the end of the frame).</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// The live meshes, lines, particle emitters and world texts, in creation order: what a window draws of the
    /// world, kept apart so that it need not look through every component each frame.
    /// </summary>
    public IReadOnlyList<Component> WorldDrawn => worldDrawn;

    /// <summary>The live UI canvases, in creation order.</summary>
    public IReadOnlyList<UICanvas> Canvases => canvases;

    /// <summary>The live objects of every loaded scene.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>The camera the scene is drawn from: the first active camera tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in components)
            {
                if (c is Camera camera && camera.IsActiveAndEnabled && camera.SceneObject.CompareTag(Camera.MainCameraTag))
                    return camera;
            }
            return null;
        }
    }

    /// <summary>Loads the first scene of the build at once, as the app's launch does.</summary>
    public void Boot(int firstScene = 0) => Scenes.LoadImmediately(firstScene);

    /// <summary>Runs one frame of <paramref name="deltaTime"/> real seconds.</summary>
    public void Tick(float deltaTime)
    {
        Time.Advance(deltaTime);
        Pointer.BeginFrame();
        Scenes.Poll();
        RunStarts();
        Physics.Step(Time.DeltaTime);
        RunPhase(updaters, static c => c.Update());
        Sequences.Resume();
        RunPhase(lateUpdaters, static c => c.LateUpdate());
        FlushDestroyed();
        Physics.EndFrame();
    }

    /// <summary>Creates a parentless object in the active scene (or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        if (parent is not null)
            return parent.SceneObject.CreateChild(name);
        return CreateObject(name, Scenes.ActiveScene);
    }

    internal SceneObject CreateObject(string name, Scene scene)
    {
        var obj = new SceneObject(this, scene, name) { UnderConstruction = scene.Building };
        Register(obj);
        return obj;
    }

    /// <summary>Copies a template: builds its tree, places it, lets <paramref name="configure"/> set authored values, then wakes it.</summary>
    public SceneObject Instantiate(SpawnTemplate template, Vector3 position, Quaternion rotation,
        Transform? parent = null, Scene? scene = null, Action<SceneObject>? configure = null)
    {
        var target = scene ?? parent?.SceneObject.Scene ?? Scenes.ActiveScene;
        var root = new SceneObject(this, target, template.Name) { UnderConstruction = true };
        Register(root);
        if (parent is not null)
            root.Transform.SetParent(parent, keepWorld: false);
        template.Build(root);
        root.Transform.SetPositionAndRotation(position, rotation);
        configure?.Invoke(root);
        if (!target.Building)
            root.FinishConstruction();
        return root;
    }

    public SceneObject Instantiate(SpawnTemplate template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>Destroys an object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || !obj.IsAlive || obj.IsDestroying)
            return;
        obj.IsDestroying = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Destroys an object and its children at once.</summary>
    public void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || !obj.IsAlive)
            return;
        foreach (var child in obj.Transform.Children.ToArray())
            DestroyImmediate(child.SceneObject);
        foreach (var component in obj.Components.ToArray())
            component.Kill();
        obj.Transform.Parent?.DetachChild(obj.Transform);
        obj.MarkDead();
        destroyedSinceCompact = true;
    }

    /// <summary>Destroys one component at once; its object stays.</summary>
    public void DestroyComponent(Component? component)
    {
        if (component is null || !component.IsAlive)
            return;
        component.Kill();
        component.SceneObject.RemoveComponent(component);
        destroyedSinceCompact = true;
    }

    /// <summary>The first live, active component of this type in the loaded scenes.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && c.IsAlive && (includeInactive || c.SceneObject.ActiveInHierarchy))
                return match;
        }
        return null;
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        foreach (var obj in objects.ToArray())
        {
            if (obj.Transform.Parent is null)
                DestroyImmediate(obj);
        }
        objects.Clear();
        components.Clear();
        Physics.Dispose();
    }

    internal IEnumerable<SceneObject> RootObjectsOf(Scene scene)
    {
        foreach (var obj in objects)
        {
            if (obj.IsAlive && obj.Scene == scene && obj.Transform.Parent is null)
                yield return obj;
        }
    }

    internal void UnloadObjectsOf(Scene scene)
    {
        foreach (var obj in objects.ToArray())
        {
            if (obj.IsAlive && obj.Scene == scene && obj.Transform.Parent is null)
                DestroyImmediate(obj);
        }
        Compact();
    }

    internal void Register(SceneObject obj) => objects.Add(obj);

    internal void Register(Component component)
    {
        components.Add(component);
        var phases = PhasesOf(component.GetType());
        if (phases.update)
            updaters.Add(component);
        if (phases.late)
            lateUpdaters.Add(component);
        if (component is MeshRenderer or LineRenderer or ParticleEmitter or WorldText)
            worldDrawn.Add(component);
        else if (component is UICanvas canvas)
            canvases.Add(canvas);
    }

    internal void QueueStart(Component component) => startQueue.Add(component);

    /// <summary>Runs a piece of a component's own code; a throw is reported and the frame goes on.</summary>
    internal void Invoke(Component component, Action<Component> call)
    {
        try
        {
            call(component);
        }
        catch (Exception e)
        {
            FaultHandler(component, e);
        }
    }

    /// <summary>As <see cref="Invoke(Component, Action{Component})"/>, with an argument passed without a closure.</summary>
    internal void Invoke<TArgument>(Component component, TArgument argument, Action<Component, TArgument> call)
    {
        try
        {
            call(component, argument);
        }
        catch (Exception e)
        {
            FaultHandler(component, e);
        }
    }

    private void RunStarts()
    {
        if (startQueue.Count == 0)
            return;
        startBatch.AddRange(startQueue);
        startQueue.Clear();
        foreach (var component in startBatch)
        {
            if (component.Started || !component.IsActiveAndEnabled)
                continue;
            component.Started = true;
            Invoke(component, static c => c.Start());
        }
        startBatch.Clear();
    }

    private void RunPhase(List<Component> list, Action<Component> call)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.Started && c.IsActiveAndEnabled)
                Invoke(c, call);
        }
    }

    private void FlushDestroyed()
    {
        for (int i = 0; i < destroyQueue.Count; i++)
            DestroyImmediate(destroyQueue[i]);
        destroyQueue.Clear();
        if (destroyedSinceCompact)
            Compact();
    }

    private void Compact()
    {
        destroyedSinceCompact = false;
        objects.RemoveAll(static o => !o.IsAlive);
        components.RemoveAll(static c => !c.IsAlive);
        updaters.RemoveAll(static c => !c.IsAlive);
        lateUpdaters.RemoveAll(static c => !c.IsAlive);
        worldDrawn.RemoveAll(static c => !c.IsAlive);
        canvases.RemoveAll(static c => !c.IsAlive);
    }

    private (bool update, bool late) PhasesOf(Type type)
    {
        if (!phasesByType.TryGetValue(type, out var phases))
        {
            phases = (Overrides(type, nameof(Component.Update)), Overrides(type, nameof(Component.LateUpdate)));
            phasesByType[type] = phases;
        }
        return phases;
    }

    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                               System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}

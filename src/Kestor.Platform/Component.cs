using Kestor.Platform.Physics;
using Kestor.Platform.Rendering;

namespace Kestor.Platform;

/// <summary>
/// Base class of every component, engine and game alike. The engine calls the lifecycle methods:
/// <see cref="Awake"/> when the component first sits in an active object, <see cref="OnEnable"/> and
/// <see cref="OnDisable"/> as it becomes active or not, <see cref="Start"/> before its first
/// <see cref="Update"/>, <see cref="LateUpdate"/> after all per-frame work, <see cref="OnDestroy"/> as it goes.
/// </summary>
public abstract class Component
{
    private SceneObject? sceneObject;
    private bool enabled = true;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached");

    public Transform Transform => SceneObject.Transform;

    public Engine Engine => SceneObject.Engine;

    public bool IsAlive { get; private set; } = true;

    /// <summary>An enabled component runs its per-frame work while its object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (!IsAlive || sceneObject is null || sceneObject.UnderConstruction || !sceneObject.ActiveInHierarchy)
                return;
            if (value)
                Wake();
            else
                DeliverDisable();
        }
    }

    public bool IsActiveAndEnabled => IsAlive && enabled && sceneObject is { ActiveInHierarchy: true };

    internal bool Awoken { get; private set; }

    internal bool Started { get; set; }

    internal bool EnableDelivered { get; private set; }

    public static bool Exists(Component? component) => component is not null && component.IsAlive;

    /// <summary>How error reports name this component: its object's name and its type in brackets.</summary>
    public string Describe() => $"{sceneObject?.Name} ({GetType().Name})";

    /// <summary>Starts a timed sequence; its first step runs inside this call.</summary>
    public Sequence StartSequence(IEnumerator<Wait?> routine) => Engine.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>A trigger volume and this component's object started to overlap.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>A physical contact of this component's object began.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>A physical contact of this component's object goes on this step.</summary>
    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    /// <summary>Describes this component's designer drawings for the frame: what an editor would draw over the scene.</summary>
    protected internal virtual void OnDrawGizmos(DebugDraw draw)
    {
    }

    internal void Bind(SceneObject owner) => sceneObject = owner;

    /// <summary>Its object is active: Awake the first time, then OnEnable and a queued Start while it is enabled.</summary>
    internal void Wake()
    {
        if (!IsAlive)
            return;
        if (!Awoken)
        {
            Awoken = true;
            Engine.Invoke(this, static c => c.Awake());
            if (!IsAlive || SceneObject.IsDestroying || !SceneObject.ActiveInHierarchy)
                return;
        }
        if (enabled && !EnableDelivered)
        {
            EnableDelivered = true;
            Engine.Invoke(this, static c => c.OnEnable());
            if (!Started)
                Engine.QueueStart(this);
        }
    }

    /// <summary>Its object went inactive: OnDisable, and its sequences stop.</summary>
    internal void Deactivate()
    {
        DeliverDisable();
        Engine.Sequences.StopAll(this);
    }

    internal void Kill()
    {
        if (!IsAlive)
            return;
        DeliverDisable();
        Engine.Sequences.StopAll(this);
        if (Awoken)
            Engine.Invoke(this, static c => c.OnDestroy());
        IsAlive = false;
    }

    private void DeliverDisable()
    {
        if (!EnableDelivered)
            return;
        EnableDelivered = false;
        Engine.Invoke(this, static c => c.OnDisable());
    }
}

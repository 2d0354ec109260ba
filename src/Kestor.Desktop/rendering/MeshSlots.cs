using Kestor.Platform;
using Kestor.Platform.Animation;
using Kestor.Platform.Rendering;

namespace Kestor.Desktop.Rendering;

/// <summary>
/// The slot of every mesh renderer drawn lately and the figure of every animator above them. A renderer's
/// figure is the animator on its object or on one of the <see cref="MaxFigureDepth"/> nearest above it, found
/// again only when the renderer's object or one above it changes parent.
/// </summary>
internal sealed class MeshSlots
{
    /// <summary>How far above a limb its figure's animator may sit.</summary>
    public const int MaxFigureDepth = 8;

    private readonly Dictionary<MeshRenderer, MeshSlot> slots = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Animator, FigureSlot> figures = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> goneRenderers = [];
    private readonly List<Animator> goneFigures = [];

    public int Count => slots.Count;

    public MeshSlot Of(MeshRenderer renderer)
    {
        if (!slots.TryGetValue(renderer, out var slot))
        {
            slot = new MeshSlot();
            slots[renderer] = slot;
        }
        var transform = renderer.Transform;
        if (slot.HierarchyVersion != transform.HierarchyVersion ||
            (slot.Figure is { } figure && !Component.Exists(figure.Animator)))
        {
            slot.Figure = FigureOf(transform);
            slot.HierarchyVersion = transform.HierarchyVersion;
        }
        return slot;
    }

    /// <summary>Forgets destroyed renderers and animators.</summary>
    public void Prune()
    {
        ForgetDestroyed(slots, goneRenderers);
        ForgetDestroyed(figures, goneFigures);
    }

    private static void ForgetDestroyed<TComponent, TSlot>(Dictionary<TComponent, TSlot> known, List<TComponent> gone)
        where TComponent : Component
    {
        foreach (var component in known.Keys)
        {
            if (!Component.Exists(component))
                gone.Add(component);
        }
        foreach (var component in gone)
            known.Remove(component);
        gone.Clear();
    }

    private FigureSlot? FigureOf(Transform transform)
    {
        var at = transform;
        for (int depth = 0; at is not null && depth < MaxFigureDepth; depth++, at = at.Parent)
        {
            var animator = at.SceneObject.GetComponent<Animator>();
            if (animator is null)
                continue;
            if (!figures.TryGetValue(animator, out var figure))
            {
                figure = new FigureSlot(animator);
                figures[animator] = figure;
            }
            return figure;
        }
        return null;
    }
}

using System.Numerics;
using Kestor.Platform;

namespace Kestor.Desktop.Rendering;

/// <summary>
/// The world matrix and the animated figure of every transform the renderer asks about in one frame, each
/// worked out once from its parent's. A crowd's limbs share their characters' ancestors: asking the scene
/// afresh for every limb rebuilt the same parent matrices and searched the same objects for the animator
/// over and over, and cost a large crowd milliseconds a frame.
/// </summary>
internal sealed class FrameTransforms
{
    /// <summary>How far above a limb its figure's animator may sit.</summary>
    public const int MaxFigureDepth = 8;

    private readonly Dictionary<Platform.Transform, Entry> entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>Forgets the last frame: transforms move and change parents between frames.</summary>
    public void Clear() => entries.Clear();

    /// <summary>The same matrix as <see cref="Platform.Transform.LocalToWorld"/>.</summary>
    public Matrix4x4 WorldOf(Platform.Transform transform) => Resolve(transform).World;

    /// <summary>The animator on this transform or on one of the <see cref="MaxFigureDepth"/> nearest above it, or none.</summary>
    public Animator? FigureOf(Platform.Transform transform) => Resolve(transform).Figure;

    private Entry Resolve(Platform.Transform transform)
    {
        if (entries.TryGetValue(transform, out var known))
            return known;
        var world = Matrix4x4.CreateScale(transform.LocalScale) * Matrix4x4.CreateFromQuaternion(transform.LocalRotation) *
                    Matrix4x4.CreateTranslation(transform.LocalPosition);
        var figure = transform.SceneObject.GetComponent<Animator>();
        int below = 0;
        if (transform.Parent is { } parent)
        {
            var above = Resolve(parent);
            world *= above.World;
            if (figure is null && above.Figure is not null && above.Below + 1 < MaxFigureDepth)
                (figure, below) = (above.Figure, above.Below + 1);
        }
        var entry = new Entry(world, figure, below);
        entries[transform] = entry;
        return entry;
    }

    /// <param name="Below">Steps from the figure's animator down to this transform.</param>
    private readonly record struct Entry(Matrix4x4 World, Animator? Figure, int Below);
}

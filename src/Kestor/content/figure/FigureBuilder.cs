using Kestor.Platform;
using Kestor.Platform.Animation;
using Kestor.Platform.Rendering;

namespace Kestor.Content.Figure;

/// <summary>Builds a character's little figure under its root, for the character template.</summary>
public static class FigureBuilder
{
    public const string FigureObjectName = "Figure";

    /// <summary>
    /// Adds the figure as a child object "Figure" of <paramref name="characterRoot"/>: one child object per limb with
    /// its renderer, a <see cref="Figure"/> and a <see cref="FigurePose"/>, and an <see cref="Animator"/> on the root
    /// when it has none. The figure's feet stand on the root's origin. No physics bodies are made here.
    /// </summary>
    public static Figure Build(SceneObject characterRoot, Material? body = null)
    {
        var material = body ?? FigureMaterials.Crowd;
        var animator = characterRoot.GetComponent<Animator>() ?? characterRoot.AddComponent<Animator>();
        var figureObject = characterRoot.CreateChild(FigureObjectName);
        var limbs = new Transform[FigureLayout.LimbCount];
        var renderers = new MeshRenderer[FigureLayout.LimbCount];
        foreach (var layout in FigureLayout.Limbs)
        {
            var parent = layout.Parent is { } p ? limbs[(int)p] : figureObject.Transform;
            var limb = parent.SceneObject.CreateChild(layout.Name);
            limb.Transform.LocalPosition = layout.Joint;
            var renderer = limb.AddComponent<MeshRenderer>();
            renderer.Mesh = FigureMeshes.Of(layout.Limb);
            renderer.SharedMaterial = material;
            limbs[(int)layout.Limb] = limb.Transform;
            renderers[(int)layout.Limb] = renderer;
        }
        var figure = figureObject.AddComponent<Figure>();
        figure.limbs = limbs;
        figure.renderers = renderers;
        var pose = figureObject.AddComponent<FigurePose>();
        pose.animator = animator;
        pose.figure = figure;
        return figure;
    }
}

using Kestor.Platform;
using Kestor.Platform.Rendering;

namespace Kestor.Content.Figure;

/// <summary>
/// The little figure of a character: one scene object per limb under the figure's object, each with its
/// renderer, laid out as <see cref="FigureLayout"/> says. <see cref="FigureBuilder"/> makes it.
/// </summary>
public sealed class Figure : Component
{
    /// <summary>The limbs' transforms, in <see cref="FigureLimb"/> order.</summary>
    public Transform[] limbs = [];

    /// <summary>The limbs' renderers, in <see cref="FigureLimb"/> order.</summary>
    public MeshRenderer[] renderers = [];

    public Transform Limb(FigureLimb limb) => limbs[(int)limb];

    public MeshRenderer Renderer(FigureLimb limb) => renderers[(int)limb];

    /// <summary>Dresses every limb in one shared material (crowd or waiting look).</summary>
    public void SetMaterial(Material material)
    {
        foreach (var renderer in renderers)
            renderer.SharedMaterial = material;
    }
}

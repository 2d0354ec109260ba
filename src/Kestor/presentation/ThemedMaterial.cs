using Kestor.Platform;
using Kestor.Platform.Rendering;

namespace Kestor.Presentation;

/// <summary>
/// One role of a colour profile: the shared materials of the role and the colours written into their
/// named colour properties, colour k into property k.
/// </summary>
public sealed class ThemedMaterial
{
    public ColorProfile.MaterialName materialName;
    public Material?[]? materials = [null];
    public string[] colorNames = [Material.BaseColor];
    public Rgba[] colors = [Rgba.White];

    /// <summary>A role without materials: one white "_BaseColor".</summary>
    public ThemedMaterial(ColorProfile.MaterialName inMaterialName)
    {
        materialName = inMaterialName;
        materials = null;
    }

    /// <summary>A role over copies of <paramref name="inMaterials"/>' array (the same shared materials): one white "_BaseColor".</summary>
    public ThemedMaterial(ColorProfile.MaterialName inMaterialName, Material?[]? inMaterials)
    {
        materialName = inMaterialName;
        materials = inMaterials is null ? null : [.. inMaterials];
    }

    /// <summary>As the two-argument form, with <paramref name="inColor"/> as its "_BaseColor".</summary>
    public ThemedMaterial(ColorProfile.MaterialName inMaterialName, Material?[]? inMaterials, Rgba inColor)
        : this(inMaterialName, inMaterials)
    {
        colors = [inColor];
    }

    /// <summary>A role with copies of all three arrays.</summary>
    public ThemedMaterial(ColorProfile.MaterialName inMaterialName, Material?[]? inMaterials, string[] inColorNames, Rgba[] inColors)
        : this(inMaterialName, inMaterials)
    {
        colorNames = [.. inColorNames];
        colors = [.. inColors];
    }
}

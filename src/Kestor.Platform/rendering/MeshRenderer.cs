namespace Kestor.Platform.Rendering;

/// <summary>Draws a mesh at its object's transform with a material.</summary>
public sealed class MeshRenderer : Component
{
    private Material? sharedMaterial;
    private Material? ownMaterial;

    public Mesh Mesh { get; set; } = Mesh.Box;

    /// <summary>The material as authored, shared with other renderers.</summary>
    public Material SharedMaterial
    {
        get => sharedMaterial ??= new Material("Default", Rgba.White);
        set
        {
            sharedMaterial = value;
            ownMaterial = null;
        }
    }

    /// <summary>This renderer's own copy of its material, made on first use.</summary>
    public Material Material => ownMaterial ??= SharedMaterial.Copy();

    /// <summary>What is drawn: the own copy once there is one, else the shared material.</summary>
    public Material DrawnMaterial => ownMaterial ?? SharedMaterial;

    public bool CastShadows { get; set; } = true;
}

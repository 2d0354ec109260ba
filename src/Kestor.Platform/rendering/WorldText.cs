namespace Kestor.Platform.Rendering;

/// <summary>Text standing in the world at its object's place, facing along its object's forward axis.</summary>
public sealed class WorldText : Component
{
    private Rgba color = Rgba.White;

    public string Text { get; set; } = "";

    /// <summary>Height of a line in world units.</summary>
    public float Size { get; set; } = 1f;

    /// <summary>A shared material the text takes its colour from, when it has one.</summary>
    public Material? SharedMaterial { get; set; }

    public Rgba Color
    {
        get => SharedMaterial?.Color ?? color;
        set => color = value;
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.Center;
}

namespace Kestor.Platform;

/// <summary>Text standing in the world at its object's place, facing along its object's forward axis.</summary>
public sealed class WorldText : Component
{
    public string Text { get; set; } = "";

    /// <summary>Height of a line in world units.</summary>
    public float Size { get; set; } = 1f;

    public Rgba Color { get; set; } = Rgba.White;

    public TextAnchor Alignment { get; set; } = TextAnchor.Center;
}

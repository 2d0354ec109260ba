using Kestor.Platform.Rendering;

namespace Kestor.Platform.UI;

/// <summary>A line of text in its object's UI rectangle.</summary>
public sealed class UIText : Component
{
    public string Text { get; set; } = "";

    /// <summary>Height of the text in UI units.</summary>
    public float FontSize { get; set; } = 64f;

    public Rgba Color { get; set; } = Rgba.White;

    public TextAnchor Alignment { get; set; } = TextAnchor.Center;

    /// <summary>A dark outline that keeps the text readable on any background.</summary>
    public bool Outline { get; set; } = true;
}

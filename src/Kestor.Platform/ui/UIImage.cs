namespace Kestor.Platform.UI;

/// <summary>Fills its object's UI rectangle with a colour, or with a sprite tinted by that colour.</summary>
public sealed class UIImage : Component
{
    public Rgba Color { get; set; } = Rgba.White;

    public Sprite? Sprite { get; set; }
}

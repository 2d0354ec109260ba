namespace Kestor.Platform.UI;

/// <summary>The drawn pictures the overlay's sprites are made of.</summary>
public enum SpriteShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Star,
    Cross,
    Hand,
}

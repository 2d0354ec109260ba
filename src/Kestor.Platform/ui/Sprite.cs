namespace Kestor.Platform.UI;

/// <summary>A picture for a UI image, drawn from a shape in its own colour (tinted by the image).</summary>
public sealed record Sprite(string Name, SpriteShape Shape, Rgba Tint);

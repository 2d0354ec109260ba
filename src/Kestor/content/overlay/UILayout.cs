using System.Numerics;
using Kestor.Platform;
using Kestor.Platform.UI;

namespace Kestor.Content.Overlay;

/// <summary>Shorthands for laying out the overlay's rectangles and images.</summary>
internal static class UILayout
{
    /// <summary>The portrait screen the overlays are laid out on, in UI units; other screens scale it by width.</summary>
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>A child rectangle centred on an anchor point of its parent.</summary>
    public static UIRect Child(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = parent.CreateChild(name).AddComponent<UIRect>();
        rect.Anchor = anchor;
        rect.AnchoredPosition = position;
        rect.Size = size;
        return rect;
    }

    /// <summary>A child rectangle that fills its parent.</summary>
    public static UIRect Stretched(SceneObject parent, string name)
    {
        var rect = parent.CreateChild(name).AddComponent<UIRect>();
        rect.Stretch();
        return rect;
    }

    public static UIImage Image(UIRect rect, Rgba colour, Sprite? sprite = null)
    {
        var image = rect.SceneObject.AddComponent<UIImage>();
        image.Color = colour;
        image.Sprite = sprite;
        return image;
    }
}

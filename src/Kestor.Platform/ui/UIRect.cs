using System.Numerics;

namespace Kestor.Platform.UI;

/// <summary>
/// A rectangle of the screen overlay, placed in its parent rectangle (or the canvas): anchor points
/// as fractions of the parent, a pivot as a fraction of itself, an offset and a size in UI units.
/// With <see cref="AnchorMin"/> ≠ <see cref="AnchorMax"/> it stretches between the anchors and
/// <see cref="Size"/> is added to that span. Its object's local scale scales it about the pivot.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Sets both anchors to one point of the parent.</summary>
    public Vector2 Anchor
    {
        set
        {
            AnchorMin = value;
            AnchorMax = value;
        }
    }

    /// <summary>Fills the parent rectangle.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The rectangle in canvas units (origin bottom left, y upwards), before scale: (x, y, width, height).</summary>
    public (Vector2 min, Vector2 size) CanvasRect
    {
        get
        {
            var (parentMin, parentSize) = ParentRect();
            var anchorMin = parentMin + parentSize * AnchorMin;
            var anchorMax = parentMin + parentSize * AnchorMax;
            var size = anchorMax - anchorMin + Size;
            var pivotPoint = (anchorMin + anchorMax) * 0.5f + AnchoredPosition + (Pivot - new Vector2(0.5f)) * (anchorMax - anchorMin);
            return (pivotPoint - size * Pivot, size);
        }
    }

    /// <summary>Scale of this rectangle in the canvas: its own local scale times its parents'.</summary>
    public Vector2 CanvasScale
    {
        get
        {
            var scale = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
            var parent = Transform.Parent?.SceneObject.GetComponent<UIRect>();
            return parent is null ? scale : scale * parent.CanvasScale;
        }
    }

    private (Vector2 min, Vector2 size) ParentRect()
    {
        var parentObject = Transform.Parent?.SceneObject;
        var parentRect = parentObject?.GetComponent<UIRect>();
        if (parentRect is not null)
            return parentRect.CanvasRect;
        var canvas = FindCanvas();
        return (Vector2.Zero, canvas?.Size ?? new Vector2(Engine.Screen.Width, Engine.Screen.Height));
    }

    public UICanvas? FindCanvas()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var canvas = t.SceneObject.GetComponent<UICanvas>();
            if (canvas is not null)
                return canvas;
        }
        return null;
    }
}

using System.Numerics;
using Kestor.Platform.UI;

namespace Kestor.Desktop.Overlay;

/// <summary>
/// Maps canvas units to screen pixels (y up) as point × scale + offset. Entering a rectangle folds its
/// own scale about its pivot into the map, so everything under a shrinking holder shrinks with it.
/// </summary>
internal readonly record struct CanvasMapping(Vector2 Scale, Vector2 Offset)
{
    public static CanvasMapping For(UICanvas canvas) => new(new Vector2(canvas.Scale), Vector2.Zero);

    /// <summary>The map for this rectangle and its children, and where it lands on a screen of this height (pixels, y down).</summary>
    public CanvasMapping Enter(UIRect rect, int screenHeight, out Vector2 topLeft, out Vector2 size)
    {
        var (min, extent) = rect.CanvasRect;
        var pivot = min + extent * rect.Pivot;
        var own = new Vector2(rect.Transform.LocalScale.X, rect.Transform.LocalScale.Y);
        var inner = new CanvasMapping(Scale * own, Offset + pivot * (Vector2.One - own) * Scale);
        var bottomLeft = min * inner.Scale + inner.Offset;
        size = extent * inner.Scale;
        topLeft = new Vector2(bottomLeft.X, screenHeight - bottomLeft.Y - size.Y);
        return inner;
    }
}

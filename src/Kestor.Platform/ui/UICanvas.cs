using System.Numerics;

namespace Kestor.Platform.UI;

/// <summary>
/// The root of a screen overlay. UI units are those of a reference screen; the canvas scales them so
/// the reference screen fits: by width on screens as narrow as it or narrower, by height on wider ones
/// (a landscape window), so the canvas grows wide and what is anchored to its sides goes to the sides.
/// </summary>
public sealed class UICanvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>Drawing order between canvases; higher draws later (on top).</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per UI unit.</summary>
    public float Scale => MathF.Min(Engine.Screen.Width / ReferenceResolution.X, Engine.Screen.Height / ReferenceResolution.Y);

    /// <summary>The canvas size in UI units.</summary>
    public Vector2 Size => new(Engine.Screen.Width / Scale, Engine.Screen.Height / Scale);
}

using System.Numerics;

namespace Kestor.Platform;

/// <summary>
/// The root of a screen overlay. UI units are those of a reference screen; the canvas scales them
/// with the screen's width, so a layout authored once fits every screen of the same aspect.
/// </summary>
public sealed class UICanvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>Drawing order between canvases; higher draws later (on top).</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per UI unit.</summary>
    public float Scale => Engine.Screen.Width / ReferenceResolution.X;

    /// <summary>The canvas size in UI units.</summary>
    public Vector2 Size => new(ReferenceResolution.X, Engine.Screen.Height / Scale);
}

using System.Numerics;

namespace Kestor.Platform.Rendering;

/// <summary>
/// The sun the scene is lit by: the direction its light travels, its colour, and the fill from the sky. The last
/// light to become active lights the scene; when it goes, another active one takes over, else the scene's own.
/// </summary>
public sealed class Light : Component
{
    /// <summary>Direction the light travels in, in world space.</summary>
    public Vector3 Direction { get; set; } = Vector3.Normalize(new(-0.35f, -1f, 0.45f));

    public Rgba Color { get; set; } = new(0.62f, 0.62f, 0.62f);

    /// <summary>The light every surface gets from the sky, whichever way it faces.</summary>
    public Rgba AmbientColor { get; set; } = new(0.55f, 0.58f, 0.65f);

    protected internal override void OnEnable() => Engine.Render.Sun = this;

    protected internal override void OnDisable()
    {
        if (Engine.Render.Sun != this)
            return;
        Engine.Render.Sun = null;
        var components = Engine.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Light other && other != this && other.IsActiveAndEnabled)
                Engine.Render.Sun = other;
        }
    }
}

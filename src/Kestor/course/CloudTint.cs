using Kestor.Platform;
using Kestor.Platform.Rendering;

namespace Kestor.Course;

/// <summary>
/// Gives the clouds a colour of the sky they float in: nearly white under a day sky, grey under a night one, rosy at
/// dusk. Pure white clouds glared out of the dark themes. Follows the sky through a gradual colour change.
/// </summary>
public sealed class CloudTint : Component
{
    /// <summary>How far a cloud is from the sky's colour towards white.</summary>
    public const float Whiteness = 0.55f;

    /// <summary>The clouds' shared material.</summary>
    public Material? clouds;

    public static Rgba Of(Rgba sky) => Rgba.Lerp(sky, Rgba.White, Whiteness) with { a = 1f };

    protected internal override void LateUpdate()
    {
        if (clouds is not null)
            clouds.Color = Of(Engine.Render.SkyColor);
    }
}

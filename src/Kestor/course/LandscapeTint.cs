using Kestor.Platform;
using Kestor.Platform.Rendering;

namespace Kestor.Course;

/// <summary>
/// Gives a landscape the mood of the colour profile on the scene: each of its surfaces keeps its own colour under
/// the default profile; under another it takes the brightness of the profile's ground against the default ground,
/// and half (in ratio) of its change of hue: dark under night, warm under desert. Follows the ground through a gradual colour change. A bright
/// blue sea under a night sky broke the picture.
/// </summary>
public sealed class LandscapeTint : Component
{
    /// <summary>Bounds of the ratio per channel, so that no profile blacks a landscape out or burns it white.</summary>
    public const float LeastRatio = 0.15f;
    public const float MostRatio = 1.3f;

    /// <summary>The ground role's shared material, which carries the profile's ground colour.</summary>
    public Material? ground;

    /// <summary>The default profile's ground colour, under which the landscape shows its own colours.</summary>
    public Rgba referenceGround = Rgba.White;

    private readonly List<(Material material, Rgba own)> surfaces = [];

    /// <summary>The ground colour the surfaces were last tinted for: most frames the profile stands still.</summary>
    private Rgba? tintedFor;

    /// <summary>Takes in every material of the renderers under <paramref name="root"/>, with the colour it has now as its own.</summary>
    public void Collect(SceneObject root)
    {
        foreach (var child in root.Transform.Children)
        {
            var material = child.SceneObject.GetComponent<MeshRenderer>()?.SharedMaterial;
            if (material is not null && !surfaces.Exists(s => s.material == material))
            {
                surfaces.Add((material, material.Color));
                tintedFor = null;
            }
        }
    }

    /// <summary>The colour of a surface of colour <paramref name="own"/> when the profile's ground is <paramref name="profileGround"/>.</summary>
    public static Rgba Of(Rgba own, Rgba profileGround, Rgba reference)
    {
        float brightness = Luminance(reference) <= 0f ? 1f : Luminance(profileGround) / Luminance(reference);
        return new Rgba(
            GameMath.Clamp01(own.r * Ratio(profileGround.r, reference.r, brightness)),
            GameMath.Clamp01(own.g * Ratio(profileGround.g, reference.g, brightness)),
            GameMath.Clamp01(own.b * Ratio(profileGround.b, reference.b, brightness)),
            own.a);
    }

    protected internal override void LateUpdate()
    {
        if (ground is null)
            return;
        var profileGround = ground.Color;
        if (tintedFor == profileGround)
            return;
        tintedFor = profileGround;
        foreach (var (material, own) in surfaces)
            material.Color = Of(own, profileGround, referenceGround);
    }

    private static float Ratio(float profile, float reference, float brightness) =>
        reference <= 0f || brightness <= 0f ? 1f : Math.Clamp(brightness * MathF.Sqrt(profile / reference / brightness), LeastRatio, MostRatio);

    private static float Luminance(Rgba c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;
}

namespace Kestor.Platform.Rendering;

/// <summary>Scene-wide drawing settings: fog, sky and light.</summary>
public sealed class RenderSettings
{
    private Rgba skyColor = new(0.55f, 0.80f, 0.98f);
    private System.Numerics.Vector3 lightDirection = System.Numerics.Vector3.Normalize(new(-0.35f, -1f, 0.45f));
    private Rgba lightColor = new(0.62f, 0.62f, 0.62f);
    private Rgba ambientColor = new(0.55f, 0.58f, 0.65f);

    public Rgba FogColor { get; set; } = new(0.62f, 0.84f, 0.98f);

    /// <summary>Distance from the camera at which fog starts and where it hides everything.</summary>
    public float FogStart { get; set; } = 40f;

    public float FogEnd { get; set; } = 140f;

    /// <summary>The sky's material, when the scene has one: the sky then takes its colour.</summary>
    public Material? Skybox { get; set; }

    public Rgba SkyColor
    {
        get => Skybox?.Color ?? skyColor;
        set => skyColor = value;
    }

    /// <summary>The light the scene is lit by, when it has one; else the settings' own light below.</summary>
    public Light? Sun { get; set; }

    /// <summary>Direction the sunlight travels in, in world space.</summary>
    public System.Numerics.Vector3 LightDirection
    {
        get => Sun?.Direction ?? lightDirection;
        set => lightDirection = value;
    }

    public Rgba LightColor
    {
        get => Sun?.Color ?? lightColor;
        set => lightColor = value;
    }

    public Rgba AmbientColor
    {
        get => Sun?.AmbientColor ?? ambientColor;
        set => ambientColor = value;
    }
}

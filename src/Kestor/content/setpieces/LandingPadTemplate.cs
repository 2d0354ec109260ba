using System.Numerics;
using Kestor.Character;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Platform.Rendering;
using Kestor.SetPieces;

namespace Kestor.Content.SetPieces;

/// <summary>
/// A landing pad of the end bounce's strip: a slab whose surface runs from the object's position forward over the
/// pad's length, coloured from its two gradients, its multiplier lying on it as floor text, and a kinematic body
/// tagged "EndLandingPad" whose contacts tell where the jumper landed.
/// </summary>
public static class LandingPadTemplate
{
    public const string PadName = "Landing Pad";
    public const string EndPadName = "End Landing Pad";

    /// <summary>Full width of the strip: wider than the road, so the strip reads beyond its end.</summary>
    public const float Width = 16f;

    /// <summary>Depth of the slab under the surface.</summary>
    private const float Thickness = 1f;

    /// <summary>The gap left between neighbouring pads' surfaces, so each pad reads as a pad of its own.</summary>
    private const float Seam = 0.5f;

    /// <summary>How rough the surface is: a jumper comes to rest soon after it lands, on the pad its score reads.</summary>
    private const float Friction = 3f;

    /// <summary>Height of a line of the floor text.</summary>
    private const float TextSize = 5f;

    /// <summary>How far the floor text lies above the surface, so it is drawn over it.</summary>
    private const float TextLift = 0.03f;

    /// <summary>The scoring pads' colours before they are lit, by place in the strip: fresh green near the edge, hot far out.</summary>
    public static ColorGradient InactiveRamp { get; } = new(
        new ColorGradient.Key(0f, Rgba.FromBytes(72, 178, 96)),
        new ColorGradient.Key(0.25f, Rgba.FromBytes(176, 196, 64)),
        new ColorGradient.Key(0.5f, Rgba.FromBytes(232, 176, 52)),
        new ColorGradient.Key(0.75f, Rgba.FromBytes(226, 100, 56)),
        new ColorGradient.Key(1f, Rgba.FromBytes(196, 56, 124)));

    /// <summary>The same ramp lit: brighter and bolder, the floor text still white on it.</summary>
    public static ColorGradient ActiveRamp { get; } = new(
        new ColorGradient.Key(0f, Rgba.FromBytes(40, 220, 110)),
        new ColorGradient.Key(0.25f, Rgba.FromBytes(200, 236, 40)),
        new ColorGradient.Key(0.5f, Rgba.FromBytes(255, 196, 20)),
        new ColorGradient.Key(0.75f, Rgba.FromBytes(255, 110, 30)),
        new ColorGradient.Key(1f, Rgba.FromBytes(240, 40, 150)));

    /// <summary>The end pad: gold, turning bright gold when lit.</summary>
    private static readonly ColorGradient EndInactive = new(new ColorGradient.Key(0f, Rgba.FromBytes(214, 170, 40)));
    private static readonly ColorGradient EndActive = new(new ColorGradient.Key(0f, Rgba.FromBytes(255, 222, 90)));

    /// <summary>The slab's sides under the coloured surface.</summary>
    private static readonly Material SideMaterial = new("Landing Pad Side", Rgba.FromBytes(70, 74, 92));

    /// <summary>The surface's own material, which every pad copies and colours for itself.</summary>
    private static readonly Material SurfaceMaterial = new("Landing Pad Surface", Rgba.White);

    /// <summary>A scoring pad <paramref name="length"/> long, coloured along the two ramps.</summary>
    public static SpawnTemplate Create(float length, ColorGradient inactive, ColorGradient active, Vector2 fadeRange) =>
        new(PadName, root => Build(root, length, inactive, active, fadeRange));

    /// <summary>The end pad, <paramref name="length"/> long, in gold.</summary>
    public static SpawnTemplate CreateEnd(float length, Vector2 fadeRange) =>
        new(EndPadName, root => Build(root, length, EndInactive, EndActive, fadeRange));

    private static void Build(SceneObject root, float length, ColorGradient inactive, ColorGradient active, Vector2 fadeRange)
    {
        root.Tag = CharacterRigidbodyControl.EndLandingPadTag;
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Friction = Friction;
        var collider = root.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, -Thickness * 0.5f, length * 0.5f);
        collider.Size = new Vector3(Width, Thickness, length);

        float drawn = MathF.Max(length - Seam, length * 0.5f);
        var slab = DrawnPart.Box(root, "Slab", new Vector3(0f, -Thickness * 0.5f - 0.02f, length * 0.5f), new Vector3(Width, Thickness, drawn), SideMaterial);
        slab.CastShadows = false;
        var surface = DrawnPart.Box(root, "Surface", new Vector3(0f, -0.05f, length * 0.5f), new Vector3(Width - 0.2f, 0.1f, drawn - 0.2f), SurfaceMaterial);
        surface.CastShadows = false;

        var textObject = root.CreateChild("Floor Text");
        textObject.Transform.LocalPosition = new Vector3(0f, TextLift, length * 0.5f);
        // Lying on the surface, its top towards the far end, read by a camera looking down the road.
        textObject.Transform.LocalRotation = GameMath.Euler(90f, 0f, 0f);
        var text = textObject.AddComponent<WorldText>();
        text.Size = TextSize;

        var pad = root.AddComponent<LandingPadSingle>();
        pad.mRendSurface = [surface];
        pad.inactiveGradient = inactive;
        pad.activeGradient = active;
        pad.fadeRange = fadeRange;
        pad.floorText = text;
    }
}

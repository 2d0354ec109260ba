using System.Numerics;
using Kestor.Character;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Platform.Rendering;
using Kestor.SetPieces;

namespace Kestor.Content.SetPieces;

/// <summary>
/// The bounce cart: a low chassis on four big wheels, with a cushioned bed whose trigger is tagged "Bounce". The
/// object's origin is the wheels' axle height; the wheels stand on what lies 1.5 below it.
/// </summary>
public static class BounceCartTemplate
{
    public const string Name = "Bounce Cart";
    public const string BedName = "Bounce Bed";

    /// <summary>Wheel diameter in world units; the cart's wheel turning counts with it.</summary>
    public const float WheelDiameter = 3f;

    /// <summary>How far the wheels stand out to the sides and along the cart from its middle.</summary>
    private const float WheelTrack = 2.2f;
    private const float WheelBase = 1.8f;
    private const float WheelWidth = 0.6f;

    /// <summary>Size of the bed's trigger: the jumper bounces once it drops into it.</summary>
    private static readonly Vector3 BedTriggerSize = new(3.6f, 1.6f, 4.6f);

    private static readonly Material ChassisMaterial = new("Bounce Cart Chassis", Rgba.FromBytes(232, 72, 64));
    private static readonly Material WheelMaterial = new("Bounce Cart Wheel", Rgba.FromBytes(44, 46, 56));
    private static readonly Material HubMaterial = new("Bounce Cart Hub", Rgba.FromBytes(236, 236, 240));
    private static readonly Material BedMaterial = new("Bounce Cart Bed", Rgba.FromBytes(80, 200, 250));

    /// <summary>The bed squashes as the jumper hits it, stretches as it throws it off, and settles back.</summary>
    private static readonly FloatCurve YScale = new(
        new FloatCurve.Key(0f, 0f), new FloatCurve.Key(0.12f, -0.45f), new FloatCurve.Key(0.35f, 0.35f),
        new FloatCurve.Key(0.65f, -0.1f), new FloatCurve.Key(1f, 0f));

    private static readonly FloatCurve XzScale = new(
        new FloatCurve.Key(0f, 0f), new FloatCurve.Key(0.12f, 0.2f), new FloatCurve.Key(0.35f, -0.1f), new FloatCurve.Key(1f, 0f));

    private static readonly FloatCurve YPosition = new(
        new FloatCurve.Key(0f, 0f), new FloatCurve.Key(0.12f, -0.25f), new FloatCurve.Key(0.35f, 0.3f), new FloatCurve.Key(1f, 0f));

    /// <summary>Builds the cart into <paramref name="root"/>.</summary>
    public static BounceCart Build(SceneObject root)
    {
        var cart = root.AddComponent<BounceCart>();
        DrawnPart.Box(root, "Chassis", new Vector3(0f, 0.55f, 0f), new Vector3(3.8f, 0.9f, 5.2f), ChassisMaterial);
        for (int i = 0; i < 4; i++)
        {
            var wheel = root.CreateChild("Wheel " + i);
            wheel.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -WheelTrack : WheelTrack, 0f, i < 2 ? WheelBase : -WheelBase);
            var tyre = wheel.CreateChild("Tyre");
            tyre.Transform.LocalRotation = GameMath.Euler(0f, 0f, 90f);
            tyre.Transform.LocalScale = new Vector3(WheelDiameter, WheelWidth * 0.5f, WheelDiameter);
            var renderer = tyre.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.Cylinder;
            renderer.SharedMaterial = WheelMaterial;
            // A spoke across the tyre shows the wheel turning.
            DrawnPart.Box(wheel, "Spoke", Vector3.Zero, new Vector3(WheelWidth + 0.1f, WheelDiameter * 0.8f, 0.35f), HubMaterial);
            cart.wheels[i] = wheel;
        }
        cart.wheelDiameter = WheelDiameter;

        var bed = root.CreateChild(BedName);
        bed.Tag = CharacterRigidbodyControl.BounceTag;
        var body = bed.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var trigger = bed.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 1f + BedTriggerSize.Y * 0.5f, 0f);
        trigger.Size = BedTriggerSize;
        DrawnPart.Box(bed, "Cushion", new Vector3(0f, 1.3f, 0f), new Vector3(3.4f, 0.6f, 4.4f), BedMaterial);
        cart.bounceBed = bed;
        cart.yBounceScaleCurve = YScale;
        cart.xzBounceScaleCurve = XzScale;
        cart.yBouncePositionCurve = YPosition;
        return cart;
    }
}

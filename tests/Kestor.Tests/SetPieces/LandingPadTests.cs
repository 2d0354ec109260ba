/*
 * Checks a single landing pad: its multiplier text, its colour by place in the strip, the fading
 * of its text with camera distance, and how it lights. The Pad helper spawns one from a template
 * made with test gradients, numbers it and runs the first frame, after which the tests read its
 * text and surface material. Lighting is started either by calling Activate or by dropping a
 * physics body onto the pad.
 */
using System.Numerics;
using Kestor.Character;
using Kestor.Content.SetPieces;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Platform.Rendering;
using Kestor.SetPieces;
using Kestor.Tests.Support;

namespace Kestor.Tests.SetPieces;

public sealed class LandingPadTests
{
    /// <summary>
    /// Both gradients run from blue to red with place, but green is 0 throughout this one and 1
    /// throughout the active one. Place therefore shows in red and blue, and lighting in green.
    /// </summary>
    private static readonly ColorGradient Inactive = new(new ColorGradient.Key(0f, new Rgba(0f, 0f, 1f)), new ColorGradient.Key(1f, new Rgba(1f, 0f, 0f)));
    private static readonly ColorGradient Active = new(new ColorGradient.Key(0f, new Rgba(0f, 1f, 1f)), new ColorGradient.Key(1f, new Rgba(1f, 1f, 0f)));

    /// <summary>A pad of a 40-pad strip at z 100, numbered before its first frame as the layout numbers it, and a camera at z 0.</summary>
    private static LandingPadSingle Pad(TestWorld world, int padNo, float cameraZ = 0f)
    {
        var camera = world.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        // The camera is well off to the side and above, so a distance measured in three dimensions
        // instead of along z would fail the distance check.
        camera.Transform.Position = new Vector3(30f, 50f, cameraZ);
        var template = LandingPadTemplate.Create(15f, Inactive, Active, new Vector2(98f, 180f));
        var pad = world.Engine.Instantiate(template, new Vector3(0f, -6f, 100f), Quaternion.Identity).GetComponent<LandingPadSingle>()!;
        pad.padNo = padNo;
        pad.padTotalLength = 40;
        world.Frame();
        return pad;
    }

    /// <summary>
    /// Reads the material the renderer draws with, so the checks see the colour that reaches the
    /// screen.
    /// </summary>
    private static Rgba Surface(LandingPadSingle pad) => pad.mRendSurface[0].DrawnMaterial.Color;

    /// <summary>
    /// The place is the pad number over the strip's 40, held at 0 behind the edge: pad 5 gives 5 /
    /// 40 = 0.125 and x 1.5. A pad behind the edge hides its text.
    /// </summary>
    [Theory]
    [InlineData(-1, false, "", 0f)]
    [InlineData(0, true, "x 1.0", 0f)]
    [InlineData(5, true, "x 1.5", 0.125f)]
    [InlineData(40, true, "x 5.0", 1f)]
    public void A_pad_shows_its_multiplier_and_takes_its_colour_from_its_place_in_the_strip(int padNo, bool shown, string text, float place)
    {
        using var world = new TestWorld();
        var pad = Pad(world, padNo);

        Assert.Equal(shown, pad.floorText!.SceneObject.ActiveSelf);
        Assert.Equal(text, pad.floorText.Text);
        Assert.Equal(Inactive.Evaluate(place), Surface(pad));
    }

    [Fact]
    public void Pads_colour_their_own_materials()
    {
        using var world = new TestWorld();
        var near = Pad(world, 1);
        var far = Pad(world, 39);
        Assert.NotEqual(Surface(near), Surface(far));
        Assert.NotSame(near.mRendSurface[0].DrawnMaterial, far.mRendSurface[0].DrawnMaterial);
    }

    /// <summary>
    /// Text is opaque up to a distance of 98 and gone from 180. A camera at -39 is 139 away, which
    /// gives (180 - 139) / (180 - 98) = 0.5. At 300 the camera is past the pad, and the distance of
    /// 200 still counts as positive.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(60f, 1f)]
    [InlineData(-39f, 0.5f)]
    [InlineData(-80f, 0f)]
    [InlineData(300f, 0f)]
    public void The_floor_text_clears_with_the_camera_s_distance_along_the_road(float cameraZ, float alpha)
    {
        using var world = new TestWorld();
        var pad = Pad(world, 3, cameraZ);
        Assert.Equal(MathF.Abs(100f - cameraZ), pad.camDistance, 3);
        Assert.Equal(alpha, pad.floorText!.Color.a, 4);
        Assert.Equal(1f, pad.floorText.Color.r);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    public void A_pad_at_or_behind_the_edge_lights_at_once(int padNo)
    {
        using var world = new TestWorld();
        var pad = Pad(world, padNo);

        pad.Activate();

        Assert.True(pad.collected);
        Assert.Equal(Active.Evaluate(0f), Surface(pad));
        // Lighting must not bring back the hidden text of a pad behind the edge.
        Assert.Equal(padNo == 0, pad.floorText!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_pad_beyond_the_edge_blends_to_its_active_colour_over_a_fifth_of_a_second_and_lights_only_once()
    {
        using var world = new TestWorld();
        var pad = Pad(world, 20);
        var from = Inactive.Evaluate(0.5f);
        var to = Active.Evaluate(0.5f);

        pad.Activate();
        Assert.NotEqual(to, Surface(pad));
        var first = Surface(pad);
        // Activate takes the first step of the blend itself, before another frame runs. Green is
        // compared because it is the channel in which the two colours differ at place 0.5.
        Assert.Equal(Rgba.Lerp(from, to, world.Time.DeltaTime / 0.2f).g, first.g, 4);
        // A fifth of a second is 12 steps at 60 frames a second. These frames make 6 steps, still
        // short of the end, and the next seven make 13, just past it.
        world.Frames(5);
        Assert.NotEqual(to, Surface(pad));
        world.Frames(7);
        Assert.Equal(to, Surface(pad));

        // Black is in neither gradient, so if the second Activate started a blend, the 15 frames
        // after it would show the change.
        pad.mRendSurface[0].Material.Color = Rgba.Black;
        pad.Activate();
        world.Frames(15);
        Assert.Equal(Rgba.Black, Surface(pad));
    }

    [Fact]
    public void A_body_that_lands_on_a_pad_lights_it()
    {
        using var world = new TestWorld();
        var pad = Pad(world, 7);
        var ball = world.Create("Ball");
        // The ball starts above the pad, which lies at y -6, and 7 along its length of 15, so it
        // falls near the middle and not on an end.
        ball.Transform.Position = new Vector3(1f, -4f, 107f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        ball.AddComponent<RigidBody>();

        Assert.True(world.Host.FramesUntil(() => pad.collected, 120), "the pad never felt the ball");
        Assert.Equal(CharacterRigidbodyControl.EndLandingPadTag, pad.SceneObject.Tag);
    }
}

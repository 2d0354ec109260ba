/*
 * Checks how UI rectangles in canvas units become pixels on the screen. CanvasMapping.For starts
 * from the canvas, and each Enter places one rectangle and returns the mapping for its children,
 * so a nested rectangle must be entered through its parent. The expected numbers also fix the
 * canvas size chosen for each shape of screen.
 */
using System.Numerics;
using Kestor.Desktop.Overlay;
using Kestor.Platform.UI;
using Kestor.Tests.Support;

namespace Kestor.Tests.Desktop;

public sealed class OverlayLayoutTests
{
    [Theory]
    // Holder scale, then where its stretched child lands on a 540 x 960 screen (left, top, width, height).
    [InlineData(1f, 220f, 430f, 100f, 50f)]
    [InlineData(0.5f, 245f, 442.5f, 50f, 25f)]
    [InlineData(0f, 270f, 455f, 0f, 0f)]
    public void A_scaled_holder_shrinks_its_children_about_its_pivot(float holderScale, float left, float top, float width, float height)
    {
        using var world = new TestWorld();
        world.Engine.Screen.Width = 540;
        world.Engine.Screen.Height = 960;
        var canvas = world.Create("Canvas").AddComponent<UICanvas>();
        var holder = canvas.SceneObject.CreateChild("Holder");
        var holderRect = holder.AddComponent<UIRect>();
        holderRect.Anchor = new Vector2(0.5f, 0.5f);
        // Positive y is up: 50 units at half a pixel each lift the centre from row 480 to 455.
        holderRect.AnchoredPosition = new Vector2(0, 50);
        holderRect.Size = new Vector2(200, 100);
        holder.Transform.LocalScale = new Vector3(holderScale, holderScale, 1);
        var child = holder.CreateChild("Text");
        var childRect = child.AddComponent<UIRect>();
        // The child fills its holder, so its place shows the holder's scale directly. At 0.5 the
        // 100 x 50 pixels become 50 x 25 around (270, 455), which puts the corner at (245, 442.5).
        childRect.Stretch();

        var mapping = CanvasMapping.For(canvas).Enter(holderRect, 960, out _, out _);
        mapping.Enter(childRect, 960, out var topLeft, out var size);

        Assert.Equal(new Vector4(left, top, width, height), new Vector4(topLeft, size.X, size.Y));
    }

    [Theory]
    // Screen, then the canvas it gives (UI units) and where a 200 x 100 box anchored to the top right corner lands.
    [InlineData(540, 960, 1080f, 1920f, 440f, 0f, 100f, 50f)]
    [InlineData(540, 1200, 1080f, 2400f, 440f, 0f, 100f, 50f)]
    [InlineData(1280, 720, 3413.3333f, 1920f, 1205f, 0f, 75f, 37.5f)]
    [InlineData(768, 1024, 1440f, 1920f, 661.3333f, 0f, 106.6667f, 53.3333f)]
    public void A_wide_screen_scales_the_overlay_by_height_and_spreads_it_to_the_sides(int screenWidth, int screenHeight,
        float canvasWidth, float canvasHeight, float left, float top, float width, float height)
    {
        // The rows fit a scale that is the smaller of width / 1080 and height / 1920. For 1280 x
        // 720 that is 0.375, so the canvas is 1280 / 0.375 = 3413.33 wide and the box 75 x 37.5
        // pixels, starting at 1280 - 75 = 1205.
        using var world = new TestWorld();
        world.Engine.Screen.Width = screenWidth;
        world.Engine.Screen.Height = screenHeight;
        var canvas = world.Create("Canvas").AddComponent<UICanvas>();
        var corner = canvas.SceneObject.CreateChild("Corner").AddComponent<UIRect>();
        corner.Anchor = Vector2.One;
        // With the pivot in the same corner as the anchor the whole box lies inside the screen.
        corner.Pivot = Vector2.One;
        corner.Size = new Vector2(200, 100);

        CanvasMapping.For(canvas).Enter(corner, screenHeight, out var topLeft, out var size);

        AssertClose(new Vector2(canvasWidth, canvasHeight), canvas.Size);
        AssertClose(new Vector2(left, top), topLeft);
        AssertClose(new Vector2(width, height), size);
    }

    /// <summary>
    /// Several expected values are rounded thirds, so an exact comparison would fail.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}

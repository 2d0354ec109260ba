using System.Numerics;
using Kestor.Desktop.Overlay;
using Kestor.Platform;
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
        holderRect.AnchoredPosition = new Vector2(0, 50);
        holderRect.Size = new Vector2(200, 100);
        holder.Transform.LocalScale = new Vector3(holderScale, holderScale, 1);
        var child = holder.CreateChild("Text");
        var childRect = child.AddComponent<UIRect>();
        childRect.Stretch();

        var mapping = CanvasMapping.For(canvas).Enter(holderRect, 960, out _, out _);
        mapping.Enter(childRect, 960, out var topLeft, out var size);

        Assert.Equal(new Vector4(left, top, width, height), new Vector4(topLeft, size.X, size.Y));
    }
}

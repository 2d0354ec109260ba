using System.Numerics;
using Kestor.Platform;
using Kestor.Platform.UI;
using Kestor.UI;

namespace Kestor.Content.Overlay;

/// <summary>
/// Builds the splash scene: a sunny backdrop with the game's name over a little stack of figures,
/// under a cover that fades away while the main scene loads and back before it takes over.
/// </summary>
public static class SplashSceneBuilder
{
    /// <summary>Draws the splash above any other overlay.</summary>
    private const int SplashSortOrder = 100;

    /// <summary>Diameter of one stacked figure on the splash, in UI units.</summary>
    private const float FigureSize = 150f;

    public static void Build(Scene scene)
    {
        scene.Instantiate(new SpawnTemplate("Splash", BuildTree), Vector3.Zero, Quaternion.Identity);
    }

    private static void BuildTree(SceneObject root)
    {
        var canvas = root.AddComponent<UICanvas>();
        canvas.ReferenceResolution = UILayout.ReferenceResolution;
        canvas.SortOrder = SplashSortOrder;
        root.AddComponent<UIRect>().Stretch();

        UILayout.Image(UILayout.Stretched(root, "Sky"), OverlayPalette.SplashSky);
        var ground = UILayout.Stretched(root, "Ground");
        ground.AnchorMax = new Vector2(1f, 0.3f);
        UILayout.Image(ground, OverlayPalette.SplashGround);

        for (int i = 0; i < OverlayPalette.StackColours.Length; i++)
        {
            var figure = UILayout.Child(root, $"Figure {i + 1}", new Vector2(0.5f, 0.3f),
                new Vector2(0, FigureSize * (i + 0.5f)), new Vector2(FigureSize, FigureSize));
            UILayout.Image(figure, OverlayPalette.StackColours[i], OverlayPalette.Dot);
        }

        var title = UILayout.Child(root, "Title", new Vector2(0.5f, 0.68f), Vector2.Zero, new Vector2(1000, 260));
        var titleText = title.SceneObject.AddComponent<UIText>();
        titleText.Text = "Kestor";
        titleText.FontSize = 230;

        var cover = UILayout.Image(UILayout.Stretched(root, "Cover"), OverlayPalette.Blackout);
        root.AddComponent<Splash>().foreGround = cover;
    }
}

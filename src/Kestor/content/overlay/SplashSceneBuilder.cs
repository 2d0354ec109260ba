using System.Numerics;
using Kestor.Platform;
using Kestor.UI;

namespace Kestor.Content;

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
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        canvas.SortOrder = SplashSortOrder;
        root.AddComponent<UIRect>().Stretch();

        Stretched(root, "Sky").SceneObject.AddComponent<UIImage>().Color = OverlayPalette.SplashSky;
        var ground = Stretched(root, "Ground");
        ground.AnchorMax = new Vector2(1f, 0.3f);
        ground.SceneObject.AddComponent<UIImage>().Color = OverlayPalette.SplashGround;

        for (int i = 0; i < OverlayPalette.StackColours.Length; i++)
        {
            var figure = root.CreateChild($"Figure {i + 1}").AddComponent<UIRect>();
            figure.Anchor = new Vector2(0.5f, 0.3f);
            figure.AnchoredPosition = new Vector2(0, FigureSize * (i + 0.5f));
            figure.Size = new Vector2(FigureSize, FigureSize);
            var image = figure.SceneObject.AddComponent<UIImage>();
            image.Color = OverlayPalette.StackColours[i];
            image.Sprite = OverlayPalette.Dot;
        }

        var title = root.CreateChild("Title").AddComponent<UIRect>();
        title.Anchor = new Vector2(0.5f, 0.68f);
        title.Size = new Vector2(1000, 260);
        var titleText = title.SceneObject.AddComponent<UIText>();
        titleText.Text = "Kestor";
        titleText.FontSize = 230;

        var cover = Stretched(root, "Cover").SceneObject.AddComponent<UIImage>();
        cover.Color = OverlayPalette.Blackout;
        root.AddComponent<Splash>().foreGround = cover;
    }

    private static UIRect Stretched(SceneObject parent, string name)
    {
        var rect = parent.CreateChild(name).AddComponent<UIRect>();
        rect.Stretch();
        return rect;
    }
}

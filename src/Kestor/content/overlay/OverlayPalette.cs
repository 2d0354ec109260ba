using Kestor.Platform;
using Kestor.Platform.UI;

namespace Kestor.Content.Overlay;

/// <summary>The colours and pictures of the overlay and the splash: bright, flat and friendly.</summary>
internal static class OverlayPalette
{
    /// <summary>The blackout between levels and the splash's cover: the same deep navy, so the hand-over is seamless.</summary>
    public static readonly Rgba Blackout = Rgba.FromBytes(16, 20, 38);

    /// <summary>The dim behind a message: the game stays visible through it.</summary>
    public static readonly Rgba MessageDim = Rgba.FromBytes(22, 34, 74, 150);

    public static readonly Rgba ScorePill = Rgba.FromBytes(255, 255, 255, 235);
    public static readonly Rgba ScoreInk = Rgba.FromBytes(39, 51, 90);
    public static readonly Rgba RiserInk = Rgba.FromBytes(255, 214, 64);
    public static readonly Rgba Button = Rgba.FromBytes(46, 204, 113);
    public static readonly Rgba ProgressBack = Rgba.FromBytes(22, 34, 74, 150);
    public static readonly Rgba ProgressFill = Rgba.FromBytes(255, 214, 64);
    public static readonly Rgba CounterPill = Rgba.FromBytes(255, 255, 255, 220);
    public static readonly Rgba SplashSky = Rgba.FromBytes(79, 195, 247);
    public static readonly Rgba SplashGround = Rgba.FromBytes(129, 212, 100);

    /// <summary>Colours of the stacked figures on the splash, bottom to top.</summary>
    public static readonly Rgba[] StackColours = [Rgba.FromBytes(255, 112, 67), Rgba.FromBytes(255, 202, 40), Rgba.FromBytes(171, 71, 188)];

    public static readonly Sprite Pill = new("Pill", SpriteShape.RoundedRectangle, Rgba.White);
    public static readonly Sprite WinStar = new("Win Star", SpriteShape.Star, Rgba.FromBytes(255, 200, 40));
    public static readonly Sprite FailCross = new("Fail Cross", SpriteShape.Cross, Rgba.FromBytes(239, 83, 80));
    public static readonly Sprite Hand = new("Hand", SpriteShape.Hand, Rgba.White);
    public static readonly Sprite Dot = new("Dot", SpriteShape.Circle, Rgba.White);
}

/*
 * Builds the tree of screen elements for play and hands back the UIControl that drives it. Build
 * spawns one root object, and BuildTree fills it: the parts are made as siblings in their drawing
 * order, with BuildHud called partway through for the level and crowd display. References are
 * handed over directly, to the tutorial and the HUD as each is built and to UIControl at the very
 * end, once everything it needs exists. Most parts start inactive and wait to be switched on. The
 * floating score text is the exception to all this, passed on as a template to be copied during
 * play.
 */
using System.Numerics;
using Kestor.Platform;
using Kestor.Platform.Rendering;
using Kestor.Platform.UI;
using Kestor.UI;

namespace Kestor.Content.Overlay;

/// <summary>
/// Builds the main scene's screen overlay on a 1080 × 1920 reference canvas, drawn in this order: the score
/// pill at the top, the swerve hand, the level's number, progress bar and crowd counter, the message layer
/// (dim, picture, title, button-like second line), and the blackout over everything.
/// </summary>
public static class OverlayBuilder
{
    /// <summary>Text scale over the show animation: pops past full size and settles.</summary>
    private static readonly FloatCurve TextAppear = new(
        new FloatCurve.Key(0f, 0f, 0f, 4f),
        new FloatCurve.Key(0.6f, 1.12f),
        new FloatCurve.Key(1f, 1f));

    /// <summary>Text scale over the clear animation: a small swell, then shrinks away.</summary>
    private static readonly FloatCurve TextDisappear = new(
        new FloatCurve.Key(0f, 1f),
        new FloatCurve.Key(0.25f, 1.08f),
        new FloatCurve.Key(1f, 0f, -2f, 0f));

    /// <summary>Score holder scale over one pulse: a quick bump of a quarter.</summary>
    private static readonly FloatCurve ScorePulse = new(
        new FloatCurve.Key(0f, 1f),
        new FloatCurve.Key(0.35f, 1.25f),
        new FloatCurve.Key(1f, 1f));

    /// <summary>The floating score text; anchored at the overlay's lower-left corner, placed by viewport point.</summary>
    private static readonly SpawnTemplate ScoreRiserTemplate = new("Score Riser", obj =>
    {
        // Runs for each copy made, so every riser owns its rect and text and shares only the
        // template.
        var rect = obj.AddComponent<UIRect>();
        rect.Anchor = Vector2.Zero;
        rect.Size = new Vector2(500, 220);
        var text = obj.AddComponent<UIText>();
        text.Color = OverlayPalette.RiserInk;
        var riser = obj.AddComponent<ScoreRiser>();
        riser.thisRect = rect;
        riser.riserText = text;
    });

    /// <summary>The keyboard's way of doing what the hand shows, on a line under the hand's path.</summary>
    public const string KeyHintText = "or hold Space to run, arrows to steer";

    /// <summary>
    /// Measured up from the canvas centre: 180 below the hand's start at -470, and 310 above the
    /// bottom edge of the 1920-high reference canvas (-960). Move it together with the tutorial's
    /// startPos.
    /// </summary>
    private const float KeyHintY = -650f;

    public static UIControl Build(Scene scene)
    {
        var root = scene.Instantiate(new SpawnTemplate("Overlay", BuildTree), Vector3.Zero, Quaternion.Identity);
        // Cannot come back null as long as BuildTree adds the UIControl to the root itself and not
        // to a child.
        return root.GetComponent<UIControl>()!;
    }

    private static void BuildTree(SceneObject root)
    {
        root.AddComponent<UICanvas>().ReferenceResolution = UILayout.ReferenceResolution;
        root.AddComponent<UIRect>().Stretch();
        var overlay = root.AddComponent<UIControl>();

        // The score text is a child of this holder, so pill and number are hidden and scaled as
        // one.
        var holder = UILayout.Child(root, "Score Holder", new Vector2(0.5f, 1f), new Vector2(0, -170), new Vector2(380, 150));
        UILayout.Image(holder, OverlayPalette.ScorePill, OverlayPalette.Pill);
        var scaler = holder.SceneObject.AddComponent<UIScaleInOut>();
        scaler.thisRect = holder;
        holder.SceneObject.SetActive(false);
        var scoreText = UILayout.Stretched(holder.SceneObject, "Score").SceneObject.AddComponent<UIText>();
        scoreText.Text = "0";
        scoreText.FontSize = 100;
        scoreText.Color = OverlayPalette.ScoreInk;
        scoreText.Outline = false;

        var tutorialRect = UILayout.Stretched(root, "Swerve Tutorial");
        var tutorial = tutorialRect.SceneObject.AddComponent<SwerveTutorial>();
        var hand = UILayout.Child(tutorialRect.SceneObject, "Hand", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(230, 230));
        var handImage = UILayout.Image(hand, Rgba.White, OverlayPalette.Hand);
        // A sibling of the hand, not its child, so the line stays put while the hand moves.
        var keysRect = UILayout.Child(tutorialRect.SceneObject, "Key Hint", new Vector2(0.5f, 0.5f), new Vector2(0, KeyHintY), new Vector2(1000, 70));
        var keys = keysRect.SceneObject.AddComponent<UIText>();
        keys.Text = KeyHintText;
        keys.FontSize = 50;
        tutorial.handRect = hand;
        tutorial.fadeImages = [handImage];
        tutorial.fadeTexts = [keys];
        tutorial.startPos = new Vector2(0, -470);
        tutorial.speed = 3f;
        tutorial.xScale = 260f;
        tutorial.yScale = 90f;
        tutorialRect.SceneObject.SetActive(false);

        // Called here so that the HUD lies over the tutorial but under the message dim and the
        // blackout; it needs the score holder, which must already exist.
        BuildHud(root, holder);

        var backdrop = UILayout.Stretched(root, "Message Backdrop");
        var backdropImage = UILayout.Image(backdrop, OverlayPalette.MessageDim);
        backdrop.SceneObject.SetActive(false);

        // Title and button hang at shares of the canvas height: 0.58 and 0.4 of 1920 put their
        // anchors at about 1114 and 768, which leaves some 150 units free between the two boxes.
        var top = UILayout.Child(root, "Top Text Holder", new Vector2(0.5f, 0.58f), Vector2.Zero, new Vector2(1000, 220));
        var topText = top.SceneObject.AddComponent<UIText>();
        topText.FontSize = 170;
        top.SceneObject.SetActive(false);
        // Hung on the title's top edge, so it shows and scales with the title: its centre is 200
        // above that edge and half its height is 160, a gap of 40. No sprite is set here; the win
        // and fail sprites go to UIControl below.
        var picture = UILayout.Child(top.SceneObject, "Picture", new Vector2(0.5f, 1f), new Vector2(0, 200), new Vector2(320, 320));
        var pictureImage = UILayout.Image(picture, Rgba.White);

        var bottom = UILayout.Child(root, "Bottom Text Holder", new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(640, 170));
        UILayout.Image(bottom, OverlayPalette.Button, OverlayPalette.Pill);
        bottom.SceneObject.SetActive(false);
        var botText = UILayout.Stretched(bottom.SceneObject, "Bottom Text").SceneObject.AddComponent<UIText>();
        botText.FontSize = 90;

        // Left active, unlike the message backdrop, so a new overlay starts covered until the
        // blackout is changed.
        var blackout = UILayout.Stretched(root, "Blackout");
        var blackoutImage = UILayout.Image(blackout, OverlayPalette.Blackout);

        // A part added above stays unknown to UIControl until it is assigned here.
        overlay.foregroundPanel = blackout;
        overlay.backgroundPanel = backdrop;
        overlay.topTextRect = top;
        overlay.botTextRect = bottom;
        overlay.backGroundImage = backdropImage;
        overlay.foreGroundImage = blackoutImage;
        overlay.topImage = pictureImage;
        overlay.topText = topText;
        overlay.botText = botText;
        overlay.failImage = OverlayPalette.FailCross;
        overlay.winImage = OverlayPalette.WinStar;
        overlay.swerveTutorial = tutorial;
        overlay.scoreText = scoreText;
        overlay.scoreScaler = scaler;
        overlay.scoreRiserPrefab = ScoreRiserTemplate;
        overlay.addScoreAnimCurve = ScorePulse;
        overlay.textAppearCurve = TextAppear;
        overlay.textDissapearCurve = TextDisappear;
    }

    /// <summary>
    /// The level's number over a progress bar in the top-left corner (beside the score pill, in the corner of
    /// a wide screen too), and the crowd counter that the HUD places over the crowd, under both and the score.
    /// </summary>
    private static void BuildHud(SceneObject root, UIRect scoreHolder)
    {
        var hudRect = UILayout.Stretched(root, "HUD");
        var hud = hudRect.SceneObject.AddComponent<LevelHud>();

        // With its pivot in the top-left corner it spans 48 to 338 across, just short of the score
        // pill, which starts at 350 on the 1080-wide canvas. Widening either one soon makes them
        // overlap.
        var progress = UILayout.Child(hudRect.SceneObject, "Level Progress", new Vector2(0f, 1f), new Vector2(48, -48), new Vector2(290, 150));
        progress.Pivot = new Vector2(0f, 1f);
        var levelRect = UILayout.Child(progress.SceneObject, "Level Number", new Vector2(0f, 1f), Vector2.Zero, new Vector2(290, 90));
        levelRect.Pivot = new Vector2(0f, 1f);
        var levelText = levelRect.SceneObject.AddComponent<UIText>();
        levelText.FontSize = 66;
        levelText.Alignment = TextAnchor.Left;
        // Takes 12 to 50 of the group's 150 units of height, leaving 10 below the number's 90.
        var bar = UILayout.Child(progress.SceneObject, "Progress Bar", new Vector2(0f, 0f), new Vector2(0, 12), new Vector2(290, 38));
        bar.Pivot = Vector2.Zero;
        UILayout.Image(bar, OverlayPalette.ProgressBack, OverlayPalette.Pill);
        var fill = UILayout.Stretched(bar.SceneObject, "Progress Fill");
        // The pivot on the left edge makes a change of X scale grow the fill rightwards: 0 is
        // empty, 0.5 covers 145 of the 290 units, 1 is full.
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        UILayout.Image(fill, OverlayPalette.ProgressFill, OverlayPalette.Pill);

        var counter = UILayout.Child(hudRect.SceneObject, "Crowd Counter", Vector2.Zero, Vector2.Zero, new Vector2(170, 96));
        // Its position is the middle of its lower edge, counted from the canvas's lower-left
        // corner, so the pill stands on top of the point it is given.
        counter.Pivot = new Vector2(0.5f, 0f);
        UILayout.Image(counter, OverlayPalette.CounterPill, OverlayPalette.Pill);
        var counterText = UILayout.Stretched(counter.SceneObject, "Count").SceneObject.AddComponent<UIText>();
        counterText.FontSize = 62;
        counterText.Color = OverlayPalette.ScoreInk;
        counterText.Outline = false;
        counter.SceneObject.SetActive(false);

        hud.levelText = levelText;
        hud.progressFill = fill;
        hud.counterRect = counter;
        hud.counterText = counterText;
        hud.progressGroup = progress.SceneObject;
        hud.counterGroup = counter.SceneObject;
        hud.keepClearOf = [scoreHolder, progress];
        // Only the two groups are switched off; the HUD object that carries LevelHud stays active,
        // so it can turn each group on separately.
        progress.SceneObject.SetActive(false);
    }
}

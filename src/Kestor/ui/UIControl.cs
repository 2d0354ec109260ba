using System.Globalization;
using System.Numerics;
using Kestor.Platform;
using Kestor.Platform.UI;

namespace Kestor.UI;

/// <summary>
/// The screen overlay: the blackout that hides level changes, the victory and failure messages, the
/// score with its pulses and risers, and the swerve hint. Every animation is a timed sequence here;
/// a request during a running animation changes its goal or is ignored instead of starting another.
/// </summary>
public sealed class UIControl : Component
{
    public const string failText = "Failed";
    public const string tryAgainText = "Try Again?";
    public const string winText = "You Win!";
    public const string nextText = "Next Level";

    /// <summary>Alpha units per second of the blackout fade: a full fade takes half a second.</summary>
    private const float BlackoutFadeSpeed = 2f;

    public UIRect? thisRect;
    public UIRect? foregroundPanel;
    public UIRect? backgroundPanel;
    public UIRect? topTextRect;
    public UIRect? botTextRect;
    public Rgba backGroundColor;
    public UIImage? backGroundImage;
    public UIImage? foreGroundImage;
    public UIImage? topImage;
    public UIText? topText;
    public UIText? botText;
    public Sprite? failImage;
    public Sprite? winImage;
    public SwerveTutorial? swerveTutorial;
    public UIText? scoreText;
    public UIScaleInOut? scoreScaler;
    public SpawnTemplate? scoreRiserPrefab;
    public Queue<int> scoresToAdd = new();
    public FloatCurve? addScoreAnimCurve;

    /// <summary>Seconds of one score pulse.</summary>
    public float addScoreAnimationTime = 0.3f;

    /// <summary>Seconds into a pulse at which the next queued total appears.</summary>
    public float addScoreAnimationChangePoint = 0.2f;

    public bool animationScoreAnimationInProgress;
    public FloatCurve? textAppearCurve;
    public FloatCurve? textDissapearCurve;
    public bool showing;
    public bool clearing;
    public bool blackOut = true;
    public bool blackOutInProgress;

    private Sequence? fadeSequence;
    private Sequence? showSequence;
    private Sequence? clearSequence;
    private int scoreResets;

    /// <summary>Risers still rising, so that a new one is merged with or stacked under them instead of over them.</summary>
    private readonly List<ScoreRiser> liveRisers = [];

    /// <summary>Overlay units between two stacked risers.</summary>
    private const float RiserGap = 8f;

    /// <summary>Seconds of the message show and clear animations; callers wait this long too.</summary>
    public static float uiSpeed = 0.5f;

    public static UIControl? inst;

    protected internal override void Awake()
    {
        if (Exists(inst) && inst != this)
        {
            Engine.Destroy(SceneObject);
            return;
        }
        inst = this;
        thisRect = SceneObject.GetComponent<UIRect>();
        if (backGroundImage is not null)
            backGroundColor = backGroundImage.Color;
        Blackout(true, false);
        scoreScaler?.SceneObject.SetActive(true);
    }

    /// <summary>Sequences stop with the overlay; their flags must not keep later requests out.</summary>
    protected internal override void OnDisable()
    {
        showing = false;
        clearing = false;
        blackOutInProgress = false;
        animationScoreAnimationInProgress = false;
    }

    protected internal override void OnDestroy()
    {
        if (inst == this)
            inst = null;
    }

    /// <summary>Shows the victory or failure message, with the swerve hint gone from under it, or at a new level the hint.</summary>
    public void ShowUIMessage(UIDisplay uiMessage)
    {
        switch (uiMessage)
        {
            case UIDisplay.Victory:
                SetMessage(winImage, winText, nextText);
                ShowTutorial(false);
                break;
            case UIDisplay.Fail:
                SetMessage(failImage, failText, tryAgainText);
                ShowTutorial(false);
                break;
            case UIDisplay.NewLevel:
                ShowTutorial(true);
                return;
            default:
                return;
        }
        if (!showing)
            showSequence = StartSequence(ShowAnimation(true, clearSequence));
    }

    public void ClearUI()
    {
        if (!clearing)
            clearSequence = StartSequence(ClearAnimation(showSequence));
    }

    /// <summary>Sets the blackout's goal; with <paramref name="fade"/> the screen fades towards it, else it jumps.</summary>
    public void Blackout(bool hideScreen, bool fade)
    {
        blackOut = hideScreen;
        if (fade)
        {
            if (!blackOutInProgress)
                fadeSequence = StartSequence(ScreenFade());
            return;
        }
        blackOutInProgress = false;
        StopSequence(fadeSequence);
        if (foreGroundImage is not null)
            foreGroundImage.Color = foreGroundImage.Color.WithAlpha(blackOut ? 1f : 0f);
        foregroundPanel?.SceneObject.SetActive(blackOut);
    }

    public void ShowTutorial(bool show)
    {
        if (swerveTutorial is null || show == swerveTutorial.SceneObject.ActiveInHierarchy)
            return;
        if (show)
            swerveTutorial.SceneObject.SetActive(true);
        else
            swerveTutorial.HideTutorial();
    }

    /// <summary>Shows a total at once; queued totals are dropped and a running pulse shows no more of them.</summary>
    public void UpdateScore(int newScore)
    {
        animationScoreAnimationInProgress = false;
        scoreResets++;
        scoresToAdd.Clear();
        ShowScore(newScore);
    }

    /// <summary>
    /// Queues a new total for the pulses and sends up a riser with <paramref name="riserText"/> from a
    /// point of the screen given as 0..1 across and up.
    /// </summary>
    public void UpdateScore(int newScore, Vector2 startViewportPoint, string riserText, float fontSize)
    {
        scoresToAdd.Enqueue(newScore);
        SendRiser(startViewportPoint, riserText, fontSize);
        if (!animationScoreAnimationInProgress)
            StartSequence(ScorePulse());
    }

    private void SetMessage(Sprite? picture, string top, string bottom)
    {
        if (topImage is not null)
            topImage.Sprite = picture;
        if (topText is not null)
            topText.Text = top;
        if (botText is not null)
            botText.Text = bottom;
    }

    /// <summary>
    /// Sends up a riser from a point of the screen. Gains sent in one frame over one another add up in one riser ("+5"
    /// and "+5" read "+10"); any other that would cover a riser still rising starts just under it and, as all risers
    /// rise alike, stays under it.
    /// </summary>
    private void SendRiser(Vector2 startViewportPoint, string riserText, float fontSize)
    {
        if (scoreRiserPrefab is null)
            return;
        liveRisers.RemoveAll(r => r.TextBox is null);
        var size = thisRect?.CanvasRect.size ?? Vector2.Zero;
        var start = size * startViewportPoint;
        if (MergedIntoRiser(start, riserText, fontSize))
            return;
        start = ClearOfRisers(start, riserText, fontSize);
        var copy = Engine.Instantiate(scoreRiserPrefab, Transform.Position, Quaternion.Identity, Transform);
        var riser = copy.GetComponent<ScoreRiser>();
        if (riser is null)
        {
            Engine.Destroy(copy);
            return;
        }
        riser.InitializeRiser(start, riserText, fontSize);
        liveRisers.Add(riser);
    }

    private bool MergedIntoRiser(Vector2 start, string riserText, float fontSize)
    {
        if (Gain(riserText) is not { } gain)
            return false;
        var box = ScoreRiser.BoxAt(start, riserText, fontSize);
        foreach (var riser in liveRisers)
        {
            if (riser.startFrame != Engine.Time.FrameCount || riser.riserText!.FontSize != fontSize || Gain(riser.riserText.Text) is not { } earlier
                || !ScoreRiser.Overlap(box, riser.TextBox!.Value))
                continue;
            riser.riserText.Text = "+" + (earlier + gain).ToString(CultureInfo.InvariantCulture);
            return true;
        }
        return false;
    }

    /// <summary>The start, moved down under every rising riser its text would cover.</summary>
    private Vector2 ClearOfRisers(Vector2 start, string riserText, float fontSize)
    {
        for (int moves = 0; moves <= liveRisers.Count; moves++)
        {
            var box = ScoreRiser.BoxAt(start, riserText, fontSize);
            var covered = liveRisers.Find(r => ScoreRiser.Overlap(box, r.TextBox!.Value));
            if (covered is null)
                break;
            start.Y = covered.TextBox!.Value.min.Y - RiserGap - fontSize * 0.5f;
        }
        return start;
    }

    /// <summary>The points a riser's text such as "+5" adds, or none for any other text ("x1.5").</summary>
    private static int? Gain(string riserText) =>
        riserText.Length > 1 && riserText[0] == '+' && int.TryParse(riserText.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int gain) ? gain : null;

    private void ShowScore(int score)
    {
        if (scoreText is not null)
            scoreText.Text = score.ToString();
    }

    private void SetTextScale(float scale)
    {
        var size = Vector3.One * scale;
        if (topTextRect is not null)
            topTextRect.Transform.LocalScale = size;
        if (botTextRect is not null)
            botTextRect.Transform.LocalScale = size;
    }

    private void SetBackdropColour(Rgba colour)
    {
        if (backGroundImage is not null)
            backGroundImage.Color = colour;
    }

    private void SetHolderScale(float scale)
    {
        if (scoreScaler?.thisRect is { } holder)
            holder.Transform.LocalScale = Vector3.One * scale;
    }

    /// <summary>Reads the goal anew every step, so a reversed request turns a running fade back.</summary>
    private IEnumerator<Wait?> ScreenFade()
    {
        blackOutInProgress = true;
        foregroundPanel?.SceneObject.SetActive(true);
        var colour = foreGroundImage?.Color ?? Rgba.Black;
        while (true)
        {
            float goal = blackOut ? 1f : 0f;
            colour = colour.WithAlpha(GameMath.MoveTowards(colour.a, goal, BlackoutFadeSpeed * Engine.Time.DeltaTime));
            if (foreGroundImage is not null)
                foreGroundImage.Color = colour;
            if (colour.a == goal)
            {
                if (!blackOut)
                    foregroundPanel?.SceneObject.SetActive(false);
                break;
            }
            yield return null;
        }
        blackOutInProgress = false;
    }

    /// <summary>Waits for the clear that was running when it was asked for, so two waiting requests never wait on each other.</summary>
    private IEnumerator<Wait?> ShowAnimation(bool showTopText, Sequence? earlierClear)
    {
        showing = true;
        while (earlierClear is { IsRunning: true })
            yield return null;
        topTextRect?.SceneObject.SetActive(showTopText);
        botTextRect?.SceneObject.SetActive(true);
        backgroundPanel?.SceneObject.SetActive(true);
        float timer = 0f;
        while (timer < uiSpeed)
        {
            timer += Engine.Time.DeltaTime;
            float f = timer / uiSpeed;
            SetTextScale(textAppearCurve?.Evaluate(f) ?? 1f);
            SetBackdropColour(Rgba.Lerp(Rgba.Clear, backGroundColor, f));
            yield return null;
        }
        SetTextScale(1f);
        SetBackdropColour(backGroundColor);
        showing = false;
    }

    private IEnumerator<Wait?> ClearAnimation(Sequence? earlierShow)
    {
        clearing = true;
        while (earlierShow is { IsRunning: true })
            yield return null;
        float timer = 0f;
        while (timer < uiSpeed)
        {
            timer += Engine.Time.DeltaTime;
            float f = timer / uiSpeed;
            SetTextScale(textDissapearCurve?.Evaluate(f) ?? 0f);
            SetBackdropColour(Rgba.Lerp(backGroundColor, Rgba.Clear, f));
            yield return null;
        }
        topTextRect?.SceneObject.SetActive(false);
        botTextRect?.SceneObject.SetActive(false);
        backgroundPanel?.SceneObject.SetActive(false);
        clearing = false;
    }

    /// <summary>One pulse per queued total; a reset of the score ends it at its next pulse.</summary>
    private IEnumerator<Wait?> ScorePulse()
    {
        animationScoreAnimationInProgress = true;
        int resets = scoreResets;
        while (resets == scoreResets && scoresToAdd.Count > 0)
        {
            float timer = Engine.Time.DeltaTime;
            bool changed = false;
            while (timer < addScoreAnimationTime)
            {
                SetHolderScale(addScoreAnimCurve?.Evaluate(timer / addScoreAnimationTime) ?? 1f);
                if (!changed && timer > addScoreAnimationChangePoint)
                {
                    ShowNextQueued(resets);
                    changed = true;
                }
                yield return null;
                timer += Engine.Time.DeltaTime;
            }
            if (!changed)
                ShowNextQueued(resets);
        }
        if (resets == scoreResets)
            animationScoreAnimationInProgress = false;
    }

    /// <summary>Shows the oldest queued total, unless the score was reset since this pulse began.</summary>
    private void ShowNextQueued(int resets)
    {
        if (resets == scoreResets && scoresToAdd.TryDequeue(out int score))
            ShowScore(score);
    }
}

using System.Numerics;
using Kestor.Platform;
using Kestor.Platform.UI;

namespace Kestor.UI;

/// <summary>
/// The swerve hint: a hand that traces a sideways figure of eight, with the keys that do the same on a
/// line under it, fading in when its object is activated and fading out (then deactivating itself) when hidden.
/// </summary>
public sealed class SwerveTutorial : Component
{
    public UIRect? handRect;

    /// <summary>Seconds of a full fade in or out.</summary>
    public float fadeTime = 0.5f;

    public UIImage[] fadeImages = [];

    /// <summary>Texts that fade with the hand: the keys that do what the hand shows.</summary>
    public UIText[] fadeTexts = [];
    public bool fading;
    public bool show;

    /// <summary>Centre of the hand's figure of eight, as an anchored position.</summary>
    public Vector2 startPos;

    /// <summary>Radians per second of the hand's up-and-down motion; across runs at half of it.</summary>
    public float speed = 1f;

    /// <summary>UI units the hand swings to either side.</summary>
    public float xScale = 1f;

    /// <summary>UI units the hand dips and rises.</summary>
    public float yScale = 1f;

    protected internal override void OnEnable()
    {
        SetAlpha(0f);
        show = true;
        if (!fading)
            StartSequence(Fade());
    }

    /// <summary>The fade stops with the object; a later activation must start a fresh one.</summary>
    protected internal override void OnDisable()
    {
        fading = false;
    }

    /// <summary>Runs on the scene clock, so showing the hint again does not restart the motion.</summary>
    protected internal override void Update()
    {
        if (handRect is null)
            return;
        float t = Engine.Time.LevelTime;
        handRect.AnchoredPosition = new Vector2(
            startPos.X + xScale * MathF.Sin(0.5f * speed * t),
            startPos.Y - yScale * MathF.Sin(speed * t));
    }

    /// <summary>Fades out, then deactivates the hint; during a fade-in it turns that back.</summary>
    public void HideTutorial()
    {
        show = false;
        if (!fading)
            StartSequence(Fade());
    }

    private void SetAlpha(float alpha)
    {
        foreach (var image in fadeImages)
        {
            if (image is not null)
                image.Color = image.Color.WithAlpha(alpha);
        }
        foreach (var text in fadeTexts)
        {
            if (text is not null)
                text.Color = text.Color.WithAlpha(alpha);
        }
    }

    /// <summary>The goal is read anew every step; a frame without time (a paused game) holds the fade.</summary>
    private IEnumerator<Wait?> Fade()
    {
        fading = true;
        float dt = Engine.Time.DeltaTime;
        float timer = show ? dt : fadeTime - dt;
        while (show ? timer < fadeTime : timer > 0f)
        {
            SetAlpha(Math.Clamp(timer / fadeTime, 0f, 1f));
            yield return null;
            timer += show ? Engine.Time.DeltaTime : -Engine.Time.DeltaTime;
        }
        fading = false;
        if (show)
        {
            SetAlpha(1f);
        }
        else
        {
            SetAlpha(0f);
            SceneObject.SetActive(false);
        }
    }
}

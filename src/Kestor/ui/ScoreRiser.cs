using System.Numerics;
using Kestor.Platform;
using Kestor.Platform.UI;

namespace Kestor.UI;

/// <summary>A floating score text ("+5", "x3") that rises at a constant speed and then removes itself.</summary>
public sealed class ScoreRiser : Component
{
    /// <summary>Width of one character of a riser's text as a share of its font size: a wide digit with its outline.</summary>
    public const float GlyphWidth = 0.62f;

    /// <summary>Clear space kept on each side of a riser's text, as a share of its font size: "+10" and "+10" side by side read "+10+10".</summary>
    public const float SideRoom = 0.3f;

    public UIRect? thisRect;
    public UIText? riserText;
    public Vector2 startPos;

    /// <summary>UI units the text rises over its life.</summary>
    public float riseHeight = 150f;

    /// <summary>Seconds the riser lives.</summary>
    public float riseTime = 0.5f;

    /// <summary>Frame on which the riser started.</summary>
    public int startFrame;

    /// <summary>The box the text covers now, in overlay units; none once the riser has gone or never started.</summary>
    public (Vector2 min, Vector2 max)? TextBox =>
        Exists(this) && thisRect is not null && riserText is not null ? BoxAt(thisRect.AnchoredPosition, riserText.Text, riserText.FontSize) : null;

    /// <summary>The box a text of <paramref name="fontSize"/> covers centred on <paramref name="centre"/>, with its room at the sides.</summary>
    public static (Vector2 min, Vector2 max) BoxAt(Vector2 centre, string text, float fontSize)
    {
        var half = new Vector2(GlyphWidth * fontSize * text.Length + 2f * SideRoom * fontSize, fontSize) * 0.5f;
        return (centre - half, centre + half);
    }

    public static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;

    /// <summary>Places, labels and starts the riser; one without a rectangle or a text removes itself.</summary>
    public void InitializeRiser(Vector2 inStartPos, string inRiserText, float fontSize)
    {
        thisRect ??= SceneObject.GetComponent<UIRect>();
        riserText ??= SceneObject.GetComponent<UIText>();
        if (thisRect is null || riserText is null)
        {
            Engine.Destroy(SceneObject);
            return;
        }
        startPos = inStartPos;
        startFrame = Engine.Time.FrameCount;
        thisRect.AnchoredPosition = inStartPos;
        riserText.Text = inRiserText;
        riserText.FontSize = fontSize;
        StartSequence(Rise(thisRect));
    }

    private IEnumerator<Wait?> Rise(UIRect rect)
    {
        float timer = Engine.Time.DeltaTime;
        while (timer < riseTime)
        {
            rect.AnchoredPosition = new Vector2(startPos.X, startPos.Y + riseHeight * timer / riseTime);
            yield return null;
            timer += Engine.Time.DeltaTime;
        }
        Engine.Destroy(SceneObject);
    }
}

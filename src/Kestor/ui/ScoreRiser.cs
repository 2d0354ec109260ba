using System.Numerics;
using Kestor.Platform.UI;
using Kestor.Platform;

namespace Kestor.UI;

/// <summary>A floating score text ("+5", "x3") that rises at a constant speed and then removes itself.</summary>
public sealed class ScoreRiser : Component
{
    public UIRect? thisRect;
    public UIText? riserText;
    public Vector2 startPos;

    /// <summary>UI units the text rises over its life.</summary>
    public float riseHeight = 150f;

    /// <summary>Seconds the riser lives.</summary>
    public float riseTime = 0.5f;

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

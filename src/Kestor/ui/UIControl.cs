using System.Numerics;
using Kestor.Platform;

namespace Kestor.UI;

// Outline: the public surface others build on. The UI work fills in the behaviour.
public sealed class UIControl : Component
{
    public static float uiSpeed = 0.5f;

    public static UIControl? inst;

    public void ShowUIMessage(UIDisplay uiMessage)
    {
    }

    public void ClearUI()
    {
    }

    public void Blackout(bool hideScreen, bool fade)
    {
    }

    public void ShowTutorial(bool show)
    {
    }

    public void UpdateScore(int newScore)
    {
    }

    public void UpdateScore(int newScore, Vector2 startViewportPoint, string riserText, float fontSize)
    {
    }
}

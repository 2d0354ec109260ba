using Kestor.Flow;
using Kestor.Platform;
using Kestor.Platform.UI;

namespace Kestor.UI;

/// <summary>
/// The launch screen: reveals its artwork while the main scene loads behind it, covers the screen
/// again and hands over to the main scene, which replaces the splash.
/// </summary>
public sealed class Splash : Component
{
    /// <summary>Build index of the main scene.</summary>
    private const int MainScene = 1;

    /// <summary>Progress at which a held-back load is ready to activate.</summary>
    private const float LoadedMark = 0.9f;

    /// <summary>Seconds the artwork stands uncovered at the least.</summary>
    private const float HoldSeconds = 1f;

    public UIImage? foreGround;

    /// <summary>Seconds of each of the two fades of the cover.</summary>
    public float fadeTime = 0.5f;

    protected internal override void Start()
    {
        StartSequence(ShowAndHandOver());
    }

    private void SetCoverAlpha(Rgba colour, float alpha)
    {
        if (foreGround is not null)
            foreGround.Color = colour.WithAlpha(alpha);
    }

    private IEnumerator<Wait?> ShowAndHandOver()
    {
        var colour = foreGround?.Color ?? Rgba.Black;
        if (Engine.Scenes.SceneCountInBuild <= MainScene)
        {
            const string message = "Splash found no main scene in the build";
            Engine.Services.Log.Error(message);
            RevisedGameControl.SubmitErrorToGA(ErrorSeverity.Error, message, this);
            yield break;
        }
        var load = Engine.Scenes.LoadSingleAsync(MainScene);
        load.AllowSceneActivation = false;
        float reveal = 0f;
        while (reveal < fadeTime)
        {
            reveal += Engine.Time.DeltaTime;
            SetCoverAlpha(colour, GameMath.Lerp(1f, 0f, reveal / fadeTime));
            yield return null;
        }
        yield return Wait.Seconds(HoldSeconds);
        while (load.Progress < LoadedMark)
            yield return null;
        float cover = 0f;
        while (cover < fadeTime)
        {
            cover += Engine.Time.DeltaTime;
            SetCoverAlpha(colour, GameMath.Lerp(0f, 1f, cover / fadeTime));
            yield return null;
        }
        load.AllowSceneActivation = true;
    }
}

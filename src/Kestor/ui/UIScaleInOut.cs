using System.Numerics;
using Kestor.Platform;
using Kestor.Platform.UI;

namespace Kestor.UI;

/// <summary>Scales a rectangle in from nothing when its object is activated, and out again before deactivating it.</summary>
public sealed class UIScaleInOut : Component
{
    public UIRect? thisRect;

    /// <summary>Seconds of a full scale in or out.</summary>
    public float scaleTime = 0.5f;

    public bool scaling;
    public bool show;

    protected internal override void Awake()
    {
        thisRect ??= SceneObject.GetComponent<UIRect>();
    }

    protected internal override void OnEnable()
    {
        SetScale(0f);
        show = true;
        if (!scaling)
            StartSequence(Scale());
    }

    /// <summary>The scale sequence stops with the object; a later activation must start a fresh one.</summary>
    protected internal override void OnDisable()
    {
        scaling = false;
    }

    /// <summary>Scales the rectangle out, then deactivates it; during a scale-in it turns that back.</summary>
    public void HideTutorial()
    {
        show = false;
        if (!scaling)
            StartSequence(Scale());
    }

    private void SetScale(float scale)
    {
        if (thisRect is not null)
            thisRect.Transform.LocalScale = Vector3.One * scale;
    }

    /// <summary>
    /// The goal is read anew every step, so a hide during a scale-in runs it back. A frame without
    /// time (a paused game) holds the scale instead of finishing it.
    /// </summary>
    private IEnumerator<Wait?> Scale()
    {
        scaling = true;
        float dt = Engine.Time.DeltaTime;
        float timer = show ? dt : scaleTime - dt;
        while (show ? timer < scaleTime : timer > 0f)
        {
            SetScale(Math.Clamp(timer / scaleTime, 0f, 1f));
            yield return null;
            timer += show ? Engine.Time.DeltaTime : -Engine.Time.DeltaTime;
        }
        scaling = false;
        if (show)
        {
            SetScale(1f);
        }
        else
        {
            SetScale(0f);
            SceneObject.SetActive(false);
        }
    }
}

using Kestor.Flow;
using Kestor.Platform;

namespace Kestor.Presentation;

/// <summary>
/// Puts a colour profile on the scene: writes its colours into the shared materials of every role and
/// sets the fog, either at once or as a blend from the profile on the scene over a few seconds. A
/// request while a blend runs is dropped.
/// </summary>
public sealed class ColorSwitcher : Component
{
    public ColorProfile? newProfile;
    public ColorProfile? defaultProfile;
    public ColorProfile? currentProfile;

    /// <summary>Seconds a gradual switch takes.</summary>
    public float gradualChangeTime = 3f;
    public bool profileChanging;

    protected internal override void Start()
    {
        if (currentProfile is not null)
            return;
        if (defaultProfile is null)
        {
            Engine.Services.Log.Warning("No default color profile set");
            RevisedGameControl.SubmitErrorToGA(ErrorSeverity.Error, "No default color profile set", Describe());
            return;
        }
        currentProfile = defaultProfile;
        // The shared materials are the game's own, kept from a previous run of the scene: put the
        // default's colours on them so that they carry what the first blend starts from.
        ApplyBlend(currentProfile, currentProfile, 1f);
    }

    /// <summary>Applies <paramref name="inNewProfile"/> at once, or over <see cref="gradualChangeTime"/> when <paramref name="inGradual"/>.</summary>
    public void StartSwitchProfile(ColorProfile inNewProfile, bool inGradual)
    {
        if (profileChanging)
        {
            Engine.Services.Log.Warning("Color profile already changing, queueing not implemented");
            return;
        }
        newProfile = inNewProfile;
        if (inGradual)
        {
            StartSequence(GradualSwitch());
            return;
        }
        ApplyBlend(currentProfile ?? newProfile, newProfile, 1f);
        currentProfile = newProfile;
        newProfile = null;
    }

    /// <summary>
    /// Writes into every material of each role of <paramref name="to"/> the blend at <paramref name="lerp"/>
    /// of the same record's colours in <paramref name="from"/> and <paramref name="to"/>, and blends the fog.
    /// </summary>
    private void ApplyBlend(ColorProfile from, ColorProfile to, float lerp)
    {
        var targets = to.themedMaterials;
        var sources = from.themedMaterials;
        if (targets is not null && sources is not null)
        {
            for (int i = 0; i < targets.Length && i < sources.Length; i++)
            {
                var target = targets[i];
                var source = sources[i];
                if (target.materials is null)
                    continue;
                foreach (var material in target.materials)
                {
                    if (material is null)
                        continue;
                    for (int k = 0; k < target.colorNames.Length && k < target.colors.Length; k++)
                    {
                        var start = k < source.colors.Length ? source.colors[k] : target.colors[k];
                        material.SetColor(target.colorNames[k], Blend(start, target.colors[k], lerp));
                    }
                }
            }
        }
        Engine.Render.FogColor = Blend(from.fogColor, to.fogColor, lerp);
    }

    /// <summary>The blend, landing exactly on <paramref name="to"/> at the end, where the arithmetic would miss it by a rounding.</summary>
    private static Rgba Blend(Rgba from, Rgba to, float lerp) => lerp >= 1f ? to : Rgba.Lerp(from, to, lerp);

    private IEnumerator<Wait?> GradualSwitch()
    {
        profileChanging = true;
        var from = currentProfile ?? newProfile!;
        var to = newProfile!;
        float timer = 0f;
        while (timer <= gradualChangeTime)
        {
            timer += Engine.Time.DeltaTime;
            ApplyBlend(from, to, timer / gradualChangeTime);
            yield return null;
        }
        ApplyBlend(from, to, 1f);
        profileChanging = false;
        currentProfile = newProfile;
        newProfile = null;
    }
}

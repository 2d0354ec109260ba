using System.Numerics;
using Kestor.Flow;
using Kestor.Platform;

namespace Kestor.Presentation;

/// <summary>
/// Puts a colour profile on the scene: writes its colours into the shared materials of every role and
/// sets the fog, either at once or as a blend from the profile on the scene over a few seconds. A
/// request while a blend runs is dropped. All through a blend the crowd keeps a colour apart from the
/// characters waiting to join it: blended straight, the two could pass through nearly the same colour.
/// </summary>
public sealed class ColorSwitcher : Component
{
    /// <summary>
    /// Least distance in colour (0..√3) between the crowd and the waiting characters at any point of a blend: as far
    /// apart as every profile keeps them.
    /// </summary>
    public const float CrowdApartFromWaiting = 0.3f;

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
                        var color = BlendOf(source, target, k, lerp);
                        if (target.materialName == ColorProfile.MaterialName.CharacterCollected)
                            color = ApartFromWaiting(color, target.colors[k], from, to, target.colorNames[k], lerp);
                        material.SetColor(target.colorNames[k], color);
                    }
                }
            }
        }
        Engine.Render.FogColor = Blend(from.fogColor, to.fogColor, lerp);
    }

    private static Rgba BlendOf(ThemedMaterial source, ThemedMaterial target, int k, float lerp) =>
        Blend(k < source.colors.Length ? source.colors[k] : target.colors[k], target.colors[k], lerp);

    /// <summary>
    /// <paramref name="crowd"/>, or where it is too near the waiting characters' colour of the same blend, the colour
    /// <see cref="CrowdApartFromWaiting"/> from theirs on the crowd's side of it (the far side where the crowd's side runs
    /// out of colours).
    /// </summary>
    private static Rgba ApartFromWaiting(Rgba crowd, Rgba crowdGoal, ColorProfile from, ColorProfile to, string colorName, float lerp)
    {
        int role = (int)ColorProfile.MaterialName.CharacterWaiting;
        if (to.themedMaterials is not { } targets || from.themedMaterials is not { } sources || role >= targets.Length || role >= sources.Length)
            return crowd;
        int k = Array.IndexOf(targets[role].colorNames, colorName);
        if (k < 0 || k >= targets[role].colors.Length)
            return crowd;
        var waiting = BlendOf(sources[role], targets[role], k, lerp);
        var apart = Rgb(crowd) - Rgb(waiting);
        if (apart.Length() >= CrowdApartFromWaiting)
            return crowd;
        // With no side to go to, the crowd goes the way its final colour lies from theirs.
        var side = apart.Length() > 1e-4f ? apart : Rgb(crowdGoal) - Rgb(targets[role].colors[k]);
        if (side.Length() <= 1e-4f)
            return crowd;
        side = Vector3.Normalize(side) * CrowdApartFromWaiting;
        var near = Vector3.Clamp(Rgb(waiting) + side, Vector3.Zero, Vector3.One);
        var far = Vector3.Clamp(Rgb(waiting) - side, Vector3.Zero, Vector3.One);
        var chosen = Vector3.Distance(near, Rgb(waiting)) >= Vector3.Distance(far, Rgb(waiting)) - 1e-4f ? near : far;
        return new Rgba(chosen.X, chosen.Y, chosen.Z, crowd.a);
    }

    private static Vector3 Rgb(Rgba c) => new(c.r, c.g, c.b);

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

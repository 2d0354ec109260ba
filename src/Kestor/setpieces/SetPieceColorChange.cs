using System.Numerics;
using Kestor.Flow;
using Kestor.Platform;
using Kestor.Platform.Rendering;
using Kestor.Presentation;

namespace Kestor.SetPieces;

/// <summary>
/// Recolours the scene on the way: once the crowd reaches <see cref="startZ"/> the scene blends to
/// <see cref="colorProfile"/>. The player keeps control throughout.
/// </summary>
public sealed class SetPieceColorChange : Component
{
    /// <summary>Crowd z position at which the colours change.</summary>
    public float startZ;

    /// <summary>The profile to blend to; without one the set piece does nothing.</summary>
    public ColorProfile? colorProfile;
    public ColorSwitcher? colorSwitcher;

    protected internal override void Awake()
    {
        colorSwitcher = Engine.FindObjectOfType<ColorSwitcher>();
        if (colorProfile is not null && Exists(colorSwitcher))
            StartSequence(SetPieceCoroutine());
    }

    /// <summary>Where the colours change.</summary>
    protected internal override void OnDrawGizmos(DebugDraw draw) =>
        draw.DrawWireCube(new Vector3(0f, 0f, startZ), new Vector3(10f, 10f, 1f), new Rgba(1f, 0f, 0f));

    /// <summary>
    /// The crowd has yet to reach <paramref name="z"/>. Until its level is in progress the crowd is not yet on the road:
    /// the level's own start colours go on first, and a crowd that starts beyond the change blends from them.
    /// </summary>
    private static bool CrowdBefore(float z) =>
        !Exists(RevisedGameControl.inst) || !RevisedGameControl.LevelInProgress || RevisedGameControl.CurrentLevel is not { } level ||
        level.zPosition < z;

    private IEnumerator<Wait?> SetPieceCoroutine()
    {
        while (CrowdBefore(startZ))
            yield return null;
        if (Exists(colorSwitcher))
            colorSwitcher!.StartSwitchProfile(colorProfile!, true);
    }
}

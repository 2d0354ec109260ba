using System.Numerics;
using Kestor.Course;
using Kestor.Flow;
using Kestor.Level;
using Kestor.Platform;
using Kestor.Platform.UI;
using Kestor.Presentation;
using Kestor.SetPieces;

namespace Kestor.UI;

/// <summary>
/// What the player sees of a level while playing it: its number ("Level 3"), a bar that fills as the crowd
/// runs from the level's start to the end of its road, and the crowd's size on a counter floating over the
/// crowd. Hidden while a victory or failure message is up, and while no level runs; the counter also goes once
/// the end bounce has taken the crowd over, as the tower is no longer the player's to count.
/// </summary>
public sealed class LevelHud : Component
{
    public const string levelTextPrefix = "Level ";

    /// <summary>Highest rank looked at for the top of the crowd; a crowd is never this tall.</summary>
    private const int MaxCounterRank = 100;

    public UIText? levelText;

    /// <summary>The bar's fill: its x scale is the share of the level run, about its left edge.</summary>
    public UIRect? progressFill;

    public UIRect? counterRect;
    public UIText? counterText;

    /// <summary>The objects shown and hidden together: the level number and bar, and the counter.</summary>
    public SceneObject? progressGroup;
    public SceneObject? counterGroup;

    /// <summary>UI units between the top of the crowd and the counter's foot.</summary>
    public float counterLift = 40f;

    /// <summary>Panels along the top of the screen (the score, the level number) that the counter stays under.</summary>
    public UIRect?[] keepClearOf = [];

    /// <summary>UI units kept free between the counter's top and the lowest of those panels.</summary>
    public float counterClearance = 16f;

    private LevelControl? measuredLevel;
    private float roadEnd;
    private float endTakeOverZ;
    private int shownLevelNumber = -1;
    private int shownCount = -1;

    /// <summary>The level number shown: the first level scene is level 1.</summary>
    public int LevelNumber { get; private set; }

    /// <summary>How far the crowd has come, 0 at the level's start to 1 at the end of its road.</summary>
    public float Progress { get; private set; }

    /// <summary>How many characters the crowd has.</summary>
    public int CrowdCount { get; private set; }

    /// <summary>Runs after the crowd and the camera have moved, so the counter sits over the crowd as drawn.</summary>
    protected internal override void LateUpdate()
    {
        var level = RunningLevel();
        bool shown = level is not null && !MessageShowing();
        SetActive(progressGroup, shown);
        if (!shown)
        {
            SetActive(counterGroup, false);
            return;
        }
        if (level != measuredLevel)
            Measure(level!);
        ShowLevelNumber();
        Progress = roadEnd > level!.startZPosition ? Math.Clamp((level.zPosition - level.startZPosition) / (roadEnd - level.startZPosition), 0f, 1f) : 0f;
        if (progressFill is not null)
            progressFill.Transform.LocalScale = new Vector3(Progress, 1f, 1f);
        PlaceCounter(level);
    }

    /// <summary>The level being played, or none between levels.</summary>
    private static LevelControl? RunningLevel() => LevelManager.SceneLoaded ? RevisedGameControl.CurrentLevel : null;

    private static bool MessageShowing()
    {
        var overlay = UIControl.inst;
        return Exists(overlay) && overlay!.backgroundPanel is { } backdrop && backdrop.SceneObject.ActiveSelf;
    }

    /// <summary>Once per level: where its road ends (the furthest end of any piece of road in its scene).</summary>
    private void Measure(LevelControl level)
    {
        measuredLevel = level;
        roadEnd = float.NegativeInfinity;
        endTakeOverZ = float.PositiveInfinity;
        var components = Engine.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (!Exists(components[i]) || components[i].SceneObject.Scene != level.SceneObject.Scene)
                continue;
            if (components[i] is RoadPiece road)
                roadEnd = MathF.Max(roadEnd, road.EndZ);
            else if (components[i] is SetPieceEndBounce end)
                endTakeOverZ = MathF.Min(endTakeOverZ, end.startZ);
        }
        var manager = RevisedGameControl.inst!.levelManager;
        LevelNumber = Exists(manager) ? manager!.currentAdditiveSceneNo - manager.levelSceneRange.x + 1 : 1;
    }

    private void ShowLevelNumber()
    {
        if (LevelNumber == shownLevelNumber || levelText is null)
            return;
        levelText.Text = levelTextPrefix + LevelNumber;
        shownLevelNumber = LevelNumber;
    }

    /// <summary>
    /// The counter over the middle of the crowd, above its highest character; hidden with no crowd, behind the
    /// camera, or once the end bounce has the crowd.
    /// </summary>
    private void PlaceCounter(LevelControl level)
    {
        CrowdCount = level.CountCollectedCharacters();
        var camera = Engine.MainCamera;
        bool endBounce = level.setPieceTakeOver && level.zPosition >= endTakeOverZ;
        if (CrowdCount == 0 || endBounce || camera is null || counterRect is null || !TopOfCrowd(level, out var top))
        {
            SetActive(counterGroup, false);
            return;
        }
        var viewport = camera.WorldToViewportPoint(top);
        var canvas = counterRect.FindCanvas();
        if (viewport.Z <= 0f || canvas is null)
        {
            SetActive(counterGroup, false);
            return;
        }
        SetActive(counterGroup, true);
        CameraScript.KeepBelow((CounterCeiling(canvas.Size.Y) - counterLift) / canvas.Size.Y, counterRect.Size.X * 0.5f / canvas.Size.X);
        // Over a tower taller than the screen the counter stays under the panels at the top, in full view.
        var size = canvas.Size;
        var half = counterRect.Size * 0.5f;
        var at = size * new Vector2(viewport.X, viewport.Y) + new Vector2(0f, counterLift);
        counterRect.AnchoredPosition = new Vector2(
            Math.Clamp(at.X, half.X, MathF.Max(half.X, size.X - half.X)),
            MathF.Min(at.Y, CounterCeiling(size.Y)));
        if (CrowdCount != shownCount && counterText is not null)
        {
            counterText.Text = CrowdCount.ToString();
            shownCount = CrowdCount;
        }
    }

    /// <summary>The highest the counter's foot may be: its top under the lowest shown panel at the top of the screen.</summary>
    public float CounterCeiling(float canvasHeight)
    {
        float clearTop = canvasHeight;
        foreach (var panel in keepClearOf)
        {
            if (panel is not null && panel.SceneObject.ActiveInHierarchy)
                clearTop = MathF.Min(clearTop, panel.CanvasRect.min.Y - counterClearance);
        }
        return MathF.Max(0f, clearTop - counterRect!.Size.Y);
    }

    /// <summary>The middle of the crowd across and along the road, at the head of its highest character.</summary>
    private static bool TopOfCrowd(LevelControl level, out Vector3 top)
    {
        var sum = Vector2.Zero;
        float highest = float.NegativeInfinity;
        int count = 0;
        for (int rank = 0; rank < MaxCounterRank; rank++)
        {
            var characters = level.CharactersOnRank(rank);
            if (characters is null)
                continue;
            for (int i = 0; i < characters.Count; i++)
            {
                if (!Exists(characters[i]))
                    continue;
                var position = characters[i].Transform.Position;
                sum += new Vector2(position.X, position.Z);
                highest = MathF.Max(highest, position.Y);
                count++;
            }
        }
        if (count == 0)
        {
            top = Vector3.Zero;
            return false;
        }
        var middle = sum / count;
        top = new Vector3(middle.X, highest + RevisedGameControl.UnitSize.Y, middle.Y);
        return true;
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj is not null && obj.ActiveSelf != active)
            obj.SetActive(active);
    }
}

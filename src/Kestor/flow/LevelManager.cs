using Kestor.Platform;
using Kestor.UI;

namespace Kestor.Flow;

/// <summary>
/// The level scene loader of the main scene: loads one level scene at a time beside the main scene,
/// swaps it for the next level after a victory or for a fresh copy after a failure, and keeps the
/// highest level reached. Past the last level scene, levels are picked at random.
/// </summary>
public sealed class LevelManager : Component
{
    /// <summary>Build index of the main scene, which stays loaded beside the level scenes.</summary>
    private const int MainSceneIndex = 1;

    /// <summary>Seconds the screen takes to fade to black before a level scene is swapped.</summary>
    private const float BlackoutSeconds = 0.5f;

    public int currentAdditiveSceneNo = 2;
    public int highestLevelReached = 2;

    /// <summary>The save on disk could not be read for want of permission: it is someone else's, and no save is written over it.</summary>
    public bool saveLeftAlone;

    /// <summary>x: build index of the first level scene; y: the number of scenes in the build, set at start.</summary>
    public Vec2i levelSceneRange = new(2, 2);

    private bool sceneLoaded;

    /// <summary>True while a level scene is loaded and active; also true when there is no loader, as nothing is loading then.</summary>
    public static bool SceneLoaded
    {
        get
        {
            var controller = RevisedGameControl.inst;
            if (!Component.Exists(controller) || !Component.Exists(controller!.levelManager))
                return true;
            return controller.levelManager!.sceneLoaded;
        }
    }

    private bool HasLevelScenes => PlayableScenes().Any();

    protected internal override void Start() => StartSequence(FirstLoad());

    public void ReloadScene() => StartSequence(Reload());

    public void LoadNextScene() => StartSequence(NextLevel());

    /// <summary>
    /// Keeps a victory the moment it is decided: the save names the level that the next-level sequence goes on
    /// to, so a player who closes the game on the victory screen does not play the won level again. The loader
    /// itself still advances with the next-level sequence, which saves the same.
    /// </summary>
    public void SaveVictory()
    {
        if (NextPlayable(highestLevelReached + 1) is not int next)
            return;
        int reached = highestLevelReached;
        highestLevelReached = next;
        SaveManager.SaveSettings();
        highestLevelReached = reached;
    }

    /// <summary>The level scenes of the build that can be played, in build order: a refused one is passed over.</summary>
    private IEnumerable<int> PlayableScenes()
    {
        for (int index = levelSceneRange.x; index < levelSceneRange.y; index++)
        {
            if (Engine.Scenes.IsPlayable(index))
                yield return index;
        }
    }

    /// <summary>The first playable level scene from <paramref name="from"/> on; none past the last.</summary>
    private int? NextPlayable(int from)
    {
        foreach (int index in PlayableScenes())
        {
            if (index >= from)
                return index;
        }
        return null;
    }

    /// <summary>A uniformly random playable level scene of the build.</summary>
    private int RandomPick() => RandomPickOtherThan(-1);

    /// <summary>A uniformly random playable level scene other than <paramref name="played"/>, in one draw.</summary>
    private int RandomPickOtherThan(int played)
    {
        var others = PlayableScenes().Where(index => index != played).ToList();
        return others[Engine.Random.Range(0, others.Count)];
    }

    /// <summary>Each level scene the build refused is reported once, when the loader first looks at the build.</summary>
    private void ReportRefusedScenes()
    {
        for (int index = levelSceneRange.x; index < levelSceneRange.y; index++)
        {
            if (Engine.Scenes.IsPlayable(index))
                continue;
            string message = $"Level scene {index} ({Engine.Scenes.NameOf(index)}) was refused by the build and is skipped";
            Engine.Services.Log.Error(message);
            RevisedGameControl.SubmitErrorToGA(ErrorSeverity.Error, message, Describe());
        }
    }

    private void ReportNoLevelScenes()
    {
        const string message = "No level scenes in the build";
        Engine.Services.Log.Error(message);
        RevisedGameControl.SubmitErrorToGA(ErrorSeverity.Error, message, Describe());
    }

    private static void FadeToBlack()
    {
        if (Component.Exists(UIControl.inst))
            UIControl.inst!.Blackout(true, true);
    }

    private IEnumerator<Wait?> FirstLoad()
    {
        sceneLoaded = false;
        levelSceneRange.y = Engine.Scenes.SceneCountInBuild;
        ReportRefusedScenes();
        if (!HasLevelScenes)
        {
            ReportNoLevelScenes();
            yield break;
        }
        highestLevelReached = Math.Max(highestLevelReached, levelSceneRange.x);
        // A saved level the build refused goes on to the next one it plays.
        if (highestLevelReached < levelSceneRange.y && NextPlayable(highestLevelReached) is int playable)
            highestLevelReached = playable;
        int index = highestLevelReached;
        if (!Engine.Scenes.IsPlayable(index))
            index = RandomPick();
        currentAdditiveSceneNo = index;
        yield return Wait.For(Engine.Scenes.LoadAdditiveAsync(index));
        Engine.Scenes.SetActiveScene(currentAdditiveSceneNo);
        sceneLoaded = true;
    }

    private IEnumerator<Wait?> Reload()
    {
        sceneLoaded = false;
        FadeToBlack();
        yield return Wait.Seconds(BlackoutSeconds);
        yield return Wait.For(Engine.Scenes.UnloadAsync(currentAdditiveSceneNo));
        yield return Wait.For(Engine.Scenes.LoadAdditiveAsync(currentAdditiveSceneNo));
        Engine.Scenes.SetActiveScene(currentAdditiveSceneNo);
        sceneLoaded = true;
    }

    private IEnumerator<Wait?> NextLevel()
    {
        sceneLoaded = false;
        FadeToBlack();
        yield return Wait.Seconds(BlackoutSeconds);
        Engine.Scenes.SetActiveScene(MainSceneIndex);
        yield return Wait.For(Engine.Scenes.UnloadAsync(currentAdditiveSceneNo));
        if (!HasLevelScenes)
        {
            ReportNoLevelScenes();
            yield break;
        }
        if (NextPlayable(highestLevelReached + 1) is int next)
        {
            highestLevelReached = next;
            currentAdditiveSceneNo = highestLevelReached;
            SaveManager.SaveSettings();
        }
        else
        {
            highestLevelReached = levelSceneRange.y - 1;
            // With a single playable level scene there is no other scene to pick: that level is played again.
            currentAdditiveSceneNo = PlayableScenes().Count() == 1
                ? PlayableScenes().First()
                : RandomPickOtherThan(currentAdditiveSceneNo);
        }
        yield return Wait.For(Engine.Scenes.LoadAdditiveAsync(currentAdditiveSceneNo));
        Engine.Scenes.SetActiveScene(currentAdditiveSceneNo);
        sceneLoaded = true;
    }
}

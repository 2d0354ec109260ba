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

    private bool HasLevelScenes => levelSceneRange.y > levelSceneRange.x;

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
        if (!HasLevelScenes || highestLevelReached >= levelSceneRange.y - 1)
            return;
        int reached = highestLevelReached;
        highestLevelReached = reached + 1;
        SaveManager.SaveSettings();
        highestLevelReached = reached;
    }

    /// <summary>A uniformly random level scene of the build.</summary>
    private int RandomPick() => Engine.Random.Range(levelSceneRange.x, levelSceneRange.y);

    /// <summary>A uniformly random level scene other than <paramref name="played"/>, in one draw.</summary>
    private int RandomPickOtherThan(int played)
    {
        if (played < levelSceneRange.x || played >= levelSceneRange.y)
            return RandomPick();
        int pick = Engine.Random.Range(levelSceneRange.x, levelSceneRange.y - 1);
        return pick >= played ? pick + 1 : pick;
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
        if (!HasLevelScenes)
        {
            ReportNoLevelScenes();
            yield break;
        }
        highestLevelReached = Math.Max(highestLevelReached, levelSceneRange.x);
        int index = highestLevelReached;
        if (index >= levelSceneRange.y)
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
        int last = levelSceneRange.y - 1;
        if (highestLevelReached < last)
        {
            highestLevelReached++;
            currentAdditiveSceneNo = highestLevelReached;
            SaveManager.SaveSettings();
        }
        else
        {
            highestLevelReached = last;
            // With a single level scene there is no other scene to pick: that level is played again.
            currentAdditiveSceneNo = levelSceneRange.y - levelSceneRange.x == 1
                ? levelSceneRange.x
                : RandomPickOtherThan(currentAdditiveSceneNo);
        }
        yield return Wait.For(Engine.Scenes.LoadAdditiveAsync(currentAdditiveSceneNo));
        Engine.Scenes.SetActiveScene(currentAdditiveSceneNo);
        sceneLoaded = true;
    }
}

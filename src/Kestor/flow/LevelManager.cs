using Kestor.Platform;

namespace Kestor.Flow;

// Outline: the public surface others build on. The flow work fills in the behaviour.
public sealed class LevelManager : Component
{
    public int currentAdditiveSceneNo = 2;
    public int highestLevelReached = 2;
    public Vec2i levelSceneRange = new(2, 2);

    public static bool SceneLoaded => true;

    public void ReloadScene()
    {
    }

    public void LoadNextScene()
    {
    }
}

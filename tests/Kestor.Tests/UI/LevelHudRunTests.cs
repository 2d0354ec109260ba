/*
 * Plays one game through three level scenes and checks the HUD in each: the level number and the
 * counter while the crowd runs, then the counter gone once the end bounce takes over. Each pass of
 * the loop ends by winning its scene and tapping on to the next, so the passes depend on their
 * order.
 */
using Kestor.Flow;
using Kestor.Platform.Services;
using Kestor.Tests.SetPieces;
using Kestor.Tests.Support;
using Kestor.UI;

namespace Kestor.Tests.UI;

/// <summary>The HUD through a run of several levels, each ended by its end bounce.</summary>
public sealed class LevelHudRunTests
{
    private static LevelHud Hud => UIControl.inst!.SceneObject.GetComponentInChildren<LevelHud>()!;

    [Fact]
    public void Each_level_scene_shows_its_own_number_and_the_counter_leaves_the_tower_to_the_end_bounce()
    {
        using var game = new GameBuilder().Starting(6).ToTheEdge().LevelScenes(3).Play();
        // The levels have build indices 2 to 4, so scene 2 shows "Level 1" and scene 4 shows
        // "Level 3".
        for (int scene = 2; scene <= 4; scene++)
        {
            Assert.Equal(scene, game.Engine.Scenes.ActiveScene.BuildIndex);
            game.World.Frame();
            var hud = Hud;
            Assert.Equal($"Level {scene - 1}", hud.levelText!.Text);
            Assert.True(hud.counterGroup!.ActiveInHierarchy, "the counter is not over the running crowd");

            game.RunToTakeOver();
            game.World.Frame();
            Assert.False(hud.counterGroup.ActiveInHierarchy, "the counter still floats over the end bounce's tower");
            Assert.True(hud.progressGroup!.ActiveInHierarchy);

            // Completions add up over the whole game: in scene 3 the count must reach 2.
            int won = scene - 1;
            Assert.True(game.FramesUntil(() => game.Progressions.Count(p => p.Status == ProgressionStatus.Complete) == won, 60 * 40), $"level scene {scene} was never won");
            game.World.Release();
            game.World.Seconds(1.6f);
            game.World.Tap();
            int next = scene + 1;
            // Scene 4 is the last, so no start is awaited after it.
            if (next <= 4)
            {
                Assert.True(game.FramesUntil(() => LevelManager.SceneLoaded && game.Engine.Scenes.ActiveScene.BuildIndex == next && RevisedGameControl.LevelInProgress,
                    60 * 5), $"level scene {next} never started");
            }
        }
        game.AssertNoErrors();
    }
}

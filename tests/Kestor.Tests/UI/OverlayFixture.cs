/*
 * Gives the overlay tests a running world and short reads of what the overlay shows at the moment
 * of the call. World is created by its initialiser, before the constructor body builds the overlay
 * into the active scene; after that, time moves only when a test runs frames.
 */
using Kestor.Content.Overlay;
using Kestor.Platform;
using Kestor.Tests.Support;
using Kestor.UI;

namespace Kestor.Tests.UI;

/// <summary>A headless world with the game's overlay built into it, one frame after launch.</summary>
public sealed class OverlayFixture : IDisposable
{
    public OverlayFixture()
    {
        World.Frame();
        Overlay = OverlayBuilder.Build(World.Engine.Scenes.ActiveScene);
    }

    public TestWorld World { get; } = new();

    public UIControl Overlay { get; }

    public float BlackoutAlpha => Overlay.foreGroundImage!.Color.a;

    public bool BlackoutShown => Overlay.foregroundPanel!.SceneObject.ActiveInHierarchy;

    public float TopScale => Overlay.topTextRect!.Transform.LocalScale.X;

    public bool MessageShown => Overlay.topTextRect!.SceneObject.ActiveInHierarchy;

    public SceneObject Tutorial => Overlay.swerveTutorial!.SceneObject;

    public string Score => Overlay.scoreText!.Text;

    public float HolderScale => Overlay.scoreScaler!.thisRect!.Transform.LocalScale.X;

    /// <summary>Runs frames until the condition holds; the seconds it took.</summary>
    public float SecondsUntil(Func<bool> condition, float limit = 5f)
    {
        // Time is the engine's, not the wall clock's, and the limit becomes a number of frames:
        // the default 5 gives 300.
        float start = World.Time.Now;
        Assert.True(World.Host.FramesUntil(condition, (int)(limit * 60)), "the overlay never got there");
        return World.Time.Now - start;
    }

    public void Dispose() => World.Dispose();
}

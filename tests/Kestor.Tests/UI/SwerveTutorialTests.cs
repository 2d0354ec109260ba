/*
 * Checks the swerve hint's half-second fades and the path of its hand by stepping a simulated
 * world in frames of 1/60 s. Build leaves the hint inactive, so a test sets its fields or the time
 * scale first and then activates it, which starts the fade in. Alpha moves by 2 per second, or
 * 1/30 a frame.
 */
using System.Numerics;
using Kestor.Platform;
using Kestor.Platform.UI;
using Kestor.Tests.Support;
using Kestor.UI;

namespace Kestor.Tests.UI;

public class SwerveTutorialTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The root is switched off before the component is added, so that nothing fades until a test
    /// activates it. The hand's tint is not white, which lets a test notice a fade that overwrites
    /// more than alpha.
    /// </summary>
    private static (SwerveTutorial tutorial, UIImage hand, UIImage companion) Build(TestWorld world)
    {
        var root = world.Create("Tutorial");
        root.SetActive(false);
        var tutorial = root.AddComponent<SwerveTutorial>();
        var handObject = root.CreateChild("Hand");
        tutorial.handRect = handObject.AddComponent<UIRect>();
        var hand = handObject.AddComponent<UIImage>();
        hand.Color = new Rgba(1f, 0.9f, 0.8f, 1f);
        var companion = root.CreateChild("Trail").AddComponent<UIImage>();
        tutorial.fadeImages = [hand, companion];
        world.Frame();
        return (tutorial, hand, companion);
    }

    [Fact]
    public void Showing_the_hint_makes_it_transparent_at_once_and_opaque_half_a_second_later()
    {
        using var world = new TestWorld();
        var (tutorial, hand, companion) = Build(world);

        tutorial.SceneObject.SetActive(true);
        Assert.InRange(hand.Color.a, 0f, 2 * Frame / 0.5f);
        Assert.Equal(hand.Color.a, companion.Color.a);
        Assert.Equal((1f, 0.9f, 0.8f), (hand.Color.r, hand.Color.g, hand.Color.b));

        world.Seconds(0.25f);
        // Activation already takes one step, so 15 frames give 16 steps of 1/30, about 0.533.
        Assert.Equal(0.5f + 2 * Frame, hand.Color.a, 2);
        world.Seconds(0.25f);
        Assert.Equal(1f, hand.Color.a);
        Assert.Equal(1f, companion.Color.a);
        Assert.False(tutorial.fading);
    }

    [Fact]
    public void Hiding_during_the_fade_in_fades_back_from_where_it_was_and_deactivates_the_hint()
    {
        using var world = new TestWorld();
        var (tutorial, hand, _) = Build(world);
        tutorial.SceneObject.SetActive(true);
        world.Seconds(0.2f);
        int sequences = world.Engine.Sequences.Count;

        tutorial.HideTutorial();
        Assert.Equal(sequences, world.Engine.Sequences.Count);
        Assert.InRange(hand.Color.a, 0.4f, 0.45f);
        world.Frames(2);
        Assert.InRange(hand.Color.a, 0.35f, 0.39f);

        // Counts the two frames already run. Thirteen steps up to 0.433 need thirteen down, about
        // 0.217 s; the cap of 60 ends the loop if the hint never deactivates.
        int frames = 2;
        while (tutorial.SceneObject.ActiveSelf && frames < 60)
        {
            world.Frame();
            frames++;
        }
        Assert.InRange(frames * Frame, 0.2f - 2 * Frame, 0.2f + 3 * Frame);
        Assert.Equal(0f, hand.Color.a);
        Assert.False(tutorial.fading);
    }

    [Fact]
    public void A_paused_game_holds_the_fade_and_a_hint_switched_off_mid_fade_fades_in_again()
    {
        using var world = new TestWorld();
        var (tutorial, hand, _) = Build(world);
        tutorial.SceneObject.SetActive(true);
        world.Seconds(0.2f);
        tutorial.SceneObject.SetActive(false);

        world.Time.TimeScale = 0f;
        // This frame makes the zero time scale current before activation, whose immediate first
        // step would otherwise raise alpha above 0.
        world.Frame();
        tutorial.SceneObject.SetActive(true);
        world.Frames(30);
        Assert.Equal(0f, hand.Color.a);

        world.Time.TimeScale = 1f;
        world.Seconds(0.6f);
        Assert.Equal(1f, hand.Color.a);
    }

    /// <summary>
    /// With t = frames / 60, the points fit x = 200 sin t and y = -100 sin 2t. At 188 frames that
    /// gives about (1.7, 1.7), 2.3 from the expected origin and inside the tolerance of 3.
    /// </summary>
    [Theory]
    [InlineData(47, 141.4f, -100f)]
    [InlineData(94, 200f, 0f)]
    [InlineData(188, 0f, 0f)]
    [InlineData(283, -200f, 0f)]
    public void The_hand_traces_a_sideways_figure_of_eight_on_the_scene_clock(int frames, float x, float y)
    {
        using var world = new TestWorld();
        var (tutorial, _, _) = Build(world);
        tutorial.speed = 2f;
        tutorial.xScale = 200f;
        tutorial.yScale = 100f;
        tutorial.startPos = new Vector2(30f, -400f);
        tutorial.SceneObject.SetActive(true);

        // Build has already run a frame, so only the remainder is stepped.
        world.Frames(frames - world.Time.FrameCount);

        var offset = tutorial.handRect!.AnchoredPosition - tutorial.startPos;
        Assert.True(Vector2.Distance(new Vector2(x, y), offset) < 3f, $"the hand was at {offset} at {world.Time.LevelTime} s");
    }
}

/*
 * Steps a test world by hand to check how the platform runs sequences, scales its clock, loads
 * scenes and repeats random numbers. A sequence here is an iterator that yields waits; it writes
 * to a list captured from its test, so the list shows how far it has got after a given number of
 * frames. The assertions between the frame steps therefore depend on the exact step counts.
 */
using Kestor.Platform;
using Kestor.Tests.Support;

namespace Kestor.Tests.Platform;

public class SequenceAndSceneTests
{
    private sealed class Host : Component;

    [Fact]
    public void A_sequence_runs_its_first_step_inside_the_call_and_waits_seconds_of_game_clock()
    {
        using var world = new TestWorld();
        var host = world.Create("h").AddComponent<Host>();
        var marks = new List<float>();
        host.StartSequence(Run());
        Assert.Single(marks);
        world.Frames(59);
        Assert.Single(marks);
        // After 59 frames of 1/60 s the wait is still short of 1 s. Two more frames carry the
        // clock past it, with room for rounding in the summed float time.
        world.Frames(2);
        Assert.Equal(2, marks.Count);
        Assert.InRange(marks[1] - marks[0], 1f, 1f + 1f / 60f);

        IEnumerator<Wait?> Run()
        {
            marks.Add(world.Time.Now);
            yield return Wait.Seconds(1f);
            marks.Add(world.Time.Now);
        }
    }

    [Fact]
    public void The_time_scale_slows_the_game_clock_and_the_frame_duration()
    {
        using var world = new TestWorld();
        world.Time.TimeScale = 0.5f;
        world.Frames(60);
        // At half scale 60 frames of 1/60 s add up to 0.5 s, while the frame count ignores the
        // scale.
        Assert.Equal(0.5f, world.Time.Now, 3);
        Assert.Equal(1f / 120f, world.Time.DeltaTime, 5);
        Assert.Equal(60, world.Time.FrameCount);
    }

    [Fact]
    public void A_scene_load_is_done_on_a_later_frame_and_unloading_destroys_its_objects()
    {
        SceneObject? made = null;
        using var world = new TestWorld(
            new SceneDefinition("First", _ => { }),
            new SceneDefinition("Second", s => made = s.CreateObject("thing")));
        var host = world.Create("h").AddComponent<Host>();
        var steps = new List<string>();
        host.StartSequence(Run());
        Assert.Equal(["asked"], steps);
        world.Frame();
        Assert.Equal(["asked", "loaded"], steps);
        Assert.True(SceneObject.Exists(made));
        Assert.Equal(1, made!.Scene.BuildIndex);
        // The sequence asks for the unload in the same step that added "loaded", so these frames
        // only have to complete it.
        world.Frames(2);
        Assert.False(SceneObject.Exists(made));
        Assert.Equal(2, world.Engine.Scenes.SceneCountInBuild);

        IEnumerator<Wait?> Run()
        {
            // Scenes are numbered in the order given to the world, so 1 is "Second".
            var load = world.Engine.Scenes.LoadAdditiveAsync(1);
            steps.Add("asked");
            yield return Wait.For(load);
            steps.Add("loaded");
            yield return Wait.For(world.Engine.Scenes.UnloadAsync(1));
            steps.Add("unloaded");
        }
    }

    [Fact]
    public void The_random_source_repeats_for_a_seed()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 100; i++)
        {
            int value = a.Range(2, 10);
            Assert.Equal(value, b.Range(2, 10));
            // The upper bound of Range is exclusive: 9 is the largest result for (2, 10).
            Assert.InRange(value, 2, 9);
        }
    }
}

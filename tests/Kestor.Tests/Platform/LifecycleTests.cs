/*
 * Checks when the engine calls a component's lifecycle methods, when destroyed objects go, which
 * lists drawn components join, and what a throwing component does to a frame. Probe records each
 * call by name, and the tests compare that list before and after stepping a TestWorld frame by
 * frame. Nothing but Frame and Frames moves time on, so the calls seen before the first frame are
 * those made at once.
 */
using Kestor.Platform;
using Kestor.Platform.Rendering;
using Kestor.Platform.Services;
using Kestor.Platform.UI;
using Kestor.Tests.Support;

namespace Kestor.Tests.Platform;

public class LifecycleTests
{
    private sealed class Probe : Component
    {
        public List<string> Calls { get; } = [];

        protected internal override void Awake() => Calls.Add("Awake");

        protected internal override void OnEnable() => Calls.Add("OnEnable");

        protected internal override void Start() => Calls.Add("Start");

        protected internal override void Update() => Calls.Add("Update");

        protected internal override void LateUpdate() => Calls.Add("LateUpdate");

        protected internal override void OnDisable() => Calls.Add("OnDisable");

        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    /// <summary>
    /// Throws on each update, so the frame loop has to cope with it in every frame and not just
    /// once.
    /// </summary>
    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_component_wakes_at_once_and_starts_before_its_first_update()
    {
        using var world = new TestWorld();
        var probe = world.Create("p").AddComponent<Probe>();
        Assert.Equal(["Awake", "OnEnable"], probe.Calls);
        world.Frame();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], probe.Calls);
    }

    [Fact]
    public void A_template_copy_wakes_only_once_its_tree_is_built()
    {
        using var world = new TestWorld();
        Probe? child = null;
        bool awakeDuringBuild = false;
        var template = new SpawnTemplate("T", root =>
        {
            child = root.CreateChild("c").AddComponent<Probe>();
            // Taken inside the builder, because by the time Instantiate returns the child is awake
            // and the moment can no longer be seen.
            awakeDuringBuild = child.Calls.Count > 0;
        });
        world.Engine.Instantiate(template);
        Assert.False(awakeDuringBuild);
        Assert.Equal(["Awake", "OnEnable"], child!.Calls);
    }

    [Fact]
    public void An_inactive_object_wakes_when_first_activated_and_its_sequences_stop_on_deactivation()
    {
        using var world = new TestWorld();
        var obj = world.Create("p");
        // The object is switched off before the component is added; on an active object
        // AddComponent would wake it at once.
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();
        Assert.Empty(probe.Calls);
        obj.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], probe.Calls);

        int steps = 0;
        var sequence = probe.StartSequence(Counting());
        world.Frames(3);
        obj.SetActive(false);
        world.Frames(3);
        Assert.False(sequence.IsRunning);
        // The first step runs when the sequence starts and one more in each of three frames,
        // making 4. The three frames after deactivation add none.
        Assert.Equal(4, steps);
        Assert.Equal("OnDisable", probe.Calls[^1]);

        IEnumerator<Wait?> Counting()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_then_the_object_is_absent()
    {
        using var world = new TestWorld();
        var obj = world.Create("p");
        var probe = obj.AddComponent<Probe>();
        world.Engine.Destroy(obj);
        // Destroy only marks the object, so it can still be used until the frame ends.
        Assert.True(obj.IsAlive);
        world.Frame();
        Assert.False(SceneObject.Exists(obj));
        Assert.False(Component.Exists(probe));
        Assert.Equal(["OnDisable", "OnDestroy"], probe.Calls[^2..]);
    }

    [Fact]
    public void What_a_window_draws_is_listed_in_creation_order_until_destroyed()
    {
        using var world = new TestWorld();
        // The world may already hold drawn components, so the checks skip those and compare only
        // what the test adds.
        int before = world.Engine.WorldDrawn.Count;
        var first = world.Create("mesh").AddComponent<MeshRenderer>();
        var canvas = world.Create("canvas").AddComponent<UICanvas>();
        var line = world.Create("line").AddComponent<LineRenderer>();
        world.Create("probe").AddComponent<Probe>();
        // The canvas is kept in a list of its own, and Probe draws nothing, so neither appears
        // between the mesh and the line.
        Assert.Equal([first, line], world.Engine.WorldDrawn.Skip(before));
        Assert.Contains(canvas, world.Engine.Canvases);

        world.Engine.Destroy(first.SceneObject);
        world.Engine.Destroy(canvas.SceneObject);
        // Removal from both lists needs this frame, since Destroy takes effect at its end.
        world.Frame();
        Assert.Equal([line], world.Engine.WorldDrawn.Skip(before));
        Assert.DoesNotContain(canvas, world.Engine.Canvases);
    }

    [Fact]
    public void A_throwing_component_is_reported_and_the_frame_goes_on()
    {
        using var world = new TestWorld();
        world.Create("bad").AddComponent<Thrower>();
        var probe = world.Create("good").AddComponent<Probe>();
        world.Frames(2);
        // Two updates in two frames show that neither exception kept the other component from its
        // turn. The error names the object and the component's type, so the culprit can be found.
        Assert.Equal(2, probe.Calls.Count(c => c == "Update"));
        Assert.Contains(world.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("bad (Thrower)"));
    }
}

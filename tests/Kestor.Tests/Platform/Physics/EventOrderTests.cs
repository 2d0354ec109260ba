using System.Numerics;
using Kestor.Platform;
using Kestor.Platform.Physics;
using Kestor.Tests.Support;
using static Kestor.Tests.Platform.Physics.PhysicsFixture;

namespace Kestor.Tests.Platform.Physics;

public class EventOrderTests
{
    /// <summary>Writes each trigger enter its object hears into a log shared by the whole scene.</summary>
    private sealed class SharedLog : Component
    {
        public List<string> Lines { get; set; } = [];

        protected internal override void OnTriggerEnter(Collider other) => Lines.Add($"{SceneObject.Name}<{other.SceneObject.Name}");
    }

    /// <summary>
    /// The broad phase offers pairs in an order that follows per-process hash codes; each row is one such order, and
    /// which way round each pair came.
    /// </summary>
    [Theory]
    [InlineData("Gate-A", "Gate-B", "Gate-C")]
    [InlineData("Gate-C", "Gate-A", "Gate-B")]
    [InlineData("B-Gate", "C-Gate", "A-Gate")]
    [InlineData("C-Gate", "Gate-B", "A-Gate")]
    public void Trigger_enters_of_one_step_are_heard_in_the_order_the_colliders_came_into_physics(params string[] found)
    {
        using var world = new TestWorld();
        var log = new List<string>();
        var colliders = new Dictionary<string, Collider>();
        foreach (string name in new[] { "Gate", "A", "B", "C" })
        {
            var obj = Sphere(world, name, new Vector3(colliders.Count * 10f, 0f, 0f), 0.5f, trigger: name == "Gate");
            obj.AddComponent<SharedLog>().Lines = log;
            colliders[name] = obj.GetComponent<Collider>()!;
        }
        world.Frame();
        Assert.Empty(log);
        var events = new ContactEvents(world.Engine);

        foreach (string pair in found)
        {
            var sides = pair.Split('-');
            events.RecordTrigger(colliders[sides[0]], colliders[sides[1]]);
        }
        events.Dispatch();

        Assert.Equal(["Gate<A", "A<Gate", "Gate<B", "B<Gate", "Gate<C", "C<Gate"], log);
    }
}

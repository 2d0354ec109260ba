/*
 * Checks how MeshSlots finds the figure, that is the animator above it, to which a mesh renderer
 * belongs. Chain builds a line of nested objects with the animator at the top and the renderer at
 * the bottom. The tests then look at the reach of the search and at whether a remembered answer
 * follows later changes in the scene.
 */
using Kestor.Desktop.Rendering;
using Kestor.Platform;
using Kestor.Platform.Animation;
using Kestor.Platform.Rendering;
using Kestor.Tests.Support;

namespace Kestor.Tests.Desktop;

public sealed class MeshSlotsTests
{
    /// <summary>A chain of objects each under the one before, the first carrying an animator, the last a renderer.</summary>
    private static (SceneObject[] chain, MeshRenderer renderer) Chain(TestWorld world, int length)
    {
        // With a length of 1 the animator and the renderer sit on the same object.
        var chain = new SceneObject[length];
        chain[0] = world.Create("Figure");
        chain[0].AddComponent<Animator>();
        for (int i = 1; i < length; i++)
            chain[i] = chain[i - 1].CreateChild($"Limb {i}");
        return (chain, chain[^1].AddComponent<MeshRenderer>());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(MeshSlots.MaxFigureDepth, true)]
    [InlineData(MeshSlots.MaxFigureDepth + 1, false)]
    public void A_limb_belongs_to_the_nearest_animator_within_reach_above_it(int length, bool found)
    {
        using var world = new TestWorld();
        var (chain, renderer) = Chain(world, length);
        var slots = new MeshSlots();

        // The depth counts the renderer's own object, so a chain of exactly MaxFigureDepth is
        // still found and one more is not.
        Assert.Same(found ? chain[0].GetComponent<Animator>() : null, slots.Of(renderer).Figure?.Animator);
    }

    [Fact]
    public void Limbs_of_one_figure_share_its_slot_and_a_limb_moved_or_orphaned_is_found_again()
    {
        using var world = new TestWorld();
        var (chain, renderer) = Chain(world, 3);
        var sibling = chain[1].CreateChild("Sibling").AddComponent<MeshRenderer>();
        var slots = new MeshSlots();
        var figure = slots.Of(renderer).Figure;
        Assert.NotNull(figure);
        Assert.Same(figure, slots.Of(sibling).Figure);

        var (rider, _) = Chain(world, 2);
        // The renderer now hangs below rider[0] through rider[1] and chain[1], so the figure
        // remembered for it is out of date.
        chain[1].Transform.SetParent(rider[1].Transform);
        Assert.Same(rider[0].GetComponent<Animator>(), slots.Of(renderer).Figure?.Animator);

        // Only the component goes; the objects above the limb stay, but none carries an animator
        // any more.
        world.Engine.DestroyComponent(rider[0].GetComponent<Animator>());
        world.Frame();
        Assert.Null(slots.Of(renderer).Figure);
    }
}

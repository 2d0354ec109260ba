/*
 * Checks FrameTransforms, which answers world matrices and owning animators for scene transforms
 * and remembers matrices until it is cleared. The tests build chains of nested objects in a test
 * world and compare the answers with the scene's own.
 */
using System.Numerics;
using Kestor.Desktop.Rendering;
using Kestor.Platform;
using Kestor.Tests.Support;

namespace Kestor.Tests.Desktop;

public sealed class FrameTransformsTests
{
    /// <summary>A chain of objects each under the one before, the first carrying an animator, each turned and scaled.</summary>
    private static List<SceneObject> Chain(TestWorld world, int length)
    {
        var chain = new List<SceneObject> { world.Create("Figure") };
        chain[0].AddComponent<Animator>();
        for (int i = 1; i < length; i++)
        {
            var link = world.Create($"Limb {i}");
            // The local values set next are relative to the previous link, so each link's world
            // matrix depends on all those above it.
            link.Transform.SetParent(chain[^1].Transform, keepWorld: false);
            link.Transform.LocalPosition = new Vector3(0.3f * i, 0.5f, -0.2f);
            link.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f * i, 0.1f, -0.3f);
            // Uneven scale under turned parents skews the result, so a shortcut that combines
            // position, rotation and scale separately would not match.
            link.Transform.LocalScale = new Vector3(1f, 1.1f, 0.9f);
            chain.Add(link);
        }
        chain[0].Transform.LocalPosition = new Vector3(2f, 0f, 40f);
        return chain;
    }

    [Fact]
    public void Every_transform_gets_the_scene_s_own_world_matrix_asked_in_any_order()
    {
        using var world = new TestWorld();
        var chain = Chain(world, 5);
        var transforms = new FrameTransforms();

        // Starting at link 3 asks for a deep link before its parents; 4 then comes after its
        // parent, and 0 after its children.
        foreach (int i in (int[])[3, 1, 4, 0, 2])
            Assert.Equal(chain[i].Transform.LocalToWorld, transforms.WorldOf(chain[i].Transform));
    }

    [Fact]
    public void A_cleared_frame_sees_where_a_transform_has_moved_to()
    {
        using var world = new TestWorld();
        var chain = Chain(world, 3);
        var transforms = new FrameTransforms();
        var before = transforms.WorldOf(chain[2].Transform);

        chain[0].Transform.LocalPosition += new Vector3(0f, 0f, 5f);
        // The root has moved, yet the remembered matrix must come back until Clear is called.
        Assert.Equal(before, transforms.WorldOf(chain[2].Transform));

        transforms.Clear();
        Assert.Equal(chain[2].Transform.LocalToWorld, transforms.WorldOf(chain[2].Transform));
        Assert.NotEqual(before, transforms.WorldOf(chain[2].Transform));
    }

    [Fact]
    public void A_limb_belongs_to_the_nearest_animator_within_reach_above_it()
    {
        using var world = new TestWorld();
        var chain = Chain(world, FrameTransforms.MaxFigureDepth + 3);
        // A second animator partway down takes over its own link and those below it, while link 2
        // still belongs to the root.
        var rider = chain[3].AddComponent<Animator>();
        var transforms = new FrameTransforms();

        Assert.Same(chain[0].GetComponent<Animator>(), transforms.FigureOf(chain[2].Transform));
        Assert.Same(rider, transforms.FigureOf(chain[3].Transform));
        // The reach counts the animator's own object as the first, so the last link it covers is
        // MaxFigureDepth - 1 below it.
        Assert.Same(rider, transforms.FigureOf(chain[3 + FrameTransforms.MaxFigureDepth - 1].Transform));
        Assert.Null(transforms.FigureOf(world.Create("Loose").Transform));

        var far = Chain(world, FrameTransforms.MaxFigureDepth + 1);
        Assert.Same(far[0].GetComponent<Animator>(), transforms.FigureOf(far[FrameTransforms.MaxFigureDepth - 1].Transform));
        // One link further down is out of reach, and with no nearer animator the answer is null.
        Assert.Null(transforms.FigureOf(far[FrameTransforms.MaxFigureDepth].Transform));
    }
}

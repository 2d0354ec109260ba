/*
 * Checks where the end bounce puts its pads, cart, finish line and effects, and the sums behind
 * its jump push and score multiplier. Place spawns the set piece from template values into an
 * otherwise empty TestWorld, and the tests read the built objects or call its methods directly,
 * without stepping a frame. Expected positions are worked out from the edge and start constants,
 * which Place also writes into the template.
 */
using System.Numerics;
using Kestor.Content.Levels;
using Kestor.Content.SetPieces;
using Kestor.SetPieces;
using Kestor.Tests.Support;

namespace Kestor.Tests.SetPieces;

/// <summary>The end bounce's layout and arithmetic, on a set piece placed in an empty scene.</summary>
public sealed class EndBounceLayoutTests
{
    /// <summary>
    /// The edge is the origin of the pad numbering: pad 0 begins here and negative numbers lie
    /// behind it.
    /// </summary>
    private const float Edge = 300f;
    private const float Start = 260f;

    /// <summary>
    /// The root is put at an arbitrary position off the centre line, so a layout that wrongly
    /// followed the object's own transform would fail the position checks. The tune function runs
    /// after the start and edge are set and may override them.
    /// </summary>
    private static SetPieceEndBounce Place(TestWorld world, Func<TemplateValues, TemplateValues>? tune = null)
    {
        var values = new TemplateValues().With(EndBounceTemplate.StartZ, Start).With(EndBounceTemplate.EdgeZ, Edge);
        var root = world.Engine.Instantiate(EndBounceTemplate.Template.Spawn(tune?.Invoke(values) ?? values), new Vector3(7f, 3f, 11f), Quaternion.Identity);
        return root.GetComponent<SetPieceEndBounce>()!;
    }

    /// <summary>
    /// Overlap and total length are both rounded up to whole pads. With 6 of overlap, size 15 and
    /// length 610 there is one pad behind the edge and 41 from it onward, so 42 pads numbered -1 to
    /// 40, and the end pad sits at 41 * 15 = 615 rather than 610.
    /// </summary>
    [Theory]
    [InlineData(6f, 15f, 600f, 41, -1, 39, 600f)]
    [InlineData(0f, 15f, 600f, 40, 0, 39, 600f)]
    [InlineData(6f, 15f, 610f, 42, -1, 40, 615f)]
    [InlineData(20f, 10f, 100f, 12, -2, 9, 100f)]
    public void Pads_are_numbered_from_behind_the_edge_and_laid_end_to_end_with_the_end_pad_after_them(
        float overlap, float size, float total, int count, int firstNo, int lastNo, float endPadBeyondEdge)
    {
        using var world = new TestWorld();
        var end = Place(world, v => v.With(EndBounceTemplate.LandingPadMinOverlap, overlap).With(EndBounceTemplate.LandingPadZSize, size)
            .With(EndBounceTemplate.LandingPadTotalLength, total));

        var pads = end.landingPads;
        Assert.Equal(count, pads.Length);
        // Pads behind the edge do not count towards the strip's length, so it is the last number
        // plus one for pad 0.
        int scoring = lastNo + 1;
        for (int i = 0; i < count; i++)
        {
            var pad = pads[i]!;
            Assert.Equal(firstNo + i, pad.padNo);
            Assert.Equal(scoring, pad.padTotalLength);
            Assert.Equal("Landing Pad " + i, pad.SceneObject.Name);
            Assert.Equal(new Vector3(0f, -6f, Edge + pad.padNo * size), pad.Transform.Position);
            Assert.Same(end.Transform, pad.Transform.Parent);
        }
        var endPad = end.endLandingPad!;
        Assert.Equal("End Landing Pad", endPad.SceneObject.Name);
        Assert.Equal((scoring, scoring), (endPad.padNo, endPad.padTotalLength));
        Assert.Equal(new Vector3(0f, -6f, Edge + endPadBeyondEdge), endPad.Transform.Position);
    }

    [Fact]
    public void The_cart_finish_line_and_effects_are_placed_from_the_edge_and_the_take_over_whatever_the_object_s_position()
    {
        using var world = new TestWorld();
        var end = Place(world, v => v.With(EndBounceTemplate.SetPieceYPos, 2f));

        Assert.Equal(new Vector3(0f, 2f - 6f + 1.5f, Edge - 6f), end.bounceCart!.Transform.Position);
        Assert.Equal(new Vector3(-5.5f, 2.01f, Start + 2f), end.finishLine!.From);
        Assert.Equal(new Vector3(5.5f, 2.01f, Start + 2f), end.finishLine.To);
        Assert.Equal(new Vector3(-2f, 7f, Start + 12f), end.explosions[0]!.Transform.Position);
        Assert.Equal(new Vector3(2f, 9f, Start + 28f), end.explosions[1]!.Transform.Position);
        Assert.Equal(new Vector3(-4f, 2.1f, Edge - 0.5f), end.fountains[0]!.Transform.Position);
        Assert.Equal(new Vector3(4f, 2.1f, Edge - 0.5f), end.fountains[1]!.Transform.Position);
        Assert.All(end.fountains, f => Assert.True(f!.Loop && !f.IsPlaying));
    }

    [Fact]
    public void A_rebuild_replaces_every_pad_at_once_and_clears_the_switch()
    {
        using var world = new TestWorld();
        var end = Place(world);
        // Copied to an array before the rebuild, so the old objects can still be checked once the
        // set piece holds new ones.
        var old = end.landingPads.Select(p => p!.SceneObject).Append(end.endLandingPad!.SceneObject).ToArray();
        end.landingPadTotalLength = 300f;
        end.buildLandingPad = true;

        end.BuildEndObstacle();

        Assert.False(end.buildLandingPad);
        Assert.All(old, o => Assert.False(o.IsAlive));
        // 300 / 15 gives 20 pads from the edge onward, plus one behind it; the end pad makes 22
        // children below.
        Assert.Equal(21, end.landingPads.Length);
        Assert.Equal(22, end.SceneObject.Transform.Children.Count(c => c.SceneObject.GetComponent<LandingPadSingle>() is not null));
    }

    /// <summary>
    /// The factor is (place / 5) squared: place 5 gives 1 and place 9 gives 1.8 * 1.8 = 3.24. The
    /// foot of the tower, at place 0, gets no push.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.04f)]
    [InlineData(2, 0.16f)]
    [InlineData(5, 1f)]
    [InlineData(9, 3.24f)]
    public void The_jump_push_grows_with_the_square_of_the_place_in_a_tower_of_ten(int place, float factor)
    {
        using var world = new TestWorld();
        var end = Place(world);
        var push = end.JumpPush(place);
        // A push of length 6 at 45 degrees splits evenly between up and forward, hence the square
        // root of a half on both axes.
        float along = factor * 6f * MathF.Sqrt(0.5f);
        Assert.Equal(0f, push.X);
        Assert.Equal(along, push.Y, 4);
        Assert.Equal(along, push.Z, 4);
    }

    /// <summary>
    /// The multiplier is 1 plus a tenth per whole pad, capped at 5, and the place within the pad
    /// does not matter. Float error shows in the round-up: 100 at x1.2 comes out a hair over 120
    /// and becomes 121, while 250 at x1.2 is exactly 300 in 32 bits. Computing in double or
    /// rounding to nearest would break these rows.
    /// </summary>
    [Theory]
    [InlineData(250, 3, 0.5f, 325, "x1.3")]
    [InlineData(253, 3, 0.5f, 329, "x1.3")]
    [InlineData(100, 2, 0.5f, 121, "x1.2")]
    [InlineData(1000, 9, 0.5f, 1901, "x1.9")]
    [InlineData(100, 0, 0.5f, 100, "x1")]
    [InlineData(250, 3, 0f, 325, "x1.3")]
    [InlineData(250, 2, 0.9999f, 300, "x1.2")]
    [InlineData(250, -1, 0.5f, 225, "x0.9")]
    [InlineData(100, 40, 0.5f, 500, "x5")]
    [InlineData(100, 300, 0f, 500, "x5")]
    public void A_landing_multiplies_the_score_by_its_pad_rounding_the_32_bit_product_up(
        int score, int pad, float into, int expected, string riser)
    {
        using var world = new TestWorld();
        var end = Place(world);
        // Pad 3 entered halfway gives 300 + 3.5 * 15 = 352.5; pad -1 gives 292.5, behind the edge,
        // and must round down to -1 rather than towards 0.
        float landingZ = Edge + (pad + into) * 15f;

        float multiplier = end.LandingMultiplier(landingZ);

        Assert.Equal(expected, SetPieceEndBounce.MultipliedScore(score, multiplier));
        Assert.Equal(riser, SetPieceEndBounce.MultiplierRiserText(multiplier));
    }
}

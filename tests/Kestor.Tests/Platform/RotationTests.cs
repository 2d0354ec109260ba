/*
 * Checks turning about a world line, turning about an object's own axis, the cheaper Euler
 * conversion and the ping-pong function of GameMath. The transform tests place objects in a
 * TestWorld and compare positions and directions after the turn; the GameMath tests need no world
 * and compare plain results.
 */
using System.Numerics;
using Kestor.Platform;
using Kestor.Tests.Support;

namespace Kestor.Tests.Platform;

public class RotationTests
{
    /// <summary>
    /// Wide enough for the float error that gathers over several successive turns, yet tiny beside
    /// the distances tested.
    /// </summary>
    private const float Tolerance = 1e-4f;

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(90f, 0f, 3f, 0f, 0f, 1f)]
    [InlineData(45f, 2.1213203f, 2.1213203f, 0f, 0.70710677f, 0.70710677f)]
    [InlineData(-90f, 0f, -3f, 0f, 0f, -1f)]
    public void Turning_about_a_world_line_along_x_swings_a_standing_object_up_towards_forward(
        float degrees, float y, float z, float upX, float upY, float upZ)
    {
        using var world = new TestWorld();
        var pivot = new Vector3(0f, 1f, 10f);
        var tower = world.Create("Tower");
        tower.Transform.Position = pivot + new Vector3(0f, 3f, 0f);

        tower.Transform.RotateAround(pivot, Vector3.UnitX, degrees);

        // The turn must move the object and tilt it as well. At 45 degrees the arm of 3 splits
        // into 3 × 0.7071 = 2.1213 up and forward, and the up direction leans by the same angle.
        AssertNear(pivot + new Vector3(0f, y, z), tower.Transform.Position);
        AssertNear(new Vector3(upX, upY, upZ), tower.Transform.Up);
    }

    [Fact]
    public void Steps_about_a_world_line_add_up_and_a_child_goes_with_its_parent()
    {
        using var world = new TestWorld();
        var tower = world.Create("Tower");
        tower.Transform.Position = new Vector3(2f, 4f, 0f);
        var head = tower.CreateChild("Head");
        head.Transform.LocalPosition = new Vector3(0f, 1f, 0f);

        // Nine steps of 10 degrees make a quarter turn, taking (2, 4, 0) to (2, 0, 4). X lies
        // along the axis and stays. The head, one unit further out, lands at z = 5 without being
        // turned itself.
        for (int i = 0; i < 9; i++)
            tower.Transform.RotateAround(new Vector3(0f, 0f, 0f), Vector3.UnitX, 10f);

        AssertNear(new Vector3(2f, 0f, 4f), tower.Transform.Position);
        AssertNear(new Vector3(2f, 0f, 5f), head.Transform.Position);
    }

    [Fact]
    public void Turning_about_an_own_axis_keeps_the_place_and_follows_the_object_s_own_frame()
    {
        using var world = new TestWorld();
        var cart = world.Create("Cart");
        cart.Transform.Rotation = GameMath.Euler(0f, 90f, 0f);
        var wheel = cart.CreateChild("Wheel");
        wheel.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var before = wheel.Transform.Position;

        // The axis is read in the wheel's own frame. Taken as the world's x, the same turn would
        // point the wheel's up along the world's z instead.
        wheel.Transform.Rotate(Vector3.UnitX, 90f);

        AssertNear(before, wheel.Transform.Position);
        // The wheel's own x lies along the world's -z under a cart turned 90° about y; its up now points where the cart's forward did.
        AssertNear(cart.Transform.Forward, wheel.Transform.Up);
        // A turn about the wheel's own x leaves that axis where it was, so it still matches the
        // cart's.
        AssertNear(cart.Transform.Right, wheel.Transform.Right);
    }

    /// <summary>Angles of the figures' poses (constant and swinging, about one axis and two) and some beyond a turn.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 0f, 5f)]
    [InlineData(0f, 0f, -95f)]
    [InlineData(0f, 0f, 172f)]
    [InlineData(-12f, 0f, 0f)]
    [InlineData(0.3f, 0f, 0f)]
    [InlineData(0f, 8f, 0f)]
    [InlineData(-160f, 0f, 10f)]
    [InlineData(12f, -18f, 0f)]
    [InlineData(0f, -40f, 100f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-720.5f, 370f, -190f)]
    public void The_cheap_euler_turns_as_the_engine_s_does_and_mirrors_by_its_signs(float x, float y, float z)
    {
        // A few float roundings of values up to 1.
        const float rounding = 3e-7f;
        // Compares component by component, so a quaternion and its negation count as different
        // although they turn alike; the signs must agree too.
        static void AssertSame(Quaternion expected, Quaternion actual) =>
            Assert.True(MathF.Abs(expected.X - actual.X) <= rounding && MathF.Abs(expected.Y - actual.Y) <= rounding &&
                        MathF.Abs(expected.Z - actual.Z) <= rounding && MathF.Abs(expected.W - actual.W) <= rounding,
                $"expected {expected}, got {actual}");

        var cheap = GameMath.EulerFast(x, y, z);

        AssertSame(GameMath.Euler(x, y, z), cheap);
        // The left twin of a posed limb is the right one's turn with y and z negated.
        AssertSame(GameMath.Euler(x, -y, -z), new Quaternion(cheap.X, -cheap.Y, -cheap.Z, cheap.W));
        // Here the unused components must be exactly zero, not merely within rounding, so a turn
        // about one axis gains no trace of another.
        if (x == 0f && y == 0f)
            Assert.True(cheap.X == 0f && cheap.Y == 0f, "a turn about z alone stays about z");
        if (y == 0f && z == 0f)
            Assert.True(cheap.Y == 0f && cheap.Z == 0f, "a turn about x alone stays about x");
    }

    /// <summary>
    /// The value repeats every twice the length: 5.25 with length 2 is 1.25 into the second round,
    /// and 3 is already falling, 4 - 3 = 1. Negative times mirror, so -0.5 gives 0.5, and a length
    /// of zero or less gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1.5f, 2f, 1.5f)]
    [InlineData(2f, 2f, 2f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(5.25f, 2f, 1.25f)]
    [InlineData(-0.5f, 2f, 0.5f)]
    [InlineData(7f, 0f, 0f)]
    [InlineData(7f, -1f, 0f)]
    public void Ping_pong_climbs_to_the_length_and_falls_back_over_and_over(float t, float length, float expected) =>
        Assert.Equal(expected, GameMath.PingPong(t, length), 5);
}

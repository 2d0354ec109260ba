/*
 * Drives FixedStepClock with made-up frame times and compares the steps it hands out with the time
 * put in. Advance returns how many fixed steps to take now, Blend tells how far the remainder
 * reaches into the next step, and Dropped counts steps given up after a stall.
 */
using Kestor.Desktop.Window;

namespace Kestor.Tests.Desktop;

public sealed class FixedStepClockTests
{
    [Theory]
    [InlineData(new[] { 1.0 / 60 })]
    [InlineData(new[] { 1.0 / 144 })]
    [InlineData(new[] { 1.0 / 30 })]
    [InlineData(new[] { 1.0 / 400 })]
    [InlineData(new[] { 0.004, 0.031, 0.0165, 0.0001, 0.049, 0.012, 0.0 })]
    public void Over_uneven_frames_every_step_real_time_paid_for_is_taken_once(double[] pattern)
    {
        var clock = new FixedStepClock();
        double real = 0;
        long steps = 0;
        // Many frames let a small error per frame add up until the bounds catch it.
        for (int frame = 0; frame < 20_000; frame++)
        {
            double seconds = pattern[frame % pattern.Length];
            real += seconds;
            int taken = clock.Advance(seconds);
            Assert.InRange(taken, 0, FixedStepClock.DefaultMaxSteps);
            steps += taken;
            // What is owed is always less than one step: none lost, none taken early.
            Assert.InRange(real - steps * clock.Step, -1e-6, clock.Step);
            Assert.InRange(clock.Blend, 0f, 1f);
        }
        Assert.Equal(0, clock.Dropped);
        // The small allowance keeps rounding in the long sum from costing a step when the total
        // falls on a whole one.
        Assert.Equal((long)Math.Floor(real / clock.Step + 1e-6), steps);
    }

    [Fact]
    public void A_stall_takes_a_few_steps_and_forgets_the_rest()
    {
        var clock = new FixedStepClock();
        Assert.Equal(1, clock.Advance(1.5 * clock.Step));

        Assert.Equal(FixedStepClock.DefaultMaxSteps, clock.Advance(2.0));

        // The half step owed before the stall went with it: the next frame starts afresh.
        Assert.Equal(0f, clock.Blend);
        // Two seconds plus the half step owed make 120.5 steps of 1/60 s: 120 whole ones, less
        // those taken.
        Assert.Equal(120 - FixedStepClock.DefaultMaxSteps, clock.Dropped);
        Assert.Equal(1, clock.Advance(clock.Step));
    }

    [Fact]
    public void A_reset_forgets_the_time_owed()
    {
        var clock = new FixedStepClock();
        clock.Advance(0.9 * clock.Step);
        clock.Reset();

        // Without the reset, 0.9 + 0.5 = 1.4 steps would be owed and one would be taken.
        Assert.Equal(0, clock.Advance(0.5 * clock.Step));
        Assert.Equal(0.5f, clock.Blend, 3);
    }
}

/*
 * Pins down where a bounded walk stops and when it warns, for both ways of asking: before a step
 * and after it. Walk follows a chain with a bound of 3 and leaves the log to be compared line by
 * line.
 */
using Kestor.Character;
using Kestor.Platform.Services;

namespace Kestor.Tests.Character;

public class BoundedWalkTests
{
    private const string Warning = " Infinite Loop detected";

    /// <summary>Steps a walk bounded at 3 along a chain of <paramref name="chain"/> steps; returns the steps taken.</summary>
    private static int Walk(RecordingLog log, int chain, bool askBefore)
    {
        var walk = new BoundedWalk(log, 3, Warning);
        int taken = 0;
        while (taken < chain)
        {
            // A chain of exactly 3 ends before a fourth question, so it raises no warning.
            if (askBefore && !walk.BeforeStep())
                break;
            taken++;
            // Asked after the third step, the walk is already at its bound: a chain of 3 is
            // finished, yet warns.
            if (!askBefore && !walk.AfterStep())
                break;
        }
        return taken;
    }

    [Theory]
    [InlineData(true, 2, 2, false)]
    [InlineData(true, 3, 3, false)]
    [InlineData(true, 4, 3, true)]
    [InlineData(true, 9, 3, true)]
    [InlineData(false, 2, 2, false)]
    [InlineData(false, 3, 3, true)]
    [InlineData(false, 9, 3, true)]
    public void A_walk_stops_at_its_bound_and_warns_once(bool askBefore, int chain, int taken, bool warned)
    {
        var log = new RecordingLog();

        Assert.Equal(taken, Walk(log, chain, askBefore));

        RecordingLog.Line[] expected = warned ? [new(LogLevel.Warning, Warning)] : [];
        Assert.Equal(expected, log.Lines);
    }
}

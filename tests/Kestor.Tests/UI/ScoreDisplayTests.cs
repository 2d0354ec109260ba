/*
 * Checks how the overlay shows score: the holder's scale-in and hiding, the pulse that brings up
 * each new total, and the risers that float up with each gain. A call to UpdateScore with a point
 * and a text queues the total in scoresToAdd and puts up a riser; pulses of 0.3 s then show the
 * queued totals one at a time, each changing the text 0.2 s in. UpdateScore with a total alone
 * skips the queue. Many expected values include one extra frame, because an animation is already a
 * step ahead when the first frame is counted.
 */
using System.Numerics;
using Kestor.Platform;
using Kestor.UI;

namespace Kestor.Tests.UI;

public class ScoreDisplayTests
{
    /// <summary>
    /// One step of the headless host, used as the unit of tolerance because events can only fall on
    /// a frame.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>The overlay once the score holder has scaled in.</summary>
    private static OverlayFixture Settled()
    {
        // One second outlasts the half-second scale-in, so the holder rests at 1 and a later
        // change of scale comes from a pulse.
        var fixture = new OverlayFixture();
        fixture.World.Seconds(1f);
        return fixture;
    }

    /// <summary>
    /// Searches the overlay afresh on each call, so risers that have removed themselves drop out of
    /// the result.
    /// </summary>
    private static List<ScoreRiser> Risers(UIControl overlay)
    {
        var risers = new List<ScoreRiser>();
        overlay.SceneObject.GetComponentsInChildren(risers);
        return risers;
    }

    [Fact]
    public void The_score_holder_scales_in_over_half_a_second_at_launch()
    {
        using var fixture = new OverlayFixture();
        Assert.True(fixture.Overlay.scoreScaler!.SceneObject.ActiveInHierarchy);
        Assert.InRange(fixture.HolderScale, 0f, 0.05f);

        fixture.World.Seconds(0.25f);
        // Fifteen frames of a 30-frame scale-in give 0.5. The extra step adds Frame / 0.5, which
        // is Frame * 2, for 0.533.
        Assert.Equal(0.5f + Frame * 2, fixture.HolderScale, 2);
        float took = fixture.SecondsUntil(() => !fixture.Overlay.scoreScaler.scaling);
        Assert.InRange(0.25f + took, 0.5f - Frame, 0.5f + Frame);
        Assert.Equal(1f, fixture.HolderScale);
    }

    [Fact]
    public void A_burst_of_score_events_steps_through_every_total_one_pulse_each()
    {
        using var fixture = Settled();
        var overlay = fixture.Overlay;
        var shown = new List<(string score, float at)>();
        float start = fixture.World.Time.Now;

        overlay.UpdateScore(5, new Vector2(0.5f, 0.5f), "+5", 64);
        fixture.World.Seconds(0.05f);
        overlay.UpdateScore(10, new Vector2(0.5f, 0.5f), "+5", 64);
        fixture.World.Seconds(0.05f);
        overlay.UpdateScore(15, new Vector2(0.5f, 0.5f), "+5", 64);
        // All three events arrive within 0.1 s, before the first pulse reaches its change point at
        // 0.2 s.
        Assert.Equal("0", fixture.Score);
        float took = fixture.SecondsUntil(() =>
        {
            // Records a total only when the text changes, so a skipped or repeated total would
            // show up in the list.
            if (shown.Count == 0 || shown[^1].score != fixture.Score)
                shown.Add((fixture.Score, fixture.World.Time.Now - start));
            return !overlay.animationScoreAnimationInProgress;
        });

        Assert.Equal(["0", "5", "10", "15"], shown.Select(s => s.score));
        // Pulses follow one another every 0.3 s and change the text 0.2 s in: 0.2, 0.2 + 0.3 and
        // 0.2 + 0.6. The window opens three frames early because the one-frame lead of each pulse
        // can add up.
        float[] expected = [0.2f, 0.5f, 0.8f];
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(shown[i + 1].at, expected[i] - 3 * Frame, expected[i] + Frame);
        // The wait began 0.1 s after the first event, and three pulses of 0.3 s last 0.9 s.
        Assert.InRange(0.1f + took, 0.9f - 4 * Frame, 0.9f + Frame);
        Assert.Empty(overlay.scoresToAdd);
        Assert.InRange(fixture.HolderScale, 0.99f, 1.01f);
    }

    [Fact]
    public void The_pulse_scales_the_holder_by_its_curve()
    {
        using var fixture = Settled();
        var overlay = fixture.Overlay;

        overlay.UpdateScore(5, Vector2.Zero, "+5", 64);
        fixture.World.Seconds(0.1f);
        // Six frames have run and the pulse is one step ahead, so the curve is read at 7 / 60 /
        // 0.3, about 0.39 of its length.
        Assert.Equal(overlay.addScoreAnimCurve!.Evaluate(7 * Frame / 0.3f), fixture.HolderScale, 3);
        // Without this, a curve that stayed flat at 1 would pass the check above.
        Assert.True(fixture.HolderScale > 1.05f);
    }

    [Fact]
    public void Setting_the_score_shows_it_at_once_and_a_running_pulse_shows_no_further_total()
    {
        using var fixture = Settled();
        var overlay = fixture.Overlay;

        overlay.UpdateScore(5, Vector2.Zero, "+5", 64);
        overlay.UpdateScore(10, Vector2.Zero, "+5", 64);
        fixture.World.Seconds(0.1f);
        // Replaces the shown total and drops the waiting 5 and 10 while the first pulse is still
        // running.
        overlay.UpdateScore(0);
        Assert.Equal("0", fixture.Score);
        Assert.Empty(overlay.scoresToAdd);

        overlay.UpdateScore(7, Vector2.Zero, "+7", 64);
        var shown = new List<string>();
        float sevenAfter = fixture.SecondsUntil(() => fixture.Score == "7");
        fixture.SecondsUntil(() =>
        {
            if (shown.Count == 0 || shown[^1] != fixture.Score)
                shown.Add(fixture.Score);
            return !overlay.animationScoreAnimationInProgress;
        });

        // Counted from the new event. Had the pulse already 0.1 s in shown the 7 at its own change
        // point, it would have come after about 0.1 s.
        Assert.InRange(sevenAfter, 0.2f - Frame, 0.2f + Frame);
        Assert.Equal(["7"], shown);
        Assert.InRange(fixture.HolderScale, 0.99f, 1.01f);
    }

    [Fact]
    public void A_frame_that_skips_the_change_point_shows_the_total_at_the_end_of_the_pulse_exactly_once()
    {
        using var fixture = Settled();
        var overlay = fixture.Overlay;

        overlay.UpdateScore(10, Vector2.Zero, "+5", 64);
        overlay.UpdateScore(15, Vector2.Zero, "+5", 64);
        fixture.World.Frames(8);
        Assert.Equal("0", fixture.Score);
        // Eight frames leave the pulse at about 0.13 s, before the change at 0.2 s. This single
        // step carries it past both that point and its end at 0.3 s.
        fixture.World.Engine.Tick(0.16f);

        Assert.Equal("10", fixture.Score);
        // Only one total has left the queue; showing it at the change point and again at the end
        // would have used up the 15 too.
        Assert.Equal([15], overlay.scoresToAdd);
    }

    [Fact]
    public void A_riser_starts_at_the_viewport_point_rises_at_a_constant_speed_and_removes_itself()
    {
        using var fixture = Settled();
        var overlay = fixture.Overlay;

        overlay.UpdateScore(100, new Vector2(0.5f, 0.25f), "+100", 128);
        var riser = Assert.Single(Risers(overlay));
        var rect = riser.thisRect!;
        var canvas = overlay.thisRect!.CanvasRect.size;
        // The viewport point is scaled by the canvas: on one of 1000 by 2000, (0.5, 0.25) becomes
        // (500, 500).
        Assert.Equal(new Vector2(canvas.X * 0.5f, canvas.Y * 0.25f), riser.startPos);
        Assert.Equal(("+100", 128f), (riser.riserText!.Text, riser.riserText.FontSize));

        fixture.World.Frames(14);
        // Fourteen frames and the step ahead make 15, or 0.25 s, so 75 units mean a speed of 300 a
        // second.
        Assert.Equal(riser.startPos.Y + 75f, rect.AnchoredPosition.Y, 2);
        Assert.Equal(riser.startPos.X, rect.AnchoredPosition.X);

        int framesToGo = 0;
        // The limit of 60 ends the loop if the riser never goes. Its life is half a second, 30
        // frames, of which 15 are already spent.
        while (SceneObject.Exists(riser.SceneObject) && framesToGo < 60)
        {
            fixture.World.Frame();
            framesToGo++;
        }
        Assert.InRange(15 + framesToGo, 29, 30);
    }

    [Fact]
    public void Risers_of_several_events_run_side_by_side()
    {
        using var fixture = Settled();
        var overlay = fixture.Overlay;

        overlay.UpdateScore(5, new Vector2(0.2f, 0.5f), "+5", 64);
        fixture.World.Seconds(0.2f);
        overlay.UpdateScore(10, new Vector2(0.8f, 0.5f), "+5", 64);
        Assert.Equal(2, Risers(overlay).Count);
        // The risers live half a second, from 0 and from 0.2 s. At 0.6 s only the second is left,
        // and at 0.8 s neither.
        fixture.World.Seconds(0.4f);
        Assert.Single(Risers(overlay));
        fixture.World.Seconds(0.2f);
        Assert.Empty(Risers(overlay));
    }

    /// <summary>
    /// Score events: the frame of each (counted from the first), its viewport point, text and font size. Collecting
    /// two characters side by side in one frame, a burst over three frames, and a collection under the "+100".
    /// </summary>
    public static TheoryData<(int frame, float x, float y, string text, float size)[]> RiserBursts() =>
    [
        [(0, 0.5f, 0.5f, "+5", 64f), (0, 0.52f, 0.5f, "+5", 64f)],
        [(0, 0.5f, 0.5f, "+5", 64f), (0, 0.5f, 0.51f, "+5", 64f), (1, 0.5f, 0.5f, "+5", 64f), (3, 0.49f, 0.5f, "+5", 64f)],
        [(0, 0.5f, 0.7f, "+100", 128f), (0, 0.5f, 0.7f, "+5", 64f), (2, 0.55f, 0.68f, "+5", 64f)],
    ];

    [Theory]
    [MemberData(nameof(RiserBursts))]
    public void Risers_never_cover_one_another_and_together_still_read_every_gain((int frame, float x, float y, string text, float size)[] events)
    {
        using var fixture = Settled();
        var overlay = fixture.Overlay;
        // UpdateScore takes the running total, not the gain, so the gains are summed here.
        int total = 0;
        // Keeps each riser once, including those that have since removed themselves, so their
        // texts can be summed at the end.
        var seen = new HashSet<ScoreRiser>();
        // The latest event falls on frame 3 and a riser lasts about 30 frames, so 40 frames cover
        // every riser's whole life.
        for (int frame = 0; frame < 40; frame++)
        {
            foreach (var e in events.Where(e => e.frame == frame))
            {
                total += int.Parse(e.text[1..], System.Globalization.CultureInfo.InvariantCulture);
                overlay.UpdateScore(total, new Vector2(e.x, e.y), e.text, e.size);
            }
            // Looked up before the frame runs, so new risers are also checked at the place where
            // they first appear.
            var risers = Risers(overlay);
            seen.UnionWith(risers);
            for (int i = 0; i < risers.Count; i++)
            {
                for (int j = i + 1; j < risers.Count; j++)
                    Assert.False(Covers(risers[i], risers[j]), $"frame {frame}: \"{risers[i].riserText!.Text}\" at {risers[i].thisRect!.AnchoredPosition} covers \"{risers[j].riserText!.Text}\" at {risers[j].thisRect!.AnchoredPosition}");
            }
            fixture.World.Frame();
        }
        // Compares sums rather than the number of risers, so gains may share one: a single "+10"
        // and two "+5" both read 10.
        Assert.Equal(total, seen.Sum(r => int.Parse(r.riserText!.Text[1..], System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>Whether the ink of two risers' texts meets: each as tall as its font and half a font size wide per character, the narrowest a digit is.</summary>
    private static bool Covers(ScoreRiser a, ScoreRiser b)
    {
        static (Vector2 min, Vector2 max) Ink(ScoreRiser r)
        {
            // The last factor turns the full size into half extents: "+100" at size 128 is 256
            // wide and 128 tall, so half is (128, 64).
            var half = new Vector2(0.5f * r.riserText!.FontSize * r.riserText.Text.Length, r.riserText.FontSize) * 0.5f;
            return (r.thisRect!.AnchoredPosition - half, r.thisRect.AnchoredPosition + half);
        }
        var (p, q) = (Ink(a), Ink(b));
        return p.min.X < q.max.X && q.min.X < p.max.X && p.min.Y < q.max.Y && q.min.Y < p.max.Y;
    }

    [Fact]
    public void A_riser_template_without_a_text_removes_its_copy_and_the_score_still_counts()
    {
        using var fixture = Settled();
        var overlay = fixture.Overlay;
        // This template adds the riser component but no text. Its name is what the lookup below
        // searches for.
        overlay.scoreRiserPrefab = new SpawnTemplate("Bare Riser", obj => obj.AddComponent<ScoreRiser>());

        overlay.UpdateScore(5, Vector2.Zero, "+5", 64);
        fixture.World.Frame();
        Assert.Null(overlay.Transform.Find("Bare Riser"));
        fixture.SecondsUntil(() => !overlay.animationScoreAnimationInProgress);
        Assert.Equal("5", fixture.Score);
    }

    [Fact]
    public void Hiding_the_holder_during_its_scale_in_runs_it_back_to_nothing_and_deactivates_it()
    {
        using var fixture = new OverlayFixture();
        var scaler = fixture.Overlay.scoreScaler!;
        fixture.World.Seconds(0.2f);
        int sequences = fixture.World.Engine.Sequences.Count;

        scaler.HideTutorial();
        // An unchanged count shows that the running scale-in was turned round; a second sequence
        // beside it would fight over the same scale.
        Assert.Equal(sequences, fixture.World.Engine.Sequences.Count);
        Assert.InRange(fixture.HolderScale, 0.4f, 0.45f);
        fixture.World.Frames(2);
        // Thirteen steps of 1/30 had brought the scale to 0.433, and two steps back leave about
        // 0.367.
        Assert.InRange(fixture.HolderScale, 0.35f, 0.39f);

        float took = fixture.SecondsUntil(() => !scaler.SceneObject.ActiveInHierarchy);
        Assert.InRange(took, 0.2f - 2 * Frame, 0.2f + 2 * Frame);
        Assert.Equal(0f, fixture.HolderScale);
        Assert.False(scaler.scaling);
    }

    [Fact]
    public void The_holder_scales_in_afresh_after_being_switched_off_mid_scale_and_holds_while_the_game_is_paused()
    {
        using var fixture = new OverlayFixture();
        var scaler = fixture.Overlay.scoreScaler!;
        fixture.World.Seconds(0.2f);
        scaler.SceneObject.SetActive(false);

        fixture.World.Time.TimeScale = 0f;
        fixture.World.Frame();
        scaler.SceneObject.SetActive(true);
        // A full second of frames would finish the scale-in if it ran on while paused. The scale
        // of 0 also shows that it did not resume from about 0.4.
        fixture.World.Frames(60);
        Assert.Equal(0f, fixture.HolderScale);
        Assert.True(scaler.scaling);

        fixture.World.Time.TimeScale = 1f;
        fixture.SecondsUntil(() => !scaler.scaling);
        Assert.Equal(1f, fixture.HolderScale);
    }
}

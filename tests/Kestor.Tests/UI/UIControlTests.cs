/*
 * Checks how the overlay's blackout, message show, message clear and tutorial hint behave when
 * requests overlap. Each test builds its own OverlayFixture, calls UIControl, steps the world by
 * frames and then reads alpha, scale, flags and visibility. Comparing the engine's sequence count
 * before and after a request tells whether it started a new animation or was taken up by a running
 * one. Time ranges allow a few frames of slack, because an animation takes its first step within
 * the call that starts it.
 */
using Kestor.Platform;
using Kestor.Platform.UI;
using Kestor.UI;

namespace Kestor.Tests.UI;

public class UIControlTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void The_overlay_starts_black_with_no_fade_running_and_its_message_layer_hidden()
    {
        using var fixture = new OverlayFixture();
        var overlay = fixture.Overlay;

        Assert.Same(overlay, UIControl.inst);
        Assert.Equal(1f, fixture.BlackoutAlpha);
        Assert.True(fixture.BlackoutShown);
        Assert.True(overlay.blackOut);
        Assert.False(overlay.blackOutInProgress);
        Assert.False(fixture.MessageShown);
        Assert.False(overlay.backgroundPanel!.SceneObject.ActiveInHierarchy);
        Assert.False(fixture.Tutorial.ActiveInHierarchy);
        // The overlay keeps the backdrop's initial colour in backGroundColor; the show tests use
        // it as the colour a finished show must reach.
        Assert.Equal(overlay.backGroundImage!.Color, overlay.backGroundColor);
        Assert.Same(overlay.SceneObject.GetComponent<UIRect>(), overlay.thisRect);
    }

    [Fact]
    public void A_second_overlay_removes_itself()
    {
        using var fixture = new OverlayFixture();
        var second = Kestor.Content.Overlay.OverlayBuilder.Build(fixture.World.Engine.Scenes.ActiveScene);
        // The duplicate is looked up only after a frame has run, which gives its removal time to
        // take effect. The static inst must still point to the first overlay.
        fixture.World.Frame();

        Assert.Same(fixture.Overlay, UIControl.inst);
        Assert.False(SceneObject.Exists(second.SceneObject));
    }

    [Fact]
    public void Lifting_the_blackout_fades_at_two_alpha_a_second_and_hides_the_panel_as_it_reaches_zero()
    {
        using var fixture = new OverlayFixture();

        fixture.Overlay.Blackout(false, true);
        fixture.World.Seconds(0.25f);
        // The call itself takes a step, so 15 frames make 16 steps of 1/30: 1 - 16/30 = 0.467.
        Assert.Equal(0.5f - Frame * 2, fixture.BlackoutAlpha, 3);
        Assert.True(fixture.BlackoutShown);

        // Holds the last alpha seen while the panel was still shown. The predicate must therefore
        // be evaluated after every frame; a value above zero at the end proves that the panel did
        // not linger for a frame at alpha 0.
        float previousAlpha = 1f;
        float took = fixture.SecondsUntil(() =>
        {
            bool hidden = !fixture.BlackoutShown;
            if (!hidden)
                previousAlpha = fixture.BlackoutAlpha;
            return hidden;
        });
        Assert.InRange(0.25f + took, 0.5f - 2 * Frame, 0.5f + Frame);
        Assert.True(previousAlpha > 0f);
        Assert.Equal(0f, fixture.BlackoutAlpha);
        Assert.False(fixture.Overlay.blackOutInProgress);
    }

    [Fact]
    public void Asking_for_black_during_a_fade_turns_the_running_fade_back()
    {
        using var fixture = new OverlayFixture();
        var overlay = fixture.Overlay;

        overlay.Blackout(false, true);
        fixture.World.Seconds(0.2f);
        // Thirteen steps have run, so alpha is about 0.567 here. Turning the fade back takes no
        // step within the call: the next frame adds the first 1/30, and twelve more frames, 0.2 s,
        // bring it to 1.
        float turnedAt = fixture.BlackoutAlpha;
        int sequences = fixture.World.Engine.Sequences.Count;
        overlay.Blackout(true, true);
        Assert.Equal(sequences, fixture.World.Engine.Sequences.Count);

        fixture.World.Frame();
        Assert.Equal(turnedAt + 2 * Frame, fixture.BlackoutAlpha, 4);
        float took = fixture.SecondsUntil(() => !overlay.blackOutInProgress);
        Assert.InRange(took, 0.2f - 2 * Frame, 0.2f + Frame);
        Assert.Equal(1f, fixture.BlackoutAlpha);
        Assert.True(fixture.BlackoutShown);
    }

    [Fact]
    public void Jumping_to_black_during_a_fade_ends_the_fade_without_touching_the_colour()
    {
        using var fixture = new OverlayFixture();
        var overlay = fixture.Overlay;

        overlay.Blackout(false, true);
        fixture.World.Seconds(0.2f);
        overlay.Blackout(true, false);
        Assert.Equal(1f, fixture.BlackoutAlpha);
        Assert.True(fixture.BlackoutShown);
        Assert.False(overlay.blackOutInProgress);
        // Waits as long as a whole fade, so that a sequence left running after the jump would show
        // up as a changed alpha.
        fixture.World.Seconds(0.5f);
        Assert.Equal(1f, fixture.BlackoutAlpha);

        // Three calls within one frame start a fade, end it and start another. Alpha must match a
        // single fade of 16 steps from 1; if the first one survived, two would be lowering it
        // together.
        overlay.Blackout(false, true);
        overlay.Blackout(true, false);
        overlay.Blackout(false, true);
        fixture.World.Seconds(0.25f);
        Assert.Equal(0.5f - Frame * 2, fixture.BlackoutAlpha, 3);
    }

    [Fact]
    public void A_failure_asked_for_during_the_victory_show_switches_the_texts_and_the_show_goes_on()
    {
        using var fixture = new OverlayFixture();
        var overlay = fixture.Overlay;

        overlay.ShowUIMessage(UIDisplay.Victory);
        Assert.Equal(("You Win!", "Next Level"), (overlay.topText!.Text, overlay.botText!.Text));
        Assert.Same(overlay.winImage, overlay.topImage!.Sprite);
        Assert.True(fixture.MessageShown);
        Assert.True(overlay.backgroundPanel!.SceneObject.ActiveInHierarchy);
        fixture.World.Seconds(0.2f);
        // Taken in the middle of the show, so an equal count after the second request means that
        // the running show was kept and not restarted. Its total time, 0.2 s plus the rest, must
        // still be about half a second.
        int sequences = fixture.World.Engine.Sequences.Count;

        overlay.ShowUIMessage(UIDisplay.Fail);
        Assert.Equal(("Failed", "Try Again?"), (overlay.topText.Text, overlay.botText.Text));
        Assert.Same(overlay.failImage, overlay.topImage.Sprite);
        Assert.Equal(sequences, fixture.World.Engine.Sequences.Count);

        float took = fixture.SecondsUntil(() => !overlay.showing);
        Assert.InRange(0.2f + took, 0.5f - Frame, 0.5f + 2 * Frame);
        Assert.Equal(1f, fixture.TopScale);
        Assert.Equal(overlay.backGroundColor, overlay.backGroundImage!.Color);
    }

    [Fact]
    public void The_show_animation_scales_the_texts_by_its_curve_and_fades_the_backdrop_in()
    {
        using var fixture = new OverlayFixture();
        var overlay = fixture.Overlay;

        overlay.ShowUIMessage(UIDisplay.Fail);
        fixture.World.Seconds(0.25f);
        // Progress of the show: 15 frames plus the step taken in the call, divided by uiSpeed,
        // which acts as a duration in seconds. The texts take their scale from the curve at f,
        // while the backdrop's alpha grows linearly with f.
        float f = 16 * Frame / UIControl.uiSpeed;
        Assert.Equal(overlay.textAppearCurve!.Evaluate(f), fixture.TopScale, 3);
        Assert.Equal(fixture.TopScale, overlay.botTextRect!.Transform.LocalScale.X);
        Assert.Equal(overlay.backGroundColor.a * f, overlay.backGroundImage!.Color.a, 3);
    }

    [Fact]
    public void A_show_asked_for_right_after_a_clear_waits_for_it_and_stands_at_full_size_a_second_later()
    {
        using var fixture = new OverlayFixture();
        var overlay = fixture.Overlay;
        overlay.ShowUIMessage(UIDisplay.Fail);
        fixture.World.Seconds(1f);

        overlay.ClearUI();
        overlay.ShowUIMessage(UIDisplay.Victory);
        // Texts and sprite change at once, although the show's animation waits for the clear; the
        // new message is therefore what shrinks away first.
        Assert.Equal("You Win!", overlay.topText!.Text);
        Assert.Same(overlay.winImage, overlay.topImage!.Sprite);
        fixture.World.Seconds(0.25f);
        Assert.True(overlay.clearing && overlay.showing);
        Assert.True(fixture.TopScale < 1f);

        // Tracks the minimum scale on each check. Falling below 0.1 proves that the clear ran
        // nearly to its end before the show began, rather than being cut short. Half a second for
        // each gives the total of about one second.
        float smallest = fixture.TopScale;
        float took = fixture.SecondsUntil(() =>
        {
            smallest = MathF.Min(smallest, fixture.TopScale);
            return !overlay.showing;
        });
        Assert.True(smallest < 0.1f, $"the clear only shrank the texts to {smallest}");
        Assert.InRange(0.25f + took, 1f - Frame, 1f + 3 * Frame);
        Assert.True(fixture.MessageShown);
        Assert.Equal(1f, fixture.TopScale);
        Assert.False(overlay.clearing);
    }

    [Fact]
    public void A_clear_hides_the_message_layer_and_a_second_clear_request_starts_nothing()
    {
        using var fixture = new OverlayFixture();
        var overlay = fixture.Overlay;
        overlay.ShowUIMessage(UIDisplay.Victory);
        fixture.World.Seconds(1f);

        int sequences = fixture.World.Engine.Sequences.Count;
        overlay.ClearUI();
        overlay.ClearUI();
        // Only the first of the two requests may add a sequence.
        Assert.Equal(sequences + 1, fixture.World.Engine.Sequences.Count);

        float took = fixture.SecondsUntil(() => !overlay.clearing);
        Assert.InRange(took, 0.5f - Frame, 0.5f + 2 * Frame);
        Assert.False(fixture.MessageShown);
        Assert.False(overlay.botTextRect!.SceneObject.ActiveInHierarchy);
        Assert.False(overlay.backgroundPanel!.SceneObject.ActiveInHierarchy);
    }

    /// <summary>Asks for a clear in the very step in which the running clear ends, before a waiting show resumes.</summary>
    private sealed class ClearWhenCleared : Component
    {
        /// <summary>
        /// Polls the flag once per resume and calls ClearUI as soon as it drops. For this to come
        /// ahead of the waiting show, the sequence has to be started before that show is requested.
        /// </summary>
        public IEnumerator<Wait?> Run(UIControl overlay)
        {
            while (overlay.clearing)
                yield return null;
            overlay.ClearUI();
        }
    }

    [Fact]
    public void A_clear_asked_for_while_a_show_waits_for_an_earlier_clear_comes_after_that_show()
    {
        using var fixture = new OverlayFixture();
        var overlay = fixture.Overlay;
        overlay.ShowUIMessage(UIDisplay.Victory);
        fixture.World.Seconds(1f);

        overlay.ClearUI();
        var helper = fixture.World.Create("Helper").AddComponent<ClearWhenCleared>();
        // Started between the clear and the show request, so that it resumes ahead of the show
        // when the clear ends.
        helper.StartSequence(helper.Run(overlay));
        overlay.ShowUIMessage(UIDisplay.Fail);

        float took = fixture.SecondsUntil(() => !overlay.showing);
        Assert.InRange(took, 1f - Frame, 1f + 3 * Frame);
        Assert.Equal("Failed", overlay.topText!.Text);
        Assert.True(fixture.MessageShown);
        // A range rather than exactly 1, since the second clear may already have begun to shrink
        // the texts when the end of the show is noticed.
        Assert.InRange(fixture.TopScale, 0.99f, 1.02f);
        Assert.True(overlay.clearing);

        // The second clear was held back until the show had finished, so it still needs its full
        // half second from here.
        took = fixture.SecondsUntil(() => !overlay.clearing);
        Assert.InRange(took, 0.5f - 2 * Frame, 0.5f + Frame);
        Assert.False(fixture.MessageShown);
    }

    [Fact]
    public void The_new_level_message_shows_the_tutorial_once_and_never_touches_the_texts()
    {
        using var fixture = new OverlayFixture();
        var overlay = fixture.Overlay;
        // A marker text that would be lost if the new level message wrote to the labels.
        overlay.topText!.Text = "untouched";

        overlay.ShowUIMessage(UIDisplay.NewLevel);
        Assert.True(fixture.Tutorial.ActiveInHierarchy);
        int sequences = fixture.World.Engine.Sequences.Count;
        overlay.ShowUIMessage(UIDisplay.NewLevel);
        // The cast value 7 must start no sequence and change no text either.
        overlay.ShowUIMessage((UIDisplay)7);

        Assert.Equal(sequences, fixture.World.Engine.Sequences.Count);
        Assert.Equal("untouched", overlay.topText.Text);
        Assert.False(overlay.showing);
        Assert.False(fixture.MessageShown);
    }

    [Fact]
    public void Showing_the_tutorial_while_it_fades_out_lets_it_end_hidden()
    {
        using var fixture = new OverlayFixture();
        var overlay = fixture.Overlay;
        overlay.ShowTutorial(true);
        fixture.World.Seconds(1f);

        overlay.ShowTutorial(false);
        fixture.World.Seconds(0.2f);
        overlay.ShowTutorial(true);
        // The request during the fade out is ignored: show stays false and the fade runs on. With
        // 0.2 s gone, another 0.5 s is more than the rest of the half-second fade needs.
        Assert.False(overlay.swerveTutorial!.show);
        fixture.World.Seconds(0.5f);

        Assert.False(fixture.Tutorial.ActiveInHierarchy);
        // Hiding a hint that is already hidden must not bring it back.
        overlay.ShowTutorial(false);
        Assert.False(fixture.Tutorial.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(UIDisplay.Victory)]
    [InlineData(UIDisplay.Fail)]
    public void A_message_sends_the_swerve_hint_away_so_that_it_never_shows_under_it(UIDisplay message)
    {
        using var fixture = new OverlayFixture();
        var overlay = fixture.Overlay;
        overlay.ShowTutorial(true);
        fixture.World.Seconds(1f);

        overlay.ShowUIMessage(message);
        // Longer than the hint's half-second fade out, so it must be gone by now while the message
        // stays up.
        fixture.World.Seconds(0.6f);

        Assert.False(fixture.Tutorial.ActiveInHierarchy);
        Assert.True(fixture.MessageShown);
    }
}

/*
 * Exercises the effort rating prompt, both inside a simulated oximetry run and on a bare object
 * put together by hand. The run tests build an OximetryRig with one phase, show the page, let
 * simulated time pass until the scale can be answered, then pick a rating and read the effort
 * list, the alert and the buttons. A prompt starts asking before its numbers accept input, so each
 * of them waits for Open before SelectEffort. The pause panel's fatigue scale uses the same
 * component without a run, and there a rating only decides whether the skip button is enabled.
 */
using MiravonHome.Cardio;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Cardio.Oximetry;

[Fixtures.LongFlow(Seconds = 8)]
public class EffortFeedbackTests
{
    /// <summary>
    /// Being asked is not enough: the numbers become pressable later, and the first one stands for
    /// the whole scale.
    /// </summary>
    private static bool Open(EffortFeedback f) => f.askingEffort && f.feedbacknumbers[0].interactable;

    [Fact]
    public void The_first_required_rating_comes_at_120_s_optional_ones_every_further_120_s_and_a_timed_out_one_saves_nothing()
    {
        // One phase of 600 s puts half-time at 300 s, between the optional steps at 240 and 360 s.
        // The effort range 0 to 10 spans the scale, so a rating of 4 raises no intensity alert.
        using var rig = new OximetryRig().Phase(600, 1, 60, 120, effortMin: 0, effortMax: 10).Load();
        rig.Show();
        var page = rig.Page;
        var f = rig.Effort;
        var show = f.ShowScale!;
        Assert.True(rig.Until(() => f.askingEffort, 125, 0.25f));
        Assert.InRange(page.exerciseTime, 120, 121);
        // While a required rating is open, both the scale button and the pause activator are
        // hidden; they return once it closes.
        Assert.False(show.gameObject.activeSelf);
        Assert.False(rig.Find(O2RingPage.PauseActivatorName)!.activeSelf);
        Assert.True(rig.Until(() => Open(f), 20, 0.25f));
        f.SelectEffort(4);
        Assert.True(rig.Until(() => !f.askingEffort, 20, 0.25f));
        Assert.True(show.gameObject.activeSelf);
        Assert.True(rig.Find(O2RingPage.PauseActivatorName)!.activeSelf);
        Assert.Single(page.effortList);

        // Before 240 s the button only shows its note.
        Assert.False(show.allowFeedback);
        // A press that is not allowed opens no prompt, and the note it shows must hide itself
        // again within 5 s.
        show.FeedbackIfAllowed();
        rig.Run(1);
        Assert.False(f.askingEffort);
        Assert.True(show.notAllowText!.activeSelf);
        Assert.True(rig.Until(() => !show.notAllowText.activeSelf, 5, 0.25f));

        // 240 s: an optional rating is offered, not asked.
        Assert.True(rig.Until(() => show.allowFeedback, 120, 0.25f));
        Assert.InRange(page.exerciseTime, 240, 241);
        Assert.False(f.askingEffort);
        show.FeedbackIfAllowed();
        Assert.True(f.askingEffort);
        Assert.True(f.isOptional);
        // Opening the prompt uses up the offer; the next one comes with the next 120 s step.
        Assert.False(show.allowFeedback);

        // The half-time rating arrives while the optional prompt is open: it is dropped, not repeated.
        Assert.True(rig.Until(() => page.halfFeedbackAsked, 70, 0.25f));
        // Half-time at 300 s falls about 60 s after the press, within the 70 s limit. Still being
        // optional shows that the required rating did not take the prompt over.
        Assert.True(f.isOptional);
        // Pressed once, the button is not offered again before the next 120-s step.
        Assert.True(rig.Until(() => show.allowFeedback, 70, 0.25f));
        Assert.InRange(page.exerciseTime, 360, 361);
        // Left unanswered the optional prompt closes about 120 s after it opened and keeps nothing.
        Assert.True(f.askingEffort);
        // On the run clock this window lies roughly 145 to 160 s after the press near 240 s.
        Assert.True(rig.Until(() => !f.askingEffort, 40, 0.25f));
        Assert.InRange(page.exerciseTime, 385, 400);
        Assert.Single(page.effortList);
        Assert.False(f.isOptional);
        Assert.Equal(0, f.timeout);
    }

    /// <summary>
    /// Both ends of the range 3 to 6 count as inside it: 3 and 6 stay silent, 2 asks for more
    /// intensity and 7 for less.
    /// </summary>
    [Theory]
    [InlineData(3, "")]
    [InlineData(6, "")]
    [InlineData(2, "AUMENTA L'INTENSITÁ")]
    [InlineData(7, "DIMINUISCI L'INTENSITÁ")]
    public void A_rating_outside_the_phase_effort_range_alerts(int rating, string alert)
    {
        using var rig = new OximetryRig().Phase(300, 1, 60, 120, effortMin: 3, effortMax: 6).Load();
        rig.Show();
        // Cleared first, so an empty text afterwards proves that the rating wrote nothing.
        rig.Page.intensityText!.text = "";
        rig.Effort.StartFeedback();
        Assert.True(rig.Until(() => Open(rig.Effort), 10));
        rig.Effort.SelectEffort(rating);
        Assert.Equal(alert, rig.Page.intensityText.text);
        Assert.Equal(alert.Length > 0, rig.Find("IntensityPanel")!.GetComponent<AlertPanel>()!.isVisible);
        Assert.True(rig.Effort.feedbackGiven);
    }

    [Fact]
    public void The_scale_fills_up_to_the_rating_the_bubble_shows_only_before_the_first_and_a_second_prompt_is_dropped()
    {
        using var rig = new OximetryRig().Phase(300, 1, 60, 120, effortMin: 0, effortMax: 10).Load();
        rig.Show();
        var f = rig.Effort;
        f.StartFeedback();
        Assert.True(rig.Until(() => Open(f), 10));
        Assert.True(f.feedbackBubble!.activeSelf);
        // Called while the first prompt is open. Were it queued, askingEffort would not settle to
        // false and a second rating could be saved below.
        f.StartFeedback();
        f.SelectEffort(3);
        Assert.False(f.feedbackBubble.activeSelf);
        for (int i = 0; i < f.feedbacknumbers.Count; i++)
        {
            var b = f.feedbacknumbers[i];
            // A rating of 3 fills four numbers, 0 to 3, but only number 3 itself shows its two
            // child marks.
            Assert.Equal(i <= 3 ? b.colors.selectedColor : b.colors.disabledColor, b.colors.normalColor);
            Assert.Equal(i == 3, b.transform.GetChild(0).gameObject.activeSelf);
            Assert.Equal(i == 3, b.transform.GetChild(1).gameObject.activeSelf);
        }
        Assert.True(rig.Until(() => !f.askingEffort, 15));
        Assert.Single(rig.Page.effortList);
        Assert.Equal(3, rig.Page.effortList[0].value);
        Assert.All(f.feedbacknumbers, b => Assert.False(b.interactable));
        f.StartFeedback();
        Assert.True(rig.Until(() => Open(f), 10));
        Assert.False(f.feedbackBubble.activeSelf);
    }

    /// <summary>
    /// The limit lies between 2 and 3: a rating of 2 still enables the skip, 3 does not.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(10, false)]
    public void On_the_pause_panels_fatigue_scale_a_low_rating_allows_the_skip(int rating, bool allowed)
    {
        using var host = new MiravonHome.Tests.Frame.FrameHost();
        var go = new GameObject(EffortFeedback.FatigueSelectionName);
        var f = go.AddComponent<EffortFeedback>();
        for (int i = 0; i <= 10; i++)
        {
            var b = new GameObject("B" + i).AddComponent<Button>();
            b.transform.SetParent(go.transform, false);
            // Child order matters, because the scale addresses the two marks of a number by index
            // 0 and 1.
            new GameObject("Ring").transform.SetParent(b.transform, false);
            new GameObject("Dot").transform.SetParent(b.transform, false);
            f.feedbacknumbers.Add(b);
        }
        f.skipButton = new GameObject("Skip").AddComponent<Button>();
        // Starts in the opposite state, so the check passes only if SelectEffort really sets the
        // button.
        f.skipButton.interactable = !allowed;
        f.feedbackBubble = new GameObject("Bubble");
        f.noFeedbackText = new GameObject("Hint");
        host.Rt.Step();
        f.SelectEffort(rating);
        Assert.Equal(allowed, f.skipButton.interactable);
        Assert.Equal(allowed, f.feedbackBubble.activeSelf);
        // Unlike the prompt in a run, a fatigue rating does not count as feedback given.
        Assert.False(f.feedbackGiven);
        f.ResetForRestart();
        Assert.True(f.noFeedbackText.activeSelf);
        Assert.False(f.feedbackBubble.activeSelf);
        Assert.All(f.feedbacknumbers, b => Assert.False(b.interactable));
    }
}

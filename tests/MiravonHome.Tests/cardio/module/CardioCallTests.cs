/*
 * Tests how the cardio exercise views treat the video call panel at the start touch and at the end
 * of an exercise. Arrange puts the panel into one of three call states, StartTouch and
 * EndOfExercise drive the views, and the tests compare the panel's placement or the visibility of
 * the lost-call objects. The call state lives in static fields, so it is reset around each test.
 */
using System.Numerics;
using MiravonHome.Cardio;
using MiravonHome.Contact;
using MiravonHome.Frame;
using Platform.Ui;

namespace MiravonHome.Tests.Cardio;

/// <summary>The cardio views with the call canvas beside them: a running call's picture moves aside, a lost call's
/// banner and pop-up show instead.</summary>
public sealed class CardioCallTests : IDisposable
{
    private readonly CardioViewRig rig = new(strap: false);
    private readonly VideoCallHandler panel;

    public CardioCallTests()
    {
        // The statics are cleared before Ensure, so that the panel is built afresh and not taken
        // from an earlier test.
        VideoCallHandler.instance = null;
        PersitantScriptForVideoPanel.instance = null;
        VideoCallHandler.hasLostCall = false;
        VideoCallHandler.doOnceShowPopUp = false;
        panel = VideoCallPanelBuilder.Ensure();
    }

    public void Dispose()
    {
        VideoCallHandler.instance = null;
        PersitantScriptForVideoPanel.instance = null;
        rig.Dispose();
    }

    private RectTransform Rect => panel.GetComponent<RectTransform>()!;

    /// <summary>
    /// A tuple of value types, so a reading taken earlier does not change when the panel moves.
    /// </summary>
    private (Vector2 min, Vector2 max, Vector2 at) Placement => (Rect.anchorMin, Rect.anchorMax, Rect.anchoredPosition);

    /// <summary>
    /// An object that cannot be found counts as not shown.
    /// </summary>
    private static bool Shown(string name) => Helper.Find(name)?.activeSelf ?? false;

    public enum Call { Running, Lost, None }

    /// <summary>
    /// The panel must be active for one step before it registers itself as the instance. A lost
    /// call goes through that state too, and only then sets the flag and hides the panel.
    /// </summary>
    private void Arrange(Call call)
    {
        if (call == Call.None) return;
        panel.gameObject.SetActive(true);
        rig.Rt.Step();
        Assert.Same(panel, VideoCallHandler.instance);
        if (call == Call.Lost)
        {
            VideoCallHandler.hasLostCall = true;
            // The call has gone: its panel is no longer on screen.
            panel.gameObject.SetActive(false);
        }
    }

    private void StartTouch()
    {
        // The click is sent only once the start button has become usable, as it would be for a
        // user.
        rig.EnableExercise();
        Assert.True(rig.Rt.StepUntil(() => rig.Exercise.StartButton!.interactable, 2), "the start button never became usable");
        rig.Exercise.OnInitClicked();
        rig.Rt.Step();
    }

    private void EndOfExercise()
    {
        var e = rig.Current;
        e.Score = 70;
        e.TotalTime = 21;
        e.HeartRateSamples = new() { new() { 120 } };
        // The exercise is counted and reported to the session before the end view opens, because
        // that view receives the session.
        rig.Session.NoOfExercisesDone++;
        rig.Session.ExerciseEnded(e);
        rig.EndExercise.Enable(new object[] { rig.Session });
        rig.Rt.Step();
    }

    /// <summary>
    /// At the start the panel is anchored to the right edge, 170 units inwards; at the end it is
    /// anchored to the left edge, again 170 inwards. Both are at half height, raised by 70.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, -170f)]
    [InlineData(false, 0f, 170f)]
    public void A_running_call_moves_the_clinicians_picture_aside(bool starting, float anchorX, float x)
    {
        Arrange(Call.Running);
        var before = Placement;
        if (starting) StartTouch(); else EndOfExercise();
        Assert.NotEqual(before, Placement);
        Assert.Equal((new Vector2(anchorX, 0.5f), new Vector2(anchorX, 0.5f), new Vector2(x, 70)), Placement);
        Assert.False(Shown("VideoCallEndedPopUp"));
        Assert.False(Shown("VideoCallEndedBannerCard"));
    }

    [Theory]
    [InlineData(Call.None)]
    [InlineData(Call.Lost)]
    public void Without_a_running_call_the_picture_stays_where_it_was(Call call)
    {
        Arrange(call);
        var before = Placement;
        StartTouch();
        EndOfExercise();
        Assert.Equal(before, Placement);
    }

    [Fact]
    public void A_lost_call_shows_its_card_at_the_start_touch_and_its_pop_up_once_at_the_ends_of_exercises()
    {
        Arrange(Call.Lost);
        // The banner is switched on first, so that finding it off proves the start touch replaced
        // it with the card.
        Helper.Find("VideoCallEndedBanner")!.SetActive(true);
        StartTouch();
        Assert.True(Shown("VideoCallEndedBannerCard"));
        Assert.False(Shown("VideoCallEndedBanner"));

        EndOfExercise();
        Assert.True(Shown("VideoCallEndedPopUp"));
        Assert.True(Shown("VideoCallEndedBanner"));
        Assert.True(VideoCallHandler.doOnceShowPopUp);

        // Continued past the pop-up: the next exercise's end does not bring it back.
        Helper.Find("VideoCallEndedPopUp")!.SetActive(false);
        // doOnceShowPopUp is already true, so this second ending leaves the pop-up closed while
        // the banner stays visible.
        EndOfExercise();
        Assert.False(Shown("VideoCallEndedPopUp"));
        Assert.True(Shown("VideoCallEndedBanner"));
    }
}

/*
 * Tests the adaptive tutorial panel: the short lock on its continue button, the choice it stores
 * and its subscription to the end of the video. Panel() wires the parts on an inactive object and
 * leaves activation to the test, because showing the panel is what starts the lock and the
 * subscription. Results are read from the recording walk, the patients table and the player
 * itself.
 */
using System.Reflection;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Store;
using MiravonHome.Tests.ExerciseScreens.Session;
using MiravonHome.Tests.Sensors.Ble;
using Platform.Scenes;
using Platform.Ui;
using Platform.Video;

namespace MiravonHome.Tests.ExerciseScreens.Tutorial;

public class AdaptiveTutorialTests
{
    /// <summary>
    /// Reads the event's private delegate field by reflection, as its subscribers cannot be listed
    /// from outside. A null delegate means no subscriber and counts as 0.
    /// </summary>
    private static int VideoEndListeners(VideoPlayer player) =>
        (typeof(VideoPlayer).GetField("loopPointReached", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(player) as Delegate)
            ?.GetInvocationList().Length ?? 0;

    private static (AdaptiveTutorial panel, Button button, Toggle toggle, VideoPlayer player, RecordingWalk walk) Panel()
    {
        var walk = new RecordingWalk();
        ExerciseRoutes.walk = walk;
        var go = new GameObject("AdaptiveTutorial");
        go.SetActive(false);
        var tutorial = go.AddComponent<AdaptiveTutorial>();
        var button = new GameObject("Continue").AddComponent<Button>();
        var toggle = new GameObject("DontShowAgain").AddComponent<Toggle>();
        var player = new GameObject("Player").AddComponent<VideoPlayer>();
        tutorial.continueButton = button.gameObject;
        tutorial.toggle = toggle;
        tutorial.player = player;
        button.onClick.AddListener(tutorial.OnClick);
        return (tutorial, button, toggle, player, walk);
    }

    [Fact]
    public void Continue_is_locked_for_half_a_second_then_stores_the_choice_and_hands_the_guide_back()
    {
        using var f = new BleFixture();
        User.id = "57";
        // The row carries the same id as User.id and starts at "0", so the "1" read at the end
        // must come from the panel.
        DB.Instance.Insert("patients", new Dictionary<string, string> { ["id"] = "57", ["adaptive_tutorial"] = "0" }, false);
        var (panel, button, toggle, _, walk) = Panel();
        panel.gameObject.SetActive(true);
        toggle.isOn = true;
        button.OnSubmit(null!);
        Assert.True(panel.gameObject.activeSelf);
        Assert.Empty(walk.calls);

        // 40 steps of 0.02 s make 0.8 s, which is past the half second of the lock.
        f.Rt.Steps(40, 0.02f);
        button.OnSubmit(null!);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(new[] { "adaptiveTutorialEnded" }, walk.calls);
        var row = DB.Instance.Get("patients", new[] { "adaptive_tutorial" }, new Dictionary<string, string> { ["id"] = "57" });
        Assert.Equal("1", Assert.Single(row)["adaptive_tutorial"]);
    }

    [Fact]
    public void Each_showing_follows_the_end_of_its_video_once_and_a_hidden_panel_not_at_all()
    {
        using var f = new BleFixture();
        var (panel, _, _, player, _) = Panel();
        // Repeating matters: a subscription left behind by the first hide would give 2 listeners
        // at the second showing.
        for (int showing = 0; showing < 3; showing++)
        {
            panel.gameObject.SetActive(true);
            Assert.Equal(1, VideoEndListeners(player));
            panel.gameObject.SetActive(false);
            Assert.Equal(0, VideoEndListeners(player));
        }
    }
}

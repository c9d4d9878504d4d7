/*
 * Checks how the heart rate indicator turns strap readings into text, colours and messages to the
 * cardio controller. A simulated strap supplies the value of the rate field; Start connects it and
 * builds the module, PastTheWait gets beyond the initial silence, and Posted changes the rate and
 * returns the check messages that follow. Message keys begin with the name of the enclosing view,
 * so the tests also choose the panel. The limits are static, with 140 as maximum and 160 as alert,
 * and are restored after each test.
 */
using Platform.Ble;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Cardio;
using MiravonHome.Frame;
using MiravonHome.Sensors;
using MiravonHome.Store;
using MiravonHome.Tests.Sensors.Ble;
using Color = Platform.Graphics.Color;

namespace MiravonHome.Tests.Cardio;

public class HeartRateIndicatorTests : IDisposable
{
    private sealed class App : MiravonHomeApplication { }

    private readonly BleFixture f = new();
    /// <summary>
    /// The limits are static and outlive the test, so the old values are kept here for Dispose to
    /// put back.
    /// </summary>
    private readonly int oldMax = User.MaxFC, oldAlert = User.AlertFC;
    private int rate = 120;
    private CardioController controller = null!;
    private HeartRateIndicator indicator = null!;
    private PolarDevice polar = null!;
    private readonly Material gradient = new();

    public HeartRateIndicatorTests()
    {
        User.MaxFC = 140;
        User.AlertFC = 160;
        // The strap asks for the rate at each reading, so changing the field is enough to change
        // the next one.
        f.Polar.HeartRate = _ => rate;
    }

    public void Dispose()
    {
        User.MaxFC = oldMax;
        User.AlertFC = oldAlert;
        f.Dispose();
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>The strap connected, then the module with the indicator inside the view <paramref name="view"/>.</summary>
    private void Start(string view = "CheckPanel", bool enclosingView = true)
    {
        f.StartListener();
        polar = f.Connect<PolarDevice>(f.Polar);
        new GameObject("CardioApp").AddComponent<App>();
        var module = new GameObject("CardioModule");
        controller = module.AddComponent<CardioController>();
        var panel = Child(module, view);
        if (enclosingView) panel.AddComponent<View>();
        var go = Child(Child(panel, "Heart"), "HeartRateIndicator");
        go.AddComponent<SvgImage>();
        indicator = go.AddComponent<HeartRateIndicator>();
        indicator.HeartRateText = Child(go, "Rate").AddComponent<Text>();
        indicator.SecondaryText = Child(go, "Caption").AddComponent<Text>();
        indicator.GradientMaterial = gradient;
        f.Rt.Step();
    }

    /// <summary>Past the start wait, with the first reading of <see cref="rate"/> in.</summary>
    private void PastTheWait()
    {
        // Waits for both the timer and the reading, because a strap that is already sending does
        // not shorten the wait of about four seconds.
        Assert.True(f.Rt.StepUntil(() => indicator.timer > 4.2f && polar.HeartRate == rate, 10));
        f.Rt.Steps(2);
    }

    /// <summary>
    /// Takes only the messages received after the change. The reading must first arrive at the
    /// device; two more steps then let the indicator react to it.
    /// </summary>
    private List<string> Posted(int rateNow)
    {
        rate = rateNow;
        int before = controller.Received.Count;
        Assert.True(f.Rt.StepUntil(() => polar.HeartRate == rateNow, 3));
        f.Rt.Steps(2);
        return controller.Received.Skip(before).Where(k => k.Contains("check.")).ToList();
    }

    private bool High => indicator.GetComponent<SvgImage>()!.MaterialOrNull == gradient;
    private Color TextColor => indicator.HeartRateText!.color;

    /// <summary>
    /// Once too high, the alarm clears below 90 percent of the maximum, 0.9 × 140 = 126, and not of
    /// the alert limit, which would be 144. So 150 and 130 post nothing and 125 posts normal.
    /// </summary>
    [Fact]
    public void The_rate_raises_high_and_too_high_and_the_alarm_clears_only_below_90_percent_of_the_limit()
    {
        Start();
        PastTheWait();
        Assert.Equal(new[] { "CheckPanel.check.heartRateNotNull" }, controller.Received.Where(k => k.Contains("check.")));
        Assert.Equal("120", indicator.HeartRateText!.text);

        Assert.Equal(new[] { "CheckPanel.check.heartRateHigh" }, Posted(145));
        Assert.True(High);
        Assert.Equal(Color.white, TextColor);
        Assert.Equal(TextColor, indicator.SecondaryText!.color);
        Assert.Equal(new[] { "CheckPanel.check.heartRateTooHigh" }, Posted(165));
        Assert.Empty(Posted(150));
        Assert.Empty(Posted(130));
        Assert.True(indicator.HeartRateTooHigh);
        Assert.Equal(new[] { "CheckPanel.check.heartRateNormal" }, Posted(125));
        Assert.False(High);
        Assert.True(Color.TryParseHtml("#333333", out var grey));
        Assert.Equal(grey, TextColor);
        Assert.False(indicator.HeartRateHigh || indicator.HeartRateTooHigh);
    }

    /// <summary>
    /// A rate that has been high but never too high has no margin: 139, just under 140, returns to
    /// normal at once.
    /// </summary>
    [Fact]
    public void A_first_reading_above_the_limit_announces_the_reading_then_normal_then_high_and_high_falls_back_at_once()
    {
        rate = 145;
        Start("ExerciseView");
        PastTheWait();
        Assert.Equal(new[] { "ExerciseView.check.heartRateNotNull", "ExerciseView.check.heartRateNormal", "ExerciseView.check.heartRateHigh" },
            controller.Received.Where(k => k.Contains("check.")));
        Assert.Equal(new[] { "ExerciseView.check.heartRateNormal" }, Posted(139));
        Assert.False(High);
    }

    /// <summary>
    /// The strap already reads 120 before the timer is checked, so the silence comes from the wait
    /// and not from a missing reading.
    /// </summary>
    [Fact]
    public void Nothing_is_shown_or_posted_during_the_first_four_seconds_with_a_strap()
    {
        Start();
        Assert.True(f.Rt.StepUntil(() => polar.HeartRate == 120, 3));
        f.Rt.StepUntil(() => indicator.timer > 3.8f, 5);
        Assert.DoesNotContain(controller.Received, k => k.Contains("check."));
        Assert.NotEqual("120", indicator.HeartRateText!.text);
    }

    /// <summary>
    /// A reading of 0 removes the figure and the highlight but leaves the flags set. That is why
    /// 164 posts nothing afterwards: the rate already counts as known and too high.
    /// </summary>
    [Fact]
    public void A_reading_of_0_shows_a_dash_keeps_the_alarm_and_no_new_announcement_follows_when_readings_resume()
    {
        rate = 165;
        Start();
        PastTheWait();
        int before = controller.Received.Count;
        f.Devices.OnDataReceived(f.Polar.Address + ",00002a37-0000-1000-8000-00805f9b34fb,1600");
        f.Rt.Step();
        Assert.Equal("-", indicator.HeartRateText!.text);
        Assert.False(High);
        Assert.True(indicator.HeartRateTooHigh && indicator.HeartRateNotNull);
        Assert.Equal(before, controller.Received.Count);

        Assert.Empty(Posted(164));
        Assert.Equal("164", indicator.HeartRateText.text);
    }

    /// <summary>
    /// Unlike a reading of 0, a lost connection clears the flags and the device reference.
    /// </summary>
    [Fact]
    public void A_lost_strap_shows_a_dash_and_resets_the_states()
    {
        rate = 150;
        Start("AlertView");
        PastTheWait();
        Assert.True(indicator.HeartRateHigh);
        f.Polar.DropOut();
        Assert.True(f.Rt.StepUntil(() => f.Devices.NumberOfConnectedDevices == 0, 3));
        f.Rt.Step();
        Assert.Equal("-", indicator.HeartRateText!.text);
        Assert.False(indicator.HeartRateNotNull || indicator.HeartRateHigh || indicator.HeartRateTooHigh);
        Assert.Null(indicator.PolarH10);
        Assert.False(High);
    }

    /// <summary>
    /// The enclosing view supplies the prefix of the message key. Without one the rate is still
    /// displayed, but the checks are only logged as lacking a parent.
    /// </summary>
    [Fact]
    public void Without_an_enclosing_view_nothing_is_posted()
    {
        Start("Loose", enclosingView: false);
        PastTheWait();
        Assert.Equal("120", indicator.HeartRateText!.text);
        Assert.DoesNotContain(controller.Received, k => k.Contains("check."));
        Assert.True(f.Logged("Parent not found"));
    }
}

/*
 * Tests the widgets that show the worn sensor's state: the status row with icons and battery bars,
 * the battery gauge with its text, the home picture and the emulator's marker. Most tests set
 * values on a simulated sensor and step frames until the widget's own refresh has caught up, so
 * they wait for a look within a time limit instead of expecting it at once. Helpers build the row
 * with a connected sensor and the gauge with its parts wired.
 */
using Platform.Scenes;
using Platform.Graphics;
using Platform.Ui;
using MiravonHome.Frame;
using MiravonHome.Sensors;
using MiravonHome.Tests.Sensors.Ble;

namespace MiravonHome.Tests.Sensors.Widgets;

public class SensorStatusWidgetTests
{
    /// <summary>
    /// The cases sit at the edges of the bands: 0 to 24 is red with no bar, then Low starts at 25,
    /// Medium at 50 and High at 75. Null lights nothing and is not red, so an unknown level differs
    /// from an empty battery.
    /// </summary>
    [Theory]
    [InlineData(null, false, "")]
    [InlineData(0, true, "")]
    [InlineData(24, true, "")]
    [InlineData(25, false, "Low")]
    [InlineData(49, false, "Low")]
    [InlineData(50, false, "Medium")]
    [InlineData(74, false, "Medium")]
    [InlineData(75, false, "High")]
    [InlineData(100, false, "High")]
    public void The_gauge_lights_one_band_and_turns_red_up_to_24(int? percentage, bool red, string bar)
    {
        using var f = new BleFixture();
        var rig = new SensorInfoRig();
        // Lit beforehand so that old bars must be cleared: at 25, a call that only lit its own
        // band would leave Low+High.
        rig.Info.BatteryHigh!.SetActive(true);
        rig.Info.SetBatteryLevel(percentage);
        Assert.Equal(red, rig.Red);
        Assert.Equal(red ? SensorInfo.Alarm : SensorInfo.Neutral, rig.Info.BatteryContainer!.color);
        Assert.Equal(bar, string.Join("+", new[] { rig.Info.BatteryLow!, rig.Info.BatteryMedium!, rig.Info.BatteryHigh! }.Where(g => g.activeSelf).Select(g => g.name)));
    }

    /// <summary>
    /// Either brand word counts, anywhere in the name and in any case. An empty name is simply not
    /// a match.
    /// </summary>
    [Theory]
    [InlineData("Xsens DOT", true)]
    [InlineData("MOVELLA DOT", true)]
    [InlineData("my xSeNs", true)]
    [InlineData("Polar H10 5B3302", false)]
    [InlineData("", false)]
    public void The_worn_sensor_is_told_by_its_name_whatever_the_case(string name, bool xsens) =>
        Assert.Equal(xsens, XsensTest.IsXsensName(name));

    /// <summary>
    /// The row is enabled while the listener runs but nothing is connected, which pins the starting
    /// look to Connecting; only then does the sensor connect. The caller owns the returned fixture
    /// and must dispose it.
    /// </summary>
    private static (BleFixture f, SensorInfoRig rig) Connected(byte battery, bool charging = false)
    {
        var f = new BleFixture();
        f.Dot.SetBattery(battery, charging);
        f.StartListener();
        var rig = new SensorInfoRig();
        rig.Root.SetActive(true);
        f.Rt.Step();
        Assert.Equal("Connecting", rig.Look());
        f.Connect<XSensDevice>(f.Dot);
        return (f, rig);
    }

    [Fact]
    public void A_streaming_sensor_shows_the_connected_icon_with_its_bars_and_the_charging_icon_while_charging()
    {
        var (f, rig) = Connected(80);
        using var _ = f;
        f.Devices.GetDevice(f.Dot.Address)!.StartStream();
        Assert.True(f.Rt.StepUntil(() => f.Devices.GetDevice(f.Dot.Address)!.State == AbstractDevice.SensorState.STREAMING, 5),
            "the connected sensor does not stream");
        // Longer than a refresh: the look is the streaming sensor's, not one left from before it streamed.
        f.Rt.Steps(60 * 3);
        Assert.Equal("Connected+High", rig.Look());

        f.Dot.SetBattery(40, true);
        // The charging icon takes the place of the connected one, and 40 falls in the Low band of
        // 25 to 49.
        Assert.True(f.Rt.StepUntil(() => rig.Look() == "Charging+Low", 3), rig.Look());
        f.Dot.SetBattery(10, false);
        // At 10 there is no bar, so the look is the connected icon alone and only the red outline
        // tells of the low battery.
        Assert.True(f.Rt.StepUntil(() => rig.Look() == "Connected" && rig.Red, 3), rig.Look());
    }

    [Fact]
    public void The_row_keeps_refreshing_while_a_pause_screen_freezes_the_time_scale()
    {
        var (f, rig) = Connected(80);
        using var _ = f;
        Assert.True(f.Rt.StepUntil(() => rig.Look() == "Connected+High", 5), rig.Look());
        // With scaled time standing still, the change below can show only if the refresh waits in
        // real time.
        Time.timeScale = 0;
        try
        {
            f.Dot.SetBattery(30, true);
            Assert.True(f.Rt.StepUntil(() => rig.Look() == "Charging+Low", 3), rig.Look());
        }
        finally
        {
            // Put back even when the check fails, because the time scale is shared with the other
            // tests.
            Time.timeScale = 1;
        }
    }

    [Fact]
    public void A_sensor_in_another_state_shows_connecting_and_no_bars()
    {
        var (f, rig) = Connected(80);
        using var _ = f;
        Assert.True(f.Rt.StepUntil(() => rig.Look() == "Connected+High", 5), rig.Look());
        // The battery still holds 80, so the missing bars come from the state and not from the
        // level.
        f.Dot.ForcedState = (int)AbstractDevice.SensorState.BUSY;
        // The refresh that sees the new state first hides the connected icon, the next one shows connecting.
        Assert.True(f.Rt.StepUntil(() => rig.Look() == "", 3), rig.Look());
        Assert.True(f.Rt.StepUntil(() => rig.Look() == "Connecting", 3), rig.Look());
        Assert.False(rig.Red);
    }

    [Fact]
    public void A_battery_of_exactly_0_changes_nothing_in_the_refresh_nor_at_an_enabling()
    {
        var (f, rig) = Connected(60);
        using var _ = f;
        Assert.True(f.Rt.StepUntil(() => rig.Look() == "Connected+Medium", 5), rig.Look());
        // The refresh skips a level of 0 as a whole, so the charging flag set with it does not
        // show either. This differs from SetBatteryLevel, which turns the outline red when given
        // 0.
        f.Dot.SetBattery(0, true);
        f.Rt.Steps(400);
        Assert.Equal("Connected+Medium", rig.Look());
        // Enabling the row refreshes it by another path than the timed one, and that path must
        // skip the 0 too.
        rig.Root.SetActive(false);
        rig.Root.SetActive(true);
        f.Rt.Steps(5);
        Assert.Equal("Connected+Medium", rig.Look());
    }

    [Fact]
    public void After_its_object_was_deactivated_the_row_refreshes_at_once_when_enabled_and_keeps_following()
    {
        var (f, rig) = Connected(90);
        using var _ = f;
        Assert.True(f.Rt.StepUntil(() => rig.Look() == "Connected+High", 5), rig.Look());
        rig.Root.SetActive(false);
        f.Dot.SetBattery(30, false);
        f.Rt.Steps(10);
        rig.Root.SetActive(true);
        // No frame is stepped after the enabling, so the new look must come from within the
        // enabling itself.
        Assert.Equal("Connected+Low", rig.Look());

        f.Dot.SetBattery(55, true);
        // Deactivating the object ended the earlier refresh; this second change shows that
        // enabling started it again and did not just update the row once.
        Assert.True(f.Rt.StepUntil(() => rig.Look() == "Charging+Medium", 3), "the refresh did not start again: " + rig.Look());
    }

    [Fact]
    public void The_list_emptying_shows_connecting_once_and_a_strap_alone_keeps_the_last_look()
    {
        var (f, rig) = Connected(80);
        using var _ = f;
        var dot = f.Devices.GetDevice(f.Dot.Address)!;
        Assert.True(f.Rt.StepUntil(() => rig.Look() == "Connected+High", 5), rig.Look());
        var strap = f.Connect<PolarDevice>(f.Polar);
        // Taken out of the list directly, without a disconnect. The strap keeps the list from
        // being empty, so the row finds no Xsens sensor but holds its last look.
        f.Devices.ConnectedDevices.Remove(dot);
        f.Rt.Steps(200);
        Assert.Equal("Connected+High", rig.Look());

        f.Devices.ConnectedDevices.Remove(strap);
        f.Rt.Step();
        Assert.Equal("Connecting", rig.Look());
        // This flag marks that the change to Connecting for an empty list has been made, which is
        // why later frames leave the icon alone.
        Assert.True(rig.Info.doOnce);
        // A later pass changes nothing: a scene that hides the icon itself keeps it hidden.
        rig.Info.ConnectingIcon!.SetActive(false);
        f.Rt.Steps(5);
        Assert.Equal("", rig.Look());
    }

    /// <summary>
    /// The object stays inactive until the image and text are wired, then is activated last. The
    /// fill starts at 1, so a later 0.5 or 0 can only have been set by the gauge.
    /// </summary>
    private static (GameObject go, SensorBattery gauge, Translation state) Gauge()
    {
        I18nMgr.Reset();
        var go = new GameObject("SensorBattery");
        go.SetActive(false);
        var gauge = go.AddComponent<SensorBattery>();
        var image = new GameObject("Fill");
        image.transform.SetParent(go.transform, false);
        gauge.BatteryImage = image.AddComponent<Image>();
        gauge.BatteryImage.fillAmount = 1;
        var text = new GameObject("State");
        text.transform.SetParent(go.transform, false);
        gauge.StateText = text.AddComponent<Text>();
        var translation = text.AddComponent<Translation>();
        go.SetActive(true);
        return (go, gauge, translation);
    }

    [Fact]
    public void The_battery_gauge_waits_for_the_listener_fills_to_the_level_and_says_connected_only_after_its_wait()
    {
        using var f = new BleFixture();
        f.Dot.SetBattery(50, false);
        var (_, gauge, state) = Gauge();
        f.Rt.Steps(5);
        // With no listener there is nothing to ask, so the gauge has not yet set any text, not
        // even the one for not connected.
        Assert.Equal("", state.code);
        f.StartListener();
        Assert.True(f.Rt.StepUntil(() => state.code == SensorBattery.NotConnectedKey, 1));
        Assert.Equal(SensorBattery.NotConnectedKey, gauge.StateText!.text);

        f.Connect<XSensDevice>(f.Dot);
        // A level of 50 becomes a fill of 0.5, and it comes well ahead of the text.
        Assert.True(f.Rt.StepUntil(() => gauge.BatteryImage!.fillAmount == 0.5f, 1));
        f.Rt.Steps(60 * 4);
        // Still the old text 240 frames after the fill changed; the connected one must follow
        // within another 1.5 s.
        Assert.Equal(SensorBattery.NotConnectedKey, state.code);
        Assert.True(f.Rt.StepUntil(() => state.code == SensorBattery.ConnectedKey, 1.5f));

        // Here a level of 0 does empty the fill, while the status row ignores it.
        f.Dot.SetBattery(0, false);
        Assert.True(f.Rt.StepUntil(() => gauge.BatteryImage!.fillAmount == 0, 6));
    }

    [Fact]
    public void The_battery_gauge_says_not_connected_for_a_strap_alone()
    {
        using var f = new BleFixture();
        f.StartListener();
        var (_, _, state) = Gauge();
        f.Connect<PolarDevice>(f.Polar);
        // Goes well past the 240 frames for which the test above still sees this text, so a strap
        // wrongly counted as the sensor would have time to show.
        f.Rt.Steps(400);
        Assert.Equal(SensorBattery.NotConnectedKey, state.code);
    }

    /// <summary>
    /// The product name is compared with its case: the lower-case spelling keeps the laid-out
    /// picture.
    /// </summary>
    [Theory]
    [InlineData("NorquelsApp", true)]
    [InlineData("Zuvo", false)]
    [InlineData("norquelsapp", false)]
    public void The_home_sensor_picture_is_swapped_only_in_the_customer_edition(string product, bool swapped)
    {
        using var f = new BleFixture();
        Platform.Android.Application.Settings.ProductName = product;
        var go = new GameObject("HomeSensor");
        var image = go.AddComponent<Image>();
        var laidOut = Sprite.Create(new Texture2D(2, 2));
        var other = Sprite.Create(new Texture2D(2, 2));
        image.sprite = laidOut;
        // The other picture is assigned before the first frame, because the swap is decided there.
        go.AddComponent<HomeSensorImage>().otherLogo = other;
        f.Rt.Step();
        Assert.Same(swapped ? other : laidOut, image.sprite);
    }

    [Fact]
    public void The_emulator_hides_its_inactive_found_marker_at_start()
    {
        using var f = new BleFixture();
        // Must exist under this name before the emulator's first frame, since the emulator finds
        // it by name and then hides it.
        var marker = new GameObject(SensorEmulator.MarkerName);
        new GameObject("Holder").AddComponent<SensorEmulator>();
        f.Rt.Step();
        Assert.False(marker.activeSelf);
        Assert.Equal(0f, SensorEmulator.value);
    }
}

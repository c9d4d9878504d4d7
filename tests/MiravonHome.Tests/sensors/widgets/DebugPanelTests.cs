/*
 * Tests the debug overlay that lists connected devices with state and battery, the scanner's
 * status and the latest heart rate and oxygen readings. The formatting helpers are checked
 * directly, the rest through a small overlay built by hand and run against simulated Bluetooth
 * devices. A press fills the device list and starts the readings, and a following frame writes
 * them into the overlay's text, so tests step at least one frame between a press and a check of
 * that text.
 */
using MiravonHome.Frame;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Sensors;
using MiravonHome.Tests.Sensors.Ble;

namespace MiravonHome.Tests.Sensors.Widgets;

public class DebugPanelTests
{
    /// <summary>
    /// Builds the overlay with the text and background it writes to, both wired before any frame is
    /// stepped. It comes back not yet run, so a caller steps a frame before pressing it.
    /// </summary>
    private static DebugPanel Overlay()
    {
        var go = new GameObject("DebugPanel");
        var panel = go.AddComponent<DebugPanel>();
        var text = new GameObject("Text");
        text.transform.SetParent(go.transform, false);
        panel.Text = text.AddComponent<Text>();
        var background = new GameObject("Panel");
        background.transform.SetParent(go.transform, false);
        panel.Panel = background.AddComponent<Image>();
        return panel;
    }

    /// <summary>
    /// The level is held to 0 to 100 and halved with the fraction dropped: 75 gives 37 bars and 1
    /// gives none. Null counts as 0, and spaces fill the rest so the width stays at 50.
    /// </summary>
    [Theory]
    [InlineData(100, 50)]
    [InlineData(75, 37)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    [InlineData(null, 0)]
    [InlineData(130, 50)]
    [InlineData(-10, 0)]
    public void The_battery_bar_is_50_characters_with_one_bar_per_2_percent(int? level, int bars)
    {
        var bar = DebugPanel.DrawBatteryLevel(level);
        Assert.Equal(50, bar.Length);
        Assert.Equal(new string('|', bars) + new string(' ', 50 - bars), bar);
    }

    /// <summary>
    /// The cases sit on both sides of each limit: from 60 up one colour, from 20 to 59 the next,
    /// below 20 the last. An unknown level is white, not the colour of an empty battery.
    /// </summary>
    [Theory]
    [InlineData(null, "#FFFFFF")]
    [InlineData(60, "#00D4A1")]
    [InlineData(59, "#F6BE2C")]
    [InlineData(20, "#F6BE2C")]
    [InlineData(19, "#FF3D3D")]
    public void Battery_colours_follow_the_level(int? level, string colour) => Assert.Equal(colour, DebugPanel.BatteryColour(level));

    /// <summary>
    /// Just three states have a colour of their own. The cast value 9 shows that any other number
    /// falls back to white instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(AbstractDevice.SensorState.CONNECTED, "#00D4A1")]
    [InlineData(AbstractDevice.SensorState.BUSY, "#F6BE2C")]
    [InlineData(AbstractDevice.SensorState.ERROR, "#FF3D3D")]
    [InlineData(AbstractDevice.SensorState.STREAMING, "#FFFFFF")]
    [InlineData(AbstractDevice.SensorState.DISCONNECTED, "#FFFFFF")]
    [InlineData((AbstractDevice.SensorState)9, "#FFFFFF")]
    public void State_colours_follow_the_device_state(AbstractDevice.SensorState state, string colour) =>
        Assert.Equal(colour, DebugPanel.StateColour(state));

    [Fact]
    public void With_no_device_the_count_reads_0_and_a_scanner_without_a_report_shows_0_without_colour()
    {
        using var f = new BleFixture();
        var panel = Overlay();
        // Read before any frame has run, so this scanner has reported no status: the text shows 0
        // inside a colour tag with no value.
        panel.Scanner = new GameObject("UnreportedScanner").AddComponent<Scanner>();
        Assert.Equal("[<color=>0</color>]\n", panel.DefineScannerState());
        // With no scanner assigned, the overlay must find the listener's own, as the SCANNING
        // status in the expected text shows.
        panel.Scanner = null;

        f.StartListener();
        Assert.True(f.Rt.StepUntil(() => f.Listener.Scanner.State == Scanner.Status.SCANNING, 1), "scanner " + f.Listener.Scanner.State);
        f.Rt.Steps(3);
        Assert.Equal("", panel.GetDevices());
        Assert.Equal("<align=\"right\">Connected devices\n<align=\"right\">0\n<align=\"right\">"
                     + "\n<align=\"right\">Scanner state\n<align=\"right\">[<color=#F6BE2C>SCANNING</color>]\n"
                     + "\n<align=\"flush\"> ----- Polar -----\n<align=\"right\">"
                     + "<align=\"flush\"> ----- Viatom -----\n<align=\"right\">", panel.Text!.text);
    }

    [Fact]
    public void A_press_lists_the_devices_with_state_and_battery_and_the_strap_and_oximeter_readings()
    {
        using var f = new BleFixture();
        f.Dot.SetBattery(75, false);
        f.Ring.Saturation = _ => 95;
        f.Ring.Pulse = _ => 64;
        f.Polar.HeartRate = _ => 70;
        f.StartListener();
        var dot = f.Connect<XSensDevice>(f.Dot);
        var strap = f.Connect<PolarDevice>(f.Polar);
        var ring = f.Connect<ViatomDevice>(f.Ring);
        var panel = Overlay();
        f.Rt.Steps(3);
        // Frames alone do not fill the list; the devices are collected at the press.
        Assert.Equal("", panel.ConnectedDevicesName);

        panel.OnClick();
        Assert.Equal(panel.ShownPosition, panel.Panel!.transform.position);
        f.Rt.Step();
        // A level of 75 is drawn as 37 bars and 13 spaces, 50 characters in all.
        Assert.Contains(f.Dot.Address + " - Xsens DOT [<color=#00D4A1>CONNECTED</color>]\n Battery [<color=#00D4A1>"
                        + new string('|', 37) + new string(' ', 13) + "</color>]\n", panel.ConnectedDevicesName);
        // Matched only up to the opening colour tag, so the test does not depend on the state the
        // strap and the oximeter are in.
        Assert.Contains(f.Polar.Address + " - " + f.Polar.Name + " [<color=", panel.ConnectedDevicesName);
        Assert.Contains(f.Ring.Address + " - " + f.Ring.Name + " [<color=", panel.ConnectedDevicesName);
        Assert.Contains("<align=\"right\">3\n", panel.Text!.text);
        Assert.Contains(panel.ConnectedDevicesName, panel.Text.text);

        // The strap's value is read at every frame: the line follows each new measurement at once.
        Assert.True(f.Rt.StepUntil(() => panel.PolarState == "Heart rate: 70\n", 3), panel.PolarState);
        f.Polar.HeartRate = _ => 90;
        // Waits on the device itself, not on the overlay, so the check after the loop proves that
        // both change in the same frame. The 30 s bound turns a missing value into a failure
        // instead of an endless loop.
        while (strap.HeartRate != 90)
        {
            f.Rt.Step();
            Assert.True(f.Rt.RealNow < 30, "no new heart rate");
        }
        Assert.Equal("Heart rate: 90\n", panel.PolarState);

        // The oximeter is read every 5 s: the press read it before any answer.
        Assert.Equal("Oxygen level: 0\nHeart rate: 0\n", panel.ViatomState);
        // Brings the new values into the device ahead of the overlay's own read. The overlay must
        // go on showing 0 until its next turn, which comes within 5 s.
        ring.ReadPacket();
        Assert.True(f.Rt.StepUntil(() => ring.OxygenLevel == 95, 2));
        Assert.Equal("Oxygen level: 0\nHeart rate: 0\n", panel.ViatomState);
        Assert.True(f.Rt.StepUntil(() => panel.ViatomState == "Oxygen level: 95\nHeart rate: 64\n", 5));
        // The reading is already in ViatomState; one more frame carries it into the drawn text.
        f.Rt.Step();
        Assert.Contains(" ----- Viatom -----\n<align=\"right\">Oxygen level: 95\nHeart rate: 64\n", panel.Text.text);
        Assert.Same(dot, f.Devices.ConnectedDevices[0]);
    }

    [Fact]
    public void A_strap_that_cannot_be_read_is_logged_and_its_block_stays_empty()
    {
        // The only peripheral is an Xsens sensor whose name also holds H10. The overlay takes it
        // for a strap, the cast to the strap's type fails, and the exception must end as a log
        // line with the block left empty.
        using var f = new BleFixture(s => s.Peripherals = new() { new(Platform.Ble.PeripheralKind.Xsens, "D4:22:CD:00:9A:09", "Xsens H10 sensor") });
        f.StartListener();
        f.Connect<XSensDevice>(f.Dot);
        var panel = Overlay();
        f.Rt.Step();
        panel.OnClick();
        f.Rt.Steps(3);
        Assert.Equal("", panel.PolarState);
        Assert.Equal("", panel.ViatomState);
        Assert.Contains(f.Lines(), l => l.StartsWith("Exception in Polar Request: System.InvalidCastException"));
    }

    [Fact]
    public void Without_a_strap_or_an_oximeter_their_blocks_are_empty_and_the_requests_say_null()
    {
        using var f = new BleFixture();
        f.StartListener();
        var panel = Overlay();
        f.Rt.Step();
        // Called directly, the requests answer with a message for a missing device. After a press
        // that message does not reach the blocks, which stay empty.
        Assert.Equal("Polar device null\n", panel.RequestPolarPackage());
        Assert.Equal("Viatom device null\n", panel.RequestViatomPackage());
        panel.OnClick();
        f.Rt.Steps(2);
        Assert.Equal("", panel.PolarState);
        Assert.Equal("", panel.ViatomState);
    }

    [Fact]
    public void With_the_packaged_texts_in_greek_the_overlays_words_are_greek_and_its_values_stay()
    {
        using var f = new BleFixture();
        // The texts must be installed before the manager is reset and started in Greek, or it
        // would have none to load. The count guards against a run without the packaged files.
        Assert.True(PackagedTexts.InstallFromProgram() > 0, "no packaged texts beside the program");
        I18nMgr.Reset();
        I18nMgr.instance.init(Base.AppTag, "el-GR");
        f.Polar.HeartRate = _ => 72;
        f.StartListener();
        var panel = Overlay();
        f.Rt.Step();
        Assert.Equal("Δεν έχει συνδεθεί ζώνη Polar\n", panel.RequestPolarPackage());
        Assert.Equal("Δεν έχει συνδεθεί οξύμετρο Viatom\n", panel.RequestViatomPackage());
        f.Connect<PolarDevice>(f.Polar);
        panel.OnClick();
        // The label is translated while the measured 72 is kept as it is.
        Assert.True(f.Rt.StepUntil(() => panel.PolarState == "Καρδιακός ρυθμός: 72\n", 3), panel.PolarState);
        f.Rt.Step();
        Assert.StartsWith("<align=\"right\">Συνδεδεμένες συσκευές\n<align=\"right\">1\n", panel.Text!.text);
        Assert.Contains("\n<align=\"right\">Κατάσταση αναζήτησης\n", panel.Text.text);
        Assert.Contains(" Μπαταρία [<color=", panel.ConnectedDevicesName);
        // A key without a Greek text would leave this message in the log, so the check covers
        // words not compared above.
        Assert.DoesNotContain("Missing translation", string.Join("\n", f.Lines()));
        I18nMgr.Reset();
    }
}

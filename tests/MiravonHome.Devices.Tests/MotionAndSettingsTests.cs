/*
 * Covers what decides how the simulated sensors start and move: recorded traces, pointer-driven
 * angles, command-line settings and the default peripherals. Settings become `BleHostSettings`,
 * which `BleHost` or `SimulatedSensors.Install` turns into a running plugin and radio. `BleHost`
 * is static, so the tests that install a plugin uninstall it in a `finally` block, and the one
 * that replaces the settings puts the old ones back.
 */
using Platform.Ble;

namespace MiravonHome.Devices.Tests;

public class MotionAndSettingsTests
{
    [Fact]
    public void Csv_trace_reads_timed_rows_interpolates_and_repeats()
    {
        // Five columns mean the first is time in seconds. The rows go from no rotation to a half
        // turn about X, so halfway is a quarter turn, with W and X both cos 45° = 0.7071.
        var trace = CsvQuaternionTrace.Parse("t,w,x,y,z\n0,1,0,0,0\n1,0,1,0,0\n");
        Assert.Equal(2, trace.Count);
        var mid = trace.OrientationAt(0.5);
        Assert.Equal(Math.Sqrt(0.5), mid.W, 6);
        Assert.Equal(Math.Sqrt(0.5), mid.X, 6);
        // The trace period is two rows (0 and 1 s, then again from 2 s).
        Assert.Equal(1, trace.OrientationAt(2).W, 6);
    }

    /// <summary>
    /// The rows are, in order: an all-zero quaternion, which has no direction; a time that doesn't
    /// increase; a header without data; and a change from five columns to four.
    /// </summary>
    [Theory]
    [InlineData("1,0,0,0\n0,0,0,0")]
    [InlineData("0,1,0,0,0\n0,1,0,0,0")]
    [InlineData("w,x,y,z")]
    [InlineData("0,1,0,0,0\n1,0,0,0")]
    public void Broken_csv_traces_are_refused_with_a_reason(string text) =>
        Assert.Throws<FormatException>(() => CsvQuaternionTrace.Parse(text));

    [Fact]
    public void Pointer_motion_follows_the_input_only_while_active()
    {
        var input = new FakeInput { Active = true, Height = 0.5 };
        var m = new PointerJointAngleMotion(input) { MinDegrees = 0, MaxDegrees = 100 };
        // `CurrentAngle` is read after `OrientationAt`, the call that samples the input. Height
        // 0.5 between 0 and 100 degrees gives 50.
        m.OrientationAt(0);
        Assert.Equal(50, m.CurrentAngle, 6);
        input.Active = false;
        // Height 1 would give 100 degrees, so staying at 50 shows that the inactive input is
        // ignored and the last angle held.
        input.Height = 1;
        m.OrientationAt(1);
        Assert.Equal(50, m.CurrentAngle, 6);
    }

    private sealed class FakeInput : IMotionInput
    {
        public bool Active { get; set; }
        public double Height { get; set; }
    }

    [Fact]
    public void Command_line_names_the_peripherals_and_motion()
    {
        // Entries are split by semicolons, each as kind=address/name. The lower-case address comes
        // out in upper case, and the unrelated `--scene` option is passed over.
        var s = BleHostSettings.FromArgs(new[] { "--scene", "Login", "--ble-peripherals", "xsens=aa:bb:cc:dd:ee:01/Movella DOT;o2=11:22:33:44:55:66/O2Ring X", "--ble-motion", "mouse" });
        Assert.Equal(new[] { new PeripheralSpec(PeripheralKind.Xsens, "AA:BB:CC:DD:EE:01", "Movella DOT"), new PeripheralSpec(PeripheralKind.O2Ring, "11:22:33:44:55:66", "O2Ring X") }, s.Peripherals);
        Assert.Equal("mouse", s.Motion);
        Assert.Empty(BleHostSettings.FromArgs(new[] { "--ble-peripherals", "none" }).Peripherals);
        Assert.False(BleHostSettings.FromArgs(new[] { "--ble-off" }).Enabled);
        Assert.Throws<FormatException>(() => BleHostSettings.ParsePeripherals("toaster=1/2"));
        Assert.Equal(3, new BleHostSettings().Peripherals.Count);
    }
}

public class LazyInstallTests
{
    [Fact]
    public void First_use_of_the_class_installs_the_plugin_from_the_host_settings()
    {
        var rt = Platform.Scenes.Runtime.CreateHeadless();
        var old = BleHost.Settings;
        // Any plugin left installed would hide the lazy path, so it is removed before the new
        // settings are put in place; `getInstance` then has to build one from them.
        BleHost.Uninstall();
        // One option carries its value after an equals sign and the other as the next argument;
        // both forms must parse.
        BleHost.Settings = BleHostSettings.FromArgs(new[] { "--ble-peripherals=polar=A0:00:00:00:00:01/Polar H9", "--ble-register", "d4:22:cd:00:9a:01" });
        try
        {
            var plugin = new Platform.Android.AndroidJavaClass(QXBTAndroidPlugin.ClassName).CallStatic<Platform.Android.AndroidJavaObject>("getInstance");
            Assert.Same(BleHost.Plugin, plugin.HostObject);
            Assert.IsType<PolarStrapPeripheral>(Assert.Single(SimulatedSensors.Radio!.Peripherals));
            Assert.Equal(new[] { "D4:22:CD:00:9A:01" }, BleHost.Settings.RegisteredSensors);
            plugin.Call("scan");
            rt.Steps(30);
            Assert.Contains(SimulatedSensors.Radio.SentMessages, m => m.Method == "OnNotify" && m.Text == "A0:00:00:00:00:01,Polar H9");
        }
        finally
        {
            BleHost.Settings = old;
            BleHost.Uninstall();
        }
    }
}

public class MouseMotionTests
{
    [Theory]
    [InlineData("mouse", true)]
    [InlineData("auto", false)]
    public void The_mouse_motion_follows_the_mouse_from_the_start_and_F2_pauses_it(string motion, bool followsAtStart)
    {
        var rt = Platform.Scenes.Runtime.CreateHeadless();
        try
        {
            SimulatedSensors.Install(new BleHostSettings { Motion = motion }, rt);
            var input = SimulatedSensors.MouseInput!;
            Assert.Equal(followsAtStart, input.Active);
            // `Toggle` flips the state whatever it started as, so two calls return to the initial
            // value.
            input.Toggle();
            Assert.Equal(!followsAtStart, input.Active);
            input.Toggle();
            Assert.Equal(followsAtStart, input.Active);
        }
        finally
        {
            BleHost.Uninstall();
        }
    }
}

public class DefaultPeripheralNameTests
{
    /// <summary>
    /// `Single` also fails if a kind is missing from the defaults or listed twice.
    /// </summary>
    [Theory]
    [InlineData(PeripheralKind.Xsens, "xsens")]
    [InlineData(PeripheralKind.Polar, "h10")]
    [InlineData(PeripheralKind.O2Ring, "o2")]
    public void Each_default_peripheral_carries_the_word_the_application_tells_its_kind_by(PeripheralKind kind, string word) =>
        Assert.Contains(word, BleHostSettings.DefaultPeripherals.Single(p => p.Kind == kind).Name.ToLowerInvariant());
}

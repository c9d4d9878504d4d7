/*
 * Takes the program through its real start-up, from a command-line argument to a connected sensor,
 * without a BleFixture. Bootstrap, BleHost and the log event hold static state, so the test resets
 * them before the run and again in the finally block. Settings go in before Bootstrap.Run, and the
 * runtime is then stepped until the listener has connected the sensor.
 */
using Platform.Android;
using Platform.Ble;
using Platform.Scenes;
using MiravonHome.Frame;
using MiravonHome.Sensors;
using MiravonHome.Store;
using Application = Platform.Android.Application;
using Debug = Platform.Scenes.Debug;

namespace MiravonHome.Tests.Sensors.Ble;

public class StartUpTests
{
    [Fact]
    public void Start_up_connects_the_sensor_registered_on_the_command_line_with_the_default_peripherals()
    {
        // Declared first and therefore disposed last, after the finally block has shut down what
        // may still use the folder.
        using var temp = new Fixtures.TempDataFolder();
        var folder = temp.DataPath;
        var lines = new List<string>();
        // The event can be raised on other threads, so each access to the list takes the lock.
        void OnLog(string t, string s, LogType ty) { lock (lines) lines.Add(t); }
        Debug.logMessageReceivedThreaded += OnLog;
        var oldSettings = BleHost.Settings;
        Bootstrap.ResetForTests();
        BleHost.Uninstall();
        try
        {
            var rt = Runtime.CreateHeadless();
            BleHost.Settings = BleHostSettings.FromArgs(new[] { "--ble-register", BleHostSettings.DefaultPeripherals[0].Address });
            Bootstrap.Run();
            // Scanning, finding and connecting all have to fit into this wait.
            Assert.True(rt.StepUntil(() => BLEListener.Instance!.DeviceManager.ConnectedDevices.Count == 1, 15));
            var dot = Assert.IsType<XSensDevice>(BLEListener.Instance!.DeviceManager.ConnectedDevices[0]);
            Assert.Equal("D4:22:CD:00:9A:01", dot.Address);
            lock (lines) Assert.Contains("Device D4:22:CD:00:9A:01 - Xsens DOT has connected", lines);
            Assert.True(File.Exists(Path.Combine(folder, "logs", "sensors0.txt")));
            // The start-up asks the runtime permissions in the first scene.
            rt.Scenes.Register("Login", _ => { });
            rt.Scenes.LoadSceneNow("Login");
            rt.Step();
            Assert.NotNull(GameObject.FindObjectOfType<Permissions>());
            // Registering again at the next start does not duplicate the row.
            BLEListener.RegisterHostSensors(BleHost.Settings.RegisteredSensors);
            Assert.Single(DB.Instance.Get("sensor", new[] { "sensor_address" }));
        }
        finally
        {
            Debug.logMessageReceivedThreaded -= OnLog;
            BleHost.Settings = oldSettings;
            Bootstrap.ResetForTests();
            BleHost.Uninstall();
        }
    }
}

/*
 * Drives the Android plugin through the same Java-style bridge the application uses: a class
 * reference, its static `getInstance`, then named calls on the returned object. Each test builds a
 * `BleTestRig`, whose `Instance` is that object and whose `Plugin`, `Radio` and `Dot` expose the
 * simulated side. Lookup and argument mistakes must surface as `AndroidJavaException` with the
 * Java error name in the message.
 */
using Platform.Android;
using Platform.Ble;

namespace MiravonHome.Devices.Tests;

public class JavaBridgeTests
{
    [Fact]
    public void Missing_class_raises_class_not_found()
    {
        using var rig = new BleTestRig();
        var e = Assert.Throws<AndroidJavaException>(() => new AndroidJavaClass("com.example.Nothing"));
        Assert.Contains("ClassNotFoundException", e.Message);
        // Reinstalling with `Enabled` false takes the plugin class away again, so even its real
        // name now ends in the exception.
        SimulatedSensors.Install(new BleHostSettings { Enabled = false });
        Assert.Throws<AndroidJavaException>(() => new AndroidJavaClass(QXBTAndroidPlugin.ClassName));
    }

    [Fact]
    public void GetInstance_returns_one_plugin_object_for_every_class_reference()
    {
        // Disposal runs in reverse order, so the rig goes down before the folder whose path is
        // handed to `initialize`.
        using var temp = new Fixtures.TempDataFolder();
        using var rig = new BleTestRig();
        var again = new AndroidJavaClass(QXBTAndroidPlugin.ClassName).CallStatic<AndroidJavaObject>("getInstance");
        Assert.Same(rig.Instance.HostObject, again.HostObject);
        Assert.True(rig.Instance.Call<bool>("initialize", AndroidHostActivity.currentActivity, true, temp.Data("logs/sensors0.txt")));
        Assert.True(rig.Plugin.Initialized);
        Assert.True(File.Exists(rig.Radio.Log.FilePath));
    }

    /// <summary>
    /// An unknown name gives one error; a known name with too few arguments, or one of the wrong
    /// type, gives the other.
    /// </summary>
    [Theory]
    [InlineData("noSuchMethod", new object[0], "NoSuchMethodError")]
    [InlineData("connect", new object[0], "IllegalArgumentException")]
    [InlineData("connect", new object[] { 5 }, "IllegalArgumentException")]
    [InlineData("setCharacteristicNotification", new object[] { "a", "b", "c", "yes" }, "IllegalArgumentException")]
    public void Wrong_method_or_arguments_raise_java_errors(string method, object[] args, string error)
    {
        using var rig = new BleTestRig();
        var e = Assert.Throws<AndroidJavaException>(() => rig.Instance.Call(method, args));
        Assert.Contains(error, e.Message);
    }

    [Fact]
    public void Every_method_the_application_calls_exists()
    {
        using var rig = new BleTestRig();
        var i = rig.Instance;
        string a = rig.Dot.Address;
        i.Call("turnOnBluetooth");
        Assert.Equal(1, i.Call<int>("getBLEState"));
        Assert.Equal(0, i.Call<int>("getScanningState"));
        i.Call("scan");
        Assert.Equal(2, i.Call<int>("getBLEState"));
        Assert.Equal(1, i.Call<int>("getScanningState"));
        i.Call("stopScan");
        // Nothing was connected, so `disconnect` reports false and the device state is 2.
        Assert.False(i.Call<bool>("disconnect", a));
        Assert.Equal(2, i.Call<int>("getDeviceState", a));
        i.Call("read", GattUuids.DotBattery, GattUuids.DotBatteryService, a);
        i.Call("write", "01011A", GattUuids.DotMeasurementControl, GattUuids.DotMeasurementService, a);
        i.Call("setCharacteristicNotification", GattUuids.DotBattery, GattUuids.DotBatteryService, a, true);
        // With no connection, a packet list is null, while the service and characteristic lists
        // are empty arrays.
        Assert.Null(i.Call<byte[]>("getPacketList", GattUuids.DotBattery, a));
        Assert.Empty(i.Call<string[]>("getServices", a));
        Assert.Empty(i.Call<string[]>("getCharacteristics", a, GattUuids.DotBatteryService));
        Assert.Contains("adapter=on", i.Call<string>("getDebugString"));
        i.Call("CheckFilesPermission");
        i.Call("DowloadUpdate", "/tmp/update", "com.tessavo.zuvo");
        // The 100 steps of 0.05 s advance 5 simulated seconds, enough for the progress to reach
        // 100.
        rig.Rt.Steps(100, 0.05f);
        Assert.Equal(100, i.Call<int>("GetDowloadProgress"));
        i.Call("InstallNewApk", "update.apk");
        i.Call("turnOffBluetooth");
        Assert.Equal(0, i.Call<int>("getBLEState"));
    }
}

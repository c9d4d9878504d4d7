/*
 * Forwards scanning, connection, packet and self-update requests to a Java object, whose methods
 * are looked up by the name passed to Call. Constructing an instance runs Initialize, which
 * obtains that object once and keeps it in a static slot. Every other operation reads the slot
 * through a null check, so it can be called whether or not initialization succeeded. State is
 * polled through the getters, whose integer codes become texts here or a SensorState in
 * AbstractDevice.
 */
using Platform.Scenes;
namespace MiravonHome.Sensors;

/// <summary>
/// The bridge to the maker's Android BLE plug-in: every operation is one synchronous call on the plug-in singleton,
/// shared by all instances. Without the plug-in every operation does nothing and answers false, 0 or nothing, and the
/// state texts read "NOT IN ANDROID".
/// </summary>
public class AndroidBLETools : IBluetoothTools
{
    public const string PluginClass = "com.tessavo.qxbtandroid.QXBTAndroid";
    private const string NotInAndroid = "NOT IN ANDROID";

    private static readonly Ambient<AndroidJavaObject?> mAndroidConnLibValue = new();
    /// <summary>
    /// Returning by ref lets Initialize and ResetForTests assign through this property as well as
    /// read it.
    /// </summary>
    private static ref AndroidJavaObject? mAndroidConnLib => ref mAndroidConnLibValue.Value;
    private AndroidJavaObject? mPlayerActivityContext;

    public AndroidBLETools() => Initialize();

    /// <summary>
    /// Tells only that getInstance gave an object; the answer of the later "initialize" call plays
    /// no part in it.
    /// </summary>
    internal static bool HasPlugin => mAndroidConnLib != null;

    /// <summary>Forgets the plug-in object (tests that install a fresh plug-in).</summary>
    internal static void ResetForTests() => mAndroidConnLib = null;

    public void Initialize()
    {
        // Later instances stop here, so the plug-in is initialized once and their
        // mPlayerActivityContext stays null. After a failed attempt the slot is still null, so the
        // next construction tries again.
        if (mAndroidConnLib != null) return;
        try
        {
            using var cls = new AndroidJavaClass(PluginClass);
            mAndroidConnLib = cls.CallStatic<AndroidJavaObject>("getInstance");
        }
        catch (AndroidJavaException e)
        {
            Debug.LogWarning("BLE plug-in not available: " + e.Message);
            return;
        }
        // getInstance may also answer null without throwing; "initialize" must not be called then.
        if (mAndroidConnLib == null) return;
        Debug.Log("Initializing connection with android");
        mPlayerActivityContext = AndroidHostActivity.currentActivity;
        mAndroidConnLib.Call<bool>("initialize", mPlayerActivityContext, true, Application.persistentDataPath + "/logs/sensors0.txt");
    }

    public void SetBluetoothON() => mAndroidConnLib?.Call("turnOnBluetooth");

    public void SetBluetoothOFF() => mAndroidConnLib?.Call("turnOffBluetooth");

    public string GetBluetoothState()
    {
        if (mAndroidConnLib == null) return NotInAndroid;
        // A code outside 0 to 5 gives the same text as a missing plug-in, so callers can't tell
        // the two apart.
        return mAndroidConnLib.Call<int>("getBLEState") switch
        {
            0 => "OFF",
            1 => "IDLE",
            2 => "SCANNING",
            3 => "SCAN_COMPLETE",
            4 => "SCAN_FAILED",
            5 => "SERVICES_DISCOVERED",
            _ => NotInAndroid,
        };
    }

    public void Scan() => mAndroidConnLib?.Call("scan");

    public void StopScan() => mAndroidConnLib?.Call("stopScan");

    public string GetScanningState()
    {
        if (mAndroidConnLib == null) return NotInAndroid;
        // The numbering differs from GetBluetoothState: 2 means SCAN_COMPLETE here but SCANNING
        // there, so the two tables can't be shared.
        return mAndroidConnLib.Call<int>("getScanningState") switch
        {
            0 => "IDLE",
            1 => "SCANNING",
            2 => "SCAN_COMPLETE",
            3 => "SCAN_FAILED",
            _ => NotInAndroid,
        };
    }

    /// <summary>
    /// False means either that the plug-in refused or that there is none.
    /// </summary>
    public bool ConnectDevice(string address) => mAndroidConnLib?.Call<bool>("connect", address) ?? false;

    public bool DisconnectDevice(string address) => mAndroidConnLib?.Call<bool>("disconnect", address) ?? false;

    public void Read(string characteristic, string service, string address) =>
        mAndroidConnLib?.Call("read", characteristic, service, address);

    public void Write(string packet, string characteristic, string service, string address) =>
        mAndroidConnLib?.Call("write", packet, characteristic, service, address);

    /// <summary>
    /// Enabling and disabling call the same Java method; only the last argument differs.
    /// </summary>
    public void EnableNotification(string characteristic, string service, string address) =>
        mAndroidConnLib?.Call("setCharacteristicNotification", characteristic, service, address, true);

    public void DisableNotification(string characteristic, string service, string address) =>
        mAndroidConnLib?.Call("setCharacteristicNotification", characteristic, service, address, false);

    /// <summary>
    /// The 0 given without a plug-in equals SensorState.ON, which is what AbstractDevice.State then
    /// reads.
    /// </summary>
    public int GetDeviceState(string address) => mAndroidConnLib?.Call<int>("getDeviceState", address) ?? 0;

    public byte[]? GetPacketList(string characteristic, string address) =>
        mAndroidConnLib?.Call<byte[]>("getPacketList", characteristic, address);

    public string[]? GetServices(string address) => mAndroidConnLib?.Call<string[]>("getServices", address);

    /// <summary>
    /// The address comes first here, whereas GetPacketList passes it last; all are strings, so the
    /// compiler won't catch a swap.
    /// </summary>
    public string[]? GetCharacteristics(string address, string service) =>
        mAndroidConnLib?.Call<string[]>("getCharacteristics", address, service);

    public string? GetDebugString() => mAndroidConnLib?.Call<string>("getDebugString");

    public void errorCB(string message) => throw new NotImplementedException();

    public void logCB(string message) => throw new NotImplementedException();

    public void Register(string eventName) => throw new NotImplementedException();

    // ---- the self-update's calls ----

    public void CheckFilesPermission() => mAndroidConnLib?.Call("CheckFilesPermission");

    /// <summary>
    /// The Java name must stay spelled exactly as in this string, since the lookup is by name.
    /// </summary>
    public void DownloadNewAppVersion(string downloadPath, string packageName) =>
        mAndroidConnLib?.Call("DowloadUpdate", downloadPath, packageName);

    public int GetDownloadProgress() => mAndroidConnLib?.Call<int>("GetDowloadProgress") ?? 0;

    public void InstallNewAppVersion(string packageFileName) => mAndroidConnLib?.Call("InstallNewApk", packageFileName);
}

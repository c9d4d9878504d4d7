namespace MiravonHome.Media;

/// <summary>Calls into the host activity (the Android activity; its desktop stand-in here).</summary>
public static class AndroidBridgeUtils
{
    public const string ANDROIDBRIDGE_GO_NAME = "AndroidBridge";

    /// <summary>What the host activity sends the bridge object: one string each.</summary>
    public interface IAndroidBridge
    {
        void OnResult(string recognizedResult);
        void Status(string listening);
    }

    /// <summary>Posts the call to the host's UI thread and returns at once; it runs later, in the order posted.</summary>
    public static void AndroidRunnableCall(string method, object?[]? args = null)
    {
        using var activity = AndroidHostActivity.currentActivity;
        activity.Call("runOnUiThread", new AndroidJavaRunnable(() => AndroidCall(method, args)));
    }

    public static void AndroidCall(string method, object?[]? args = null)
    {
        using var activity = AndroidHostActivity.currentActivity;
        activity.Call(method, args ?? Array.Empty<object?>());
    }

    public static void AndroidStaticCall(string method, object?[]? args = null) => AndroidCall(method, args);

    public static T AndroidCall<T>(string method, object?[]? args = null)
    {
        using var activity = AndroidHostActivity.currentActivity;
        return activity.Call<T>(method, args ?? Array.Empty<object?>());
    }
}

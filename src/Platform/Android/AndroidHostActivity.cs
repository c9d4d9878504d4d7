namespace Platform.Android;

/// <summary>The host application's current activity, as handed to plug-ins that ask for a context.</summary>
public sealed class AndroidHostActivity : IJavaObject
{
    public static AndroidHostActivity Instance { get; } = new();

    /// <summary>The reference that plug-in calls take as their activity argument.</summary>
    public static AndroidJavaObject currentActivity => new(Instance);

    private AndroidHostActivity() { }

    public object? Call(string method, object?[] args) => method switch
    {
        "getPackageName" => Application.identifier,
        "getFilesDir" => Application.persistentDataPath,
        _ => throw AndroidJavaException.NoSuchMethod("android.app.Activity", method),
    };

    public object? Get(string field) => throw AndroidJavaException.NoSuchField("android.app.Activity", field);
}

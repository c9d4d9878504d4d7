using Platform.Scenes;
namespace Platform.Android;

/// <summary>The host application's current activity, as handed to plug-ins that ask for a context.</summary>
public sealed class AndroidHostActivity : IJavaObject
{
    public static AndroidHostActivity Instance { get; } = new();

    /// <summary>The reference that plug-in calls take as their activity argument.</summary>
    public static AndroidJavaObject currentActivity => new(Instance);

    private static readonly Ambient<System.Collections.Concurrent.ConcurrentDictionary<string, Func<object?[], object?>>> extraValue = new(static () => new());
    private static System.Collections.Concurrent.ConcurrentDictionary<string, Func<object?[], object?>> extra => extraValue.Value;

    private AndroidHostActivity() { }

    /// <summary>Adds an instance method of the host activity (the desktop side of a host feature such as speech).</summary>
    public static void RegisterMethod(string method, Func<object?[], object?> body) => extra[method] = body;

    public object? Call(string method, object?[] args) => method switch
    {
        "getPackageName" => Application.identifier,
        "getFilesDir" => Application.persistentDataPath,
        "runOnUiThread" => PostToUiThread(args),
        _ when extra.TryGetValue(method, out var body) => body(args),
        _ => throw AndroidJavaException.NoSuchMethod("android.app.Activity", method),
    };

    private static object? PostToUiThread(object?[] args)
    {
        Action run = args.Length > 0 ? args[0] switch
        {
            AndroidJavaRunnable r => () => r(),
            Action a => a,
            _ => throw new AndroidJavaException("java.lang.IllegalArgumentException: runOnUiThread needs a runnable"),
        } : throw new AndroidJavaException("java.lang.IllegalArgumentException: runOnUiThread needs a runnable");
        AndroidUiThread.Post(run);
        return null;
    }

    public object? Get(string field) => throw AndroidJavaException.NoSuchField("android.app.Activity", field);
}

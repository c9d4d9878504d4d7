using Platform.Scenes;
namespace Platform.Android;

/// <summary>
/// The Java classes the desktop host provides, by fully qualified name. A class is its static side: an
/// <see cref="IJavaObject"/> whose methods are the static methods. Registration is process-wide and thread-safe.
/// </summary>
public static class JavaClassRegistry
{
    // One lock per context: the registry runs factories under its lock, and the BLE host registers under its own.
    private static readonly Ambient<object> gateValue = new(static () => new object());
    private static object gate => gateValue.Value;
    private static readonly Ambient<Dictionary<string, Func<IJavaObject>>> factoriesValue = new(static () => new());
    private static Dictionary<string, Func<IJavaObject>> factories => factoriesValue.Value;
    private static readonly Ambient<Dictionary<string, IJavaObject>> loadedValue = new(static () => new());
    private static Dictionary<string, IJavaObject> loaded => loadedValue.Value;

    /// <summary>Registers (or replaces) a class; the factory runs when the class is first used.</summary>
    public static void Register(string className, Func<IJavaObject> factory)
    {
        lock (gate)
        {
            factories[className] = factory;
            loaded.Remove(className);
        }
    }

    public static void Register(string className, IJavaObject staticSide) => Register(className, () => staticSide);

    public static void Unregister(string className)
    {
        lock (gate)
        {
            factories.Remove(className);
            loaded.Remove(className);
        }
    }

    public static bool IsRegistered(string className)
    {
        lock (gate) return factories.ContainsKey(className);
    }

    /// <summary>The static side of the class, or null when the host has no such class.</summary>
    public static IJavaObject? Find(string className)
    {
        lock (gate)
        {
            if (loaded.TryGetValue(className, out var cls)) return cls;
            if (!factories.TryGetValue(className, out var f)) return null;
            cls = f();
            loaded[className] = cls;
            return cls;
        }
    }
}

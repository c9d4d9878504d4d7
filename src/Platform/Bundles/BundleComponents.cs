using System.Numerics;
using Platform.Scenes;

namespace Platform.Bundles;

/// <summary>
/// The component kinds a bundle may use. A bundle carries data only: it can configure components the program already
/// has, through the builders registered here, and a bundle naming any other kind is refused when it is opened.
/// </summary>
public static class BundleComponents
{
    // Held per ambient context like every registry of the program, so that test classes register their own kinds.
    private static readonly Ambient<Dictionary<string, BundleComponentBuilder>> registry = new(static () => new(StringComparer.Ordinal));
    private static readonly Ambient<Action<Transform, Vector3>> rotation = new(static () => static (t, euler) => t.localEulerAngles = euler);
    private static readonly object gate = new();
    private static Dictionary<string, BundleComponentBuilder> kinds => registry.Value;

    /// <summary>Registers (or replaces) the builder of a kind.</summary>
    public static void Register(string kind, BundleComponentBuilder builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(builder);
        lock (gate) kinds[kind] = builder;
    }

    public static bool IsRegistered(string kind)
    {
        lock (gate) return kinds.ContainsKey(kind);
    }

    internal static BundleComponentBuilder? Get(string kind)
    {
        lock (gate) return kinds.TryGetValue(kind, out var b) ? b : null;
    }

    /// <summary>
    /// Places a template's Euler rotation (degrees) on a transform: about z, then x, then y, as the transform turns.
    /// </summary>
    public static Action<Transform, Vector3> ApplyRotation { get => rotation.Value; set => rotation.Value = value; }
}

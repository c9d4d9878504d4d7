using System.Collections.Concurrent;
using System.Reflection;

namespace MiravonHome.Home;

/// <summary>
/// The dashboard's parts talk by name: a message goes to every component below a common root (hidden ones too) that
/// has a public operation of that name, with the argument when the operation takes one.
/// </summary>
public static class DashboardMessages
{
    public const string RootName = "DashboardRoot";

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> handlers = new();

    public static GameObject? Root() => Helper.Find(RootName);

    /// <summary>The dashboard root when <paramref name="from"/> is below it, else the object's topmost ancestor.</summary>
    public static GameObject RootOf(GameObject from)
    {
        var t = from.transform;
        while (t.parent != null && t.gameObject.name != RootName) t = t.parent;
        return t.gameObject;
    }

    public static void Broadcast(GameObject root, string message, object? argument = null)
    {
        foreach (var c in root.GetComponentsInChildren<Component>(true).ToArray())
        {
            if (c.IsDestroyed) continue;
            var m = handlers.GetOrAdd((c.GetType(), message), key =>
                key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public)
                    .Where(x => x.Name == key.Item2 && x.GetParameters().Length <= 1)
                    .OrderByDescending(x => x.GetParameters().Length)
                    .FirstOrDefault());
            if (m == null) continue;
            var ps = m.GetParameters();
            if (ps.Length == 1 && argument != null && !ps[0].ParameterType.IsInstanceOfType(argument)) continue;
            try
            {
                m.Invoke(c, ps.Length == 0 ? null : new[] { argument });
            }
            catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e); }
        }
    }
}

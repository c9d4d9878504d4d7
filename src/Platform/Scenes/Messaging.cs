using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Scenes;

/// <summary>Calls a method by name on every component of an object that has it.</summary>
internal static class Messaging
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // Plug-in messages arrive many times a second: look each method up once per type.
    private static readonly ConcurrentDictionary<(Type, string, bool), MethodInfo?> cache = new();

    private static MethodInfo? Resolve(Type type, string methodName, bool withValue) =>
        cache.GetOrAdd((type, methodName, withValue), key =>
        {
            // Most derived first, and private handlers of base classes too (GetMethods alone leaves those out).
            var methods = new List<MethodInfo>();
            for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
                methods.AddRange(t.GetMethods(Flags | BindingFlags.DeclaredOnly)
                    .Where(m => m.Name == key.Item2 && !m.IsGenericMethodDefinition));
            return methods.FirstOrDefault(m => m.GetParameters().Length == (key.Item3 ? 1 : 0))
                   ?? methods.FirstOrDefault(m => m.GetParameters().Length <= 1);
        });

    public static void Invoke(GameObject target, string methodName, object? value)
    {
        bool found = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var m = Resolve(c.GetType(), methodName, value != null);
            if (m == null) continue;
            found = true;
            try
            {
                var args = m.GetParameters().Length == 0 ? null : new[] { value };
                m.Invoke(c, args);
            }
            catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e); }
            catch (Exception e) { Debug.LogException(e); }
        }
        if (!found) Debug.LogWarning("SendMessage " + methodName + " has no receiver on " + target.name);
    }
}

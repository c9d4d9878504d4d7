using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Scenes;

/// <summary>Calls a method by name on every component of an object that has it.</summary>
internal static class Messaging
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // Plug-in messages arrive many times a second: look each method up once per type.
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> cache = new();

    /// <summary>The handler for a value of <paramref name="valueType"/> (null: no value): a one-parameter overload that
    /// takes the value first, else the parameterless one.</summary>
    private static MethodInfo? Resolve(Type type, string methodName, Type? valueType) =>
        cache.GetOrAdd((type, methodName, valueType), key =>
        {
            // Most derived first, and private handlers of base classes too (GetMethods alone leaves those out).
            var methods = new List<MethodInfo>();
            for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
                methods.AddRange(t.GetMethods(Flags | BindingFlags.DeclaredOnly)
                    .Where(m => m.Name == key.Item2 && !m.IsGenericMethodDefinition));
            var vt = key.Item3;
            MethodInfo? OneTaking(Func<Type, bool> fits) =>
                methods.FirstOrDefault(m => m.GetParameters() is { Length: 1 } p && fits(p[0].ParameterType));
            MethodInfo? none = methods.FirstOrDefault(m => m.GetParameters().Length == 0);
            return vt != null
                ? OneTaking(p => p.IsAssignableFrom(vt)) ?? none
                : none ?? OneTaking(p => !p.IsValueType || Nullable.GetUnderlyingType(p) != null);
        });

    public static void Invoke(GameObject target, string methodName, object? value)
    {
        bool found = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var m = Resolve(c.GetType(), methodName, value?.GetType());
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

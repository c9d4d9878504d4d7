using System.Reflection;

namespace Platform.Scenes;

/// <summary>Calls a method by name on every component of an object that has it.</summary>
internal static class Messaging
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static void Invoke(GameObject target, string methodName, object? value)
    {
        bool found = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var methods = c.GetType().GetMethods(Flags).Where(m => m.Name == methodName).ToArray();
            var m = methods.FirstOrDefault(m => m.GetParameters().Length == (value == null ? 0 : 1))
                    ?? methods.FirstOrDefault(m => m.GetParameters().Length <= 1);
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

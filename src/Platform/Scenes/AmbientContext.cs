namespace Platform.Scenes;

/// <summary>
/// Where the state the program keeps once per process lives: the runtime, the time, the host's settings, the
/// managers' single instances. The program has one context. <see cref="Isolate"/> opens a new, empty one that flows
/// with everything started under it (awaits, tasks, timers, threads), so that groups of tests can run side by side,
/// each as if it had the process to itself. Values are created on first use in each context.
/// </summary>
public sealed class AmbientContext
{
    private static readonly AsyncLocal<AmbientContext?> flowing = new();
    private static readonly AmbientContext process = new();
    internal static int slotCount;

    private readonly object gate = new();
    private object?[] values = new object?[64];

    /// <summary>The context of the calling code: the innermost one opened around it, else the process's.</summary>
    public static AmbientContext Current => flowing.Value ?? process;

    /// <summary>Opens a fresh context for the calling code and what it starts; disposing returns to the previous one.</summary>
    public static IDisposable Isolate()
    {
        var previous = flowing.Value;
        flowing.Value = new AmbientContext();
        return new Restore(previous);
    }

    internal Box<T> Slot<T>(int index, Func<T> initial)
    {
        var array = values;
        if (index < array.Length && array[index] is Box<T> box) return box;
        // Created outside the lock: a factory may itself read other ambient values.
        var created = new Box<T>(initial());
        lock (gate)
        {
            if (index >= values.Length) Array.Resize(ref values, Math.Max(index + 1, values.Length * 2));
            if (values[index] is Box<T> raced) return raced;
            values[index] = created;
            return created;
        }
    }

    internal sealed class Box<T>(T value)
    {
        public T Value = value;
    }

    private sealed class Restore(AmbientContext? previous) : IDisposable
    {
        public void Dispose() => flowing.Value = previous;
    }
}

namespace MiravonHome.Sensors;

/// <summary>
/// Tells the threads that wait for a measure's next sample that it has come: each listener is an event the measure
/// sets as it publishes a new sample. A real-time logic's worker listens to the measure it reads, so that its pass
/// follows the packet at once instead of a timer that drifts against the sensor. Listeners come and go under a lock;
/// a sample sets them without one and without allocating.
/// </summary>
public sealed class SampleSignal
{
    private readonly object gate = new();
    private volatile ManualResetEventSlim[] listeners = Array.Empty<ManualResetEventSlim>();
    private int count;

    /// <summary>How many samples were published so far (wraps around; compare by difference).</summary>
    public int Count => Volatile.Read(ref count);

    public void Add(ManualResetEventSlim listener)
    {
        lock (gate)
            if (Array.IndexOf(listeners, listener) < 0) listeners = [.. listeners, listener];
    }

    public void Remove(ManualResetEventSlim listener)
    {
        lock (gate)
            if (Array.IndexOf(listeners, listener) >= 0) listeners = listeners.Where(l => l != listener).ToArray();
    }

    internal int Listeners => listeners.Length;

    /// <summary>A new sample is there: every listener is set.</summary>
    internal void Publish()
    {
        Interlocked.Increment(ref count);
        foreach (var l in listeners) l.Set();
    }
}

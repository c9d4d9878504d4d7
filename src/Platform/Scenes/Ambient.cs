namespace Platform.Scenes;

/// <summary>
/// A process-wide value held in the <see cref="AmbientContext"/> of the calling code: declare it as a static field
/// instead of a mutable static, and read or assign <see cref="Value"/> (it is a reference, so <c>++</c> and
/// <c>Interlocked</c> work on it too).
/// </summary>
public sealed class Ambient<T>
{
    private readonly int index = Interlocked.Increment(ref AmbientContext.slotCount) - 1;
    private readonly Func<T> initial;

    /// <summary>A value made by <paramref name="initial"/> on first use in each context.</summary>
    public Ambient(Func<T> initial) => this.initial = initial;

    /// <summary>A value starting as the type's default in each context.</summary>
    public Ambient() => initial = static () => default!;

    public ref T Value => ref AmbientContext.Current.Slot(index, initial).Value;
}

namespace Platform.Scenes;

/// <summary>
/// A clock that moves only when told: tests and the headless host advance it frame by frame. Its wall time starts at
/// the system's time of its creation (or at the time a test sets) and moves on with every advance, so dates, stamps
/// and frame time stay one and the same time.
/// </summary>
public sealed class SteppingClock : IClock
{
    private double now;
    private long wallStartUtcTicks;
    private long heldUtcTicks;

    public SteppingClock() : this(RealClock.SystemUtcNow()) { }

    /// <summary>A clock whose wall time starts at <paramref name="wallStart"/> (a local time unless marked UTC).</summary>
    public SteppingClock(DateTime wallStart) => wallStartUtcTicks = ToUtc(wallStart).Ticks;

    public double Now => Volatile.Read(ref now);

    public DateTime UtcNow => Interlocked.Read(ref heldUtcTicks) is var held && held != 0
        ? new DateTime(held, DateTimeKind.Utc)
        : new DateTime(Interlocked.Read(ref wallStartUtcTicks) + ElapsedTicks, DateTimeKind.Utc);

    private long ElapsedTicks => (long)Math.Round(Volatile.Read(ref now) * TimeSpan.TicksPerSecond);

    /// <summary>Moves the clock on; time never goes back, so a negative or NaN step is ignored.</summary>
    public void Advance(double seconds)
    {
        if (!(seconds > 0)) return;
        Volatile.Write(ref now, now + seconds);
    }

    /// <summary>Sets the wall time now to <paramref name="wallNow"/> (a local time unless marked UTC); the
    /// monotonic seconds are not touched, so frame time and waits go on as they were.</summary>
    public void SetWall(DateTime wallNow)
    {
        Interlocked.Exchange(ref wallStartUtcTicks, ToUtc(wallNow).Ticks - ElapsedTicks);
        Interlocked.Exchange(ref heldUtcTicks, 0);
    }

    /// <summary>Holds the wall time at <paramref name="wallNow"/> while the monotonic seconds go on: for a test that
    /// checks exact dates and stamps across frames. <see cref="SetWall"/> or <see cref="ReleaseWall"/> lets it run.</summary>
    public void HoldWall(DateTime wallNow) => Interlocked.Exchange(ref heldUtcTicks, ToUtc(wallNow).Ticks);

    /// <summary>Lets a held wall time run on from where it was held.</summary>
    public void ReleaseWall()
    {
        long held = Interlocked.Exchange(ref heldUtcTicks, 0);
        if (held != 0) Interlocked.Exchange(ref wallStartUtcTicks, held - ElapsedTicks);
    }

    private static DateTime ToUtc(DateTime t) => t.Kind == DateTimeKind.Utc ? t : DateTime.SpecifyKind(t, DateTimeKind.Local).ToUniversalTime();
}

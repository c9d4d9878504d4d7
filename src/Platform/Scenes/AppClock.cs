namespace Platform.Scenes;

/// <summary>
/// The application's clock, read: the runtime's <see cref="Runtime.Clock"/>, or, before a runtime exists in the
/// calling context (start-up, tools, tests of code that runs without frames), the context's own clock. Dates, time
/// stamps, log lines, backup names and the real-time logics' time all come from here, so a test that steps the
/// runtime's <see cref="SteppingClock"/> moves every one of them.
/// </summary>
public static class AppClock
{
    private static readonly Ambient<IClock?> standalone = new();
    private static readonly Ambient<RealClock?> outside = new();

    public static IClock Current => Runtime.CurrentOrNull?.Clock ?? (standalone.Value ??= new RealClock());

    /// <summary>The local wall time.</summary>
    public static DateTime Now => Current.LocalNow;

    public static DateTime UtcNow => Current.UtcNow;

    /// <summary>Monotonic seconds of the clock: for intervals, never for dates.</summary>
    public static double Seconds => Current.Now;

    /// <summary>
    /// Seconds for timing what goes on in real time outside the frames (a worker thread that really sleeps, data
    /// arriving over the network): the application clock's while it runs free. Under a stepping clock (tests, the
    /// headless host) they come from a real clock, since the outside world does not wait for the steps.
    /// </summary>
    public static double RealSeconds => Current is var c && c is SteppingClock ? (outside.Value ??= new RealClock()).Now : c.Now;

    /// <summary>The current clock when it is a stepping one (tests set its wall time and advance it).</summary>
    public static SteppingClock Stepping => Current as SteppingClock
        ?? throw new InvalidOperationException("The application clock is " + Current.GetType().Name + ", not a stepping clock");

    /// <summary>Sets the clock read while the context has no runtime; a runtime, once created, brings its own.</summary>
    public static void UseStandalone(IClock clock) => standalone.Value = clock;
}

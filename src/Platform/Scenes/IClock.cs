namespace Platform.Scenes;

/// <summary>
/// The application's clock: monotonic seconds for frame timing and intervals, and the wall time for dates and stamps.
/// The runtime owns one (<see cref="Runtime.Clock"/>); everything else reads it through <see cref="AppClock"/>.
/// </summary>
public interface IClock
{
    /// <summary>Seconds since the clock started; never goes back.</summary>
    double Now { get; }

    /// <summary>The wall time, in UTC.</summary>
    DateTime UtcNow { get; }

    /// <summary>The wall time in the device's time zone.</summary>
    DateTime LocalNow => UtcNow.ToLocalTime();
}

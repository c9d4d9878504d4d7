namespace MiravonHome.Engine;

/// <summary>The local time the session engine reads for dates, ids and time stamps; tests set it.</summary>
public static class SessionClock
{
    private static readonly Ambient<Func<DateTime>> now = new(static () => () => DateTime.Now);
    public static ref Func<DateTime> Now => ref now.Value;
}

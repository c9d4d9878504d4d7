namespace MiravonHome.Engine;

/// <summary>The local time the session engine reads for dates, ids and time stamps; tests set it, each in its own context.</summary>
public static class SessionClock
{
    private static readonly Ambient<Func<DateTime>> nowValue = new(static () => static () => DateTime.Now);
    public static ref Func<DateTime> Now => ref nowValue.Value;
}

namespace MiravonHome.Engine;

/// <summary>The local time the session engine reads for dates, ids and time stamps; tests set it.</summary>
public static class SessionClock
{
    public static Func<DateTime> Now = () => DateTime.Now;
}

namespace MiravonHome.Engine;

/// <summary>The local time the session engine reads for dates, ids and time stamps: the application clock's.</summary>
public static class SessionClock
{
    public static DateTime Now() => AppClock.Now;
}

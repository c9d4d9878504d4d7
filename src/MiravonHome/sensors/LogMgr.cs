namespace MiravonHome.Sensors;

/// <summary>The sensor core's own log. It records nothing: the core's messages are kept out of the application log.</summary>
public static class LogMgr
{
    public static void Log(string message) { }
    public static void Log<T>(string message, params T[] values) { }
    public static void LogWarning(string message) { }
    public static void LogError(string message) { }
}

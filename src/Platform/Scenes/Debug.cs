using System.Diagnostics;

namespace Platform.Scenes;

/// <summary>
/// The engine's log stream. Every message goes to <see cref="logMessageReceivedThreaded"/>, which may be raised
/// on any thread (workers log too); handlers must be thread-safe.
/// </summary>
public static class Debug
{
    /// <summary>Raised for every message with (text, stack trace or "", type), on the thread that logged it.</summary>
    public static event Action<string, string, LogType>? logMessageReceivedThreaded
    {
        add { lock (consoleLock) handlers.Value += value; }
        remove { lock (consoleLock) handlers.Value -= value; }
    }

    /// <summary>
    /// Raised for every message as <see cref="logMessageReceivedThreaded"/> is, for handlers that write messages out
    /// (a file): a message logged in pieces (<see cref="Log(LogPieces)"/>) reaches them in its pieces, never joined.
    /// </summary>
    public static event Action<LogText, string, LogType>? logWrittenThreaded
    {
        add { lock (consoleLock) writers.Value += value; }
        remove { lock (consoleLock) writers.Value -= value; }
    }

    private static readonly Ambient<Action<string, string, LogType>?> handlers = new();
    private static readonly Ambient<Action<LogText, string, LogType>?> writers = new();
    private static readonly Ambient<bool> echo = new();
    private static readonly Ambient<LogType> consoleLevel = new(static () => LogType.Log);

    /// <summary>When set, messages are echoed to standard error (the desktop program sets it; tests leave it off).</summary>
    public static bool EchoToConsole { get => echo.Value; set => echo.Value = value; }

    /// <summary>Lowest type echoed to the console.</summary>
    public static LogType ConsoleLevel { get => consoleLevel.Value; set => consoleLevel.Value = value; }

    private static readonly object consoleLock = new();

    public static void Log(object? message) => Emit(message?.ToString() ?? "Null", "", LogType.Log);

    /// <summary>A long message in pieces: its text is made only for the handlers of
    /// <see cref="logMessageReceivedThreaded"/> and the console, when there are any.</summary>
    public static void Log(LogPieces message)
    {
        string? text = null;
        if (handlers.Value != null || (EchoToConsole && LogType.Log >= ConsoleLevel)) text = message.ToString();
        if (text != null) Emit(text, "", LogType.Log);
        else Write(new LogText(message), "", LogType.Log);
    }
    public static void LogWarning(object? message) => Emit(message?.ToString() ?? "Null", "", LogType.Warning);
    public static void LogError(object? message) => Emit(message?.ToString() ?? "Null", Trace(), LogType.Error);
    public static void LogAssertion(object? message) => Emit(message?.ToString() ?? "Null", Trace(), LogType.Assert);

    /// <summary>A warning whose line is <paramref name="message"/>; the whole of <paramref name="detail"/> (its
    /// inner exceptions and stack) goes to the handlers (the file log), never to the console.</summary>
    public static void LogWarning(object? message, Exception detail) => Emit(message?.ToString() ?? "Null", detail.ToString(), LogType.Warning);

    /// <summary>An error whose line is <paramref name="message"/>, with the whole of <paramref name="detail"/> for the handlers.</summary>
    public static void LogError(object? message, Exception detail) => Emit(message?.ToString() ?? "Null", detail.ToString(), LogType.Error);

    /// <summary>The exception's type and message as the line; the whole exception, inner ones included, for the handlers.</summary>
    public static void LogException(Exception e) =>
        Emit(e.GetType().Name + ": " + e.Message, e.ToString(), LogType.Exception);

    /// <summary>What the console shows of a message: one line, its type and its text with line breaks as spaces
    /// (stacks and exception details stay in the handlers' log).</summary>
    public static string ConsoleLine(string text, LogType type) =>
        "[" + type + "] " + text.ReplaceLineEndings(" ").TrimEnd();

    public static void Assert(bool condition, string message = "Assertion failed")
    {
        if (!condition) LogAssertion(message);
    }

    private static string Trace() => new StackTrace(2, false).ToString();

    private static void Emit(string text, string stack, LogType type)
    {
        if (EchoToConsole && (type >= ConsoleLevel || type == LogType.Exception))
        {
            lock (consoleLock) Console.Error.WriteLine(ConsoleLine(text, type));
        }
        var list = handlers.Value;
        if (list != null)
        {
            foreach (Action<string, string, LogType> h in list.GetInvocationList())
            {
                try { h(text, stack, type); }
                catch (Exception e) { lock (consoleLock) Console.Error.WriteLine("log handler failed: " + e.Message); }
            }
        }
        Write(new LogText(text), stack, type);
    }

    private static void Write(LogText message, string stack, LogType type)
    {
        var list = writers.Value;
        if (list == null) return;
        foreach (Action<LogText, string, LogType> h in list.GetInvocationList())
        {
            try { h(message, stack, type); }
            catch (Exception e) { lock (consoleLock) Console.Error.WriteLine("log handler failed: " + e.Message); }
        }
    }
}

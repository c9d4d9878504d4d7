/*
 * Turns each log entry of Information or above into one string and hands it, with its level, to a
 * sink delegate that all categories share; the category name is dropped.
 */
using Microsoft.Extensions.Logging;

namespace MiravonHome.Server;

/// <summary>Hands the server's log lines to a host's own log (the desktop program's file log, for instance).</summary>
internal sealed class LogSinkProvider(Action<LogLevel, string> sink) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new SinkLogger(sink);

    public void Dispose() { }

    private sealed class SinkLogger(Action<LogLevel, string> sink) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Callers may log without asking IsEnabled first, so the level is tested here too.
            if (!IsEnabled(logLevel)) return;
            // The usual formatter ignores the exception, so its text and stack trace are appended.
            var text = "CLINIC SERVER - " + formatter(state, exception) + (exception != null ? "\n" + exception : "");
            sink(logLevel, text);
        }
    }
}

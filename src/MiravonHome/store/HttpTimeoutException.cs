namespace MiravonHome.Store;

/// <summary>A server call given up after one of its time-outs (<see cref="HttpTimeouts"/>).</summary>
public sealed class HttpTimeoutException : TimeoutException
{
    /// <summary>"connect", "answer" or "idle".</summary>
    public string Stage { get; }
    public TimeSpan Limit { get; }

    public HttpTimeoutException(string stage, TimeSpan limit, string message) : base(message)
    {
        Stage = stage;
        Limit = limit;
    }

    /// <summary>The time-out behind a failure of the HTTP client, which wraps the connection's own errors.</summary>
    public static HttpTimeoutException? Within(Exception? e)
    {
        for (; e != null; e = e.InnerException)
            if (e is HttpTimeoutException t) return t;
        return null;
    }
}

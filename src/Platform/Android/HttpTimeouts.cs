using System.Globalization;

namespace Platform.Android;

/// <summary>
/// How long a server call may take before it is given up: the connection (10 s), the answer's first bytes once the
/// request is sent (30 s), and, once the answer is coming, any pause in its data (30 s, so that a long download
/// goes on as long as data keeps arriving). Command-line form: <c>--http-timeouts connect=10,answer=30,idle=30</c>
/// (seconds; any of the three).
/// </summary>
public sealed record HttpTimeouts
{
    public TimeSpan Connect { get; init; } = TimeSpan.FromSeconds(10);
    public TimeSpan Answer { get; init; } = TimeSpan.FromSeconds(30);
    public TimeSpan Idle { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Reads "connect=S,answer=S,idle=S"; a missing entry keeps its default.</summary>
    /// <exception cref="FormatException">An unknown entry or a value that is not a positive number of seconds.</exception>
    public static HttpTimeouts Parse(string text)
    {
        var t = new HttpTimeouts();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = part.IndexOf('=');
            var name = eq < 0 ? part : part[..eq].Trim();
            var value = eq < 0 ? "" : part[(eq + 1)..].Trim();
            if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds) || seconds <= 0 || seconds > 86400)
                throw new FormatException("--http-timeouts: " + part + " is not a time in seconds (e.g. connect=10)");
            var span = TimeSpan.FromSeconds(seconds);
            t = name.ToLowerInvariant() switch
            {
                "connect" => t with { Connect = span },
                "answer" => t with { Answer = span },
                "idle" => t with { Idle = span },
                _ => throw new FormatException("--http-timeouts: unknown entry " + name + " (connect, answer, idle)"),
            };
        }
        return t;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "connect {0} s, answer {1} s, idle {2} s",
        Connect.TotalSeconds, Answer.TotalSeconds, Idle.TotalSeconds);
}

namespace MiravonHome.Server;

/// <summary>How a clinic server is started.</summary>
public sealed class ServerOptions
{
    /// <summary>Where the database and the made media live.</summary>
    public required string DataDir { get; init; }

    /// <summary>The address to listen on; port 0 picks a free port (see <see cref="ClinicServer.Port"/>).</summary>
    public string Url { get; init; } = "http://127.0.0.1:5080";

    /// <summary>The environments file that gives the link-code settings.</summary>
    public string EnvironmentsFile { get; init; } = LinkCodeSettings.DefaultPath;

    /// <summary>Seed the demo clinic into an empty store.</summary>
    public bool Seed { get; init; } = true;

    /// <summary>Make the demo media in the background once the server runs (else each file on its first download).</summary>
    public bool MakeMediaAtStart { get; init; }

    /// <summary>Media already made by the same recipe (by other servers, other processes), copied instead of made again.</summary>
    public Media.MediaShelf? MediaShelf { get; init; }

    /// <summary>How long after the start the background making begins (a program that only starts and stops makes none).</summary>
    public TimeSpan MediaStartDelay { get; init; } = TimeSpan.Zero;

    /// <summary>Stop on Ctrl+C and SIGTERM (the server on its own); false inside a program that handles them itself.</summary>
    public bool HandleSignals { get; init; } = true;

    /// <summary>How failed sign-ins are slowed down and refused.</summary>
    public Auth.SignInLimits SignInLimits { get; init; } = new();

    /// <summary>How long a stop waits for the requests still running before it cuts them off.</summary>
    public TimeSpan StopLimit { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Write the log to the console.</summary>
    public bool ConsoleLog { get; init; } = true;

    /// <summary>Also hand every log line to the host (level, text).</summary>
    public Action<Microsoft.Extensions.Logging.LogLevel, string>? LogSink { get; init; }

    /// <summary>
    /// The address the server is reached at from outside (behind its TLS proxy), used in the links it mails; without
    /// it a link names the address the request came to.
    /// </summary>
    public string? PublicAddress { get; init; }

    /// <summary>Where mail is left for the clinic's mail system to send ("outbox" in the data folder when not given).</summary>
    public string? OutboxDir { get; init; }
}

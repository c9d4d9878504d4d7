namespace MiravonHome.Server.Auth;

/// <summary>
/// How failed sign-ins are slowed down and stopped. Counted per client address over all accounts (a link code is its
/// account's only secret, so guessing tries many accounts), never per account: a stranger's wrong codes can't lock a
/// patient out.
/// </summary>
public sealed class SignInLimits
{
    /// <summary>Failed sign-ins of one address within <see cref="Window"/> answered at once.</summary>
    public int FreeFailures { get; init; } = 5;

    /// <summary>Failed sign-ins of one address within <see cref="Window"/> after which the address is refused until
    /// the window has passed.</summary>
    public int MaxFailures { get; init; } = 20;

    public TimeSpan Window { get; init; } = TimeSpan.FromMinutes(15);

    /// <summary>The wait before the answer to the first failure past the free ones; it doubles with each further one.</summary>
    public TimeSpan FirstDelay { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan MaxDelay { get; init; } = TimeSpan.FromSeconds(16);

    /// <summary>Failed sign-ins a minute over all addresses after which every failure waits at least
    /// <see cref="FirstDelay"/> (guessing spread over many addresses).</summary>
    public int GlobalFreeFailuresPerMinute { get; init; } = 120;

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>How a wait is waited (tests record it instead).</summary>
    public Func<TimeSpan, CancellationToken, Task> Delay { get; init; } = (d, c) => Task.Delay(d, c);
}

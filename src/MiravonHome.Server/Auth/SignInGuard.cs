using System.Collections.Concurrent;
using System.Net;
using Microsoft.Extensions.Logging;

namespace MiravonHome.Server.Auth;

/// <summary>Keeps the failed sign-ins of each client address and says when to wait and when to refuse (see
/// <see cref="SignInLimits"/>).</summary>
public sealed class SignInGuard(SignInLimits limits, ILogger log)
{
    private sealed class Record
    {
        public readonly Queue<DateTimeOffset> Failures = new();
        public DateTimeOffset BlockedUntil;
    }

    private readonly ConcurrentDictionary<string, Record> records = new();
    private readonly Queue<DateTimeOffset> recent = new();

    public SignInLimits Limits => limits;

    /// <summary>The address a call comes from, as counted (an IPv4 address mapped into IPv6 as the IPv4 one).</summary>
    public static string AddressOf(IPAddress? address)
    {
        if (address == null) return "unknown";
        return (address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address).ToString();
    }

    /// <summary>How long the address is still refused; zero when it may try.</summary>
    public TimeSpan Refused(string address)
    {
        if (!records.TryGetValue(address, out var r)) return TimeSpan.Zero;
        var now = limits.Clock.GetUtcNow();
        lock (r) return r.BlockedUntil > now ? r.BlockedUntil - now : TimeSpan.Zero;
    }

    /// <summary>Counts a failed sign-in of the address; the wait before its answer.</summary>
    public TimeSpan Failed(string address)
    {
        var now = limits.Clock.GetUtcNow();
        Prune(now);
        var r = records.GetOrAdd(address, _ => new Record());
        int count;
        lock (r)
        {
            while (r.Failures.Count > 0 && now - r.Failures.Peek() >= limits.Window) r.Failures.Dequeue();
            r.Failures.Enqueue(now);
            while (r.Failures.Count > limits.MaxFailures) r.Failures.Dequeue();
            count = r.Failures.Count;
            if (count >= limits.MaxFailures && r.BlockedUntil <= now)
            {
                r.BlockedUntil = now + limits.Window;
                log.LogWarning("Sign-ins from {Address} are refused for {Minutes} min after {Count} failed sign-ins", address, (int)limits.Window.TotalMinutes, count);
            }
        }
        int global;
        lock (recent)
        {
            while (recent.Count > 0 && now - recent.Peek() >= TimeSpan.FromMinutes(1)) recent.Dequeue();
            recent.Enqueue(now);
            global = recent.Count;
        }
        var wait = TimeSpan.Zero;
        if (count > limits.FreeFailures)
        {
            int doublings = Math.Min(count - limits.FreeFailures - 1, 16);
            wait = TimeSpan.FromTicks(Math.Min(limits.FirstDelay.Ticks << doublings, limits.MaxDelay.Ticks));
        }
        if (global > limits.GlobalFreeFailuresPerMinute && wait < limits.FirstDelay) wait = limits.FirstDelay;
        log.LogInformation("Failed sign-in from {Address} ({Count} in {Minutes} min), answered after {Wait} ms", address, count, (int)limits.Window.TotalMinutes, (long)wait.TotalMilliseconds);
        return wait;
    }

    /// <summary>Forgets addresses whose failures are all older than the window (bounded memory under a scan).</summary>
    private void Prune(DateTimeOffset now)
    {
        if (records.Count < 10_000) return;
        foreach (var (address, r) in records)
            lock (r)
                if (r.BlockedUntil <= now && (r.Failures.Count == 0 || now - r.Failures.Last() >= limits.Window))
                    records.TryRemove(KeyValuePair.Create(address, r));
    }
}

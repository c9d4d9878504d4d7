/*
 * Passes reads on to an inner stream while a watchdog timer limits how long each may wait.
 * ReadAsync marks the read as waiting and arms the timer; if the timer fires first, Expire cancels
 * the read, which then ends with the exception from Stalled. Expiry is final: neither the flag nor
 * the token source is reset, so later reads fail too. Reads must not overlap, because they share
 * one timer and one waiting mark.
 */
using System.Globalization;

namespace MiravonHome.Store;

/// <summary>
/// A read-only stream that gives up, with an <see cref="HttpTimeoutException"/>, when a read waits longer than the
/// limit. One watchdog timer, re-armed by each read, cancels the waiting read (closing the stream would first try to
/// drain the rest of the answer).
/// </summary>
internal sealed class IdleLimitedStream : Stream
{
    private readonly Stream inner;
    private readonly TimeSpan idle;
    private readonly string what;
    private readonly Timer watchdog;
    private readonly CancellationTokenSource cut = new();
    private long read;
    private volatile bool expired;
    private int reading;

    public IdleLimitedStream(Stream inner, TimeSpan idle, string what)
    {
        this.inner = inner;
        this.idle = idle;
        this.what = what;
        watchdog = new Timer(_ => Expire(), null, Timeout.Infinite, Timeout.Infinite);
    }

    private void Expire()
    {
        // Only a read that is still waiting is cut; between reads the caller's own pace is not limited.
        if (Volatile.Read(ref reading) == 0) return;
        // Set before the cancel, because cancelling can resume the read at once and its exception
        // filter must already see the flag.
        expired = true;
        // Disposing the timer does not wait for a callback under way, so the source may already be
        // disposed here.
        try { cut.Cancel(); } catch (ObjectDisposedException) { }
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        Volatile.Write(ref reading, 1);
        watchdog.Change(idle, Timeout.InfiniteTimeSpan);
        try
        {
            int n;
            if (cancellationToken.CanBeCanceled)
            {
                // Either the caller or the watchdog can end the read. The expired flag tells them
                // apart: when only the caller cancels, its own cancellation exception passes
                // through unchanged.
                using var both = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, cut.Token);
                n = await inner.ReadAsync(buffer, both.Token).ConfigureAwait(false);
            }
            else n = await inner.ReadAsync(buffer, cut.Token).ConfigureAwait(false);
            // Data that arrives just as the limit fires is still reported as a stall, and its
            // bytes are not counted.
            if (expired) throw Stalled();
            read += n;
            return n;
        }
        catch (Exception e) when (expired && e is not HttpTimeoutException)
        {
            throw Stalled();
        }
        finally
        {
            // Cleared before the timer is stopped, so a callback firing between these two steps
            // finds no waiting read and returns.
            Volatile.Write(ref reading, 0);
            watchdog.Change(Timeout.Infinite, Timeout.Infinite);
        }
    }

    private HttpTimeoutException Stalled() =>
        HttpCalls.Expired("idle", idle, "The answer to " + what + " stalled: no data for " + HttpCalls.Seconds(idle) +
            " after " + read.ToString(CultureInfo.InvariantCulture) + " bytes");

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    /// <summary>
    /// Blocks the calling thread; with no caller token, only the watchdog can cancel the wait.
    /// </summary>
    public override int Read(byte[] buffer, int offset, int count) => ReadAsync(buffer, offset, count, default).GetAwaiter().GetResult();

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => read; set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            watchdog.Dispose();
            cut.Dispose();
            inner.Dispose();
        }
        base.Dispose(disposing);
    }
}

/*
 * Wraps another HTTP content so that its body is read through an IdleLimitedStream. The stream
 * overrides and the copying path all meet in Open, which wraps the inner content's stream and
 * passes on the caller's cancellation. Headers are copied once, at construction. The wrapper owns
 * the inner content and disposes it with itself.
 */
using System.Net;
using System.Net.Http;

namespace MiravonHome.Store;

/// <summary>An answer's content whose data may pause at most the idle limit, read whole or as a stream.</summary>
internal sealed class IdleLimitedContent : HttpContent
{
    private readonly HttpContent inner;
    private readonly TimeSpan idle;
    private readonly string what;

    public IdleLimitedContent(HttpContent inner, TimeSpan idle, string what)
    {
        this.inner = inner;
        this.idle = idle;
        this.what = what;
        // Added without validation, so a value that the typed header parser would reject is kept
        // instead of throwing.
        foreach (var h in inner.Headers) Headers.TryAddWithoutValidation(h.Key, h.Value);
    }

    private async Task<Stream> Open(CancellationToken cancel) =>
        new IdleLimitedStream(await inner.ReadAsStreamAsync(cancel).ConfigureAwait(false), idle, what);

    protected override Task<Stream> CreateContentReadStreamAsync() => Open(default);

    protected override Task<Stream> CreateContentReadStreamAsync(CancellationToken cancellationToken) => Open(cancellationToken);

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
        SerializeToStreamAsync(stream, context, default);

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
    {
        using var source = await Open(cancellationToken).ConfigureAwait(false);
        await source.CopyToAsync(stream, cancellationToken).ConfigureAwait(false);
    }

    protected override bool TryComputeLength(out long length)
    {
        // A missing inner length becomes -1 and the method returns false, meaning unknown; a
        // length of 0 still counts as known.
        length = inner.Headers.ContentLength ?? -1;
        return length >= 0;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }
}

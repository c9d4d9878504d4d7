using System.Net.Http;

namespace MiravonHome.Store;

/// <summary>
/// Gives a request the answer limit until its answer's headers arrive, then puts the answer's data behind the idle
/// limit: however the caller reads it (buffered by the client, or streamed), a pause longer than the limit ends it.
/// </summary>
internal sealed class TimeLimitHandler : DelegatingHandler
{
    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
    {
        var limits = HttpCalls.Limits;
        string what = request.Method + " " + LogMask.Url(request.RequestUri?.ToString());
        HttpResponseMessage answer;
        // Disposed once the headers are in, so that it can never cut the answer's data afterwards.
        using (var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel))
        {
            timer.CancelAfter(limits.Answer);
            try
            {
                answer = await base.SendAsync(request, timer.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (timer.IsCancellationRequested && !cancel.IsCancellationRequested)
            {
                throw HttpCalls.Expired("answer", limits.Answer, "The server did not answer " + what + " within " + HttpCalls.Seconds(limits.Answer));
            }
        }
        answer.Content = new IdleLimitedContent(answer.Content, limits.Idle, what);
        return answer;
    }
}

using Platform.Scenes;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;

namespace MiravonHome.Store;

/// <summary>
/// The asynchronous client of the few calls made outside the call objects (translation downloads, sign-out).
/// Requests are started on the main thread; everything after the answer (log, token refresh, callback, queueing)
/// runs on the main thread again, at the next frame.
/// </summary>
public static class WebUtility
{
    /// <summary>The one asynchronous client of the process; its default headers are rewritten before every request.
    /// Its calls are given up after the host's time-outs, downloads by the pauses in their data.</summary>
    private static readonly Ambient<HttpClient> clientValue = new(static () => HttpCalls.CreateClient());
    public static HttpClient client => clientValue.Value;

    public static void Get(string url, Action<HttpResponseMessage>? callback) => Send(HttpMethod.Get, url, callback);

    public static void Delete(string url, Action<HttpResponseMessage>? callback) => Send(HttpMethod.Delete, url, callback);

    /// <summary>POSTs the body; when sending fails, or the refresh or the callback fails, the request is queued in the
    /// upload queue and <paramref name="exceptionCallback"/> gets the failure.</summary>
    public static void Post(string url, string json, Action<HttpResponseMessage>? callback, Action<Exception>? exceptionCallback)
    {
        var main = Dispatcher();
        Task<HttpResponseMessage> task;
        try
        {
            AddHeaders();
            task = HttpCalls.SendAsync(client, new HttpRequestMessage(HttpMethod.Post, url)
            {
                Content = new StringContent(json ?? "", Encoding.UTF8, "application/json"),
            });
        }
        catch (Exception e)
        {
            PostFailed(url, json ?? "", e, exceptionCallback);
            return;
        }
        task.ContinueWith(t => main.Post(() =>
        {
            HttpResponseMessage? answer = null;
            try
            {
                answer = t.GetAwaiter().GetResult();
                answer.Content.LoadIntoBufferAsync().GetAwaiter().GetResult();
                Debug.Log(string.Format("WEB REQUEST - POST request to {0} - code {1}", LogMask.Url(url), answer.StatusCode));
                UpdateSession(answer);
                callback?.Invoke(answer);
            }
            catch (Exception e)
            {
                PostFailed(url, json ?? "", e, exceptionCallback);
            }
            finally { answer?.Dispose(); }
        }), TaskScheduler.Default);
    }

    private static void PostFailed(string url, string json, Exception e, Action<Exception>? exceptionCallback)
    {
        var failure = e is AggregateException { InnerException: not null } a ? a.InnerException! : e;
        Debug.LogError("Error occurred while making POST request to " + LogMask.Url(url) + ": " + failure.Message);
        try { BufferedRequestsMgr.Add(url, json, null); }
        catch (Exception queueing)
        {
            // Logged by the queue; the caller still hears of the failed post.
            Debug.LogError("The failed POST to " + LogMask.Url(url) + " could not be queued: " + queueing.Message);
        }
        exceptionCallback?.Invoke(failure);
    }

    private static void Send(HttpMethod method, string url, Action<HttpResponseMessage>? callback)
    {
        var main = Dispatcher();
        Task<HttpResponseMessage> task;
        try
        {
            AddHeaders();
            task = HttpCalls.SendAsync(client, new HttpRequestMessage(method, url));
        }
        catch (Exception e)
        {
            task = Task.FromException<HttpResponseMessage>(e);
        }
        task.ContinueWith(t => main.Post(() =>
        {
            if (t.IsFaulted || t.IsCanceled)
            {
                var failure = t.Exception?.InnerException ?? new TaskCanceledException("request cancelled");
                // A call given up after a time-out was logged with its limit already.
                if (HttpTimeoutException.Within(failure) == null)
                    Debug.LogWarning("No answer to " + method.Method + " " + LogMask.Url(url) + ": " + failure.Message, failure);
                // The caller's flow goes on only from its callback: it gets an answer without status or headers,
                // and the token row stays as it was.
                using var none = NoAnswer(method, url);
                callback?.Invoke(none);
                return;
            }
            var answer = t.Result;
            try
            {
                // The content is read into memory first so that the callback can read it at once on this thread.
                answer.Content.LoadIntoBufferAsync().GetAwaiter().GetResult();
                Debug.Log(string.Format("WEB REQUEST - {0} request to {1} - code {2}", method.Method, LogMask.Url(url), answer.StatusCode));
                try { UpdateSession(answer); }
                catch (Exception e)
                {
                    // The caller's flow goes on only from its callback: a store that cannot be read or written must not stop it.
                    Debug.LogError("The token row could not be refreshed from " + LogMask.Url(url) + ": " + e.Message);
                }
                callback?.Invoke(answer);
            }
            finally { answer.Dispose(); }
        }), TaskScheduler.Default);
    }

    /// <summary>What a GET or DELETE callback gets when no answer came: status 0, no headers, empty content.</summary>
    public static HttpResponseMessage NoAnswer(HttpMethod method, string url)
    {
        var m = new HttpResponseMessage((System.Net.HttpStatusCode)0) { Content = new ByteArrayContent(Array.Empty<byte>()) };
        try { m.RequestMessage = new HttpRequestMessage(method, url); } catch (Exception) { }
        return m;
    }

    private static MainThreadDispatcher Dispatcher() => Runtime.Current.Dispatcher;

    /// <summary>Rewrites the client's default headers from the stored token row.</summary>
    public static void AddHeaders()
    {
        client.DefaultRequestHeaders.Clear();
        var row = TokenRow.Read();
        if (row == null)
        {
            Debug.Log("Sessions not found. It's expected if it's the first use.");
            return;
        }
        foreach (var (header, column) in TokenRow.RequestHeaders)
            client.DefaultRequestHeaders.TryAddWithoutValidation(header, row.GetValueOrDefault(column, ""));
        client.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("*/*"));
    }

    /// <summary>Refreshes the token row from any answer, taking each missing header from the stored row.</summary>
    public static void UpdateSession(HttpResponseMessage response)
    {
        var stored = TokenRow.Read();
        try
        {
            string tokenType = GetHeader("token-type", response, stored, "token_type");
            string uid = GetHeader("uid", response, stored, "uid");
            string expiry = GetHeader("expiry", response, stored, "expiry");
            string accessToken = GetHeader("access-token", response, stored, "access_token");
            string clientId = GetHeader("client", response, stored, "client");
            string linkCode = GetHeader("LinkCode", response, stored, "LinkCode");
            if (tokenType.Length == 0 || uid.Length == 0 || expiry.Length == 0) return;
            if (accessToken.Length > 0 && clientId.Length > 0)
                TokenRow.Write(tokenType, uid, expiry, accessToken, clientId, linkCode, User.email ?? "");
        }
        catch (KeyNotFoundException e)
        {
            Debug.LogWarning(LogMask.Url(response.RequestMessage?.RequestUri?.ToString()) + "\nHeaders not found - " + e.Message);
        }
    }

    /// <summary>The answer's first value of the header, else the stored column's value.</summary>
    public static string GetHeader(string name, HttpResponseMessage response, Dictionary<string, string>? sessionTableRow, string column)
    {
        if (response.Headers.TryGetValues(name, out var values) || response.Content.Headers.TryGetValues(name, out values))
        {
            var first = values.FirstOrDefault();
            if (first != null) return first;
        }
        if (sessionTableRow == null || !sessionTableRow.TryGetValue(column, out var kept))
            throw new KeyNotFoundException("'" + name + "' is not in the answer and there is no stored token row");
        return kept;
    }
}

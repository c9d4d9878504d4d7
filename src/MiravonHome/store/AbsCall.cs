using Platform.Scenes;
using System.Collections;
using System.Net.Http;
using System.Text;

namespace MiravonHome.Store;

/// <summary>
/// One request to the server, run as timed step routines: the inner send routine (<see cref="DoCall"/>) on a host
/// component, then the common answer handling (token refresh, upload-queue bookkeeping) and the caller's callback.
/// One object per request, never reused.
/// </summary>
public abstract class AbsCall
{
    /// <summary>The one client of the call family. Its calls are given up after the host's time-outs (connection,
    /// first bytes of the answer, pause in the answer's data) and then end as a no-answer response.</summary>
    internal static HttpClient client { get; } = HttpCalls.CreateClient();

    /// <summary>Bodies of posts on the wire with the routine that sends each; a suppressed duplicate waits for its twin.</summary>
    private static readonly Ambient<List<(string body, Routine routine)>> inFlightValue = new(static () => new());
    private static List<(string body, Routine routine)> inFlight => inFlightValue.Value;

    public HttpRequestMessage? Request { get; protected set; }
    public string Url { get; protected set; } = "";
    public string Email { get; }

    protected AbsCall(string email) => Email = email ?? "";

    protected virtual void SetUploadHandler() { }

    /// <summary>Adds the five token headers of the stored token row, when there is one.</summary>
    protected virtual void SetHeaders()
    {
        var row = TokenRow.Read();
        if (row == null)
        {
            Debug.Log("Sessions not found. It's expected if it's the first use.");
            return;
        }
        foreach (var (header, column) in TokenRow.RequestHeaders)
            Request!.Headers.TryAddWithoutValidation(header, row.GetValueOrDefault(column, ""));
    }

    /// <summary>The inner send routine: builds and sends the request, waits for it and yields one <see cref="Response"/> last.</summary>
    public IEnumerator DoCall(string url, string method)
    {
        Debug.Log(method + " " + LogMask.Url(url));
        Url = url;
        var task = Start(url, method);
        yield return new WaitUntil(() => task.IsCompleted);
        yield return task.Result;
    }

    /// <summary>Builds and sends the request. A request that cannot even be made (an address that is not absolute,
    /// a store that cannot be read) ends as a no-answer response, so that the caller's flow still ends.</summary>
    private Task<Response> Start(string url, string method)
    {
        try
        {
            Request = new HttpRequestMessage(new HttpMethod(method), url);
            SetUploadHandler();
            SetHeaders();
            // Open until the answer is read, not only until its headers came.
            var open = HttpCalls.Open;
            open.Opened();
            var sent = Send(Request);
            sent.ContinueWith(static (_, calls) => ((OpenCalls)calls!).Closed(), open, CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            return sent;
        }
        catch (Exception e)
        {
            Debug.LogError("The request " + method + " " + LogMask.Url(url) + " could not be made: " + e.Message);
            Request?.Dispose();
            return Task.FromResult(Response.NotAnswered());
        }
    }

    private static async Task<Response> Send(HttpRequestMessage request)
    {
        try
        {
            using var answer = await HttpCalls.SendAsync(client, request).ConfigureAwait(false);
            var bytes = await answer.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in answer.Headers) headers[h.Key] = string.Join(", ", h.Value);
            foreach (var h in answer.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
            return new Response((long)answer.StatusCode, Encoding.UTF8.GetString(bytes), headers);
        }
        catch (Exception e)
        {
            // A call given up after a time-out was logged with its limit already.
            if (HttpTimeoutException.Within(e) == null)
                Debug.LogWarning("No answer to " + request.Method + " " + LogMask.Url(request.RequestUri?.ToString()) + ": " + e.Message, e);
            return Response.NotAnswered();
        }
        finally { request.Dispose(); }
    }

    /// <summary>Runs <see cref="DoCall"/> on <paramref name="mb"/> and waits for it; null when the host went away first.</summary>
    protected IEnumerator SendOn(Component mb, string url, string method, Action<Response?> result, string? guardedBody = null)
    {
        var inner = mb.StartRoutine(DoCall(url, method));
        if (guardedBody != null && !inner.IsDone) inFlight.Add((guardedBody, inner));
        yield return inner;
        result(inner.LastValue as Response);
    }

    /// <summary>
    /// The common answer handling: logs the headers, refreshes the token row, moves or queues failed posts,
    /// removes the stored row a post was sent for, then calls the callback.
    /// </summary>
    protected void do_call(Response response, string body, int sortingNumber, bool updateSession, Action<Response>? callback)
    {
        if (response.headers != null)
        {
            var sb = new StringBuilder();
            foreach (var h in response.headers) sb.Append(h.Key).Append(": ").Append(LogMask.Header(h.Key, h.Value)).Append('\n');
            Debug.Log(sb.ToString());
        }
        if (RecordAnswer != null) RecordInOneTransaction(response, body, sortingNumber, updateSession, RecordAnswer);
        else if (updateSession && response.headers != null)
        {
            try { HandleAnswer(response, body, sortingNumber); }
            catch (Exception e)
            {
                // A store that cannot be written leaves the queue as it was; the caller still gets its answer.
                Debug.LogError("The answer of " + LogMask.Url(Url) + " could not be recorded: " + e.Message);
            }
        }
        callback?.Invoke(response);
    }

    /// <summary>Set by the upload queue's drain: what the answer changes in the queue. It runs with the token refresh
    /// in one store transaction, so that a drain step costs one write of the file; when the store refuses, neither
    /// takes effect and the error is logged (the caller's callback still runs).</summary>
    internal Action<Response>? RecordAnswer { get; set; }

    private void RecordInOneTransaction(Response response, string body, int sortingNumber, bool updateSession, Action<Response> record)
    {
        try
        {
            DB.Instance.RunInTransaction(() =>
            {
                if (updateSession && response.headers != null)
                {
                    // A failure of the store undoes the whole step; any other one is logged and the step goes on.
                    try { HandleAnswer(response, body, sortingNumber); }
                    catch (Exception e) when (e is not Microsoft.Data.Sqlite.SqliteException)
                    {
                        Debug.LogError("The answer of " + LogMask.Url(Url) + " could not be recorded: " + e.Message);
                    }
                }
                record(response);
            });
        }
        catch (Exception e)
        {
            Debug.LogError("The answer of " + LogMask.Url(Url) + " could not be recorded: " + e.Message);
        }
    }

    private void HandleAnswer(Response response, string body, int sortingNumber)
    {
        UpdateSession(Url, response);
        if (!string.IsNullOrEmpty(body) && !response.IsSuccess)
        {
            Debug.Log("Ups something went wromg \n " + LogMask.Body(body) + "  \n sorting number" + sortingNumber);
            bool drop = response.code == 401 || response.code == 404;
            if (sortingNumber != -1)
            {
                Debug.Log("Tried dellting request number because ups " + sortingNumber);
                if (drop) DB.Instance.DeleteBasedOnID("requests", sortingNumber);
                else BufferedRequestsMgr.MoveToEnd(sortingNumber, Url, body);
            }
            else if (!drop && !FromQueue && !NeverQueued)
                BufferedRequestsMgr.Add(Url, body, null);
        }
        else if (sortingNumber != -1 && response.IsSuccess)
        {
            // A stored row leaves the queue only once the server took it.
            Debug.Log("Tried dellting request number " + sortingNumber);
            DB.Instance.DeleteBasedOnID("requests", sortingNumber);
        }
    }

    /// <summary>Set by the upload queue's drains: the body is a stored row that keeps its place when the post fails,
    /// so the call must not queue a second copy of it.</summary>
    internal bool FromQueue { get; set; }

    /// <summary>A post whose failure is told to the person at once and never replayed from the upload queue: a
    /// registration sent again later would register the patient twice, and a hand-over carries a password.</summary>
    public bool NeverQueued { get; init; }

    /// <summary>Refreshes the token row from a successful answer that carries the token headers.</summary>
    public void UpdateSession(string url, Response response)
    {
        if (!response.IsSuccess)
        {
            Debug.LogWarning(string.Format("Communication error in {0}\nError {1} | Response: {2}", LogMask.Url(url), response.code, LogMask.Body(response.text)));
            return;
        }
        var stored = TokenRow.Read();
        string expiry, accessToken;
        try
        {
            expiry = HeaderOrStored(response, "expiry", stored, "expiry");
            accessToken = HeaderOrStored(response, "access-token", stored, "access_token");
        }
        catch (KeyNotFoundException e)
        {
            Debug.LogWarning(LogMask.Url(url) + "\nHeaders not found - " + e.Message);
            return;
        }
        string tokenType = response.Header("token-type") ?? "";
        string uid = response.Header("uid") ?? "";
        string clientId = response.Header("client") ?? "";
        string linkCode = response.Header("LinkCode") ?? "";
        if (tokenType.Length == 0 || uid.Length == 0) return;
        if (expiry.Length > 0 && accessToken.Length > 0 && clientId.Length > 0)
            TokenRow.Write(tokenType, uid, expiry, accessToken, clientId, linkCode, Email.ToLowerInvariant());
    }

    /// <summary>Absent header → empty; present and not empty → its value; present but empty → the stored value.</summary>
    private static string HeaderOrStored(Response response, string header, Dictionary<string, string>? stored, string column)
    {
        var value = response.Header(header);
        if (value == null) return "";
        if (value.Length > 0) return value;
        if (stored == null || !stored.TryGetValue(column, out var kept))
            throw new KeyNotFoundException("The stored token row has no " + column);
        return kept;
    }

    /// <summary>True while a post of this body is being sent (its routine still runs).</summary>
    internal static bool IsInFlight(string body)
    {
        inFlight.RemoveAll(f => f.routine.IsDone);
        return inFlight.Exists(f => f.body == body);
    }
}

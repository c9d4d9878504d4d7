using System.Collections;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;

namespace MiravonHome.Store;

/// <summary>A POST of a JSON body, guarded against sending a body that was sent a moment ago.</summary>
public class Post : AbsCall
{
    /// <summary>A post drops the oldest guarded bodies while it finds this many or more.</summary>
    public const int GuardSize = 200;

    public string? json { get; protected set; }

    public Post(string email) : base(email) { }

    /// <summary>
    /// Posts <paramref name="json"/> to <paramref name="url"/> on <paramref name="mb"/>. <paramref name="sortingNumber"/> is the
    /// "sorting" of the stored upload-queue row this post sends, or -1. A body already guarded is not sent; the callback then
    /// gets a suppressed response (no headers) once no identical post is on the wire any more, so that its flow still ends.
    /// </summary>
    public IEnumerator do_call(string url, string? json, Action<Response>? callback, Component mb, int sortingNumber)
    {
        bool held = json != null && BufferClass.buffer.Contains(json);
        if (json == null || held)
        {
            Debug.Log("json " + (held ? "True" : "False"));
            return Suppress(json, callback);
        }
        Debug.Log("Dequeued Element: " + LogMask.Body(json));
        // Puts trim only at their own small size and may leave the queue above this one: a post brings it back down.
        while (BufferClass.buffer.Count >= GuardSize)
            Debug.Log("Dequeued Element: " + LogMask.Body(BufferClass.buffer.Dequeue()));
        BufferClass.buffer.Enqueue(json);
        this.json = json;
        return Run(url, json, json, sortingNumber, callback, mb);
    }

    /// <summary>The POST, then the common answer handling with <paramref name="answerBody"/> as the body that may be queued.</summary>
    protected IEnumerator Run(string url, string body, string answerBody, int sortingNumber, Action<Response>? callback, Component mb)
    {
        Response? response = null;
        yield return SendOn(mb, url, "POST", r => response = r, body);
        if (response == null) yield break;
        do_call(response, answerBody, sortingNumber, true, callback);
    }

    /// <summary>Ends a guarded call: waits while an identical post is under way (its own callback ends the same flow
    /// first), then hands the caller a suppressed response.</summary>
    protected static IEnumerator Suppress(string? json, Action<Response>? callback)
    {
        yield return null;
        if (json != null && IsInFlight(json))
        {
            yield return new WaitWhile(() => IsInFlight(json));
            // The twin's own answer handling resumes on the next frame; let it run first.
            yield return null;
            yield return null;
        }
        callback?.Invoke(Response.Suppressed());
    }

    /// <summary>The inner send routine of a post: the body, then the POST (hides the base form, whose second argument is the verb).</summary>
    public new IEnumerator DoCall(string url, string json)
    {
        this.json = json;
        return DoCall(url, "POST");
    }

    protected override void SetUploadHandler()
    {
        Debug.Log("parameters: " + LogMask.Body(json));
        Request!.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(json ?? ""));
    }

    protected override void SetHeaders()
    {
        base.SetHeaders();
        Request!.Content ??= new ByteArrayContent(Array.Empty<byte>());
        Request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
    }
}

using System.Collections;

namespace MiravonHome.Store;

/// <summary>The update call of the clinician's patient form: sent with the verb POST, never queued when it fails.</summary>
public class Put : Post
{
    /// <summary>A put drops the oldest guarded body when it finds exactly this many.</summary>
    public const int PutGuardSize = 4;

    public Put(string email) : base(email) { }

    public IEnumerator do_call(string url, string? json, Action<Response>? callback, Component mb)
    {
        if (json == null || BufferClass.buffer.Contains(json)) return Suppress(json, callback);
        Debug.Log("Dequeued Element: " + LogMask.Body(json));
        if (BufferClass.buffer.Count == PutGuardSize)
        {
            Debug.LogError("Not Siuuu");
            Debug.Log("Dequeued Element: " + LogMask.Body(BufferClass.buffer.Dequeue()));
        }
        Debug.LogError("Siuuu");
        BufferClass.buffer.Enqueue(json);
        this.json = json;
        return Run(url, json, "", -1, callback, mb);
    }
}

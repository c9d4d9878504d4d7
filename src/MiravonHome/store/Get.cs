using System.Collections;

namespace MiravonHome.Store;

/// <summary>A GET with the token headers; a successful answer refreshes the token row.</summary>
public class Get : AbsCall
{
    public Get(string email) : base(email) { }

    public IEnumerator do_call(string url, Action<Response>? callback, Component mb)
    {
        Response? response = null;
        yield return SendOn(mb, url, "GET", r => response = r);
        if (response == null) yield break;
        do_call(response, "", -1, true, callback);
    }

    public IEnumerator DoCall(string url) => DoCall(url, "GET");
}

using System.Collections;

namespace MiravonHome.Store;

/// <summary>A DELETE with the token headers; its answer never touches the token row.</summary>
public class Delete : AbsCall
{
    public Delete(string email) : base(email) { }

    public IEnumerator do_call(string url, Action<Response>? callback, Component mb)
    {
        Response? response = null;
        yield return SendOn(mb, url, "DELETE", r => response = r);
        if (response == null) yield break;
        do_call(response, "", -1, false, callback);
    }

    public IEnumerator DoCall(string url) => DoCall(url, "DELETE");
}

namespace MiravonHome.WebKit;

/// <summary>Which addresses the survey window opens, and which of a page's addresses it follows itself.</summary>
public static class AddressRule
{
    /// <summary>
    /// Whether <paramref name="address"/> may be opened: an absolute https address with a host, or an http one to this
    /// machine (a local clinic server). Anything else (another scheme, a plain http site, a relative text) is refused.
    /// </summary>
    public static bool MayOpen(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return false;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return uri.Host.Length > 0;
        return uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback;
    }

    private static readonly string[] pageSchemes = { "http", "https", "about", "data", "blob" };

    /// <summary>
    /// Whether the page's own navigation to <paramref name="address"/> is followed in the window: the web's schemes
    /// and the page-internal ones (about:blank frames, data and blob documents). Any other scheme is the page speaking
    /// to the program: it is reported and not followed.
    /// </summary>
    public static bool IsFollowed(string address)
    {
        int colon = address.IndexOf(':');
        if (colon <= 0) return false;
        var scheme = address[..colon];
        return pageSchemes.Any(s => string.Equals(s, scheme, StringComparison.OrdinalIgnoreCase));
    }
}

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

    /// <summary>What the window does with a page's own navigation to <paramref name="address"/>.</summary>
    public enum Navigation
    {
        /// <summary>Followed in the window: an address it may open, or a page-internal one (about:blank frames, data and blob documents).</summary>
        Follow,
        /// <summary>A scheme that isn't the web's: the page speaking to the program; reported, not followed.</summary>
        Report,
        /// <summary>A plain http address off this machine: not shown, as the first address would not be.</summary>
        Refuse,
    }

    public static Navigation Choose(string address)
    {
        int colon = address.IndexOf(':');
        if (colon <= 0) return Navigation.Report;
        var scheme = address[..colon];
        if (!pageSchemes.Any(s => string.Equals(s, scheme, StringComparison.OrdinalIgnoreCase))) return Navigation.Report;
        bool web = scheme.Equals("http", StringComparison.OrdinalIgnoreCase) || scheme.Equals("https", StringComparison.OrdinalIgnoreCase);
        return !web || MayOpen(address) ? Navigation.Follow : Navigation.Refuse;
    }
}

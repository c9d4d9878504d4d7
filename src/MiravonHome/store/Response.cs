namespace MiravonHome.Store;

/// <summary>One answer of the server as the call objects hand it to their callbacks.</summary>
public sealed class Response
{
    /// <summary>The status code used when no answer arrived (no network, refused or reset connection, time-out).</summary>
    public const long NoAnswer = 0;

    /// <summary>The HTTP status code, or <see cref="NoAnswer"/>.</summary>
    public long code;

    /// <summary>The answer body as UTF-8 text; empty when no answer arrived.</summary>
    public string text = "";

    /// <summary>The answer headers by name (case-insensitive); null when no answer arrived.</summary>
    public Dictionary<string, string>? headers;

    /// <summary>True when the call was not sent because the guard of recently sent bodies already held its body.
    /// Such a response has no headers, like one that got no answer.</summary>
    public bool suppressed;

    public Response() { }

    public Response(long code, string text, Dictionary<string, string>? headers)
    {
        this.code = code;
        this.text = text ?? "";
        this.headers = headers;
    }

    /// <summary>True when the server answered at all.</summary>
    public bool HasAnswer => headers != null;

    public bool IsSuccess => code == 200 || code == 201;

    internal static Response NotAnswered() => new(NoAnswer, "", null);

    internal static Response Suppressed() => new(NoAnswer, "", null) { suppressed = true };

    /// <summary>The value of a header, or null when the answer does not carry it.</summary>
    public string? Header(string name) =>
        headers != null && headers.TryGetValue(name, out var v) ? v : null;

    public override string ToString() => "Response " + code + (suppressed ? " (suppressed)" : "") + " " + LogMask.Body(text);
}

namespace MiravonHome.Contact;

/// <summary>The bytes of a downloaded file, or the error text of a failed download.</summary>
public sealed class Download
{
    public byte[] bytes = Array.Empty<byte>();
    public string? error;

    /// <summary>Reads an answer while it is still open (inside its callback).</summary>
    public static Download Of(HttpResponseMessage answer)
    {
        try
        {
            if (!answer.IsSuccessStatusCode)
                return new Download { error = (int)answer.StatusCode == 0 ? "No answer" : "HTTP/1.1 " + (int)answer.StatusCode + " " + answer.ReasonPhrase };
            return new Download { bytes = answer.Content.ReadAsByteArrayAsync().GetAwaiter().GetResult() };
        }
        catch (Exception e) when (e is HttpRequestException or IOException or ObjectDisposedException)
        {
            return new Download { error = e.Message };
        }
    }
}

namespace MiravonHome.Contact;

/// <summary>One size of a clinician's avatar: its path on the server.</summary>
public class LargeJson
{
    public string? url;
}

namespace MiravonHome.Contact;

/// <summary>A clinician message as the server sends it (the answer is an array of these).</summary>
public class MessageJson
{
    public int id;
    public int professional_id;
    public int patient_id;
    public string? code;
    public string? recieved_at;
    public string? created_at;
    public ProfessionalJson? professional;

    /// <summary>The avatar thumbnail's path on the server; empty when the message has none.</summary>
    public string ThumbUrl => professional?.avatar?.thumb?.url ?? "";
}

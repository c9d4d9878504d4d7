namespace MiravonHome.Contact;

/// <summary>A clinician's avatar in its sizes; the thumbnail is the one the messages use.</summary>
public class AvatarJson
{
    public string? url;
    public ThumbJson? thumb;
    public TinyJson? tiny;
    public LargeJson? large;
}

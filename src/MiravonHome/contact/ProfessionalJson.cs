namespace MiravonHome.Contact;

/// <summary>The author of a clinician message.</summary>
public class ProfessionalJson
{
    public int id;
    public AvatarJson? avatar;
}

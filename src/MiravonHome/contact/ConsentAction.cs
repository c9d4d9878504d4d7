namespace MiravonHome.Contact;

/// <summary>One statement of the privacy consent the patient agrees to or not.</summary>
public class ConsentAction
{
    public int id;
    public bool mandatory;
    public string? payload;
    public bool action_value;
}

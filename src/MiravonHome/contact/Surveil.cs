namespace MiravonHome.Contact;

/// <summary>A questionnaire, as downloaded and as kept in "surveil_jsons".</summary>
public class Surveil
{
    public int questionnaire_id;
    public int before_sequence;
    public bool skippable;
    public List<SurveilQuestion>? questions;
}

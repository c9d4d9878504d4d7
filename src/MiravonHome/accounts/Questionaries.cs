namespace MiravonHome.Accounts;

/// <summary>The questionnaires answer: the questionnaires assigned to the patient.</summary>
public class Questionaries
{
    public List<Surveil>? questionnaires;
}

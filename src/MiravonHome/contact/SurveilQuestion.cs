namespace MiravonHome.Contact;

/// <summary>One question of a questionnaire; the question with id 1 is shown first.</summary>
public class SurveilQuestion
{
    public int id;
    public string? type;
    public string? text;
    public string? min;
    public string? max;
    public List<Answer>? answers;
}

namespace MiravonHome.Contact;

/// <summary>A possible answer of a question and the question it leads to (a negative id ends the questionnaire).</summary>
public class Answer
{
    public int id;
    public string? text;
    public int after_go_to_question_id;
}

namespace MiravonHome.Contact;

/// <summary>A template pair of the questionnaire screen: the question object and the answer object of one question type.</summary>
public class QuestionType
{
    public string type = "";
    public GameObject? question;
    public GameObject? answer;
}

namespace MiravonHome.Contact;

/// <summary>A question with its answers and one action per answer.</summary>
public class Question
{
    public string question = "";
    public string[] answers = Array.Empty<string>();
    public Action[] actions = Array.Empty<Action>();
}

namespace MiravonHome.Contact;

/// <summary>A plain question-flow object.</summary>
public class QuestionMgr
{
}

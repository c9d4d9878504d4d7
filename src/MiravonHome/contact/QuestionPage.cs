using Platform.Ui;

namespace MiravonHome.Contact;

/// <summary>
/// The question page of the main menu: the question text ("question"), a row of answer buttons ("Buttons") made
/// from the answer template ("AnswerButton", a child kept inactive), one per answer with that answer's action.
/// </summary>
public class QuestionPage : Page
{
    public const float ButtonsDelay = 0.1f;

    public Text? m_Question;
    public Transform? m_ButtonRow;
    public GameObject? m_AnswerTemplate;
    public readonly List<QXButton> m_Answers = new();

    /// <summary>Set when a question arrived while the page was hidden: its buttons become usable once it shows.</summary>
    private bool usablePending;

    public void setQuestion(Question question)
    {
        Resolve();
        foreach (var b in m_Answers) Destroy(b.gameObject);
        m_Answers.Clear();
        if (m_AnswerTemplate == null || m_ButtonRow == null)
        {
            Debug.LogError("The question page has no answer template or button row");
            return;
        }
        for (int i = 0; i < question.answers.Length; i++)
        {
            var go = Instantiate(m_AnswerTemplate, m_ButtonRow);
            go.name = "Answer" + i;
            go.SetActive(true);
            var label = go.GetComponentInChildren<Text>(true);
            if (label != null) label.text = question.answers[i];
            var button = go.GetComponent<QXButton>() ?? go.AddComponent<QXButton>();
            if (i < question.actions.Length && question.actions[i] != null) button.command = question.actions[i];
            button.Interactable = false;
            m_Answers.Add(button);
        }
        if (m_Question != null) m_Question.text = question.question;
        m_ButtonRow.gameObject.SetActive(true);
        // The buttons wait a moment so that the tap that opened the page does not answer it.
        usablePending = true;
        if (gameObject.activeInHierarchy) ScheduleUsable();
    }

    /// <summary>The moment counts from the latest question: an earlier pending call would free the new buttons early.</summary>
    private void ScheduleUsable()
    {
        CancelInvoke(nameof(MakeUsable));
        Invoke(MakeUsable, ButtonsDelay);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // A question set while the page was hidden would otherwise keep its buttons unusable for good.
        if (usablePending) ScheduleUsable();
    }

    private void MakeUsable()
    {
        usablePending = false;
        foreach (var b in m_Answers) if (IsAlive(b)) b.Interactable = true;
    }

    private void Resolve()
    {
        m_Question ??= transform.Find("question")?.GetComponent<Text>();
        m_ButtonRow ??= transform.Find("Buttons");
        if (m_AnswerTemplate == null)
        {
            m_AnswerTemplate = transform.Find("AnswerButton")?.gameObject;
            m_AnswerTemplate?.SetActive(false);
        }
    }

    public override void acceptEvents() { }
    public override void removeEvents() { }
    public override void loadTranslations() { }
}

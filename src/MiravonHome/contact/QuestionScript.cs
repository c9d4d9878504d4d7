using Platform.Ui;

namespace MiravonHome.Contact;

/// <summary>The "next" button of a question: holds the chosen answer and moves the questionnaire on.</summary>
public class QuestionScript : Component
{
    public int question_id;
    /// <summary>0 until an answer is chosen.</summary>
    public int answer_id;
    public int after_go_to_question_id;
    /// <summary>The object that receives the answer objects (a toggle group and a layout).</summary>
    public GameObject? answersContainter;

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        button?.onClick.AddListener(NextAnswer);
    }

    protected override void Update()
    {
        if (answer_id != 0 && GetComponent<Button>() is { } button) button.interactable = true;
    }

    public void NextAnswer()
    {
        var creator = transform.parent?.parent?.gameObject.GetComponent<SurveilCreator>();
        if (creator == null)
        {
            Debug.LogError("The question's next button is not two levels below the questionnaire");
            return;
        }
        creator.nextQuestion(question_id, answer_id, after_go_to_question_id);
    }
}

/*
 * Copies the ids of a chosen answer into the QuestionScript of its question's next button, from
 * where NextAnswer hands them to SurveilCreator.nextQuestion, and restyles the toggle to match.
 */
using Platform.Ui;

namespace MiravonHome.Contact;

/// <summary>One answer toggle of a question.</summary>
public class SurveilAnswer : Component
{
    public static readonly Color Unselected = Color.FromBytes(0x00, 0x48, 0xEA);

    /// <summary>
    /// SurveilCreator.BuildQuestion sets these four fields after instancing the object, so Awake
    /// can't rely on them.
    /// </summary>
    public int question_id;
    public int id;
    public int after_go_to_question_id;
    public GameObject? nextQuestionButton;

    protected override void Awake()
    {
        GetComponent<Toggle>()?.onValueChanged.AddListener(SelectAnswer);
    }

    public void SelectAnswer(bool selected)
    {
        var button = nextQuestionButton?.GetComponent<Button>();
        if (button != null) button.interactable = true;
        var toggle = GetComponent<Toggle>();
        var image = GetComponent<Image>();
        var label = transform.Children.FirstOrDefault(c => c.gameObject.name == "Text")?.gameObject.GetComponent<Text>();
        if (selected)
        {
            // Only the answer switched on writes its ids; one being switched off leaves them
            // alone, so the order of the two change events in a group doesn't matter.
            var script = nextQuestionButton?.GetComponent<QuestionScript>();
            if (script != null)
            {
                script.answer_id = id;
                script.question_id = question_id;
                script.after_go_to_question_id = after_go_to_question_id;
            }
            if (image != null) image.fillCenter = true;
            if (label != null) label.color = Color.white;
            // Tapping the chosen answer again must not clear it; another answer of the group switches it off.
            if (toggle != null) toggle.interactable = false;
        }
        else
        {
            // Undoes the lock set on selection, so that the patient can come back to this answer.
            if (toggle != null) toggle.interactable = true;
            if (image != null) image.fillCenter = false;
            if (label != null) label.color = Unselected;
        }
    }
}

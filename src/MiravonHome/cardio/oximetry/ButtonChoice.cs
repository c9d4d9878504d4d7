using System.Collections;
using Platform.Ui;

namespace MiravonHome.Cardio;

/// <summary>
/// The button that opens an optional effort rating. While a rating is offered it is white; otherwise it takes its
/// disabled colour and a press only shows a note that no rating is due.
/// </summary>
public class ButtonChoice : Component
{
    public const float NoteSeconds = 3;

    public EffortFeedback? effortFeedback;
    public GameObject? notAllowText;

    private bool m_AllowFeedback;
    private Routine? note;

    public bool allowFeedback
    {
        get => m_AllowFeedback;
        set
        {
            m_AllowFeedback = value;
            var button = GetComponent<Button>();
            if (button == null) return;
            var colors = button.colors;
            colors.normalColor = value ? Color.white : colors.disabledColor;
            button.colors = colors;
        }
    }

    public void FeedbackIfAllowed()
    {
        if (!allowFeedback)
        {
            StopRoutine(note);
            note = StartRoutine(Note());
            return;
        }
        if (effortFeedback == null) return;
        effortFeedback.isOptional = true;
        effortFeedback.StartFeedback();
    }

    private IEnumerator Note()
    {
        notAllowText?.SetActive(true);
        yield return new WaitForSecondsRealtime(NoteSeconds);
        notAllowText?.SetActive(false);
    }
}

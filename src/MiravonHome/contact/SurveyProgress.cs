/*
 * Shows survey progress from SurveilCreator's counters: the first enabling sets the start,
 * UpdateProgressBar follows each further question shown, and EndProgressBar counts the last one.
 */
using System.Globalization;
using Platform.Ui;

namespace MiravonHome.Contact;

/// <summary>How many questions are answered out of how many: a text and a bar that grows by one step per question.</summary>
public class SurveyProgress : Component
{
    public const string Format = "{0} su {1} completate";
    public const float StartWidth = 5;

    public Text? Text;
    public RectTransform? ProgressBar;
    public SurveilCreator? Survey;
    public float PercentualIncrement;
    /// <summary>
    /// Set only when Survey is there, so an enabling without it leaves the start values to a later
    /// one.
    /// </summary>
    private bool started;

    protected override void OnEnable()
    {
        if (started || Survey == null) return;
        started = true;
        Show(Survey.CurrentQuestion - 1);
        var parent = ProgressBar?.parent as RectTransform;
        // With a parent 800 wide and 4 questions a step is 200, so the bar goes from 5 to 205
        // after the first answer.
        PercentualIncrement = Survey.NoOfQuestions > 0 && parent != null ? parent.rect.width / Survey.NoOfQuestions : 0;
        if (ProgressBar != null) ProgressBar.sizeDelta = new System.Numerics.Vector2(StartWidth, ProgressBar.sizeDelta.Y);
    }

    public void UpdateProgressBar()
    {
        if (Survey == null) return;
        Show(Survey.CurrentQuestion - 1);
        Grow();
    }

    public void EndProgressBar()
    {
        if (Survey == null) return;
        // No further question raised CurrentQuestion, so it is itself the number answered: ending
        // on the third question shown of 4 gives "3 su 4 completate".
        Show(Survey.CurrentQuestion);
        Grow();
    }

    private void Show(int answered)
    {
        if (Text != null && Survey != null) Text.text = string.Format(CultureInfo.InvariantCulture, Format, answered, Survey.NoOfQuestions);
    }

    private void Grow()
    {
        if (ProgressBar != null) ProgressBar.sizeDelta = new System.Numerics.Vector2(ProgressBar.sizeDelta.X + PercentualIncrement, ProgressBar.sizeDelta.Y);
    }
}

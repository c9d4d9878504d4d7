using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>One earlier session in the previous-sessions panel: its date and a bar as long as its score.</summary>
public class PreviousSessionResult : Component
{
    public RectTransform? ProgressBar;
    public Text? DateText;
    public Text? ScoreText;
    public float maxWidth = 100;

    /// <summary>Day and month in the patient's language, in its own order ("5 marzo", "3月5日").</summary>
    public void SetDate(DateTime date)
    {
        if (DateText != null) DateText.text = date.DayMonth(Helper.CurrentCulture());
    }

    public void SetProgressPercentage(int score)
    {
        if (ProgressBar != null) ProgressBar.sizeDelta = new Vector2(maxWidth / 100 * Math.Clamp(score, 0, 100), ProgressBar.sizeDelta.Y);
        if (ScoreText != null) ScoreText.text = score.ToString(Helper.CurrentCulture());
    }
}

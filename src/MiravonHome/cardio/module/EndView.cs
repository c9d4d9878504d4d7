/*
 * Enable does the whole job in one pass: it checks that the session was handed over, writes the
 * done mark to the "seq_sessions" row, then fills the labels and the score bar. It works from
 * totals gathered during the session, so it must run after the last exercise has been closed and
 * added. OnButtonClicked later posts the event for leaving.
 */
using System.Globalization;
using Platform.Ui;
using MiravonHome.ExerciseScreens.Widgets;

namespace MiravonHome.Cardio;

/// <summary>
/// Closes the cardio session: marks it done in the local store and shows the exercises done, the whole minutes
/// exercised, the session's heart-rate average, minimum and maximum and its average score. Its button leaves the module.
/// </summary>
public class EndView : View
{
    public const string ObjectName = "EndSessionView";

    public Text? ExerciseNumberText;
    public Text? TimeNumberText;
    public Text? HeartRateAVGText;
    public Text? HeartRateMaxText;
    public Text? HeartRateMinText;
    public Text? ScoreText;
    public CircularBar? ScoreValue;

    public override void Enable(object[] data)
    {
        // Without a session nothing is written to the store and the labels stay as they were.
        if (data.Length == 0 || data[0] is not CardioSession session)
        {
            Debug.LogError("End-of-session view enabled without its session");
            return;
        }
        var only = new Dictionary<string, string> { ["session_id"] = session.Id };
        DB.Instance.UpdateSet("seq_sessions", new Dictionary<string, string> { ["session_id"] = session.Id, ["done"] = "1" }, only);

        var (average, min, max) = CardioHeartFigures.Of(session.TotalHeartSamples);
        Set(ExerciseNumberText, session.NoOfExercisesDone.ToString(CultureInfo.InvariantCulture));
        // The cast cuts rather than rounds: 1199 seconds show as 19 minutes.
        Set(TimeNumberText, ((int)(session.TotalDuration / 60)).ToString(CultureInfo.InvariantCulture));
        Set(HeartRateAVGText, average);
        Set(HeartRateMinText, min);
        Set(HeartRateMaxText, max);

        base.Enable(data);

        // ExerciseView.SendData raises the count of exercises, EndExerciseView adds up the scores.
        // The division is a whole-number one, so 250 over 3 gives 83, and a session without
        // exercises gives 0 instead of failing.
        int score = session.NoOfExercisesDone == 0 ? 0 : session.Score / session.NoOfExercisesDone;
        Debug.Log(string.Format("Session average score is {0}", score));
        ScoreValue?.fillBar(score, true);
        Set(ScoreText, score.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Lets a label be left unassigned without stopping the rest from being filled.
    /// </summary>
    private static void Set(Text? text, string value)
    {
        if (text != null) text.text = value;
    }

    public void OnButtonClicked()
    {
        var application = app;
        if (application == null)
        {
            Debug.LogWarning("No application object for " + Name + "." + CardioModuleNotification.ButtonClicked);
            return;
        }
        application.Notify(CardioModuleNotification.ButtonClicked, gameObject, Array.Empty<object>());
    }
}

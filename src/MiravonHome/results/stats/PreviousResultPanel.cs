using System.Globalization;
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>
/// The last five sessions as bars (the last stored first) with a line at their average; it fills itself whenever it is
/// shown and hides itself when there is no session yet.
/// </summary>
public class PreviousResultPanel : Component
{
    public static readonly Vector3 POSITION_ZERO = new(317, 7, 0);
    public static readonly Vector3 POSITION_MAX = new(1316, 7, 0);

    public RectTransform? AverageLine;
    public RectTransform? ResultContainer;
    public Func<Transform, GameObject>? ResultTemplate;
    public List<(DateTime date, int score)> previousResult = new();
    private readonly List<GameObject> bars = new();

    protected override void OnEnable()
    {
        AverageLine?.gameObject.SetActive(false);
        RetrieveOldResult();
        if (previousResult.Count == 0)
        {
            gameObject.SetActive(false);
            return;
        }
        PopulateContainer();
        SetAvgBarPosition(GetAverageScore());
    }

    public void RetrieveOldResult() => previousResult = StatsFigures.LastFive(StatRow.Read());

    public void PopulateContainer()
    {
        foreach (var b in bars) Destroy(b);
        bars.Clear();
        if (ResultContainer == null || ResultTemplate == null) return;
        foreach (var (date, score) in previousResult)
        {
            var bar = ResultTemplate(ResultContainer);
            bars.Add(bar);
            var r = bar.GetComponent<PreviousSessionResult>();
            r?.SetDate(date);
            r?.SetProgressPercentage(score);
        }
    }

    public float GetAverageScore() => StatsFigures.Average(previousResult);

    /// <summary>The average line's x: 317 at a score of 0, 1316 at 100.</summary>
    public static float AverageX(float avg) => POSITION_ZERO.X + (POSITION_MAX.X - POSITION_ZERO.X) / 100 * avg;

    public void SetAvgBarPosition(float avg)
    {
        if (AverageLine != null)
        {
            AverageLine.gameObject.SetActive(true);
            AverageLine.anchoredPosition = new Vector2(AverageX(avg), POSITION_ZERO.Y);
        }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "SESSION RESULT PAGE - The average session score is {0}", avg));
    }
}

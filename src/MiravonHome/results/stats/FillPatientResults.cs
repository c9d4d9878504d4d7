using System.Globalization;
using System.Numerics;

namespace MiravonHome.Results;

/// <summary>
/// The results list: one row per exercise and side the patient has a stored score for, best mean first, each with
/// its score, a bar as long as the score and a button that repeats the exercise as a bonus.
/// </summary>
public class FillPatientResults : Component
{
    public const float PANELFILL_RATIO = 9.69f;
    public const string Template = "ResultPanel";
    public const string SideColour = "#707EA9";

    /// <summary>Shown when the list has no row.</summary>
    public GameObject? emptyText;

    public int Rows { get; private set; }

    protected override void Start()
    {
        var entries = ResultEntries.Read();
        emptyText?.SetActive(entries.Count == 0);
        foreach (var e in entries)
        {
            var row = Runtime.Current.Templates.Instantiate(Template, transform, false);
            var plan = row.GetComponent<StartResultPlan>();
            if (plan == null) continue;
            string side = SideText(e.side);
            if (plan.Text != null) plan.Text.text = ResultsLook.Tr(e.name, e.desc) + "   <size=80%><color=" + SideColour + ">" + side + "</color></size>";
            if (plan.ScoreText != null) plan.ScoreText.text = ((int)Math.Round(e.scores[0], MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";
            if (plan.PanelFill != null)
            {
                plan.PanelFill.sizeDelta = new Vector2(FillWidth(e.scores[0]), 67);
                // The bar's rounded end alone would read as a sliver of score: a score shown as 0 % draws no bar.
                plan.PanelFill.gameObject.SetActive(Math.Round(e.scores[0], MidpointRounding.ToEven) > 0);
            }
            plan.code = e.name + "-" + e.side;
            Rows++;
        }
    }

    /// <summary>The bar's width for a score: 67 at 0, 1036 at 100.</summary>
    public static float FillWidth(float score) => score * PANELFILL_RATIO + 67;

    /// <summary>Nothing for an exercise without sides, otherwise the side's translation in upper case.</summary>
    public static string SideText(string side) =>
        side == "BOTH" ? "" : ResultsLook.Tr(side, side).ToUpper(Helper.CurrentCulture());
}

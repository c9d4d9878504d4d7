using System.Globalization;
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>
/// The page's "set by set" panel: each set of the session on a result card of its exercise's type, and the earlier
/// results of the same session as dated experience bars. While the panel is open the page does not leave on its own.
/// </summary>
public partial class ResultBioPage
{
    /// <summary>The earlier results shown at most, newest first.</summary>
    public const int EarlierShown = 5;

    public GameObject? setResultsPanel;
    public RectTransform? setsParent, prevResParent;
    public Func<Transform, Activity.Typology, AbsResult?>? setResultTemplate;
    public GameObject? noEarlierText;
    public QXButton? setsButton, setsCloseButton;

    public bool SetsOpen => setResultsPanel != null && setResultsPanel.activeSelf;

    /// <summary>Builds one card per set of every exercise of the session, numbered by exercise.</summary>
    public List<AbsResult> FillSetResults()
    {
        var cards = new List<AbsResult>();
        if (setsParent == null || setResultTemplate == null) return cards;
        foreach (var child in setsParent.Children.ToArray()) Destroy(child.gameObject);
        var acts = Runner?.activities ?? new List<Activity>();
        int number = 0;
        for (int i = 0; i < acts.Count; i++)
        {
            var act = acts[i];
            if (i == 0 || acts[i - 1].group != act.group) number++;
            if (act.rtLogic == null) continue;
            int sets = Math.Max(1, act.sets);
            for (int s = 0; s < sets; s++)
            {
                if (!act.rtLogic.qualities.ContainsKey(s) && act.typology != Activity.Typology.MOVEMENT) continue;
                var card = setResultTemplate(setsParent, act.typology);
                if (card == null) break;
                card.fill(act, number, sets > 1, s);
                bool header = card.texts != null && card.texts.comps.TryGetValue("numberLabel", out var n) && n.transform.parent!.gameObject.activeSelf;
                if (card.GetComponent<LayoutElement>() is { } le) le.preferredHeight = le.minHeight = SetResultsBuilder.CardHeight(header, card.transform);
                if (card.texts != null && card.texts.comps.TryGetValue("sideLabel", out var side))
                    side.text = act.side == Activity.Side.NONE ? "" : FillPatientResults.SideText(act.side.ToString());
                cards.Add(card);
            }
        }
        return cards;
    }

    /// <summary>
    /// The earlier days of this session from "patient_stats" (today's row is this very session), the score of each
    /// day rounded to a whole number.
    /// </summary>
    public Dictionary<DateTime, int> gatherPrevious()
    {
        prevResults = new Dictionary<DateTime, int>();
        if (!DB.HasInstance || string.IsNullOrEmpty(User.id)) return prevResults;
        var rows = DB.Instance.Get(StatRow.Table, StatRow.Columns, new Dictionary<string, string>
        {
            ["uid"] = User.id, ["sequence_id"] = Runner?.currSessionId ?? "",
        });
        var today = SessionClock.Now().Date;
        foreach (var r in StatRow.Parse(rows))
            if (r.date.Date != today) prevResults[r.date.Date] = (int)Math.Round(r.score, MidpointRounding.ToEven);
        return prevResults;
    }

    public static float getMean(IReadOnlyDictionary<DateTime, int> results) =>
        results.Count == 0 ? 0 : (float)results.Values.Average();

    /// <summary>The newest earlier results, newest first, each as a dated experience bar out of 100.</summary>
    public List<PrevRes> FillEarlier()
    {
        var bars = new List<PrevRes>();
        if (prevResParent == null || prevResTemplate == null) return bars;
        foreach (var child in prevResParent.Children.ToArray()) Destroy(child.gameObject);
        foreach (var (date, score) in gatherPrevious().OrderByDescending(e => e.Key).Take(EarlierShown))
        {
            var bar = prevResTemplate(prevResParent).GetComponent<PrevRes>();
            if (bar == null) continue;
            bar.setValue(date, score, animate, animTime, 100);
            bars.Add(bar);
        }
        noEarlierText?.SetActive(bars.Count == 0);
        return bars;
    }

    /// <summary>Opens the panel over the page, filled from the session as it stands.</summary>
    public void OpenSets()
    {
        if (setResultsPanel == null) return;
        Debug.Log("Set results opened");
        setResultsPanel.SetActive(true);
        Cover(true);
        FillSetResults();
        FillEarlier();
    }

    public void CloseSets()
    {
        setResultsPanel?.SetActive(false);
        Cover(false);
    }

    /// <summary>The page under the panel is faded out and takes no touches while the panel is open (its routines go on).</summary>
    private void Cover(bool covered)
    {
        foreach (var part in new[] { transform.Find("Header")?.gameObject, up, down })
        {
            if (part == null) continue;
            var group = part.GetComponent<CanvasGroup>() ?? part.AddComponent<CanvasGroup>();
            group.alpha = covered ? 0 : 1;
            group.blocksRaycasts = !covered;
            group.interactable = !covered;
        }
    }
}

/*
 * Fills one recap card from a set's entry and animates its marker or distance. The neighbouring
 * entries decide between the one-sided and the two-sided layout; fill then writes the texts and
 * gauge, and FillInfo adjusts the info part by exercise type. The two-sided layout expects one
 * fill call per side on the same instance, as each call writes its own side's gauge and score
 * field. Angle and Distance run as routines over later frames, while exit jumps to the end
 * positions. Nothing can be looked up before fill has built the collectors.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using MiravonHome.ExerciseScreens.Widgets;
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>
/// One set's result on the recap: the set number, the score on a gauge and, by the kind of exercise, the best angle
/// reached or the balance distance. The two sides of a bilateral exercise share one widget with a double gauge.
/// </summary>
public class setResult : Widget
{
    public ComponentCollector<Widget>? m_Widgets;
    public ComponentCollector<Text>? m_Texts;
    public List<Vector2> cosoPosesMonolateral = new() { new(-150, 0), new(150, 0) };
    /// <summary>
    /// Start and end of the left track, then start and end of the right one. Place reads them by
    /// index, so the order and the four entries must stay.
    /// </summary>
    public List<Vector2> cosoPosesBilateral = new() { new(-150, 0), new(-10, 0), new(10, 0), new(150, 0) };
    public GameObject? monolateral, bilateral;
    public CircularBar? experienceMonolateral;
    public DoubleCircularBar? experienceBilateral;
    /// <summary>
    /// A two-sided card gets its scores in separate calls; each call sets its own side's field and
    /// leaves the other as it was.
    /// </summary>
    public float experienceValue, experienceValueLeft, experienceValueRight;
    public bool animate = true;
    public float animTime = 0.5f;
    public CanvasGroup? canvasGroup;

    private ExerRecapPage.SetsResult? entry;

    /// <summary>
    /// Gives null for an unknown name, and also before initialize has run, so callers test the
    /// result and skip what the card lacks.
    /// </summary>
    private Text? T(string name) => m_Texts?.comps.GetValueOrDefault(name);
    private GameObject? W(string name) => m_Widgets?.comps.GetValueOrDefault(name)?.gameObject;
    private static void Show(GameObject? o, bool on) => o?.SetActive(on);
    /// <summary>
    /// Searched for anew on each use and not taken from this card's collectors, unlike the widgets
    /// that W returns.
    /// </summary>
    private static GameObject? CantCompute => Helper.Find("cantComputeLabel");
    private static Activity? Current => Base.instance?.activityMgr?.currActivity;

    /// <summary>
    /// Must run before any T or W lookup, and before fill tests which layout is active.
    /// </summary>
    private void initialize(ExerRecapPage.SetsResult e, ExerRecapPage.SetsResult? prev, ExerRecapPage.SetsResult? next)
    {
        m_Texts = new ComponentCollector<Text>(this, true);
        m_Widgets = new ComponentCollector<Widget>(this, true);
        // A previous entry of the same group decides alone; otherwise the next one does. For a
        // left and right pair in group 3 after a set of group 2, the left set is matched through
        // next and the right one through prev, so both get the two-sided layout.
        bool two = prev != null && prev.group == e.group ? prev.side != e.side
            : next != null && next.group == e.group && next.side != e.side;
        Show(bilateral, two);
        Show(monolateral, !two);
    }

    public void fill(ExerRecapPage.SetsResult e, ExerRecapPage.SetsResult? prev, ExerRecapPage.SetsResult? next)
    {
        entry = e;
        canvasGroup = GetComponent<CanvasGroup>();
        initialize(e, prev, next);
        string setText = ResultsLook.Tr("SET", "Set").ToUpperInvariant() + " " + e.set.ToString(CultureInfo.InvariantCulture);
        // The layout is read back from the flag initialize has just set; a card without a
        // monolateral object takes the two-sided branch.
        if (monolateral?.activeSelf == true)
        {
            experienceValue = e.score;
            Debug.Log("experience: " + e.score);
            experienceMonolateral?.fillBar(e.score, true);
            if (T("setLabel") is { } sl) sl.text = setText;
            if (T("expValue") is { } ev) ev.text = e.skipped ? NoScore : TwoDigits(e.score);
            // This is the general choice of info widget. FillInfo runs later and may hide it
            // again, as it does for stability, so the order matters. A dynamic set leaves both
            // widgets as they are.
            if (e.type != Activity.Typology.DYNAMIC)
            {
                Show(W("infoWidgetBilateral"), false);
                Show(W("infoWidgetMonolateral"), true);
                if (W("infoWidgetMonolateral") is { } info) info.transform.localEulerZ = 0;
            }
            FillInfo(e, false, 0);
        }
        else
        {
            if (e.side == "left")
            {
                experienceValueLeft = e.score;
                Debug.Log("experience: " + e.score);
                experienceBilateral?.fillBarLeft(e.score, true);
            }
            else if (e.side == "right")
            {
                experienceValueRight = e.score;
                Debug.Log("experience: " + e.score);
                experienceBilateral?.fillBarRight(e.score, true);
            }
            if (T("setLabelBilateral") is { } sl) sl.text = setText;
            // the side under each value, in the patient's language (the card was made from a template, hidden)
            foreach (var letter in new[] { "sideLetterLeft", "sideLetterRight" })
                T(letter)?.GetComponent<Translation>()?.Retranslate();
            if (T("expValueLeft") is { } l)
            {
                l.text = e.skipped && e.side == "left" ? NoScore : TwoDigits(experienceValueLeft);
                if (experienceValueLeft == 100) l.fontSize = 50;
            }
            // The right text is written only by the right set's own call, so it stays untouched
            // while the left one is filled.
            if (e.side == "right" && T("expValueRight") is { } r)
            {
                r.text = e.skipped ? NoScore : TwoDigits(experienceValueRight);
                if (experienceValueRight == 100) r.fontSize = 50;
            }
            if (e.type != Activity.Typology.DYNAMIC)
            {
                Show(W("infoWidgetMonolateral"), false);
                Show(W("infoWidgetBilateral"), true);
            }
            FillInfo(e, true, prev == null ? -1 : 0);
        }
    }

    /// <summary>What a skipped set's card reads instead of a score.</summary>
    public const string NoScore = "–";

    /// <summary>
    /// Cuts the fraction off instead of rounding and pads to two digits: 7.9 reads 07, 45.6 reads
    /// 45 and 100 stays 100.
    /// </summary>
    private static string TwoDigits(float v)
    {
        int i = (int)v;
        return (i < 10 ? "0" : "") + i.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Here noPrevious is -1 only for a two-sided card whose entry has no predecessor at all,
    /// otherwise 0.
    /// </summary>
    private void FillInfo(ExerRecapPage.SetsResult e, bool two, int noPrevious)
    {
        switch (e.type)
        {
            case Activity.Typology.STABILITY:
                if (two) Show(W("infoWidgetBilateral"), false);
                Show(W("Salvagente"), true);
                if (T("infoDist") is { } d) d.gameObject.SetActive(true);
                if (!two) Show(W("infoWidgetMonolateral"), false);
                Show(W(two ? "cosoLeft" : "coso"), false);
                if (two) Show(W("cosoRight"), false);
                Show(CantCompute, false);
                // Zero has nothing to count up to, so it is written at once, as is every value
                // when animate is off.
                if (animate && e.max != 0) StartRoutine(Distance(Math.Abs(e.max)));
                else if (T("infoDist") is { } dt) dt.text = Rounded(e.max);
                break;
            case Activity.Typology.REPETITION:
            case Activity.Typology.ISOMETRIC:
                Show(W("Salvagente"), false);
                if (T("infoDist") is { } hide) hide.gameObject.SetActive(false);
                // A best angle of exactly 0 counts as not computed: the marker is hidden and the
                // cantComputeLabel object is shown instead.
                if (e.max != 0)
                {
                    string r = Rounded(e.max) + " °";
                    if (!two)
                    {
                        Show(W("coso"), true);
                        if (T("infoAngle") is { } a) a.text = r;
                    }
                    else if (e.side == "left")
                    {
                        Show(W("cosoLeft"), true);
                        if (T("infoAngleLeft") is { } a) a.text = r;
                        // With the left set as the very first entry, the right marker stays hidden
                        // until the right set's call shows it.
                        if (noPrevious == -1) Show(W("cosoRight"), false);
                    }
                    else
                    {
                        Show(W("cosoRight"), true);
                        if (T("infoAngleRight") is { } a) a.text = r;
                    }
                    Show(CantCompute, false);
                    int side = !two ? 0 : e.side == "left" ? 1 : 2;
                    if (animate) StartRoutine(Angle(e.max, side));
                    else Place(side, 1);
                }
                else if (!two)
                {
                    Show(W("coso"), false);
                    Show(W("dome"), false);
                    Show(CantCompute, true);
                }
                else
                {
                    Show(W("infoWidgetBilateral"), false);
                    if (e.side == "left") Show(W("cosoLeft"), false);
                    Show(W("cosoRight"), false);
                    Show(CantCompute, true);
                }
                break;
            case Activity.Typology.DYNAMIC:
                Show(CantCompute, false);
                break;
        }
    }

    /// <summary>
    /// Halves go to the even neighbour: 12.5 gives 12 and 13.5 gives 14.
    /// </summary>
    private static string Rounded(float v) => ((int)MathF.Round(v, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Puts a side's marker (0 one side, 1 left, 2 right) at the share <paramref name="k"/> of its track.</summary>
    private void Place(int side, float k)
    {
        // With the default positions, a share of 0.5 puts the single marker at 0, the left one at
        // -80 and the right one at 80.
        var (name, a, b) = side switch
        {
            1 => ("cosoLeft", cosoPosesBilateral[0], cosoPosesBilateral[1]),
            2 => ("cosoRight", cosoPosesBilateral[2], cosoPosesBilateral[3]),
            _ => ("coso", cosoPosesMonolateral[0], cosoPosesMonolateral[1]),
        };
        if (W(name)?.transform is RectTransform rt) rt.anchoredPosition = Vector2.Lerp(a, b, k);
    }

    private IEnumerator Angle(float v, int side)
    {
        yield return new WaitForSeconds(0.5f);
        float target = Math.Abs(v), t = 0, current = 0;
        var text = T(side switch { 1 => "infoAngleLeft", 2 => "infoAngleRight", _ => "infoAngle" });
        // A target of 0 makes the limit 0, so the loop is skipped and the end state is set
        // directly.
        while (t < animTime * (target > 0 ? 1 : 0))
        {
            t += Time.deltaTime;
            // The share of the remaining way grows with time. For a target of 80, animTime 0.5 and
            // frames of 0.1 s, current goes 16, 41.6, 64.64 and so on; once t reaches animTime the
            // share is 1 and current lands on the target.
            current += (target - current) * Math.Clamp(t / animTime, 0, 1);
            Place(side, target > 0 ? current / target : 1);
            if (text != null) text.text = Rounded(current) + " °";
            // Repeated each frame, so a label switched on during the count does not stay visible.
            Show(CantCompute, false);
            yield return null;
        }
        Place(side, 1);
        // The count runs on the absolute value, but the closing text takes v with its sign: -35
        // counts up to 35 and ends as -35 °.
        if (text != null) text.text = Rounded(v) + " °";
        Show(CantCompute, false);
    }

    private IEnumerator Distance(float v)
    {
        yield return new WaitForSeconds(0.5f);
        float t = 0, current = 0;
        var info = W("infoWidgetMonolateral");
        string suffix = Current?.typology == Activity.Typology.STABILITY ? "" : " °";
        // Only a positive v enters the loop, which also keeps the division by v below from meeting
        // 0.
        while (t < animTime * (v > 0 ? 1 : 0))
        {
            t += Time.deltaTime;
            current += (v - current) * Math.Clamp(t / animTime, 0, 1);
            // Turns from 0 to 90 degrees in step with the number: with v = 8, a current of 4 gives
            // 45.
            if (info != null) info.transform.localEulerZ = 90 * current / v;
            if (T("infoDist") is { } d) d.text = Rounded(current) + suffix;
            yield return null;
        }
        if (info != null) info.transform.localEulerZ = 90;
        if (T("infoDist") is { } e) e.text = Rounded(v) + suffix;
    }

    /// <summary>Snaps the markers to their end positions (the recap's skip button).</summary>
    public void exit()
    {
        // When neither info widget is active, or fill has not run yet, the method returns without
        // touching the text.
        if (W("infoWidgetMonolateral")?.activeSelf == true) Place(0, 1);
        else if (W("infoWidgetBilateral")?.activeSelf == true)
        {
            Place(1, 1);
            Place(2, 1);
        }
        else return;
        if (T("infoDist") is { } d)
            d.text = Rounded(Current?.rtLogic?.meanDist ?? 0) + (Current?.typology == Activity.Typology.STABILITY ? "" : " °");
    }
}

/*
 * Collects the results of the current exercise and shows them as cards that appear one after
 * another. GatherPrevious fills prevResults, and populatePrevious hands that list to a routine
 * which builds the cards, fades in the first one itself and leaves the rest to slideInResults.
 * That last step also sets ended, the flag the page's countdown waits for.
 */
using System.Collections;
using System.Globalization;
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>The set results of the recap: gathered from the store, newest first, one widget per set or pair of sides.</summary>
public partial class ExerRecapPage
{
    /// <summary>
    /// Gives the lower-case spelling that the pairing of sides compares with; a side that is
    /// neither left nor right becomes an empty text.
    /// </summary>
    private static string SideName(Activity.Side side) => side switch
    {
        Activity.Side.LEFT => "left",
        Activity.Side.RIGHT => "right",
        _ => "",
    };

    public void GatherPrevious()
    {
        prevResults.Clear();
        var runner = Base.instance!.activityMgr;
        var act = runner.currActivity;
        if (act == null) return;
        if (act.bonusSequence)
        {
            // A bonus sequence is not read from the store: its single result comes from the
            // running activity, as set 1 of group 0, with a maximum of 0 when there is no rtLogic.
            prevResults.Add(new SetsResult(User.id, runner.currSessionId, act.name, act.side.ToString().ToLowerInvariant(), 1, 0,
                (int)act.GetExperienceValue(), act.typology, act.rtLogic?.maxAngle ?? 0));
            return;
        }
        var rows = DB.Instance.Get("patients_results", new[] { "uid", "session_id", "exercise_name", "score", "side", "currSet", "actGroup", "max" },
            new Dictionary<string, string>
            {
                ["uid"] = User.id, ["session_id"] = runner.currSessionId, ["exercise_name"] = act.name,
                ["actGroup"] = act.realGroup.ToString(CultureInfo.InvariantCulture),
            });
        foreach (var r in rows)
            prevResults.Add(new SetsResult(r["uid"], r["session_id"], r["exercise_name"], r["side"], Int(r["currSet"]), Int(r["actGroup"]),
                (int)Num(r["score"]), act.typology, (int)Num(r["max"])));
        // The newest row is the set just left; skipped, it scored nothing worth a number.
        if (act.skipped && prevResults.Count > 0) prevResults[^1].skipped = true;
    }

    /// <summary>
    /// Text that is no whole number goes through Num and is cut, so "12.7" gives 12 and unreadable
    /// text gives 0.
    /// </summary>
    private static int Int(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : (int)Num(s);

    private static double Num(string s) => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public void populatePrevious(List<SetsResult> results)
    {
        up?.SetActive(true);
        StartRoutine(populatePreviousAndWait(results));
    }

    private IEnumerator populatePreviousAndWait(List<SetsResult> results)
    {
        // Reverses the caller's own list, so prevResults itself is newest first from here on.
        results.Reverse();
        if (results.Count == 0) yield break;
        var runner = Base.instance!.activityMgr;
        var fade = new List<GameObject>();
        GameObject? prevWidget = null, widget = null;
        SetsResult? prev = null, next = null;
        // The index of the last result on the first card. Four results of a bilateral exercise
        // give 1, as results 0 and 1 share that card; an odd count gives 0, as the newest side
        // still stands alone.
        int index = 0, jumpedIndex = runner.isBilateral && results.Count % 2 == 0 ? 1 : 0;
        var act = runner.currActivity;
        for (int i = 0; i < results.Count; i++)
        {
            var e = results[i];
            if (i + 1 < results.Count) next = results[i + 1];
            else if (runner.nextActivity is { } na)
                next = new SetsResult(User.id, runner.currSessionId, na.name, SideName(na.side), na.sets, na.realGroup, 0, act?.typology ?? Activity.Typology.REPETITION, 0);

            int sets = act?.sets ?? 1;
            // Runs once, just before the second card is made: 5 units a frame, so two sets (200)
            // take 40 frames and four sets (680) take 136.
            if (sets >= 2 && index == jumpedIndex + 1 && prevWidget != null)
            {
                var container = prevWidget.transform.Find("BigContainer");
                if (container != null)
                {
                    // The card's content steps aside by this much while the next card comes in, then stands
                    // where the card's layout put it (measured from there: the card's pivot is not its centre).
                    float target = sets switch { 3 => 459, 4 => 680, _ => 200 };
                    var home = container.localPosition;
                    float x = home.X;
                    while (x < home.X + target)
                    {
                        x += 5;
                        container.localPosition = new System.Numerics.Vector3(x, home.Y, home.Z);
                        yield return null;
                    }
                    container.localPosition = home;
                }
            }

            // A left result right after one of another side goes on the same card; any other
            // result gets a new card, invisible until it is faded in.
            if (!(e.side == "left" && prev != null && prev.side != "left" && widget != null))
            {
                if (prevResTemplate == null || prevListParent == null) yield break;
                widget = prevResTemplate(prevListParent);
                var group = widget.GetComponent<CanvasGroup>() ?? widget.AddComponent<CanvasGroup>();
                group.alpha = 0;
            }
            widget.GetComponent<setResult>()?.fill(e, prev, next);
            // The second side of a pair meets a card already listed, so each card is faded once.
            if (index > jumpedIndex && !fade.Contains(widget)) fade.Add(widget);
            int before = index;
            index++;
            prev = e;
            // The first card is complete here, with both sides if it is a pair, and is faded in
            // over 40 frames before the loop goes on.
            if (before == jumpedIndex)
            {
                yield return new WaitForSeconds(0.5f);
                var group = widget.GetComponent<CanvasGroup>()!;
                while (group.alpha < 1)
                {
                    group.alpha = Math.Min(1, group.alpha + 0.025f);
                    yield return null;
                }
                firstGO = widget;
                yield return new WaitForSeconds(0.5f);
            }
            prevWidget = widget;
        }
        slideInResults(fade);
    }

    public void slideInResults(List<GameObject> list)
    {
        // The cards start 1.35 s apart, at 0.75 s, 2.1 s, 3.45 s and so on; ended is set as soon
        // as these routines are started, not when their fades are done.
        for (int k = 1; k <= list.Count; k++) StartRoutine(IncreaseAlpha(list[k - 1], (k - 1) * 1.35f + 0.75f));
        ended = true;
    }

    public IEnumerator IncreaseAlpha(GameObject o, float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        var group = o.GetComponent<CanvasGroup>();
        while (group != null && group.alpha < 1)
        {
            group.alpha = Math.Min(1, group.alpha + 0.01f);
            yield return null;
        }
    }
}

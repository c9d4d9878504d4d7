/*
 * Builds the cards and totals of the plan named by planId from the local store's tables. Rebuild
 * removes the old cards, has NamesDiff read the plan's rows and passes them to PlanCards, which
 * works out the resume point, the two boxes and the time estimate before Show receives the cards.
 * NamesDiff has to run before PlanCards, because it sets the twoDivision flag that the estimate
 * reads.
 */
using System.Globalization;
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>
/// The clinic program view: a saved plan shown as the home's exercise cards for the selected patient, with the
/// estimated minutes, the number of exercises and the warm-up and cool-down boxes. A run of this plan begun today
/// resumes after its last exercise, as the session runner does.
/// </summary>
public class FillPatientProgramClinic : FillPatientProgram
{
    public string planId = "";
    public DB? database;

    protected override void Rebuild()
    {
        database = DB.Instance;
        var container = Container();
        // The children are copied to an array first, so that destroying them can't disturb the
        // enumeration.
        if (container != null)
            foreach (var child in container.transform.Children.ToArray()) Destroy(child.gameObject);
        // NamesDiff only ever raises this flag, so without the reset a plan with one division
        // would inherit true from an earlier rebuild.
        twoDivision = false;
        List<ProgramCard> cards;
        try
        {
            cards = PlanCards(NamesDiff());
        }
        catch (FormatException e)
        {
            // The old cards are already being destroyed here, so a bad number ends the rebuild
            // before Show gets any new ones.
            Debug.LogError("The plan can't be shown, the store holds a value that is not a number: " + e.Message);
            return;
        }
        if (transform.Find(DoneTodayName) is { } done) done.gameObject.SetActive(false);
        Show(cards, container);
        if (cards.Count == 0)
        {
            if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(false);
            if (transform.childCount > 2) transform.GetChild(2).gameObject.SetActive(false);
        }
    }

    /// <summary>The plan's exercise rows in stored order; <see cref="FillPatientProgram.twoDivision"/> tells whether they span groups.</summary>
    public List<ExData> NamesDiff()
    {
        var list = new List<ExData>();
        string? previous = null;
        foreach (var r in (database ?? DB.Instance).Get("plans_seq", new[] { "plan_id", "code", "difficulty", "sorting", "side", "division", "sets", "show_side" }))
        {
            if (r.GetValueOrDefault("plan_id") != planId) continue;
            var division = r.GetValueOrDefault("division") ?? "";
            // Each row is compared with the one before it: divisions "1", "1", "2" raise the flag
            // at the third row, while a lone row never does.
            if (previous != null && previous != division) twoDivision = true;
            previous = division;
            list.Add(new ExData(r.GetValueOrDefault("code") ?? "", r.GetValueOrDefault("side") ?? "", StoreDates.Int(r.GetValueOrDefault("sorting")),
                r.GetValueOrDefault("difficulty") ?? "", StoreDates.Int(r.GetValueOrDefault("sets")), r.GetValueOrDefault("show_side") == "1"));
        }
        return list;
    }

    /// <summary>
    /// Turns the rows into cards while d gathers the time estimate, and sets the warm-up and
    /// cool-down boxes and the labels on the way.
    /// </summary>
    public List<ProgramCard> PlanCards(List<ExData> names)
    {
        var db = database ?? DB.Instance;
        warmUp = ("", false);
        coolDown = ("", false);
        var stats = db.Get("patient_stats", new[] { "uid", "date" }, new Dictionary<string, string> { ["uid"] = User.id }, "date", false);
        // Stays -1 unless the first stats row is dated today and a session matches both this plan
        // and this user; the last match gives the index.
        int skip = -1;
        if (stats.Count > 0 && StoreDates.IsToday(stats[0].GetValueOrDefault("date")))
        {
            var resumed = db.Get("sessions", new[] { "sequence_id", "activity_index", "home_user_id" })
                .LastOrDefault(r => r.GetValueOrDefault("sequence_id") == planId && r.GetValueOrDefault("home_user_id") == User.id);
            if (resumed != null) skip = StoreDates.Int(resumed.GetValueOrDefault("activity_index"));
        }
        var catalogue = db.Get("used_exercises", new[] { "code", "imag_small", "flip_left", "time_easy", "time_medium", "time_hard",
            "exercise_typology", "family", "repetition_easy", "repetition_medium", "repetition_hard" });
        var plans = db.Get("plans", new[] { "id", "warm_up_code", "cool_down_code", "warm_up_time", "cool_down_time" });
        var images = new HashSet<string>(db.Get("generic_images", new[] { "path", "code" }).Select(r => r.GetValueOrDefault("code") ?? ""));

        double d = 0;
        var warm = plans.FirstOrDefault(r => r.GetValueOrDefault("id") == planId && !string.IsNullOrEmpty(r.GetValueOrDefault("warm_up_code")));
        if (warm != null)
        {
            // The time counts only when the code has a row in generic_images, yet the box is set
            // either way.
            d = images.Contains(warm["warm_up_code"]) ? StoreDates.Int(warm.GetValueOrDefault("warm_up_time")) : 0;
            warmUp = (warm.GetValueOrDefault("warm_up_time") ?? "0", true);
        }
        d += 30;
        var cards = names.Count == 0 ? new List<ProgramCard>() : Cards(names, skip, catalogue, ref d);
        d += 180;
        // With a counted warm-up of 300 and two divisions, the fixed parts give 300 + 30 + 180 +
        // 180 = 690, besides what Cards adds through ref d.
        if (twoDivision) d += 180;
        var cool = plans.FirstOrDefault(r => r.GetValueOrDefault("id") == planId && !string.IsNullOrEmpty(r.GetValueOrDefault("cool_down_code")));
        if (cool != null)
        {
            if (images.Contains(cool["cool_down_code"])) d += StoreDates.Int(cool.GetValueOrDefault("cool_down_time"));
            coolDown = (cool.GetValueOrDefault("cool_down_time") ?? "0", true);
        }
        numberOfImages = cards.Count;
        if (durationText != null) durationText.text = "~" + StoreDates.Text(Minutes(d));
        if (exercisesText != null) exercisesText.text = cards.Count.ToString(CultureInfo.InvariantCulture);
        if (exercisesSideText != null && exercisesSideText.GetComponent<Translation>() is { } word)
        {
            // Zero takes the singular too: 0 and 1 give "EXERCISE", 2 and up "EXERCISES".
            word.code = cards.Count < 2 ? "EXERCISE" : "EXERCISES";
            // German writes nouns with a capital, so lowercase is off for that locale.
            word.lowercase = Helper.CurrentLocale() != "de-DE";
            word.Retranslate();
        }
        return cards;
    }
}

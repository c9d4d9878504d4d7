using System.Globalization;
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>
/// Today's program panel of the patient home, rebuilt from the store every time it is enabled: one card per exercise
/// (picture, side, sets × repetitions, family colour), the warm-up and cool-down minutes, the number of exercises and
/// the estimated length. Exercises an interrupted run did today are left out. A cardio session shows no panel: the
/// exercise scene opens at once.
/// </summary>
public class FillPatientProgram : Component
{
    public const string CardTemplate = "ProgramExerImage";

    public string sessionID = "";
    public Text? durationText;
    public Text? exercisesText;
    public Text? exercisesSideText;
    public (string time, bool set) warmUp;
    public (string time, bool set) coolDown;
    public int numberOfImages;
    public bool twoDivision;

    private static Dictionary<string, string> Mine() => new() { ["patient_id"] = User.id };

    /// <summary>The panel's note that today's session is done, and its two lines.</summary>
    public const string DoneTodayName = "TodayDone";
    public Text? doneTitle, doneNext;

    private bool downloading;

    protected override void OnEnable()
    {
        downloading = DownloadManager.is_running;
        Rebuild();
    }

    /// <summary>The home's content refresh can bring the catalogue after the panel was built: it is built again then.</summary>
    protected override void Update()
    {
        bool running = DownloadManager.is_running;
        if (downloading && !running) Rebuild();
        downloading = running;
    }

    protected virtual void Rebuild()
    {
        var config = Helper.Find(Config.ObjectName)?.GetComponent<Config>();
        if (config != null) config.bonusExercise = false;
        var container = Container();
        if (container != null)
            foreach (var child in container.transform.Children.ToArray()) Destroy(child.gameObject);

        var seqId = SeqId(DB.Instance.Get("sequences", new[] { "patient_id", "sequence_id", "date_from", "date_to" }, Mine()));
        // Today's run gets its session id (a resumed one, or a new one) before the page is read.
        if (int.TryParse(User.id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var uid))
            new PatientSession().Restore(seqId, uid, false);

        List<ProgramCard> cards;
        try
        {
            cards = GetExercisesImages(Names());
        }
        catch (FormatException e)
        {
            Debug.LogError("Today's program can't be read, the store holds a value that is not a number or date: " + e.Message);
            return;
        }
        Show(cards, container);
        ShowDoneToday();
    }

    /// <summary>After today's session: the note that it is done and the session that comes next (or that none is left).</summary>
    private void ShowDoneToday()
    {
        var note = transform.Find(DoneTodayName)?.gameObject;
        if (note == null) return;
        bool done = SessionNumberText.DoneToday();
        note.SetActive(done);
        if (!done) return;
        var i18n = Base.instance?.i18nMgr ?? I18nMgr.instance;
        if (doneTitle != null) doneTitle.text = i18n._("SESSION_DONE_TODAY");
        int next = SessionNumberText.SessionNumber() + 1;
        var seqId = SeqId(DB.Instance.Get("sequences", new[] { "patient_id", "sequence_id", "date_from", "date_to" }, Mine()));
        int sessions = DB.Instance.Get("seq_sessions", new[] { "sequence_id", "session_id" }).Count(r => r.GetValueOrDefault("sequence_id") == seqId);
        if (doneNext != null)
            doneNext.text = next <= sessions
                ? i18n._("NEXT_SESSION_TOMORROW").Replace("{0}", next.ToString(CultureInfo.InvariantCulture))
                : i18n._("PROGRAMME_DONE");
    }

    protected GameObject? Container() => transform.childCount > 1 ? transform.GetChild(1).gameObject : null;

    protected void Show(List<ProgramCard> cards, GameObject? container)
    {
        if (cards.Count == 0) return;
        ShowBox(0, warmUp, "WARM_UP");
        ShowBox(2, coolDown, "COOL_DOWN");
        if (container == null) return;
        foreach (var card in cards)
        {
            var go = Runtime.Current.Templates.Instantiate(CardTemplate, container.transform, false);
            go.SetActive(true);
            Fill(go, card);
        }
        var rt = RectTransform.Of(container);
        int columns = Math.Max(1, container.GetComponent<GridLayoutGroup>()?.constraintCount ?? 4);
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, numberOfImages / columns * 280 + 290);
    }

    private static void Fill(GameObject go, ProgramCard card)
    {
        var header = go.transform.GetChild(0);
        if (header.gameObject.GetComponent<Image>() is { } headerImage) headerImage.color = card.HeaderColor();
        if (card.LabelKey() is { } key && header.GetChild(0).gameObject.GetComponent<Translation>() is { } side)
        {
            side.code = key;
            side.Retranslate();
        }
        if (header.childCount > 1 && header.GetChild(1).gameObject.GetComponent<Text>() is { } sets) sets.text = card.SetsText();
        var frame = go.transform.GetChild(1);
        if (frame.childCount > 0)
        {
            var pictureGo = frame.GetChild(0).gameObject;
            if (pictureGo.GetComponent<Image>() is { } picture)
            {
                picture.sprite = card.picture;
                picture.enabled = card.picture != null;
            }
            if (card.mirrored) pictureGo.transform.localScale = new Vector3(-1, 1, 1);
        }
        // The exercise's name under its picture, when the card has a place for it.
        if (go.transform.childCount > 2 && go.transform.GetChild(2).gameObject.GetComponent<Text>() is { } name)
            name.text = I18nMgr.instance._(card.code);
    }

    private void ShowBox(int index, (string time, bool set) box, string key)
    {
        if (transform.childCount <= index) return;
        var go = transform.GetChild(index).gameObject;
        go.SetActive(box.set);
        if (!box.set || go.transform.childCount == 0) return;
        var content = go.transform.GetChild(0);
        if (content.childCount > 0 && content.GetChild(0).gameObject.GetComponent<Text>() is { } minutes)
            minutes.text = StoreDates.Text(Minutes(StoreDates.Int(box.time))) + " " + TextCase.Upper(I18nMgr.instance._("MIN"));
        if (content.childCount > 2 && content.GetChild(2).gameObject.GetComponent<Translation>() is { } caption)
        {
            caption.code = key;
            caption.Retranslate();
        }
    }

    /// <summary>Seconds as whole minutes, halves rounded up: 30 s → 1, 20 s → 0, 150 s → 3, 330 s → 6.</summary>
    public static int Minutes(double seconds) => (int)Math.Floor(seconds / 60.0 + 0.5);

    /// <summary>The first sequence active today (first day ≤ today ≤ last day), or "".</summary>
    public string SeqId(List<Dictionary<string, string>> sequences)
    {
        var today = SessionClock.Now().Date;
        foreach (var s in sequences)
            if (IsActive(s, today)) return s.GetValueOrDefault("sequence_id") ?? "";
        return "";
    }

    private static bool IsActive(Dictionary<string, string> s, DateTime today) =>
        StoreDates.Parse(s.GetValueOrDefault("date_from")) <= today && today <= StoreDates.Parse(s.GetValueOrDefault("date_to"));

    public List<Dictionary<string, string>> GetSequencesSessions(List<Dictionary<string, string>> sessions, string sequenceId) =>
        sessions.Where(r => r.GetValueOrDefault("sequence_id") == sequenceId).ToList();

    public List<Dictionary<string, string>> GetExercises(List<Dictionary<string, string>> exercises, string sessionId)
    {
        var rows = exercises.Where(r => r.GetValueOrDefault("session_id") == sessionId).ToList();
        twoDivision = rows.Count > 0 && rows.Any(r => r.GetValueOrDefault("division") != rows[0].GetValueOrDefault("division"));
        return rows;
    }

    /// <summary>The entries of today's session; null when today's session is a cardio session not yet done (the exercise scene loads).</summary>
    public List<ExData>? Names()
    {
        var today = SessionClock.Now().Date;
        var sequences = DB.Instance.Get("sequences", new[] { "patient_id", "sequence_id", "date_from", "date_to", "session_done", "last_session_date" }, Mine());
        var sessions = DB.Instance.Get("seq_sessions", new[] { "sequence_id", "session_id", "session_number", "sequence_type", "warm_up_code", "warm_up_time", "cool_down_code", "cool_down_time", "done" });
        var exercises = DB.Instance.Get("exercises", new[] { "sequence_id", "session_id", "code", "sorting", "side", "difficulty", "sets", "division", "show_side" }, null, "sorting", true);
        var list = new List<ExData>();
        foreach (var seq in sequences)
        {
            if (!IsActive(seq, today)) continue;
            var seqId = seq.GetValueOrDefault("sequence_id") ?? "";
            var own = GetSequencesSessions(sessions, seqId);
            int s = Math.Max(SessionNumberText.SessionNumber() - 1, DonePosition(sequences[0]));
            if (s >= 0 && s < own.Count && own[s].GetValueOrDefault("sequence_type") == "CardioPersonalSequence")
            {
                // The end of a cardio session marks it done here at once, while the server's count moves only after
                // the upload: opening it again would send the patient straight back into the finished session.
                if (StoreDates.Flag(own[s].GetValueOrDefault("done")))
                {
                    Debug.Log("Today's cardio session " + own[s].GetValueOrDefault("session_id") + " is done");
                    continue;
                }
                Helper.Find("Program")?.SetActive(false);
                Runtime.Current.Scenes.LoadScene("main");
                return null;
            }
            sessionID = seqId + StoreDates.Text(s);
            foreach (var e in GetExercises(exercises, sessionID))
                list.Add(new ExData(e.GetValueOrDefault("code") ?? "", e.GetValueOrDefault("side") ?? "", StoreDates.Int(e.GetValueOrDefault("sorting")),
                    e.GetValueOrDefault("difficulty") ?? "", StoreDates.Int(e.GetValueOrDefault("sets")), e.GetValueOrDefault("show_side") == "1"));
        }
        return list;
    }

    /// <summary>The server's zero-based position of today's session.</summary>
    private static int DonePosition(Dictionary<string, string> first)
    {
        var last = first.GetValueOrDefault("last_session_date");
        if (string.IsNullOrEmpty(last)) return 0;
        int done = StoreDates.Int(first.GetValueOrDefault("session_done"));
        return StoreDates.IsToday(last) ? done - 1 : done;
    }

    /// <summary>The cards of the entries, with the counters, texts and flags set; see the remarks in the code.</summary>
    public List<ProgramCard> GetExercisesImages(List<ExData>? names)
    {
        var cards = new List<ProgramCard>();
        if (names == null || names.Count == 0) return cards;
        warmUp = ("", false);
        coolDown = ("", false);
        var catalogue = DB.Instance.Get("used_exercises", new[] { "code", "imag_small", "flip_left", "time_easy", "time_medium", "time_hard",
            "repetition_easy", "repetition_medium", "repetition_hard", "exercise_typology", "family" });
        var sessions = DB.Instance.Get("seq_sessions", new[] { "session_id", "warm_up_code", "warm_up_time", "cool_down_code", "cool_down_time" });
        var images = new HashSet<string>(DB.Instance.Get("generic_images", new[] { "code", "path" }).Select(r => r.GetValueOrDefault("code") ?? ""));
        var stats = DB.Instance.Get("patient_stats", new[] { "uid", "date" }, new Dictionary<string, string> { ["uid"] = User.id }, "date", false);

        int skip = -1;
        if (stats.Count > 0 && StoreDates.IsToday(stats[0].GetValueOrDefault("date")))
        {
            var resumed = DB.Instance.Get("sessions", new[] { "sequence_id", "home_user_id", "activity_index" },
                new Dictionary<string, string> { ["sequence_id"] = sessionID, ["home_user_id"] = User.id });
            if (resumed.Count > 0) skip = StoreDates.Int(resumed[^1].GetValueOrDefault("activity_index"));
        }

        double d = 0;
        var warm = sessions.FirstOrDefault(r => r.GetValueOrDefault("session_id") == sessionID && !string.IsNullOrEmpty(r.GetValueOrDefault("warm_up_code")));
        if (warm != null)
        {
            warmUp = (warm.GetValueOrDefault("warm_up_time") ?? "0", true);
            d = images.Contains(warm["warm_up_code"]) ? StoreDates.Int(warm.GetValueOrDefault("warm_up_time")) : 0;
        }
        d += 30;

        cards.AddRange(Cards(names, skip, catalogue, ref d));
        d += 180;
        if (twoDivision) d += 180;
        var cool = sessions.FirstOrDefault(r => r.GetValueOrDefault("session_id") == sessionID && !string.IsNullOrEmpty(r.GetValueOrDefault("cool_down_code")));
        if (cool != null)
        {
            coolDown = (cool.GetValueOrDefault("cool_down_time") ?? "0", true);
            if (images.Contains(cool["cool_down_code"])) d += StoreDates.Int(cool.GetValueOrDefault("cool_down_time"));
        }

        numberOfImages = cards.Count;
        if (durationText != null) durationText.text = "~" + StoreDates.Text(Minutes(d));
        if (exercisesText != null) exercisesText.text = StoreDates.Text(cards.Count);
        if (exercisesSideText != null && exercisesSideText.GetComponent<Translation>() is { } word)
        {
            word.code = cards.Count == 1 ? "EXERCISE" : "EXERCISES";
            word.uppercase = false;
            word.capitalized = false;
            // German writes its nouns with a capital: "3 Übungen", not "3 übungen".
            word.lowercase = Helper.CurrentLocale() != "de-DE";
            word.Retranslate();
        }
        return cards;
    }

    /// <summary>The cards of the exercise rows <paramref name="names"/> after the first <paramref name="skip"/> + 1
    /// (none when -1), one per exercise and group, with the time each adds to <paramref name="d"/>.</summary>
    protected static List<ProgramCard> Cards(List<ExData> names, int skip, List<Dictionary<string, string>> catalogue, ref double d)
    {
        var cards = new List<ProgramCard>();
        string? prevCode = null;
        int prevGroup = 0, prevSets = 0, k = 0;
        string? prevFlip = null;
        foreach (var e in names)
        {
            if (skip >= 0)
            {
                skip--;
                continue;
            }
            var row = catalogue.FirstOrDefault(r => r.GetValueOrDefault("code") == e.code);
            if (row != null)
            {
                string family = row.GetValueOrDefault("family") ?? "";
                string typology = row.GetValueOrDefault("exercise_typology") ?? "";
                int time = StoreDates.Int(row.GetValueOrDefault("time_" + e.diff));
                d += time;
                string repetitions = family.ToUpperInvariant() == "FAMILY_BALANCE"
                    ? StoreDates.Text(time)
                    : StoreDates.Text(StoreDates.Int(row.GetValueOrDefault("repetition_" + e.diff)));
                var picture = LoadSprite(string.IsNullOrEmpty(row.GetValueOrDefault("imag_small"))
                    ? ""
                    : Application.persistentDataPath + "/LocalAssets/ExercisesImages/" + row["imag_small"] + ".png");
                string label = e.showSide ? e.flip : "";
                bool mirrored = e.flip == "left";
                if (prevCode == null) d += 40;
                ProgramCard Card(int sets, string withLabel) => new(picture, mirrored, withLabel, sets, repetitions, family, typology, e.code);

                if (cards.Count == 0)
                {
                    // The first card shows all of its sets, as a card of any later group does.
                    cards.Add(Card(e.sets, label));
                    k = 0;
                }
                else if (e.group == prevGroup && k >= 1 && e.code == prevCode)
                {
                    cards[^1] = Card(e.sets - k, e.flip != prevFlip ? "both" : label);
                }
                else if (e.group != prevGroup)
                {
                    d += 40;
                    cards.Add(Card(e.sets, label));
                    k = 0;
                }
                else if (e.flip == prevFlip)
                {
                    // A further set's row of the exercise on the card already shown keeps that card.
                    if (e.code == prevCode && e.sets == prevSets) { }
                    else if (e.sets > prevSets) cards[^1] = Card(e.sets, label);
                    else cards.RemoveAt(cards.Count - 1);
                }
                else
                {
                    d += 40;
                    cards[^1] = Card(Math.Min(e.sets, prevSets), "both");
                }
            }
            prevCode = e.code;
            prevGroup = e.group;
            prevFlip = e.flip;
            prevSets = e.sets;
        }
        return cards;
    }

    /// <summary>A picture of a whole PNG or JPEG file with a centre pivot; none for an empty path or a missing file.</summary>
    public static Sprite? LoadSprite(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
        var tex = Texture2D.LoadFromFile(path);
        if (tex == null) return null;
        return Sprite.Create(tex, new RectF(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f), 100f);
    }
}

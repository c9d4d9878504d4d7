/*
 * Runs the closing screen of a session on the objects SessionRecapPageBuilder makes. The fixed
 * texts and the button's command are set in init; enter and exit both call loadNotifications,
 * which alternates between filling notifParent through notifTemplate and emptying it, with loaded
 * telling whose turn it is. The list of notes lives on Base.instance and is built only while it is
 * null, so a later visit shows the same notes again. SetIcon gives each card the sender's picture
 * or the app icon.
 */
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>
/// The page "sessionRecap" that closes a session: a title, a subtitle and two notes — the newest clinician
/// messages not yet listed on a session end, completed with encouragement texts — and a finish button that opens the
/// sensor-charging advice.
/// </summary>
public class SessionRecapPage : Page
{
    public const string PageId = "sessionRecap";
    public const int Notes = 2;

    public static readonly string[] EncouragementKeys =
        Enumerable.Range(1, 10).Select(i => "EMB_MSG_" + i).ToArray();

    /// <summary>The packaged picture of an entry without a picture of its sender.</summary>
    public const string DefaultIcon = "Images/FineEsercizio/ico-zuvo";

    public Func<Transform, GameObject>? notifTemplate;
    public Transform? notifParent;
    public bool loaded;

    private static readonly Lazy<Random> random = new(() => new Random());

    /// <summary>Draws the encouragement texts; a test may put a seeded generator in its place.</summary>
    public static Random rnd { get => rndOverride.Value ?? random.Value; set => rndOverride.Value = value; }
    private static readonly Ambient<Random?> rndOverride = new();

    public override void init()
    {
        base.init();
        SetText("footer", ResultsLook.Tr("TOUCH_TO_END", "Touch to finish"));
        SetText("title", ResultsLook.Tr("END_SESSION_TITLE", "Well done!"));
        SetText("subtitle", ResultsLook.Tr("END_SESSION_SUBTITLE", "Today's session is complete"));
        if (m_Widgets!.comps.GetValueOrDefault("finishButton") is QXButton finish) finish.command = nextPage;
        loaded = false;
    }

    private void SetText(string name, string value)
    {
        // The names are those the builder gives its labels; one that has no Text on the page is
        // passed over.
        if (m_Texts != null && m_Texts.comps.TryGetValue(name, out var t)) t.text = value;
    }

    public override void enter(GUIMgr.Direction dir)
    {
        loadNotifications();
        base.enter(dir);
    }

    /// <summary>
    /// The cards are up by now, so the call takes the clearing branch. Calls must stay paired: a
    /// second enter without an exit between them would empty the page.
    /// </summary>
    public override void exit(GUIMgr.Direction dir)
    {
        loadNotifications();
        base.exit(dir);
    }

    /// <summary>
    /// The advice must already exist in the scene, as it is only activated here; without it the
    /// press logs an error and the recap stays as it is.
    /// </summary>
    public void nextPage()
    {
        var adv = Helper.Find(AdvPageBuilder.ObjectName);
        if (adv == null) Debug.LogError("The scene has no " + AdvPageBuilder.ObjectName);
        else adv.SetActive(true);
    }

    public void loadNotifications()
    {
        var holder = Base.instance;
        // Rows are marked as shown while they are read, so a second query would not bring them
        // back; keeping the list is what lets a later enter show them again.
        if (holder != null && holder.notifications == null)
        {
            holder.notifications = new List<NotificationEntity>();
            var rows = PatientMessages.NotYetShownAtEnd(User.id);
            int n = 0;
            foreach (var row in rows.Take(Notes))
            {
                holder.notifications.Add(new NotificationEntity(n, row["code"], NotificationEntity.Typology.GENERIC_NOTIFICATION, SessionClock.Now(), row["url"]));
                PatientMessages.MarkShownAtEnd(User.id, row["code"]);
                n++;
            }
            var texts = EncouragementKeys.Select(k => ResultsLook.Tr(k, EncouragementFallback(k))).ToArray();
            // Encouragements fill the list up to Notes: no clinician message gives two of them,
            // one message gives one, two messages give none.
            for (int i = 0; i < Notes - n; i++)
            {
                int draw = rnd.Next(texts.Length);
                // Ids go on after the clinician notes: with one such note (id 0), n is 1 and a
                // draw of 0 to 9 gives an id from 1 to 10.
                holder.notifications.Add(new NotificationEntity(n + draw, texts[draw], NotificationEntity.Typology.PERSONAL_NOTIFICATION, SessionClock.Now(), ""));
            }
            // The bell on the page counts them from now on.
            NotificationButton.GiveAll(holder.notifications.ToArray());
        }
        if (loaded)
        {
            // ToArray copies the child list first, so destroying a card cannot disturb the
            // sequence being walked.
            if (notifParent != null)
                foreach (var child in notifParent.Children.ToArray()) Destroy(child.gameObject);
            loaded = false;
            return;
        }
        // Set before the check below, so a call that can build no card still counts as the filling
        // one and the following exit stays in step.
        loaded = true;
        if (notifTemplate == null || notifParent == null || holder?.notifications == null) return;
        foreach (var note in holder.notifications)
        {
            var entry = notifTemplate(notifParent);
            var text = entry.GetComponentInChildren<Text>(true);
            if (text != null) text.text = note.payLoad;
            var icon = entry.transform.Find("icon_mask")?.Find("icon")?.gameObject;
            if (icon != null) SetIcon(icon, note);
        }
    }

    private static void SetIcon(GameObject icon, NotificationEntity note)
    {
        var svg = icon.GetComponent<SvgImage>() ?? icon.AddComponent<SvgImage>();
        // A note of another type, an empty url, a file that is not there and a picture that loads
        // as null all fall through to the app icon at the end.
        if (note.typology == NotificationEntity.Typology.GENERIC_NOTIFICATION && !string.IsNullOrEmpty(note.url))
        {
            var path = PatientMessages.AvatarPath(note.url);
            if (File.Exists(path))
            {
                Debug.Log("loading " + path);
                var sprite = Helper.LoadSprite(path);
                if (sprite != null)
                {
                    var image = icon.GetComponent<Image>() ?? icon.AddComponent<Image>();
                    image.sprite = sprite;
                    image.enabled = true;
                    // Both image components sit on the same object, so the drawing is switched off
                    // to leave the photo alone.
                    svg.enabled = false;
                    return;
                }
            }
        }
        svg.LoadSvg(RecapArt.AppIcon);
        svg.enabled = true;
    }

    /// <summary>English texts shown while the encouragement keys have no translation.</summary>
    private static string EncouragementFallback(string key) => key switch
    {
        "EMB_MSG_1" => "Great job: every session makes you stronger.",
        "EMB_MSG_2" => "You kept going today. That is what counts.",
        "EMB_MSG_3" => "Small steps every day lead to big results.",
        "EMB_MSG_4" => "Your effort today is your progress tomorrow.",
        "EMB_MSG_5" => "Well done! Rest now, you have earned it.",
        "EMB_MSG_6" => "Consistency is your best exercise.",
        "EMB_MSG_7" => "Another session done. Keep it up!",
        "EMB_MSG_8" => "You are on the right track.",
        "EMB_MSG_9" => "Proud of your work today!",
        _ => "See you at the next session!",
    };

    /// <summary>
    /// These three stay empty because init already sets the button's command and the texts.
    /// </summary>
    public override void acceptEvents() { }
    public override void removeEvents() { }
    public override void loadTranslations() { }
}

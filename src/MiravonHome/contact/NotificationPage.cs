using System.Globalization;
using Platform.Ui;

namespace MiravonHome.Contact;

/// <summary>
/// The page "notificationPage" of the main menu: one entry per clinician notification of the scene, each with its
/// read or unread mark (as it was before this showing), its text, date and kind; showing them marks them read. The
/// back button returns to the page that opened the list.
/// </summary>
public class NotificationPage : Page
{
    public const string PageId = "notificationPage";
    public static readonly Color ReadColour = Color.FromBytes(0x0F, 0xAD, 0xFC);
    public static readonly Color UnreadColour = Color.FromBytes(0xF7, 0x6B, 0x1C);

    public Func<Transform, GameObject>? entryTemplate;
    public Transform? listParent;
    public GameObject? emptyNote;
    public bool loaded;
    /// <summary>What the back button does.</summary>
    public Action? endAction { get; set; }
    /// <summary>The page of the main menu that opened the list, where the back button leads.</summary>
    public string? returnTo;

    public override void init()
    {
        base.init();
        SetText("notificationTitle", _("NOTIFICATION_TITLE"));
        SetText("endLabel", _("BACK_LABEL"));
        endAction = Back;
        if (m_Widgets!.comps.GetValueOrDefault("endButton") is QXButton end) end.command = () => endAction?.Invoke();
        loaded = false;
    }

    private void SetText(string name, string value)
    {
        if (m_Texts != null && m_Texts.comps.TryGetValue(name, out var t)) t.text = value;
    }

    private void Back()
    {
        var gui = Base.instance?.guiMgr;
        if (gui == null) return;
        bool older = Base.instance?.localDB != null && gui.menus.TryGetValue("MainMenu", out var menu)
            && menu.pageCollector?.comps.ContainsKey(MiravonHome.Home.OlderMenuPage.DashboardId) == true;
        gui.showPageOfMenu(BackTarget(returnTo, older), "MainMenu");
    }

    /// <summary>
    /// Where the back button leads: with the older flow in the menu (its dashboard there and its store open), a list
    /// opened from one of its pages, or from nowhere known, goes back to its dashboard; otherwise to the page that
    /// opened the list, or the session recap when none did.
    /// </summary>
    public static string BackTarget(string? opener, bool olderFlow)
    {
        if (olderFlow && (string.IsNullOrEmpty(opener) || MiravonHome.Home.OlderMenuPage.PageIds.Contains(opener)))
            return MiravonHome.Home.OlderMenuPage.DashboardId;
        return string.IsNullOrEmpty(opener) ? SessionRecapPage.PageId : opener;
    }

    public override void enter(GUIMgr.Direction dir)
    {
        var layout = listParent?.gameObject.GetComponent<VerticalLayoutGroup>();
        if (layout != null) layout.enabled = false;
        loadList();
        base.enter(dir);
        // The layout places the new entries once, on the next moment.
        if (layout != null) Invoke(() => { if (IsAlive(layout)) layout.enabled = true; }, 0.01f);
    }

    public override void exit(GUIMgr.Direction dir)
    {
        loadList();
        base.exit(dir);
    }

    /// <summary>Fills the list when it is empty, empties it when it is filled.</summary>
    public void loadList()
    {
        if (loaded)
        {
            if (listParent != null)
                foreach (var child in listParent.Children.ToArray()) DestroyImmediate(child.gameObject);
            loaded = false;
            emptyNote?.SetActive(false);
            return;
        }
        loaded = true;
        var notes = Base.instance?.notifications;
        emptyNote?.SetActive(notes == null || notes.Count == 0);
        if (notes == null || listParent == null || entryTemplate == null) return;
        foreach (var note in notes)
        {
            var entry = entryTemplate(listParent);
            var top = entry.transform.Find("top");
            if (top != null)
            {
                var colour = note.read ? ReadColour : UnreadColour;
                if (top.gameObject.GetComponent<Image>() is { } image) image.color = colour;
                if (top.gameObject.GetComponentInChildren<Text>(true) is { } mark)
                {
                    mark.text = _(note.read ? "NOTIFICATION_READ" : "NOTIFICATION_UNREAD");
                    mark.color = Contrast.TextOn(colour);
                }
            }
            var payload = entry.transform.Find("content")?.Find("payload");
            if (payload != null)
            {
                if (payload.gameObject.GetComponent<Text>() is { } text) text.text = note.payLoad;
                if (payload.Find("date")?.gameObject.GetComponent<Text>() is { } date) date.text = DateLabel(note.date);
                if (payload.Find("typology")?.gameObject.GetComponent<Text>() is { } kind) kind.text = _(note.typology.ToString());
            }
            note.readMe();
        }
        // The bell counts what is still unread: nothing, now.
        NotificationButton.GiveAll(notes.ToArray());
    }

    /// <summary>"05 · 03 · 2021": day, month and year between middle dots.</summary>
    public static string DateLabel(DateTime date) => date.ToString("dd '·' MM '·' yyyy", CultureInfo.InvariantCulture);

    public override void acceptEvents() { }
    public override void removeEvents() { }
    public override void loadTranslations() { }
}

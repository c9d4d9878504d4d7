/*
 * Keeps the bell's badge and drop-down in step with the notifications last handed to it.
 * NotificationPage hands over the list through GiveAll after marking its entries read, which
 * clears the badges. A tap runs commandNot, which picks between the drop-down and the notification
 * page. The loaded flag says whether the drop-down is open, and loadNotifications switches between
 * the two states, so the same method serves to open and to close.
 */
using System.Globalization;
using Platform.Ui;

namespace MiravonHome.Contact;

/// <summary>
/// The bell: a badge counts the unread clinician notifications; a tap opens a drop-down list of them while some are
/// unread, and otherwise (also before any list was given) goes to the notification page. A tap on an entry closes
/// the list and goes to that page.
/// </summary>
public class NotificationButton : QXButton
{
    public Text? notText;
    public GameObject? notPrefab;
    public Transform? notList;
    public GameObject? closeListButton;
    public NotificationEntity[]? notifications;
    public bool loaded;

    public override void init()
    {
        base.init();
        command = commandNot;
        // The overlay is active just while the drop-down is open, so the toggle it calls closes
        // the list.
        if (closeListButton?.GetComponent<QXButton>() is { } close) close.command = loadNotifications;
        closeListButton?.SetActive(false);
        notText?.gameObject.SetActive(false);
    }

    /// <summary>Hands the list to every bell of the scene.</summary>
    public static void GiveAll(NotificationEntity[] list)
    {
        foreach (var bell in Base.FindObjectsOfTypeAll<NotificationButton>()) bell.giveNotifications(list);
    }

    public void giveNotifications(NotificationEntity[] list)
    {
        // The array is kept, not copied, and the badge is counted here alone: after read marks
        // change, the list must be given again. With none unread the text becomes "0" but stays
        // hidden along with its disc.
        notifications = list;
        var badge = notText?.transform.parent?.gameObject;
        notText?.gameObject.SetActive(false);
        badge?.SetActive(false);
        int unread = list.Count(n => !n.read);
        if (unread > 0)
        {
            notText?.gameObject.SetActive(true);
            badge?.SetActive(true);
        }
        if (notText != null) notText.text = unread.ToString(CultureInfo.InvariantCulture);
    }

    public bool haveUnread() => notifications != null && notifications.Any(n => !n.read);

    public void commandNot()
    {
        if (haveUnread()) loadNotifications();
        else ShowPage();
    }

    public void loadNotifications()
    {
        if (loaded)
        {
            closeListButton?.SetActive(false);
            loaded = false;
            // Children are copied to an array first because destroying them changes the collection
            // being walked. Emptying the list keeps the next opening from showing entries twice.
            if (notList != null)
                foreach (var child in notList.Children.ToArray()) DestroyImmediate(child.gameObject);
            notList?.gameObject.SetActive(false);
            return;
        }
        loaded = true;
        closeListButton?.SetActive(true);
        // With a part or the list missing, the state still counts as open and the next call closes
        // it.
        if (notList == null || notPrefab == null || notifications == null) return;
        notList.gameObject.SetActive(true);
        foreach (var note in notifications)
        {
            var entry = Instantiate(notPrefab, notList);
            // The copy is already a child when counted, so the first is "entry1".
            entry.name = "entry" + notList.childCount;
            entry.SetActive(true);
            foreach (var child in entry.transform.Children)
            {
                var text = child.gameObject.GetComponent<Text>();
                if (text == null) continue;
                switch (child.gameObject.name)
                {
                    case "payload": text.text = note.payLoad; break;
                    case "date": text.text = NotificationPage.DateLabel(note.date); break;
                    case "typology": text.text = I18nMgr.instance._(note.typology.ToString()); break;
                }
            }
            var button = entry.GetComponent<QXButton>() ?? entry.AddComponent<QXButton>();
            button.init();
            button.command = goToNotPage;
        }
    }

    public void goToNotPage()
    {
        // Called from an entry, so the list is open and this call closes it.
        loadNotifications();
        ShowPage();
    }

    /// <summary>Shows the notification page, which leads back to the page the bell is on.</summary>
    private void ShowPage()
    {
        var gui = Base.instance?.guiMgr;
        var menu = gui?.menus.GetValueOrDefault("MainMenu");
        if (gui == null || menu == null)
        {
            Debug.LogWarning("No main menu to show " + NotificationPage.PageId + " on");
            return;
        }
        // The page itself is not recorded as its own opener, or its back button would lead nowhere
        // else.
        if (menu.pageCollector?.comps.GetValueOrDefault(NotificationPage.PageId) is NotificationPage page && menu.m_CurrPageId != NotificationPage.PageId)
            page.returnTo = menu.m_CurrPageId;
        gui.showPageOfMenu(NotificationPage.PageId, "MainMenu");
    }
}

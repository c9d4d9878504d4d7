namespace MiravonHome.Frame;

/// <summary>
/// The GUI manager of an exercise scene: finds the menus and modals under "Canvas", shows a menu by name, a page of a
/// menu by id, and one modal at a time over the current menu, lowering the music while the modal is open.
/// </summary>
public class GUIMgr : Component
{
    public enum Direction { Right = 0, Left = 1, Up = 2, Down = 3 }

    public enum NavMode { Forwards = 0, Backwards = 1, Upwards = 2, Downwards = 3, ElasticScale = 4 }

    public enum ToastType { SUCCESS = 0, WARNING = 1, ERROR = 2 }

    public Dictionary<string, Menu> menus = new();
    public Dictionary<string, Modal> modals = new();

    public Menu? currentMenu { get; private set; }
    public Modal? currentModal { get; private set; }
    public string? currentMenuID { get; private set; }

    public void init()
    {
        menus = new Dictionary<string, Menu>();
        var canvas = FindCanvas();
        var foundMenus = canvas?.GetComponentsInChildren<Menu>(true) ?? Array.Empty<Menu>();
        foreach (var menu in foundMenus)
        {
            menus.Add(menu.gameObject.name, menu);
            menu.init();
            menu.gameObject.SetActive(false);
            Debug.Log("Menu added: " + menu.gameObject.name);
        }

        modals = new Dictionary<string, Modal>();
        var foundModals = canvas?.GetComponentsInChildren<Modal>(true) ?? Array.Empty<Modal>();
        foreach (var modal in foundModals)
        {
            modals.Add(modal.gameObject.name, modal);
            modal.init();
            modal.gameObject.SetActive(false);
            Debug.Log("Modal added: " + modal.gameObject.name);
        }

        EventNotification.center.addListnerOn(typeof(Modal.DismissModal), this, onDismissModal);
        EventNotification.center.addListnerOn(typeof(Modal.NewDismissModal), this, onWarmUpCoolDownDismissModal);
    }

    private static GameObject? FindCanvas()
    {
        var all = GameObject.FindAll("Canvas").Where(o => !o.IsTemplate).ToArray();
        return all.FirstOrDefault(o => o.activeInHierarchy) ?? all.FirstOrDefault();
    }

    public void showMenu(string menuID)
    {
        if (currentMenu != null)
        {
            currentMenu.exit();
            currentMenu.gameObject.SetActive(false);
        }
        if (menus.TryGetValue(menuID, out var menu))
        {
            Debug.Log("Show Menu: " + menuID);
            menu.gameObject.SetActive(true);
            currentMenu = menu;
            currentMenuID = menuID;
        }
    }

    public void showModal(string modalID)
    {
        if (currentModal != null || !modals.TryGetValue(modalID, out var modal)) return;
        Debug.Log("Show Modal: " + modalID);
        modal.gameObject.SetActive(true);
        currentModal = modal;
        currentMenu?.disable();
        Music()?.LowMusicModal();
    }

    public void showPageOfMenu(string page, string menu)
    {
        if (menu == currentMenuID)
        {
            var shown = menus[menu];
            if (shown.m_CurrPageId == page) return;
            shown.changePageTo(page, NavMode.Backwards, 0);
            return;
        }
        var target = menus[menu];
        target.setCurrentPage(page, false);
        showMenu(menu);
        // The games scene's main menu does not enter its page when shown (its first page is not the one to start on):
        // a page asked for by name is entered all the same.
        if (target.currentPage is { } asked && !asked.gameObject.activeSelf) target.showCurrentPage();
    }

    public void reset()
    {
        foreach (var menu in menus.Values) menu.reset();
    }

    /// <summary>Asks the offline warning toast, if one is shown, to fade out and close.</summary>
    public static void HideOfflineWarning()
    {
        var warning = GameObject.FindAll("OFFLINE_WARNING").FirstOrDefault(o => o.activeInHierarchy);
        var toast = warning?.GetComponent<ToastMessage>();
        if (toast != null) toast.m_HaveToClose = true;
    }

    public void onDismissModal(EventNotification.Notification n)
    {
        Debug.Log(string.Format("MODAL - Dismissing modal, sender is {0}", n.sender));
        if (!CloseIfOpen(n)) return;
        currentMenu?.enable(n.toOtherPopup);
        Music()?.RaiseMusicModal();
    }

    /// <summary>Closes the modal but leaves the menu disabled and the music low: the sender moves on by itself.</summary>
    public void onWarmUpCoolDownDismissModal(EventNotification.Notification n) => CloseIfOpen(n);

    private bool CloseIfOpen(EventNotification.Notification n)
    {
        if (n.sender is not Modal sender || currentModal == null || sender.gameObject != currentModal.gameObject) return false;
        currentModal.gameObject.SetActive(false);
        currentModal = null;
        return true;
    }

    private static AudioMgr? Music() => Base.instance?.audioMgr ?? Helper.Find("AudioMgr")?.GetComponent<AudioMgr>();
}

/*
 * Builds the two views of the clinician notifications and hands their parts to the components that
 * run them. BuildPage gives NotificationPage the Entry method as its template, which the page
 * calls for each notification when it fills its list. BuildBell instead prepares one hidden object
 * that NotificationButton copies for each entry. Neither method sets a button's command: the init
 * methods of the two components do that. They and the filling code find many parts by object name,
 * so a name changed here must change there too.
 */
using System.Numerics;
using Platform.Ui;
using static MiravonHome.Results.ResultsLook;

namespace MiravonHome.Contact;

/// <summary>Builds the notification page of the main menu and the bell with its badge and drop-down list.</summary>
public static class NotificationViews
{
    private const string Bell = "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 64 64'><path d='M32 8 C21 8 15 16 15 27 L15 38 L9 46 L55 46 L49 38 L49 27 C49 16 43 8 32 8 Z' fill='#FFFFFF'/><circle cx='32' cy='52' r='6' fill='#FFFFFF'/></svg>";
    private static readonly Color Alert = Color.FromBytes(180, 35, 24);

    /// <summary>The page "notificationPage" under <paramref name="menu"/>: the title, the list, a note for an empty list, the back button.</summary>
    public static NotificationPage BuildPage(Transform menu)
    {
        var page = UiFactory.Child(RectTransform.Of(menu.gameObject), NotificationPage.PageId);
        page.Stretch();
        page.gameObject.AddComponent<CanvasGroup>();
        page.gameObject.AddComponent<Image>().color = Ground;
        var p = page.gameObject.AddComponent<NotificationPage>();
        UiText.Label(page.gameObject, "notificationTitle", "NOTIFICATION_TITLE", 56, Ink, TextAnchor.MiddleLeft, new Vector2(0, 1), Vector2.One, new Vector2(160, -168), new Vector2(-160, -64)).fontStyle = FontStyle.Bold;
        // The list ends 32 below the title and 48 above the back button, whose upper edge is at
        // 176.
        var list = UiFactory.Anchored(page.gameObject, "notificationList", Vector2.Zero, Vector2.One, new Vector2(160, 224), new Vector2(-160, -200));
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 24;
        layout.childControlWidth = true;
        layout.childForceExpandWidth = true;
        // Entries are stretched to the list's width but keep their own height, as Entry picks it
        // from the orientation.
        layout.childControlHeight = false;
        layout.childForceExpandHeight = false;
        p.listParent = list.transform;
        // Handed over as a method, not called here, so the orientation is read anew each time an
        // entry is made.
        p.entryTemplate = Entry;
        var empty = UiText.Label(page.gameObject, "notificationEmpty", "NOTIFICATION_EMPTY", 40, Muted, TextAnchor.MiddleCenter, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(160, -60), new Vector2(-160, 60));
        // NotificationPage.loadList shows the note when there are no notifications and hides it on
        // emptying the list.
        empty.gameObject.SetActive(false);
        p.emptyNote = empty.gameObject;
        var end = UiFactory.Card(page.gameObject, "endButton", Vector2.Zero, Vector2.Zero, new Vector2(160, 64), new Vector2(640, 176), Strong, 56);
        end.AddComponent<Button>().targetGraphic = end.GetComponent<Image>();
        UiText.Label(end, "endLabel", "BACK_LABEL", 40, Color.white, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(24, 0), new Vector2(-24, 0)).fontStyle = FontStyle.Bold;
        end.AddComponent<QXButton>();
        // In a portrait window the list takes the narrow side's width.
        var portrait = page.gameObject.AddComponent<OrientationLayout>();
        // For all three parts the side margins shrink from 160 to 64, which gains 192 in width,
        // while the vertical values repeat those set above. A change to a height or top edge there
        // has to be made here as well.
        portrait.Add(RectTransform.Of(page.Find("notificationTitle")!.gameObject), new Vector2(0, 1), Vector2.One, new Vector2(64, -168), new Vector2(-64, -64));
        portrait.Add(RectTransform.Of(list), Vector2.Zero, Vector2.One, new Vector2(64, 224), new Vector2(-64, -200));
        portrait.Add(RectTransform.Of(empty.gameObject), new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(64, -60), new Vector2(-64, 60));
        return p;
    }

    /// <summary>One entry: "top" (the read mark), "content" / "payload" (the text) with "date" and "typology" under it.</summary>
    private static GameObject Entry(Transform parent)
    {
        // In a portrait window the read mark stands over the text, which takes the entry's width and more lines.
        bool tall = OrientationLayout.PortraitAt(parent);
        // The count is taken before the card is added, so the first entry is "entry0". The offsets
        // hang the card from the top edge: 360 high in portrait, 240 otherwise.
        var card = UiFactory.Card(parent.gameObject, "entry" + parent.childCount, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, tall ? -360 : -240), Vector2.Zero, Card, 24);
        // The mark is 320 by 72 either way, and a corner radius of 36 rounds its ends fully. Its
        // colour here is provisional: loadList sets it from the read state.
        var top = tall
            ? UiFactory.Card(card, "top", new Vector2(0, 1), new Vector2(0, 1), new Vector2(32, -96), new Vector2(352, -24), NotificationPage.UnreadColour, 36)
            : UiFactory.Card(card, "top", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(32, -36), new Vector2(352, 36), NotificationPage.UnreadColour, 36);
        top.GetComponent<Image>()!.raycastTarget = false;
        UiFactory.Label(top, "mark", "", 28, Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(16, 0), new Vector2(-16, 0)).fontStyle = FontStyle.Bold;
        // Beside the mark the text starts at 384, 32 past the mark's right edge at 352. Under it,
        // the text starts 112 from the top, 16 below the mark's lower edge at 96.
        var content = UiFactory.Anchored(card, "content", Vector2.Zero, Vector2.One, tall ? new Vector2(32, 24) : new Vector2(384, 24), tall ? new Vector2(-32, -112) : new Vector2(-32, -24));
        // The bottom 56 are left free for the date and kind, which are children of this text and
        // hang below its lower edge. NotificationPage.loadList looks for them by that nesting.
        var payload = UiFactory.Label(content, "payload", "", 32, Ink, TextAnchor.UpperLeft, new Vector2(0, 0), Vector2.One, new Vector2(0, 56), Vector2.Zero);
        payload.horizontalOverflow = HorizontalWrapMode.Wrap;
        UiFactory.Label(payload.gameObject, "date", "", 28, Muted, TextAnchor.LowerLeft, Vector2.Zero, new Vector2(0.5f, 0), new Vector2(0, -56), new Vector2(0, -8));
        UiFactory.Label(payload.gameObject, "typology", "", 28, Muted, TextAnchor.LowerRight, new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(0, -56), new Vector2(0, -8));
        return card;
    }

    /// <summary>
    /// The bell at the top right of <paramref name="page"/>: a round button with the bell, its badge ("notText" on a red
    /// disc), the drop-down list under it and, behind the list, the page-wide "closeListButton" that closes it.
    /// </summary>
    public static NotificationButton BuildBell(GameObject page)
    {
        // Made before the bell and the list, so that both lie in front of it and stay tappable
        // while it catches taps on the rest of the page.
        var close = UiFactory.Fill(page, "closeListButton");
        var catcher = close.AddComponent<Image>();
        catcher.color = new Color(0, 0, 0, 0.25f);
        close.AddComponent<Button>().targetGraphic = catcher;
        close.AddComponent<QXButton>();
        close.SetActive(false);

        var bell = UiFactory.Card(page, "NotificationButton", Vector2.One, Vector2.One, new Vector2(-176, -176), new Vector2(-64, -64), Color.white, 56);
        bell.AddComponent<Button>().targetGraphic = bell.GetComponent<Image>();
        var icon = UiFactory.Anchored(bell, "BellIcon", Vector2.Zero, Vector2.One, new Vector2(24, 24), new Vector2(-24, -24)).AddComponent<SvgImage>();
        icon.raycastTarget = false;
        // The drawing is white, which would not show on the white button, so its fill is swapped
        // for the strong colour before loading.
        icon.LoadSvg(Bell.Replace("#FFFFFF", MainSceneArt.Hex(Strong)));
        // A disc of 56 by 56 that sticks out 16 beyond the bell's upper right corner.
        var badge = UiFactory.Card(bell, "Badge", Vector2.One, Vector2.One, new Vector2(-40, -40), new Vector2(16, 16), Alert, 28);
        badge.GetComponent<Image>()!.raycastTarget = false;
        // The count has to be a direct child of the disc: giveNotifications takes the text's
        // parent as the badge to show or hide.
        var count = UiFactory.Label(badge, "notText", "", 28, Color.white, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        count.fontStyle = FontStyle.Bold;
        badge.SetActive(false);

        var list = UiFactory.Card(page, "notList", Vector2.One, Vector2.One, new Vector2(-864, -840), new Vector2(-64, -200), Color.white, 24);
        // The card grows down from under the bell to hold its entries.
        RectTransform.Of(list).pivot = new Vector2(1, 1);
        // The rectangle is given again now that the pivot has moved, so its top right corner rests
        // 24 below the bell's lower edge. The height of 640 is provisional, as the fitter below
        // replaces it: three entries need 3 × 176, two gaps of 8 and 32 of padding, 576 in all.
        UiFactory.SetAnchors(RectTransform.Of(list), Vector2.One, Vector2.One, new Vector2(-864, -840), new Vector2(-64, -200));
        list.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // Taps on the padding and the gaps between entries pass through to the closing button
        // behind.
        list.GetComponent<Image>()!.raycastTarget = false;
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(16, 16, 16, 16);
        layout.spacing = 8;
        layout.childControlWidth = true;
        layout.childForceExpandWidth = true;
        layout.childControlHeight = false;
        layout.childForceExpandHeight = false;
        list.SetActive(false);

        // Sits under the page and not under the list, because closing the list destroys all its
        // children. It stays hidden; loadNotifications activates each copy.
        var prefab = UiFactory.Card(page, "notPrefab", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -176), Vector2.Zero, Ground, 16);
        prefab.AddComponent<Button>().targetGraphic = prefab.GetComponent<Image>();
        var payload = UiFactory.Label(prefab, "payload", "", 28, Ink, TextAnchor.UpperLeft, Vector2.Zero, Vector2.One, new Vector2(24, 48), new Vector2(-24, -12));
        payload.horizontalOverflow = HorizontalWrapMode.Wrap;
        // Date and kind are direct children here, unlike on the page, since loadNotifications
        // looks no deeper than an entry's own children. They share the strip from 8 to 48, where
        // the text above ends.
        UiFactory.Label(prefab, "date", "", 28, Muted, TextAnchor.LowerLeft, Vector2.Zero, new Vector2(0.5f, 0), new Vector2(24, 8), new Vector2(0, 48));
        UiFactory.Label(prefab, "typology", "", 28, Muted, TextAnchor.LowerRight, new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(0, 8), new Vector2(-24, 48));
        var size = prefab.AddComponent<LayoutElement>();
        size.minHeight = size.preferredHeight = 176;
        prefab.AddComponent<QXButton>();
        prefab.SetActive(false);

        // Added once its parts exist; NotificationButton.init then connects the commands and hides
        // the count.
        var b = bell.AddComponent<NotificationButton>();
        b.notText = count;
        b.notList = list.transform;
        b.notPrefab = prefab;
        b.closeListButton = close;
        return b;
    }
}

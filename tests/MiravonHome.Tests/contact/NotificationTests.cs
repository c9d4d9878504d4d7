/*
 * Follows a patient's messages through the session recap, the bell and the notification page,
 * mostly by clicking as a user would. The recap fills the shared notification list, the bell shows
 * its unread count and entries, and the page displays them and then marks them read. The bell's
 * behaviour depends on that state: with unread notes it opens its list, otherwise it goes straight
 * to the page. Messages have to be stored before the scene starts, which the session helper takes
 * care of.
 */
using MiravonHome.Contact;
using MiravonHome.Frame;
using MiravonHome.Results;
using MiravonHome.Store;
using MiravonHome.Tests.Engine;
using MiravonHome.Tests.ExerciseScreens;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Contact;

/// <summary>The bell on the session recap and the notification page of the main menu, in the scene "main", by pointer.</summary>
public sealed class NotificationTests
{
    private static string Record(string code, string created) =>
        "{\"id\":1,\"professional_id\":3,\"patient_id\":57,\"code\":\"" + code + "\",\"recieved_at\":\"\",\"created_at\":\"" + created +
        "\",\"professional\":{\"id\":3,\"avatar\":{\"url\":\"\",\"thumb\":{\"url\":\"\"},\"tiny\":{\"url\":\"\"},\"large\":{\"url\":\"\"}}}}";

    /// <summary>
    /// Returns a started scene that the caller must dispose. The recap is not shown yet, so no
    /// notifications have been handed out at this point.
    /// </summary>
    private static MainSceneRig Session()
    {
        var r = new MainSceneRig();
        r.Catalogue("KNEE", 11);
        r.Programme(SessionRig.ExerciseJson("KNEE", 1, "right", 1), null, null);
        PatientMessages.Store(new Response(200, "[" + Record("Keep the knee straight", "2026-03-08T10:00:00") + "," + Record("See you Thursday", "2026-03-09T10:00:00") + "]", null));
        PackagedTexts.InstallFromProgram();
        r.Start();
        return r;
    }

    /// <summary>
    /// Goes to the page directly instead of playing the session, and steps three frames so the bell
    /// is filled before it is read.
    /// </summary>
    private static void ShowRecap(MainSceneRig r)
    {
        r.Gui.showPageOfMenu(SessionRecapPage.PageId, "MainMenu");
        Assert.True(r.Until(() => r.Shown("MainMenu", SessionRecapPage.PageId), 5), r.Menu + "/" + r.Page);
        r.Rt.Steps(3);
    }

    /// <summary>
    /// Looked up afresh on each use, so a test sees the current state after pages have changed.
    /// </summary>
    private static NotificationButton Bell => Helper.Find("NotificationButton")!.GetComponent<NotificationButton>()!;
    private static GameObject Badge => Bell.transform.Find("Badge")!.gameObject;
    private static Transform NotList => Helper.Find("notList")!.transform;

    /// <summary>
    /// Reads the page as displayed, in display order. The mark and its colour come from an entry's
    /// "top" part, while date and kind are children of the payload text.
    /// </summary>
    private static List<(string mark, Color colour, string payload, string date, string kind)> Entries()
    {
        var list = Helper.Find("notificationList")!.transform;
        return list.Children.Select(e =>
        {
            var top = e.Find("top")!;
            var payload = e.Find("content")!.Find("payload")!;
            return (top.gameObject.GetComponentInChildren<Text>()!.text, top.gameObject.GetComponent<Image>()!.color,
                payload.gameObject.GetComponent<Text>()!.text, payload.Find("date")!.gameObject.GetComponent<Text>()!.text,
                payload.Find("typology")!.gameObject.GetComponent<Text>()!.text);
        }).ToList();
    }

    /// <summary>
    /// Day and month are padded to two digits, as in 5 becoming "05", and a time of 23:59 must not
    /// push the date to the next day.
    /// </summary>
    [Theory]
    [InlineData(2021, 3, 5, "05 · 03 · 2021")]
    [InlineData(1999, 12, 31, "31 · 12 · 1999")]
    public void Dates_read_day_month_and_year_between_middle_dots(int y, int m, int d, string shown) =>
        Assert.Equal(shown, NotificationPage.DateLabel(new DateTime(y, m, d, 23, 59, 0)));

    [Fact]
    public void The_recap_hands_the_bell_its_notes_the_list_and_the_page_show_them_and_back_returns_to_the_recap_with_the_badge_gone()
    {
        using var r = Session();
        ShowRecap(r);
        // The same objects are held until the end, so their read flags can be checked after the
        // page has been shown.
        var notes = Base.instance!.notifications!;
        Assert.Equal(2, notes.Count);
        Assert.True(Badge.activeSelf);
        Assert.Equal("2", Bell.notText!.text);

        r.Click(Bell.gameObject);
        r.Rt.Steps(2);
        Assert.True(Bell.loaded);
        Assert.True(Helper.Find("closeListButton")!.activeSelf);
        Assert.Equal(2, NotList.childCount);
        var first = NotList.GetChild(0);
        // The newer message comes first although it was stored second.
        Assert.Equal("See you Thursday", first.Find("payload")!.gameObject.GetComponent<Text>()!.text);
        // The date displayed is 10 March, not the 8 or 9 March on which the messages were created.
        Assert.Equal("10 · 03 · 2026", first.Find("date")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal("From your clinic", first.Find("typology")!.gameObject.GetComponent<Text>()!.text);

        // A tap beside the list closes it and drops its entries.
        r.Click("closeListButton");
        r.Rt.Steps(2);
        Assert.False(Bell.loaded);
        Assert.Equal(0, NotList.childCount);
        Assert.False(Helper.Find("closeListButton")!.activeSelf);
        Assert.True(r.Shown("MainMenu", SessionRecapPage.PageId));

        // Open again and tap an entry: the list closes and the page shows both notes as unread.
        r.Click(Bell.gameObject);
        r.Rt.Steps(2);
        // The entries were rebuilt by the second opening, so the child is fetched again and not
        // kept from before.
        r.Click(NotList.GetChild(1).gameObject);
        Assert.True(r.Until(() => r.Shown("MainMenu", NotificationPage.PageId), 5), r.Menu + "/" + r.Page);
        r.Rt.Steps(3);
        Assert.Equal(0, NotList.childCount);
        var shown = Entries();
        Assert.Equal(new[] { "See you Thursday", "Keep the knee straight" }, shown.Select(e => e.payload));
        // Entries still say unread here while the notes are already marked read: the page draws
        // them first and changes the flags afterwards.
        Assert.All(shown, e => Assert.Equal(("Unread", NotificationPage.UnreadColour, "10 · 03 · 2026", "From your clinic"), (e.mark, e.colour, e.date, e.kind)));
        Assert.All(notes, n => Assert.True(n.read));
        // The page marked them read: the bell's badge goes.
        Assert.False(Badge.activeSelf);
        Assert.Equal("0", Bell.notText!.text);

        r.Click("endButton");
        Assert.True(r.Until(() => r.Shown("MainMenu", SessionRecapPage.PageId), 5), r.Menu + "/" + r.Page);
        r.Rt.Steps(3);
        // Leaving the page empties its list, so the next visit builds new entries that can show
        // the read mark.
        Assert.Empty(Helper.Find("notificationList")!.transform.Children);

        // Nothing unread: the bell goes straight to the page, where the same notes now carry the read mark.
        r.Click(Bell.gameObject);
        Assert.True(r.Until(() => r.Shown("MainMenu", NotificationPage.PageId), 5), r.Menu + "/" + r.Page);
        r.Rt.Steps(3);
        Assert.False(Bell.loaded);
        Assert.All(Entries(), e => Assert.Equal(("Read", NotificationPage.ReadColour), (e.mark, e.colour)));
        Assert.Equal(2, Entries().Count);
    }

    [Fact]
    public void Before_any_list_a_tap_on_the_bell_opens_the_page_which_shows_no_entry_and_entering_twice_empties_it()
    {
        using var r = Session();
        Assert.Null(Base.instance!.notifications);
        // The recap has not been shown, so the bell is searched for by type among all objects.
        var bell = Base.FindObjectsOfTypeAll<NotificationButton>().Single();
        Assert.Null(bell.notifications);
        // With no list handed over there is nothing to drop down, so the command leads directly to
        // the page.
        bell.commandNot();
        Assert.True(r.Until(() => r.Shown("MainMenu", NotificationPage.PageId), 5), r.Menu + "/" + r.Page);
        r.Rt.Steps(3);
        Assert.Empty(Entries());
        Assert.True(Helper.Find("notificationEmpty")!.activeInHierarchy);
        Assert.False(bell.loaded);

        Base.instance.notifications = new List<NotificationEntity>
        {
            new(1, "Drink water", NotificationEntity.Typology.PERSONAL_NOTIFICATION, new DateTime(2021, 3, 5), ""),
        };
        var page = Base.FindObjectsOfTypeAll<NotificationPage>().Single();
        // Loading alternates between filling and emptying. The page has already loaded once on
        // being shown, so this call clears it even though a note now exists, and the next call
        // fills it.
        page.loadList();
        Assert.Empty(Entries());
        page.loadList();
        var entry = Assert.Single(Entries());
        // A personal note gets the kind "Personal" and keeps the date it was created with, 5 March
        // 2021.
        Assert.Equal(("Unread", "Drink water", "05 · 03 · 2021", "Personal"), (entry.mark, entry.payload, entry.date, entry.kind));
        Assert.False(Helper.Find("notificationEmpty")!.activeInHierarchy);
    }
}

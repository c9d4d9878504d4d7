/*
 * Checks how messages from the clinic are stored, counted as unread and shown on the session recap
 * and message pages. The first tests feed JSON answers straight into PatientMessages.Store and
 * read the "messages" table back through Rows; the later ones store or set messages first and then
 * show a page, which reads them on entry. Each test makes its own ResultsRig, which holds the
 * database and the pages, and disposes it at the end. Two flags must not be mixed up: end_shown
 * marks a message the recap has used, while unread counts depend on a last read time.
 */
using MiravonHome.Contact;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Results;
using MiravonHome.Store;
using MiravonHome.Tests.Results;
using Xunit;

namespace MiravonHome.Tests.Contact;

public class PatientMessagesTests
{
    /// <summary>
    /// Builds one message as the server sends it. The text of the message sits in "code", and the
    /// stored url is taken from the avatar's thumb, not from the larger picture's "/a.png".
    /// </summary>
    private static string Record(string code, string created, string avatar = "/uploads/avatar/7/thumb_a.png") =>
        "{\"id\":1,\"professional_id\":3,\"patient_id\":57,\"code\":\"" + code + "\",\"recieved_at\":\"\",\"created_at\":\"" + created +
        "\",\"professional\":{\"id\":3,\"avatar\":{\"url\":\"/a.png\",\"thumb\":{\"url\":\"" + avatar + "\"},\"tiny\":{\"url\":\"\"},\"large\":{\"url\":\"\"}}}}";

    /// <summary>
    /// Three messages in rising order of time, so the last one is the newest. Several tests rely on
    /// that order when they compare rows or notes by position.
    /// </summary>
    private static readonly string Three = "[" + string.Join(",",
        Record("Keep the knee straight", "2026-03-08T10:00:00.000+01:00"),
        Record("Great progress", "2026-03-09T10:00:00.000+01:00"),
        Record("See you Thursday", "2026-03-10T09:00:00.000+01:00")) + "]";

    /// <summary>
    /// Rows come back by created_at with the oldest first, so rows[0] is "Keep the knee straight"
    /// when Three is stored.
    /// </summary>
    private static List<Dictionary<string, string>> Rows(ResultsRig rig) =>
        rig.Db.Get("messages", new[] { "patient_id", "code", "created_at", "end_shown", "url" }, null, "created_at", true);

    [Fact]
    public void Fetching_the_same_messages_again_stores_each_once_and_keeps_its_end_shown()
    {
        using var rig = new ResultsRig();
        Assert.Equal(3, PatientMessages.Store(new Response(200, Three, null)));
        // The middle row is changed by hand: if the second Store replaced rows rather than
        // skipping known ones, its end_shown would fall back to 0.
        rig.Db.UpdateSet("messages", new Dictionary<string, string> { ["end_shown"] = "1" }, new Dictionary<string, string> { ["code"] = "Great progress" });
        // Store returns the number of new rows, so a repeat gives 0. The 201 is not what causes
        // this, since the messages are already known.
        Assert.Equal(0, PatientMessages.Store(new Response(201, Three, null)));
        var rows = Rows(rig);
        Assert.Equal(3, rows.Count);
        Assert.Equal(new[] { "0", "1", "0" }, rows.Select(r => r["end_shown"]));
        Assert.Equal("/uploads/avatar/7/thumb_a.png", rows[0]["url"]);
        Assert.Equal("57", rows[0]["patient_id"]);
    }

    [Fact]
    public void An_error_answer_or_a_broken_body_stores_nothing_and_loses_nothing()
    {
        using var rig = new ResultsRig();
        PatientMessages.Store(new Response(200, "[" + Record("One", "2026-03-08T10:00:00") + "]", null));
        // The body is valid and holds three new messages, so the status alone must stop them. The
        // next call turns this round, with a good status and JSON that is cut short.
        Assert.Equal(0, PatientMessages.Store(new Response(500, Three, null)));
        Assert.Equal(0, PatientMessages.Store(new Response(200, "[{\"code\":", null)));
        Assert.Single(Rows(rig));
    }

    [Fact]
    public void Unread_messages_are_counted_against_the_last_read_time_and_reopening_marks_them_read()
    {
        using var rig = new ResultsRig();
        PatientMessages.Store(new Response(200, Three, null));
        Assert.Equal(3, PatientMessages.CountUnread("57"));
        PatientMessages.MarkAllRead("57");
        Assert.Equal(0, PatientMessages.CountUnread("57"));
        // Storing known messages again must not make them unread, so the count stays 0.
        PatientMessages.Store(new Response(200, Three, null));
        Assert.Equal(0, PatientMessages.CountUnread("57"));
        // The newest message in Three is from 09:00 and this one from 12:00 on the same day, so
        // the read mark has to fall between them for the counts 0 and then 1.
        PatientMessages.Store(new Response(200, "[" + Record("New one", "2026-03-10T12:00:00.5Z") + "]", null));
        Assert.Equal(1, PatientMessages.CountUnread("57"));
    }

    /// <summary>
    /// The clock time is kept as written and the zone is dropped, not applied: 14:07:09+01:00 stays
    /// 14:07:09 and does not become 13:07:09. A stray space before the T is accepted, and
    /// unreadable text gives the start of 1970 instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("2024-03-05T14:07:09.123+01:00", "2024-03-05 14:07:09")]
    [InlineData("2024-03-05 T14:07:09.9", "2024-03-05 14:07:09")]
    [InlineData("2024-03-05T14:07:09+01:00", "2024-03-05 14:07:09")]
    [InlineData("garbage", "1970-01-01 00:00:00")]
    public void Server_times_compare_without_fraction_and_zone(string text, string expected) =>
        Assert.Equal(expected, PatientMessages.Normalise(text).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void The_avatar_address_is_the_servers_origin_and_the_path()
    {
        // The path and its closing slash are cut off, so a stored path such as "/uploads/..." can
        // be appended directly. A port belongs to the origin and stays.
        Assert.Equal("https://clinic.test", PatientMessages.Origin("https://clinic.test/api/v1/app/"));
        Assert.Equal("http://127.0.0.1:5000", PatientMessages.Origin("http://127.0.0.1:5000"));
    }

    [Fact]
    public void The_session_recap_lists_the_two_newest_unshown_messages_and_marks_them()
    {
        using var rig = new ResultsRig();
        PatientMessages.Store(new Response(200, Three, null));
        rig.Load(new List<Activity>(), -1);
        rig.Show(SessionRecapPage.PageId);
        var notes = Base.instance!.notifications!;
        // The notes run from the newest message down, while Rows runs from the oldest up. In the
        // end_shown check below, the 0 therefore belongs to "Keep the knee straight", the message
        // left over for a later recap.
        Assert.Equal(new[] { "See you Thursday", "Great progress" }, notes.Select(n => n.payLoad));
        Assert.All(notes, n => Assert.Equal(NotificationEntity.Typology.GENERIC_NOTIFICATION, n.typology));
        Assert.Equal(new[] { "0", "1", "1" }, Rows(rig).Select(r => r["end_shown"]));
        Assert.Equal(2, rig.SessionRecap.notifParent!.childCount);
    }

    [Fact]
    public void One_unshown_message_is_completed_with_an_encouragement_and_entering_again_shows_the_same_notes()
    {
        using var rig = new ResultsRig();
        PatientMessages.Store(new Response(200, "[" + Record("Only one", "2026-03-09T10:00:00") + "]", null));
        rig.Load(new List<Activity>(), -1);
        rig.Show(SessionRecapPage.PageId);
        var notes = Base.instance!.notifications!.ToList();
        Assert.Equal("Only one", notes[0].payLoad);
        // The recap has two places, so the second is filled with an encouragement. It has no
        // picture address, and its id is drawn from 1 to 10, so the test checks the range and not
        // a fixed text.
        Assert.Equal(NotificationEntity.Typology.PERSONAL_NOTIFICATION, notes[1].typology);
        Assert.Equal("", notes[1].url);
        Assert.InRange(notes[1].id, 1, 10);
        rig.SessionRecap.exit(GUIMgr.Direction.Down);
        rig.Rt.Step();
        Assert.Equal(0, rig.SessionRecap.notifParent!.childCount);
        // A newer unshown message arrives between leaving and entering. If the recap chose its
        // notes afresh, "Later" would come first, so equal texts prove that the earlier choice was
        // kept.
        PatientMessages.Store(new Response(200, "[" + Record("Later", "2026-03-10T10:00:00") + "]", null));
        rig.SessionRecap.enter(GUIMgr.Direction.Down);
        rig.Rt.Step();
        Assert.Equal(notes.Select(n => n.payLoad), Base.instance.notifications!.Select(n => n.payLoad));
        Assert.Equal(2, rig.SessionRecap.notifParent.childCount);
    }

    [Fact]
    public void Without_unshown_messages_two_encouragements_are_drawn_and_finishing_shows_the_charging_advice()
    {
        using var rig = new ResultsRig();
        rig.Load(new List<Activity>(), -1);
        rig.Show(SessionRecapPage.PageId);
        Assert.Equal(2, Base.instance!.notifications!.Count);
        Assert.All(Base.instance.notifications, n => Assert.Equal(NotificationEntity.Typology.PERSONAL_NOTIFICATION, n.typology));
        // With no activities loaded, going on from the recap leads to the charging picture and
        // leaves the advice page hidden.
        rig.SessionRecap.nextPage();
        rig.Rt.Step();
        Assert.True(Helper.Find("SensorChargingPicture")!.activeSelf);
        Assert.False(Helper.Find(AdvPageBuilder.ObjectName)!.activeSelf);
    }

    [Fact]
    public void The_after_message_shows_the_clinician_and_an_empty_one_skips_to_the_charging_advice()
    {
        using var rig = new ResultsRig();
        // The name on the page is put together from this row: "Ada" and "Rossi" give "Ada Rossi".
        rig.Db.Insert("professional_data", new Dictionary<string, string> { ["name"] = "Ada", ["lastname"] = "Rossi", ["avatar"] = "/a.svg" }, false);
        rig.Load(new List<Activity> { new ResultActivity(50) }, 0);
        // The first argument is the text before the session and the second the one after it. With
        // the first empty, the page takes the after text and its title.
        rig.Messages.setMessages("", "Well done today");
        rig.Show(MessagePage.PageId);
        Assert.False(rig.Messages.before);
        Assert.Equal("Well done today", rig.Messages.message!.text);
        Assert.Equal("Ada Rossi", rig.Messages.clinicianName!.text);
        Assert.Equal(MessagePage.TitleAfter, rig.Messages.title!.code);

        // With both texts empty the page has nothing to show, so entering it moves straight on to
        // the charging picture.
        rig.Messages.setMessages("", "");
        rig.Messages.enter(GUIMgr.Direction.Down);
        rig.Rt.Step();
        Assert.True(Helper.Find("SensorChargingPicture")!.activeSelf);
    }

    /// <summary>The cover over the clinician's picture hid itself after its fade: a later message shows it and fades it
    /// again, with no routine asked of a hidden object.</summary>
    [Fact]
    public void A_second_message_fades_the_picture_cover_again()
    {
        using var rig = new ResultsRig();
        rig.Db.Insert("professional_data", new Dictionary<string, string> { ["name"] = "Ada", ["lastname"] = "Rossi", ["avatar"] = "/a.svg" }, false);
        rig.Load(new List<Activity> { new ResultActivity(50) }, 0);
        rig.Messages.setMessages("", "Well done today");
        rig.Show(MessagePage.PageId);
        var cover = rig.Messages.fadeImage!;
        rig.Steps(2);
        Assert.True(cover.fadeFinished);
        Assert.False(cover.gameObject.activeSelf);

        rig.Messages.setMessages("", "See you tomorrow");
        rig.Messages.enter(GUIMgr.Direction.Down);
        rig.Rt.Step();
        // fadeFinished is still true from the first message, so entering must both show the cover
        // and reset the flag. The two steps that follow then complete a second fade.
        Assert.True(cover.gameObject.activeInHierarchy);
        Assert.False(cover.fadeFinished);
        rig.Steps(2);
        Assert.True(cover.fadeFinished);
        Assert.False(cover.gameObject.activeSelf);
        Assert.False(rig.LoggedContaining("couldn't be started", Platform.Scenes.LogType.Warning));
    }
}

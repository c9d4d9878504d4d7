/*
 * Runs the home panel's message preview against a scripted server with two messages, one older and
 * one newer than the last one the patient has read. The panel must download their shared avatar
 * once, show the unread count in its title and list only the unread message. The test builds the
 * panel by hand, and activating it starts the load.
 */
using MiravonHome.Contact;
using MiravonHome.Tests.Results;
using Platform.Scenes;
using Platform.Ui;
using Xunit;

namespace MiravonHome.Tests.Contact;

public class MessagesPanelTests
{
    /// <summary>
    /// Both records get the same avatar address, which is what lets a repeated download show up.
    /// </summary>
    private static string Record(string code, string created) =>
        "{\"patient_id\":57,\"code\":\"" + code + "\",\"created_at\":\"" + created + "\",\"professional\":{\"avatar\":{\"thumb\":{\"url\":\"/uploads/avatar/7/thumb_a.png\"}}}}";

    [Fact]
    public void The_home_panel_downloads_an_avatar_once_counts_the_unread_and_previews_the_newest_unread()
    {
        using var rig = new ResultsRig();
        var png = new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 1, 2, 3 };
        // Anything under /uploads/ is answered with the image bytes and every other request with
        // the message list.
        rig.Server.Handler = r => r.Path.StartsWith("/uploads/", StringComparison.Ordinal)
            ? Fixtures.ScriptedAnswer.File(png, "image/png")
            : Fixtures.ScriptedAnswer.Json(200, "[" + Record("Old", "2026-03-01T10:00:00.000Z") + "," + Record("New", "2026-03-09T10:00:00.000Z") + "]");
        // The reading mark for patient 57 is 5 March. "Old" from 1 March lies before it and counts
        // as read, "New" from 9 March lies after it, so exactly one message is unread.
        rig.Db.Insert("patients_messages", new Dictionary<string, string> { ["uid"] = "57", ["last_message"] = "2026-03-05T00:00:00.000Z" }, false);

        var panel = new GameObject("MessageMainPanel");
        RectTransform.Of(panel);
        // The panel stays inactive until its title is connected, since activation starts the load
        // that writes the count there.
        panel.SetActive(false);
        var title = new GameObject("Title");
        title.transform.SetParent(panel.transform, false);
        var titleText = title.AddComponent<Text>();
        title.AddComponent<MiravonHome.Frame.Translation>().code = NumMessages.Title;
        var num = title.AddComponent<NumMessages>();
        var fill = panel.AddComponent<FillPatientMessagesMain>();
        fill.TitleText = num;
        panel.SetActive(true);

        // The file and title checks follow without another wait, so they must already hold when
        // the row appears.
        Assert.True(Fixtures.NetworkStepping.StepUntilAnswered(rig.Rt, () => fill.rows.Count == 1));

        var avatar = Path.Combine(Platform.Android.Application.persistentDataPath, "LocalAssets", "Images", "thumb_a.png");
        // The avatar is stored under the last segment of its address, byte for byte as served.
        Assert.Equal(png, File.ReadAllBytes(avatar));
        Assert.Single(rig.Server.Requests, r => r.Path == "/uploads/avatar/7/thumb_a.png");
        // The second message finds the avatar already there and logs a skip, which together with
        // the single request shows that the file was reused.
        Assert.True(rig.Logged("skipping " + MiravonHome.Contact.PatientMessages.AvatarPath("/uploads/avatar/7/thumb_a.png")));
        Assert.EndsWith(" <color=#96A1C0>(1)</color>", titleText.text);
        var row = fill.rows[0].GetComponent<PatientMessage>()!;
        Assert.Equal("New", fill.rows[0].transform.GetChild(0).Find("Text")!.GetComponent<Text>()!.text);
        Assert.True(row.UnreadImageFeedback!.activeSelf);
    }
}

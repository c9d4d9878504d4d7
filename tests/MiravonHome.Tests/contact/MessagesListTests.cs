/*
 * Opens the patient's message list twice against a scripted server and compares what is displayed.
 * The first opening must show the three messages as new and the second must show the same three as
 * read, without storing them again. Switching the list object off and on is what triggers each
 * load.
 */
using MiravonHome.Contact;
using MiravonHome.Tests.Results;
using Platform.Scenes;
using Platform.Ui;
using Xunit;

namespace MiravonHome.Tests.Contact;

public class MessagesListTests
{
    /// <summary>
    /// Ordered oldest first, the reverse of what the list must display, so the sorting is really
    /// tested.
    /// </summary>
    private const string Three =
        "[{\"patient_id\":57,\"code\":\"A\",\"created_at\":\"2026-03-08T10:00:00.000+01:00\",\"professional\":{\"avatar\":{\"thumb\":{\"url\":\"\"}}}}," +
        "{\"patient_id\":57,\"code\":\"B\",\"created_at\":\"2026-03-09T10:00:00.000+01:00\",\"professional\":{\"avatar\":{\"thumb\":{\"url\":\"\"}}}}," +
        "{\"patient_id\":57,\"code\":\"C\",\"created_at\":\"2026-03-10T09:00:00.000+01:00\",\"professional\":{\"avatar\":{\"thumb\":{\"url\":\"\"}}}}]";

    /// <summary>
    /// Turns each child into one string. A heading carries its own Text and is used as it is; a
    /// message row yields its inner text plus "*" while its unread mark is on. The plus binds
    /// tighter than the ??, so headings never get a star.
    /// </summary>
    private static List<string> Shown(GameObject list) =>
        list.transform.Children.Select(c => c.GetComponent<Text>()?.text ?? c.GetChild(0).Find("Text")!.GetComponent<Text>()!.text + (c.GetComponent<PatientMessage>()!.UnreadImageFeedback!.activeSelf ? "*" : "")).ToList();

    [Fact]
    public void Opening_the_list_twice_shows_the_same_three_messages_first_as_new_then_as_read()
    {
        using var rig = new ResultsRig();
        rig.Server.Handler = _ => Fixtures.ScriptedAnswer.Json(200, Three);
        var list = new GameObject("MessagesList");
        RectTransform.Of(list);
        // Inactive while the component is added, so that loading starts at the activation below.
        list.SetActive(false);
        list.AddComponent<FillPatientMessages>();
        list.SetActive(true);
        // Four children are one heading and three messages.
        Assert.True(Fixtures.NetworkStepping.StepUntilAnswered(rig.Rt, () => list.transform.childCount >= 4));
        rig.Rt.Step();
        Assert.Equal(new[] { "NEW_PLURAL", "C*", "B*", "A*" }, Shown(list));
        var request = rig.Server.Requests.Single();
        Assert.EndsWith("/home_personal_sentences", request.Path);
        // GetString throws on a JSON number, so this also requires the id to be sent as a string.
        Assert.Equal("57", System.Text.Json.JsonDocument.Parse(request.Body).RootElement.GetProperty("patient_id").GetString());

        list.SetActive(false);
        rig.Rt.Step();
        list.SetActive(true);
        // The count alone could be met by the four children of the first opening, so the wait also
        // looks for the changed heading.
        Assert.True(Fixtures.NetworkStepping.StepUntilAnswered(rig.Rt, () => list.transform.childCount == 4 && list.transform.GetChild(0).GetComponent<Text>()?.text == "ALREADY_READ"));
        rig.Rt.Step();
        Assert.Equal(new[] { "ALREADY_READ", "C", "B", "A" }, Shown(list));
        Assert.Equal(3, rig.Db.Get("messages", new[] { "code" }).Count);
        // The avatar addresses are empty, and either of the two messages about a missing picture
        // is accepted.
        Assert.True(rig.Logged("No image for physio") || rig.Logged("Physio image not available in assets"));
    }
}

/*
 * Drives the patient's consent view against a scripted server, from the button that opens it to
 * the answer that closes it. Build puts the view into the scene "Patient", a PatientConsentButton
 * opens it, and the test then accepts twice, with a failed answer first and a good one second. The
 * shared AccountsFixture supplies the scene, the server and the waiting, and Dispose releases it
 * after the test.
 */
using Fixtures;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Contact;
using MiravonHome.Frame;
using MiravonHome.Store;
using MiravonHome.Tests.Accounts;

namespace MiravonHome.Tests.Contact;

public sealed class PatientConsentTests : IDisposable
{
    private readonly AccountsFixture f = new();
    public void Dispose() => f.Dispose();

    private PatientConsent Build()
    {
        PatientConsent? view = null;
        f.Load("Patient", () =>
        {
            var go = new GameObject("PatientConsent");
            go.AddComponent<RectTransform>();
            // Inactive before the view is added and wired, so the view starts hidden and the later
            // wait for activeSelf proves that the button opened it.
            go.SetActive(false);
            view = go.AddComponent<PatientConsent>();
            var labels = new Text[3];
            for (int i = 0; i < 3; i++)
            {
                var t = new GameObject("Toggle" + i);
                t.transform.SetParent(go.transform, false);
                t.AddComponent<Toggle>();
                labels[i] = new GameObject("Action" + (i + 1)).AddComponent<Text>();
                labels[i].transform.SetParent(t.transform, false);
            }
            (view.Action1, view.Action2, view.Action3) = (labels[0], labels[1], labels[2]);
            view.ConsentText = new GameObject("ConsentText").AddComponent<Text>();
            view.SendData = new GameObject("Send").AddComponent<Button>();
            // Send and accept are the same button here, so the check on SendData also speaks for
            // AcceptButton.
            view.AcceptButton = view.SendData;
            view.Message = new GameObject("Message").AddComponent<Text>();
        });
        return view!;
    }

    [Fact]
    public void The_home_consent_starts_from_the_patients_choices_and_closes_only_once_the_server_took_them()
    {
        User.uid = "DEMO42";
        int sent = 0;
        // A request for the stored choices gets two actions, the first accepted and the second
        // not. Other requests raise the counter: the first gets 500, later ones 200.
        f.Server.Handler = r => r.Path.EndsWith("retrieve_privacy_consent.json")
            ? ScriptedAnswer.Json(200, "{\"payload\":\"P\",\"actions\":[{\"id\":1,\"mandatory\":true,\"payload\":\"A\",\"action_value\":true},{\"id\":2,\"mandatory\":false,\"payload\":\"B\",\"action_value\":false}]}")
            : ScriptedAnswer.Json(++sent == 1 ? 500 : 200, "{}");
        var view = Build();
        var button = new GameObject("ConsentButton").AddComponent<PatientConsentButton>();
        button.consentPanel = view;
        button.OnConsentButtonClicked();
        Assert.True(f.Until(() => view.gameObject.activeSelf));
        // Two actions came for three toggles, so the third stays false.
        Assert.Equal(new[] { true, false, false }, view.Toggles());
        Assert.True(view.SendData!.interactable);

        view.OnAccept();
        // The 500 shows the message and leaves the view open, which lets the patient accept again.
        Assert.True(f.Until(() => view.Message!.gameObject.activeSelf));
        Assert.True(view.gameObject.activeSelf);
        view.OnAccept();
        Assert.True(f.Until(() => !view.gameObject.activeSelf));

        var posts = f.Server.Requests.Where(r => r.Path.EndsWith("accept_privacy_consent")).ToList();
        Assert.Equal(2, posts.Count);
        // Both tries carry the same body. Ids and values travel as strings, and the third toggle,
        // which has no action, is left out.
        Assert.All(posts, p => Assert.Equal("{\"privacy_consent_actions\":[{\"action_id\":\"1\",\"value\":\"True\"},{\"action_id\":\"2\",\"value\":\"False\"}]}", p.Body));
    }
}

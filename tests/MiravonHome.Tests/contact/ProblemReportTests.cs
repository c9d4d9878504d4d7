/*
 * Opens the problem form as a patient would and checks what is sent, what the form then shows and
 * when it sends nothing. OpenForm walks through the menu to the form, and the tests type a text,
 * press send and wait for the form's answer field to be filled. One test runs a real ClinicServer
 * to see the text arrive in its store; the others use the scripted server of the SettingsRig to
 * choose the status and body. The rig is shared by the helpers and disposed after each test.
 */
using System.Text.Json;
using Fixtures;
using MiravonHome.Accounts;
using MiravonHome.Contact;
using MiravonHome.Frame;
using MiravonHome.Server;
using MiravonHome.Server.Seed;
using MiravonHome.Store;
using MiravonHome.Tests.Home.Settings;
using Platform.Android;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Contact;

/// <summary>The problem form, opened from the home's device information panel.</summary>
public sealed class ProblemReportTests : IDisposable
{
    private readonly SettingsRig r = new("en");

    public void Dispose() => r.Dispose();

    /// <summary>
    /// Returns the NotifyProblem component, which sits on the send button and not on the panel. The
    /// steps between presses are needed because the panels open over several frames.
    /// </summary>
    private NotifyProblem OpenForm()
    {
        r.Open(noErrors: false);
        r.Press("MenuButton");
        r.Press("InfoEntry");
        r.Rt.Steps(31);
        r.Press("InfoProblem");
        r.Rt.Steps(2);
        Assert.True(SettingsRig.Find(ProblemReportBuilder.PanelName).activeInHierarchy);
        return SettingsRig.Find("ProblemSend").GetComponent<NotifyProblem>()!;
    }

    private static bool Shown(string name) => SettingsRig.Find(name).activeInHierarchy;

    /// <summary>
    /// Counts the requests that reached the scripted server, so a zero proves that nothing left the
    /// form.
    /// </summary>
    private int Requests() => r.H.Server.Requests.Count(q => q.Path.Contains("create_request", StringComparison.Ordinal));

    /// <summary>
    /// The texts hold quotes, backslashes, a line break and letters outside Latin script, which are
    /// the characters a hand-built JSON body would break or change.
    /// </summary>
    [Theory]
    [InlineData("My knee \"clicks\" since C:\\Users\\me and ends with a backslash \\")]
    [InlineData("Πονάει το γόνατο\nκαι 膝盖疼 — ça fait mal")]
    public void The_text_reaches_the_clinic_exactly_as_typed(string text)
    {
        var folder = r.H.F.LocalFile("ProblemClinic");
        Directory.CreateDirectory(folder);
        var file = Path.Combine(AppContext.BaseDirectory, "assets", EnvironmentSettings.FileName);
        // The environment settings are static and outlive the test, so the old value is kept here
        // and put back in the finally block.
        var old = EnvironmentSettings.Current;
        EnvironmentSettings.Current = EnvironmentSettings.Load(file);
        // Port 0 lets the system choose a free port. The real addresses are therefore read from
        // the clinic only after it has started.
        var clinic = new ClinicServer(new ServerOptions { DataDir = folder, Url = "http://127.0.0.1:0", MakeMediaAtStart = false, ConsoleLog = false, EnvironmentsFile = file });
        Task.Run(() => clinic.StartAsync()).GetAwaiter().GetResult();
        try
        {
            r.Live.server = clinic.ApiBase;
            r.Live.server_media = clinic.MediaBase;
            r.Live.uid = DemoClinic.TabletId;
            // The demo account's email and password are both derived from the link code, so the
            // sign-in needs no other stored data.
            var email = LinkCodeAccount.PseudoEmail(DemoClinic.LinkCode);
            var body = JsonSerializer.Serialize(new { email, password = LinkCodeAccount.Password(DemoClinic.LinkCode), firebase_token = "", app_home_version = "1.0.0", uid = DemoClinic.TabletId });
            Response? signIn = null;
            // The sign-in has to finish before the form sends, since the request is expected to be
            // stored under the signed-in patient, number 1.
            r.H.F.Caller.StartRoutine(new Post(email).do_call(Helper.ActualUrl("link_users/auth/sign_in.json"), body, a => signIn = a, r.H.F.Caller, -1));
            Assert.True(r.H.F.Until(() => signIn != null));
            Assert.Equal(200, signIn!.code);

            var form = OpenForm();
            Assert.False(Shown("ProblemSent"));
            Assert.False(Shown("ProblemError"));
            form.InputF!.text = text;
            r.Press("ProblemSend");
            Assert.True(r.H.F.Until(() => form.answer != null));
            Assert.Equal(201, form.answer!.code);
            Assert.True(Shown("ProblemSent"));
            Assert.False(Shown("ProblemError"));

            var kept = clinic.Store.Read(u => u.Rows("SELECT body, patient_id FROM received WHERE kind = 'help_request'").Select(x => (x.S("body"), x.L("patient_id"))).ToList());
            var (sent, patient) = Assert.Single(kept);
            Assert.Equal(1, patient);
            using var doc = JsonDocument.Parse(sent);
            // The stored body is parsed before it is compared, so the test checks the text itself
            // and not one way of escaping it. "request" must be the single property.
            Assert.Equal(text, doc.RootElement.GetProperty("request").GetString());
            Assert.Single(doc.RootElement.EnumerateObject());
        }
        finally
        {
            // The clinic is stopped even when a check fails; otherwise its port and its files
            // would stay in use.
            Task.Run(async () => await clinic.DisposeAsync()).GetAwaiter().GetResult();
            EnvironmentSettings.Current = old;
        }
    }

    /// <summary>
    /// Both conditions count: 299 with an empty body is sent, while 200 with the body "null" is
    /// not. A redirect such as 302 is a failure, although it is no error status.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"id\":4}", true)]
    [InlineData(201, "{}", true)]
    [InlineData(299, "", true)]
    [InlineData(200, "null", false)]
    [InlineData(201, "null", false)]
    [InlineData(302, "{}", false)]
    [InlineData(422, "{\"errors\":[\"no\"]}", false)]
    [InlineData(500, "{}", false)]
    public void Only_a_2xx_answer_whose_body_is_not_null_counts_as_sent(int status, string answer, bool sent)
    {
        r.H.Server.Handler = q => q.Path.Contains("create_request", StringComparison.Ordinal) ? ScriptedAnswer.Json(status, answer) : ScriptedAnswer.Json(404);
        var form = OpenForm();
        // The status and the answer make the text different in each case. That matters because a
        // text repeated at once is not sent again, and then no answer would come.
        form.InputF!.text = "Dizzy after the warm-up " + status + answer;
        r.Press("ProblemSend");
        Assert.True(r.H.F.Until(() => form.answer != null));
        Assert.Equal(sent, Shown("ProblemSent"));
        Assert.Equal(!sent, Shown("ProblemError"));
        Assert.Equal(1, Requests());
    }

    [Fact]
    public void Offline_the_form_says_so_at_once_and_sends_nothing()
    {
        // Set before the form opens, because the form checks the connection on opening and shows
        // the error before anything is pressed.
        Application.Settings.Reachability = NetworkReachability.NotReachable;
        var form = OpenForm();
        Assert.True(Shown("ProblemError"));
        // The send button fades to say it can't send now.
        r.Rt.Steps(30);
        Assert.Equal(0.5f, SettingsRig.Find("ProblemSend").GetComponent<CanvasGroup>()!.alpha, 3);
        form.InputF!.text = "No connection here";
        r.Press("ProblemSend");
        r.Rt.Steps(30);
        // A null answer and a count of 0 together show that the press started no request, not
        // merely that one failed.
        Assert.Null(form.answer);
        Assert.Equal(0, Requests());
        Assert.True(Shown("ProblemError"));
        Assert.False(Shown("ProblemSent"));
    }

    [Fact]
    public void The_form_takes_the_place_of_the_device_information_and_back_returns_there_with_the_text_cleared_next_time()
    {
        OpenForm();
        Assert.False(SettingsRig.Find("InfoPanel").activeSelf);
        SettingsRig.Find("ProblemSend").GetComponent<NotifyProblem>()!.InputF!.text = "draft";
        r.Press("ProblemBack");
        Assert.False(SettingsRig.Find(ProblemReportBuilder.PanelName).activeSelf);
        Assert.True(SettingsRig.Find("InfoPanel").activeInHierarchy);
        r.Press("InfoProblem");
        // The draft is cleared when the form is opened again, so an abandoned text is not sent by
        // accident later.
        Assert.Equal("", SettingsRig.Find("ProblemSend").GetComponent<NotifyProblem>()!.InputF!.text);
    }

    [Fact]
    public void The_same_text_sent_again_at_once_is_not_sent_twice_and_the_notes_stay()
    {
        r.H.Server.Handler = q => q.Path.Contains("create_request", StringComparison.Ordinal) ? ScriptedAnswer.Json(201, "{\"id\":1}") : ScriptedAnswer.Json(404);
        var form = OpenForm();
        form.InputF!.text = "The sensor strap is torn";
        r.Press("ProblemSend");
        Assert.True(r.H.F.Until(() => form.answer != null));
        Assert.True(Shown("ProblemSent"));
        var first = form.answer;
        r.Press("ProblemSend");
        // Enough frames for an unwanted second request to show itself. The same answer object and
        // a count of 1 prove that there was none, and the note of the first success stays.
        r.Rt.Steps(60);
        Assert.Same(first, form.answer);
        Assert.Equal(1, Requests());
        Assert.True(Shown("ProblemSent"));
        Assert.False(Shown("ProblemError"));
    }
}

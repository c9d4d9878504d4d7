/*
 * Runs the diagnostics mail from the button press to the relay and back to the button. A
 * ServerFixture supplies the store, the log and the frame steps, and an SmtpSink plays the relay
 * and keeps the mails it accepts. DiagnosticsMailSettings.Current is a replaceable function, so a
 * test must set it before it calls SendEmail. The outcome shows in the label's code, the button's
 * state, the log and the files left in the store folder.
 */
using System.Text;
using Fixtures;
using MimeKit;
using MiravonHome.Frame;
using MiravonHome.Store;
using Platform.Android;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Store;

public class DiagnosticsMailTests
{
    private const string RelayPassword = "relay-pass-7Qx!";
    private const string AccessToken = "tok-secret-4411";
    private const string StoredPassword = "pwd-secret-9982";

    /// <summary>
    /// With trusted false there is no TrustedRoot, so the certificate of the sink has no known
    /// authority and the TLS handshake must fail.
    /// </summary>
    private static DiagnosticsMailSettings Settings(SmtpSink sink, bool trusted = true) => new()
    {
        Host = "127.0.0.1", Port = sink.Port, User = "diag@relay.test", Password = RelayPassword,
        Sender = "tablet@relay.test", Recipients = new[] { "dev1@miravon.test", "dev2@miravon.test", "dev3@miravon.test" },
        TrustedRoot = trusted ? sink.Authority : null, Timeout = TimeSpan.FromSeconds(20),
    };

    /// <summary>
    /// Builds the button with its label as a child before SendMail is added, then steps one frame
    /// so that the start-up code has set the label and button before a test reads them.
    /// </summary>
    private static (SendMail mail, Button button, Translation label) Button(ServerFixture f)
    {
        var go = new GameObject("SendMailButton");
        var button = go.AddComponent<Button>();
        var labelGo = new GameObject("Label");
        labelGo.transform.SetParent(go.transform);
        labelGo.AddComponent<Text>();
        var label = labelGo.AddComponent<Translation>();
        var mail = go.AddComponent<SendMail>();
        f.Rt.Step();
        return (mail, button, label);
    }

    /// <summary>
    /// Puts secrets in three places that the mailed database has to lose: the session tokens, the
    /// stored password and a password inside the JSON of a queued request.
    /// </summary>
    private static void Secrets(ServerFixture f)
    {
        f.StoreTokens(access: AccessToken, client: "client-secret-5150");
        f.Db.Insert("credentials", new Dictionary<string, string> { ["uid"] = "pat@example.com", ["pwd"] = StoredPassword }, false);
        f.Queue(1, "r", "{\"email\":\"pat@example.com\",\"password\":\"queued-secret-77\"}");
    }

    [Fact]
    public void The_mail_reaches_the_relay_over_starttls_with_a_scrubbed_database_and_logs_1_to_3()
    {
        using var f = new ServerFixture();
        using var sink = new SmtpSink();
        Application.Settings.BuildSerial = "SN-42";
        f.Config.configData.ref_code = "123";
        DiagnosticsMailSettings.Current = () => Settings(sink);
        Secrets(f);
        var logs = Path.Combine(f.Folder, "logs");
        Directory.CreateDirectory(logs);
        // The files are numbered from 0 on disk but must arrive as qx-log1 to qx-log3, so the
        // names are shifted by one when attached.
        for (int n = 0; n < 3; n++) File.WriteAllText(Path.Combine(logs, "qx-log" + n + ".txt"), "log " + n);
        var (mail, button, label) = Button(f);
        Assert.Equal("SEND_EMAIL", label.code);
        Assert.True(button.interactable);

        mail.SendEmail();
        f.Rt.Step();
        Assert.Equal("SENDING_EMAIL", label.code);
        Assert.False(button.interactable);
        Assert.True(f.Until(() => label.code == "SENT_EMAIL"), string.Join("\n", f.Lines().TakeLast(10)));

        var got = Assert.Single(sink.Mails);
        Assert.True(got.OverTls);
        Assert.Equal(("diag@relay.test", RelayPassword), (got.User, got.Password));
        Assert.Equal("tablet@relay.test", got.From);
        Assert.Equal(3, got.To.Count);
        var message = MimeMessage.Load(new MemoryStream(got.Data));
        Assert.Equal("Log e DB ref: ZV123 (SN-42)", message.Subject);
        Assert.Equal("Log e DB del tablet con codice di riferimento: ZV123 (SN-42)", message.TextBody.Trim());
        var parts = message.Attachments.OfType<MimePart>().ToList();
        Assert.Equal(new[] { "qx-log1.txt", "qx-log2.txt", "qx-log3.txt" }, parts.Skip(1).Select(p => p.FileName));
        Assert.Equal("text/plain", parts[1].ContentType.MimeType);
        var db = new MemoryStream();
        parts[0].Content.DecodeTo(db);
        // The whole file is searched as text, not row by row, so a secret left in a freed page of
        // the database is found too. The secrets are plain ASCII and would survive the decoding
        // unchanged.
        var bytes = Encoding.UTF8.GetString(db.ToArray());
        Assert.StartsWith("SQLite format 3", bytes);
        foreach (var secret in new[] { AccessToken, StoredPassword, "client-secret-5150", "queued-secret-77", RelayPassword })
        {
            Assert.DoesNotContain(secret, bytes);
            Assert.DoesNotContain(f.Lines(), l => l.Contains(secret));
        }
        // The account name is still there, which shows that the copy holds real rows; an empty
        // database would pass the checks for secrets as well.
        Assert.Contains("pat@example.com", bytes);
        // The mailed database is a temporary copy with BackupDB in its name. Its removal may come
        // after the label changes, hence the wait.
        Assert.True(f.Until(() => Directory.GetFiles(f.Folder).All(p => !Path.GetFileName(p).Contains("BackupDB"))));

        // The sent message stays for about five seconds of frame time. Steps of 0.05 s up to 5.1 s
        // go just past that, after which the button can be used again.
        double t0 = Platform.Scenes.Time.time;
        while (Platform.Scenes.Time.time - t0 < 5.1) f.Rt.Step(0.05f);
        Assert.Equal("SEND_EMAIL", label.code);
        Assert.True(button.interactable);
    }

    /// <summary>
    /// In the first case the handshake fails for want of a trusted root; in the second it succeeds
    /// and the relay turns the message down. Both must end in the same state.
    /// </summary>
    [Theory]
    [InlineData(false, false, "SslHandshakeException")]
    [InlineData(true, true, "Message refused")]
    public void A_refused_or_untrusted_relay_frees_the_button_and_leaves_no_copy(bool trusted, bool refuse, string reason)
    {
        using var f = new ServerFixture();
        using var sink = new SmtpSink { Refuse = refuse };
        DiagnosticsMailSettings.Current = () => Settings(sink, trusted);
        Secrets(f);
        var (mail, button, label) = Button(f);
        mail.SendEmail();
        Assert.True(f.Until(() => f.Lines().Any(l => l.StartsWith("The diagnostics mail was not sent: "))));
        // The label and button may change a frame or so after the log line, so two more frames run
        // before they are checked.
        f.Rt.Steps(2);
        Assert.Contains(reason, f.Lines().First(l => l.StartsWith("The diagnostics mail was not sent: ")));
        Assert.Equal("SEND_EMAIL", label.code);
        Assert.True(button.interactable);
        Assert.Empty(sink.Mails);
        Assert.DoesNotContain(Directory.GetFiles(f.Folder), p => Path.GetFileName(p).Contains("BackupDB"));
        Assert.DoesNotContain(f.Lines(), l => l.Contains(RelayPassword));
    }

    [Fact]
    public void A_relay_that_never_answers_ends_in_the_time_out_and_frees_the_button()
    {
        using var f = new ServerFixture();
        // The listener never accepts or writes. The system still completes the connection, so the
        // client waits for a greeting that does not come until its time-out ends the attempt.
        var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        try
        {
            int port = ((System.Net.IPEndPoint)silent.LocalEndpoint).Port;
            DiagnosticsMailSettings.Current = () => new DiagnosticsMailSettings
            {
                Host = "127.0.0.1", Port = port, Sender = "tablet@relay.test", Recipients = new[] { "dev1@miravon.test" },
                Timeout = TimeSpan.FromSeconds(1),
            };
            var (mail, button, label) = Button(f);
            mail.SendEmail();
            // Forty frames in, the one-second limit has not ended the attempt, so the button must
            // still show that it is sending.
            f.Rt.Steps(40);
            Assert.Equal("SENDING_EMAIL", label.code);
            Assert.True(f.Until(() => f.Lines().Any(l => l.StartsWith("The diagnostics mail was not sent: "))));
            f.Rt.Steps(2);
            Assert.Equal("SEND_EMAIL", label.code);
            Assert.True(button.interactable);
            Assert.DoesNotContain(Directory.GetFiles(f.Folder), p => Path.GetFileName(p).Contains("BackupDB"));
        }
        finally { silent.Stop(); }
    }

    [Fact]
    public void Offline_the_button_is_disabled_and_says_so()
    {
        using var f = new ServerFixture();
        // Set before the button is built, because the state is read right after its first frame.
        Application.Settings.Reachability = NetworkReachability.NotReachable;
        var (_, button, label) = Button(f);
        Assert.False(button.interactable);
        Assert.Equal("NO_CONNECTION", label.code);
    }

    [Fact]
    public void Without_a_reference_code_the_code_is_ZV_a_blank_and_the_serial()
    {
        using var f = new ServerFixture();
        Application.Settings.BuildSerial = "R58M";
        f.Config.configData.ref_code = null!;
        // The null code adds nothing between ZV and the blank before the serial; with 123 the text
        // would start with ZV123.
        Assert.Equal("ZV (R58M)", DiagnosticsMail.RefCode(f.Config.configData));
    }

    [Fact]
    public void Without_a_relay_set_up_the_send_fails_cleanly()
    {
        using var f = new ServerFixture();
        // Default settings name no host, so the send has to end in the logged failure, not in an
        // exception out of SendEmail.
        DiagnosticsMailSettings.Current = () => new DiagnosticsMailSettings();
        var (mail, button, label) = Button(f);
        mail.SendEmail();
        Assert.True(f.Until(() => f.Lines().Any(l => l.StartsWith("The diagnostics mail was not sent: "))));
        Assert.Equal("SEND_EMAIL", label.code);
        Assert.True(button.interactable);
    }
}

/*
 * Drives password recovery on a running server: an address is posted, a mail file with a link
 * turns up in the server's outbox folder, and the form behind that link sets the new password. The
 * mail is written by a background step, so a test has to post, then wait in Handled, and read the
 * outbox after that. LinkIn and TokenOf cut the link and its token out of the mail text, and Set
 * posts the token back with two passwords. The tests start a ClinicFixture of their own and judge
 * the outcome by status codes, database rows, log lines and later sign-ins.
 */
using System.Net;
using System.Text.RegularExpressions;
using MiravonHome.Server.Auth;
using MiravonHome.Server.Endpoints;
using MiravonHome.Server.Seed;

namespace MiravonHome.Server.Tests;

public sealed class PasswordRecoveryTests
{
    private static string Outbox(ClinicFixture f) => PasswordReset.OutboxOf(f.Server);

    /// <summary>
    /// Gives an empty array while the folder does not exist, because Directory.GetFiles throws on a
    /// missing folder and Handled polls this before a mail may have been written.
    /// </summary>
    private static string[] Mails(ClinicFixture f) =>
        Directory.Exists(Outbox(f)) ? Directory.GetFiles(Outbox(f), "*.eml") : Array.Empty<string>();

    /// <summary>Waits, in bounded real time, until the server's background step has logged the request.</summary>
    private static async Task Handled(ClinicFixture f, int requests)
    {
        // One deadline of 20 seconds covers both loops, so the second has just the time the first
        // left over.
        var until = DateTime.UtcNow.AddSeconds(20);
        // Counts over the whole log, so requests is the total posted in the test so far, not the
        // number since the last call.
        while (f.Log.Count(l => l.text.Contains("Password recovery asked", StringComparison.Ordinal)) < requests && DateTime.UtcNow < until)
            await Task.Delay(20);
        // The mail is written after the log line.
        while (requests > 0 && DateTime.UtcNow < until && Mails(f).Length < 1 && f.Log.Any(l => l.text.Contains("existing"))) await Task.Delay(20);
        // Both loops also end when time runs out, so the deadline is checked again here to turn
        // that into a failure. The mail loop runs only if a log line contains "existing", so a
        // test that asks for unknown addresses alone would not wait for a mail.
        Assert.True(DateTime.UtcNow < until, "the recovery request was not handled");
    }

    /// <summary>
    /// Match.Value is an empty string when nothing matches, so a mail without a link does not fail
    /// here but in what the caller does next.
    /// </summary>
    private static string LinkIn(string mail) => Regex.Match(mail, @"https?://\S+/password_reset\?token=[A-Za-z0-9_\-]+").Value;

    /// <summary>
    /// The 6 is the length of "token=", so "...?token=abc" gives "abc". Everything up to the end is
    /// taken, which works because the token is the last part of what LinkIn matches.
    /// </summary>
    private static string TokenOf(string link) => link[(link.IndexOf("token=", StringComparison.Ordinal) + 6)..];

    private static Task<(HttpResponseMessage, string)> Set(ClinicFixture f, string token, string p1, string p2) =>
        SendForm(f, new Dictionary<string, string> { ["token"] = token, ["password"] = p1, ["password2"] = p2 });

    /// <summary>
    /// Posts the fields URL-encoded, as a browser form would, to the same path that the mailed link
    /// has.
    /// </summary>
    private static async Task<(HttpResponseMessage, string)> SendForm(ClinicFixture f, Dictionary<string, string> fields)
    {
        var answer = await f.Http.PostAsync(f.Server.Origin + PasswordReset.PagePath, new FormUrlEncodedContent(fields));
        return (answer, await answer.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Known_and_unknown_addresses_get_the_same_answer_and_only_the_known_one_a_one_time_link_never_a_password()
    {
        await using var f = await ClinicFixture.Start();
        // Marks where the lines of the recovery begin; the check at the end skips those logged
        // earlier, at start-up.
        int seeded = f.Log.Count;
        // The address is sent with spaces around it, and the mail must still go to the plain one,
        // as the To line checked below shows.
        var (known, knownBody) = await f.Post("unlogged/recover_password", "{\"email_to_recover\":\"  " + DemoClinic.HomePatientEmail + " \"}");
        var (unknown, unknownBody) = await f.Post("unlogged/recover_password", "{\"email_to_recover\":\"nobody@example.com\"}");
        // A code account has no password to recover: it is answered like an unknown address.
        var (link, linkBody) = await f.Post("unlogged/recover_password", "{\"email_to_recover\":\"" + ClinicFixture.LinkEmail + "\"}");
        Assert.Equal(HttpStatusCode.OK, known.StatusCode);
        // Status and body are compared as a pair, so neither tells the asker whether an account
        // exists.
        Assert.Equal((known.StatusCode, knownBody), (unknown.StatusCode, unknownBody));
        Assert.Equal((known.StatusCode, knownBody), (link.StatusCode, linkBody));
        // Waits for all three posts and not just the first, so the single mail below is judged
        // after the other two requests were logged as well.
        await Handled(f, 3);

        var mails = Mails(f);
        var mail = Assert.Single(mails);
        var text = File.ReadAllText(mail);
        Assert.Contains("To: " + DemoClinic.HomePatientEmail + "\r\n", text);
        Assert.DoesNotContain(DemoClinic.HomePatientPassword, text);
        var url = LinkIn(text);
        Assert.StartsWith(f.Server.Origin + PasswordReset.PagePath, url);
        // Only the link's hash is kept.
        Assert.Equal(0, f.Count("SELECT COUNT(*) FROM password_resets WHERE token_hash = $0", TokenOf(url)));
        // The token finds its row once it is passed through HashOf, which shows that the zero
        // above is not due to a missing row.
        Assert.Equal(1, f.Count("SELECT COUNT(*) FROM password_resets WHERE token_hash = $0", Secrets.HashOf(TokenOf(url))));
        // Nothing the log keeps names an address, the link or its token.
        foreach (var (_, line) in f.Log.Skip(seeded))
        {
            Assert.DoesNotContain("@", line);
            Assert.DoesNotContain(TokenOf(url), line);
        }
    }

    [Fact]
    public async Task The_link_sets_a_new_password_once_after_checking_it_and_the_old_password_and_sessions_end()
    {
        await using var f = await ClinicFixture.Start();
        // This session is opened with the old password and used again in the last step, where it
        // must be refused.
        var before = await f.SignInHome();
        await f.Post("unlogged/recover_password", "{\"email_to_recover\":\"" + DemoClinic.HomePatientEmail + "\"}");
        await Handled(f, 1);
        var url = LinkIn(File.ReadAllText(Assert.Single(Mails(f))));
        var token = TokenOf(url);

        var page = await f.Http.GetAsync(url);
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("name=\"password2\"", await page.Content.ReadAsStringAsync());

        // Both refusals must leave the token usable, or the third call could not answer OK. The
        // first sends two different passwords, the second two equal ones of five characters.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await Set(f, token, "new-secret-1", "new-secret-2")).Item1.StatusCode);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await Set(f, token, "short", "short")).Item1.StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Set(f, token, "new-secret-1", "new-secret-1")).Item1.StatusCode);
        // Used: the same link neither shows the form nor sets anything again.
        Assert.Equal(HttpStatusCode.Gone, (await Set(f, token, "other-secret", "other-secret")).Item1.StatusCode);
        Assert.Equal(HttpStatusCode.Gone, (await f.Http.GetAsync(url)).StatusCode);

        var (oldSignIn, _) = await f.Post("home_users/auth/sign_in.json", ClinicFixture.SignInBody(DemoClinic.HomePatientEmail, DemoClinic.HomePatientPassword));
        Assert.Equal(HttpStatusCode.Unauthorized, oldSignIn.StatusCode);
        var (newSignIn, _) = await f.Post("home_users/auth/sign_in.json", ClinicFixture.SignInBody(DemoClinic.HomePatientEmail, "new-secret-1"));
        Assert.Equal(HttpStatusCode.OK, newSignIn.StatusCode);
        // Sent with the session from before the reset: the new password works by now, yet this
        // session does not, so the reset ended it.
        var (stale, _) = await f.Post("home_users/change_password.json", "{\"password\":\"third-secret\"}", before);
        Assert.Equal(HttpStatusCode.Unauthorized, stale.StatusCode);
    }

    /// <summary>
    /// The first row stores a reset that has run out, the second stores none. Both must answer Gone
    /// and leave the old password working.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public async Task An_expired_or_unknown_link_sets_nothing(bool expired, bool unknown)
    {
        await using var f = await ClinicFixture.Start();
        const string token = "a-token-made-by-the-test";
        long account = f.Count("SELECT id FROM accounts WHERE email = $0", DemoClinic.HomePatientEmail);
        // Written straight into the database, so the test knows the token without a mail. The hash
        // is stored, as the server does, and an expiry of Now() - 1 is already past.
        if (!unknown)
            f.Server.Store.Write(u => u.Exec("INSERT INTO password_resets (token_hash, account_id, expires) VALUES ($0, $1, $2)",
                Secrets.HashOf(token), account, TokenService.Now() + (expired ? -1 : 600)));
        var (answer, _) = await Set(f, token, "new-secret-1", "new-secret-1");
        Assert.Equal(HttpStatusCode.Gone, answer.StatusCode);
        var (signIn, _) = await f.Post("home_users/auth/sign_in.json", ClinicFixture.SignInBody(DemoClinic.HomePatientEmail, DemoClinic.HomePatientPassword));
        Assert.Equal(HttpStatusCode.OK, signIn.StatusCode);
    }
}

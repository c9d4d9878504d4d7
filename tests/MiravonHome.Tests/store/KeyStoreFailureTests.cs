/*
 * Runs the request queue and the password helper against a fake key store that either throws or
 * holds a different key. With a throwing store, queueing a body with a password must end in a
 * PasswordProtectionException and leave the stored rows alone, while a failed post must still
 * deliver its answer to the caller. With a changed key, a row queued earlier must stay in the
 * queue unsent, in the ordinary drain as well as in the one for logout. Tests compare the rows
 * before and after, and read the log for the reason.
 */
using Fixtures;
using MiravonHome.Frame;
using MiravonHome.Store;

namespace MiravonHome.Tests.Store;

/// <summary>A key store that is missing, unreadable or damaged never turns a password into something else.</summary>
public class KeyStoreFailureTests
{
    /// <summary>
    /// The three failures differ in type, yet the queue must turn each one into the same
    /// PasswordProtectionException, so callers need to catch only that.
    /// </summary>
    public static TheoryData<Exception> Failures => new()
    {
        new DirectoryNotFoundException("the key folder is missing"),
        new UnauthorizedAccessException("the key file can't be read"),
        new System.Security.Cryptography.CryptographicException("the key file does not hold a key"),
    };

    private const string Body = "{\"code\":\"ABC123\",\"password\":\"hunter2\"}";

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_body_whose_password_cant_be_protected_is_not_queued_and_the_queue_stays_as_it_was(Exception failure)
    {
        using var f = new ServerFixture();
        using var keys = new FakeKeyStore();
        // Queued while the fake store still works, so there is an existing row to compare. With an
        // empty queue a rewritten row could not be noticed.
        BufferedRequestsMgr.Add(f.Url("link_users/sign_in"), "{\"code\":\"OLD\",\"password\":\"old\"}", null);
        var before = f.Requests();

        keys.Failure = failure;
        var e = Assert.Throws<PasswordProtectionException>(() => BufferedRequestsMgr.Add(f.Url("link_users/sign_in"), Body, null));
        Assert.Contains("key store", e.Message);

        // Formerly the row was written with "password":"" and later sent so.
        var after = f.Requests();
        Assert.Equal(before.Count, after.Count);
        // An equal count shows that no row was added; equal text shows that the old row was not
        // rewritten on the way to the failure.
        Assert.Equal(before[0]["json"], after[0]["json"]);
        Assert.Contains(f.Lines(), l => l.StartsWith("The request to ") && l.Contains("is not queued"));
    }

    [Fact]
    public void Obfuscate_fails_rather_than_hand_back_an_empty_text()
    {
        using var keys = new FakeKeyStore { Failure = new IOException("unreadable") };
        Assert.Throws<PasswordProtectionException>(() => Helper.Obfuscate("s3cret"));
    }

    [Fact]
    public void A_failed_post_whose_password_cant_be_protected_still_reaches_its_callback_and_queues_nothing()
    {
        using var f = new ServerFixture();
        using var keys = new FakeKeyStore { Failure = new IOException("unreadable") };
        f.Server.Answer(ScriptedAnswer.Json(500, "{}"));
        var r = f.Post("link_users/sign_in", Body);
        // The exception from the queue must not escape through the post: the caller still gets the
        // server's own 500.
        Assert.Equal(500, r!.code);
        Assert.Empty(f.Requests());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_queued_password_whose_key_is_lost_is_kept_and_not_sent(bool logout)
    {
        using var f = new ServerFixture();
        using var keys = new FakeKeyStore();
        BufferedRequestsMgr.Add(f.Url("link_users/sign_in"), Body, null);
        BufferedRequestsMgr.Add(f.Url("results/a"), "{\"n\":1}", null);
        // Taken before the key is swapped, so the later comparison is with the text protected
        // under the first key.
        var stored = f.Requests();

        // Another key: the store was replaced since the row was queued.
        keys.Key = Enumerable.Repeat((byte)7, keys.Key.Length).ToArray();
        bool done = false;
        f.Caller.StartRoutine(logout
            ? BufferedRequestsMgr.ProcessLogout(() => done = true, f.Config)
            : BufferedRequestsMgr.Process(() => done = true, f.Config));
        Assert.True(f.Until(() => done));

        Assert.DoesNotContain(f.Server.Requests, q => q.Body.Contains("password"));
        Assert.Equal(stored[0]["json"], f.Requests()[0]["json"]);
        Assert.Contains(f.Lines(), l => l.StartsWith("The queued request 0 is kept and not sent"));
        // The logout drain goes on with the next row; the ordinary drain stops there.
        Assert.Equal(logout ? 1 : 0, f.Server.Count);
    }

    [Fact]
    public void Rows_of_an_earlier_release_still_restore_their_passwords_and_leave_other_members_as_stored()
    {
        using var f = new ServerFixture();
        using var keys = new FakeKeyStore();
        var old = "{\"password\":\"" + Helper.Obfuscate("pw") + "\",\"client\":\"abc\"}";
        Assert.Equal("{\"password\":\"pw\",\"client\":\"abc\"}", QueuedBody.Unprotect(old));
    }
}

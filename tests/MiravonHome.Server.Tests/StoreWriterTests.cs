using System.Net;
using System.Text.Json;
using MiravonHome.Server.Http;
using MiravonHome.Server.Store;

namespace MiravonHome.Server.Tests;

/// <summary>The store's one writer: writes at once are committed together yet each whole or not at all; reads and the
/// token check never write; registrations at once all succeed.</summary>
public class StoreWriterTests
{
    [Fact]
    public async Task Writes_at_once_each_keep_all_or_nothing_and_a_failed_one_undoes_only_itself()
    {
        var folder = Path.Combine(Path.GetTempPath(), "mh-writer-" + Guid.NewGuid().ToString("N"));
        var store = new ClinicStore(folder);
        try
        {
            await store.WriteAsync(u => u.Exec("CREATE TABLE t (n INTEGER PRIMARY KEY, half INTEGER NOT NULL)"));
            long commits = store.Commits;
            // The writer is held while the writes queue up, as under load.
            using var gate = new ManualResetEventSlim();
            var held = store.WriteAsync(u => gate.Wait(TimeSpan.FromSeconds(30)));
            var jobs = Enumerable.Range(0, 400).Select(n => store.WriteAsync(u =>
            {
                u.Exec("INSERT INTO t (n, half) VALUES ($0, 0)", n);
                u.Exec("UPDATE t SET half = 1 WHERE n = $0", n);
                // Every third one fails after its writes, by refusal or by a broken statement.
                if (n % 3 == 1) throw new RefusedException(422, "no");
                if (n % 3 == 2) u.Exec("INSERT INTO t (n, half) VALUES ($0, 0)", n);
                return n;
            })).ToArray();
            gate.Set();
            Assert.True(await held);
            foreach (var (job, n) in jobs.Select((j, n) => (j, n)))
            {
                if (n % 3 == 0) Assert.Equal(n, await job);
                else if (n % 3 == 1) await Assert.ThrowsAsync<RefusedException>(() => job);
                else await Assert.ThrowsAsync<Microsoft.Data.Sqlite.SqliteException>(() => job);
            }
            var kept = store.Read(u => u.Rows("SELECT n, half FROM t ORDER BY n"));
            Assert.Equal(Enumerable.Range(0, 400).Where(n => n % 3 == 0), kept.Select(r => (int)r.L("n")));
            Assert.All(kept, r => Assert.Equal(1, r.L("half")));
            // Written together: the held write (with whatever had queued by then), then at most 256 a commit.
            Assert.InRange(store.Commits - commits, 2, 3);
            // A write asked for inside a write joins it (no wait for itself).
            Assert.Equal(2, store.Write(u => store.Write(inner => inner.Exec("INSERT INTO t (n, half) VALUES (1000, 1)")) + 1));
        }
        finally
        {
            store.ClosePool();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_read_cannot_write()
    {
        var folder = Path.Combine(Path.GetTempPath(), "mh-writer-" + Guid.NewGuid().ToString("N"));
        var store = new ClinicStore(folder);
        try
        {
            var e = Assert.Throws<Microsoft.Data.Sqlite.SqliteException>(() => store.Read(u => u.Exec("DELETE FROM accounts")));
            Assert.Contains("readonly", e.Message);
        }
        finally
        {
            store.ClosePool();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task Registrations_at_once_all_succeed_with_their_own_codes_while_the_list_is_read()
    {
        await using var f = await ClinicFixture.Start();
        var clinician = await f.SignInClinician();
        const int Count = 40;
        var registrations = Enumerable.Range(0, Count).Select(i => Task.Run(() => f.Post("professionals/patients",
            JsonSerializer.Serialize(new { name = "Many", lastname = "Patient" + i, user_typology = "tkr", side = "left" }), clinician))).ToArray();
        var reads = Enumerable.Range(0, Count).Select(_ => Task.Run(() => f.Get("professionals/patients", clinician))).ToArray();
        var answers = await Task.WhenAll(registrations);
        Assert.All(answers, a => Assert.True(a.answer.StatusCode == HttpStatusCode.Created, a.body));
        Assert.All(await Task.WhenAll(reads), a => Assert.Equal(HttpStatusCode.OK, a.answer.StatusCode));
        var codes = answers.Select(a => JsonDocument.Parse(a.body).RootElement.GetProperty("email").GetString()!).ToHashSet();
        Assert.Equal(Count, codes.Count);
        Assert.Equal(Count, f.Count("SELECT COUNT(*) FROM accounts a JOIN patients p ON p.id = a.patient_id WHERE p.name = 'Many' AND a.kind = 'link'"));
        Assert.DoesNotContain(f.Log, l => l.text.Contains("locked"));
        // A new code signs in.
        var code = codes.First()[..6];
        var (signIn, text) = await f.Post("link_users/auth/sign_in.json", ClinicFixture.SignInBody(code + "@link.miravonhome.app", code + "-miravon-link", "", true));
        Assert.True(signIn.StatusCode == HttpStatusCode.OK, text);
    }

    [Fact]
    public async Task Calls_at_once_with_a_token_due_to_slide_write_its_expiry_once()
    {
        await using var f = await ClinicFixture.Start();
        var t = await f.SignInLink();
        // The token was last slid two hours ago.
        f.Server.Store.Write(u => u.Exec("UPDATE tokens SET expiry = expiry - 7200"));
        long before = f.Server.Store.Writes;
        var calls = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Task.Run(() => f.Get("link_users/get_used_exercises", t))));
        Assert.All(calls, c => Assert.Equal(HttpStatusCode.OK, c.answer.StatusCode));
        Assert.Equal(1, f.Server.Store.Writes - before);
        long stored = f.Count("SELECT MAX(expiry) FROM tokens");
        Assert.True(stored > DateTimeOffset.UtcNow.AddDays(29.9).ToUnixTimeSeconds());
        // Reads alone wrote nothing else; the next minute's calls write nothing either.
        await f.Get("link_users/get_used_exercises", t);
        Assert.Equal(1, f.Server.Store.Writes - before);
    }
}

/*
 * Starts the server as a separate process, since a kill inside the test's own process would end
 * the test as well. StartServer launches it and learns its port from the console output; the test
 * then signs in once and lets eight loops post results with the shared tokens. After the kill, the
 * test opens the same data folder with its own ClinicStore and compares the rows with the hashes
 * that were answered. That comparison is sound only after the process has exited and the loops
 * have ended.
 */
using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;
using MiravonHome.Server.Store;

namespace MiravonHome.Server.Tests;

/// <summary>The server in a process of its own, killed while tablets post results: the store opens again intact, and
/// every result that was answered as stored is there exactly once.</summary>
public class KillSafeStoreTests
{
    /// <summary>
    /// Returns once the server has reported its port, and throws TimeoutException if that takes
    /// over 60 seconds. The caller has to end the process.
    /// </summary>
    private static Process StartServer(string data, out int port)
    {
        // The SDK sets this variable to the dotnet host it runs on; without a usable value, the
        // dotnet found on the PATH is taken.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "MiravonHome.Server.dll"), "--urls", "http://127.0.0.1:0", "--data-dir", data })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var found = new TaskCompletionSource<int>();
        // Port 0 was asked for, so the actual port is known only from the log line. Data is null
        // when the stream ends, and TrySetResult tolerates a second matching line.
        p.OutputDataReceived += (_, e) =>
        {
            var m = e.Data == null ? null : Regex.Match(e.Data, @"listening on http://127\.0\.0\.1:(\d+)");
            if (m is { Success: true }) found.TrySetResult(int.Parse(m.Groups[1].Value));
        };
        // The text is dropped, but the stream still has to be read: a full pipe would block the
        // server.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!found.Task.Wait(TimeSpan.FromSeconds(60))) { p.Kill(true); throw new TimeoutException("the server did not start"); }
        port = found.Task.Result;
        return p;
    }

    [Fact]
    public async Task A_kill_during_writes_leaves_an_intact_store_with_each_answered_result_once()
    {
        var data = Path.Combine(Path.GetTempPath(), "mh-kill-" + Guid.NewGuid().ToString("N"));
        try
        {
            var server = StartServer(data, out var port);
            var api = "http://127.0.0.1:" + port + "/api/v1/app/";
            using var http = new HttpClient();
            var signIn = await http.PostAsync(api + "link_users/auth/sign_in.json", new StringContent(ClinicFixture.SignInBody(ClinicFixture.LinkEmail, ClinicFixture.LinkPassword, "", true)));
            Assert.Equal(HttpStatusCode.OK, signIn.StatusCode);
            var t = ClinicFixture.TokensOf(signIn);

            // Filled by several loops at once, hence a concurrent collection.
            var answered = new System.Collections.Concurrent.ConcurrentBag<string>();
            using var stop = new CancellationTokenSource();
            async Task Tablet(int n)
            {
                for (int i = 0; !stop.IsCancellationRequested; i++)
                {
                    // Unique across the loops: the fifth post of loop 3 carries "3.4".
                    var hash = n + "." + i;
                    // msg_hash comes last on purpose of the later check: a body stored whole ends
                    // with a quote and a brace.
                    var body = "{\"patient_id\": \"1\",\"session_id\": \"K" + n + "\",\"code\": \"KNEE_EXTENSION_SIT\",\"sequence_code\": \"KNEE_EXTENSION_SIT\",\"side\": \"right\",\"set_counter\": \"1\",\"order\": \"1\",\"score\": 50,\"work_samples\": \"[" + string.Join(",", Enumerable.Range(0, 300)) + ",]\",\"msg_hash\": \"" + hash + "\"}";
                    using var rq = new HttpRequestMessage(HttpMethod.Post, api + "results/home_rep_result") { Content = new StringContent(body) };
                    rq.Headers.TryAddWithoutValidation("access-token", t.AccessToken);
                    rq.Headers.TryAddWithoutValidation("client", t.Client);
                    rq.Headers.TryAddWithoutValidation("uid", t.Uid);
                    try
                    {
                        using var a = await http.SendAsync(rq);
                        // A hash counts only after its 201 has arrived, so a result stored just
                        // before the kill may be missing from this bag.
                        if (a.StatusCode == HttpStatusCode.Created) answered.Add(hash);
                    }
                    catch (HttpRequestException) { return; }
                }
            }
            var tablets = Enumerable.Range(0, 8).Select(Tablet).ToArray();
            // The wait ends at 40 answers, after 60 seconds, or when all loops have given up; the
            // assertion after it tells the first case from the others.
            var waiting = Stopwatch.StartNew();
            while (answered.Count < 40 && waiting.Elapsed < TimeSpan.FromSeconds(60) && !tablets.All(x => x.IsCompleted)) await Task.Delay(5);
            Assert.True(answered.Count >= 40, "the tablets' posts were not answered");
            // The loops are still posting at this moment, since stop is cancelled only afterwards;
            // stopping them first would leave no writes to interrupt.
            server.Kill(true);
            server.WaitForExit();
            stop.Cancel();
            // After this no loop can add a hash while the bag is being compared.
            await Task.WhenAll(tablets);

            var store = new ClinicStore(data);
            Assert.Equal("ok", store.Read(u => u.Text("PRAGMA integrity_check")));
            var kept = store.Read(u => u.Rows("SELECT idem_key, body FROM received WHERE kind = 'rep_result'"));
            Assert.All(kept, r => Assert.EndsWith("\"}", r.S("body")));
            var keys = kept.Select(r => r.S("idem_key")).ToList();
            Assert.Equal(keys.Count, keys.Distinct().Count());
            // Checked in one direction only: each answered hash needs exactly one row, but the
            // store may hold further rows whose answers were lost in the kill.
            foreach (var hash in answered) Assert.Single(keys, k => k.EndsWith("|" + hash));
            // Pooled connections can keep the database file open, which could stop the folder from
            // being deleted.
            store.ClosePool();
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}

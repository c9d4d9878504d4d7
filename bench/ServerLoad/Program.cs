/*
 * Runs one full load round per tablet count, one after the other, and makes the exit code 0 only
 * if every round passed. Each round starts its own server inside this process on a new temporary
 * folder, so rows from one round cannot be counted in the next. Its steps must keep their order:
 * registration supplies the e-mails the tablets sign in with, and the refusals and the store
 * counts wait until the tablets and the list reader have ended. The concurrent tasks share one
 * HttpClient, the clinician's tokens, and thread-safe bags for timings and failures. Calls report
 * trouble through the failure bag rather than by throwing, and one entry there fails the round.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using MiravonHome.Server;
using MiravonHome.Server.Auth;
using MiravonHome.Server.Seed;

// Simulated tablets, each with its own link-code patient. First the clinic registers all their patients at once;
// then every tablet signs in, reads its programme and the catalogue, and posts one session's results as the
// application does (exercise results, the daily sequence rewritten after each exercise, each post sent twice as after
// a lost answer), while the clinician reads the patient list. Then the store is checked: nothing lost, nothing stored
// twice, no answer 5xx. Refused sign-ins are timed for an unknown e-mail and for a known one with a wrong password.
//   dotnet run -c Release --project bench/ServerLoad -- [TABLETS ...]   (default: 200 1000 5000)
var counts = args.Length > 0 ? args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : new[] { 200, 1000, 5000 };
Console.WriteLine($"{Environment.ProcessorCount} cores; load average at start {Load()}");
bool allOk = true;
// The &= operator does not short-circuit, so a failed round still lets the larger counts run and
// keeps the result false.
foreach (var n in counts) allOk &= await Run(n);
Console.WriteLine($"load average at the end {Load()}");
return allOk ? 0 : 1;

// Keeps the first three fields of the Linux load file, the averages over 1, 5 and 15 minutes; a
// system without that file gets "unknown".
static string Load() => File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

// Nearest-rank percentile as text: with 15 values and q = 0.5, Ceiling(7.5) - 1 = 7 picks the
// eighth smallest. The clamps keep the index inside the array for q near 0 or 1, and an empty set
// prints "-".
static string P(IEnumerable<double> values, double q)
{
    var s = values.OrderBy(v => v).ToArray();
    return s.Length == 0 ? "-" : s[Math.Min(s.Length - 1, Math.Max(0, (int)Math.Ceiling(q * s.Length) - 1))].ToString("0.0", CultureInfo.InvariantCulture) + " ms";
}

// Same rank rule as P, but returned as a number so it can be compared with a goal; an empty set
// gives 0.
static double Quantile(IEnumerable<double> values, double q)
{
    var s = values.OrderBy(v => v).ToArray();
    return s.Length == 0 ? 0 : s[Math.Min(s.Length - 1, Math.Max(0, (int)Math.Ceiling(q * s.Length) - 1))];
}

// Returns true only when no call was recorded as failed and the stored rows match the expected
// counts exactly. Every exit, including the early return after failed registrations, goes through
// the finally block.
static async Task<bool> Run(int tablets)
{
    var folder = Path.Combine(Path.GetTempPath(), "mh-serverload-" + Guid.NewGuid().ToString("N"));
    // All tablets come from this machine's address: the refusal timing below fails on purpose, so it must not be slowed.
    var server = new ClinicServer(new ServerOptions
    {
        DataDir = folder, Url = "http://127.0.0.1:0", MakeMediaAtStart = false, ConsoleLog = false,
        SignInLimits = new SignInLimits { FreeFailures = 1_000_000, MaxFailures = 2_000_000, GlobalFreeFailuresPerMinute = 1_000_000 },
    });
    // The URL asks for port 0, so the system picks a free port when the server binds; ApiBase is
    // therefore read only after the start.
    await server.StartAsync();
    // Each tablet has at most one request under way, so a connection per tablet plus ten spare
    // leaves room for the list reader too. With a lower cap, requests would queue in the client
    // and that wait would be counted as server time.
    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = tablets + 10, PooledConnectionLifetime = TimeSpan.FromMinutes(10) }) { Timeout = TimeSpan.FromMinutes(5) };
    var api = server.ApiBase;
    var status5xx = 0;
    var failures = new ConcurrentBag<string>();
    try
    {
        // A transport error or timeout comes back as status 0 with no tokens, so one broken call
        // does not abort the Task.WhenAll around it; callers must check the status. The token
        // array has a fixed order: access-token, client, uid.
        async Task<(int status, string body, string[]? tokens)> Send(HttpMethod method, string path, string? body, string[]? tokens = null)
        {
            using var rq = new HttpRequestMessage(method, api + path);
            if (body != null) rq.Content = new StringContent(body, Encoding.UTF8, "application/json");
            if (tokens != null)
            {
                rq.Headers.TryAddWithoutValidation("access-token", tokens[0]);
                rq.Headers.TryAddWithoutValidation("client", tokens[1]);
                rq.Headers.TryAddWithoutValidation("uid", tokens[2]);
            }
            try
            {
                // Without a completion option SendAsync returns only once the whole body is
                // buffered, so the callers' stopwatches include the transfer.
                using var a = await http.SendAsync(rq);
                int code = (int)a.StatusCode;
                // Recorded here as well as by callers that check the status, so one bad answer can
                // leave two entries; only whether the bag is empty matters to the verdict.
                if (code >= 500) { Interlocked.Increment(ref status5xx); failures.Add(method + " " + path + ": " + code); }
                string[]? t = a.Headers.Contains("access-token") ? new[] { "access-token", "client", "uid" }.Select(h => a.Headers.GetValues(h).First()).ToArray() : null;
                return (code, await a.Content.ReadAsStringAsync(), t);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // HttpClient reports its timeout as TaskCanceledException; the inner exception's
                // message, when there is one, usually names the socket error.
                failures.Add(method + " " + path + ": " + e.GetType().Name + " " + (e.InnerException?.Message ?? e.Message));
                return (0, "", null);
            }
        }

        // This one token set is used by all the registrations and by the list reader at the same
        // time. It is only read, and tokens in later replies are ignored.
        var clinician = (await Send(HttpMethod.Post, "professionals/auth/sign_in.json", JsonSerializer.Serialize(new { email = DemoClinic.ClinicianEmail, password = DemoClinic.ClinicianPassword, firebase_token = "" }))).tokens!;

        // The clinic registers every tablet's patient at once.
        var registrations = new ConcurrentBag<double>();
        // Each task writes only its own slot, so no lock is needed. A slot whose registration
        // failed keeps a null e-mail, which is what the check after the wait looks for.
        var patients = new (long id, string email)[tablets];
        var regWall = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, tablets).Select(i => Task.Run(async () =>
        {
            var w = Stopwatch.StartNew();
            var a = await Send(HttpMethod.Post, "professionals/patients", JsonSerializer.Serialize(new { user_typology = "tkr", surgery_date = "2026-12-01", birth_date = "1960-01-01", weight = 70, height = 170, bmi = 24.2, notes = "", side = "right", gender = "female", name = "Load", lastname = "Tablet" + i, use_imperial = 0 }), clinician);
            registrations.Add(w.Elapsed.TotalMilliseconds);
            if (a.status != 201) { failures.Add("registration " + i + ": " + a.status + " " + a.body); return; }
            using var doc = JsonDocument.Parse(a.body);
            patients[i] = (doc.RootElement.GetProperty("id").GetInt64(), doc.RootElement.GetProperty("email").GetString()!);
        })));
        regWall.Stop();
        if (patients.Any(p => p.email == null))
        {
            Console.WriteLine($"{tablets} tablets: registrations failed; " + string.Join("; ", failures.Take(5)));
            return false;
        }

        var signIns = new ConcurrentBag<double>();
        var posts = new ConcurrentBag<double>();
        var reads = new ConcurrentBag<double>();
        // The first exercise appears twice on purpose of the count: three results per tablet are
        // expected, so two sets of one exercise must be stored apart. Their bodies differ in
        // set_counter, order and msg_hash.
        string[] exercises = { "KNEE_EXTENSION_SIT", "KNEE_EXTENSION_SIT", "HIP_ABDUCTION_HOLD" };
        // 1500 whole numbers between 0 and 60, starting at 30 (i = 10 gives 44). The trailing
        // comma is not valid JSON for an array, but the list travels inside a quoted string, so
        // the body itself still parses.
        var samples = "[" + string.Join(",", Enumerable.Range(0, 1500).Select(i => (int)(30 + 30 * Math.Sin(i / 20.0)))) + ",]";
        async Task Tablet(int n)
        {
            var (id, email) = patients[n];
            // The password is built from the first six characters of the e-mail that registration
            // returned, so a change to the form of those addresses breaks every sign-in here.
            var code = email[..6];
            var sw = Stopwatch.StartNew();
            var a = await Send(HttpMethod.Post, "link_users/auth/sign_in.json", JsonSerializer.Serialize(new { email, password = code + "-miravon-link", firebase_token = "", app_home_version = "1.0.0", uid = "TAB" + n }));
            signIns.Add(sw.Elapsed.TotalMilliseconds);
            // A tablet that cannot sign in posts nothing, so its rows will also be missing from
            // the final counts.
            if (a.status != 200 || a.tokens == null) { failures.Add("sign-in " + n + ": " + a.status); return; }
            var t = a.tokens;
            async Task Read(HttpMethod method, string path, string? body)
            {
                var w = Stopwatch.StartNew();
                var r = await Send(method, path, body, t);
                reads.Add(w.Elapsed.TotalMilliseconds);
                if (r.status != 200) failures.Add(path + " " + n + ": " + r.status);
            }
            await Read(HttpMethod.Post, "link_users/personal_sequences", "{\"patient_id\": \"" + id + "\"}");
            await Read(HttpMethod.Get, "link_users/get_used_exercises", null);
            var session = "SESSION" + n.ToString("D5", CultureInfo.InvariantCulture);
            // Each tablet starts 1000 above the previous one and uses eight values, one per body,
            // so no two tablets share a msg_hash. A double holds integers of this size exactly.
            double ms = 1766740000000 + n * 1000;
            async Task Post(string path, string body)
            {
                // Both copies carry the same body and so the same msg_hash, because ms++ ran once,
                // when the caller built the string. The second goes out after the first is
                // answered, and both are timed: eight bodies make 16 posts per tablet.
                for (int copy = 0; copy < 2; copy++)
                {
                    var w = Stopwatch.StartNew();
                    var r = await Send(HttpMethod.Post, path, body, t);
                    posts.Add(w.Elapsed.TotalMilliseconds);
                    if (r.status is not (200 or 201)) failures.Add(path + " " + n + ": " + r.status);
                }
            }
            await Post("results/home_daily_sequence", "{\"patient_id\": \"" + id + "\",\"execution_date\": \"2026-12-26T09:00:00Z\",\"session_id\": \"" + session + "\",\"is_home\": 1,\"msg_hash\": \"" + (ms++).ToString(CultureInfo.InvariantCulture) + "\",\"token\": \"AAAAAAAAAAAAAAAAAAAA\",\"simplified\": 0,\"sequence_exercises\": \"\"}");
            for (int e = 0; e < exercises.Length; e++)
            {
                await Post("results/home_rep_result", "{\"patient_id\": \"" + id + "\",\"execution_date\": \"2026-12-26\",\"session_id\": \"" + session + "\",\"code\": \"" + exercises[e] + "\",\"duration\": 60,\"is_home\": 1,\"repetitions_todo\": 8,\"repetitions_done\": 8,\"score\": 88.5,\"sequence_code\": \"" + exercises[e] + "\",\"set_todo\": 2,\"side\": \"right\",\"state\": \"completed\",\"work_ideal\": 45,\"work_parameter\": \"ANGLE_SAGITTAL\",\"set_counter\": \"" + (e + 1) + "\",\"pain_value\": 0,\"max_angle\": 55,\"work_samples\": \"" + samples + "\",\"order\": \"" + (e + 1) + "\",\"msg_hash\": \"" + (ms++).ToString(CultureInfo.InvariantCulture) + "\"}");
                // The token carries the exercise index, so the last rewrite is marked T2. The
                // lastKept query searches for that marker: changing the number of exercises means
                // changing the query and the expected tablets * 3 as well.
                await Post("results/home_daily_sequence", "{\"patient_id\": \"" + id + "\",\"execution_date\": \"2026-12-26T09:00:00Z\",\"session_id\": \"" + session + "\",\"total_score\": " + (80 + e) + ",\"is_home\": 1,\"duration\": " + (60 * (e + 1)) + ",\"has_pain\": 0,\"patient_xp\": " + (100 + e) + ",\"exercises_todo\": \"4\",\"estimated_duration\": \"900\",\"real_duration\": \"" + (61 * (e + 1)) + "\",\"msg_hash\": \"" + (ms++).ToString(CultureInfo.InvariantCulture) + "\",\"token\": \"T" + e + "AAAAAAAAAAAAAAAAAA\",\"simplified\": 0,\"sequence_exercises\": \"\"}");
            }
            await Post("results/home_bal_result", "{\"patient_id\": \"" + id + "\",\"execution_date\": \"2026-12-26\",\"session_id\": \"" + session + "\",\"code\": \"BALANCE_SINGLE_LEG\",\"duration\": 30,\"is_home\": 1,\"mean_distance\": 3,\"score\": 75,\"sequence_code\": \"BALANCE_SINGLE_LEG\",\"set_todo\": 1,\"side\": \"none\",\"state\": \"completed\",\"pain_value\": 0,\"set_counter\": 1,\"x_samples\": \"[1,2,]\",\"y_samples\": \"[3,4,]\",\"order\": \"4\",\"msg_hash\": \"" + (ms++).ToString(CultureInfo.InvariantCulture) + "\"}");
        }

        // The clinician keeps reading the patient list while the tablets run.
        using var stop = new CancellationTokenSource();
        var listReads = new ConcurrentBag<double>();
        var lister = Task.Run(async () =>
        {
            // The stop signal is looked at only between requests, so a read under way at the end
            // completes instead of counting as a failure.
            while (!stop.IsCancellationRequested)
            {
                var w = Stopwatch.StartNew();
                var r = await Send(HttpMethod.Get, "professionals/patients", null, clinician);
                listReads.Add(w.Elapsed.TotalMilliseconds);
                if (r.status != 200) failures.Add("patient list: " + r.status);
            }
        });
        // Taken after the registrations so that their writes stay out of the commit figures
        // printed below.
        long commits = server.Store.Commits, writes = server.Store.Writes;
        var wall = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, tablets).Select(n => Task.Run(() => Tablet(n))));
        wall.Stop();
        stop.Cancel();
        // Waiting for the reader leaves the server idle for the refusal timings and makes
        // listReads final.
        await lister;

        // Refusals: an unknown e-mail and a known one with a wrong password (one at a time, after the load).
        var unknown = new List<double>();
        var wrong = new List<double>();
        // The two kinds alternate so that both are timed under the same conditions. Their statuses
        // are not checked, but Send still records a 5xx or a transport error.
        for (int i = 0; i < 15; i++)
        {
            var w = Stopwatch.StartNew();
            await Send(HttpMethod.Post, "home_users/auth/sign_in.json", JsonSerializer.Serialize(new { email = "nobody" + i + "@demo.miravonhome.app", password = "wrong", firebase_token = "" }));
            unknown.Add(w.Elapsed.TotalMilliseconds);
            w.Restart();
            await Send(HttpMethod.Post, "home_users/auth/sign_in.json", JsonSerializer.Serialize(new { email = DemoClinic.HomePatientEmail, password = "wrong" + i, firebase_token = "" }));
            wrong.Add(w.Elapsed.TotalMilliseconds);
        }

        var (rep, bal, daily, lastKept) = server.Store.Read(u => (
            u.Long("SELECT COUNT(*) FROM received WHERE kind = 'rep_result' AND session_id LIKE 'SESSION%'") ?? 0,
            u.Long("SELECT COUNT(*) FROM received WHERE kind = 'bal_result' AND session_id LIKE 'SESSION%'") ?? 0,
            u.Long("SELECT COUNT(*) FROM received WHERE kind = 'daily_sequence' AND session_id LIKE 'SESSION%'") ?? 0,
            u.Long("SELECT COUNT(*) FROM received WHERE kind = 'daily_sequence' AND session_id LIKE 'SESSION%' AND body LIKE '%T2AAAAAAAAAAAAAAAAAA%'") ?? 0));
        // The difference is read after the refusals, so anything they write to the store is
        // included.
        long batchCommits = server.Store.Commits - commits, batchWrites = server.Store.Writes - writes;

        int requests = signIns.Count + posts.Count + reads.Count + listReads.Count;
        Console.WriteLine($"--- {tablets} tablets (load average {Load()})");
        Console.WriteLine($"registrations at once: {registrations.Count} in {regWall.Elapsed.TotalSeconds:0.00} s, p50 {P(registrations, 0.5)}   p99 {P(registrations, 0.99)}");
        Console.WriteLine($"{signIns.Count} sign-ins, {reads.Count + listReads.Count} reads and {posts.Count} result posts in {wall.Elapsed.TotalSeconds:0.00} s ({requests / wall.Elapsed.TotalSeconds:0} requests/s)");
        Console.WriteLine($"sign-in      p50 {P(signIns, 0.5)}   p99 {P(signIns, 0.99)}");
        Console.WriteLine($"read         p50 {P(reads, 0.5)}   p99 {P(reads, 0.99)}   (patient list p50 {P(listReads, 0.5)}, {listReads.Count} reads)");
        Console.WriteLine($"result post  p50 {P(posts, 0.5)}   p99 {P(posts, 0.99)}");
        Console.WriteLine($"writes: {batchWrites} in {batchCommits} commits ({(batchCommits == 0 ? 0 : (double)batchWrites / batchCommits):0.0} a commit)");
        Console.WriteLine($"refused sign-in: unknown e-mail p50 {P(unknown, 0.5)}, known e-mail with a wrong password p50 {P(wrong, 0.5)}");
        Console.WriteLine($"stored: {rep} exercise results (expected {tablets * 3}), {bal} balance results (expected {tablets}), {daily} daily sequences (expected {tablets}, latest form kept: {lastKept})");
        // Exact equality catches both loss and duplication: 200 tablets must leave 600 exercise
        // results, 200 balance results and 200 daily sequences, though each body went out twice
        // and each daily sequence has four versions. lastKept shows that the surviving version is
        // the final one.
        bool ok = failures.IsEmpty && rep == tablets * 3 && bal == tablets && daily == tablets && lastKept == tablets;
        foreach (var fail in failures.Take(10)) Console.WriteLine("failed: " + fail);
        Console.WriteLine($"answers 5xx: {status5xx}");
        // Printed for information only; missing the goal does not change the returned result.
        if (tablets == 1000) Console.WriteLine($"goal post p99 <= 1 s at 1000 tablets: {(Quantile(posts, 0.99) <= 1000 ? "met" : "NOT met")}");
        Console.WriteLine(ok ? "nothing lost, nothing stored twice" : "LOST OR DUPLICATED RESULTS, OR FAILED CALLS");
        return ok;
    }
    finally
    {
        // The server is disposed before the delete so that it no longer works in the folder. A
        // folder that still cannot be removed because of an IOException is left behind without
        // changing the outcome.
        await server.DisposeAsync();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

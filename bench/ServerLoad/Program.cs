using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using MiravonHome.Server;
using MiravonHome.Server.Seed;

// 200 simulated tablets, each with its own link-code patient, sign in at once and post one session's results as the
// application does (exercise results, the daily sequence rewritten after each exercise, each post sent twice as after
// a lost answer); then the store is checked: nothing lost, nothing stored twice. Latencies are reported, not judged.
const int Tablets = 200;
var folder = Path.Combine(Path.GetTempPath(), "mh-serverload-" + Guid.NewGuid().ToString("N"));
var server = new ClinicServer(new ServerOptions { DataDir = folder, Url = "http://127.0.0.1:0", MakeMediaAtStart = false, ConsoleLog = false });
await server.StartAsync();
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Tablets }) { Timeout = TimeSpan.FromMinutes(2) };
var api = server.ApiBase;
try
{
    async Task<HttpResponseMessage> Send(string path, string body, string[]? tokens = null)
    {
        using var rq = new HttpRequestMessage(HttpMethod.Post, api + path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (tokens != null)
        {
            rq.Headers.TryAddWithoutValidation("access-token", tokens[0]);
            rq.Headers.TryAddWithoutValidation("client", tokens[1]);
            rq.Headers.TryAddWithoutValidation("uid", tokens[2]);
        }
        return await http.SendAsync(rq);
    }
    static string[] TokensOf(HttpResponseMessage a) =>
        new[] { "access-token", "client", "uid" }.Select(h => a.Headers.GetValues(h).First()).ToArray();

    // The clinic registers the patients first (not measured).
    var clinician = TokensOf(await Send("professionals/auth/sign_in.json", JsonSerializer.Serialize(new { email = DemoClinic.ClinicianEmail, password = DemoClinic.ClinicianPassword, firebase_token = "" })));
    var patients = new List<(long id, string email)>();
    for (int i = 0; i < Tablets; i++)
    {
        var a = await Send("professionals/patients", JsonSerializer.Serialize(new { user_typology = "tkr", surgery_date = "2026-12-01", birth_date = "1960-01-01", weight = 70, height = 170, bmi = 24.2, notes = "", side = "right", gender = "female", name = "Load", lastname = "Tablet" + i, use_imperial = 0 }), clinician);
        using var doc = JsonDocument.Parse(await a.Content.ReadAsStringAsync());
        patients.Add((doc.RootElement.GetProperty("id").GetInt64(), doc.RootElement.GetProperty("email").GetString()!));
    }

    var signIns = new ConcurrentBag<double>();
    var posts = new ConcurrentBag<double>();
    var failures = new ConcurrentBag<string>();
    string[] exercises = { "KNEE_EXTENSION_SIT", "KNEE_EXTENSION_SIT", "HIP_ABDUCTION_HOLD" };
    async Task Tablet(int n)
    {
        var (id, email) = patients[n];
        var code = email[..6];
        var sw = Stopwatch.StartNew();
        var a = await Send("link_users/auth/sign_in.json", JsonSerializer.Serialize(new { email, password = code + "-miravon-link", firebase_token = "", app_home_version = "1.0.0", uid = "TAB" + n }));
        signIns.Add(sw.Elapsed.TotalMilliseconds);
        if (!a.IsSuccessStatusCode) { failures.Add("sign-in " + n + ": " + (int)a.StatusCode); return; }
        var t = TokensOf(a);
        var session = "SESSION" + n.ToString("D4", CultureInfo.InvariantCulture);
        double ms = 1766740000000 + n * 1000;
        async Task Post(string path, string body)
        {
            for (int copy = 0; copy < 2; copy++)
            {
                var w = Stopwatch.StartNew();
                var r = await Send(path, body, t);
                posts.Add(w.Elapsed.TotalMilliseconds);
                if (!r.IsSuccessStatusCode) failures.Add(path + " " + n + ": " + (int)r.StatusCode);
            }
        }
        await Post("results/home_daily_sequence", "{\"patient_id\": \"" + id + "\",\"execution_date\": \"2026-12-26T09:00:00Z\",\"session_id\": \"" + session + "\",\"is_home\": 1,\"msg_hash\": \"" + (ms++).ToString(CultureInfo.InvariantCulture) + "\",\"token\": \"AAAAAAAAAAAAAAAAAAAA\",\"simplified\": 0,\"sequence_exercises\": \"\"}");
        for (int e = 0; e < exercises.Length; e++)
        {
            var samples = "[" + string.Join(",", Enumerable.Range(0, 1500).Select(i => (int)(30 + 30 * Math.Sin(i / 20.0)))) + ",]";
            await Post("results/home_rep_result", "{\"patient_id\": \"" + id + "\",\"execution_date\": \"2026-12-26\",\"session_id\": \"" + session + "\",\"code\": \"" + exercises[e] + "\",\"duration\": 60,\"is_home\": 1,\"repetitions_todo\": 8,\"repetitions_done\": 8,\"score\": 88.5,\"sequence_code\": \"" + exercises[e] + "\",\"set_todo\": 2,\"side\": \"right\",\"state\": \"completed\",\"work_ideal\": 45,\"work_parameter\": \"ANGLE_SAGITTAL\",\"set_counter\": \"" + (e + 1) + "\",\"pain_value\": 0,\"max_angle\": 55,\"work_samples\": \"" + samples + "\",\"order\": \"" + (e + 1) + "\",\"msg_hash\": \"" + (ms++).ToString(CultureInfo.InvariantCulture) + "\"}");
            await Post("results/home_daily_sequence", "{\"patient_id\": \"" + id + "\",\"execution_date\": \"2026-12-26T09:00:00Z\",\"session_id\": \"" + session + "\",\"total_score\": " + (80 + e) + ",\"is_home\": 1,\"duration\": " + (60 * (e + 1)) + ",\"has_pain\": 0,\"patient_xp\": " + (100 + e) + ",\"exercises_todo\": \"4\",\"estimated_duration\": \"900\",\"real_duration\": \"" + (61 * (e + 1)) + "\",\"msg_hash\": \"" + (ms++).ToString(CultureInfo.InvariantCulture) + "\",\"token\": \"T" + e + "AAAAAAAAAAAAAAAAAA\",\"simplified\": 0,\"sequence_exercises\": \"\"}");
        }
        await Post("results/home_bal_result", "{\"patient_id\": \"" + id + "\",\"execution_date\": \"2026-12-26\",\"session_id\": \"" + session + "\",\"code\": \"BALANCE_SINGLE_LEG\",\"duration\": 30,\"is_home\": 1,\"mean_distance\": 3,\"score\": 75,\"sequence_code\": \"BALANCE_SINGLE_LEG\",\"set_todo\": 1,\"side\": \"none\",\"state\": \"completed\",\"pain_value\": 0,\"set_counter\": 1,\"x_samples\": \"[1,2,]\",\"y_samples\": \"[3,4,]\",\"order\": \"4\",\"msg_hash\": \"" + (ms++).ToString(CultureInfo.InvariantCulture) + "\"}");
    }

    var wall = Stopwatch.StartNew();
    await Task.WhenAll(Enumerable.Range(0, Tablets).Select(n => Task.Run(() => Tablet(n))));
    wall.Stop();

    var (rep, bal, daily, lastKept) = server.Store.Read(u => (
        u.Long("SELECT COUNT(*) FROM received WHERE kind = 'rep_result' AND session_id LIKE 'SESSION%'") ?? 0,
        u.Long("SELECT COUNT(*) FROM received WHERE kind = 'bal_result' AND session_id LIKE 'SESSION%'") ?? 0,
        u.Long("SELECT COUNT(*) FROM received WHERE kind = 'daily_sequence' AND session_id LIKE 'SESSION%'") ?? 0,
        u.Long("SELECT COUNT(*) FROM received WHERE kind = 'daily_sequence' AND session_id LIKE 'SESSION%' AND body LIKE '%T2AAAAAAAAAAAAAAAAAA%'") ?? 0));

    static string P(IEnumerable<double> values, double q)
    {
        var s = values.OrderBy(v => v).ToArray();
        return s.Length == 0 ? "-" : s[Math.Min(s.Length - 1, (int)Math.Ceiling(q * s.Length) - 1)].ToString("0.0", CultureInfo.InvariantCulture) + " ms";
    }
    Console.WriteLine($"{Tablets} tablets, {signIns.Count} sign-ins and {posts.Count} result posts in {wall.Elapsed.TotalSeconds:0.00} s");
    Console.WriteLine($"sign-in      p50 {P(signIns, 0.5)}   p99 {P(signIns, 0.99)}");
    Console.WriteLine($"result post  p50 {P(posts, 0.5)}   p99 {P(posts, 0.99)}");
    Console.WriteLine($"stored: {rep} exercise results (expected {Tablets * 3}), {bal} balance results (expected {Tablets}), {daily} daily sequences (expected {Tablets}, latest form kept: {lastKept})");
    bool ok = failures.IsEmpty && rep == Tablets * 3 && bal == Tablets && daily == Tablets && lastKept == Tablets;
    foreach (var fail in failures.Take(10)) Console.WriteLine("failed: " + fail);
    Console.WriteLine(ok ? "nothing lost, nothing stored twice" : "LOST OR DUPLICATED RESULTS");
    return ok ? 0 : 1;
}
finally
{
    await server.DisposeAsync();
    try { Directory.Delete(folder, true); } catch (IOException) { }
}

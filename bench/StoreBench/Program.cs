/*
 * Times inserts into the upload queue twice, once through the program's store and once through
 * plain SQLite, and prints both with their ratio. The top-level code sets the host paths and key
 * folder before it creates the runtime and the store, then opens a second database whose requests
 * table comes from the same schema. For each size it hands Measure a reset and a work action per
 * side; Measure runs them through Time, and Report prints the sorted samples. Both databases live
 * under one temporary root, which the finally block deletes.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using MiravonHome.Frame;
using MiravonHome.Store;
using Platform.Android;
using Platform.Scenes;

// The store's cost against SQLite used directly, on store files in a temporary folder, the file log written as the
// program writes it. For 10, 100 and 1000 rows of the upload queue (bodies as the exercises queue them):
//   batch: one MultipleInsert against one transaction of prepared inserts;
//   queue: one BufferedRequestsMgr.Add per row against the same reads and insert done directly (the largest sorting,
//          the identical-row check, the insert on its own).
// Run with: dotnet run -c Release --project bench/StoreBench [--runs N]
int runs = args.Length >= 2 && args[0] == "--runs" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 15;
int[] sizes = { 10, 100, 1000 };

// A fresh name per process lets two benchmarks run at once and makes each start on empty
// databases.
var root = Path.Combine(Path.GetTempPath(), "mh-storebench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(root);
try
{
    Application.Settings = new HostSettings
    {
        PersistentDataPath = Path.Combine(root, "data"), ExternalMediaPath = Path.Combine(root, "media"), ProductName = "Zuvo",
        Reachability = NetworkReachability.NotReachable,
    };
    KeyStore.Folder = Path.Combine(root, "keys");
    var rt = Runtime.CreateHeadless();
    new GameObject("Log").AddComponent<Log>();
    var db = DB.CreateKept();
    rt.Step();
    // The same address that Row and RawAdds write as email and sender_id, so the rows of both
    // sides match.
    User.email = "pat@example.com";
    User.id = "57";

    // The connection is disposed at the end of the try block, before the finally block deletes the
    // folder. With pooling off, that dispose really closes the database file instead of keeping
    // its handle open in a pool.
    using var raw = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(root, "raw.db"), Pooling = false }.ToString());
    raw.Open();
    Exec(raw, DBSchema.CreateStatement(DBSchema.Find("requests")!));

    Console.WriteLine("load average before: " + Load());
    // The thousand-add count repeats the expression given to Measure in the queue loop, so change
    // the two together: 15 runs give 5 there, and 6 runs give 3.
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} runs each (a thousand adds: {1}), store and direct in turn, after 3 warm-up runs; times in ms (min / median / max)", runs, Math.Max(3, runs / 3)));
    Console.WriteLine("rows  what    store                     raw SQLite                store/raw (medians)");
    foreach (var n in sizes)
    {
        // Built once per size and outside the timed work, so neither side pays for making the JSON
        // and both insert identical rows.
        var rows = Enumerable.Range(0, n).Select(Row).ToList();
        var (store, direct) = Measure(runs, () => db.Delete("requests"), () => db.MultipleInsert("requests", rows, false),
            () => Exec(raw, "DELETE FROM requests"), () => RawBatch(raw, rows));
        Report(n, "batch", store, direct);
    }
    foreach (var n in sizes)
    {
        // Each body holds its own exercise code ("E0", "E1" and so on), so the identical-row check
        // finds no match and every add goes on to its insert.
        var bodies = Enumerable.Range(0, n).Select(i => Row(i)["json"]).ToList();
        string url = "http://127.0.0.1:9/api/v1/app/results/home_rep_result";
        // Every add is a commit of its own, so a thousand take seconds: fewer runs there.
        var (store, direct) = Measure(n >= 1000 ? Math.Max(3, runs / 3) : runs, () => db.Delete("requests"),
            () => { foreach (var b in bodies) BufferedRequestsMgr.Add(url, b, null); },
            () => Exec(raw, "DELETE FROM requests"), () => RawAdds(raw, url, bodies));
        Report(n, "queue", store, direct);
    }
    Console.WriteLine("load average after: " + Load());
    rt.QuitNow();
}
finally
{
    // A folder that can't be removed is left behind, so that clean-up never hides the results or
    // an exception from the try block.
    try { Directory.Delete(root, true); } catch (IOException) { }
}

// The row depends on i alone, so every run inserts the same text. Quotes, an apostrophe and JSON
// nested as a string are in the body to exercise escaping; the samples are 40 numbers from 0 to
// 89, for i = 0 running 0, 7, ... 84 and then 1, since 13 * 7 = 91 wraps at 90.
static Dictionary<string, string> Row(int i)
{
    var json = "{\"patient_id\":57,\"exercise_code\":\"E" + i + "\",\"session_id\":\"57s0\",\"side\":\"right\",\"set\":1," +
               "\"repetitions\":10,\"score\":87.5,\"max_angle\":92.25,\"min_angle\":4.5,\"duration\":45," +
               "\"quality\":\"[{\\\"rep\\\":1,\\\"q\\\":0.91},{\\\"rep\\\":2,\\\"q\\\":0.88},{\\\"rep\\\":3,\\\"q\\\":0.93}]\"," +
               "\"samples\":\"" + string.Join(",", Enumerable.Range(0, 40).Select(k => ((k * 7 + i) % 90).ToString(CultureInfo.InvariantCulture))) + "\"," +
               "\"execution_date\":\"2026-12-27 09:00:00\",\"note\":\"it's \\\"fine\\\"\"}";
    return new Dictionary<string, string>
    {
        ["sorting"] = i.ToString(CultureInfo.InvariantCulture), ["resource"] = "http://127.0.0.1:9/api/v1/app/results/home_rep_result",
        ["json"] = json, ["email"] = "pat@example.com", ["sender_id"] = "pat@example.com", ["session_id"] = "",
    };
}

// One prepared command is rebound for each row, and all rows share one commit. If an insert
// throws, disposing the uncommitted transaction rolls the batch back.
static void RawBatch(SqliteConnection con, List<Dictionary<string, string>> rows)
{
    using var tx = con.BeginTransaction();
    using var cmd = con.CreateCommand();
    cmd.Transaction = tx;
    cmd.CommandText = "INSERT INTO requests (sorting, resource, json, email, sender_id, session_id) VALUES ($a, $b, $c, $d, $e, $f)";
    var ps = new[] { "$a", "$b", "$c", "$d", "$e", "$f" }.Select(p => cmd.Parameters.Add(p, SqliteType.Text)).ToArray();
    cmd.Prepare();
    foreach (var r in rows)
    {
        ps[0].Value = r["sorting"]; ps[1].Value = r["resource"]; ps[2].Value = r["json"];
        ps[3].Value = r["email"]; ps[4].Value = r["sender_id"]; ps[5].Value = r["session_id"];
        cmd.ExecuteNonQuery();
    }
    tx.Commit();
}

// No transaction is opened, so each insert commits by itself, as the queue measurement needs. The
// commands are created once and only their values change per body.
static void RawAdds(SqliteConnection con, string url, List<string> bodies)
{
    using var last = con.CreateCommand();
    last.CommandText = "SELECT sorting FROM requests ORDER BY sorting DESC LIMIT 1";
    using var same = con.CreateCommand();
    same.CommandText = "SELECT json FROM requests WHERE resource = $r AND email = $e AND sender_id = $s AND session_id = $i AND json = $j";
    var sp = new[] { "$r", "$e", "$s", "$i", "$j" }.Select(p => same.Parameters.Add(p, SqliteType.Text)).ToArray();
    using var insert = con.CreateCommand();
    insert.CommandText = "INSERT INTO requests (sorting, resource, json, email, sender_id, session_id) VALUES ($a, $b, $c, $d, $e, $f)";
    var ip = new[] { "$a", "$b", "$c", "$d", "$e", "$f" }.Select(p => insert.Parameters.Add(p, SqliteType.Text)).ToArray();
    foreach (var body in bodies)
    {
        var top = last.ExecuteScalar();
        // An empty table yields null, so the first row gets 0; after a highest sorting of 41 the
        // next row gets 42.
        long sorting = top is long l ? l + 1 : 0;
        sp[0].Value = url; sp[1].Value = "pat@example.com"; sp[2].Value = "pat@example.com"; sp[3].Value = ""; sp[4].Value = body;
        // A match skips the insert. The using closes the reader on either way out, before another
        // command runs on this connection.
        using (var r = same.ExecuteReader()) if (r.Read()) continue;
        ip[0].Value = sorting.ToString(CultureInfo.InvariantCulture); ip[1].Value = url; ip[2].Value = body;
        ip[3].Value = "pat@example.com"; ip[4].Value = "pat@example.com"; ip[5].Value = "";
        insert.ExecuteNonQuery();
    }
}

static void Exec(SqliteConnection con, string sql)
{
    using var cmd = con.CreateCommand();
    cmd.CommandText = sql;
    cmd.ExecuteNonQuery();
}

// The store and the direct runs take turns, so that both meet the same load of the machine.
static (List<double> store, List<double> direct) Measure(int runs, Action resetStore, Action store, Action resetDirect, Action direct)
{
    var a = new List<double>();
    var b = new List<double>();
    // The first three rounds are warm-up and are dropped below: 15 runs make 18 rounds and 15
    // samples per side.
    for (int i = 0; i < runs + 3; i++)
    {
        double ta = Time(resetStore, store), tb = Time(resetDirect, direct);
        if (i < 3) continue;
        a.Add(ta);
        b.Add(tb);
    }
    // Report picks minimum, median and maximum by position, so both lists must leave here in
    // ascending order.
    a.Sort();
    b.Sort();
    return (a, b);
}

// The reset runs before the watch starts, so emptying the table is not counted but every timing
// begins with no rows.
static double Time(Action reset, Action work)
{
    reset();
    var watch = Stopwatch.StartNew();
    work();
    return watch.Elapsed.TotalMilliseconds;
}

static void Report(int n, string what, List<double> store, List<double> direct)
{
    // Needs a sorted list with at least one sample. Fifteen samples take index 7 as the median; an
    // even count takes the upper of the middle two, index 2 of 4.
    static string Span(List<double> t) => string.Format(CultureInfo.InvariantCulture, "{0,7:F2} / {1,7:F2} / {2,7:F2}", t[0], t[t.Count / 2], t[^1]);
    // The last column divides the medians, so 2.00 means the store took twice as long as direct
    // SQLite.
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,4}  {1,-6}  {2}   {3}   {4:F2}×",
        n, what, Span(store), Span(direct), store[store.Count / 2] / direct[direct.Count / 2]));
}

// Keeps the first three fields, the 1, 5 and 15 minute averages. Where /proc does not exist the
// read throws an IOException and the answer is "unknown".
static string Load()
{
    try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) + " (" + Environment.ProcessorCount + " cores)"; }
    catch (IOException) { return "unknown"; }
}

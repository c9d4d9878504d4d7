using Microsoft.Data.Sqlite;
using MiravonHome.Frame;
using MiravonHome.Store;

namespace MiravonHome.Tests.Frame;

/// <summary>
/// The built program killed (SIGKILL) at random moments of a first start, of a migration and of steady running, twelve
/// times on one data folder, then started again: nothing it keeps is damaged and the last start brings everything up
/// to date. Three such chains (36 kills), each on a folder of its own and with a seed of its own, run side by side
/// as classes of their own. The moments come from the fixed seeds; what is checked does not depend on where they fall.
/// </summary>
[Fixtures.LongFlow(Seconds = 20)]
public sealed class KillLoopTests() : KillLoopChain(20261226);

[Fixtures.LongFlow(Seconds = 20)]
public sealed class KillLoopSecondChainTests() : KillLoopChain(20261227);

[Fixtures.LongFlow(Seconds = 20)]
public sealed class KillLoopThirdChainTests() : KillLoopChain(20261228);

public abstract class KillLoopChain : IDisposable
{
    /// <summary>Kills of one chain: four of each phase, the last in steady running.</summary>
    public const int Rounds = 12;

    private readonly int seed;
    private readonly string root = Path.Combine(Path.GetTempPath(), "mh-kill-" + Guid.NewGuid().ToString("N"));
    private string Data => Path.Combine(root, "data");
    private string Media => Path.Combine(root, "media");
    private string Store => Path.Combine(Data, DB.FileName);
    private string ConfigFile => Path.Combine(Media, Config.FileName);

    protected KillLoopChain(int seed)
    {
        this.seed = seed;
        Directory.CreateDirectory(root);
    }

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    private string[] Args(params string[] more) =>
        new[] { "--headless", "--data-dir", Data, "--media-dir", Media, "--ble-off" }.Concat(more).ToArray();

    private static SqliteConnection Open(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadWrite }.ToString());
        c.Open();
        return c;
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static HashSet<string> Columns(SqliteConnection c, string table)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name FROM pragma_table_info($t)";
        cmd.Parameters.AddWithValue("$t", table);
        using var r = cmd.ExecuteReader();
        var names = new HashSet<string>();
        while (r.Read()) names.Add(r.GetString(0));
        return names;
    }

    /// <summary>A store of an earlier release: the last three migrations' columns missing and no migration recorded
    /// as done, so that the next start backs up and checks all of them. False when the store is not there yet.</summary>
    private bool MakeOldStore()
    {
        if (!File.Exists(Store)) return false;
        using var c = Open(Store);
        var tablet = Columns(c, "tabletInfo");
        var patients = Columns(c, "patients");
        if (tablet.Count == 0 || patients.Count == 0 || Columns(c, "migration").Count == 0) return false;
        if (tablet.Contains("creation_date_udi")) Scalar(c, "ALTER TABLE tabletInfo DROP COLUMN creation_date_udi");
        if (tablet.Contains("manual_site")) Scalar(c, "ALTER TABLE tabletInfo DROP COLUMN manual_site");
        if (patients.Contains("survey")) Scalar(c, "ALTER TABLE patients DROP COLUMN survey");
        Scalar(c, "DELETE FROM migration");
        Scalar(c, "INSERT INTO migration (lastquery) VALUES (0)");
        return true;
    }

    /// <summary>What must hold after any kill: the store, every backup and the settings are whole.</summary>
    private void AssertNothingDamaged(int round)
    {
        foreach (var db in new[] { Store }.Concat(Directory.Exists(Data) ? Directory.GetFiles(Data, "BackupDB_*.db") : Array.Empty<string>()))
        {
            if (!File.Exists(db)) continue;
            using var c = Open(db);
            Assert.True("ok" == Scalar(c, "PRAGMA integrity_check") as string, "round " + round + ": " + db + " is damaged");
        }
        if (File.Exists(ConfigFile)) Config.Parse(File.ReadAllText(ConfigFile));
    }

    [Fact]
    public void Twelve_kills_at_random_moments_lose_nothing_and_the_next_start_brings_everything_up_to_date()
    {
        var random = new Random(seed);
        var phases = new[] { "first start", "migration", "steady" };
        for (int round = 0; round < Rounds; round++)
        {
            var phase = phases[round % phases.Length];
            if (phase == "first start")
            {
                // A new tablet, but for the logs, whose rotation is checked over every start.
                if (Directory.Exists(Data))
                {
                    foreach (var d in Directory.GetDirectories(Data)) if (Path.GetFileName(d) != "logs") Directory.Delete(d, true);
                    foreach (var file in Directory.GetFiles(Data)) File.Delete(file);
                }
                if (Directory.Exists(Media)) Directory.Delete(Media, true);
            }
            else if (phase == "migration") MakeOldStore();

            using (var p = ProgramProcess.Start(root, Args()))
            {
                switch (phase)
                {
                    case "steady":
                        Assert.True(p.WaitForLine("Scan and connect start"), "round " + round + ":\n" + p.Output);
                        Thread.Sleep(random.Next(0, 300));
                        break;
                    case "migration":
                        // The backups and statements take a few tens of milliseconds after the store opens.
                        Assert.True(p.WaitForLine("opening "), "round " + round + ":\n" + p.Output);
                        Thread.Sleep(random.Next(0, 60));
                        break;
                    default:
                        Thread.Sleep(random.Next(0, 700));
                        break;
                }
                Assert.False(p.HasExited, "round " + round + ": the program ended by itself:\n" + p.Output);
                p.Kill();
            }
            AssertNothingDamaged(round);
        }

        var logs = Path.Combine(Data, "logs");
        string LogFile(int n) => Path.Combine(logs, "qx-log" + n + ".txt");
        var before = Enumerable.Range(0, Log.MaxFiles).Select(n => File.Exists(LogFile(n)) ? File.ReadAllBytes(LogFile(n)) : null).ToArray();
        // A third of the starts at least reached the log, for its rotation to be checked over many files.
        Assert.True(before.Count(b => b != null) >= Rounds / 3, "too few starts reached the log");

        // The start after the kills finds a store of an earlier release, so it must run the migrations too.
        Assert.True(MakeOldStore(), "the kills left no store to migrate");
        // It backs the store up before each of its 94 migrations: on a loaded machine, beside the other chains, that
        // takes minutes, so the bound against a hang is wider than a plain start's.
        int code;
        string output;
        using (var final = ProgramProcess.Start(root, Args("--frames", "5")))
        {
            code = final.WaitForExit(240);
            output = final.Output;
        }
        Assert.True(code == 0, output);
        AssertNothingDamaged(Rounds);

        using (var c = Open(Store))
        {
            Assert.Equal("ok", Scalar(c, "PRAGMA integrity_check"));
            Assert.Equal(94L, Convert.ToInt64(Scalar(c, "SELECT lastquery FROM migration")));
            Assert.Equal(1L, Convert.ToInt64(Scalar(c, "SELECT COUNT(*) FROM migration")));
            Assert.Contains("creation_date_udi", Columns(c, "tabletInfo"));
            Assert.Contains("manual_site", Columns(c, "tabletInfo"));
            Assert.Contains("survey", Columns(c, "patients"));
        }
        var settings = Config.Parse(File.ReadAllText(ConfigFile));
        Assert.EndsWith("/api/v1/app/", settings.server);
        // What killed writers left unfinished is gone: settings written half-way, backups copied half-way.
        Assert.Empty(Directory.GetFiles(Media, "*.tmp"));
        Assert.Empty(Directory.GetFiles(Data, "*.partial"));

        // The last start rotated the log: every file moved up by one, the last run's file is number 0, 21 at most.
        for (int n = 0; n < Log.MaxFiles - 1; n++)
        {
            if (before[n] == null) Assert.False(File.Exists(LogFile(n + 1)) && before[n + 1] == null, "qx-log" + (n + 1));
            else Assert.Equal(before[n], File.ReadAllBytes(LogFile(n + 1)));
        }
        Assert.False(File.Exists(LogFile(Log.MaxFiles)));
        var last = File.ReadAllText(LogFile(0));
        Assert.Contains("opening " + Store, last);
        // Every migration is applied in this run: the three whose columns were missing, the rest found in place.
        foreach (var n in new[] { 91, 92, 93 }) Assert.Contains("migration: " + DBMigrations.Statements[n - 1], last);
        Assert.DoesNotContain("skipped", last);
        Assert.DoesNotContain(" failed", last);
        Assert.DoesNotContain("schema is not up to date", last);
    }
}

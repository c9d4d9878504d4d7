using Fixtures;
using Microsoft.Data.Sqlite;
using Platform.Android;
using MiravonHome.Frame;

namespace MiravonHome.Tests.Frame;

/// <summary>The program under faults at start: a second program, a held store lock, signals, folders that can't be
/// written, a named pipe for settings and a Bluetooth motion that can't be used. Each runs the built program.</summary>
// Signals sent a moment apart to a starting program: the class runs on its own, not beside a loaded machine.
[Collection(ProcessWideCollection.Name)]
public sealed class StartupFaultTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "mh-faults-" + Guid.NewGuid().ToString("N"));
    private string Data => Path.Combine(root, "data");
    private string Media => Path.Combine(root, "media");

    public StartupFaultTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    private string[] Args(params string[] more) =>
        new[] { "--headless", "--data-dir", Data, "--media-dir", Media, "--ble-off" }.Concat(more).ToArray();

    [Fact]
    public void A_second_program_on_the_same_data_folder_says_who_holds_it_and_exits_with_an_error()
    {
        using var first = ProgramProcess.Start(root, Args());
        Assert.True(first.WaitForLine("opening "), first.Output);

        var (code, output) = ProgramProcess.Run(root, Args("--frames", "3"));

        // Formerly both ran and overwrote each other's log lines.
        Assert.Equal(StartupChecks.InUseExitCode, code);
        Assert.Contains("process " + first.Id, output);
        Assert.Contains(Data, output);
        Assert.DoesNotContain("opening ", output);

        // The first one goes on and ends with a polite kill like a quit.
        first.Signal("TERM");
        Assert.Equal(0, first.WaitForExit(30));
        Assert.Contains("Application quit requested", first.Output);
    }

    [Fact]
    public void A_second_signal_ends_the_program_at_once_while_it_waits_for_a_locked_store()
    {
        Directory.CreateDirectory(Data);
        using var holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(Data, "Tessavo.db"), Pooling = false }.ToString());
        holder.Open();
        using (var cmd = holder.CreateCommand()) { cmd.CommandText = "CREATE TABLE held(x); BEGIN EXCLUSIVE; INSERT INTO held VALUES (1);"; cmd.ExecuteNonQuery(); }

        using var p = ProgramProcess.Start(root, Args());
        Assert.True(p.WaitForLine("opening "), p.Output);
        p.Signal("TERM");
        // Two signals sent before the first is delivered are one to the kernel: the second goes once the program
        // has heard the first.
        Assert.True(p.WaitForLine("Signal SIGTERM: quitting"), p.Output);
        p.Signal("TERM");
        // Formerly the quit waited behind the store's lock for close to a minute. Were the second signal not
        // heard, the start would give up on the lock after 5 s and end with code 1.
        Assert.Equal(143, p.WaitForExit(30));
    }

    [Fact]
    public void A_store_locked_by_another_program_gives_up_after_a_few_seconds_with_an_error_that_names_the_lock()
    {
        using var f = new MiravonHome.Tests.Store.StoreFixture();
        f.Start();
        f.Stop();
        using var holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = f.DbPath, Pooling = false }.ToString());
        holder.Open();
        using (var cmd = holder.CreateCommand()) { cmd.CommandText = "BEGIN EXCLUSIVE"; cmd.ExecuteNonQuery(); }
        var old = MiravonHome.Store.DB.BusyTimeoutSeconds;
        MiravonHome.Store.DB.BusyTimeoutSeconds = 1;
        try
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var db = f.Restart();
            Assert.True(watch.Elapsed.TotalSeconds < 10, "waited " + watch.Elapsed);
            var e = Assert.IsType<SqliteException>(db.StartError);
            Assert.Contains("is locked by another connection or program", e.Message);
            Assert.Contains(f.DbPath, e.Message);
            Assert.Contains(f.Lines(Platform.Scenes.LogType.Error), l => l.Contains("gave up after 1 s"));
        }
        finally { MiravonHome.Store.DB.BusyTimeoutSeconds = old; }
    }

    [Fact]
    public void A_data_folder_where_nothing_can_be_written_is_refused_at_start()
    {
        // Nobody, not even the superuser, makes files in /proc.
        var (code, output) = ProgramProcess.Run(root, "--headless", "--data-dir", "/proc", "--media-dir", Media, "--ble-off", "--frames", "3");
        Assert.Equal(StartupChecks.FolderExitCode, code);
        Assert.Contains("The data folder /proc can't be written", output);
        Assert.DoesNotContain("opening ", output);
    }

    [Fact]
    public void A_motion_that_cant_be_used_is_refused_with_its_reason_and_exit_code_2()
    {
        File.WriteAllText(Path.Combine(root, "bad.csv"), "1,0,0,0\nNaN,0,0,0\n");
        var (code, output) = ProgramProcess.Run(root, "--headless", "--data-dir", Data, "--media-dir", Media, "--frames", "3",
            "--ble-motion", "csv:" + Path.Combine(root, "bad.csv"));
        Assert.Equal(2, code);
        Assert.Contains("line 2 holds a number that is not finite", output);
        Assert.False(Directory.Exists(Data));
    }

    [Fact]
    public void A_named_pipe_for_the_settings_does_not_hold_up_the_program()
    {
        Directory.CreateDirectory(Media);
        NamedPipe.Create(Path.Combine(Media, "config.json"));
        using var p = ProgramProcess.Start(root, Args("--frames", "3"));
        // Formerly it waited for a writer on the pipe for ever.
        Assert.Equal(0, p.WaitForExit(30));
        Assert.Contains("is not a regular file", p.Output);
    }
}

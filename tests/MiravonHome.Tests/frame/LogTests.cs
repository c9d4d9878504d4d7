/*
 * Checks the file log from the text of a line up to the rotation of files on disk. A FrameHost
 * supplies the data folder, a started Log component receives what goes through Debug, and the
 * tests read the numbered files back, where 0 is the current one and higher numbers are older. A
 * start or a call for a new file moves the existing files up by one. Formatting is tested without
 * any file, and the thread tests check that concurrent writing and rotating keep lines whole.
 */
using System.Text.RegularExpressions;
using Platform.Scenes;
using MiravonHome.Frame;
using Debug = Platform.Scenes.Debug;

namespace MiravonHome.Tests.Frame;

public class LogTests
{
    /// <summary>
    /// Stands for one start of the program. The reset comes first so that the new component becomes
    /// the file log; without it a second component in the same test would stay inert and no
    /// rotation would happen.
    /// </summary>
    private static void StartLog()
    {
        Log.ResetForTests();
        new GameObject("Log").AddComponent<Log>();
    }

    private static string Read(int n)
    {
        // The writer keeps the file open for sharing; read without locking it out.
        using var fs = new FileStream(Log.LogFile(n), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(fs).ReadToEnd();
    }

    [Fact]
    public void First_start_creates_only_the_file_zero()
    {
        using var h = new FrameHost();
        StartLog();
        Assert.Equal(new[] { "qx-log0.txt" }, Directory.GetFiles(Path.Combine(h.Data, "logs")).Select(Path.GetFileName).ToArray());
    }

    [Fact]
    public void Three_starts_keep_the_earlier_runs_as_files_one_and_two()
    {
        using var h = new FrameHost();
        // The file of run 1 is moved at the second and at the third start, so it ends as number 2,
        // and run 2 as number 1.
        for (int run = 1; run <= 3; run++)
        {
            StartLog();
            Debug.Log("run " + run);
        }
        Assert.EndsWith(" run 3\n", Read(0));
        Assert.EndsWith(" run 2\n", Read(1));
        Assert.EndsWith(" run 1\n", Read(2));
        Assert.DoesNotContain("run 2", Read(0));
        Assert.False(File.Exists(Log.LogFile(3)));
    }

    [Fact]
    public void A_start_with_all_21_files_drops_the_oldest_and_moves_the_others_up()
    {
        using var h = new FrameHost();
        Directory.CreateDirectory(Log.LogFolder);
        // Fills the whole range, 0 to 20. After the start, file n holds "file n-1", the text "file
        // 20" is gone and number 0 is new, so the count stays at 21.
        for (int n = 0; n <= 20; n++) File.WriteAllText(Log.LogFile(n), "file " + n);
        StartLog();
        for (int n = 1; n <= 20; n++) Assert.Equal("file " + (n - 1), Read(n));
        Assert.DoesNotContain("file", Read(0));
        Assert.Equal(21, Directory.GetFiles(Log.LogFolder).Length);
    }

    [Fact]
    public void A_start_with_files_zero_and_five_moves_each_up_by_one()
    {
        using var h = new FrameHost();
        Directory.CreateDirectory(Log.LogFolder);
        File.WriteAllText(Log.LogFile(0), "zero");
        // The gap between 0 and 5 is kept: the files become 1 and 6 and are not packed together,
        // so 2 and 5 don't exist afterwards.
        File.WriteAllText(Log.LogFile(5), "five");
        StartLog();
        Assert.Equal("zero", Read(1));
        Assert.Equal("five", Read(6));
        Assert.False(File.Exists(Log.LogFile(5)));
        Assert.False(File.Exists(Log.LogFile(2)));
        Assert.True(File.Exists(Log.LogFile(0)));
    }

    [Theory]
    [InlineData(LogType.Log)]
    [InlineData(LogType.Warning)]
    public void Messages_and_warnings_carry_the_local_time(LogType type)
    {
        var at = new DateTime(2025, 3, 7, 9, 5, 3, 42, DateTimeKind.Local);
        // The line is year, month and day in two digits each, then a 24-hour time with
        // milliseconds padded to three digits: 42 ms is written as .042.
        Assert.Equal("25-03-07 09:05:03.042 Managers creation", Log.FormatLine("Managers creation", "", type, at));
    }

    [Fact]
    public void A_warning_that_carries_an_exception_has_it_whole_under_its_line_and_the_console_gets_one_line()
    {
        var at = new DateTime(2025, 3, 7, 9, 5, 3, 42, DateTimeKind.Local);
        // The exception text ends in a line feed and the expected line does not, so the formatter
        // takes the final one off and keeps those inside.
        Assert.Equal("25-03-07 09:05:03.042 No answer: refused\nSystem.Net.Http.HttpRequestException: refused\n ---> inner",
            Log.FormatLine("No answer: refused", "System.Net.Http.HttpRequestException: refused\n ---> inner\n", LogType.Warning, at));
        // The console form folds a line break into one space, whether it is written as \n or \r\n,
        // and drops one at the end.
        Assert.Equal("[Error] Exception in http://x/a: reset", Debug.ConsoleLine("Exception in http://x/a:\nreset", LogType.Error));
        Assert.Equal("[Warning] two lines", Debug.ConsoleLine("two\r\nlines\n", LogType.Warning));
    }

    [Theory]
    [InlineData(LogType.Error)]
    [InlineData(LogType.Assert)]
    [InlineData(LogType.Exception)]
    public void Errors_begin_with_the_stack_trace_directly_followed_by_the_message(LogType type)
    {
        var at = new DateTime(2025, 3, 7, 21, 5, 3, 42);
        // Errors carry no time. A trace that already ends in a line feed gets no second one, and
        // with an empty trace the message stands alone, with no blank line before it.
        Assert.Equal("   at A.B()\nboom", Log.FormatLine("boom", "   at A.B()\n", type, at));
        Assert.Equal("boom", Log.FormatLine("boom", "", type, at));
    }

    [Fact]
    public void A_stack_trace_without_a_final_line_feed_is_not_glued_to_the_message()
    {
        var at = new DateTime(2025, 3, 7, 21, 5, 3, 42);
        // An exception's own trace ends without one: formerly "…line 8SqliteException: …".
        Assert.Equal("   at A.B() in x.cs:line 8\nSqliteException: locked",
            Log.FormatLine("SqliteException: locked", "   at A.B() in x.cs:line 8", LogType.Exception, at));
    }

    [Fact]
    public void Lines_reach_the_file_at_once_in_their_formats()
    {
        using var h = new FrameHost();
        StartLog();
        // The wall clock is held so that the time in the line is known. The text must also start
        // with this line, so the start itself may write nothing into the file.
        AppClock.Stepping.HoldWall(new DateTime(2025, 3, 7, 9, 5, 3, 42));
        Debug.Log("Managers creation");
        // The exception is really thrown, since one that is merely created has no stack trace, and
        // the test looks for its own class name in that trace.
        try { throw new InvalidOperationException("broken"); }
        catch (Exception e) { Debug.LogException(e); }

        var text = Read(0);
        Assert.StartsWith("25-03-07 09:05:03.042 Managers creation\n", text);
        var exceptionLine = text["25-03-07 09:05:03.042 Managers creation\n".Length..];
        Assert.Contains("LogTests", exceptionLine);
        Assert.EndsWith("InvalidOperationException: broken\n", exceptionLine);
        Assert.DoesNotMatch(@"^\d\d-\d\d-\d\d", exceptionLine);
    }

    [Fact]
    public void After_a_new_log_file_each_message_is_written_once_in_the_new_file()
    {
        using var h = new FrameHost();
        StartLog();
        new GameObject("Log").AddComponent<Log>(); // a second file log stays inert
        Debug.Log("before");
        Log.NewLogFile();
        Debug.Log("after");
        Assert.Contains(" before\n", Read(1));
        Assert.DoesNotContain("after", Read(1));
        var now = Read(0);
        // Exactly one match shows that neither the change of file nor the second component made
        // the message arrive twice.
        Assert.Single(Regex.Matches(now, " after\n"));
        Assert.DoesNotContain("before", now);
    }

    [Fact]
    public void Messages_from_several_threads_are_written_as_whole_lines()
    {
        using var h = new FrameHost();
        StartLog();
        const int perThread = 400;
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < perThread; i++) Debug.Log("worker " + t + " line " + i + " " + new string('x', 40));
        })).ToArray();
        foreach (var t in threads) t.Start();
        for (int i = 0; i < perThread; i++) Debug.Log("main line " + i);
        foreach (var t in threads) t.Join();

        var lines = Read(0).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The pattern is anchored at both ends, so two lines run together or one cut in half fail
        // to match, even if the number of lines happened to be right.
        var ok = new Regex(@"^\d\d-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (worker \d line \d+ x{40}|main line \d+)$");
        // Four workers and the main thread write 400 lines each, 2000 in all.
        Assert.Equal(5 * perThread, lines.Length);
        Assert.All(lines, l => Assert.Matches(ok, l));
    }

    [Fact]
    public void New_files_started_while_workers_log_lose_and_split_no_line()
    {
        using var h = new FrameHost();
        StartLog();
        const int perThread = 300;
        var failures = new List<Exception>();
        var threads = Enumerable.Range(0, 3).Select(t => new Thread(() =>
        {
            // An exception that escapes a thread would end the test process, so it is kept for the
            // assertion. The list is shared by the workers and is therefore locked.
            try { for (int i = 0; i < perThread; i++) Debug.Log("worker " + t + " line " + i); }
            catch (Exception e) { lock (failures) failures.Add(e); }
        })).ToArray();
        foreach (var t in threads) t.Start();
        // Four changes of file leave at most five files, 0 to 4, which is the range read below
        // once the workers have ended.
        for (int i = 0; i < 4; i++) Log.NewLogFile();
        foreach (var t in threads) t.Join();

        Assert.Empty(failures);
        var lines = Enumerable.Range(0, 5).Where(n => File.Exists(Log.LogFile(n)))
            .SelectMany(n => Read(n).Split('\n', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        var ok = new Regex(@"^\d\d-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} worker \d line \d+$");
        Assert.All(lines, l => Assert.Matches(ok, l));
        Assert.Equal(3 * perThread, lines.Length);
        // The total of 900 shows that no line was lost; the distinct count shows that a line
        // written twice isn't making up for a missing one.
        Assert.Equal(3 * perThread, lines.Distinct().Count());
    }

    [Fact]
    public void A_rotation_that_fails_is_logged_in_the_file_and_loses_none_of_it()
    {
        using var h = new FrameHost();
        StartLog();
        Debug.Log("before");
        // A folder in the way of "qx-log1.txt" makes the move of the current file fail.
        Directory.CreateDirectory(Log.LogFile(1));
        // The failed move must not throw here. The log goes on in file 0 and reports the failure
        // there with the path.
        Log.NewLogFile();
        Debug.Log("after");
        var text = Read(0);
        Assert.Contains("can't be rotated", text);
        Assert.Contains(Log.LogFile(0), text);
        // The file that could not be moved keeps what it held; the new lines follow it.
        Assert.Contains(" before\n", text);
        Assert.EndsWith(" after\n", text);
    }

    [Fact]
    public void A_start_whose_rotation_fails_logs_it_in_the_file_and_keeps_the_previous_run()
    {
        using var h = new FrameHost();
        Directory.CreateDirectory(Log.LogFolder);
        File.WriteAllText(Log.LogFile(0), "previous run\n");
        Directory.CreateDirectory(Log.LogFile(1));
        StartLog();
        var text = Read(0);
        // The earlier text still stands at the beginning, so after a failed rotation the start
        // appends to the file instead of emptying it.
        Assert.StartsWith("previous run\n", text);
        Assert.Contains("can't be rotated", text);
    }

    [Fact]
    public void Messages_before_the_file_log_exists_go_to_no_file()
    {
        using var h = new FrameHost();
        Log.ResetForTests();
        // No file log listens at this point, and the message is not held back for the one that
        // starts next.
        Debug.Log("too early");
        StartLog();
        Assert.DoesNotContain("too early", Read(0));
    }
}

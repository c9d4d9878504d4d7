/*
 * Checks how sample arrays are packed, how a result lists its properties, and how CallBuffer
 * stores entries and hands them to its collector. xUnit builds a new instance of the class for
 * each test, so the FrameHost and its captured log start fresh and Dispose ends them. Most buffer
 * tests never call start() but run Collect() by hand, which keeps them free of thread timing; a
 * single test starts the real thread and polls for its result. Each test that creates a CallBuffer
 * closes its dbMgr as its last step, before the pools are cleared.
 */
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using MiravonHome.Store;
using MiravonHome.Tests.Frame;
using Platform.Scenes;

namespace MiravonHome.Tests.Store;

public class CallBufferTests : IDisposable
{
    private readonly FrameHost host = new();

    public void Dispose()
    {
        // Microsoft.Data.Sqlite keeps closed connections in a pool with their files still open, so
        // the pools are emptied before the host is torn down.
        SqliteConnection.ClearAllPools();
        host.Dispose();
    }

    /// <summary>
    /// Adds one property to those the base type has. The count of 11 expected below therefore means
    /// ten from ExerJSON plus extra, which shows up only if the runtime type is inspected.
    /// </summary>
    private sealed class Result(string code) : ExerJSON(code, "SEQ", 30, "S1", "t", 2, "done", 80, 1, "rep")
    {
        public string extra { get; set; } = "x";
    }

    /// <summary>
    /// The text is the count, a colon, then each value followed by a semicolon. Exact ties go to
    /// the even digit (1.25 gives 1.2, -0.25 gives -0.2), while 1.35f lies slightly above 1.35 and
    /// gives 1.4. A zero decimal is dropped, so 2 stays "2" and 0.04 becomes "0". The decimal sign
    /// follows the current culture, and an empty array still gives "0:".
    /// </summary>
    [Theory]
    [InlineData("en-US", new[] { 1.25f, 2f, 0.04f }, "3:1.2;2;0;")]
    [InlineData("en-US", new[] { 1.35f, -0.25f }, "2:1.4;-0.2;")]
    [InlineData("it-IT", new[] { 1.25f, 3.5f }, "2:1,2;3,5;")]
    [InlineData("en-US", new float[0], "0:")]
    public void Samples_pack_into_the_count_and_one_decimal_values_in_Base64(string culture, float[] samples, string text)
    {
        var old = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            var packed = ExerJSON.compressSamples(samples);
            Assert.Equal(Convert.ToBase64String(Encoding.UTF8.GetBytes(text)), packed);
            Assert.True(host.Logged(text));
        }
        finally { CultureInfo.CurrentCulture = old; }
        // Pins one Base64 result as a literal, so the expected values are not checked solely by
        // the same formula that builds them.
        Assert.Equal("MzoxLjI7MjswOw==", Convert.ToBase64String(Encoding.UTF8.GetBytes("3:1.2;2;0;")));
    }

    [Fact]
    public void A_result_lists_every_public_property_of_its_own_type()
    {
        var p = new Result("E7").getProperties();
        Assert.Equal(11, p.Count);
        Assert.Equal(("E7", 80, "x"), ((string?)p["code"], (int?)p["score"], (string?)p["extra"]));
    }

    [Fact]
    public void The_first_sendable_entry_is_the_lowest_unsent_one_and_setSent_marks_it()
    {
        var buffer = new CallBuffer();
        var entries = new[] { new BufferEntry("http://a/", "r1", "{\"n\":1}"), new BufferEntry("http://a/", "r2", "{\"n\":2}"), new BufferEntry("http://a/", "r3", "{}") };
        foreach (var e in entries) Assert.True(buffer.saveEntry(e));
        // Works only if saveEntry has written the new row's ID back into the object; the equality
        // check below relies on that too.
        buffer.setSent(entries[0].ID);
        buffer.collectorThread.Collect();
        Assert.Equal(entries[1], buffer.firstSendableEntry());
        buffer.setSent(entries[1].ID);
        buffer.setSent(entries[2].ID);
        buffer.collectorThread.Collect();
        Assert.Null(buffer.firstSendableEntry());
        Assert.False(buffer.collectorThread.IsPaused);
        Assert.All(buffer.dbMgr.GetAll<BufferEntry>(), e => Assert.Equal(BufferEntry.STATE.SENT, e.state));
        buffer.dbMgr.Close();
    }

    [Fact]
    public void The_collector_thread_keeps_a_snapshot_until_stopped()
    {
        var buffer = new CallBuffer();
        buffer.start();
        buffer.saveEntry(new BufferEntry("e", "r", "{}"));
        // The thread collects on its own schedule, so the test polls for up to ten seconds instead
        // of expecting the entry at once.
        Assert.True(SpinWait.SpinUntil(() => buffer.collectorThread.Snapshot().Count == 1, 10000));
        buffer.stop();
        Assert.False(buffer.collectorThread.IsActive);
        buffer.dbMgr.Close();
    }

    [Fact]
    public void Pausing_twice_warns_once_and_stays_paused_and_a_paused_collector_keeps_its_snapshot()
    {
        var buffer = new CallBuffer();
        buffer.pause();
        buffer.pause();
        Assert.Equal(1, host.CountLogged("The collector was already paused."));
        Assert.True(buffer.collectorThread.IsPaused);
        // Writes straight to the database, so a row does exist; the snapshot stays empty just
        // because Collect does nothing while paused.
        buffer.dbMgr.Insert(new BufferEntry("e", "r", "{}"), out _);
        buffer.collectorThread.Collect();
        Assert.Empty(buffer.collectorThread.Snapshot());
        buffer.unpause();
        buffer.unpause();
        Assert.Equal(1, host.CountLogged("The collector was already on work."));
        buffer.dbMgr.Close();
    }

    [Fact]
    public void A_failed_change_leaves_the_collector_paused()
    {
        var buffer = new CallBuffer();
        // SQLite rejects the statement because the table does not exist. A new collector is not
        // paused, as the first pause() in the test above logs no warning, so the pause seen here
        // comes from execModification itself.
        buffer.collectorThread.execModification("UPDATE no_such_table SET x = ?", 1);
        Assert.True(buffer.collectorThread.IsPaused);
        Assert.True(host.LoggedContaining("The buffer's change failed", LogType.Error));
        buffer.dbMgr.Close();
    }

    [Fact]
    public void Entries_are_equal_by_id_and_texts_not_by_state_and_show_their_body_masked()
    {
        var a = new BufferEntry("e", "r", "{\"password\":\"hunter2\"}") { ID = 4 };
        var b = new BufferEntry("e", "r", "{\"password\":\"hunter2\"}") { ID = 4, state = BufferEntry.STATE.SENT };
        Assert.Equal(a, b);
        // Same ID and body with another resource, so the resource alone must make the two differ.
        Assert.NotEqual(a, new BufferEntry("e", "r2", a.jsonPayload) { ID = 4 });
        Assert.StartsWith("[BufferEntry: ID=4,endPoint=e, resource=r, jsonPayload=", a.ToString());
        Assert.DoesNotContain("hunter2", a.ToString());
        Assert.EndsWith(", state=UNSENT]", a.ToString());
    }
}

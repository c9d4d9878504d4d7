/*
 * Tests the store's batch calls, which insert, delete or edit several rows in one transaction and
 * write the batch as one log line. Each test starts a fresh store fixture, runs batches, then
 * compares both the stored rows and the exact log text. Together they pin that rows with differing
 * columns keep their own statements, that like rows reuse a compiled one, that a bad row refuses
 * its batch, and that secrets are masked in the log but not in the table.
 */
using MiravonHome.Frame;
using MiravonHome.Store;
using Platform.Scenes;
using Row = System.Collections.Generic.Dictionary<string, string>;

namespace MiravonHome.Tests.Store;

/// <summary>Batches whose rows share their columns run as one statement form bound again; the rest, and the log
/// line of every batch, are as if each row were a statement of its own.</summary>
public class BatchStatementTests
{
    /// <summary>
    /// Fails on no match and on several, so a test clears the log after the start and runs one
    /// batch before calling it.
    /// </summary>
    private static string BatchLine(StoreFixture f) =>
        Assert.Single(f.Lines(), l => l.StartsWith("BEGIN TRANSACTION; ", StringComparison.Ordinal));

    [Fact]
    public void Rows_naming_other_columns_or_the_same_in_another_order_are_stored_and_logged_with_their_own()
    {
        using var f = new StoreFixture();
        var db = f.Start();
        f.ClearLog();

        // Rows 1, 2 and 4 share their columns, row 3 names two of them in the other order and row
        // 5 only one. Going back to the first form in row 4 shows that a change of form midway
        // does not mix up the values.
        db.MultipleInsert("toggles", new[]
        {
            new Row { ["patient_ID"] = "1", ["code"] = "a", ["isEnabled"] = "1" },
            new Row { ["patient_ID"] = "1", ["code"] = "b", ["isEnabled"] = "0" },
            new Row { ["code"] = "c", ["patient_ID"] = "2" },
            new Row { ["patient_ID"] = "3", ["code"] = "d", ["isEnabled"] = "1" },
            new Row { ["code"] = "e" },
        }, true);

        // A column a row left out reads back as its default: isEnabled as False, and patient_ID as
        // an empty text in the last row.
        Assert.Equal(new[] { "1 a True", "1 b False", "2 c False", "3 d True", " e False" },
            db.Get("toggles", new[] { "patient_ID", "code", "isEnabled" }).Select(r => $"{r["patient_ID"]} {r["code"]} {r["isEnabled"]}"));
        // The true passed above empties the table first, inside the same transaction, so the
        // DELETE stands ahead of the inserts.
        Assert.Equal("BEGIN TRANSACTION; DELETE FROM toggles; "
            + "INSERT INTO toggles (patient_ID, code, isEnabled) VALUES ('1', 'a', '1'); "
            + "INSERT INTO toggles (patient_ID, code, isEnabled) VALUES ('1', 'b', '0'); "
            + "INSERT INTO toggles (code, patient_ID) VALUES ('c', '2'); "
            + "INSERT INTO toggles (patient_ID, code, isEnabled) VALUES ('3', 'd', '1'); "
            + "INSERT INTO toggles (code) VALUES ('e'); COMMIT;", BatchLine(f));
    }

    [Fact]
    public void A_batch_of_rows_with_the_same_columns_compiles_one_insert_and_a_second_batch_none()
    {
        using var f = new StoreFixture();
        var db = f.Start();
        Row R(int i) => new() { ["sorting"] = i.ToString(), ["resource"] = "r", ["json"] = "{\"n\":" + i + "}" };
        // Starting the store may compile statements of its own, so only the growth from here on is
        // compared.
        int before = db.PreparedCount;

        db.MultipleInsert("requests", Enumerable.Range(0, 50).Select(R), false);
        Assert.Equal(before + 1, db.PreparedCount);
        db.MultipleInsert("requests", Enumerable.Range(50, 50).Select(R), false);
        // The second batch adds nothing to the count: the compiled insert outlives the batch that
        // made it.
        Assert.Equal(before + 1, db.PreparedCount);

        // The values come back as text, in which "10" sorts before "2", so they are ordered again
        // as numbers before the comparison.
        Assert.Equal(Enumerable.Range(0, 100).Select(i => "{\"n\":" + i + "}"),
            db.Get("requests", new[] { "sorting", "json" }, null, "sorting").OrderBy(r => int.Parse(r["sorting"])).Select(r => r["json"]));
    }

    [Fact]
    public void A_later_row_with_a_column_outside_the_schema_or_an_empty_filter_refuses_the_whole_batch()
    {
        using var f = new StoreFixture();
        var db = f.Start();
        // The row that must survive the three refused batches below.
        db.Insert("toggles", new Row { ["patient_ID"] = "1", ["code"] = "kept" }, false);

        // The first row is valid and the table is to be emptied first, so the fault in the second
        // row must leave neither the new row nor the deletion behind.
        Assert.Throws<ArgumentException>(() => db.MultipleInsert("toggles", new[]
        {
            new Row { ["patient_ID"] = "1", ["code"] = "a" },
            new Row { ["patient_ID"] = "1", ["code; DROP TABLE toggles"] = "b" },
        }, true));
        // An empty filter would match every row of the table, so it is refused instead of run.
        Assert.Throws<ArgumentException>(() => db.MultipleDelete("toggles", new[] { new Row { ["code"] = "a" }, new Row() }));
        // Values and filters are paired by position. The first pair alone would rename "kept" to
        // "x", so the name also shows that no edit stayed behind.
        Assert.Throws<ArgumentException>(() => db.MultipleEdit("toggles",
            new[] { new Row { ["code"] = "x" }, new Row { ["code"] = "y" } }, new[] { new Row { ["code"] = "kept" }, new Row() }));

        Assert.Equal("kept", Assert.Single(db.Get("toggles", new[] { "code" }))["code"]);
    }

    [Fact]
    public void MultipleDelete_with_filters_of_other_columns_deletes_each_match_and_logs_each_filter()
    {
        using var f = new StoreFixture();
        var db = f.Start();
        // Each key is split after its first character: "2b" becomes patient 2 with code b.
        db.MultipleInsert("toggles", new[] { "1a", "1b", "2a", "2b", "3c" }.Select(k => new Row { ["patient_ID"] = k[..1], ["code"] = k[1..] }), false);
        f.ClearLog();

        // The third filter names the code alone, and the fourth has the columns of the first in
        // the other order. Together they match everything but "2a", and the log keeps each
        // filter's own column order.
        db.MultipleDelete("toggles", new[]
        {
            new Row { ["patient_ID"] = "1", ["code"] = "a" },
            new Row { ["patient_ID"] = "2", ["code"] = "b" },
            new Row { ["code"] = "c" },
            new Row { ["code"] = "b", ["patient_ID"] = "1" },
        });

        Assert.Equal(new[] { "2a" }, db.Get("toggles", new[] { "patient_ID", "code" }).Select(r => r["patient_ID"] + r["code"]));
        Assert.Equal("BEGIN TRANSACTION; DELETE FROM toggles WHERE patient_ID = '1' AND code = 'a'; "
            + "DELETE FROM toggles WHERE patient_ID = '2' AND code = 'b'; DELETE FROM toggles WHERE code = 'c'; "
            + "DELETE FROM toggles WHERE code = 'b' AND patient_ID = '1'; COMMIT;", BatchLine(f));
    }

    /// <summary>
    /// The secret sits under a password key, under a token key, or under pwd in JSON held as a
    /// string inside other JSON. Plain bodies between them catch a masked text carried over to the
    /// wrong row.
    /// </summary>
    public static TheoryData<string[], string> RepeatedBodies => new()
    {
        // The same body again, an equal copy of it, a plain one in between: each is shown as it would be alone.
        { new[] { "{\"password\":\"P1\"}", "{\"password\":\"P1\"}", "{\"a\":1}", "{\"password\":\"P1\"}" }, "P1" },
        { new[] { "{\"a\":1}", "{\"a\":1}", "{\"token\":\"T2\",\"a\":1}", "{\"a\":1}" }, "T2" },
        { new[] { "{\"body\":\"{\\\"pwd\\\":\\\"P3\\\"}\"}", "plain", "{\"body\":\"{\\\"pwd\\\":\\\"P3\\\"}\"}" }, "P3" },
    };

    [Theory]
    [MemberData(nameof(RepeatedBodies))]
    public void Repeated_bodies_in_a_batch_are_each_logged_masked_as_on_their_own(string[] bodies, string secret)
    {
        using var f = new StoreFixture();
        var db = f.Start();
        f.ClearLog();

        // New strings each time: equal values that are not the same object are met too.
        db.MultipleInsert("requests", bodies.Select((b, i) => new Row { ["sorting"] = i.ToString(), ["json"] = new string(b.AsSpan()) }), false);
        // Here the secret is a plain value, masked because of the column it is stored in and not
        // because of anything in the text. Both equal rows must be masked.
        db.MultipleInsert("credentials", new[] { new Row { ["uid"] = "u", ["pwd"] = "S1" }, new Row { ["uid"] = "u", ["pwd"] = "S1" } }, false);

        var lines = f.Lines().Where(l => l.StartsWith("BEGIN TRANSACTION; ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, lines.Length);
        // The expected line masks each body by itself, so any reuse of an earlier result within
        // the batch must give the same text.
        Assert.Equal("BEGIN TRANSACTION; "
            + string.Concat(bodies.Select((b, i) => "INSERT INTO requests (sorting, json) VALUES ('" + i + "', '" + DBLogMask.Redact(b) + "'); "))
            + "COMMIT;", lines[0]);
        Assert.DoesNotContain(secret, lines[0]);
        // Splitting gives one piece more than there are masks, hence the minus 1. The first case
        // has three bodies with the secret and so three masks.
        Assert.Equal(bodies.Count(b => b.Contains(secret)), lines[0].Split("***").Length - 1);
        Assert.Equal("BEGIN TRANSACTION; INSERT INTO credentials (uid, pwd) VALUES ('u', '***'); "
            + "INSERT INTO credentials (uid, pwd) VALUES ('u', '***'); COMMIT;", lines[1]);
        // Masking touches only the log; the table holds the bodies unchanged.
        Assert.Equal(bodies, db.Get("requests", new[] { "sorting", "json" }, null, "sorting").Select(r => r["json"]));
    }

    [Fact]
    public void The_file_log_writes_a_batch_line_as_the_log_handlers_get_it_whether_or_not_any_is_listening()
    {
        using var f = new StoreFixture();
        // The log keeps static state, so it is reset before the test and again in the finally
        // block.
        Log.ResetForTests();
        try
        {
            new GameObject("Log").AddComponent<Log>();
            var db = f.Start();
            Row R(string code) => new() { ["patient_ID"] = "7", ["code"] = code, ["isEnabled"] = "1" };
            // A very long value with a quote and two characters that take two and three bytes in
            // UTF-8, so a line written in pieces must neither lose nor break a character.
            var big = new string('x', 40_000) + "\"é✓";
            f.ClearLog();

            db.MultipleInsert("toggles", new[] { R("a"), R(big) }, false);
            // Taken before the second batch, while exactly one matching line has been recorded,
            // and used as the measure for both lines in the file.
            var recorded = BatchLine(f);
            f.StopRecording();
            // No handler of whole texts now: the file log takes the line in its pieces.
            db.MultipleInsert("toggles", new[] { R("a"), R(big) }, false);

            Assert.Equal("BEGIN TRANSACTION; INSERT INTO toggles (patient_ID, code, isEnabled) VALUES ('7', 'a', '1'); "
                + "INSERT INTO toggles (patient_ID, code, isEnabled) VALUES ('7', '" + big + "', '1'); COMMIT;", recorded);
            Log.ResetForTests();
            var lines = File.ReadAllLines(Log.LogFile(0)).Where(l => l.Contains(" BEGIN TRANSACTION; INSERT INTO toggles")).ToArray();
            Assert.Equal(2, lines.Length);
            // Only the end is compared because the file puts text of its own in front of each
            // line. The first line was written with a handler listening and the second without,
            // and both must match.
            foreach (var line in lines) Assert.EndsWith(" " + recorded, line);
        }
        finally { Log.ResetForTests(); }
    }
}

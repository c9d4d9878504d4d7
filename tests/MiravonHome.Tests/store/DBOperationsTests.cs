/*
 * Checks the store's generic row operations against a SQLite file, using string maps for rows and
 * filters. A test makes its own StoreFixture, takes the database object from Start, writes rows
 * and reads them back through Get, so writing and reading check one another. Some tests also
 * compare the fixture's log lines, because the text of the logged statement is part of the
 * behaviour under test. Where a damaged schema is needed, the order is Stop, RawSql, Restart, and
 * the object that Restart returns must replace the earlier one.
 */
using Microsoft.Data.Sqlite;
using MiravonHome.Store;
using Row = System.Collections.Generic.Dictionary<string, string>;

namespace MiravonHome.Tests.Store;

public class DBOperationsTests
{
    /// <summary>
    /// The column decides the conversion, not the text: "0042" returns as 42 from session.uid but
    /// unchanged from patients.email, and a flag column gives True for both 1 and true. Precision
    /// differs too: 3.14159265358979 comes back with seven significant digits from patients.bmi, as
    /// 3.141593, but whole from exercises_maximals.left_maximal.
    /// </summary>
    [Theory]
    [InlineData("seq_sessions", "done", "1", "True")]
    [InlineData("seq_sessions", "done", "0", "False")]
    [InlineData("toggles", "isEnabled", "1", "True")]
    [InlineData("toggles", "isEnabled", "true", "True")]
    [InlineData("used_exercises", "toggle_sensor_position", "0", "False")]
    [InlineData("session", "uid", "0042", "42")]
    [InlineData("patients", "email", "0042", "0042")]
    [InlineData("pt", "name", "1.50", "1.5")]
    [InlineData("pt", "name", "007", "7")]
    [InlineData("patients", "id", "12", "12")]
    [InlineData("patients", "active", "True", "True")]
    [InlineData("patients", "bmi", "22.5", "22.5")]
    [InlineData("patients", "bmi", "3.14159265358979", "3.141593")]
    [InlineData("exercises_maximals", "left_maximal", "3.14159265358979", "3.14159265358979")]
    [InlineData("exercises_maximals", "left_maximal", "12", "12")]
    [InlineData("session_timer_rec", "timer", "0.1", "0.1")]
    [InlineData("patients", "name", "", "")]
    public void A_value_reads_back_as_text_by_the_declared_type_of_its_column(string table, string column, string written, string expected)
    {
        using var f = new StoreFixture();
        var db = f.Start();
        // The last argument empties the table before the insert, so the single row read below is
        // the one written here, whatever the table held after start-up.
        db.Insert(table, new Row { [column] = written }, true);

        Assert.Equal(expected, Assert.Single(db.Get(table, new[] { column }))[column]);
    }

    [Fact]
    public void A_NULL_column_comes_back_as_its_key_with_the_empty_text_and_defaults_fill_left_out_columns()
    {
        using var f = new StoreFixture();
        var db = f.Start();
        // Only session_id is given. The code column stays NULL and must read as empty text, while
        // done takes a default that reads as False.
        db.Insert("seq_sessions", new Row { ["session_id"] = "s1" }, false);

        var row = Assert.Single(db.Get("seq_sessions", new[] { "session_id", "code", "done" }));
        // Compares the keys in order, so a NULL column may not drop out of the map and the keys
        // must follow the order of the requested columns.
        Assert.Equal(new[] { "session_id", "code", "done" }, row.Keys);
        Assert.Equal("", row["code"]);
        Assert.Equal("False", row["done"]);
    }

    [Fact]
    public void Get_returns_natural_order_without_sorting_and_newest_first_when_descending()
    {
        using var f = new StoreFixture();
        var db = f.Start();
        // The dates go in as 02, 09, 01 so that insertion order, ascending order and descending
        // order all differ; with sorted input a wrong order could pass unnoticed.
        foreach (var d in new[] { "2024-03-02", "2024-03-09", "2024-03-01" })
            db.Insert("patient_stats", new Row { ["uid"] = "7", ["date"] = d }, false);

        Assert.Equal(new[] { "2024-03-02", "2024-03-09", "2024-03-01" }, db.Get("patient_stats", new[] { "date" }).Select(r => r["date"]));
        // The last argument picks the direction, false for descending and true for ascending. The
        // year-month-day form makes text order equal to date order.
        Assert.Equal(new[] { "2024-03-09", "2024-03-02", "2024-03-01" },
            db.Get("patient_stats", new[] { "date" }, new Row { ["uid"] = "7" }, "date", false).Select(r => r["date"]));
        Assert.Equal(new[] { "2024-03-01", "2024-03-02", "2024-03-09" },
            db.Get("patient_stats", new[] { "date" }, null, "date", true).Select(r => r["date"]));
    }

    [Fact]
    public void A_text_filter_matches_a_number_stored_in_a_numeric_column()
    {
        using var f = new StoreFixture();
        var db = f.Start();
        db.Insert("patients", new Row { ["id"] = "12", ["email"] = "a@b.c" }, false);

        Assert.Single(db.Get("patients", new[] { "email" }, new Row { ["id"] = "12" }));
        // "012" finds the row stored as 12, so the filter is compared as a number. A plain text
        // comparison would pass the check above and fail here.
        Assert.Single(db.Get("patients", new[] { "email" }, new Row { ["id"] = "012" }));
    }

    [Fact]
    public void A_filter_value_equal_to_a_column_name_matches_only_that_text()
    {
        using var f = new StoreFixture();
        var db = f.Start();
        // One row holds the name of its own column as its value. If a filter value reached SQLite
        // as an identifier, code = code would be true for both rows and the read would return two.
        db.MultipleInsert("exer_descs", new[]
        {
            new Row { ["code"] = "code", ["description"] = "literal" },
            new Row { ["code"] = "squat", ["description"] = "other" },
        }, true);

        var rows = db.Get("exer_descs", new[] { "description" }, new Row { ["code"] = "code" });
        Assert.Equal("literal", Assert.Single(rows)["description"]);
        // The same trap for Delete: read as a column, description = description would remove both
        // rows. Neither row holds that text, so both must remain.
        db.Delete("exer_descs", new Row { ["description"] = "description" });
        Assert.Equal(2, db.Get("exer_descs", new[] { "code" }).Count);
    }

    [Fact]
    public void Quotes_apostrophes_and_SQL_in_a_value_are_stored_and_found_unchanged()
    {
        using var f = new StoreFixture();
        var db = f.Start();
        // Mixes what breaks hand-quoted SQL: double quotes and backslashes from JSON, an
        // apostrophe, an accented letter, and a piece that would close a string literal and start
        // a DROP TABLE.
        const string body = "{\"note\":\"l'été \\\"quoted\\\"\",\"empty\":\"\",\"x\":\"'); DROP TABLE requests; --\"}";
        db.Insert("requests", new Row { ["sorting"] = "1", ["resource"] = "r", ["json"] = body }, false);

        // The body serves as filter as well as stored value, so one lookup tests both the writing
        // and the matching of the text.
        var rows = db.Get("requests", new[] { "json" }, new Row { ["json"] = body });
        Assert.Equal(body, Assert.Single(rows)["json"]);
    }

    [Fact]
    public void Insert_with_delete_leaves_exactly_one_row()
    {
        using var f = new StoreFixture();
        var db = f.Start();
        db.Insert("credentials", new Row { ["uid"] = "a", ["pwd"] = "x", ["code"] = "0" }, false);
        db.Insert("credentials", new Row { ["uid"] = "b", ["pwd"] = "y", ["code"] = "0" }, false);

        // With the flag set the whole table is emptied first, not just a row with the same uid: a
        // and b both go and c remains.
        db.Insert("credentials", new Row { ["uid"] = "c", ["pwd"] = "z", ["code"] = "1" }, true);

        Assert.Equal("c", Assert.Single(db.Get("credentials", new[] { "uid" }))["uid"]);
    }

    [Fact]
    public void Edit_without_filter_leaves_only_the_new_row_and_with_an_unmatched_filter_only_adds_it()
    {
        using var f = new StoreFixture();
        var db = f.Start();
        db.MultipleInsert("translations", new[] { new Row { ["code_type"] = "en-US_gen", ["hash"] = "1" }, new Row { ["code_type"] = "en-US_exe", ["hash"] = "2" } }, false);

        // Edit deletes what the filter matches and then inserts the new row. A null filter matches
        // everything, so both seeded rows go.
        db.Edit("translations", new Row { ["code_type"] = "it-IT_gen", ["hash"] = "3" }, null);
        Assert.Equal("it-IT_gen", Assert.Single(db.Get("translations", new[] { "code_type" }))["code_type"]);

        // No row has the code_type "none", so the delete removes nothing, yet the insert still
        // runs: the table grows from one row to two.
        db.Edit("translations", new Row { ["code_type"] = "it-IT_exe", ["hash"] = "4" }, new Row { ["code_type"] = "none" });
        Assert.Equal(new[] { "it-IT_gen", "it-IT_exe" }, db.Get("translations", new[] { "code_type" }).Select(r => r["code_type"]));
    }

    [Fact]
    public void MultipleEdit_replaces_the_match_of_each_filter_in_one_transaction()
    {
        using var f = new StoreFixture();
        var db = f.Start();
        db.MultipleInsert("toggles", new[]
        {
            new Row { ["patient_ID"] = "1", ["code"] = "a", ["isEnabled"] = "0" },
            new Row { ["patient_ID"] = "1", ["code"] = "b", ["isEnabled"] = "0" },
            new Row { ["patient_ID"] = "2", ["code"] = "a", ["isEnabled"] = "0" },
        }, false);
        // Drops the start-up and seeding statements, so the line looked for below can come only
        // from MultipleEdit.
        f.ClearLog();

        // Rows and filters are paired by index: the match of the first filter is deleted and the
        // first row inserted, then the second pair follows.
        db.MultipleEdit("toggles",
            new[] { new Row { ["patient_ID"] = "1", ["code"] = "a", ["isEnabled"] = "1" }, new Row { ["patient_ID"] = "1", ["code"] = "b", ["isEnabled"] = "1" } },
            new[] { new Row { ["patient_ID"] = "1", ["code"] = "a" }, new Row { ["patient_ID"] = "1", ["code"] = "b" } });

        // The untouched row of patient 2 now comes first, because a replaced row is deleted and
        // inserted anew behind the existing ones, not updated in place.
        Assert.Equal(new[] { "2 a False", "1 a True", "1 b True" },
            db.Get("toggles", new[] { "patient_ID", "code", "isEnabled" }).Select(r => $"{r["patient_ID"]} {r["code"]} {r["isEnabled"]}"));
        // The batch is logged as one line with a single BEGIN and COMMIT around both pairs.
        // Separate transactions would give several lines and fail here.
        var line = Assert.Single(f.Lines(), l => l.StartsWith("BEGIN TRANSACTION; DELETE FROM toggles", StringComparison.Ordinal));
        Assert.Equal("BEGIN TRANSACTION; DELETE FROM toggles WHERE patient_ID = '1' AND code = 'a'; "
            + "INSERT INTO toggles (patient_ID, code, isEnabled) VALUES ('1', 'a', '1'); "
            + "DELETE FROM toggles WHERE patient_ID = '1' AND code = 'b'; "
            + "INSERT INTO toggles (patient_ID, code, isEnabled) VALUES ('1', 'b', '1'); COMMIT;", line);
    }

    [Fact]
    public void A_failing_batch_leaves_nothing_written_and_reaches_the_caller_with_the_SQLite_message()
    {
        using var f = new StoreFixture();
        var db = f.Start();
        db.Insert("plans", new Row { ["id"] = "1", ["name"] = "kept" }, false);
        db.Insert("credentials", new Row { ["uid"] = "kept", ["pwd"] = "p" }, false);
        f.Stop();
        // A column of this release missing from the file: the second statement of each batch fails.
        f.RawSql("ALTER TABLE plans DROP COLUMN warm_up_time", "ALTER TABLE credentials DROP COLUMN code");
        // The old object belongs to the stopped store, so the variable must take the one opened on
        // the altered file.
        db = f.Restart();

        // The first pair is valid: its null filter deletes every row and id 2 goes in. The second
        // pair then fails on the dropped column. Finding "kept" again shows that both the delete
        // and the first insert were rolled back.
        var e = Assert.Throws<SqliteException>(() => db.MultipleEdit("plans",
            new[] { new Row { ["id"] = "2", ["name"] = "new" }, new Row { ["id"] = "3", ["warm_up_time"] = "5" } },
            new Row?[] { null, null }));
        Assert.Contains("has no column named warm_up_time", e.Message);
        Assert.Equal("kept", Assert.Single(db.Get("plans", new[] { "name" }))["name"]);

        // With the delete flag the table is emptied before the insert fails on the missing code
        // column, so the old row survives only if both steps share one transaction.
        Assert.Throws<SqliteException>(() => db.Insert("credentials", new Row { ["uid"] = "new", ["code"] = "1" }, true));
        Assert.Equal("kept", Assert.Single(db.Get("credentials", new[] { "uid" }))["uid"]);

        // The program's own schema still knows warm_up_time, so the name check lets it pass and
        // SQLite reports the gap. That is why a SqliteException is expected here and not the
        // ArgumentException given for unknown names.
        var missing = Assert.Throws<SqliteException>(() => db.Get("plans", new[] { "warm_up_time" }));
        Assert.Contains("no such column: warm_up_time", missing.Message);
    }

    [Fact]
    public void The_empty_list_operations_log_and_change_nothing_except_MultipleInsert_with_delete()
    {
        using var f = new StoreFixture();
        var db = f.Start();
        db.Insert("senthome", new Row { ["uid"] = "a@b.c" }, false);
        db.Insert("messages", new Row { ["code"] = "hi" }, false);

        db.MultipleEdit("messages", Array.Empty<Row>(), Array.Empty<Row>());
        db.MultipleDelete("messages", Array.Empty<Row>());
        Assert.Single(db.Get("messages", new[] { "code" }));

        // The delete flag counts even when there is nothing to insert: the table is emptied. A
        // caller that passes an empty list with true therefore loses the old rows, whereas the two
        // calls above leave theirs alone.
        db.MultipleInsert("senthome", Array.Empty<Row>(), true);
        Assert.Empty(db.Get("senthome", new[] { "uid" }));
        Assert.Contains("MultipleInsert: empty (senthome)", f.Lines());
        Assert.Contains("MultipleEdit: empty (messages)", f.Lines());
        Assert.Contains("MultipleDelete: empty (messages)", f.Lines());
    }

    [Fact]
    public void UpdateSet_Delete_DeleteBasedOnID_and_MultipleDelete_touch_only_the_filtered_rows()
    {
        using var f = new StoreFixture();
        var db = f.Start();
        // Rows 1 to 5 with the email "even" on 2 and 4 and "odd" on 1, 3 and 5, so that each call
        // below has rows it must leave alone.
        db.MultipleInsert("requests", Enumerable.Range(1, 5).Select(i =>
            new Row { ["sorting"] = i.ToString(), ["resource"] = "r", ["json"] = "{}", ["email"] = i % 2 == 0 ? "even" : "odd" }), false);

        // Traced by sorting: this call changes the json of 2 and 4, the next moves the resource of
        // 3, then 1 is deleted by its ID, and 5 and 4 by their filters. Rows 2 and 3 are left,
        // each with just its own change.
        db.UpdateSet("requests", new Row { ["json"] = "{\"a\":1}" }, new Row { ["email"] = "even" });
        db.UpdateSetNumericFilter("requests", new Row { ["resource"] = "moved" }, new Row { ["sorting"] = "3" });
        db.DeleteBasedOnID("requests", 1);
        db.MultipleDelete("requests", new[] { new Row { ["sorting"] = "5" }, new Row { ["sorting"] = "4" } });

        Assert.Equal(new[] { "2 r {\"a\":1}", "3 moved {}" },
            db.Get("requests", new[] { "sorting", "resource", "json" }, null, "sorting").Select(r => $"{r["sorting"]} {r["resource"]} {r["json"]}"));
        // The numeric filter takes nothing but a number. Put into the statement as it stands, "3
        // OR 1=1" would match every row, so it must end in an ArgumentException.
        Assert.Throws<ArgumentException>(() => db.UpdateSetNumericFilter("requests", new Row { ["json"] = "x" }, new Row { ["sorting"] = "3 OR 1=1" }));
        // Leaving out the filter altogether is the accepted way to empty a table.
        db.Delete("requests");
        Assert.Empty(db.Get("requests", new[] { "sorting" }));
    }

    [Fact]
    public void GetJoin_pairs_the_rows_and_keys_the_result_by_the_qualified_column_strings()
    {
        using var f = new StoreFixture();
        var db = f.Start();
        db.Insert("session", new Row { ["email"] = "p@x.y", ["uid"] = "u" }, true);
        db.MultipleInsert("patients", new[] { new Row { ["id"] = "7", ["email"] = "p@x.y" }, new Row { ["id"] = "8", ["email"] = "q@x.y" } }, true);

        // Both tables have an email column, so columns and filter keys carry their table name, and
        // the same strings become the keys of the result. Patient 8 has no session with its email
        // and drops out of the join.
        var rows = db.GetJoin("session", "email", "patients", "email", new[] { "patients.id", "session.uid" }, new Row { ["session.email"] = "p@x.y" });

        var row = Assert.Single(rows);
        Assert.Equal("7", row["patients.id"]);
        Assert.Equal("u", row["session.uid"]);
    }

    /// <summary>
    /// The first two cases have a bad table name, the next two carry SQL in the column name, and
    /// the last two are well-formed names that patients does not accept, one of them qualified with
    /// another table.
    /// </summary>
    [Theory]
    [InlineData("patients; DROP TABLE session", "email")]
    [InlineData("nosuchtable", "email")]
    [InlineData("patients", "email FROM session --")]
    [InlineData("patients", "1=1 OR email")]
    [InlineData("patients", "token_type")]
    [InlineData("patients", "session.email")]
    public void A_table_or_column_name_outside_the_schema_is_refused_before_any_SQL_runs(string table, string column)
    {
        using var f = new StoreFixture();
        var db = f.Start();
        db.Insert("session", new Row { ["email"] = "kept" }, false);
        f.ClearLog();

        Assert.Throws<ArgumentException>(() => db.Get(table, new[] { column }));
        Assert.Throws<ArgumentException>(() => db.Delete(table, new Row { [column] = "x" }));
        // The delete flag makes the order matter: the names must be checked before the table is
        // emptied, or a refused insert would still cost the rows.
        Assert.Throws<ArgumentException>(() => db.Insert(table, new Row { [column] = "x" }, true));
        // The table and the column id are valid here, so the refusal can come only from the sort
        // column. With a bad table name the check would prove nothing about sorting.
        if (table == "patients") Assert.Throws<ArgumentException>(() => db.Get(table, new[] { "id" }, null, column));

        Assert.Single(db.Get("session", new[] { "email" }));
        Assert.Contains(f.Lines(Platform.Scenes.LogType.Error), l => l.StartsWith("DB: refused ", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_filter_map_is_refused_rather_than_deleting_every_row()
    {
        using var f = new StoreFixture();
        var db = f.Start();
        db.Insert("pt", new Row { ["name"] = "kept" }, false);

        // An empty map is not the same as no filter: Delete without one empties the table, an
        // empty map throws. A caller whose filter ends up with no entries thus gets an error and
        // keeps its rows.
        Assert.Throws<ArgumentException>(() => db.Delete("pt", new Row()));
        Assert.Single(db.Get("pt", new[] { "name" }));
    }

    [Fact]
    public void The_statement_log_shows_values_in_place_and_never_a_password_or_token()
    {
        using var f = new StoreFixture();
        var db = f.Start();
        f.ClearLog();

        // Each secret is a different text, so a failing check below names the place that let it
        // through.
        db.Insert("credentials", new Row { ["uid"] = "me@x.y", ["pwd"] = "Secret1", ["code"] = "0" }, true);
        db.Insert("session", new Row { ["uid"] = "me@x.y", ["access_token"] = "Tok2", ["client"] = "Cli3" }, true);
        // Here the secrets sit inside a JSON value, under the keys password and new_password, so
        // masking by column name is not enough.
        db.Insert("requests", new Row { ["json"] = "{\"email\":\"me@x.y\",\"password\":\"Pass4\",\"new_password\":\"Pass5\"}" }, false);
        // A JSON text within a JSON text: the quotes around the inner password key are escaped, a
        // form that a search for the plain key would miss.
        db.Insert("requests", new Row { ["json"] = "{\"body\":\"{\\\"password\\\":\\\"Pass6\\\"}\"}" }, false);
        db.Get("credentials", new[] { "uid" }, new Row { ["pwd"] = "Secret1" });
        db.UpdateSet("session", new Row { ["access_token"] = "Tok7" }, new Row { ["client"] = "Cli3" });

        var log = string.Join("\n", f.Lines());
        foreach (var secret in new[] { "Secret1", "Tok2", "Cli3", "Pass4", "Pass5", "Pass6", "Tok7" })
            Assert.DoesNotContain(secret, log);
        // Masking replaces just the value, so uid and code stay readable and the logged statement
        // keeps its shape.
        Assert.Contains("BEGIN TRANSACTION; DELETE FROM credentials; INSERT INTO credentials (uid, pwd, code) VALUES ('me@x.y', '***', '0'); COMMIT;", f.Lines());
        Assert.Contains("{\"email\":\"me@x.y\",\"password\":\"***\",\"new_password\":\"***\"}", log);
        // Filter values are masked like inserted ones, since a lookup by password would otherwise
        // log it.
        Assert.Contains("SELECT uid FROM credentials WHERE pwd = '***'", f.Lines());
        // The stored values themselves are untouched.
        Assert.Equal("Secret1", Assert.Single(db.Get("credentials", new[] { "pwd" }))["pwd"]);
    }

    [Fact]
    public void UPdateCardioSequenceJson_rewrites_only_the_queued_body_of_that_session()
    {
        using var f = new StoreFixture();
        var db = f.Start();
        const string resource = "cardio/sequences";
        // Rows 2 and 3 are near misses. In a LIKE pattern the underscore stands for any one
        // character, so an unescaped s_1 would also match sX1; row 3 has the right session but
        // another resource.
        db.MultipleInsert("requests", new[]
        {
            new Row { ["sorting"] = "1", ["resource"] = resource, ["json"] = "{\"session_id\":\"s_1\"}" },
            new Row { ["sorting"] = "2", ["resource"] = resource, ["json"] = "{\"session_id\":\"sX1\"}" },
            new Row { ["sorting"] = "3", ["resource"] = "other", ["json"] = "{\"session_id\":\"s_1\"}" },
        }, false);

        db.UPdateCardioSequenceJson("{\"session_id\":\"s_1\",\"done\":true}", "s_1");
        // A session without a queued body changes no row and counts as no error, as the empty
        // error log below confirms.
        db.UPdateCardioSequenceJson("{}", "nobody");

        Assert.Equal(new[] { "{\"session_id\":\"s_1\",\"done\":true}", "{\"session_id\":\"sX1\"}", "{\"session_id\":\"s_1\"}" },
            db.Get("requests", new[] { "json" }, null, "sorting").Select(r => r["json"]));
        Assert.Empty(f.Lines(Platform.Scenes.LogType.Error));
    }

    [Fact]
    public void UPdateCardioSequenceJson_logs_a_failure_and_returns()
    {
        using var f = new StoreFixture();
        var db = f.Start();
        f.Stop();
        f.RawSql("DROP TABLE requests");
        db = f.Restart();
        // Dropped again with the store open, so the table is missing at the time of the call even
        // if Restart creates it anew.
        f.RawSql("DROP TABLE requests");

        // The call must return normally. Unlike the batch operations, which pass the
        // SqliteException on to the caller, this one turns the failure into a log line.
        db.UPdateCardioSequenceJson("{}", "s1");

        Assert.Contains(f.Lines(Platform.Scenes.LogType.Error), l => l.StartsWith("Error updating cardio sequence JSON: ", StringComparison.Ordinal) && l.Contains("no such table: requests"));
    }
}

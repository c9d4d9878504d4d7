/*
 * Compares the database file that a fresh store leaves behind with ExpectedSchema, and checks what
 * opening a store does to rows, log and instance. StoreFixture supplies the temporary folder, the
 * stepped runtime and the captured log. The schema test stops the store before it reads the file
 * through the fixture's own read-only connections; the other tests query the open store or search
 * its log lines.
 */
using Platform.Scenes;
using MiravonHome.Store;

namespace MiravonHome.Tests.Store;

public class SchemaTests
{
    [Fact]
    public void A_fresh_store_holds_every_table_with_exactly_its_columns_types_and_defaults()
    {
        using var f = new StoreFixture();
        f.Start();
        f.Stop();

        // Table order is free, since both sides are sorted, but column order is not: TableInfo
        // returns columns by cid.
        Assert.Equal(ExpectedSchema.Tables.Select(t => t.Table).OrderBy(n => n, StringComparer.Ordinal),
            f.TableNames().OrderBy(n => n, StringComparer.Ordinal));
        foreach (var (table, columns) in ExpectedSchema.Tables)
        {
            Assert.Equal(columns.Select(c => $"{table}.{c.Name} {PragmaType(c.Type)} {c.Default}"),
                f.TableInfo(table).Select(c => $"{table}.{c.Name} {c.Type} {c.Default}"));
            // The stored definition keeps every declared type letter for letter.
            var definition = string.Join(", ", columns.Select(c => c.Default == null ? $"{c.Name} {c.Type}" : $"{c.Name} {c.Type} DEFAULT {c.Default}"));
            // SQLite drops IF NOT EXISTS from the text it stores, so the expected definition
            // starts with a plain CREATE TABLE although the creation batch has those words.
            Assert.Equal($"CREATE TABLE {table} ({definition})", f.TableSql(table));
        }
    }

    // SQLite reports the standard type names (INT, INTEGER, REAL, TEXT, BLOB, ANY) in upper case whatever their
    // case in the definition; every other declared type as written.
    private static string PragmaType(string declared) =>
        declared.ToUpperInvariant() is "INT" or "INTEGER" or "REAL" or "TEXT" or "BLOB" or "ANY" ? declared.ToUpperInvariant() : declared;

    [Fact]
    public void A_fresh_store_records_94_without_running_a_migration_or_making_a_backup()
    {
        using var f = new StoreFixture();
        var db = f.Start();

        Assert.Equal("94", Assert.Single(db.Get("migration", new[] { "lastquery" }))["lastquery"]);
        Assert.Empty(f.Backups());
        Assert.DoesNotContain(f.Lines(), l => l.StartsWith("migration", StringComparison.Ordinal) || l.StartsWith("backup ", StringComparison.Ordinal));
        Assert.Contains("opening " + f.Folder + "/Tessavo.db", f.Lines());
    }

    [Fact]
    public void The_creation_batch_is_logged_whole_and_leaves_existing_tables_and_rows_alone()
    {
        using var f = new StoreFixture();
        var db = f.Start();
        db.Insert("sensor", new Dictionary<string, string> { ["sensor_address"] = "AA:BB" }, false);
        // Emptied so that the single batch found below can only come from the restart.
        f.ClearLog();

        db = f.Restart();

        var batch = Assert.Single(f.Lines(), l => l.StartsWith("BEGIN TRANSACTION; CREATE TABLE IF NOT EXISTS session (", StringComparison.Ordinal));
        Assert.EndsWith("; COMMIT;", batch);
        Assert.Contains("CREATE TABLE IF NOT EXISTS seq_sessions (sequence_type STRING, ", batch);
        Assert.Contains("done BOOLEAN DEFAULT false)", batch);
        Assert.Equal("AA:BB", Assert.Single(db.Get("sensor", new[] { "sensor_address" }))["sensor_address"]);
    }

    [Fact]
    public void A_second_store_object_is_destroyed_and_the_first_stays_the_instance()
    {
        using var f = new StoreFixture();
        var first = f.Start();
        var second = new GameObject("DB").AddComponent<DB>();
        // Gives the second component a frame to run in before its fate is checked.
        f.Rt.Step();

        Assert.Same(first, DB.Instance);
        Assert.True(second.IsDestroyed);
        Assert.NotNull(first.dbcon);
        // A query through the first store shows that its connection still works after the second
        // was destroyed.
        Assert.Single(first.Get("migration", new[] { "lastquery" }));
    }
}

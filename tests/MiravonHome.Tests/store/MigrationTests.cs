using Platform.Scenes;
using MiravonHome.Store;

namespace MiravonHome.Tests.Store;

public class MigrationTests
{
    private static string Count(DB db) => Assert.Single(db.Get("migration", new[] { "lastquery" }))["lastquery"];

    /// <summary>A store of an earlier release, recorded at 90 (the columns of 91 to 94 missing).</summary>
    private static void MakeStoreAt90(StoreFixture f)
    {
        f.Start();
        f.Stop();
        f.RawSql(
            "ALTER TABLE tabletInfo DROP COLUMN creation_date_udi",
            "ALTER TABLE tabletInfo DROP COLUMN manual_site",
            "ALTER TABLE patients DROP COLUMN survey",
            "ALTER TABLE requests DROP COLUMN refused",
            "UPDATE migration SET lastquery = 90");
        f.ClearLog();
    }

    [Fact]
    public void A_store_at_90_runs_91_to_94_each_after_a_backup_and_records_94()
    {
        using var f = new StoreFixture();
        MakeStoreAt90(f);

        var db = f.Restart();

        var steps = f.Lines().Where(l => l.StartsWith("backup ", StringComparison.Ordinal) || l.StartsWith("migration: ", StringComparison.Ordinal))
            .Select(l => l.StartsWith("backup ", StringComparison.Ordinal) ? "backup" : l).ToArray();
        Assert.Equal(new[]
        {
            "backup", "migration: " + DBMigrations.Statements[90],
            "backup", "migration: " + DBMigrations.Statements[91],
            "backup", "migration: " + DBMigrations.Statements[92],
            "backup", "migration: " + DBMigrations.Statements[93],
        }, steps);
        Assert.Equal("94", Count(db));
        Assert.Contains("manual_site", db.TableColumns("tabletInfo"));
        Assert.Contains("survey", db.TableColumns("patients"));
        // Each later backup of one store object removes the earlier ones: the copy before the last migration is left.
        Assert.Equal(Path.GetFileName(db.backupPath), Assert.Single(f.Backups()));
        Assert.Empty(f.Lines(Platform.Scenes.LogType.Error));
    }

    [Fact]
    public void A_restart_in_the_second_of_an_earlier_runs_backup_still_runs_every_migration()
    {
        using var f = new StoreFixture();
        MakeStoreAt90(f);
        // A kill during migration and a restart within the same second: that run's backup bears this run's name.
        AppClock.Stepping.SetWall(new DateTime(2024, 1, 31, 23, 59, 59));
        File.WriteAllText(Path.Combine(f.Folder, "BackupDB_240131235959.db"), "older");

        var db = f.Restart();

        // Formerly every backup of the run failed on that name and all three migrations were skipped.
        Assert.Equal("94", Count(db));
        Assert.Contains("creation_date_udi", db.TableColumns("tabletInfo"));
        Assert.Contains("survey", db.TableColumns("patients"));
        Assert.Empty(f.Lines(Platform.Scenes.LogType.Error));
    }

    [Fact]
    public void A_migration_whose_backup_failed_is_not_recorded_and_is_retried_at_the_next_start()
    {
        using var f = new StoreFixture();
        MakeStoreAt90(f);
        // The disk is full for the first backup of the start.
        var copy = DB.CopyFile;
        int calls = 0;
        DB.CopyFile = (source, target) =>
        {
            if (calls++ == 0) throw new IOException("No space left on device");
            copy(source, target);
        };
        DB db;
        try { db = f.Restart(); }
        finally { DB.CopyFile = copy; }

        Assert.Equal("90", Count(db));
        Assert.DoesNotContain("creation_date_udi", db.TableColumns("tabletInfo"));
        Assert.Contains("manual_site", db.TableColumns("tabletInfo"));
        Assert.Contains(f.Lines(Platform.Scenes.LogType.Error), l => l.StartsWith("migration 91 skipped, the backup failed: ", StringComparison.Ordinal));
        // Never skipped silently: the run says that its schema is behind.
        Assert.Contains("The store's schema is not up to date: migration 91 could not be applied; they are tried again at the next start",
            f.Lines(Platform.Scenes.LogType.Error));

        f.ClearLog();
        db = f.Restart();

        Assert.Equal("94", Count(db));
        Assert.Contains("creation_date_udi", db.TableColumns("tabletInfo"));
        Assert.Contains(f.Lines(Platform.Scenes.LogType.Warning), l => l.StartsWith("migration 92 already applied: ", StringComparison.Ordinal) && l.Contains("duplicate column name"));
        Assert.Empty(f.Lines(Platform.Scenes.LogType.Error));
    }

    [Fact]
    public void A_statement_that_fails_is_logged_with_the_SQLite_message_and_the_count_stops_before_it()
    {
        using var f = new StoreFixture();
        MakeStoreAt90(f);
        // A view in place of the table: adding a column to it fails for a reason other than an existing column.
        f.RawSql("DROP TABLE tabletInfo", "CREATE VIEW tabletInfo AS SELECT 1 AS uuid");

        var db = f.Restart();

        Assert.Equal("90", Count(db));
        Assert.Contains(f.Lines(Platform.Scenes.LogType.Error), l => l == "migration 91 failed: SQLite Error 1: 'Cannot add a column to a view'.");
        Assert.Contains("survey", db.TableColumns("patients"));
    }

    [Fact]
    public void A_store_of_the_oldest_release_is_brought_to_the_full_set_of_columns_by_the_migrations()
    {
        using var f = new StoreFixture();
        f.Start();
        f.Stop();
        // Take away every column a migration adds and undo the two renames: a store as the first release wrote it.
        var drops = new List<string>();
        foreach (var s in DBMigrations.Statements)
        {
            var p = s.Split(' ');
            if (p[3] == "ADD") drops.Add($"ALTER TABLE {p[2]} DROP COLUMN {p[5]}");
            else drops.Add($"ALTER TABLE {p[2]} RENAME COLUMN {p[7]} TO {p[5]}");
        }
        drops.Reverse();
        f.RawSql(drops.Append("UPDATE migration SET lastquery = 0").ToArray());
        Assert.DoesNotContain("survey", f.TableInfo("patients").Select(c => c.Name));
        Assert.DoesNotContain("audio_zh", f.TableInfo("used_exercises").Select(c => c.Name));

        var db = f.Restart();

        Assert.Equal("94", Count(db));
        Assert.Empty(f.Lines(Platform.Scenes.LogType.Error));
        foreach (var (table, columns) in ExpectedSchema.Tables)
            Assert.Equal(columns.Select(c => c.Name).OrderBy(n => n, StringComparer.Ordinal),
                db.TableColumns(table).OrderBy(n => n, StringComparer.Ordinal));
    }

    [Fact]
    public void Replaying_every_migration_on_an_up_to_date_store_counts_them_all_as_done()
    {
        using var f = new StoreFixture();
        f.Start();
        f.Stop();
        f.RawSql("UPDATE migration SET lastquery = 0");

        var db = f.Restart();

        Assert.Equal("94", Count(db));
        Assert.Empty(f.Lines(Platform.Scenes.LogType.Error));
        Assert.Contains(f.Lines(Platform.Scenes.LogType.Warning), l => l.StartsWith("migration 14 already applied: ", StringComparison.Ordinal));
        Assert.Contains(f.Lines(Platform.Scenes.LogType.Warning), l => l.StartsWith("migration 83 already applied: ", StringComparison.Ordinal));
        // The column that a later migration renames is not added back under its old name.
        Assert.DoesNotContain("audio_tr", db.TableColumns("used_exercises"));
        Assert.DoesNotContain("path_tr", db.TableColumns("generic_audio"));
        Assert.Equal(ExpectedSchema.Tables.Single(t => t.Table == "used_exercises").Columns.Count, db.TableColumns("used_exercises").Count);
    }

    [Fact]
    public void A_store_with_tables_but_no_count_is_marked_up_to_date_without_migrating()
    {
        using var f = new StoreFixture();
        f.Start();
        f.Stop();
        f.RawSql("DELETE FROM migration");
        f.ClearLog();

        var db = f.Restart();

        Assert.Equal("94", Count(db));
        Assert.Empty(f.Backups());
    }
}

/*
 * Checks how DB wipes and backs up its store and how DeleteDB clears the data folder around it.
 * Each test starts a DB in a StoreFixture folder, runs the operation and compares tables, files,
 * log lines and the quit request. DeleteTablesWithoutQuit makes its tables again at once so that
 * the application can go on, whereas DeleteAllTables leaves them missing until the next start and
 * asks the application to end. The first backup of a run leaves older copies alone, and a later
 * one removes every other copy.
 */
using Platform.Scenes;
using MiravonHome.Store;
using Row = System.Collections.Generic.Dictionary<string, string>;

namespace MiravonHome.Tests.Store;

public class WipeAndBackupTests
{
    /// <summary>One row in every table.</summary>
    private static void FillEveryTable(DB db)
    {
        // Filling the first column is enough, because TablesWithRows reads that same column to
        // decide whether a table holds a row.
        foreach (var t in DBSchema.Tables)
            db.Insert(t.Name, new Row { [t.Columns[0].Name] = "1" }, t.Name == "migration");
        // The number 94 is also what a newly made store holds, as the full-wipe test shows after
        // its last restart.
        db.Insert("migration", new Row { ["lastquery"] = "94" }, true);
    }

    /// <summary>
    /// Names come back in the order of DBSchema.Tables, and Assert.Equal compares arrays element by
    /// element, so expected lists must follow that order.
    /// </summary>
    private static string[] TablesWithRows(DB db) =>
        DBSchema.Tables.Where(t => db.Get(t.Name, new[] { t.Columns[0].Name }).Count > 0).Select(t => t.Name).ToArray();

    [Fact]
    public void The_logout_wipe_empties_exactly_its_tables_and_they_exist_again_at_once()
    {
        using var f = new StoreFixture();
        var db = f.Start();
        FillEveryTable(db);
        f.ClearLog();

        db.DeleteTablesWithoutQuit();

        Assert.Contains("Deleted all tables with credentials", f.Lines());
        // These eight tables keep their rows. The patients, session and credentials tables are
        // missing from the list, so they must be empty.
        Assert.Equal(new[] { "translations", "migration", "generic_audio", "generic_videos", "sensor", "generic_images", "tabletInfo", "offlineSession" },
            TablesWithRows(db));
        Assert.False(f.Rt.QuitRequested);
        // The sign-in that follows writes into the dropped tables: they are there, with every column.
        db.Insert("credentials", new Row { ["uid"] = "new", ["pwd"] = "p", ["code"] = "1" }, true);
        db.Insert("session", new Row { ["email"] = "new@x.y", ["LinkCode"] = "ABC123" }, true);
        // Comparing the column count with ExpectedSchema shows that the table was made again in
        // full, not just with the columns an insert happens to use.
        Assert.Equal(ExpectedSchema.Tables.Single(t => t.Table == "patients").Columns.Count, db.TableColumns("patients").Count);
    }

    [Fact]
    public void The_full_wipe_drops_its_tables_and_ends_the_application_and_the_next_start_remakes_them_without_migrating()
    {
        using var f = new StoreFixture();
        var db = f.Start();
        FillEveryTable(db);
        f.Stop();
        // This table is added by raw SQL while the store is stopped. It must be gone after the
        // wipe as well, since only four table names are expected then.
        f.RawSql("CREATE TABLE starting_video (code STRING)");
        db = f.Restart();

        db.DeleteAllTables();

        Assert.True(f.Rt.QuitRequested);
        Assert.Contains("Deleted all tables except for credentials", f.Lines());
        // The names are sorted so that the order in which the store lists its tables does not
        // matter. The migration table is among those dropped.
        Assert.Equal(new[] { "credentials", "offlineSession", "sensor", "tabletInfo" }, f.TableNames().OrderBy(n => n, StringComparer.Ordinal));

        f.ClearLog();
        db = f.Restart();
        // Migration has a row again although the table was dropped: the start that remakes it also
        // writes 94, so no migration is logged and no backup is made.
        Assert.Equal(new[] { "credentials", "migration", "sensor", "tabletInfo", "offlineSession" }, TablesWithRows(db));
        Assert.Equal("94", db.Get("migration", new[] { "lastquery" })[0]["lastquery"]);
        Assert.DoesNotContain(f.Lines(), l => l.StartsWith("migration", StringComparison.Ordinal));
        Assert.Empty(f.Backups());
    }

    [Fact]
    public void A_second_backup_in_the_same_second_replaces_the_first()
    {
        using var f = new StoreFixture();
        var db = f.Start();
        // The clock is set by hand because the file name comes from it: 31 January 2024, 23:59:59
        // gives 240131235959.
        AppClock.Stepping.SetWall(new DateTime(2024, 1, 31, 23, 59, 59));

        var first = db.BackupDB();
        var second = db.BackupDB();

        Assert.Equal(f.Folder + "/BackupDB_240131235959.db", first);
        // The taken name belongs to this run's own copy, so it is reused. A copy left by an
        // earlier run would lead to a suffix instead.
        Assert.Equal(first, second);
        Assert.Equal(second, db.backupPath);
        Assert.Equal(new[] { "BackupDB_240131235959.db" }, f.Backups());
        Assert.Equal(File.ReadAllBytes(f.DbPath), File.ReadAllBytes(second));
        Assert.Contains("backup " + second, f.Lines());
    }

    [Fact]
    public void Later_backups_remove_only_backups_even_when_the_data_folder_path_holds_the_name()
    {
        // The folder's own path contains "BackupDB", so a clean-up that matched the whole path and
        // not just the file name would delete the live store too.
        using var f = new StoreFixture("BackupDB-home-");
        var db = f.Start();
        db.Insert("pt", new Row { ["name"] = "Rossi Anna", ["email"] = "anna@x.y" }, true);

        db.BackupDB();
        var last = db.BackupDB();

        Assert.True(File.Exists(f.DbPath));
        // Only the last copy remains, whether or not both backups fell into the same second.
        Assert.Equal(new[] { Path.GetFileName(last) }, f.Backups());
        Assert.Single(db.Get("pt", new[] { "email" }));
    }

    [Fact]
    public void The_first_backup_leaves_earlier_runs_copies_and_takes_a_suffix_when_its_name_is_taken()
    {
        using var f = new StoreFixture();
        var db = f.Start();
        // The plain name and the one ending in _1 are both taken for the second set below, so the
        // next free name ends in _2. The texts inside tell later whether a file was overwritten.
        File.WriteAllText(Path.Combine(f.Folder, "BackupDB_200101000000.db"), "older run");
        File.WriteAllText(Path.Combine(f.Folder, "BackupDB_240131235959.db"), "same second");
        File.WriteAllText(Path.Combine(f.Folder, "BackupDB_240131235959_1.db"), "same second again");
        AppClock.Stepping.SetWall(new DateTime(2024, 1, 31, 23, 59, 59));

        // Formerly the copy failed on the taken name, and so did every later backup of the run.
        var path = db.BackupDB();
        Assert.Equal(f.Folder + "/BackupDB_240131235959_2.db", path);
        Assert.Equal("same second", File.ReadAllText(Path.Combine(f.Folder, "BackupDB_240131235959.db")));
        Assert.Equal(File.ReadAllBytes(f.DbPath), File.ReadAllBytes(path));
        // Three planted files and the new copy: the first backup of a run removes nothing.
        Assert.Equal(4, f.Backups().Length);
        Assert.True(db.backupFlag);

        AppClock.Stepping.SetWall(new DateTime(2024, 2, 1, 8, 0, 0));
        db.BackupDB();
        // This is the second backup of the run, so all four earlier copies go, including those
        // planted as leftovers of older runs.
        Assert.Equal(new[] { "BackupDB_240201080000.db" }, f.Backups());
    }

    [Fact]
    public void A_backup_that_fails_half_way_leaves_no_partial_file()
    {
        using var f = new StoreFixture();
        var db = f.Start();
        // DB.CopyFile is static, so the real copy function is kept here and put back in the
        // finally block; otherwise later backups in the process would fail too.
        var copy = DB.CopyFile;
        DB.CopyFile = (source, target) =>
        {
            // Writing 100 bytes before throwing leaves a truncated target, as a full disk would,
            // and BackupDB has to remove it before the exception reaches the caller.
            File.WriteAllBytes(target, File.ReadAllBytes(source)[..100]);
            throw new IOException("No space left on device");
        };
        try
        {
            var e = Assert.Throws<IOException>(() => db.BackupDB());
            Assert.Contains("No space left", e.Message);
        }
        finally { DB.CopyFile = copy; }
        Assert.Empty(f.Backups());
        // The wildcard also catches a leftover whose name has a different ending.
        Assert.Empty(Directory.GetFiles(f.Folder, "BackupDB*"));
        // The flag stays false after a failure, whereas a finished backup sets it to true.
        Assert.False(db.backupFlag);
    }

    [Theory]
    [InlineData("miravon-store-")]
    // A data folder whose own path holds the texts that pick files out ("logs", ".db") is emptied all the same.
    [InlineData("blogs.db-")]
    public void Deleting_all_data_removes_files_and_backups_keeps_logs_and_config_copy_and_wipes_the_store(string folderPrefix)
    {
        using var f = new StoreFixture(folderPrefix);
        var db = f.Start();
        db.Insert("patients", new Row { ["email"] = "p@x.y" }, false);
        var backup = db.BackupDB();
        File.WriteAllText(Path.Combine(f.Folder, "config.json"), "{\"language\":\"it\"}");
        File.WriteAllText(Path.Combine(f.Folder, "OldConfig.json"), "stale");
        Directory.CreateDirectory(Path.Combine(f.Folder, "logs"));
        File.WriteAllText(Path.Combine(f.Folder, "logs", "qx-log0.txt"), "log");
        Directory.CreateDirectory(Path.Combine(f.Folder, "LocalAssets", "Videos"));
        var video = Path.Combine(f.Folder, "LocalAssets", "Videos", "v.mp4");
        File.WriteAllText(video, "video");
        var deleter = new Platform.Scenes.GameObject("Settings").AddComponent<DeleteDB>();

        var paths = deleter.GetAllFiles(f.Folder);
        // The deepest files come first, so the video two folders down leads the list.
        Assert.Equal(video, paths[0]);
        // The path is taken relative to the data folder, because the prefix "blogs.db-" itself
        // contains "logs" and would make every full path match.
        Assert.DoesNotContain(paths, p => Path.GetRelativePath(f.Folder, p).Contains("logs") || p.Contains("OldConfig"));

        deleter.DeleteAllDataAndQuit();

        Assert.False(File.Exists(video));
        Assert.False(File.Exists(backup));
        Assert.True(File.Exists(f.DbPath));
        Assert.True(File.Exists(Path.Combine(f.Folder, "logs", "qx-log0.txt")));
        Assert.False(File.Exists(Path.Combine(f.Folder, "config.json")));
        // The old configuration replaces the "stale" text of the earlier copy before config.json
        // is deleted.
        Assert.Equal("{\"language\":\"it\"}", File.ReadAllText(Path.Combine(f.Folder, "OldConfig.json")));
        // The store file itself stays in place; its contents are removed by dropping tables.
        Assert.DoesNotContain("patients", f.TableNames());
        Assert.True(f.Rt.QuitRequested);
    }

    [Fact]
    public void Deleting_all_data_stops_at_a_file_it_cannot_remove_and_does_not_end_the_application()
    {
        using var f = new StoreFixture();
        var db = f.Start();
        // Deepest files come first: the store file below is met (and the tables dropped) before the config file,
        // whose copy cannot be written because a folder holds the copy's name.
        Directory.CreateDirectory(Path.Combine(f.Folder, "a", "b"));
        File.WriteAllText(Path.Combine(f.Folder, "a", "b", "DB_local.db"), "typed store");
        File.WriteAllText(Path.Combine(f.Folder, "a", "config.json"), "{}");
        Directory.CreateDirectory(Path.Combine(f.Folder, "a", "OldConfig.json"));
        File.WriteAllText(Path.Combine(f.Folder, "video.mp4"), "video");
        var deleter = new Platform.Scenes.GameObject("Settings").AddComponent<DeleteDB>();

        deleter.DeleteAllDataAndQuit();

        Assert.DoesNotContain("patients", f.TableNames());
        // The video lies at the top of the folder and so comes after the config file. That it
        // still exists shows that the run stopped at the failure.
        Assert.True(File.Exists(Path.Combine(f.Folder, "video.mp4")));
        // The tables are already gone at this point, yet no quit may be requested, because the
        // deletion did not reach its end.
        Assert.False(f.Rt.QuitRequested);
        Assert.Contains(f.Lines(Platform.Scenes.LogType.Error), l => l.StartsWith("Deleting all data stopped: "));
    }

    [Fact]
    public void DeleteDatabaseAndQuit_runs_the_full_wipe_and_ends_the_application()
    {
        using var f = new StoreFixture();
        var db = f.Start();
        db.Insert("sensor", new Row { ["sensor_address"] = "AA" }, false);
        var deleter = new Platform.Scenes.GameObject("Settings").AddComponent<DeleteDB>();

        deleter.DeleteDatabaseAndQuit();

        Assert.True(f.Rt.QuitRequested);
        Assert.DoesNotContain("session", f.TableNames());
        // The sensor table is one of those the full wipe keeps, so its row can still be read while
        // session is gone.
        Assert.Single(db.Get("sensor", new[] { "sensor_address" }));
    }
}

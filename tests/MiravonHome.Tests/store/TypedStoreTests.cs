/*
 * Exercises DatabaseManager, which maps classes onto the tables of a named SQLite file. xUnit
 * makes a new instance of the class for each test, so each has its own FrameHost with a root
 * folder, a stepped clock and a captured log. A test opens a manager, passes it the nested Patient
 * or Missing class, checks the ERROR value, the rows or the log, and closes the manager again.
 * Dispose then releases pooled connections before the host goes.
 */
using Microsoft.Data.Sqlite;
using MiravonHome.Store;
using MiravonHome.Tests.Frame;
using Platform.Scenes;

namespace MiravonHome.Tests.Store;

public class TypedStoreTests : IDisposable
{
    public enum Side { LEFT = 0, RIGHT = 1 }

    /// <summary>
    /// Covers the mapping rules: a property is stored under its own name unless Column renames it,
    /// and Ignore keeps it out of the table. ID, spriteName and the two time stamps are inherited.
    /// </summary>
    [Table("patient")]
    public class Patient : Entity
    {
        public string? name { get; set; }
        [Column("operation_date")] public string? operationDate { get; set; }
        public int experience { get; set; }
        public Side side { get; set; }
        [Ignore] public string? shownName { get; set; }
    }

    /// <summary>
    /// Names a table that the file does not have, so that reads and inserts through this class fail
    /// inside SQLite.
    /// </summary>
    [Table("no_such_table")]
    public class Missing : TypedRow { public string? what { get; set; } }

    private readonly FrameHost host = new();

    public void Dispose()
    {
        // Pooled connections can keep the database files open after Close, so they are released
        // before the host is disposed.
        SqliteConnection.ClearAllPools();
        host.Dispose();
    }

    private List<string> StoreLines(string path)
    {
        // "Database written" carries no path, so it is matched by its whole text; the other
        // messages are picked by the path they contain.
        lock (host.Logs) return host.Logs.Select(l => l.text).Where(t => t.Contains(path) || t == "Database written").ToList();
    }

    [Fact]
    public void The_first_opening_makes_the_file_and_the_second_only_opens_it()
    {
        var path = DatabaseManager.PathOf("local");
        Assert.EndsWith("/DB_local.db", path);
        var first = new DatabaseManager("local");
        first.Close();
        Assert.Equal(new[] { "Database not in Persistent path: " + path, "Database written", "Final PATH: " + path }, StoreLines(path));
        Assert.False(File.Exists(path + ".new"));

        var second = new DatabaseManager("local");
        // The count covers both openings, so 2 means one such line each, while "Database written"
        // stays at 1 because the second opening found the file.
        Assert.Equal(2, host.CountLogged("Final PATH: " + path));
        Assert.Equal(1, host.CountLogged("Database written"));
        Assert.Empty(second.GetAll<Patient>());
        second.Close();
    }

    [Fact]
    public void A_packaged_template_is_copied_when_the_package_has_one()
    {
        var assets = Path.Combine(host.Root, "assets");
        Directory.CreateDirectory(assets);
        // Without pooling, disposing the connection lets go of the template file before the
        // manager copies it.
        using (var t = new SqliteConnection("Data Source=" + Path.Combine(assets, "DB_BUFFER_TEMPLATE.db") + ";Pooling=False"))
        {
            t.Open();
            using var cmd = t.CreateCommand();
            cmd.CommandText = "CREATE TABLE from_template (id INTEGER PRIMARY KEY)";
            cmd.ExecuteNonQuery();
        }
        // Set before the constructor runs, because the constructor is what creates the missing
        // file.
        DatabaseManager.PackagedAssets = assets;
        var db = new DatabaseManager("buffer");
        // The table from_template exists only in the template, so a successful insert proves that
        // the template was copied.
        Assert.Equal(DatabaseManager.ERROR.NONE, db.Execute("INSERT INTO from_template (id) VALUES (?)", 7));
        db.Close();
    }

    [Fact]
    public void A_record_goes_in_with_its_times_and_comes_back_whole()
    {
        var db = new DatabaseManager("local");
        var p = new Patient { name = "Zoë O'Hara", operationDate = "2026-01-15", experience = 120, side = Side.RIGHT, spriteName = "knee", shownName = "not kept" };
        long id = db.Insert(p, out var error);
        Assert.Equal(DatabaseManager.ERROR.NONE, error);
        Assert.True(id > 0);
        // Insert also writes the new row id back into the object, which later calls to Update and
        // Delete depend on.
        Assert.Equal(id, p.ID);
        Assert.Equal(p.created_at, p.updated_at);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3}$", p.created_at);

        var back = db.Get<Patient>((int)id)!;
        Assert.Equal(("Zoë O'Hara", "2026-01-15", 120, Side.RIGHT, "knee"), (back.name, back.operationDate, back.experience, back.side, back.spriteName));
        // The property was set before the insert, so null here shows that an ignored member is
        // neither written nor read.
        Assert.Null(back.shownName);
        Assert.Equal(p.created_at, back.created_at);
        // Reads the name column of the row whose id column equals the object's ID property.
        Assert.Equal("Zoë O'Hara", db.GetField(back, "name", "id", "ID"));
        db.Close();
    }

    [Fact]
    public void Update_and_delete_answer_what_happened_to_the_row()
    {
        var db = new DatabaseManager("local");
        var never = new Patient { name = "never stored" };
        // An object that was never inserted has no row id, so Update refuses it and leaves
        // updated_at empty instead of stamping it.
        Assert.Equal(DatabaseManager.ERROR.ROWID_NOT_EXIST, db.Update(never));
        Assert.Equal("", never.updated_at);
        Assert.Empty(db.GetAll<Patient>());

        var p = new Patient { name = "A" };
        db.Insert(p, out _);
        var made = p.created_at;
        // Moves the clock on by 2.5 seconds; without it the new updated_at could equal created_at
        // and the check below would prove nothing.
        host.Rt.Step(2.5f);
        p.name = "B";
        Assert.Equal(DatabaseManager.ERROR.NONE, db.Update(p));
        Assert.Equal(made, p.created_at);
        Assert.NotEqual(made, p.updated_at);
        Assert.Equal("B", db.Get<Patient>(p.ID)!.name);

        Assert.Equal(DatabaseManager.ERROR.NONE, db.Delete(p));
        // The object keeps its ID after the delete, so the statement runs and touches no row. That
        // gives a different answer from the ROWID_NOT_EXIST of an object never stored.
        Assert.Equal(DatabaseManager.ERROR.OK_BUT_WRONG_AFFECTED_ROWS, db.Delete(p));
        Assert.Equal(DatabaseManager.ERROR.OK_BUT_WRONG_AFFECTED_ROWS, db.Update(p));
        db.Close();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void No_row_has_an_id_of_zero_or_less(int id)
    {
        var db = new DatabaseManager("local");
        db.Insert(new Patient { name = "A" }, out _);
        // The table has a row, so null comes from the id and not from an empty table.
        Assert.Null(db.Get<Patient>(id));
        db.Close();
    }

    [Fact]
    public void A_missing_table_reads_as_empty_and_says_why()
    {
        var db = new DatabaseManager("local");
        // Reads do not throw on an SQL error: the list is empty, the single row is null and the
        // reason goes to the log. Insert reports the failure by returning -1 and setting its error
        // value.
        Assert.Empty(db.GetAll<Missing>());
        Assert.Null(db.Get<Missing>(1));
        Assert.True(host.LoggedContaining("no_such_table", LogType.Error));
        Assert.Equal(-1, db.Insert(new Missing { what = "x" }, out var error));
        Assert.Equal(DatabaseManager.ERROR.UNKNOW, error);
        db.Close();
    }

    [Fact]
    public void A_broken_constraint_is_told_apart_and_values_stay_values()
    {
        var db = new DatabaseManager("local");
        var p = new Patient { name = "A" };
        db.Insert(p, out _);
        // Reuses the id of the stored row, which breaks the primary key.
        Assert.Equal(DatabaseManager.ERROR.CONSTRAINT, db.Execute("INSERT INTO patient (id, name) VALUES (?, ?)", p.ID, "again"));

        // Spliced into the statement, this text would close the literal and drop the table; bound
        // to a placeholder, it is stored and found again letter for letter.
        const string hostile = "x'); DROP TABLE patient; --";
        Assert.Equal(DatabaseManager.ERROR.NONE, db.Execute("UPDATE patient SET name = ? WHERE id = ?", hostile, p.ID));
        Assert.Equal(hostile, db.Query<Patient>("SELECT * FROM patient WHERE name = ?", hostile).Single().name);
        // A column name cannot be bound as a parameter, so GetField throws on text that is not a
        // plain name.
        Assert.Throws<ArgumentException>(() => db.GetField(p, "name FROM patient; --", "id", "ID"));
        Assert.Single(db.GetAll<Patient>(r => r.name == hostile));
        db.Close();
    }

    [Fact]
    public void A_negative_schema_version_is_set_to_the_current_one()
    {
        var db = new DatabaseManager("local");
        db.Execute("PRAGMA user_version = -3");
        db.CheckDBVersion();
        using var cmd = db._connection.CreateCommand();
        cmd.CommandText = "PRAGMA user_version";
        // SQLite integers arrive as a boxed long, hence the cast to long. The value was -3 just
        // before, so 0 must have been written by CheckDBVersion.
        Assert.Equal(0L, (long)cmd.ExecuteScalar()!);
        db.Close();
    }
}

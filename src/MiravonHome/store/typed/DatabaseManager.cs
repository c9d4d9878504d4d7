/*
 * Keeps one SQLite connection per instance and turns records into rows and back through the column
 * maps of TypedMapping. The constructor makes sure the file exists before it opens it, and the
 * connection then stays open until Close. Writes build their SQL from the map, bind values through
 * Command and turn exceptions into result codes through Failed. Reads go through Read, which fills
 * new records by column name. Reads and writes share the connection, so their commands run under
 * one lock. The copy routines at the end work on file paths alone and don't touch the connection.
 */
using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace MiravonHome.Store;

/// <summary>
/// A typed store: one database file per store name ("DB_" + name + ".db" in the persistent data folder), each table
/// mapped onto a record class (<see cref="TypedRow"/>). Made on first use from the packaged template
/// "DB_" + NAME + "_TEMPLATE.db" when the package has one, else from the store's own tables. Every value is bound
/// as a parameter; the writing operations answer an <see cref="ERROR"/> and log what failed.
/// </summary>
public partial class DatabaseManager
{
    public enum ERROR
    {
        NONE = 0,
        OK_BUT_WRONG_AFFECTED_ROWS = 1,
        DUPLICATE_ENTRY = 2,
        CONSTRAINT = 3,
        ROWID_NOT_EXIST = 4,
        UNKNOW = 5,
    }

    public const int DB_VERSION = 0;
    public const string DB_NAME_PREFIX = "DB_";
    public const string DB_NAME_SUFFIX = ".db";
    /// <summary>
    /// Fixed width with the largest unit first, so comparing two stamps as text also compares them
    /// in time: "2024-01-09 08:00:00.000" sorts before "2024-01-10 07:00:00.000".
    /// </summary>
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";

    /// <summary>Where the packaged templates are looked for, beside the program.</summary>
    private static readonly Ambient<string> packagedAssets = new(static () => Path.Combine(AppContext.BaseDirectory, "assets"));
    public static ref string PackagedAssets => ref packagedAssets.Value;

    private const int SqliteConstraint = 19;

    public readonly SqliteConnection _connection;
    /// <summary>
    /// Guards _connection once it is open. A reader must be read to its end, and an insert must
    /// fetch its row id, before another thread's command may run on the same connection.
    /// </summary>
    private readonly object gate = new();

    public string Name { get; }
    public string FilePath { get; }

    public static string PathOf(string name) => Application.persistentDataPath + "/" + DB_NAME_PREFIX + name + DB_NAME_SUFFIX;
    /// <summary>
    /// Upper-cases by invariant rules, so the device's language can't change the file name:
    /// "buffer" gives "DB_BUFFER_TEMPLATE.db".
    /// </summary>
    public static string TemplateName(string name) => DB_NAME_PREFIX + name.ToUpperInvariant() + "_TEMPLATE.db";

    public DatabaseManager(string _name)
    {
        Name = _name;
        FilePath = PathOf(_name);
        // The template matters only while the file is missing; an existing store is opened as it
        // stands. This check must come before the open, because ReadWriteCreate would create an
        // empty database without tables and later starts would then take it for a finished store.
        if (!File.Exists(FilePath))
        {
            Debug.Log("Database not in Persistent path: " + FilePath);
            WriteFromTemplate();
            Debug.Log("Database written");
        }
        // Without pooling, closing the connection also releases the file, so it can be moved,
        // copied or deleted afterwards.
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
        _connection.Open();
        Debug.Log("Final PATH: " + FilePath);
    }

    // The file appears whole or not at all: it is made aside and moved into place.
    private void WriteFromTemplate()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var aside = FilePath + ".new";
        // Removes what an interrupted earlier attempt may have left, since the table statements
        // would otherwise run against a half-made database. Deleting a file that isn't there does
        // nothing.
        File.Delete(aside);
        var template = Path.Combine(PackagedAssets, TemplateName(Name));
        if (File.Exists(template))
            File.Copy(template, aside);
        else
        {
            // This connection lives only inside the else block, so it is closed before the move
            // below takes the file.
            using var made = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = aside, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
            made.Open();
            using var tx = made.BeginTransaction();
            foreach (var statement in TypedStoreSchemas.For(Name))
            {
                using var cmd = made.CreateCommand();
                // The driver refuses a command that doesn't carry the connection's open
                // transaction.
                cmd.Transaction = tx;
                cmd.CommandText = statement;
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
        }
        File.Move(aside, FilePath, true);
    }

    private static string Now() => AppClock.Now.ToString(TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// Doubles inner quotes so that a name can't end its own quoting: a"b becomes "a""b".
    /// </summary>
    private static string Quote(string identifier) => "\"" + identifier.Replace("\"", "\"\"") + "\"";

    /// <summary>
    /// Binds values[0] as $p0, values[1] as $p1 and so on, so the SQL must number its parameters in
    /// the order of the list. Null becomes DBNull, as the driver doesn't accept a plain null as a
    /// value. The caller runs the command under gate and disposes it.
    /// </summary>
    private SqliteCommand Command(string sql, IReadOnlyList<object?> values)
    {
        var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        for (int i = 0; i < values.Count; i++) cmd.Parameters.AddWithValue("$p" + i, values[i] ?? DBNull.Value);
        return cmd;
    }

    /// <summary>
    /// Params(0, 3) gives "$p0, $p1, $p2", the names that Command binds.
    /// </summary>
    private static string Params(int from, int count) => string.Join(", ", Enumerable.Range(from, count).Select(i => "$p" + i));

    /// <summary>
    /// Logs the whole exception and reduces it to a code: SQLite's constraint error, such as a
    /// broken UNIQUE or NOT NULL rule, gives CONSTRAINT, and other exceptions, also those from
    /// mapping or reflection, give UNKNOW.
    /// </summary>
    private static ERROR Failed(Exception e, string what)
    {
        Debug.LogError("DatabaseManager " + what + ": " + e);
        return e is SqliteException { SqliteErrorCode: SqliteConstraint } ? ERROR.CONSTRAINT : ERROR.UNKNOW;
    }

    /// <summary>Stores a new record: its row id (also set on the record), or -1 with the reason in <paramref name="error"/>.</summary>
    public long Insert<T>(T record, out ERROR error) where T : TypedRow
    {
        // Maps by the record's runtime type, not by T, so a record passed as its base class still
        // goes to its own table.
        var map = TypedMapping.Of(record.GetType());
        var previous = (record.created_at, record.updated_at);
        // The stamps go onto the record before ToDb reads the columns, otherwise the row would
        // hold the old ones. The earlier pair is kept so that an exception can put it back.
        record.created_at = record.updated_at = Now();
        // The key column is left out so that SQLite assigns the row id; an ID already set on the
        // record is ignored and then overwritten.
        var cols = map.Columns.Where(c => c != map.Key).ToArray();
        var sql = "INSERT INTO " + Quote(map.Table) + " (" + string.Join(", ", cols.Select(c => Quote(c.Name))) + ") VALUES (" + Params(0, cols.Length) + ")";
        try
        {
            lock (gate)
            {
                using var cmd = Command(sql, cols.Select(c => (object?)c.ToDb(record)).ToArray());
                if (cmd.ExecuteNonQuery() != 1)
                {
                    error = ERROR.OK_BUT_WRONG_AFFECTED_ROWS;
                    return -1;
                }
                // last_insert_rowid() answers for the connection's latest insert, so it must run
                // under the same lock as the insert, or another thread's id could come back.
                using var last = _connection.CreateCommand();
                last.CommandText = "SELECT last_insert_rowid()";
                long id = (long)last.ExecuteScalar()!;
                record.ID = (int)id;
                error = ERROR.NONE;
                return id;
            }
        }
        catch (Exception e)
        {
            (record.created_at, record.updated_at) = previous;
            error = Failed(e, "Insert into " + map.Table);
            return -1;
        }
    }

    public ERROR Update<T>(T record) where T : TypedRow
    {
        // An ID of zero or less is taken as never stored and is answered without touching the
        // database or the record's stamp.
        if (record.ID <= 0) return ERROR.ROWID_NOT_EXIST;
        var map = TypedMapping.Of(record.GetType());
        var previous = record.updated_at;
        record.updated_at = Now();
        var cols = map.Columns.Where(c => c != map.Key).ToArray();
        // The key takes the parameter after the last column. With columns a and b and key id this
        // gives SET "a" = $p0, "b" = $p1 WHERE "id" = $p2, which is why the ID is appended last to
        // the values below.
        var sql = "UPDATE " + Quote(map.Table) + " SET " + string.Join(", ", cols.Select((c, i) => Quote(c.Name) + " = $p" + i)) + " WHERE " + Quote(map.Key.Name) + " = $p" + cols.Length;
        try
        {
            lock (gate)
            {
                using var cmd = Command(sql, cols.Select(c => (object?)c.ToDb(record)).Append(record.ID).ToArray());
                return cmd.ExecuteNonQuery() == 1 ? ERROR.NONE : ERROR.OK_BUT_WRONG_AFFECTED_ROWS;
            }
        }
        catch (Exception e)
        {
            record.updated_at = previous;
            return Failed(e, "Update of " + map.Table);
        }
    }

    public ERROR Delete<T>(T record) where T : TypedRow
    {
        var map = TypedMapping.Of(record.GetType());
        try
        {
            lock (gate)
            {
                using var cmd = Command("DELETE FROM " + Quote(map.Table) + " WHERE " + Quote(map.Key.Name) + " = $p0", new object?[] { record.ID });
                // An ID without a row deletes nothing, so the count is 0 and the answer is
                // OK_BUT_WRONG_AFFECTED_ROWS. The record object itself isn't changed.
                return cmd.ExecuteNonQuery() == 1 ? ERROR.NONE : ERROR.OK_BUT_WRONG_AFFECTED_ROWS;
            }
        }
        catch (Exception e)
        {
            return Failed(e, "Delete from " + map.Table);
        }
    }

    /// <summary>Runs a statement of the program's own with its values bound in order ($p0, $p1, … or ?).</summary>
    public ERROR Execute(string query, params object?[] values)
    {
        try
        {
            lock (gate)
            {
                using var cmd = Command(Positional(query), values);
                // Zero changed rows still count as NONE, so an UPDATE that matches no row succeeds
                // here, unlike in Update. The driver gives -1 for statements such as SELECT, which
                // change nothing by nature.
                return cmd.ExecuteNonQuery() < 0 ? ERROR.OK_BUT_WRONG_AFFECTED_ROWS : ERROR.NONE;
            }
        }
        catch (Exception e)
        {
            return Failed(e, "Execute");
        }
    }

    /// <summary>Links two stored records in the table named after both, by the uuid of each one's own row.</summary>
    public ERROR InsertRelation<T1, T2>(T1 first, T2 second) where T1 : TypedRow where T2 : TypedRow
    {
        string t1 = TypedMapping.Of(first.GetType()).Table, t2 = TypedMapping.Of(second.GetType()).Table;
        try
        {
            // The uuids are read from the stored rows, not from the objects, so both records must
            // be inserted first; a record whose ID has no row gives null, which is bound as NULL.
            // GetField takes the lock itself and may throw, which the catch below turns into a
            // code.
            var a = GetField(first, "uuid", "id", "ID");
            var b = GetField(second, "uuid", "id", "ID");
            lock (gate)
            {
                // Cuts the last letter off each table name for the column names: tables "users"
                // and "badges" give the table "users_badges" with "user_uuid" and "badge_uuid".
                var sql = "INSERT INTO " + Quote(t1 + "_" + t2) + " (" + Quote(t1[..^1] + "_uuid") + ", " + Quote(t2[..^1] + "_uuid") + ") VALUES ($p0, $p1)";
                using var cmd = Command(sql, new object?[] { a, b });
                return cmd.ExecuteNonQuery() == 1 ? ERROR.NONE : ERROR.OK_BUT_WRONG_AFFECTED_ROWS;
            }
        }
        catch (Exception e)
        {
            return Failed(e, "InsertRelation " + t1 + "_" + t2);
        }
    }

    /// <summary>
    /// The first value of <paramref name="field"/> in the record's table where <paramref name="whereColumn"/> equals the
    /// record's property <paramref name="whereProperty"/>, as text. Names must be plain column names.
    /// </summary>
    public string? GetField<T>(T record, string field, string whereColumn, string whereProperty) where T : TypedRow
    {
        var map = TypedMapping.Of(record.GetType());
        // A missing property and a property holding null both end in this exception, which goes to
        // the caller, as do database errors in this method.
        var value = record.GetType().GetProperty(whereProperty)?.GetValue(record)
            ?? throw new ArgumentException("The record has no property " + whereProperty, nameof(whereProperty));
        lock (gate)
        {
            using var cmd = Command("SELECT " + Identifier(field) + " FROM " + Quote(map.Table) + " WHERE " + Identifier(whereColumn) + " = $p0", new[] { value });
            var result = cmd.ExecuteScalar();
            // No matching row gives null from the driver and an empty column gives DBNull; the
            // caller sees null for both.
            return result == null || result is DBNull ? null : Convert.ToString(result, CultureInfo.InvariantCulture);
        }
    }

    public T? Get<T>(int id) where T : TypedRow, new()
    {
        if (id <= 0) return null;
        var map = TypedMapping.Of(typeof(T));
        try
        {
            // Null means either no such row or a failed read; only the log tells them apart.
            return Read<T>("SELECT * FROM " + Quote(map.Table) + " WHERE " + Quote(map.Key.Name) + " = $p0", new object?[] { id }).FirstOrDefault();
        }
        catch (Exception e)
        {
            Failed(e, "Get from " + map.Table);
            return null;
        }
    }

    /// <summary>
    /// The predicate runs in memory over the whole table, after the lock is released, and the match
    /// with the lowest rowid wins.
    /// </summary>
    public T? Get<T>(Func<T, bool> predicate) where T : TypedRow, new() => GetAll<T>().FirstOrDefault(predicate);

    public List<T> GetAll<T>() where T : TypedRow, new()
    {
        var map = TypedMapping.Of(typeof(T));
        try
        {
            // Rowid order keeps the result stable between calls. A failed read gives an empty
            // list, which looks the same as an empty table.
            return Read<T>("SELECT * FROM " + Quote(map.Table) + " ORDER BY rowid", Array.Empty<object?>());
        }
        catch (Exception e)
        {
            Failed(e, "GetAll from " + map.Table);
            return new List<T>();
        }
    }

    public List<T> GetAll<T>(Func<T, bool> predicate) where T : TypedRow, new() => GetAll<T>().Where(predicate).ToList();

    public SortedDictionary<int, T> GetAllSortedById<T>() where T : TypedRow, new()
    {
        var sorted = new SortedDictionary<int, T>();
        foreach (var r in GetAll<T>()) sorted[r.ID] = r;
        return sorted;
    }

    /// <summary>The rows a statement of the program's own returns, mapped onto <typeparamref name="T"/>.</summary>
    public List<T> Query<T>(string query, params object?[] values) where T : TypedRow, new() => Read<T>(Positional(query), values);

    /// <summary>
    /// Lets exceptions through: Get and GetAll catch them, while Query passes them on to its
    /// caller.
    /// </summary>
    private List<T> Read<T>(string sql, IReadOnlyList<object?> values) where T : TypedRow, new()
    {
        var map = TypedMapping.Of(typeof(T));
        var rows = new List<T>();
        lock (gate)
        {
            using var cmd = Command(sql, values);
            using var reader = cmd.ExecuteReader();
            // Matches the result's columns to the map once, before the rows are read. A column
            // without a match is null here and is skipped below, and a property without a column
            // keeps the value its constructor gave it.
            var columns = Enumerable.Range(0, reader.FieldCount).Select(i => map.ColumnNamed(reader.GetName(i))).ToArray();
            while (reader.Read())
            {
                var r = new T();
                for (int i = 0; i < columns.Length; i++) columns[i]?.FromDb(r, reader.GetValue(i));
                rows.Add(r);
            }
        }
        return rows;
    }

    public void CheckDBVersion()
    {
        long version;
        lock (gate)
        {
            using var cmd = _connection.CreateCommand();
            cmd.CommandText = "PRAGMA user_version;";
            version = (long)cmd.ExecuteScalar()!;
        }
        // The constructor doesn't run this check. With DB_VERSION at 0, a file at version 0 gives
        // 0 < 0, so no migration starts.
        if (version < DB_VERSION) MigrateToSchemaFromVersion((int)version);
    }

    public void MigrateToSchemaFromVersion(int fromVersion)
    {
        if (fromVersion == 0)
        {
            Debug.Log("Migrating DB to version: 1");
            Debug.Log("Migrating DB to version: 2");
        }
        else if (fromVersion == 1)
            Debug.Log("Migrating DB to version: 2");
        lock (gate)
        {
            using var cmd = _connection.CreateCommand();
            cmd.CommandText = "PRAGMA user_version = " + DB_VERSION.ToString(CultureInfo.InvariantCulture) + ";";
            cmd.ExecuteNonQuery();
        }
    }

    public bool IsDuplicate<T>(T record) where T : TypedRow => false;

    public void Close()
    {
        // Taking the lock lets a running command finish before the connection goes away.
        lock (gate) _connection.Close();
    }

    /// <summary>Copies a database file from a local path or file address to <paramref name="dst"/>, as a routine of the main store.</summary>
    public static IEnumerator CopyDB(string src, string dst)
    {
        bool done = false;
        // Finished sets the flag once the copy routine has ended, also when reading the source
        // failed, so the end of this wait doesn't prove that dst was written.
        DB.Instance.StartRoutine(Finished(AuxCopyDB(src, dst), () => done = true));
        while (!done) yield return null;
    }

    public static IEnumerator AuxCopyDB(string src, string dst)
    {
        var read = Task.Run(() => File.ReadAllBytes(src.StartsWith("file://", StringComparison.Ordinal) ? new Uri(src).LocalPath : src));
        while (!read.IsCompleted) yield return null;
        // A failed read is logged and leaves dst untouched, because writing starts only after the
        // whole source is in memory.
        if (read.IsFaulted)
        {
            Debug.LogError("DatabaseManager: " + read.Exception!.GetBaseException().Message);
            yield break;
        }
        File.WriteAllBytes(dst, read.Result);
    }

    private static IEnumerator Finished(IEnumerator routine, Action then)
    {
        yield return routine;
        then();
    }

    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]*$")]
    private static partial Regex PlainName();

    /// <summary>
    /// Stricter than Quote: "created_at" passes and is quoted, while "a b" or "1st" throws instead
    /// of reaching the SQL.
    /// </summary>
    private static string Identifier(string name) =>
        PlainName().IsMatch(name) ? Quote(name) : throw new ArgumentException("Not a column name: " + name, nameof(name));

    // Statements may bind with "?" as the store's callers write them; the driver binds named parameters.
    private static string Positional(string query)
    {
        // A statement without "?" goes through unchanged, so its own $p0, $p1 are used. Don't mix
        // the two styles, since the numbering below starts at $p0 regardless.
        if (!query.Contains('?')) return query;
        var sb = new System.Text.StringBuilder(query.Length + 8);
        int n = 0;
        bool inText = false;
        foreach (var ch in query)
        {
            // Tracks single-quoted text so that a "?" inside it stays. A doubled quote, as in
            // 'it''s ?', flips the flag twice and leaves it as it was.
            if (ch == '\'') inText = !inText;
            // "SET state = ? WHERE id = ?" becomes "SET state = $p0 WHERE id = $p1", so the values
            // bind from left to right.
            if (ch == '?' && !inText) sb.Append("$p").Append(n++);
            else sb.Append(ch);
        }
        return sb.ToString();
    }
}

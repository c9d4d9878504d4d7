using Platform.Scenes;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace MiravonHome.Store;

/// <summary>
/// The local store: the one connection to "Tessavo.db" in the persistent data folder, with generic row
/// operations on ordered column-to-text maps. Every value is bound as a parameter; every table and column name
/// is checked against the schema first. A failing statement reaches the caller with SQLite's message, and a
/// batch runs in one transaction, so a failure leaves nothing half-written.
/// Lives on the kept scene object "DB"; the rest of the application reaches it through <see cref="Instance"/>.
/// </summary>
public partial class DB : Component
{
    public const string FileName = "Tessavo.db";
    /// <summary>The name of the kept scene object that carries the store.</summary>
    public const string ObjectName = "DB";

    private static readonly Ambient<DB?> instanceValue = new();
    private static ref DB? _instance => ref instanceValue.Value;

    internal SqliteConnection? dbcon;
    internal bool backupFlag;
    internal string backupPath = "";

    /// <summary>The store of the process, set by the first store object that starts.</summary>
    public static DB Instance =>
        _instance ?? throw new InvalidOperationException("DB.Instance is used before the store object \"DB\" has started");

    /// <summary>Why this store object's start failed (a damaged or locked file); null when it started.</summary>
    public Exception? StartError { get; private set; }

    /// <summary>True once a store object has started.</summary>
    public static bool HasInstance => _instance != null;

    /// <summary>Full path of the main store file.</summary>
    public static string DatabasePath => Application.persistentDataPath + "/" + FileName;

    /// <summary>Creates the kept object "DB" with its store component (once per process).</summary>
    public static DB CreateKept()
    {
        if (_instance != null && !_instance.IsDestroyed) return _instance;
        var go = new GameObject(ObjectName);
        return go.AddComponent<DB>();
    }

    protected override void Awake()
    {
        if (_instance == null) _instance = this;
        else Destroy(gameObject);

        LogV("opening " + DatabasePath);
        Directory.CreateDirectory(Application.persistentDataPath);
        dbcon = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // The file is copied and deleted by backups and wipes: no pooled handle may keep it open.
            Pooling = false,
            // Another program holding the file's lock is waited for a few seconds, not half a minute per statement.
            DefaultTimeout = BusyTimeoutSeconds,
        }.ToString());
        DontDestroyOnLoad(gameObject);
        try
        {
            dbcon.Open();
            CreateTables();
        }
        catch (SqliteException e)
        {
            // A damaged or locked file is left as it is: nothing in it is overwritten, and every operation reports the error.
            StartError = e;
            Debug.LogError("The store " + DatabasePath + " can't be opened: " + e.Message);
            throw;
        }
        Migrate();
    }

    protected override void OnDestroy()
    {
        Close();
        if (_instance == this) _instance = null;
    }

    private void Close()
    {
        if (dbcon == null)
        {
            LogV("can't close the db");
            return;
        }
        ForgetPrepared();
        dbcon.Dispose();
        dbcon = null;
    }

    /// <summary>Closes the store of the process and forgets it (tests that start a fresh runtime).</summary>
    internal static void ResetForTests()
    {
        if (_instance != null && _instance.dbcon != null) _instance.Close();
        _instance = null;
        // A store started again is a program started again: the writes its memory kept are gone with it.
        PendingWrites.Instance.Clear();
    }

    private static void LogV(string msg) => Helper.LogV(msg);

    /// <summary>How long a statement waits for a lock that another connection or program holds on the file.</summary>
    private static readonly Ambient<int> busyTimeoutSecondsValue = new(static () => 5);
    internal static int BusyTimeoutSeconds { get => busyTimeoutSecondsValue.Value; set => busyTimeoutSecondsValue.Value = value; }

    /// <summary>SQLite's codes for a file locked by someone else.</summary>
    private static bool IsLocked(SqliteException e) => e.SqliteErrorCode is 5 or 6;

    /// <summary>The error of a statement that gave up waiting for the file's lock, naming the lock.</summary>
    private static SqliteException Locked(SqliteException e) =>
        new("The store " + DatabasePath + " is locked by another connection or program (" + e.Message + "); gave up after " +
            BusyTimeoutSeconds + " s", e.SqliteErrorCode, e.SqliteExtendedErrorCode);

    private SqliteConnection Connection =>
        dbcon ?? throw new InvalidOperationException("the store's connection is closed");

    // ---------------------------------------------------------------- reads

    /// <summary>SELECT the columns of a table, optionally filtered (AND of equalities) and sorted by one column.</summary>
    public List<Dictionary<string, string>> Get(string table, string[] columns, IDictionary<string, string>? filter = null,
        string? sorting = null, bool ascending = true)
    {
        var t = DBNames.Table(table);
        var tables = new[] { t };
        var s = new DBStatement("SELECT " + ColumnList(tables, columns) + " FROM " + t.Name);
        Where(s, tables, filter);
        if (sorting != null)
        {
            s.Text(" ORDER BY " + DBNames.Column(tables, sorting));
            if (!ascending) s.Text(" DESC");
        }
        return Query(s, columns);
    }

    /// <summary>SELECT from table1 INNER JOIN table2 ON table1.field1 = table2.field2; columns may be qualified.</summary>
    public List<Dictionary<string, string>> GetJoin(string table1, string field1, string table2, string field2,
        string[] columns, IDictionary<string, string>? filter = null)
    {
        var t1 = DBNames.Table(table1);
        var t2 = DBNames.Table(table2);
        var tables = new[] { t1, t2 };
        var s = new DBStatement("SELECT " + ColumnList(tables, columns) + " FROM " + t1.Name + " INNER JOIN " + t2.Name
            + " ON " + t1.Name + "." + DBNames.Column(t1, field1) + " = " + t2.Name + "." + DBNames.Column(t2, field2));
        Where(s, tables, filter);
        return Query(s, columns);
    }

    /// <summary>The value of <paramref name="column"/> in the last row of the table in that column's ascending order
    /// (what a <see cref="Get"/> sorted by it ends with), or null for an empty table; one row is read, not all.</summary>
    internal string? Last(string table, string column)
    {
        var t = DBNames.Table(table);
        var c = DBNames.Column(t, column);
        var s = new DBStatement("SELECT " + c + " FROM " + t.Name + " ORDER BY " + c + " DESC LIMIT 1");
        var rows = Query(s, new[] { c });
        return rows.Count == 0 ? null : rows[0][c];
    }

    private static string ColumnList(IReadOnlyList<DBTable> tables, string[] columns)
    {
        if (columns == null || columns.Length == 0) throw new ArgumentException("DB: no column to select");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in columns)
        {
            DBNames.Column(tables, c);
            // The result maps are keyed by the column strings: the same one twice would lose a value.
            if (!seen.Add(c)) throw new ArgumentException("DB: column '" + c + "' selected twice");
        }
        return string.Join(", ", columns);
    }

    private List<Dictionary<string, string>> Query(DBStatement s, string[] columns)
    {
        try { return QueryRows(s, columns); }
        catch (SqliteException e) when (IsLocked(e)) { throw Locked(e); }
    }

    private List<Dictionary<string, string>> QueryRows(DBStatement s, string[] columns)
    {
        LogV(s.Log);
        var cmd = Prepared(s, ambient);
        using var reader = cmd.ExecuteReader();
        var rows = new List<Dictionary<string, string>>();
        while (reader.Read())
        {
            var row = new Dictionary<string, string>(columns.Length);
            for (int i = 0; i < columns.Length; i++) row[columns[i]] = DBValueReader.Read(reader, i);
            rows.Add(row);
        }
        return rows;
    }

    // ---------------------------------------------------------------- writes

    /// <summary>INSERT one row; with delete set, the table is emptied first, in the same transaction.</summary>
    public void Insert(string table, IDictionary<string, string> elements, bool delete)
    {
        var t = DBNames.Table(table);
        var batch = new List<DBStatement>();
        if (delete) batch.Add(DeleteStatement(t, null));
        batch.Add(InsertStatement(t, elements));
        if (batch.Count == 1) Run(batch[0]);
        else RunBatch(batch);
    }

    /// <summary>INSERT every row in one batch; with delete set, the table is emptied first. An empty list is no error.</summary>
    public void MultipleInsert(string table, IEnumerable<IDictionary<string, string>> elements, bool delete)
    {
        var t = DBNames.Table(table);
        var list = elements.ToList();
        if (list.Count == 0)
        {
            if (delete) Run(DeleteStatement(t, null));
            LogV("MultipleInsert: empty (" + table + ")");
            return;
        }
        var batch = new List<DBStatement>(list.Count + 1);
        if (delete) batch.Add(DeleteStatement(t, null));
        DBStatement? like = null;
        foreach (var e in list) batch.Add(like = InsertStatement(t, e, like));
        RunBatch(batch);
    }

    /// <summary>One batch: DELETE the rows of the filter (every row when absent), then INSERT the row.</summary>
    public void Edit(string table, IDictionary<string, string> elements, IDictionary<string, string>? filter)
    {
        var t = DBNames.Table(table);
        RunBatch(new[] { DeleteStatement(t, filter), InsertStatement(t, elements) });
    }

    /// <summary>One batch: for each index in order, DELETE the rows of filters[i] (every row when absent), then INSERT elements[i].</summary>
    public void MultipleEdit(string table, IReadOnlyList<IDictionary<string, string>> elements,
        IReadOnlyList<IDictionary<string, string>?> filters)
    {
        var t = DBNames.Table(table);
        if (elements.Count == 0)
        {
            LogV("MultipleEdit: empty (" + table + ")");
            return;
        }
        if (filters == null || filters.Count < elements.Count)
            throw new ArgumentException("DB: MultipleEdit needs a filter entry for every row (" + table + ")");
        var batch = new List<DBStatement>(2 * elements.Count);
        DBStatement? likeDelete = null, likeInsert = null;
        for (int i = 0; i < elements.Count; i++)
        {
            batch.Add(likeDelete = DeleteStatement(t, filters[i], likeDelete));
            batch.Add(likeInsert = InsertStatement(t, elements[i], likeInsert));
        }
        RunBatch(batch);
    }

    /// <summary>UPDATE the table SET the elements WHERE the filter (required).</summary>
    public void UpdateSet(string table, IDictionary<string, string> elements, IDictionary<string, string> filter)
    {
        var t = DBNames.Table(table);
        RequireFilter(filter, table);
        var s = SetStatement(t, elements);
        Where(s, new[] { t }, filter);
        Run(s);
    }

    /// <summary>As <see cref="UpdateSet"/>, with every filter value bound as an integer.</summary>
    public void UpdateSetNumericFilter(string table, IDictionary<string, string> elements, IDictionary<string, string> filter)
    {
        var t = DBNames.Table(table);
        RequireFilter(filter, table);
        var s = SetStatement(t, elements);
        s.Text(" WHERE ");
        bool first = true;
        foreach (var (col, value) in filter)
        {
            if (!long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
                throw new ArgumentException("DB: the filter value of " + col + " is not an integer: '" + value + "'");
            if (!first) s.Text(" AND ");
            first = false;
            s.Text(DBNames.Column(t, col) + " = ").Integer(col, number);
        }
        Run(s);
    }

    /// <summary>DELETE the rows of the filter; every row when the filter is absent.</summary>
    public void Delete(string table, IDictionary<string, string>? filter = null) =>
        Run(DeleteStatement(DBNames.Table(table), filter));

    /// <summary>DELETE the row whose "sorting" is that number (a queued request).</summary>
    public void DeleteBasedOnID(string table, int sortingId)
    {
        var t = DBNames.Table(table);
        var s = new DBStatement("DELETE FROM " + t.Name + " WHERE " + DBNames.Column(t, "sorting") + " = ")
            .Value("sorting", sortingId.ToString(CultureInfo.InvariantCulture));
        Run(s);
    }

    /// <summary>One batch with one DELETE per filter map, in list order. An empty list is no error.</summary>
    public void MultipleDelete(string table, IReadOnlyList<IDictionary<string, string>> filters)
    {
        var t = DBNames.Table(table);
        if (filters.Count == 0)
        {
            LogV("MultipleDelete: empty (" + table + ")");
            return;
        }
        var batch = new List<DBStatement>(filters.Count);
        DBStatement? like = null;
        foreach (var f in filters)
        {
            if (f == null) throw new ArgumentException("DB: MultipleDelete needs a filter for every entry (" + table + ")");
            batch.Add(like = DeleteStatement(t, f, like));
        }
        RunBatch(batch);
    }

    // ---------------------------------------------------------------- statement builders

    /// <summary>The INSERT of one row; a row with the columns of <paramref name="like"/> (an INSERT into the same
    /// table), in its order, is a statement of that one's form.</summary>
    private static DBStatement InsertStatement(DBTable t, IDictionary<string, string> elements, DBStatement? like = null)
    {
        if (like?.Again(elements) is { } again) return again;
        RequireElements(elements, t.Name);
        var names = new StringBuilder("INSERT INTO ").Append(t.Name).Append(" (");
        bool first = true;
        foreach (var col in elements.Keys)
        {
            if (!first) names.Append(", ");
            first = false;
            names.Append(DBNames.Column(t, col));
        }
        var s = new DBStatement(names.Append(") VALUES (").ToString());
        first = true;
        foreach (var (col, value) in elements)
        {
            if (!first) s.Text(", ");
            first = false;
            s.Value(col, value);
        }
        return s.Text(")");
    }

    /// <summary>The DELETE of the filter's rows; a filter with the columns of <paramref name="like"/> (a DELETE from
    /// the same table), in its order, gives a statement of that one's form.</summary>
    private static DBStatement DeleteStatement(DBTable t, IDictionary<string, string>? filter, DBStatement? like = null)
    {
        if (like?.Again(filter) is { } again) return again;
        var s = new DBStatement("DELETE FROM " + t.Name);
        Where(s, new[] { t }, filter);
        return s;
    }

    private static DBStatement SetStatement(DBTable t, IDictionary<string, string> elements)
    {
        RequireElements(elements, t.Name);
        var s = new DBStatement("UPDATE " + t.Name + " SET ");
        bool first = true;
        foreach (var (col, value) in elements)
        {
            if (!first) s.Text(", ");
            first = false;
            s.Text(DBNames.Column(t, col) + " = ").Value(col, value);
        }
        return s;
    }

    private static void Where(DBStatement s, IReadOnlyList<DBTable> tables, IDictionary<string, string>? filter)
    {
        if (filter == null) return;
        // An empty filter is refused rather than read as "every row": a delete must not widen by mistake.
        if (filter.Count == 0) throw new ArgumentException("DB: a filter holds at least one condition");
        s.Text(" WHERE ");
        bool first = true;
        foreach (var (col, value) in filter)
        {
            if (!first) s.Text(" AND ");
            first = false;
            s.Text(DBNames.Column(tables, col) + " = ").Value(col, value);
        }
    }

    private static void RequireElements(IDictionary<string, string>? elements, string table)
    {
        if (elements == null || elements.Count == 0) throw new ArgumentException("DB: a row holds at least one column (" + table + ")");
    }

    private static void RequireFilter(IDictionary<string, string>? filter, string table)
    {
        if (filter == null) throw new ArgumentNullException(nameof(filter), "DB: this update needs a filter (" + table + ")");
    }

    // ---------------------------------------------------------------- running

    private void Run(DBStatement s)
    {
        LogV(s.Log);
        var cmd = Prepared(s, ambient);
        try { cmd.ExecuteNonQuery(); }
        catch (SqliteException e) when (IsLocked(e)) { throw Locked(e); }
    }

    /// <summary>The transaction of <see cref="RunInTransaction"/> while one is under way.</summary>
    private SqliteTransaction? ambient;

    /// <summary>True while <see cref="RunInTransaction"/> runs: the writes made now take effect together.</summary>
    public bool InTransaction => ambient != null;

    /// <summary>
    /// Runs several operations as one batch: every write of <paramref name="operations"/> takes effect, or none does
    /// (the error then reaches the caller). Operations called inside join this transaction.
    /// </summary>
    public void RunInTransaction(Action operations)
    {
        if (ambient != null)
        {
            operations();
            return;
        }
        LogV("BEGIN TRANSACTION;");
        ambient = Connection.BeginTransaction();
        try
        {
            operations();
            ambient.Commit();
            LogV("COMMIT;");
        }
        catch
        {
            // SQLite may have rolled back already (a full disk): the caller gets the first error, not this one.
            try { ambient.Rollback(); }
            catch (Exception e) when (e is SqliteException or InvalidOperationException) { }
            LogV("ROLLBACK;");
            throw;
        }
        finally
        {
            ambient.Dispose();
            ambient = null;
        }
    }

    /// <summary>Runs the statements in one transaction: all of them take effect, or none.</summary>
    private void RunBatch(IReadOnlyList<DBStatement> batch, string? logText = null)
    {
        if (logText != null) LogV(logText);
        else
        {
            batchLine.Set(batch);
            try { Debug.Log(batchLine); }
            finally { batchLine.Set(null); }
        }
        try { RunStatements(batch); }
        catch (SqliteException e) when (IsLocked(e)) { throw Locked(e); }
    }

    private readonly BatchLine batchLine = new();

    /// <summary>
    /// The one log line of a batch, every statement with its values in place: what each value shows is found once,
    /// then the line is written straight into the file log in its pieces, and made into one text, at its exact length,
    /// only for the handlers that take whole texts.
    /// </summary>
    private sealed class BatchLine : LogPieces
    {
        private const string Head = "BEGIN TRANSACTION; ", Tail = "COMMIT;", End = "; ";
        private IReadOnlyList<DBStatement> batch = Array.Empty<DBStatement>();
        // What the values show, kept between batches so that a long one is not grown again.
        private readonly List<string> shown = new();
        private int length;

        public override int Length => length;

        public void Set(IReadOnlyList<DBStatement>? statements)
        {
            shown.Clear();
            // A very large batch does not keep its list for the rest of the run.
            if (shown.Capacity > 1 << 16) shown.Capacity = 0;
            batch = statements ?? Array.Empty<DBStatement>();
            length = Head.Length + Tail.Length;
            foreach (var s in batch) length += s.Show(shown) + End.Length;
        }

        public override void WriteTo(TextWriter writer)
        {
            writer.Write(Head);
            int next = 0;
            foreach (var s in batch)
            {
                s.WriteLog(writer, shown, next);
                next += s.ValueCount;
                writer.Write(End);
            }
            writer.Write(Tail);
        }

        public override string ToString() => string.Create(length, this, static (span, line) =>
        {
            Head.CopyTo(span);
            int at = Head.Length, next = 0;
            foreach (var s in line.batch)
            {
                s.CopyLog(span, line.shown, ref at, next);
                next += s.ValueCount;
                End.CopyTo(span[at..]);
                at += End.Length;
            }
            Tail.CopyTo(span[at..]);
        });
    }

    private void RunStatements(IReadOnlyList<DBStatement> batch)
    {
        var con = Connection;
        if (ambient != null)
        {
            // Part of a larger batch: its transaction decides.
            Execute(batch, ambient);
            return;
        }
        using var tx = con.BeginTransaction();
        Execute(batch, tx);
        tx.Commit();
    }

    private void Execute(IReadOnlyList<DBStatement> batch, SqliteTransaction tx)
    {
        DBStatement? last = null;
        SqliteCommand? cmd = null;
        foreach (var s in batch)
        {
            // The next row of the same form is bound again on the command at hand.
            if (cmd != null && last!.SameForm(s)) s.Bind(cmd);
            else cmd = Prepared(s, tx);
            last = s;
            cmd.ExecuteNonQuery();
        }
    }

    // ---------------------------------------------------------------- prepared commands

    /// <summary>Most statement texts a store keeps prepared; past this the cache starts afresh.</summary>
    internal const int PreparedLimit = 256;

    /// <summary>The store's prepared commands by statement text: the same text is compiled once and bound again.</summary>
    private readonly Dictionary<string, SqliteCommand> prepared = new(StringComparer.Ordinal);

    /// <summary>How many statement texts are kept prepared (tests).</summary>
    internal int PreparedCount => prepared.Count;

    /// <summary>The prepared command of the statement's text, bound to its values and to the transaction.</summary>
    private SqliteCommand Prepared(DBStatement s, SqliteTransaction? tx)
    {
        var con = Connection;
        var text = s.Sql;
        if (!prepared.TryGetValue(text, out var cmd))
        {
            if (prepared.Count >= PreparedLimit) ForgetPrepared();
            cmd = con.CreateCommand();
            cmd.CommandText = text;
            s.AddParameters(cmd);
            cmd.Transaction = tx;
            // A statement that can't be compiled (a missing table) fails here with SQLite's message, and is not kept.
            try { cmd.Prepare(); }
            catch
            {
                cmd.Dispose();
                throw;
            }
            prepared[text] = cmd;
        }
        cmd.Transaction = tx;
        s.Bind(cmd);
        return cmd;
    }

    private void ForgetPrepared()
    {
        foreach (var c in prepared.Values) c.Dispose();
        prepared.Clear();
    }
}

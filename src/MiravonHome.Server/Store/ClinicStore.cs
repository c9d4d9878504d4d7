using Microsoft.Data.Sqlite;

namespace MiravonHome.Server.Store;

/// <summary>
/// The clinic server's own SQLite database: WAL journal, synchronous writes, one connection per unit of work, and
/// every request's writes in one transaction, so that a kill at any point leaves either the whole request or none of it.
/// </summary>
public sealed class ClinicStore
{
    public const string FileName = "clinic.db";

    private readonly string connectionString;

    public string Path { get; }

    public ClinicStore(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        Path = System.IO.Path.Combine(dataDir, FileName);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var c = Open();
        Exec(c, null, "PRAGMA journal_mode=WAL");
        StoreMigrations.Apply(c);
    }

    /// <summary>Closes the idle pooled connections of this store (the file can then be moved or deleted).</summary>
    public void ClosePool()
    {
        using var c = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(c);
    }

    public SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        // FULL: a committed request survives a power cut as well as a kill.
        cmd.CommandText = "PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON; PRAGMA busy_timeout=30000";
        cmd.ExecuteNonQuery();
        return c;
    }

    /// <summary>Runs <paramref name="work"/> in one write transaction (taken at once, so that concurrent writers queue
    /// instead of failing at upgrade time) and commits it; any exception rolls everything back.</summary>
    public T Write<T>(Func<Unit, T> work)
    {
        using var c = Open();
        using (var begin = c.CreateCommand())
        {
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }
        var unit = new Unit(c);
        try
        {
            var result = work(unit);
            using var commit = c.CreateCommand();
            commit.CommandText = "COMMIT";
            commit.ExecuteNonQuery();
            return result;
        }
        catch
        {
            try
            {
                using var rollback = c.CreateCommand();
                rollback.CommandText = "ROLLBACK";
                rollback.ExecuteNonQuery();
            }
            catch (SqliteException) { }
            throw;
        }
    }

    public void Write(Action<Unit> work) => Write<int>(u => { work(u); return 0; });

    /// <summary>Runs reads on a connection of their own (WAL readers never wait for the writer).</summary>
    public T Read<T>(Func<Unit, T> work)
    {
        using var c = Open();
        return work(new Unit(c));
    }

    internal static int Exec(SqliteConnection c, SqliteTransaction? t, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = t;
        cmd.CommandText = sql;
        return cmd.ExecuteNonQuery();
    }
}

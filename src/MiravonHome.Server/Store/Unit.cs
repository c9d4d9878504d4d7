/*
 * Runs SQL on a SQLite connection that is already open and hands the results back as plain values.
 * The public calls come down to one helper that builds a command and binds its arguments by
 * position; each command is disposed before its call returns. The connection is passed in and is
 * not closed here.
 */
using Microsoft.Data.Sqlite;

namespace MiravonHome.Server.Store;

/// <summary>Statements on one open connection; every value is a bound parameter ($0, $1 …).</summary>
public sealed class Unit
{
    private readonly SqliteConnection connection;

    internal Unit(SqliteConnection connection) => this.connection = connection;

    private SqliteCommand Command(string sql, object?[] args)
    {
        var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        // The position gives the name: for the arguments 7 and null, $0 is 7 and $1 is NULL. The
        // provider takes DBNull, not a null reference, for NULL.
        for (int i = 0; i < args.Length; i++)
            cmd.Parameters.AddWithValue("$" + i, args[i] switch
            {
                null => DBNull.Value,
                bool b => b ? 1 : 0,
                _ => args[i],
            });
        return cmd;
    }

    public int Exec(string sql, params object?[] args)
    {
        using var cmd = Command(sql, args);
        return cmd.ExecuteNonQuery();
    }

    /// <summary>The first column of the first row, or null.</summary>
    public object? Scalar(string sql, params object?[] args)
    {
        using var cmd = Command(sql, args);
        var v = cmd.ExecuteScalar();
        return v is DBNull ? null : v;
    }

    /// <summary>
    /// Null stands both for no row and for a NULL value; text that is not a whole number throws.
    /// </summary>
    public long? Long(string sql, params object?[] args) => Scalar(sql, args) is { } v ? Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture) : null;

    public string? Text(string sql, params object?[] args) => Scalar(sql, args)?.ToString();

    public List<Row> Rows(string sql, params object?[] args)
    {
        using var cmd = Command(sql, args);
        using var r = cmd.ExecuteReader();
        var list = new List<Row>();
        while (r.Read())
        {
            var row = new Row();
            for (int i = 0; i < r.FieldCount; i++) row[r.GetName(i)] = r.IsDBNull(i) ? null : r.GetValue(i);
            list.Add(row);
        }
        return list;
    }

    public Row? First(string sql, params object?[] args)
    {
        // The whole result is read before its first row is taken, so LIMIT 1 in the SQL saves
        // work.
        var rows = Rows(sql, args);
        return rows.Count > 0 ? rows[0] : null;
    }

    /// <summary>
    /// SQLite keeps this per connection: read it before the next insert on the same one.
    /// </summary>
    public long LastId() => Long("SELECT last_insert_rowid()") ?? 0;
}

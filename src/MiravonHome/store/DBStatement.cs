using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace MiravonHome.Store;

/// <summary>
/// One SQL statement built together with its log text: values go to bound parameters in the SQL and appear in
/// place, quoted, in the log text (secrets masked). Identifiers are appended only after the schema check.
/// </summary>
public sealed class DBStatement
{
    private readonly StringBuilder sql = new();
    private readonly StringBuilder log = new();
    private readonly List<SqliteParameter> parameters = new();

    public string Sql => sql.ToString();
    public string Log => log.ToString();
    public IReadOnlyList<SqliteParameter> Parameters => parameters;

    public DBStatement(string text = "") => Text(text);

    /// <summary>Literal SQL text: keywords, checked identifiers, punctuation.</summary>
    public DBStatement Text(string text)
    {
        sql.Append(text);
        log.Append(text);
        return this;
    }

    /// <summary>A value bound as text; an absent value is bound as the empty text.</summary>
    public DBStatement Value(string column, string? value)
    {
        var name = "$p" + parameters.Count.ToString(CultureInfo.InvariantCulture);
        parameters.Add(new SqliteParameter(name, SqliteType.Text) { Value = value ?? "" });
        sql.Append(name);
        log.Append('\'').Append(DBLogMask.Mask(column, value ?? "")).Append('\'');
        return this;
    }

    /// <summary>A value bound as an integer (numeric filters).</summary>
    public DBStatement Integer(string column, long value)
    {
        var name = "$p" + parameters.Count.ToString(CultureInfo.InvariantCulture);
        parameters.Add(new SqliteParameter(name, SqliteType.Integer) { Value = value });
        sql.Append(name);
        log.Append(DBLogMask.Mask(column, value.ToString(CultureInfo.InvariantCulture)));
        return this;
    }

    internal SqliteCommand Command(SqliteConnection con, SqliteTransaction? tx)
    {
        var cmd = con.CreateCommand();
        cmd.CommandText = Sql;
        cmd.Transaction = tx;
        foreach (var p in parameters) cmd.Parameters.Add(new SqliteParameter(p.ParameterName, p.SqliteType) { Value = p.Value });
        return cmd;
    }
}

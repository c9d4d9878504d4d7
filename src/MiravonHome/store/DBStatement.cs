using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace MiravonHome.Store;

/// <summary>
/// One SQL statement built together with what its log line shows: values go to bound parameters in the SQL and
/// appear in place, quoted, in the log text (secrets masked). Identifiers are appended only after the schema check.
/// The log text is made only when it is asked for, straight into the caller's buffer, so that a batch of many rows
/// builds its one line without a copy per statement.
/// </summary>
public sealed class DBStatement
{
    private readonly StringBuilder sql = new();
    private string? sqlText;
    // The statement as pieces: literal text, or the index of a bound value.
    private readonly List<(string? text, int value)> pieces = new();
    private readonly List<(string column, string? text, long number, bool integer)> values = new();
    private int logLength;

    public string Sql => sqlText ??= sql.ToString();

    /// <summary>The statement as the log shows it, values in place (secrets masked).</summary>
    public string Log
    {
        get
        {
            var sb = new StringBuilder(logLength + 2 * values.Count + 16);
            AppendLog(sb);
            return sb.ToString();
        }
    }

    /// <summary>About how long the log text is (the values unmasked), to size a buffer once.</summary>
    public int LogLength => logLength + 2 * values.Count;

    /// <summary>How many values are bound.</summary>
    public int ValueCount => values.Count;

    public DBStatement(string text = "") => Text(text);

    /// <summary>Literal SQL text: keywords, checked identifiers, punctuation.</summary>
    public DBStatement Text(string text)
    {
        if (text.Length == 0) return this;
        sql.Append(text);
        sqlText = null;
        pieces.Add((text, -1));
        logLength += text.Length;
        return this;
    }

    /// <summary>A value bound as text; an absent value is bound as the empty text.</summary>
    public DBStatement Value(string column, string? value)
    {
        sql.Append("$p").Append(values.Count.ToString(CultureInfo.InvariantCulture));
        sqlText = null;
        pieces.Add((null, values.Count));
        values.Add((column, value ?? "", 0, false));
        logLength += (value?.Length ?? 0) + 2;
        return this;
    }

    /// <summary>A value bound as an integer (numeric filters).</summary>
    public DBStatement Integer(string column, long value)
    {
        // Its own prefix: the same text with a text parameter is another prepared statement.
        sql.Append("$i").Append(values.Count.ToString(CultureInfo.InvariantCulture));
        sqlText = null;
        pieces.Add((null, values.Count));
        values.Add((column, null, value, true));
        logLength += 20;
        return this;
    }

    /// <summary>Writes the statement as the log shows it into <paramref name="sb"/>.</summary>
    public void AppendLog(StringBuilder sb)
    {
        foreach (var (text, index) in pieces)
        {
            if (text != null)
            {
                sb.Append(text);
                continue;
            }
            var v = values[index];
            if (v.integer) sb.Append(DBLogMask.Mask(v.column, v.number.ToString(CultureInfo.InvariantCulture)));
            else sb.Append('\'').Append(DBLogMask.Mask(v.column, v.text!)).Append('\'');
        }
    }

    /// <summary>The parameters of a new command for this statement's text (values set by <see cref="Bind"/>).</summary>
    internal void AddParameters(SqliteCommand cmd)
    {
        for (int i = 0; i < values.Count; i++)
        {
            var name = (values[i].integer ? "$i" : "$p") + i.ToString(CultureInfo.InvariantCulture);
            cmd.Parameters.Add(new SqliteParameter(name, values[i].integer ? SqliteType.Integer : SqliteType.Text));
        }
    }

    /// <summary>Sets this statement's values on a command made for its text.</summary>
    internal void Bind(SqliteCommand cmd)
    {
        var ps = cmd.Parameters;
        for (int i = 0; i < values.Count; i++)
            ps[i].Value = values[i].integer ? values[i].number : values[i].text;
    }
}

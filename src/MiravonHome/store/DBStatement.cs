using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace MiravonHome.Store;

/// <summary>
/// One SQL statement built together with what its log line shows: values go to bound parameters in the SQL and
/// appear in place, quoted, in the log text (secrets masked). Identifiers are appended only after the schema check.
/// The statement's form (its SQL and log text with a slot for each value) can be shared: the rows of a batch that
/// name the same columns in the same order are statements of one form, built and checked once, with one SQL text
/// and one prepared command, and only their values of their own.
/// </summary>
public sealed class DBStatement
{
    private readonly Form form;
    private readonly List<(string? text, long number)> values;

    /// <summary>The SQL text and log pieces of a statement, and what each value slot binds.</summary>
    private sealed class Form
    {
        public readonly StringBuilder Sql = new();
        public string? SqlText;
        // Literal text, or the index of a value slot.
        public readonly List<(string? text, int slot)> Pieces = new();
        public readonly List<Slot> Slots = new();
        public int TextLength;
        /// <summary>Set once another statement shares the form: its text and slots no longer change.</summary>
        public bool Shared;
        // What the log showed of the last value of each slot: the rows of a batch often repeat a value (the same
        // address, the same e-mail), and a repeated value is not searched for secrets again.
        public string?[]? LastValue;
        public string[]? LastShown;
    }

    private readonly record struct Slot(string Column, bool Integer, bool Secret);

    public string Sql => form.SqlText ??= form.Sql.ToString();

    /// <summary>The statement as the log shows it, values in place (secrets masked).</summary>
    public string Log
    {
        get
        {
            var shown = new List<string>(values.Count);
            int length = Show(shown);
            return string.Create(length, (this, shown), static (span, state) =>
            {
                int at = 0;
                state.Item1.CopyLog(span, state.shown, ref at);
            });
        }
    }

    /// <summary>How many values are bound.</summary>
    public int ValueCount => values.Count;

    public DBStatement(string text = "")
    {
        form = new Form();
        values = new List<(string?, long)>();
        Text(text);
    }

    private DBStatement(Form form, List<(string?, long)> values)
    {
        this.form = form;
        this.values = values;
    }

    /// <summary>Literal SQL text: keywords, checked identifiers, punctuation.</summary>
    public DBStatement Text(string text)
    {
        if (text.Length == 0) return this;
        Growing().Sql.Append(text);
        form.SqlText = null;
        form.Pieces.Add((text, -1));
        form.TextLength += text.Length;
        return this;
    }

    /// <summary>A value bound as text; an absent value is bound as the empty text.</summary>
    public DBStatement Value(string column, string? value)
    {
        Growing().Sql.Append("$p").Append(values.Count.ToString(CultureInfo.InvariantCulture));
        form.SqlText = null;
        form.Pieces.Add((null, values.Count));
        form.Slots.Add(new Slot(column, false, DBLogMask.IsSecretColumn(column)));
        values.Add((value ?? "", 0));
        return this;
    }

    /// <summary>A value bound as an integer (numeric filters).</summary>
    public DBStatement Integer(string column, long value)
    {
        // Its own prefix: the same text with a text parameter is another prepared statement.
        Growing().Sql.Append("$i").Append(values.Count.ToString(CultureInfo.InvariantCulture));
        form.SqlText = null;
        form.Pieces.Add((null, values.Count));
        form.Slots.Add(new Slot(column, true, DBLogMask.IsSecretColumn(column)));
        values.Add((null, value));
        return this;
    }

    private Form Growing() =>
        form.Shared ? throw new InvalidOperationException("DB: a statement whose form is shared can't be extended") : form;

    /// <summary>
    /// A statement of this one's form with the values of <paramref name="row"/>, when the row names exactly this
    /// statement's text columns in the same order (its names are then the ones already checked); null otherwise.
    /// </summary>
    internal DBStatement? Again(IDictionary<string, string>? row)
    {
        var slots = form.Slots;
        if (row == null || row.Count != slots.Count || slots.Count == 0) return null;
        var again = new List<(string?, long)>(slots.Count);
        int i = 0;
        foreach (var (column, value) in row)
        {
            var slot = slots[i++];
            if (slot.Integer || !string.Equals(slot.Column, column, StringComparison.Ordinal)) return null;
            again.Add((value ?? "", 0));
        }
        form.Shared = true;
        return new DBStatement(form, again);
    }

    /// <summary>True when both statements are of one form (one SQL text, one prepared command).</summary>
    internal bool SameForm(DBStatement other) => ReferenceEquals(form, other.form);

    /// <summary>
    /// Adds what the log shows of each value to <paramref name="shown"/> (masked, without the quotes) and returns the
    /// length of the statement's log text.
    /// </summary>
    internal int Show(List<string> shown)
    {
        var slots = form.Slots;
        int length = form.TextLength;
        if (slots.Count > 0 && form.LastValue == null)
        {
            form.LastValue = new string?[slots.Count];
            form.LastShown = new string[slots.Count];
        }
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            var (text, number) = values[i];
            string s;
            if (slot.Integer) s = slot.Secret ? DBLogMask.Hidden : number.ToString(CultureInfo.InvariantCulture);
            else
            {
                s = ShownText(i, slot, text!);
                length += 2;
            }
            shown.Add(s);
            length += s.Length;
        }
        return length;
    }

    private string ShownText(int i, Slot slot, string value)
    {
        if (slot.Secret) return DBLogMask.Hidden;
        var last = form.LastValue![i];
        if (last != null && (ReferenceEquals(last, value) || string.Equals(last, value, StringComparison.Ordinal)))
            return form.LastShown![i];
        var s = DBLogMask.Redact(value);
        form.LastValue[i] = value;
        form.LastShown![i] = s;
        return s;
    }

    /// <summary>Copies the statement's log text into <paramref name="into"/> at <paramref name="at"/>, taking its
    /// values from <paramref name="shown"/> from <paramref name="next"/> on, as <see cref="Show"/> put them there.</summary>
    internal void CopyLog(Span<char> into, List<string> shown, ref int at, int next = 0)
    {
        foreach (var (text, slot) in form.Pieces)
        {
            if (text != null)
            {
                text.CopyTo(into[at..]);
                at += text.Length;
                continue;
            }
            var s = shown[next + slot];
            if (form.Slots[slot].Integer)
            {
                s.CopyTo(into[at..]);
                at += s.Length;
                continue;
            }
            into[at++] = '\'';
            s.CopyTo(into[at..]);
            at += s.Length;
            into[at++] = '\'';
        }
    }

    /// <summary>Writes the statement's log text to <paramref name="into"/>, as <see cref="CopyLog"/> copies it.</summary>
    internal void WriteLog(TextWriter into, List<string> shown, int next)
    {
        foreach (var (text, slot) in form.Pieces)
        {
            if (text != null)
            {
                into.Write(text);
                continue;
            }
            var s = shown[next + slot];
            if (form.Slots[slot].Integer)
            {
                into.Write(s);
                continue;
            }
            into.Write('\'');
            into.Write(s);
            into.Write('\'');
        }
    }

    /// <summary>The parameters of a new command for this statement's text (values set by <see cref="Bind"/>).</summary>
    internal void AddParameters(SqliteCommand cmd)
    {
        var slots = form.Slots;
        for (int i = 0; i < slots.Count; i++)
        {
            var name = (slots[i].Integer ? "$i" : "$p") + i.ToString(CultureInfo.InvariantCulture);
            cmd.Parameters.Add(new SqliteParameter(name, slots[i].Integer ? SqliteType.Integer : SqliteType.Text));
        }
    }

    /// <summary>Sets this statement's values on a command made for its text.</summary>
    internal void Bind(SqliteCommand cmd)
    {
        var ps = cmd.Parameters;
        var slots = form.Slots;
        for (int i = 0; i < values.Count; i++)
            ps[i].Value = slots[i].Integer ? values[i].number : values[i].text;
    }
}

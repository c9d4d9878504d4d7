/*
 * Gives typed reads of a result row by column name, in any letter case, where a missing column and
 * a NULL both read as "", 0 or false.
 */
using System.Globalization;

namespace MiravonHome.Server.Store;

/// <summary>One result row: column name → value (null for SQL NULL).</summary>
public sealed class Row : Dictionary<string, object?>
{
    public Row() : base(StringComparer.OrdinalIgnoreCase) { }

    public string S(string column) => TryGetValue(column, out var v) && v != null ? Convert.ToString(v, CultureInfo.InvariantCulture) ?? "" : "";

    public long L(string column) => TryGetValue(column, out var v) && v != null ? Convert.ToInt64(v, CultureInfo.InvariantCulture) : 0;

    public double D(string column) => TryGetValue(column, out var v) && v != null ? Convert.ToDouble(v, CultureInfo.InvariantCulture) : 0;

    /// <summary>
    /// SQLite has no boolean type, so flags are integers and any non-zero value is true.
    /// </summary>
    public bool B(string column) => L(column) != 0;
}

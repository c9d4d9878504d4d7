using System.Globalization;
using Microsoft.Data.Sqlite;

namespace MiravonHome.Store;

/// <summary>
/// Turns a selected value back into text by the declared type of its column: NULL as "", BOOLEAN and BIT as
/// "True"/"False", integers as their digits, REAL as a single-precision number and float/FLOAT/DOUBLE as a
/// double-precision one (invariant culture, so that callers parse back what they wrote), texts as stored.
/// </summary>
public static class DBValueReader
{
    public static string Read(SqliteDataReader reader, int ordinal)
    {
        if (reader.IsDBNull(ordinal)) return "";
        var declared = DeclaredType(reader, ordinal);
        var value = reader.GetValue(ordinal);
        if (declared is "BOOLEAN" or "BIT") return Flag(value);
        return value switch
        {
            long l => l.ToString(CultureInfo.InvariantCulture),
            double d when declared == "REAL" => ((float)d).ToString("G7", CultureInfo.InvariantCulture),
            double d => d.ToString("G15", CultureInfo.InvariantCulture),
            byte[] b => Convert.ToBase64String(b),
            _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
        };
    }

    private static string DeclaredType(SqliteDataReader reader, int ordinal)
    {
        try { return reader.GetDataTypeName(ordinal).ToUpperInvariant(); }
        catch (InvalidOperationException) { return ""; }
    }

    // A flag column may also hold a text that a caller wrote as "True"/"true": read it as the flag it means,
    // and leave any other text as stored.
    private static string Flag(object value) => value switch
    {
        long l => l != 0 ? "True" : "False",
        double d => d != 0 ? "True" : "False",
        string s when bool.TryParse(s.Trim(), out var b) => b ? "True" : "False",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };
}

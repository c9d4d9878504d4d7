namespace MiravonHome.Store;

/// <summary>
/// Checks the table and column names that callers pass against the known schema before they are written into
/// SQL. Names cannot be bound as parameters, so this is what keeps a name that came from outside from changing
/// what a statement does. A refused name raises <see cref="ArgumentException"/> and is logged.
/// </summary>
public static class DBNames
{
    public static DBTable Table(string? table)
    {
        var t = DBSchema.Find(table);
        if (t == null) Refuse("unknown table '" + table + "'");
        return t!;
    }

    /// <summary>A column of <paramref name="table"/>, unqualified.</summary>
    public static string Column(DBTable table, string? column)
    {
        if (column == null || table.Column(column) == null) Refuse("unknown column '" + column + "' of table " + table.Name);
        return column!;
    }

    /// <summary>
    /// A column of one of <paramref name="tables"/>, plain ("email") or qualified ("session.email"); a plain
    /// name must belong to one of them.
    /// </summary>
    public static string Column(IReadOnlyList<DBTable> tables, string? column)
    {
        if (column == null) Refuse("missing column name");
        var dot = column!.IndexOf('.');
        if (dot >= 0)
        {
            var tableName = column[..dot];
            var t = tables.FirstOrDefault(x => string.Equals(x.Name, tableName, StringComparison.OrdinalIgnoreCase));
            if (t == null || t.Column(column[(dot + 1)..]) == null) Refuse("unknown column '" + column + "'");
            return column;
        }
        if (!tables.Any(t => t.Column(column) != null)) Refuse("unknown column '" + column + "'");
        return column;
    }

    private static void Refuse(string why)
    {
        var msg = "DB: refused " + why;
        Debug.LogError(msg);
        throw new ArgumentException(msg);
    }
}

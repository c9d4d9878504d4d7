namespace MiravonHome.Store;

/// <summary>One table of the main store: its name and its columns in creation order.</summary>
public sealed record DBTable(string Name, IReadOnlyList<DBColumn> Columns)
{
    private Dictionary<string, DBColumn>? byName;

    /// <summary>The column of that name, compared without regard to case as SQLite does; null when the table has none.</summary>
    public DBColumn? Column(string name)
    {
        byName ??= Columns.GroupBy(c => c.Name, StringComparer.OrdinalIgnoreCase)
            .ToDictionary(g => g.Key, g => g.First(), StringComparer.OrdinalIgnoreCase);
        return byName.GetValueOrDefault(name);
    }
}

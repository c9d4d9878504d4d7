namespace MiravonHome.Store;

/// <summary>One table of the main store: its name and its columns in creation order.</summary>
public sealed record DBTable(string Name, IReadOnlyList<DBColumn> Columns)
{
    public DBColumn? Column(string name) =>
        Columns.FirstOrDefault(c => string.Equals(c.Name, name, StringComparison.OrdinalIgnoreCase));
}

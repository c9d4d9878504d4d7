using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace MiravonHome.Store;

public partial class DB
{
    private static readonly Regex addColumn = new(@"^ALTER TABLE (\w+) ADD COLUMN (\w+)", RegexOptions.IgnoreCase);
    private static readonly Regex renameColumn = new(@"^ALTER TABLE (\w+) RENAME COLUMN (\w+) TO (\w+)", RegexOptions.IgnoreCase);

    /// <summary>The creation batch: every missing table, in one transaction. Existing tables are left as they are.</summary>
    internal void CreateTables()
    {
        var batch = DBSchema.Tables.Select(t => new DBStatement(DBSchema.CreateStatement(t))).ToList();
        RunBatch(batch, DBSchema.CreationBatch());
    }

    /// <summary>
    /// Runs the migrations after the recorded count, each after a backup. The count recorded afterwards is the
    /// last migration up to which every one took effect, so a migration whose backup or statement failed is
    /// tried again at the next start; a migration whose column is already there counts as done.
    /// </summary>
    internal void Migrate()
    {
        var statements = DBMigrations.Statements;
        int total = statements.Count;
        int recorded = total;
        var rows = Get("migration", new[] { "lastquery" });
        if (rows.Count > 0)
        {
            var text = rows[0]["lastquery"];
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int last) || last < 0)
            {
                // Unknown state: replaying is safe, since a migration already applied counts as done.
                Debug.LogError("migration: unreadable count '" + text + "', checking every migration");
                last = 0;
            }
            recorded = Math.Min(last, total);
            bool allSoFar = true;
            var failed = new List<int>();
            for (int n = last + 1; n <= total; n++)
            {
                bool done = RunMigration(n, statements[n - 1]);
                if (!done) failed.Add(n);
                if (done && allSoFar) recorded = n;
                else allSoFar = false;
            }
            if (failed.Count > 0)
                Debug.LogError("The store's schema is not up to date: migration" + (failed.Count > 1 ? "s " : " ") +
                               string.Join(", ", failed) + " could not be applied; they are tried again at the next start");
        }
        MultipleInsert("migration",
            new[] { new Dictionary<string, string> { ["lastquery"] = recorded.ToString(CultureInfo.InvariantCulture) } }, true);
    }

    private bool RunMigration(int n, string statement)
    {
        if (RenamedLater(n, statement) is { } renamed)
        {
            // Adding it again would only make the later rename fail for a duplicate column.
            LogV("migration " + n + " already applied: its column is now " + renamed);
            return true;
        }
        try
        {
            BackupDB();
        }
        catch (Exception e)
        {
            Debug.LogError("migration " + n + " skipped, the backup failed: " + e.Message);
            return false;
        }
        LogV("migration: " + statement);
        try
        {
            using var cmd = Connection.CreateCommand();
            cmd.CommandText = statement;
            cmd.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e)
        {
            if (AlreadyApplied(statement))
            {
                Debug.LogWarning("migration " + n + " already applied: " + e.Message);
                return true;
            }
            Debug.LogError("migration " + n + " failed: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// For a statement that adds a column which a later migration renames, the new name when the table has it
    /// already; otherwise null.
    /// </summary>
    private string? RenamedLater(int n, string statement)
    {
        var add = addColumn.Match(statement);
        if (!add.Success) return null;
        var statements = DBMigrations.Statements;
        for (int k = n; k < statements.Count; k++)
        {
            var rename = renameColumn.Match(statements[k]);
            if (rename.Success
                && string.Equals(rename.Groups[1].Value, add.Groups[1].Value, StringComparison.OrdinalIgnoreCase)
                && string.Equals(rename.Groups[2].Value, add.Groups[2].Value, StringComparison.OrdinalIgnoreCase)
                && TableColumns(add.Groups[1].Value).Contains(rename.Groups[3].Value))
                return rename.Groups[3].Value;
        }
        return null;
    }

    /// <summary>True when the column that the statement adds, or renames to, is already in place.</summary>
    private bool AlreadyApplied(string statement)
    {
        var rename = renameColumn.Match(statement);
        if (rename.Success) return TableColumns(rename.Groups[1].Value).Contains(rename.Groups[3].Value);
        var add = addColumn.Match(statement);
        return add.Success && TableColumns(add.Groups[1].Value).Contains(add.Groups[2].Value);
    }

    /// <summary>Names of the columns the table has in the file (empty for a missing table).</summary>
    internal HashSet<string> TableColumns(string table)
    {
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using var cmd = Connection.CreateCommand();
        cmd.CommandText = "SELECT name FROM pragma_table_info($t)";
        cmd.Parameters.AddWithValue("$t", table);
        using var r = cmd.ExecuteReader();
        while (r.Read()) names.Add(r.GetString(0));
        return names;
    }
}

using Platform.Scenes;
using System.Globalization;

namespace MiravonHome.Store;

public partial class DB
{
    public const string BackupPrefix = "BackupDB";

    /// <summary>The local clock of the backup names; tests set it to make two backups fall in one second.</summary>
    private static readonly Ambient<Func<DateTime>> localNowValue = new(static () => () => DateTime.Now);
    internal static Func<DateTime> LocalNow { get => localNowValue.Value; set => localNowValue.Value = value; }

    /// <summary>
    /// Copies "Tessavo.db" to "BackupDB_yyMMddHHmmss.db" in the persistent data folder and returns its path.
    /// The first backup of a store object leaves earlier runs' backups in place; each later one first removes
    /// every backup. File errors (an existing target, a missing source) reach the caller.
    /// </summary>
    public string BackupDB()
    {
        var folder = Application.persistentDataPath;
        if (backupFlag)
        {
            // Matched on the file's own name: a data folder whose path happens to hold the text must not lose its store.
            foreach (var f in Directory.GetFiles(folder))
                if (Path.GetFileName(f).Contains(BackupPrefix, StringComparison.Ordinal)) File.Delete(f);
        }
        var source = folder + "/" + FileName;
        var target = folder + "/" + BackupPrefix + "_" + LocalNow().ToString("yyMMddHHmmss", CultureInfo.InvariantCulture) + ".db";
        backupPath = target;
        LogV("backup " + target);
        File.Copy(source, target, false);
        backupFlag = true;
        return target;
    }
}

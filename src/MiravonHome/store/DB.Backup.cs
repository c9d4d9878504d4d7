using Platform.Scenes;
using System.Globalization;

namespace MiravonHome.Store;

public partial class DB
{
    public const string BackupPrefix = "BackupDB";

    /// <summary>The byte copy of a backup; tests put a failing one in its place (a full disk).</summary>
    private static readonly Ambient<Action<string, string>> copyFile = new(static () => (source, target) => File.Copy(source, target, false));
    internal static ref Action<string, string> CopyFile => ref copyFile.Value;

    /// <summary>
    /// Copies "Tessavo.db" to "BackupDB_yyMMddHHmmss.db" in the persistent data folder and returns its path; when
    /// that name is taken (a backup of an earlier run in the same second) the copy gets a suffix, "_1", "_2"….
    /// The first backup of a store object leaves earlier runs' backups in place; each later one first removes
    /// every backup. A copy that fails (a full disk, a missing source) leaves no partial file; the error reaches
    /// the caller.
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
        var stamp = folder + "/" + BackupPrefix + "_" + AppClock.Now.ToString("yyMMddHHmmss", CultureInfo.InvariantCulture);
        var target = stamp + ".db";
        for (int n = 1; File.Exists(target); n++) target = stamp + "_" + n.ToString(CultureInfo.InvariantCulture) + ".db";
        backupPath = target;
        LogV("backup " + target);
        // The copy gets its name only once it is whole, so that a file named as a backup is never a part of one,
        // even after a kill; an unfinished part still holds "BackupDB" and goes with the next clean-up.
        var partial = target + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".partial";
        try
        {
            CopyFile(source, partial);
            File.Move(partial, target, false);
        }
        catch
        {
            try { if (File.Exists(partial)) File.Delete(partial); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError("The unfinished backup " + partial + " can't be removed: " + e.Message);
            }
            throw;
        }
        backupFlag = true;
        return target;
    }
}

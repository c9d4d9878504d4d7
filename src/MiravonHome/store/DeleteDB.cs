namespace MiravonHome.Store;

/// <summary>
/// The two "delete" actions of the settings: wipe the store, or wipe it and remove every other file of the
/// application; both end the application.
/// </summary>
public class DeleteDB : Component
{
    public void DeleteDatabaseAndQuit()
    {
        DB.Instance.DeleteAllTables();
        Application.Quit();
    }

    /// <summary>
    /// Removes the data of the persistent data folder: the store's tables are wiped (the file stays), its
    /// backups are deleted, "config.json" is kept as "OldConfig.json", the logs stay, every other file goes.
    /// Stops at the first file that cannot be removed, and then the application does not end.
    /// </summary>
    public void DeleteAllDataAndQuit()
    {
        var root = Application.persistentDataPath;
        try
        {
            foreach (var path in GetAllFiles(root))
            {
                // Told apart by the part below the data folder: the folder's own path may hold any of these texts.
                var own = Path.GetRelativePath(root, path);
                if (own.Contains(".db", StringComparison.Ordinal))
                {
                    // The end is requested only once every file is gone.
                    DB.Instance.DropFullWipeTables();
                    // A backup is a full copy of the user's data: deleting the data must not leave it behind.
                    if (Path.GetFileName(path).StartsWith(DB.BackupPrefix + "_", StringComparison.Ordinal))
                    {
                        Debug.Log("Deleting " + path);
                        File.Delete(path);
                    }
                }
                else if (own.Contains("config.json", StringComparison.Ordinal))
                {
                    var old = path[..path.LastIndexOf("config.json", StringComparison.Ordinal)] + "OldConfig.json";
                    if (File.Exists(old)) File.Delete(old);
                    File.Copy(path, old);
                    File.Delete(path);
                }
                else
                {
                    Debug.Log("Deleting " + path);
                    File.Delete(path);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Deleting all data stopped: " + e.Message);
            return;
        }
        Application.Quit();
    }

    /// <summary>
    /// The files to remove under <paramref name="folder"/>: each subfolder's first (deepest first), except
    /// folders whose path contains "logs", then the folder's own files, except "OldConfig" ones.
    /// </summary>
    public string[] GetAllFiles(string folder)
    {
        var result = new List<string>();
        // Names are tested, not whole paths: the data folder's own path may hold "logs" (a home named "blogs").
        foreach (var sub in Directory.GetDirectories(folder))
            if (!Path.GetFileName(sub).Contains("logs", StringComparison.Ordinal)) result.AddRange(GetAllFiles(sub));
        foreach (var file in Directory.GetFiles(folder))
        {
            var name = Path.GetFileName(file);
            // The running program's lock on its data folder stays until it ends.
            if (!name.Contains("OldConfig", StringComparison.Ordinal) && name != InstanceLock.FileName) result.Add(file);
        }
        return result.ToArray();
    }
}

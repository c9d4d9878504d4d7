namespace MiravonHome.Frame;

/// <summary>
/// What the program checks before it starts anything: that its folders exist and can be written, and that no other
/// program runs on the same data folder (which would interleave the log files and the settings). A refusal is said
/// on the console with its reason and ends the program with a non-zero code.
/// </summary>
public static class StartupChecks
{
    /// <summary>Exit code of a start refused because another program holds the data folder.</summary>
    public const int InUseExitCode = 3;
    /// <summary>Exit code of a start refused because a folder can't be made or written.</summary>
    public const int FolderExitCode = 1;

    /// <summary>
    /// Makes the folders, checks that they can be written and takes the data folder's lock; 0 with the lock (held
    /// until it is disposed, at the end of the process), else the exit code, with the reason on standard error.
    /// </summary>
    public static int Claim(out InstanceLock? instance)
    {
        instance = null;
        var data = Application.persistentDataPath;
        try { Application.EnsureFolders(); }
        catch (Exception e)
        {
            return Refuse(FolderExitCode, "The data folders can't be created: " + e.Message);
        }
        try { instance = InstanceLock.Acquire(data); }
        catch (InstanceLockedException e)
        {
            return Refuse(InUseExitCode, "Another " + Application.productName + " is running on the data folder " + data +
                (e.HolderProcessId > 0 ? " (process " + e.HolderProcessId + ")" : "") + "; only one program may use a data folder at a time");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse(FolderExitCode, "The data folder " + data + " can't be written: " + e.Message);
        }
        foreach (var folder in new[] { data, Application.externalMediaPath })
        {
            if (string.IsNullOrEmpty(folder) || CanWrite(folder, out var why)) continue;
            instance.Dispose();
            instance = null;
            return Refuse(FolderExitCode, "The folder " + folder + " can't be written: " + why);
        }
        return 0;
    }

    /// <summary>Writes and removes a file of this process's own in the folder.</summary>
    private static bool CanWrite(string folder, out string why)
    {
        var probe = Path.Combine(folder, ".write-check-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var fs = new FileStream(probe, FileMode.CreateNew, FileAccess.Write)) fs.WriteByte(0);
            File.Delete(probe);
            why = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }
    }

    private static int Refuse(int code, string reason)
    {
        Console.Error.WriteLine(reason);
        return code;
    }
}

using System.IO.Compression;
using System.Text.Json;

namespace MiravonHome.Accounts;

/// <summary>
/// The desktop's installation of a verified update: the package (a zip of the program folder) waits in the data
/// folder's "Update" folder with a note of its hash and backup; at the next start, before anything else is opened, its
/// files replace the program folder's (each old file removed first, so that the running program keeps its own copy),
/// the data folder's backup is removed and the note deleted. A package whose hash no longer matches is discarded.
/// </summary>
public static class DesktopInstaller
{
    public const string FolderName = "Update";
    public const string PackageName = "miravonhome.zip";
    public const string NoteName = "pending.json";

    public sealed class Note
    {
        public string sha256 { get; set; } = "";
        public string version { get; set; } = "";
        public string backup { get; set; } = "";
        public bool confirmed { get; set; }
    }

    public static string Folder(string dataPath) => Path.Combine(dataPath, FolderName);

    /// <summary>Keeps a verified package for the next start; the note says it is not confirmed yet.</summary>
    public static void Stage(string dataPath, string package, Update offer, string backup)
    {
        var folder = Folder(dataPath);
        Directory.CreateDirectory(folder);
        var target = Path.Combine(folder, PackageName);
        File.Move(package, target, true);
        Write(dataPath, new Note { sha256 = offer.sha256 ?? "", version = offer.version ?? "", backup = backup });
    }

    /// <summary>The user chose to install: the next start replaces the program folder.</summary>
    public static void Confirm(string dataPath)
    {
        var note = Read(dataPath);
        if (note == null) return;
        note.confirmed = true;
        Write(dataPath, note);
    }

    public static Note? Read(string dataPath)
    {
        var path = Path.Combine(Folder(dataPath), NoteName);
        if (!File.Exists(path)) return null;
        try { return JsonSerializer.Deserialize<Note>(File.ReadAllText(path)); }
        catch (Exception e)
        {
            Debug.LogError("The update note " + path + " can't be read: " + e.Message);
            return null;
        }
    }

    private static void Write(string dataPath, Note note) =>
        File.WriteAllText(Path.Combine(Folder(dataPath), NoteName), JsonSerializer.Serialize(note));

    /// <summary>
    /// Installs a confirmed package into <paramref name="programFolder"/>; true when it did. Nothing of the package is
    /// run: its files are only copied. Entries that would land outside the program folder refuse the whole package.
    /// </summary>
    public static bool ApplyPending(string dataPath, string programFolder)
    {
        var note = Read(dataPath);
        if (note == null || !note.confirmed) return false;
        var folder = Folder(dataPath);
        var package = Path.Combine(folder, PackageName);
        try
        {
            if (!File.Exists(package) || !string.Equals(UpdatePackage.HashOf(package), note.sha256, StringComparison.OrdinalIgnoreCase))
            {
                Debug.LogError("The waiting update package is missing or changed since it was checked: it is discarded");
                Directory.Delete(folder, true);
                return false;
            }
            var root = Path.GetFullPath(programFolder);
            using (var zip = ZipFile.OpenRead(package))
            {
                foreach (var entry in zip.Entries)
                {
                    var target = Path.GetFullPath(Path.Combine(root, entry.FullName));
                    if (!target.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                    {
                        Debug.LogError("The update package names a file outside the program folder (" + entry.FullName + "): it is discarded");
                        Directory.Delete(folder, true);
                        return false;
                    }
                }
                foreach (var entry in zip.Entries)
                {
                    var target = Path.GetFullPath(Path.Combine(root, entry.FullName));
                    if (entry.FullName.EndsWith('/')) { Directory.CreateDirectory(target); continue; }
                    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                    var part = target + ".update";
                    entry.ExtractToFile(part, true);
                    if (File.Exists(target)) File.Delete(target);
                    File.Move(part, target);
                }
            }
            if (note.backup.Length > 0 && Directory.Exists(note.backup)) Directory.Delete(note.backup, true);
            Directory.Delete(folder, true);
            Debug.Log("Update " + note.version + " installed into " + root);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError("The update could not be installed (" + e.Message + "); the program stays as it was and tries again at the next start");
            return false;
        }
    }
}

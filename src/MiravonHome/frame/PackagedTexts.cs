using MiravonHome.Server.Seed;

namespace MiravonHome.Frame;

/// <summary>
/// The texts that ship with the program (the clinic's own table, in all eight languages), written into the data
/// folder where no translation file is yet, so that a fresh tablet shows the patient's language before the first
/// download; a downloaded file replaces them, and one already there is never touched.
/// </summary>
public static class PackagedTexts
{
    public static int InstallFromProgram()
    {
        var folder = Path.Combine(Application.persistentDataPath, "LocalAssets", "Translations");
        int written = 0;
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var locale in DemoTranslations.Locales)
                foreach (var (kind, suffix) in new[] { ("gen", ""), ("exe", "_exe") })
                {
                    var file = Path.Combine(folder, locale + suffix + ".json");
                    if (File.Exists(file)) continue;
                    var tmp = file + ".tmp";
                    File.WriteAllText(tmp, DemoTranslations.File(kind, locale));
                    File.Move(tmp, file, overwrite: false);
                    written++;
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Packaged translations not installed: " + e.Message);
        }
        if (written > 0) Debug.Log("Packaged translations installed: " + written + " files");
        return written;
    }
}

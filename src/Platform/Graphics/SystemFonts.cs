using System.Diagnostics;
using Debug = Platform.Scenes.Debug;
using Platform.Scenes;

namespace Platform.Graphics;

/// <summary>
/// Finds the system's font files: DejaVu Sans for Latin and Greek, Droid Sans Fallback for CJK. Raylib cannot read
/// ".ttc" collections, so only single-font files are accepted.
/// </summary>
public static class SystemFonts
{
    private static readonly string[] PrimaryKnown = { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf" };
    private static readonly string[] CjkKnown =
    {
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallback.ttf",
    };

    private sealed class Found
    {
        public bool searched;
        public string? primary, cjk;
    }

    // Kept per context: the search logs what is missing, and tests that change what is installed reset it.
    private static readonly Ambient<Found> found = new(static () => new Found());
    private static ref bool searched => ref found.Value.searched;
    private static ref string? primary => ref found.Value.primary;
    private static ref string? cjk => ref found.Value.cjk;

    /// <summary>The Latin and Greek font file, or null when the system has none.</summary>
    public static string? Primary { get { Search(); return primary; } }

    /// <summary>The CJK fallback font file, or null when the system has none.</summary>
    public static string? Cjk { get { Search(); return cjk; } }

    /// <summary>The files a text font draws from, the first file first; empty when none is found.</summary>
    public static IReadOnlyList<string> Chain()
    {
        var list = new List<string>();
        if (Primary != null) list.Add(Primary);
        if (Cjk != null && Cjk != Primary) list.Add(Cjk);
        return list;
    }

    /// <summary>Forgets the result of the search (tests that change what is installed).</summary>
    internal static void Reset() => found.Value = new Found();

    private static void Search()
    {
        if (searched) return;
        searched = true;
        primary = Match("DejaVu Sans", "DejaVuSans") ?? PrimaryKnown.FirstOrDefault(IsUsable);
        cjk = Match("Droid Sans Fallback", "DroidSansFallback") ?? CjkKnown.FirstOrDefault(IsUsable);
        if (primary == null && cjk == null)
            Debug.LogWarning("No system font found (DejaVu Sans, Droid Sans Fallback): text is drawn with the built-in font");
        else if (primary == null)
            Debug.LogWarning("DejaVu Sans not found: Latin and Greek text is drawn with " + cjk);
        else if (cjk == null)
            Debug.LogWarning("Droid Sans Fallback not found: CJK text will not render");
    }

    /// <summary>Asks fontconfig for a family; fc-match always answers with something, so the file name must fit.</summary>
    private static string? Match(string family, string fileStem)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(family);
            using var p = Process.Start(psi);
            if (p == null) return null;
            // Read both pipes without blocking, so that a stuck fc-match costs five seconds, not the start.
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(5000) || !output.Wait(1000)) { try { p.Kill(); } catch { } return null; }
            var file = output.Result.Trim();
            if (!Path.GetFileName(file).StartsWith(fileStem, StringComparison.OrdinalIgnoreCase)) return null;
            return IsUsable(file) ? file : null;
        }
        catch (Exception)
        {
            return null; // no fontconfig: the known paths are tried next
        }
    }

    internal static bool IsUsable(string path)
    {
        if (!File.Exists(path)) return false;
        var ext = Path.GetExtension(path).ToLowerInvariant();
        return ext == ".ttf" || ext == ".otf";
    }
}

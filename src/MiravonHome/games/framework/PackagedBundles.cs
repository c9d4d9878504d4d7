using System.Security.Cryptography;

namespace MiravonHome.Games;

/// <summary>
/// Puts the games' bundles that ship with the program (in "assets/GamesBundles/" beside it) into the data folder's
/// "LocalAssets/GamesBundles/", where the games read them, as the tablet's installer would: at each start, a bundle
/// missing from the data folder is copied, one whose content differs from the packaged one (an older build's, or a
/// damaged copy) is replaced, and one with the same content is left alone. Contents are compared by SHA-256, not by
/// dates, which copies and builds do not keep. A copy is written under a temporary name and moved into place only
/// once whole, so a stopped or failed copy never leaves a partial bundle under a bundle's name.
/// </summary>
public static class PackagedBundles
{
    public const string PackagedFolder = "assets/GamesBundles";
    public const string Extension = ".bundle";
    private const string PartialSuffix = ".partial";

    public enum Outcome { Copied, Replaced, Unchanged, Failed }

    /// <summary>The byte copy; tests put a failing one in its place (a full disk, a copy cut short).</summary>
    private static readonly Ambient<Action<string, string>> copyFile = new(static () => (source, target) => File.Copy(source, target, false));
    internal static ref Action<string, string> CopyFile => ref copyFile.Value;

    /// <summary>Installs the bundles packaged beside the program into the current data folder.</summary>
    public static IReadOnlyDictionary<string, Outcome> InstallFromProgram() =>
        Install(Path.Combine(AppContext.BaseDirectory, PackagedFolder), Path.Combine(Application.persistentDataPath, Downloader.BundlesFolder));

    /// <summary>Installs every bundle of <paramref name="packaged"/> into <paramref name="target"/>; the outcome by file name.</summary>
    public static IReadOnlyDictionary<string, Outcome> Install(string packaged, string target)
    {
        var outcomes = new SortedDictionary<string, Outcome>(StringComparer.Ordinal);
        if (!Directory.Exists(packaged))
        {
            Debug.LogWarning("No packaged game bundles in " + packaged);
            return outcomes;
        }
        try { Directory.CreateDirectory(target); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("The game bundles' folder " + target + " can't be created: " + e.Message);
            return outcomes;
        }
        RemoveLeftovers(target);
        foreach (var source in Directory.GetFiles(packaged, "*" + Extension).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(source);
            outcomes[name] = InstallOne(source, Path.Combine(target, name));
        }
        return outcomes;
    }

    private static Outcome InstallOne(string source, string installed)
    {
        string name = Path.GetFileName(source);
        string? partial = null;
        try
        {
            bool present = File.Exists(installed);
            if (present && Hash(installed).AsSpan().SequenceEqual(Hash(source))) return Outcome.Unchanged;
            partial = installed + "." + Guid.NewGuid().ToString("N")[..8] + PartialSuffix;
            CopyFile(source, partial);
            // The copy must be the packaged bundle byte for byte before it takes the bundle's name.
            if (!Hash(partial).AsSpan().SequenceEqual(Hash(source))) throw new IOException("the copy differs from the packaged bundle");
            File.Move(partial, installed, true);
            partial = null;
            Debug.Log((present ? "Game bundle replaced: " : "Game bundle installed: ") + name);
            return present ? Outcome.Replaced : Outcome.Copied;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("The game bundle " + name + " can't be installed: " + e.Message);
            return Outcome.Failed;
        }
        finally
        {
            if (partial != null) TryDelete(partial);
        }
    }

    /// <summary>Parts of copies an earlier start did not finish (the program was killed meanwhile).</summary>
    private static void RemoveLeftovers(string target)
    {
        foreach (var f in Directory.GetFiles(target, "*" + Extension + ".*" + PartialSuffix)) TryDelete(f);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("The unfinished copy " + path + " can't be removed: " + e.Message);
        }
    }

    private static byte[] Hash(string path)
    {
        using var s = File.OpenRead(path);
        return SHA256.HashData(s);
    }
}

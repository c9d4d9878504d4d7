namespace MiravonHome.Accounts;

/// <summary>
/// Media keys from the server become file names below "LocalAssets/" and parts of download addresses: a key is used
/// only when it has at least four characters, holds no "/", "\", ":", ".." or control character, is not an absolute
/// path and its file stays inside its folder.
/// </summary>
public static class MediaKey
{
    public const int MinLength = 4;

    public static bool IsSafe(string? key)
    {
        if (string.IsNullOrEmpty(key) || key.Length < MinLength) return false;
        if (key.IndexOfAny(new[] { '/', '\\', ':' }) >= 0 || key.Contains("..")) return false;
        if (key.Any(char.IsControl)) return false;
        return !Path.IsPathRooted(key);
    }

    /// <summary>
    /// The local file of a key in <paramref name="folder"/> (relative to the persistent data folder, e.g.
    /// "LocalAssets/Videos") with the extension; null, with a logged error, for a key that is not safe.
    /// </summary>
    public static string? Target(string folder, string? key, string extension)
    {
        if (!IsSafe(key))
        {
            Debug.LogError("Media key refused, not downloaded: '" + Printable(key) + "'");
            return null;
        }
        var relative = folder.TrimEnd('/') + "/" + key + extension;
        var root = Path.GetFullPath(Path.Combine(Application.persistentDataPath, folder)) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(Application.persistentDataPath, relative));
        if (!full.StartsWith(root, StringComparison.Ordinal))
        {
            Debug.LogError("Media key refused, its file would leave " + folder + ": '" + Printable(key) + "'");
            return null;
        }
        return relative;
    }

    /// <summary>The download address of a key: the media server, its first two characters, its third and fourth, the key.</summary>
    public static string Address(string mediaServer, string key) =>
        (mediaServer ?? "") + Uri.EscapeDataString(key[..2]) + "/" + Uri.EscapeDataString(key[2..4]) + "/" + Uri.EscapeDataString(key);

    private static string Printable(string? key) =>
        key == null ? "" : new string(key.Select(c => char.IsControl(c) ? '?' : c).ToArray());
}

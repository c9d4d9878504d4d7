namespace MiravonHome.Media;

/// <summary>
/// The media layer plays only files of its own folders: a name that comes from stored server content must be a bare
/// file name inside one of the local media folders ("LocalAssets/Videos/…", "LocalAssets/Voices/en-US/…"); a name
/// with folders, "..", a rooted path or a URL is refused, logged and handled as a missing file. The placeholder
/// "load.mp4" in the data folder is the one fixed exception.
/// </summary>
public static class MediaNames
{
    public const string Placeholder = "load.mp4";
    public const string Root = "LocalAssets/";

    private static readonly char[] Separators = { '/', '\\' };

    public static bool IsBareFileName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name != "." && name != ".." && name.Trim() == name &&
        name.IndexOfAny(Separators) < 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !name.Contains(':');

    /// <summary>True for "load.mp4" and for "LocalAssets/" + a media folder + "/" + a bare file name.</summary>
    public static bool IsMediaRelativePath(string? relative)
    {
        if (relative == Placeholder) return true;
        if (relative == null || !relative.StartsWith(Root, StringComparison.Ordinal)) return false;
        var rest = relative[Root.Length..];
        int slash = rest.LastIndexOf('/');
        if (slash <= 0) return false;
        return Config.LocalFolders.Contains(rest[..slash]) && IsBareFileName(rest[(slash + 1)..]);
    }

    /// <summary>True for a path of the data folder + "/" + a media-relative path.</summary>
    public static bool IsMediaFile(string? fullPath)
    {
        var prefix = Application.persistentDataPath + "/";
        return fullPath != null && fullPath.StartsWith(prefix, StringComparison.Ordinal) && IsMediaRelativePath(fullPath[prefix.Length..]);
    }

    /// <summary>Every video player of the program opens only the files of the media folders and the placeholder,
    /// whoever sets its URL.</summary>
    public static void ConfinePlayers()
    {
        var data = Application.persistentDataPath;
        VideoPlayer.ConfineTo(Config.LocalFolders.Select(f => data + "/" + Root + f), new[] { data + "/" + Placeholder });
    }

    /// <summary>Logs a refused name; callers then treat it as a missing file.</summary>
    public static void LogRefused(string? name) =>
        Debug.LogError("Media name refused, not a bare file name inside the media folders: " + name);
}

namespace Platform.Bundles;

/// <summary>The rules of an archive entry's name: relative, forward slashes only, no empty, "." or ".." segment.</summary>
internal static class BundleEntryName
{
    public const int MaxLength = 260;

    public static bool IsSafe(string name)
    {
        if (name.Length == 0 || name.Length > MaxLength) return false;
        foreach (char ch in name)
            if (ch == '\\' || ch == ':' || char.IsControl(ch)) return false;
        if (name[0] == '/') return false;
        foreach (var segment in name.Split('/'))
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
        return true;
    }
}

namespace MiravonHome.WebKit;

/// <summary>The system libraries the survey window loads (Debian: libgtk-3-0 and libwebkit2gtk-4.1-0).</summary>
public static class Libraries
{
    public static readonly IReadOnlyList<string> Needed = new[] { Native.Gtk.Lib, Native.WebKit.Lib };
}

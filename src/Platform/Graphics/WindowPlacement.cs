using System.Text.Json;
using Platform.Scenes;

namespace Platform.Graphics;

/// <summary>
/// Where the window opens: the last size and position (and full screen) the user left it in, kept in a small JSON
/// file of the data folder; the first time, or when the saved window no longer fits the monitor, the largest 16:9
/// window that fits nine tenths of the monitor, centred. The OpenGL renderer of the last run is kept beside it: it
/// decides whether the next window asks for multisampling.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen = false, string? Renderer = null)
{
    public const string FileName = "window.json";
    public const float MonitorShare = 0.9f;
    /// <summary>The smallest window the program allows (1024×600 landscape and 800×1000 portrait both fit): below
    /// it a screen laid out for 1920×1080 would draw its body text too small to read.</summary>
    public const int MinWidth = 800, MinHeight = 600;

    /// <summary>The largest 16:9 size within <see cref="MonitorShare"/> of the monitor, centred on it.</summary>
    public static WindowPlacement Fitting(int monitorWidth, int monitorHeight)
    {
        int w = (int)(monitorWidth * MonitorShare), h = (int)(monitorHeight * MonitorShare);
        if (w * 9 > h * 16) w = h * 16 / 9;
        else h = w * 9 / 16;
        w = Math.Max(w, Math.Min(MinWidth, monitorWidth));
        h = Math.Max(h, Math.Min(MinHeight, monitorHeight));
        return new WindowPlacement((monitorWidth - w) / 2, (monitorHeight - h) / 2, w, h);
    }

    /// <summary>The saved placement when it still fits the monitor (it may have changed since), else <see cref="Fitting"/>.</summary>
    public static WindowPlacement Choose(int monitorWidth, int monitorHeight, WindowPlacement? saved)
    {
        var fit = Fitting(monitorWidth, monitorHeight);
        if (saved == null || monitorWidth <= 0 || monitorHeight <= 0) return fit;
        // A window left smaller than the minimum (by an older build, or a hand-edited file) opens at the fitting size.
        bool fits = saved.Width >= Math.Min(MinWidth, monitorWidth) && saved.Height >= Math.Min(MinHeight, monitorHeight)
            && saved.Width <= monitorWidth && saved.Height <= monitorHeight;
        if (!fits) return fit with { FullScreen = saved.FullScreen };
        // A window moved off the monitor (a second screen since unplugged) comes back centred.
        bool visible = saved.X > -saved.Width / 2 && saved.Y >= 0 && saved.X < monitorWidth - 64 && saved.Y < monitorHeight - 64;
        return visible ? saved : saved with { X = (monitorWidth - saved.Width) / 2, Y = (monitorHeight - saved.Height) / 2 };
    }

    public static WindowPlacement? Load(string? path)
    {
        if (path == null || !File.Exists(path)) return null;
        try { return JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(path)); }
        catch (Exception e)
        {
            Debug.LogWarning("The window's last placement can't be read (" + path + "): " + e.Message + "; the window opens at its default size");
            return null;
        }
    }

    public void Save(string? path)
    {
        if (path == null) return;
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(this));
            File.Move(tmp, path, true);
        }
        catch (Exception e) { Debug.LogWarning("The window's placement can't be saved (" + path + "): " + e.Message); }
    }
}

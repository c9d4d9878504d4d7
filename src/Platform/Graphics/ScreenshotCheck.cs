using Platform.Scenes;

namespace Platform.Graphics;

/// <summary>Checks that a screenshot exists and is not blank (a single colour over the whole image).</summary>
public static class ScreenshotCheck
{
    /// <summary>Null when the image is fine, else why it is not.</summary>
    public static string? Problem(string path)
    {
        if (!File.Exists(path)) return "missing";
        if (new FileInfo(path).Length == 0) return "empty file";
        var tex = Texture2D.LoadFromFile(path);
        if (tex == null) return "not a readable image";
        var px = tex.Pixels;
        for (int i = 4; i < px.Length; i += 4)
            if (px[i] != px[0] || px[i + 1] != px[1] || px[i + 2] != px[2]) return null;
        return "blank (one colour)";
    }

    /// <summary>The program's --check-screenshot mode: 0 when fine, 1 otherwise, with one line of output.</summary>
    public static int Run(string path)
    {
        var problem = Problem(path);
        if (problem == null)
        {
            Console.WriteLine("Screenshot ok: " + path);
            return 0;
        }
        Console.Error.WriteLine("Screenshot " + path + " is " + problem);
        return 1;
    }
}

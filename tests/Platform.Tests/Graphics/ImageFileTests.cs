/*
 * Tests image loading and the screenshot check against files on disk, drawn and exported through
 * Raylib. xUnit makes a new instance for each test case, so each has its own temporary folder,
 * created in the constructor and deleted with its contents in Dispose. Write supplies the valid
 * images, while the failure cases use corrupt, empty or absent files.
 */
using Platform.Graphics;
using Platform.Scenes;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Texture2D = Platform.Graphics.Texture2D;

namespace Platform.Tests.Graphics;

public sealed class ImageFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "img-" + Guid.NewGuid().ToString("N")[..8]);

    public ImageFileTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    private string Write(string name, bool twoColours)
    {
        var path = Path.Combine(dir, name);
        var img = Raylib.GenImageColor(8, 4, new RColor(255, 0, 0, 255));
        // Columns 0 to 3 stay red and 4 to 7 turn blue; when this is skipped the image is a single
        // colour, as the blank check needs.
        if (twoColours) Raylib.ImageDrawRectangle(ref img, 4, 0, 4, 4, new RColor(0, 0, 255, 255));
        // The image lives in native memory, which the garbage collector does not free, so it is
        // unloaded even when the export assertion fails.
        try { Assert.True(Raylib.ExportImage(img, path)); }
        finally { Raylib.UnloadImage(img); }
        return path;
    }

    [Theory]
    [InlineData("a.png", 8)]
    [InlineData("a.jpg", 60)] // lossy: near the colour, not exact
    public void PNG_and_JPEG_files_load_with_their_size_and_pixels_top_row_first(string name, int tolerance)
    {
        var tex = Texture2D.LoadFromFile(Write(name, true))!;
        Assert.Equal(8, tex.width);
        Assert.Equal(4, tex.height);
        Assert.Equal("a", tex.name);
        // Both samples sit away from the colour edge between columns 3 and 4, where JPEG
        // compression bleeds most.
        var left = tex.GetPixel(1, 1);
        var right = tex.GetPixel(6, 2);
        Assert.InRange(left.r * 255, 255 - tolerance, 255);
        Assert.InRange(left.b * 255, 0, tolerance);
        Assert.InRange(right.b * 255, 255 - tolerance, 255);
        Assert.InRange(right.r * 255, 0, tolerance);
    }

    [Fact]
    public void A_corrupt_or_missing_image_gives_null_and_a_logged_error()
    {
        var bad = Path.Combine(dir, "bad.png");
        File.WriteAllText(bad, "not an image");
        var errors = new List<string>();
        void Log(string m, string s, LogType t) { if (t == LogType.Error) errors.Add(m); }
        // The event is static: a handler left attached would go on collecting errors logged by
        // later tests.
        Debug.logMessageReceivedThreaded += Log;
        try
        {
            Assert.Null(Texture2D.LoadFromFile(bad));
            Assert.Null(Texture2D.LoadFromFile(Path.Combine(dir, "none.png")));
            Assert.Equal(2, errors.Count);
        }
        finally { Debug.logMessageReceivedThreaded -= Log; }
    }

    [Fact]
    public void Screenshot_check_tells_missing_and_blank_images_from_real_ones()
    {
        Assert.Null(ScreenshotCheck.Problem(Write("ok.png", true)));
        Assert.Equal("blank (one colour)", ScreenshotCheck.Problem(Write("blank.png", false)));
        Assert.Equal("missing", ScreenshotCheck.Problem(Path.Combine(dir, "none.png")));
        File.WriteAllBytes(Path.Combine(dir, "empty.png"), Array.Empty<byte>());
        Assert.Equal("empty file", ScreenshotCheck.Problem(Path.Combine(dir, "empty.png")));
        Assert.Equal(1, ScreenshotCheck.Run(Path.Combine(dir, "none.png")));
    }
}

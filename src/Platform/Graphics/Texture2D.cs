namespace Platform.Graphics;

/// <summary>
/// An image in memory (RGBA, rows from the top) that the backend uploads when it first draws it.
/// Headless runs keep the pixels only.
/// </summary>
public sealed class Texture2D
{
    public int width { get; }
    public int height { get; }
    public string name { get; set; } = "";
    /// <summary>RGBA bytes, width × height × 4, first row at the top.</summary>
    public byte[] Pixels { get; }
    /// <summary>Bumped when the pixels change, so that the backend uploads them again.</summary>
    public int Version { get; private set; }
    /// <summary>Backend's handle, owned by the backend.</summary>
    internal object? BackendHandle { get; set; }
    internal int UploadedVersion { get; set; } = -1;

    public Texture2D(int width, int height, byte[]? rgba = null)
    {
        this.width = width;
        this.height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match the texture size");
    }

    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        rgba.CopyTo(Pixels);
        Version++;
    }

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * width + x) * 4;
        Pixels[i] = (byte)Math.Clamp(c.r * 255, 0, 255);
        Pixels[i + 1] = (byte)Math.Clamp(c.g * 255, 0, 255);
        Pixels[i + 2] = (byte)Math.Clamp(c.b * 255, 0, 255);
        Pixels[i + 3] = (byte)Math.Clamp(c.a * 255, 0, 255);
    }
}

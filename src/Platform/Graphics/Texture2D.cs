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
    /// <summary>Backend's handle, owned by the backend.</summary>
    internal object? BackendHandle { get; set; }
    /// <summary>Counts <see cref="Apply"/> calls: a backend that uploaded an older revision uploads the pixels again.</summary>
    public int Revision { get; private set; }
    /// <summary>The revision the backend's copy holds.</summary>
    internal int UploadedRevision { get; set; }
    /// <summary>True when every pixel of the backend's copy is opaque: drawn untinted, it needs no blending.</summary>
    internal bool UploadedOpaque { get; set; }

    /// <summary>True when every alpha byte of the RGBA <paramref name="rgba"/> is 255.</summary>
    internal static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        // Little-endian RGBA: the alpha byte is each word's top byte.
        uint all = 0xFFFFFFFF;
        int i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated && words.Length >= System.Numerics.Vector<uint>.Count)
        {
            var acc = new System.Numerics.Vector<uint>(0xFFFFFFFF);
            var vectors = System.Runtime.InteropServices.MemoryMarshal.Cast<uint, System.Numerics.Vector<uint>>(words);
            foreach (var v in vectors) acc &= v;
            for (int k = 0; k < System.Numerics.Vector<uint>.Count; k++) all &= acc[k];
            i = vectors.Length * System.Numerics.Vector<uint>.Count;
        }
        for (; i < words.Length; i++) all &= words[i];
        return rgba.Length >= 4 && (BitConverter.IsLittleEndian ? all >> 24 : all & 0xFF) == 0xFF;
    }

    /// <summary>True when every pixel is opaque (alpha 255): drawn untinted and unturned, the picture hides what is
    /// under its rectangle. Worked out once for each revision of the pixels.</summary>
    internal bool Opaque
    {
        get
        {
            if (opaqueRevision != Revision || !opaqueKnown)
            {
                opaque = AllOpaque(Pixels);
                opaqueRevision = Revision;
                opaqueKnown = true;
            }
            return opaque;
        }
    }
    private bool opaque, opaqueKnown;
    private int opaqueRevision;

    /// <summary>How far from the picture's centre (in its pixels) the farthest corner of a pixel that is not wholly
    /// transparent lies: a round picture turned about its centre reaches no farther, whatever its angle. Worked out
    /// once for each revision of the pixels; zero for a picture with nothing visible.</summary>
    internal float VisibleRadius
    {
        get
        {
            if (radiusRevision == Revision && radiusKnown) return visibleRadius;
            float cx = width / 2f, cy = height / 2f, most = 0;
            var px = Pixels;
            for (int y = 0; y < height; y++)
            {
                float dy = Math.Max(Math.Abs(y - cy), Math.Abs(y + 1 - cy));
                int row = y * width * 4;
                // Only the row's outermost visible pixels can be the farthest.
                int first = -1, last = -1;
                for (int x = 0; x < width; x++) if (px[row + x * 4 + 3] != 0) { first = x; break; }
                if (first < 0) continue;
                for (int x = width - 1; x >= first; x--) if (px[row + x * 4 + 3] != 0) { last = x; break; }
                float dx = Math.Max(Math.Max(Math.Abs(first - cx), Math.Abs(first + 1 - cx)), Math.Max(Math.Abs(last - cx), Math.Abs(last + 1 - cx)));
                most = Math.Max(most, dx * dx + dy * dy);
            }
            visibleRadius = MathF.Sqrt(most);
            radiusRevision = Revision;
            radiusKnown = true;
            return visibleRadius;
        }
    }
    private float visibleRadius;
    private bool radiusKnown;
    private int radiusRevision;

    /// <summary>Marks <see cref="Pixels"/> as changed (a new video frame): the next draw uploads them.</summary>
    public void Apply() => Revision++;

    public Texture2D(int width, int height, byte[]? rgba = null)
    {
        this.width = width;
        this.height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match the texture size");
    }

    /// <summary>Decodes a PNG or JPEG file (pure image code, safe without a window); null and a logged error when it fails.</summary>
    public static Texture2D? LoadFromFile(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                Platform.Scenes.Debug.LogError("Image file not found: " + path);
                return null;
            }
            var bytes = File.ReadAllBytes(path);
            var ext = Path.GetExtension(path).ToLowerInvariant();
            if (ext.Length == 0) ext = bytes.Length > 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 ? ".jpg" : ".png";
            var tex = FromEncoded(bytes, ext);
            if (tex == null) Platform.Scenes.Debug.LogError("Image file can't be decoded: " + path);
            else tex.name = Path.GetFileNameWithoutExtension(path);
            return tex;
        }
        catch (Exception e)
        {
            Platform.Scenes.Debug.LogError("Image file can't be read: " + path + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Decodes PNG or JPEG bytes; <paramref name="extension"/> is ".png" or ".jpg". Null when the bytes are not an image.</summary>
    public static unsafe Texture2D? FromEncoded(byte[] data, string extension = ".png")
    {
        if (data.Length == 0) return null;
        RaylibQuiet.Ensure();
        var img = Raylib_cs.Raylib.LoadImageFromMemory(extension, data);
        if (img.Data == null || img.Width <= 0 || img.Height <= 0) return null;
        try
        {
            Raylib_cs.Raylib.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, pixels.Length).CopyTo(pixels);
            return new Texture2D(img.Width, img.Height, pixels);
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); }
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}

namespace Platform.VideoCall;

/// <summary>
/// The newest picture of one stream, written by a worker and read by the main thread: the writer fills the spare
/// buffer and swaps it in, so a reader never sees half a frame.
/// </summary>
public sealed class VideoFrame
{
    private readonly object gate = new();
    private byte[] front, back;

    public int Width { get; }
    public int Height { get; }
    /// <summary>How many frames have arrived.</summary>
    public long Count { get; private set; }
    /// <summary>When the newest arrived, in <see cref="System.Diagnostics.Stopwatch"/> ticks (for delay measurements).</summary>
    public long ArrivedTicks { get; private set; }

    public VideoFrame(int width, int height)
    {
        Width = width; Height = height;
        front = new byte[width * height * 4];
        back = new byte[front.Length];
    }

    /// <summary>Copies a whole RGBA frame in.</summary>
    public void Write(ReadOnlySpan<byte> rgba)
    {
        lock (gate)
        {
            rgba[..back.Length].CopyTo(back);
            (front, back) = (back, front);
            Count++;
            ArrivedTicks = System.Diagnostics.Stopwatch.GetTimestamp();
        }
    }

    /// <summary>Copies the newest frame into <paramref name="target"/> when it is newer than <paramref name="seen"/>.</summary>
    public bool CopyTo(byte[] target, ref long seen)
    {
        lock (gate)
        {
            if (Count == seen || Count == 0) return false;
            front.AsSpan().CopyTo(target);
            seen = Count;
            return true;
        }
    }

    /// <summary>Writes the newest frame as a PNG; false when there is none yet or it can't be written.</summary>
    public unsafe bool SavePng(string path)
    {
        var pixels = new byte[Width * Height * 4];
        long seen = 0;
        if (!CopyTo(pixels, ref seen)) return false;
        try { Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        fixed (byte* p = pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = Width, Height = Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            return Raylib_cs.Raylib.ExportImage(image, path);
        }
    }
}

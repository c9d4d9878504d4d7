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
}

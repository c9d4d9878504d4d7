using System.Collections.Concurrent;
using System.Diagnostics;

namespace Platform.Video;

/// <summary>
/// One run of ffmpeg over a file from a given frame on. Threaded: a worker reads frames into a small bounded queue
/// (it waits while the queue is full), and the main thread takes them without waiting. Stepped (tests): the main
/// thread reads each frame itself when it asks for it, so frame timing is exact.
/// </summary>
internal sealed class DecodeSession : IDisposable
{
    public const int QueueLength = 3;

    private readonly Process? process;
    private readonly Stream? output;
    // Frames of a clip decoded earlier (DecodedClips), given out instead of running ffmpeg.
    private readonly byte[][]? kept;
    private readonly int frameBytes;
    private readonly bool threaded;
    private readonly BlockingCollection<(long index, byte[] pixels)> ready = new(QueueLength);
    private readonly ConcurrentBag<byte[]> free = new();
    private readonly CancellationTokenSource cancel = new();
    private long nextIndex;
    private volatile bool ended;
    private bool disposed;

    public DecodeSession(string path, VideoInfo info, long fromFrame, bool threaded)
    {
        frameBytes = info.Width * info.Height * 4;
        nextIndex = fromFrame;
        this.threaded = threaded;
        process = Ffmpeg.StartFrames(path, fromFrame / info.FrameRate);
        output = process.StandardOutput.BaseStream;
        if (threaded)
        {
            var t = new Thread(Pump) { IsBackground = true, Name = "video decode " + Path.GetFileName(path) };
            t.Start();
        }
    }

    /// <summary>Gives out <paramref name="frames"/> from <paramref name="fromFrame"/> on, as a stepped session would decode them.</summary>
    public DecodeSession(byte[][] frames, long fromFrame)
    {
        kept = frames;
        nextIndex = fromFrame;
        ended = fromFrame >= frames.Length;
    }

    /// <summary>No frame will come any more (the file ended or the decoder stopped).</summary>
    public bool Ended => ended && (!threaded || ready.Count == 0);

    /// <summary>The next decoded frame, if one is there; never waits in threaded mode.</summary>
    public bool TryNext(out long index, out byte[] pixels)
    {
        if (threaded)
        {
            if (ready.TryTake(out var f))
            {
                (index, pixels) = f;
                return true;
            }
            index = -1;
            pixels = Array.Empty<byte>();
            return false;
        }
        if (kept != null)
        {
            if (nextIndex >= kept.Length) ended = true;
            if (ended)
            {
                index = -1;
                pixels = Array.Empty<byte>();
                return false;
            }
            index = nextIndex;
            pixels = kept[nextIndex++];
            return true;
        }
        pixels = Rent();
        if (ended || !ReadOne(pixels))
        {
            ended = true;
            index = -1;
            return false;
        }
        index = nextIndex++;
        return true;
    }

    public void Recycle(byte[] pixels)
    {
        if (kept != null) return; // shared by every player of the clip
        if (pixels.Length == frameBytes && free.Count < QueueLength + 2) free.Add(pixels);
    }

    private byte[] Rent() => free.TryTake(out var b) ? b : new byte[frameBytes];

    private bool ReadOne(byte[] into)
    {
        int got = 0;
        try
        {
            while (got < frameBytes)
            {
                int n = output!.Read(into, got, frameBytes - got);
                if (n <= 0) return false;
                got += n;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { return false; }
    }

    private void Pump()
    {
        try
        {
            while (!cancel.IsCancellationRequested)
            {
                var buf = Rent();
                if (!ReadOne(buf)) break;
                ready.Add((nextIndex++, buf), cancel.Token);
            }
        }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
        finally { ended = true; }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        cancel.Cancel();
        if (process == null) return;
        try { if (!process.HasExited) process.Kill(); } catch (InvalidOperationException) { }
        try { output.Dispose(); } catch (IOException) { }
        process.Dispose();
    }
}

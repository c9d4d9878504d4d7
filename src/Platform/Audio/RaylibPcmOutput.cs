using Raylib_cs;

namespace Platform.Audio;

/// <summary>
/// A <see cref="PcmOutput"/> played through a Raylib audio stream. Samples queue up from any thread; the backend's
/// per-frame update refills the stream's buffers from the queue (silence while it runs dry). The queue keeps at most
/// a quarter of a second, dropping the oldest, so a late burst of packets never leaves the voice lagging behind.
/// </summary>
internal sealed unsafe class RaylibPcmOutput : PcmOutput
{
    public const int Chunk = 1024;
    private AudioStream stream;
    private bool loaded;
    private readonly Queue<short> queue = new();
    private readonly short[] chunk = new short[Chunk];
    private readonly int limit;
    private bool closed;

    public RaylibPcmOutput(int sampleRate, int channels) : base(sampleRate, channels)
    {
        limit = sampleRate * channels / 4;
    }

    public override bool Audible => !closed;
    public bool Closed => closed;

    protected override void Accept(ReadOnlySpan<short> samples)
    {
        lock (queue)
        {
            foreach (var s in samples) queue.Enqueue(s);
            while (queue.Count > limit) queue.Dequeue();
        }
    }

    /// <summary>On the main thread, once a frame.</summary>
    public void Pump()
    {
        if (closed) return;
        if (!loaded)
        {
            // Made on a call's worker; the stream itself is made here, on the main thread, like every Raylib call.
            Raylib.SetAudioStreamBufferSizeDefault(Chunk);
            stream = Raylib.LoadAudioStream((uint)SampleRate, 16, (uint)Channels);
            Raylib.PlayAudioStream(stream);
            loaded = true;
        }
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            int real;
            lock (queue)
            {
                real = Math.Min(queue.Count, Chunk);
                for (int i = 0; i < real; i++) chunk[i] = queue.Dequeue();
            }
            Array.Clear(chunk, real, Chunk - real);
            fixed (short* p = chunk) Raylib.UpdateAudioStream(stream, p, Chunk / Channels);
            CountPlayed(real);
        }
    }

    public override void Dispose()
    {
        if (closed) return;
        closed = true;
    }

    /// <summary>On the main thread, by the backend, once the output was disposed.</summary>
    public void Unload()
    {
        if (!loaded) return;
        loaded = false;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
    }
}

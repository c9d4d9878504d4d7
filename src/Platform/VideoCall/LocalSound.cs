using Platform.Scenes;
using Debug = Platform.Scenes.Debug;

namespace Platform.VideoCall;

/// <summary>
/// The sound the engine sends, as Opus packets: the machine's microphone through ffmpeg (PulseAudio or ALSA) when
/// there is one, else sound the program makes itself in 20 ms blocks on a worker (silence, or a generator's, as the
/// clinician's tone); which one is said in the log. A microphone that fails later gives way to the made sound.
/// </summary>
public sealed class LocalSound : IDisposable
{
    /// <summary>Fills one 20 ms block (960 samples, 48 kHz mono) with the sound to send; the block's number is given.</summary>
    public delegate void Generator(long block, short[] samples);

    public event Action<byte[]>? Packet;
    /// <summary>"microphone pulse default", "microphone alsa default", "silence" or the generator's name.</summary>
    public string Kind { get; private set; }

    private readonly object gate = new();
    private readonly CancellationTokenSource stop = new();
    private readonly Generator? generator;
    private readonly string generatedKind;
    private OpusEncoder? encoder;
    private Task? pacing;
    private bool disposed;

    private LocalSound(string kind, Generator? generator, string generatedKind)
    {
        Kind = kind; this.generator = generator; this.generatedKind = generatedKind;
    }

    /// <summary>The ffmpeg input of a microphone setting: "none", "pulse[:DEVICE]" or "alsa[:DEVICE]"; null for none.</summary>
    public static string[]? DeviceInput(string setting)
    {
        var (api, device) = setting.IndexOf(':') is var i and > 0 ? (setting[..i], setting[(i + 1)..]) : (setting, "default");
        return api switch
        {
            "pulse" or "alsa" => ["-f", api, "-i", device.Length == 0 ? "default" : device],
            _ => null,
        };
    }

    /// <summary>The machine's microphone: the setting <c>MIRAVONHOME_MICROPHONE</c> when given, else a PulseAudio
    /// server when one runs for this user, else an ALSA capture device, else "none".</summary>
    public static string Detect()
    {
        var set = Environment.GetEnvironmentVariable("MIRAVONHOME_MICROPHONE");
        if (!string.IsNullOrWhiteSpace(set)) return set.Trim();
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))
            || (!string.IsNullOrEmpty(runtimeDir) && File.Exists(Path.Combine(runtimeDir, "pulse", "native"))))
            return "pulse";
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcmC*c").Any()) return "alsa";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return "none";
    }

    /// <summary>Starts the sound: <paramref name="microphone"/> is a setting as <see cref="DeviceInput"/> reads it
    /// (null: <see cref="Detect"/>); without a device the <paramref name="generator"/>'s sound, or silence.</summary>
    public static LocalSound Open(string? microphone, Generator? generator = null, string generatedKind = "silence")
    {
        microphone ??= Detect();
        var input = DeviceInput(microphone);
        var kind = generator == null ? "silence" : generatedKind;
        if (input == null)
        {
            Debug.Log("Video call: no microphone on this machine, " + kind + " is sent instead");
            var made = new LocalSound(kind, generator, kind);
            made.StartGenerated();
            return made;
        }
        var sound = new LocalSound("microphone " + input[1] + " " + input[3], generator, kind);
        try
        {
            var e = new OpusEncoder(input);
            e.Packet += sound.Forward;
            e.Ended += sound.MicrophoneEnded;
            sound.encoder = e;
            Debug.Log("Video call microphone: " + input[1] + " " + input[3]);
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            Debug.LogWarning("Video call microphone " + microphone + " can't be opened (" + ex.Message + "): " + kind + " is sent instead");
            sound.Kind = kind;
            sound.StartGenerated();
        }
        return sound;
    }

    private void Forward(byte[] packet) => Packet?.Invoke(packet);

    private void MicrophoneEnded(string why)
    {
        lock (gate)
        {
            if (disposed) return;
            Debug.LogWarning("Video call: " + Kind + " stopped (" + why + "): " + generatedKind + " is sent instead");
            Kind = generatedKind;
            var old = encoder;
            encoder = null;
            _ = Task.Run(() => old?.Dispose());
            StartGenerated();
        }
    }

    private void StartGenerated()
    {
        var e = new OpusEncoder();
        e.Packet += Forward;
        lock (gate) encoder = e;
        pacing = Task.Run(() => Pace(e));
    }

    private async Task Pace(OpusEncoder e)
    {
        var block = new short[OggOpus.PacketSamples];
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(20));
        long n = 0;
        try
        {
            do
            {
                if (generator != null) generator(n, block);
                n++;
                if (!e.Write(block)) return;
            } while (await timer.WaitForNextTickAsync(stop.Token));
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>A steady tone (a call's test sound) at a quarter of full scale.</summary>
    public static Generator Tone(double hz) => (block, samples) =>
    {
        long first = block * samples.Length;
        for (int i = 0; i < samples.Length; i++)
            samples[i] = (short)(8000 * Math.Sin(2 * Math.PI * hz * (first + i) / OggOpus.SampleRate));
    };

    public void Dispose()
    {
        OpusEncoder? e;
        lock (gate) { disposed = true; e = encoder; encoder = null; }
        stop.Cancel();
        try { pacing?.Wait(2000); } catch (AggregateException) { }
        e?.Dispose();
    }
}

using Platform.Scenes;
using Raylib_cs;

namespace Platform.Audio;

/// <summary>
/// Sound in memory: interleaved 16-bit samples at <see cref="frequency"/> Hz. A clip made only for its timing (a
/// test's, or one whose data was released) has a length and no samples; the silent backend plays it all the same.
/// </summary>
public sealed class AudioClip
{
    public string name { get; set; }
    public int frequency { get; }
    public int channels { get; }
    /// <summary>Sample frames (one sample per channel each).</summary>
    public int samples { get; }
    public float length => frequency > 0 ? samples / (float)frequency : 0f;
    /// <summary>Interleaved samples; null once <see cref="UnloadAudioData"/> ran or for a timing-only clip.</summary>
    public short[]? Pcm { get; private set; }
    public bool loadedData => Pcm != null;
    /// <summary>Backend's copy (a Raylib sound), owned by the backend.</summary>
    internal object? BackendHandle { get; set; }

    private AudioClip(string name, int frames, int channels, int frequency, short[]? pcm)
    {
        if (frames < 0 || channels < 1 || frequency < 1) throw new ArgumentException("a clip needs frames ≥ 0, channels ≥ 1 and a rate ≥ 1");
        if (pcm != null && pcm.Length != frames * channels) throw new ArgumentException("sample buffer size does not match the clip");
        this.name = name;
        samples = frames;
        this.channels = channels;
        this.frequency = frequency;
        Pcm = pcm;
    }

    public static AudioClip Create(string name, int frames, int channels, int frequency, short[]? pcm = null) =>
        new(name, frames, channels, frequency, pcm);

    /// <summary>Drops the samples (and the backend's copy); the clip keeps its length and name.</summary>
    public void UnloadAudioData()
    {
        Pcm = null;
        AudioDevice.Backend.Release(this);
    }

    /// <summary>Decodes a WAV, MP3 or OGG file (pure decoding, no sound device needed); null and a logged error
    /// when the file is missing or can't be decoded.</summary>
    public static AudioClip? LoadFromFile(string path)
    {
        if (!File.Exists(path))
        {
            Debug.LogError("Audio file not found: " + path);
            return null;
        }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e)
        {
            Debug.LogError("Audio file can't be read: " + path + ": " + e.Message);
            return null;
        }
        return FromEncoded(bytes, Path.GetFileNameWithoutExtension(path), Path.GetExtension(path), path);
    }

    /// <summary>Decodes WAV, MP3 or OGG bytes (the bytes' own signature wins over <paramref name="extension"/>); null and
    /// a logged error naming <paramref name="source"/> when they can't be decoded.</summary>
    public static unsafe AudioClip? FromEncoded(byte[] bytes, string name, string extension, string? source = null)
    {
        source ??= name;
        try
        {
            var ext = KindOf(bytes) ?? extension.ToLowerInvariant();
            if (ext is not (".wav" or ".mp3" or ".ogg"))
            {
                Debug.LogError("Audio file of an unknown kind: " + source);
                return null;
            }
            Platform.Graphics.RaylibQuiet.Ensure();
            var wave = Raylib.LoadWaveFromMemory(ext, bytes);
            if (wave.Data == null || wave.SampleCount == 0 || wave.SampleRate == 0 || wave.Channels == 0)
            {
                if (wave.Data != null) Raylib.UnloadWave(wave);
                Debug.LogError("Audio file can't be decoded: " + source);
                return null;
            }
            try
            {
                if (wave.SampleSize != 16) Raylib.WaveFormat(ref wave, (int)wave.SampleRate, 16, (int)wave.Channels);
                int count = (int)(wave.SampleCount * wave.Channels);
                var pcm = new short[count];
                new ReadOnlySpan<short>(wave.Data, count).CopyTo(pcm);
                return new AudioClip(name, (int)wave.SampleCount, (int)wave.Channels, (int)wave.SampleRate, pcm);
            }
            finally { Raylib.UnloadWave(wave); }
        }
        catch (Exception e)
        {
            Debug.LogError("Audio file can't be read: " + source + ": " + e.Message);
            return null;
        }
    }

    // What the bytes say wins over the name: a voice file saved as ".mp3" may hold WAV data.
    private static string? KindOf(byte[] b) =>
        b.Length >= 12 && b[0] == 'R' && b[1] == 'I' && b[2] == 'F' && b[3] == 'F' && b[8] == 'W' && b[9] == 'A' && b[10] == 'V' && b[11] == 'E' ? ".wav"
        : b.Length >= 4 && b[0] == 'O' && b[1] == 'g' && b[2] == 'g' && b[3] == 'S' ? ".ogg"
        : b.Length >= 3 && ((b[0] == 'I' && b[1] == 'D' && b[2] == '3') || (b[0] == 0xFF && (b[1] & 0xE0) == 0xE0)) ? ".mp3"
        : null;

    public override string ToString() => name;
}

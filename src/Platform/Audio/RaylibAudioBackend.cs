/*
 * Plays clips and sample streams through Raylib, with TryOpen handing out an instance when the
 * device is ready. Play turns a clip into a base sound once, keeps it in the clip's BackendHandle,
 * and starts a separate alias for the source, held in the playing table until Stop. Update, run
 * each frame, refills the open streams, drops aliases of destroyed sources and restarts loops.
 * Dispose undoes this from the aliases down to the device.
 */
using Platform.Scenes;
using Raylib_cs;

namespace Platform.Audio;

/// <summary>
/// The machine's sound device through Raylib: each clip becomes one sound, each source plays an alias of it (so two
/// sources can play the same clip). Looping is kept up here, since a Raylib sound plays once.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioSource, (Sound alias, AudioClip clip)> playing = new();
    /// <summary>
    /// Base sounds made so far, kept so that Dispose can unload them without having to reach the
    /// clips.
    /// </summary>
    private readonly List<Sound> clipSounds = new();
    private readonly List<RaylibPcmOutput> streams = new();
    /// <summary>
    /// Once set, Play does nothing and OpenStream returns a plain PcmOutput that counts samples.
    /// </summary>
    private bool closed;

    private RaylibAudioBackend() { }

    public static RaylibAudioBackend? TryOpen()
    {
        try
        {
            Platform.Graphics.RaylibQuiet.Ensure();
            bool ready = false;
            string said = NativeOutputCapture.Run(() =>
            {
                Raylib.InitAudioDevice();
                ready = Raylib.IsAudioDeviceReady();
                if (!ready) Raylib.CloseAudioDevice();
            });
            // Logged after the capture ends, because standard output goes to a file while the
            // native calls run.
            foreach (var line in said.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                Debug.Log("Sound system: " + line);
            return ready ? new RaylibAudioBackend() : null;
        }
        catch (Exception e)
        {
            Debug.LogWarning("The audio device can't be opened: " + e.Message);
            return null;
        }
    }

    public bool IsAudible => !closed;

    private Sound? SoundOf(AudioClip clip)
    {
        if (clip.BackendHandle is Sound s) return s;
        var pcm = clip.Pcm;
        // A clip without samples gives no sound, and Play then starts nothing.
        if (pcm == null || pcm.Length == 0) return null;
        Sound sound;
        // The array is pinned just for the load, since Raylib copies the samples into its own
        // buffer.
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)clip.samples, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = (uint)clip.channels, Data = p };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        clip.BackendHandle = sound;
        clipSounds.Add(sound);
        return sound;
    }

    public void Play(AudioSource source, AudioClip clip, float fromSeconds, float gain)
    {
        if (closed) return;
        // Frees the source's earlier alias first; overwriting its table entry would leave that
        // alias sounding with nothing able to stop it.
        Stop(source);
        if (SoundOf(clip) is not Sound baseSound) return;
        var alias = Raylib.LoadSoundAlias(baseSound);
        Raylib.SetSoundVolume(alias, gain);
        Raylib.PlaySound(alias);
        playing[source] = (alias, clip);
    }

    public void Pause(AudioSource source)
    {
        if (playing.TryGetValue(source, out var p)) Raylib.PauseSound(p.alias);
    }

    public void Resume(AudioSource source)
    {
        if (playing.TryGetValue(source, out var p)) Raylib.ResumeSound(p.alias);
    }

    public void Stop(AudioSource source)
    {
        // A source with no alias is ignored, as when a delayed start is cancelled before its sound
        // was sent.
        if (!playing.Remove(source, out var p)) return;
        Raylib.StopSound(p.alias);
        Raylib.UnloadSoundAlias(p.alias);
    }

    public void SetGain(AudioSource source, float gain)
    {
        if (playing.TryGetValue(source, out var p)) Raylib.SetSoundVolume(p.alias, gain);
    }

    public void Release(AudioClip clip)
    {
        // Aliases share the base sound's sample data, so they must go before it is unloaded. The
        // copied array lets Stop remove entries during the loop.
        foreach (var s in playing.Where(kv => ReferenceEquals(kv.Value.clip, clip)).Select(kv => kv.Key).ToArray()) Stop(s);
        if (clip.BackendHandle is Sound sound)
        {
            Raylib.UnloadSound(sound);
            clipSounds.Remove(sound);
        }
        clip.BackendHandle = null;
    }

    public PcmOutput OpenStream(int sampleRate, int channels)
    {
        if (closed) return new PcmOutput(sampleRate, channels);
        var made = new RaylibPcmOutput(sampleRate, channels);
        lock (streams) streams.Add(made);
        return made;
    }

    public void Update()
    {
        lock (streams)
        {
            // Disposing a stream just marks it closed; its Raylib stream is unloaded here, in the
            // frame update.
            foreach (var s in streams.Where(s => s.Closed)) s.Unload();
            streams.RemoveAll(s => s.Closed);
            foreach (var s in streams) s.Pump();
        }
        foreach (var (source, p) in playing.ToArray())
        {
            if (source.IsDestroyed) { Stop(source); continue; }
            // A looping source's sound ended while the source goes on: start it again.
            if (source.loop && source.isPlaying && !Raylib.IsSoundPlaying(p.alias)) Raylib.PlaySound(p.alias);
        }
    }

    public void Dispose()
    {
        if (closed) return;
        foreach (var s in playing.Keys.ToArray()) Stop(s);
        lock (streams) { foreach (var s in streams) { s.Dispose(); s.Unload(); } streams.Clear(); }
        foreach (var s in clipSounds) Raylib.UnloadSound(s);
        clipSounds.Clear();
        Raylib.CloseAudioDevice();
        closed = true;
    }
}

/*
 * Turns backend calls into a list of AudioEvent entries that can be read back, without making a
 * sound. Play, Pause, Resume, Stop and SetGain go through Add, which notes the source's latest
 * gain and appends the event under the lock on the list.
 */
namespace Platform.Audio;

/// <summary>A silent backend that keeps a list of what was played, where, how loud and when; for tests.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<AudioEvent> events = new();
    private readonly Dictionary<AudioSource, float> gains = new();

    public bool IsAudible => false;

    /// <summary>
    /// Returns a copy taken under the lock, so a caller can go through it while new events arrive.
    /// </summary>
    public IReadOnlyList<AudioEvent> Events { get { lock (events) return events.ToArray(); } }

    public IEnumerable<AudioEvent> Plays => Events.Where(e => e.Kind == AudioEventKind.Play);

    /// <summary>The last gain sent for a source (0 when it never played).</summary>
    public float GainOf(AudioSource source) { lock (events) return gains.TryGetValue(source, out var g) ? g : 0f; }

    /// <summary>
    /// Empties the events but keeps the gains, so GainOf still answers for earlier sources.
    /// </summary>
    public void Clear() { lock (events) events.Clear(); }

    private void Add(AudioEventKind kind, AudioSource s, float gain)
    {
        lock (events)
        {
            gains[s] = gain;
            events.Add(new AudioEvent(kind, s.name, s.clip?.name, gain, Platform.Scenes.Time.time, Platform.Scenes.Time.unscaledTime));
        }
    }

    public void Play(AudioSource source, AudioClip clip, float fromSeconds, float gain) => Add(AudioEventKind.Play, source, gain);
    /// <summary>
    /// Carries no gain of its own, so it repeats the last one: Play at 0.5, then Pause, records
    /// 0.5.
    /// </summary>
    public void Pause(AudioSource source) => Add(AudioEventKind.Pause, source, GainOf(source));
    public void Resume(AudioSource source) => Add(AudioEventKind.Resume, source, GainOf(source));
    public void Stop(AudioSource source) => Add(AudioEventKind.Stop, source, GainOf(source));
    public void SetGain(AudioSource source, float gain) => Add(AudioEventKind.Gain, source, gain);
    public void Release(AudioClip clip) { }
    public void Update() { }
}

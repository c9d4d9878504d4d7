/*
 * Keeps the music channels loaded with random tracks and hands over between them, so that one
 * fades out while another fades in. CreateKept builds the object and Start fills its empty music
 * channels. PlayMusic starts one and times OnAudioFinished, which passes the music on through
 * ChangeMusicClipWithFade, and that times the next handover. The channel left behind is faded,
 * unloaded and reloaded for its next turn. Update watches the voices and starts the ducking. The
 * routines share the channels, the modal and screen-share flags and doOnce, so state can change
 * between their frames.
 */
using Platform.Scenes;
using System.Collections;
using Platform.Ui;

namespace MiravonHome.Media;

/// <summary>
/// Background music and the voice channels, on the object "AudioMgr" kept across scenes. Music is a random playlist
/// of fourteen packaged tracks on alternating channels with cross-fades, plus a looping warm-up and cool-down track;
/// every volume change is a write of an exposed mixer parameter in decibels. The music ducks while a voice channel
/// plays and while a modal is open, and is silent while the screen-share flag is set.
/// </summary>
public class AudioMgr : Component
{
    public const string ObjectName = "AudioMgr";
    public const string WarmUpCoolDown = "warmup-cooldown";
    public const int TrackCount = 14;
    /// <summary>
    /// Level the current track drops to when a modal opens; ModalFadeInVolume is the target of
    /// fade-ins that run while one is open.
    /// </summary>
    public const float ModalMusicVolume = 0.23f;
    public const float ModalFadeInVolume = 0.3f;
    public const float VoicesLowVolume = 0.3f;
    /// <summary>
    /// Floor for a fade's target, because the logarithm of 0 is not finite; 0.0001 gives 20 *
    /// log10(0.0001) = -80 dB.
    /// </summary>
    public const float MinimumLevel = 0.0001f;

    public AudioMixer? mixer;
    public ChannelGroup[] groups = Array.Empty<ChannelGroup>();
    /// <summary>
    /// Tracks still open to the draw. GetMusicClip takes out those listed in oldSongs and refills
    /// the list when one is left.
    /// </summary>
    public List<int> songs = Enumerable.Range(1, TrackCount).ToList();
    public List<int> oldSongs = new();
    public int? lastAudioClip;
    public int? currentAudioClip;
    public UiEvent? isVoicesPlaying;
    /// <summary>
    /// Latch for one voice period: Update sets it when a voice is heard and the ducking routines
    /// clear it. Without it, a new ducking would start on each frame the voice plays.
    /// </summary>
    public bool doOnce;
    public bool isInAModal;
    public string currentScene = "";

    /// <summary>The screen-share flag: while set, every music fade computes silence. Set by the video-call handler.</summary>
    private static readonly Ambient<bool> isInShareValue = new();
    public static ref bool _isInShare => ref isInShareValue.Value;

    /// <summary>
    /// Kept so that OnDestroy unsubscribes from the same registry Start subscribed to.
    /// </summary>
    private SceneRegistry? scenes;

    public ChannelGroup? music => groups.FirstOrDefault(g => g.name == "Music");
    public ChannelGroup? voices => groups.FirstOrDefault(g => g.name == "Voices");

    /// <summary>
    /// Read afresh at each use, so a changed setting counts from the next call; missing data counts
    /// as music off.
    /// </summary>
    private static bool MusicOn => Helper.Data()?.music == true;

    /// <summary>
    /// Builds the kept object "AudioMgr": a mixer exposing "Music_Volume", "Voices_Volume" and one parameter per
    /// channel, two music channels ("Music1", "Music2") and two voice channels ("Voice1", "Voice2").
    /// </summary>
    public static AudioMgr CreateKept()
    {
        // The "Music/…" resources need their maker before Start loads the first tracks.
        ProceduralMusic.EnsureRegistered();
        var mixer = new AudioMixer("Main");
        var musicGroup = mixer.CreateGroup("Music", null, "Music_Volume");
        var voicesGroup = mixer.CreateGroup("Voices", null, "Voices_Volume");
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        Channel Make(string group, AudioMixerGroup parent, string name)
        {
            var child = new GameObject(name);
            child.transform.SetParent(go.transform, false);
            var src = child.AddComponent<AudioSource>();
            src.playOnAwake = false;
            // The parameter name becomes, for example, "Music-Music1". Parameter and
            // Channel.volume rebuild the same string from the object's name, so all three must
            // change together.
            src.outputAudioMixerGroup = mixer.CreateGroup(group + "-" + name, parent, group + "-" + name);
            return new Channel { group = group, source = src };
        }
        var m = go.AddComponent<AudioMgr>();
        m.mixer = mixer;
        // Must be assigned before Start runs, since Start loads tracks into these channels.
        m.groups = new[]
        {
            new ChannelGroup { name = "Music", audioMixerGroup = musicGroup, channels = new[] { Make("Music", musicGroup, "Music1"), Make("Music", musicGroup, "Music2") } },
            new ChannelGroup { name = "Voices", audioMixerGroup = voicesGroup, priority = 1, channels = new[] { Make("Voices", voicesGroup, "Voice1"), Make("Voices", voicesGroup, "Voice2") } },
        };
        return m;
    }

    protected override void Start()
    {
        isVoicesPlaying ??= new UiEvent();
        isVoicesPlaying.AddListener(LowMusicVolumeDuringVoices);
        scenes = Runtime.Current.Scenes;
        scenes.activeSceneChanged += fromExerciseToHomepage;
        DontDestroyOnLoad(gameObject);
        if (music is { } m)
            foreach (var channel in m.channels)
            {
                channel.group = "Music";
                // Each channel draws its own number. The second draw first retires the number of
                // the one before, so the two channels begin with different tracks.
                if (channel.IsEmpty) StartRoutine(LoadMusicClip(channel, GetMusicClip().ToString(System.Globalization.CultureInfo.InvariantCulture), null));
            }
    }

    protected override void OnDestroy()
    {
        if (scenes != null) scenes.activeSceneChanged -= fromExerciseToHomepage;
    }

    protected override void Update()
    {
        if (voices is { IsPlaying: true } && !doOnce)
        {
            doOnce = true;
            isVoicesPlaying?.Invoke();
        }
    }

    // ---- playlist ----

    public int GetMusicClip()
    {
        // The previous pick is retired only now, at the next draw, which keeps it from being drawn
        // twice in a row within a round.
        lastAudioClip = currentAudioClip;
        if (lastAudioClip is int last) oldSongs.Add(last);
        songs.RemoveAll(oldSongs.Contains);
        // Refilling at one left, not at none, keeps the list from running empty. With 14 tracks,
        // the fourteenth draw finds 13 retired, so it picks from all 14 again and the leftover
        // gets no turn of its own.
        if (songs.Count == 1)
        {
            songs = Enumerable.Range(1, TrackCount).ToList();
            oldSongs.Clear();
        }
        int index = new Random().Next(0, songs.Count);
        currentAudioClip = songs[index];
        return songs[index];
    }

    public IEnumerator LoadMusicClip(Channel channel, string trackNumber, Action? callback)
    {
        // Only an empty, idle channel is loaded. A refused load ends here without running the
        // callback.
        if (!channel.IsEmpty || channel.IsLoadingClip || channel.source == null)
        {
            Debug.LogWarning("MUSIC | " + channel.Name + " is not empty, clip should be unloaded first");
            yield break;
        }
        // Set before the first yield, so a second load of this channel is refused while this one
        // waits.
        channel.IsLoadingClip = true;
        channel.source.clip = null;
        var request = AudioResources.LoadAsync("Music/" + trackNumber);
        while (!request.isDone) yield return null;
        channel.source.clip = request.asset;
        Debug.Log("MUSIC | " + channel.Name + " loaded clip " + trackNumber);
        channel.IsLoadingClip = false;
        // The loop flag belongs to the source and outlives the clip; ChangeMusicClipWithFade
        // clears it when the music moves on.
        if (trackNumber == WarmUpCoolDown) channel.SetLoop(true);
        callback?.Invoke();
    }

    public void UnloadMusicClip(Channel? channel, bool loadAnother)
    {
        if (channel == null) return;
        channel.clip?.UnloadAudioData();
        // The source must be emptied before the reload below, because LoadMusicClip refuses a
        // channel that still holds a clip.
        if (channel.source != null) channel.source.clip = null;
        Debug.Log("MUSIC | " + channel.Name + " unload track");
        if (loadAnother) StartRoutine(LoadMusicClip(channel, GetMusicClip().ToString(System.Globalization.CultureInfo.InvariantCulture), null));
    }

    // ---- fades ----

    private string Parameter(Channel channel) => "Music-" + channel.Name;

    /// <summary>The step rule of every fade: from the parameter's level now to the target, one write per frame.</summary>
    private IEnumerator Fade(Channel channel, float duration, Func<float> target)
    {
        var p = Parameter(channel);
        float db = 0f;
        mixer?.GetFloat(p, out db);
        // Decibels back to a linear level: -20 dB gives 0.1. Starting from the present level lets
        // a fade take over from an earlier one without a jump.
        float start = _isInShare ? 0f : MathF.Pow(10f, db / 20f);
        float elapsed = 0f;
        // A duration of 0 skips the loop, so nothing is written.
        while (elapsed < duration)
        {
            elapsed += Time.deltaTime;
            // The target is asked for on each frame, so a modal opened or closed in mid-fade
            // changes where the fade is heading.
            float to = Math.Clamp(target(), MinimumLevel, 1f);
            // Linear in level, not in decibels: halfway through a fade from 1 to 0.3 the level is
            // 0.65, written as about -3.7 dB.
            float level = start + (to - start) * Math.Min(1f, duration > 0 ? elapsed / duration : 1f);
            if (_isInShare) level = 0f;
            mixer?.SetFloat(p, 20f * MathF.Log10(level));
            yield return null;
        }
    }

    public void StartFadeOut(Channel? channel, float duration, float volume)
    {
        if (channel != null) StartRoutine(StartFadeOut_Coroutine(channel, duration, volume));
    }

    public IEnumerator StartFadeOut_Coroutine(Channel? channel, float duration, float volume)
    {
        if (!MusicOn || channel == null || channel.IsEmpty) yield break;
        yield return Fade(channel, duration, () => volume);
    }

    public void StartFadeOutAndUnload(Channel? channel, float duration)
    {
        if (channel == null) return;
        StartRoutine(StartFadeOutAndUnload_Coroutine(channel, duration));
    }

    public IEnumerator StartFadeOutAndUnload_Coroutine(Channel channel, float duration)
    {
        if (!MusicOn || channel.IsEmpty) yield break;
        yield return Fade(channel, duration, () => 0f);
        yield return new WaitForSeconds(2f);
        // A fade started before the track's own end, by a scene change for instance, leaves its
        // end-of-track timer running. Unstopped, it would later force a change for a clip that is
        // gone.
        if (channel.lastCoroutine != null)
        {
            Debug.Log("MUSIC | Stopping last coroutine of " + channel.Name);
            StopRoutine(channel.lastCoroutine);
            channel.lastCoroutine = null;
        }
        UnloadMusicClip(channel, true);
    }

    public IEnumerator StartFadeIn(Channel? channel, float duration)
    {
        if (!MusicOn || channel == null) yield break;
        // An empty channel only gets a clip here; it is neither played nor faded in.
        if (channel.IsEmpty)
        {
            Debug.LogWarning("MUSIC | Channel was empty, loading now a new clip");
            StartRoutine(LoadMusicClip(channel, GetMusicClip().ToString(System.Globalization.CultureInfo.InvariantCulture), null));
            yield break;
        }
        yield return Fade(channel, duration, () => _isInShare ? 0f : isInAModal ? ModalFadeInVolume : 1f);
    }

    // ---- playing ----

    public void PlayMusic()
    {
        if (!MusicOn || music == null || music.IsPlaying) return;
        var channel = music.FirstAvailableChannel;
        if (channel == null)
        {
            Debug.LogWarning("MUSIC | No music channel holds a track yet");
            return;
        }
        music.lastChannel = channel;
        channel.Play();
        // The handover starts 6 s before the end, so a 30 s track waits 24 s. That leaves room for
        // the 1.05 s fade-out and the 2 s pause before unloading. The warm-up track loops and gets
        // no timer.
        if (channel.clip?.name != WarmUpCoolDown) channel.lastCoroutine = StartRoutine(OnAudioFinished(channel.clip!.length - 6f));
        StartRoutine(StartFadeIn(channel, 0.5f));
    }

    public IEnumerator OnAudioFinished(float time)
    {
        Debug.Log("MUSIC | Start tracking audio clip time (" + time + ")");
        yield return new WaitForSeconds(time);
        Debug.Log("MUSIC | Audio clip is about to finish");
        var active = music?.ActiveChannel;
        // This routine is ending by itself, so the unload that follows must not find it to stop.
        // Both channels are looked up before the next one plays, while the active one is still
        // unambiguous.
        if (active != null) active.lastCoroutine = null;
        ChangeMusicClipWithFade(active, music?.FirstAvailableChannel);
    }

    public void ChangeMusicClipWithFade(Channel? fromChannel, Channel? toChannel)
    {
        if (fromChannel != null)
        {
            // The channel will next hold a playlist track, which must not repeat.
            if (fromChannel.Loop) fromChannel.SetLoop(false);
            StartFadeOutAndUnload(fromChannel, 1.05f);
        }
        if (toChannel == null || music == null)
        {
            Debug.LogWarning("MUSIC | No loaded channel to change the music to");
            return;
        }
        toChannel.Play();
        music.lastChannel = toChannel;
        if (toChannel.clip is { } c && c.name != WarmUpCoolDown) toChannel.lastCoroutine = StartRoutine(OnAudioFinished(c.length - 6f));
        StartRoutine(StartFadeIn(toChannel, 0.75f));
    }

    public void LoadWUCDMusic(Action? callback)
    {
        if (music == null) return;
        // With an active channel the track goes into a free one and is switched to. Otherwise it
        // is only loaded into the first channel, and starting it is left to the callback or a
        // later PlayMusic.
        if (music.ActiveChannel is { } active)
        {
            StartRoutine(StartFadeOut_Coroutine(active, 0.5f, 0f));
            var next = music.FirstAvailableChannel;
            if (next != null) StartRoutine(ChangeAudioClipOf(next, WarmUpCoolDown, true, callback));
            else Debug.LogWarning("MUSIC | No free music channel for the warm-up and cool-down track");
        }
        else if (music.channels.Length > 0)
        {
            var first = music.channels[0];
            UnloadMusicClip(first, false);
            StartRoutine(LoadMusicClip(first, WarmUpCoolDown, callback));
        }
    }

    public IEnumerator ChangeAudioClipOf(Channel channel, string newAudioClip, bool playAfter, Action? callback)
    {
        // No random track is requested here, as it would occupy the channel meant for the new
        // clip.
        UnloadMusicClip(channel, false);
        while (!channel.IsEmpty) yield return null;
        StartRoutine(LoadMusicClip(channel, newAudioClip, null));
        if (playAfter)
        {
            while (channel.IsEmpty) yield return null;
            // Reached only once the clip is in place, since Channel.Play ignores an empty source.
            ChangeMusicClipWithFade(music?.ActiveChannel, channel);
        }
        callback?.Invoke();
    }

    // ---- ducking under voices ----

    public void LowMusicVolumeDuringVoices()
    {
        if (MusicOn) StartRoutine(LowVolumeDuringVoices(music?.ActiveChannel, 0.5f, 1f, VoicesLowVolume));
        else StartRoutine(ReleaseDuckingWhenVoicesEnd());
    }

    public IEnumerator LowVolumeDuringVoices(Channel? channel, float fadeOutDuration, float fadeInDuration, float desiredLowVolume)
    {
        if (!MusicOn || channel == null || channel.IsEmpty)
        {
            yield return ReleaseDuckingWhenVoicesEnd();
            yield break;
        }
        yield return Fade(channel, fadeOutDuration, () => desiredLowVolume);
        while (voices is { IsPlaying: true }) yield return null;
        yield return Fade(channel, fadeInDuration, () => 1f);
        // Released only after the music is back up. A voice that starts 0.4 s into the 1 s rise is
        // noticed when the rise ends, if it is still playing.
        doOnce = false;
    }

    // Without a ducking to undo, the next voice must still duck the music: the flag goes as soon as the voices stop.
    private IEnumerator ReleaseDuckingWhenVoicesEnd()
    {
        while (voices is { IsPlaying: true }) yield return null;
        doOnce = false;
    }

    // ---- modals ----

    public void LowMusicModal()
    {
        if (!MusicOn) return;
        isInAModal = true;
        StartRoutine(StartFadeOut_Coroutine(music?.ActiveChannel, 1f, ModalMusicVolume));
    }

    public void RaiseMusicModal()
    {
        // Cleared before the page check, so later fade-ins aim at full level even when one of
        // these pages keeps the music low for now.
        isInAModal = false;
        foreach (var name in new[] { "ResultBioPage", "ExerRecapPage", "ExitImage" })
            if (Helper.Find(name)?.activeInHierarchy == true) return;
        StartRoutine(StartFadeIn(music?.ActiveChannel, 1f));
    }

    // ---- volumes and the screen-share flag ----

    public void ChangeMusicVolume(float volume) => mixer?.SetFloat("Music_Volume", volume);
    /// <summary>
    /// Writes the whole group's parameter in decibels; fades write the separate channel parameters,
    /// so neither overwrites the other.
    /// </summary>
    public void ChangeVoicesVolume(float volume) => mixer?.SetFloat("Voices_Volume", volume);
    public void IsInShareScreenMode(bool value) => _isInShare = value;
    public bool GetIsInShareScreenModeValue() => _isInShare;

    // ---- scene changes ----

    public void fromExerciseToHomepage(Scene previous, Scene next)
    {
        Debug.Log("MUSIC | From " + currentScene + " to " + next.name);
        if (next.name is "Patient" or "Dashboard")
        {
            // The first arrival has no earlier scene recorded, so the music is left alone. Other
            // scenes are not recorded: going from "Patient" through an exercise to "Dashboard"
            // still counts as leaving "Patient".
            if (currentScene.Length > 0) StartFadeOutAndUnload(music?.ActiveChannel, 1.5f);
            currentScene = next.name;
        }
    }

    /// <summary>The linear level of a channel's mixer parameter (the step rule's conversion).</summary>
    public float LevelOf(Channel channel)
    {
        // Stays 0 dB without a mixer, which reads as level 1.
        float db = 0f;
        mixer?.GetFloat(Parameter(channel), out db);
        return MathF.Pow(10f, db / 20f);
    }
}

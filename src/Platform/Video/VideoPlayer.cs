using Platform.Audio;
using Platform.Graphics;
using Platform.Scenes;

namespace Platform.Video;

/// <summary>
/// Plays a local video file into <see cref="texture"/>. Preparing probes the file and decodes its first frame off the
/// main thread; playing decodes ahead on a worker into a small bounded queue, and each frame the main thread takes the
/// frame due at the player's time and copies it into the texture (the window uploads it when drawing). The player's
/// time advances with the runtime's scaled clock, so a stepping clock times it exactly. A missing, unreadable or
/// corrupt file raises <see cref="errorReceived"/> with a message containing "cannot play url"; nothing waits for the
/// decoder on the main thread. With <see cref="SteppedDecoding"/> (tests) the frames are decoded on the main thread
/// when due instead, which makes frame numbers deterministic.
/// Events are raised on the main thread during the player's update.
/// </summary>
public sealed class VideoPlayer : Component
{
    public const string CannotPlayUrl = "cannot play url";

    /// <summary>Decode on the main thread when a frame is due instead of on a worker (tests).</summary>
    private static readonly Ambient<bool> steppedDecodingValue = new();
    public static bool SteppedDecoding { get => steppedDecodingValue.Value; set => steppedDecodingValue.Value = value; }

    /// <summary>With <see cref="SteppedDecoding"/>: a short clip is decoded whole once for the process and every later
    /// player of the same unchanged file takes its frames from there (tests of pages that play clips without looking at
    /// the decoding).</summary>
    private static readonly Ambient<bool> reusesDecodedClipsValue = new();
    public static bool ReusesDecodedClips { get => reusesDecodedClipsValue.Value; set => reusesDecodedClipsValue.Value = value; }

    private sealed record Confinement(HashSet<string> Folders, HashSet<string> Files);
    private static readonly Ambient<Confinement?> confinementValue = new();
    private static Confinement? confinement { get => Volatile.Read(ref confinementValue.Value); set => Volatile.Write(ref confinementValue.Value, value); }

    /// <summary>From now on players open only files directly inside <paramref name="folders"/> and the single
    /// <paramref name="files"/>; any other file is an error of its player ("cannot play url").</summary>
    public static void ConfineTo(IEnumerable<string> folders, IEnumerable<string> files) =>
        confinement = new Confinement(folders.Select(Normal).ToHashSet(), files.Select(Normal).ToHashSet());

    /// <summary>Players open any file again.</summary>
    public static void Unconfine() => confinement = null;

    private static string Normal(string path) => Path.GetFullPath(path).TrimEnd('/');

    /// <summary>Whether a player may open the file (always, unless <see cref="ConfineTo"/> was called).</summary>
    public static bool IsAllowed(string path)
    {
        var c = confinement;
        if (c == null) return true;
        var full = Normal(path);
        return c.Files.Contains(full) || (Path.GetDirectoryName(full) is string dir && c.Folders.Contains(dir));
    }

    private string urlValue = "";
    private VideoInfo? info;
    private DecodeSession? session;
    private byte[][]? keptFrames;
    // The decoder of a looping file's next round, started a second before the end so that the loop does not wait.
    private DecodeSession? nextRound;
    private Task<(VideoInfo info, short[]? sound)>? preparing;
    private bool prepareWanted, playWanted, firstFrameShown, jumped;
    private long shownFrame = -1;
    private double playTime;
    private AudioSource? sound;

    public VideoSource source = VideoSource.VideoClip;
    public bool playOnAwake = true;
    public bool waitForFirstFrame = true;
    public bool isLooping;
    public VideoRenderMode renderMode = VideoRenderMode.APIOnly;
    public string targetMaterialProperty = "_MainTex";
    public Platform.Ui.Material? targetMaterial;
    public Texture2D? targetTexture;
    public object? targetCamera;
    public VideoAudioOutputMode audioOutputMode = VideoAudioOutputMode.Direct;

    /// <summary>Raised with the message when the file can't be played.</summary>
    public event Action<VideoPlayer, string>? errorReceived;
    public event Action<VideoPlayer>? prepareCompleted;
    /// <summary>Raised when playback reaches the end of the file (every time round when looping).</summary>
    public event Action<VideoPlayer>? loopPointReached;

    /// <summary>The decoded picture (RGBA, first row at the top); null until the first frame was prepared.</summary>
    public Texture2D? texture { get; private set; }

    public string url
    {
        get => urlValue;
        set
        {
            value ??= "";
            if (value == urlValue) return;
            Release();
            urlValue = value;
        }
    }

    /// <summary>The clip played when the source is <see cref="VideoSource.VideoClip"/>; none for a URL source.</summary>
    public VideoClip? clip
    {
        get => source == VideoSource.VideoClip ? clipValue : null;
        set
        {
            clipValue = value;
            if (source == VideoSource.VideoClip) url = value?.originalPath ?? "";
        }
    }

    private VideoClip? clipValue;

    public bool isPrepared { get; private set; }
    public bool isPlaying { get; private set; }
    public bool isPaused { get; private set; }
    public bool canSetTime => isPrepared;

    public double time
    {
        get => playTime;
        set { if (info != null) frame = (long)Math.Floor(value * info.FrameRate); }
    }

    public double length => info?.Length ?? 0;
    public float frameRate => (float)(info?.FrameRate ?? 0);
    public ulong frameCount => (ulong)(info?.FrameCount ?? 0);
    public uint width => (uint)(info?.Width ?? 0);
    public uint height => (uint)(info?.Height ?? 0);

    /// <summary>The index of the frame shown (−1 before the first); setting it jumps there.</summary>
    public long frame
    {
        get => shownFrame;
        set
        {
            if (info == null || !isPrepared) return;
            long f = Math.Clamp(value, 0, info.FrameCount);
            playTime = f / info.FrameRate;
            if (f >= info.FrameCount) return; // the end: the next update reaches the loop point
            Restart(f);
            if (sound != null) { if (f == 0 && isPlaying) sound.Play(); else sound.Stop(); }
        }
    }

    protected internal override void Awake()
    {
        if (playOnAwake && urlValue.Length > 0) Play();
    }

    public void Prepare()
    {
        if (isPrepared || preparing != null) return;
        if (urlValue.Length == 0)
        {
            Raise(CannotPlayUrl + ": no url set");
            return;
        }
        prepareWanted = true;
        string path = PathOf(urlValue);
        bool withSound = audioOutputMode != VideoAudioOutputMode.None;
        preparing = SteppedDecoding ? null : Task.Run(() => Open(path, withSound));
    }

    private static (VideoInfo, short[]?) Open(string path, bool withSound)
    {
        if (!IsAllowed(path)) throw new VideoFileException("outside the media folders");
        var i = Ffmpeg.Probe(path);
        return (i, withSound && i.HasAudio ? Ffmpeg.DecodeAudio(path) : null);
    }

    public void Play()
    {
        if (isPrepared)
        {
            isPlaying = true;
            isPaused = false;
            if (sound != null) { if (sound.isPaused) sound.UnPause(); else if (playTime == 0) sound.Play(); }
            return;
        }
        playWanted = true;
        Prepare();
    }

    public void Pause()
    {
        playWanted = false;
        if (!isPlaying) return;
        isPlaying = false;
        isPaused = true;
        sound?.Pause();
    }

    /// <summary>Stops playback and releases the decoder; the file stays set but must be prepared again.</summary>
    public void Stop() => Release();

    private void Release()
    {
        session?.Dispose();
        session = null;
        keptFrames = null;
        nextRound?.Dispose();
        nextRound = null;
        preparing = null;
        prepareWanted = playWanted = false;
        isPrepared = isPlaying = isPaused = false;
        firstFrameShown = false;
        shownFrame = -1;
        playTime = 0;
        info = null;
        if (sound != null) { sound.Stop(); sound.clip = null; }
    }

    private static string PathOf(string u) => u.StartsWith("file://", StringComparison.Ordinal) ? u["file://".Length..] : u;

    private void Raise(string message)
    {
        var text = "VideoPlayer " + message;
        Debug.LogWarning(text);
        foreach (var h in errorReceived?.GetInvocationList() ?? Array.Empty<Delegate>())
        {
            try { ((Action<VideoPlayer, string>)h)(this, text); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private void Restart(long fromFrame)
    {
        session?.Dispose();
        // A looping file's next round, started ahead, is taken as it is.
        if (fromFrame == 0 && nextRound != null) session = nextRound;
        else
        {
            nextRound?.Dispose();
            session = keptFrames != null ? new DecodeSession(keptFrames, fromFrame) : new DecodeSession(PathOf(urlValue), info!, fromFrame, !SteppedDecoding);
        }
        nextRound = null;
        shownFrame = fromFrame - 1;
        jumped = true;
    }

    protected internal override void Update()
    {
        if (prepareWanted && !isPrepared)
        {
            // Time starts with the frame after the one that made the player ready.
            FinishPreparing();
            return;
        }
        if (!isPrepared || info == null) return;
        if (isPlaying && (firstFrameShown || !waitForFirstFrame)) playTime += Time.deltaTime;
        if (isPlaying && isLooping && nextRound == null && !SteppedDecoding && playTime >= info.Length - 1)
            nextRound = new DecodeSession(PathOf(urlValue), info, 0, true);
        if (isPlaying && playTime >= info.Length)
        {
            ShowDue(info.FrameCount - 1);
            loopPointReached?.Invoke(this);
            if (!isPlaying) return; // a handler stopped or paused it
            if (isLooping)
            {
                playTime = Math.Max(0, playTime - info.Length);
                Restart(0);
                if (sound != null) sound.Play();
            }
            else
            {
                isPlaying = false;
                playTime = info.Length;
                return;
            }
        }
        if (isPlaying || jumped) jumped = !ShowDue((long)Math.Floor(playTime * info.FrameRate + 1e-6));
    }

    private void FinishPreparing()
    {
        if (session == null && !Open()) return;
        // Prepared once the first picture is there: a shown player never shows an empty texture.
        if (!ShowDue(0))
        {
            if (session!.Ended) Fail("no picture could be decoded");
            return;
        }
        isPrepared = true;
        prepareWanted = false;
        prepareCompleted?.Invoke(this);
        if (playWanted && isPrepared) { playWanted = false; Play(); }
    }

    /// <summary>Takes the probe's answer and starts the decoder; false while the probe runs or when it failed.</summary>
    private bool Open()
    {
        VideoInfo i;
        short[]? pcm;
        try
        {
            keptFrames = null;
            if (SteppedDecoding && ReusesDecodedClips && IsAllowed(PathOf(urlValue)) && DecodedClips.Of(PathOf(urlValue)) is { } clip)
            {
                i = clip.Info;
                keptFrames = clip.Frames;
                pcm = audioOutputMode != VideoAudioOutputMode.None && i.HasAudio ? Ffmpeg.DecodeAudio(PathOf(urlValue)) : null;
            }
            else if (SteppedDecoding) (i, pcm) = Open(PathOf(urlValue), audioOutputMode != VideoAudioOutputMode.None);
            else
            {
                if (preparing == null || !preparing.IsCompleted) return false;
                if (preparing.IsFaulted) throw preparing.Exception!.GetBaseException();
                (i, pcm) = preparing.Result;
            }
            preparing = null;
            info = i;
            if (texture == null || texture.width != i.Width || texture.height != i.Height)
                texture = new Texture2D(i.Width, i.Height);
            texture.name = Path.GetFileNameWithoutExtension(PathOf(urlValue));
            if (renderMode == VideoRenderMode.MaterialOverride) targetMaterial?.SetTexture(targetMaterialProperty, texture);
            Restart(0);
        }
        catch (Exception e)
        {
            Fail(e.Message);
            return false;
        }
        if (pcm != null)
        {
            sound ??= GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
            sound.playOnAwake = false;
            sound.clip = AudioClip.Create(texture.name, pcm.Length / 2, 2, 44100, pcm);
        }
        return true;
    }

    private void Fail(string reason)
    {
        var u = urlValue;
        Release();
        Raise(CannotPlayUrl + ": " + u + " (" + reason + ")");
    }

    /// <summary>Takes the decoded frames up to <paramref name="due"/> and shows the latest one taken (a decoder that
    /// is behind shows what it has; the main thread never waits for it); true when the due frame is shown.</summary>
    private bool ShowDue(long due)
    {
        if (session == null || info == null) return false;
        due = Math.Min(due, info.FrameCount - 1);
        byte[]? last = null;
        long lastIndex = -1;
        while (shownFrame < due && lastIndex < due)
        {
            if (!session.TryNext(out long index, out byte[] pixels)) break;
            if (last != null) session.Recycle(last);
            last = pixels;
            lastIndex = index;
        }
        if (last != null)
        {
            Buffer.BlockCopy(last, 0, texture!.Pixels, 0, Math.Min(last.Length, texture.Pixels.Length));
            texture.Apply();
            session.Recycle(last);
            shownFrame = lastIndex;
            firstFrameShown = true;
        }
        return shownFrame >= due;
    }

    protected internal override void OnDestroy() => Release();
}

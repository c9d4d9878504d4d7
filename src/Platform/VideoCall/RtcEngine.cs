using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Platform.Scenes;

namespace Platform.VideoCall;

/// <summary>
/// The real-time call engine: joins channels of the clinic server's call service as a broadcaster, sends the local
/// camera (or a generated picture where the machine has none) and, on a second connection, the shared screen as VP8,
/// with the microphone (or silence) as Opus, and decodes the other members' pictures for the video surfaces and their
/// sound for the machine's output. Operations are called on the main thread and
/// answer 0 or a negative error code; events reach the registered handler on the main thread.
/// </summary>
public sealed partial class RtcEngine : IDisposable
{
    public const int ErrInvalidArgument = -2, ErrNotReady = -3, ErrRefused = -5, ErrNotInitialized = -7, ErrInvalidAppId = -101;
    public const int Width = 320, Height = 180, Fps = 15;

    /// <summary>Fills a frame of the shared screen (<see cref="Width"/> × <see cref="Height"/> RGBA); false when it has
    /// none to give. The program sets it to hand over its own frames.</summary>
    public static Func<byte[], bool>? ScreenFrames { get => screenFrames.Value; set => screenFrames.Value = value; }
    private static readonly Ambient<Func<byte[], bool>?> screenFrames = new();

    private RtcEngineContext? context;
    private MainThreadDispatcher? dispatcher;
    private RtcEngineEventHandler? handler;
    private bool videoEnabled, localVideoEnabled = true, localVideoMuted, localAudioEnabled = true, localAudioMuted;
    private ChannelMediaOptions primaryOptions = new();
    private MediaConnection? primary;
    private readonly ConcurrentDictionary<RtcConnection, MediaConnection> extra = new();
    private readonly ConcurrentDictionary<(string channel, uint uid), Vp8Decoder> remotes = new();
    private readonly object mediaGate = new();
    private LocalSource? camera, screen;
    private readonly ConcurrentBag<Task> leaving = new();
    private Vp8Encoder? cameraEncoder, screenEncoder;
    private LocalSound? sound;
    private readonly ConcurrentDictionary<(string channel, uint uid), RemoteSound> remoteSounds = new();
    private long audioPacketsSent;

    public static RtcEngine CreateAgoraRtcEngine() => new();

    /// <summary>Raised on the camera's worker for each frame it hands on: the frame's number (the one the generated
    /// picture carries) and its <see cref="System.Diagnostics.Stopwatch"/> time (for delay measurements).</summary>
    public event Action<long, long>? CameraFrameSent;

    private static readonly Ambient<RtcEngine?> defaultEngine = new();
    /// <summary>The engine initialised last (the one video surfaces show unless given their own).</summary>
    public static RtcEngine? Default { get => defaultEngine.Value; private set => defaultEngine.Value = value; }

    public bool Initialized => context != null;
    public bool VideoEnabled => videoEnabled;
    public bool LocalVideoMuted => localVideoMuted;
    public bool LocalAudioMuted => localAudioMuted;
    public bool LocalAudioEnabled => localAudioEnabled;
    public bool ScreenCapturing => screen != null;
    /// <summary>The joined channel of the primary connection, or null.</summary>
    public RtcConnection? PrimaryConnection => primary?.Connection;
    public IReadOnlyCollection<RtcConnection> ExtraConnections => extra.Keys.ToArray();
    /// <summary>What the camera connection sends: "camera …", "test pattern", or null while the camera is off.</summary>
    public string? CameraKind => camera?.Kind;
    /// <summary>What the share sends: "screen" (the window's frames) or "generated picture" where there is no window.</summary>
    public string? ScreenKind => screen?.Kind;
    /// <summary>The microphone to use ("none", "pulse[:DEVICE]", "alsa[:DEVICE]"); null takes <see cref="DefaultMicrophone"/>.</summary>
    public string? Microphone { get; set; }
    /// <summary>The microphone of engines that name none; null finds the machine's own (<see cref="LocalSound.Detect"/>).</summary>
    public static string? DefaultMicrophone { get => defaultMicrophone.Value; set => defaultMicrophone.Value = value; }
    private static readonly Ambient<string?> defaultMicrophone = new();
    /// <summary>What is sent where there is no microphone (silence when null), and its name for the log.</summary>
    public LocalSound.Generator? SoundWithoutMicrophone { get; set; }
    public string SoundWithoutMicrophoneKind { get; set; } = "a tone";
    /// <summary>What the sound sends ("microphone pulse default", "silence", …), or null while it is off.</summary>
    public string? SoundKind => sound?.Kind;
    /// <summary>Sound packets sent to the room so far (none while muted).</summary>
    public long AudioPacketsSent => Interlocked.Read(ref audioPacketsSent);
    /// <summary>A remote member's sound, once a packet of it arrived.</summary>
    public RemoteSound? SoundOf(uint uid, string channelId) => remoteSounds.TryGetValue((channelId, uid), out var r) ? r : null;

    /// <summary>The shirt colour of the generated picture (tells the two ends apart on a machine without cameras).</summary>
    public (byte r, byte g, byte b) PictureTint { get; set; } = (230, 120, 40);

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex AppIdShape();

    public int Initialize(RtcEngineContext ctx)
    {
        if (!AppIdShape().IsMatch(ctx.appId ?? "")) return ErrInvalidAppId;
        if (!Uri.TryCreate(ctx.server, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps)) return ErrInvalidArgument;
        context = ctx;
        dispatcher = Runtime.Current.Dispatcher;
        Default = this;
        return 0;
    }

    public int InitEventHandler(RtcEngineEventHandler h) { handler = h; return 0; }
    public int SetClientRole(ClientRole role) => context == null ? ErrNotInitialized : 0;

    public int EnableVideo() { if (context == null) return ErrNotInitialized; videoEnabled = true; UpdateCamera(); return 0; }
    public int DisableVideo() { videoEnabled = false; UpdateCamera(); return 0; }
    public int EnableLocalVideo(bool on) { localVideoEnabled = on; UpdateCamera(); return 0; }
    public int MuteLocalVideoStream(bool mute) { localVideoMuted = mute; return 0; }
    public int EnableLocalAudio(bool on) { localAudioEnabled = on; UpdateSound(); return 0; }
    public int MuteLocalAudioStream(bool mute) { localAudioMuted = mute; return 0; }

    public int UpdateChannelMediaOptions(ChannelMediaOptions options)
    {
        primaryOptions = options.Copy();
        if (primary != null) primary.Options = primaryOptions;
        return 0;
    }

    public int JoinChannel(string token, string channelId, uint uid, ChannelMediaOptions options)
    {
        if (context == null) return ErrNotInitialized;
        if (string.IsNullOrEmpty(channelId) || string.IsNullOrEmpty(token)) return ErrInvalidArgument;
        if (primary != null) return ErrRefused;
        primaryOptions = options.Copy();
        primary = new MediaConnection(this, Room(), token, new RtcConnection(channelId, uid), primaryOptions);
        primary.Start();
        UpdateSound();
        return 0;
    }

    public int LeaveChannel()
    {
        var p = primary;
        primary = null;
        if (p == null) return 0;
        leaving.Add(p.Leave());
        DropRemotes(p.Connection.channelId);
        UpdateSound();
        return 0;
    }

    public int JoinChannelEx(string token, RtcConnection connection, ChannelMediaOptions options)
    {
        if (context == null) return ErrNotInitialized;
        if (string.IsNullOrEmpty(connection.channelId) || string.IsNullOrEmpty(token)) return ErrInvalidArgument;
        var c = new MediaConnection(this, Room(), token, connection, options.Copy());
        if (!extra.TryAdd(connection, c)) return ErrRefused;
        c.Start();
        UpdateSound();
        return 0;
    }

    public int LeaveChannelEx(RtcConnection connection)
    {
        if (extra.TryRemove(connection, out var c)) leaving.Add(c.Leave());
        UpdateSound();
        return 0;
    }

    public int StartScreenCapture()
    {
        if (context == null) return ErrNotInitialized;
        lock (mediaGate)
        {
            if (screen != null) return 0;
            var provider = ScreenFrames;
            if (provider == null && ScreenGrab.Available)
            {
                ScreenGrab.Start(Width, Height);
                provider = ScreenGrab.Reader();
            }
            screen = LocalSource.Provided(Width, Height, Fps, provider == null ? "generated picture" : "screen", provider);
            screen.Sent += frame => Publish(frame, ref screenEncoder, o => o.publishScreenTrack || o.publishScreenCaptureVideo, true);
        }
        return 0;
    }

    public int StopScreenCapture()
    {
        LocalSource? s; Vp8Encoder? e;
        lock (mediaGate) { s = screen; e = screenEncoder; screen = null; screenEncoder = null; }
        if (s != null) ScreenGrab.Stop();
        s?.Dispose();
        e?.Dispose();
        return 0;
    }

    /// <summary>The newest picture of a stream: the local camera (uid 0, no channel), the shared screen, or a remote member.</summary>
    public VideoFrame? FrameOf(uint uid, string? channelId, VideoSourceType source) => source switch
    {
        VideoSourceType.CameraPrimary => camera?.Frame,
        VideoSourceType.Screen => screen?.Frame,
        _ => remotes.TryGetValue((channelId ?? "", uid), out var d) ? d.Frame : null,
    };

    private Uri Room()
    {
        var b = new UriBuilder(new Uri(new Uri(context!.server), "calls/media"));
        b.Scheme = b.Scheme == Uri.UriSchemeHttps ? "wss" : "ws";
        return b.Uri;
    }

    private void UpdateCamera()
    {
        bool want = videoEnabled && localVideoEnabled;
        LocalSource? old = null; Vp8Encoder? oldEncoder = null;
        lock (mediaGate)
        {
            if (want && camera == null)
            {
                camera = LocalSource.Camera(Width, Height, Fps, PictureTint);
                var source = camera;
                camera.Sent += frame =>
                {
                    CameraFrameSent?.Invoke(source.Frame.Count - 1, System.Diagnostics.Stopwatch.GetTimestamp());
                    Publish(frame, ref cameraEncoder, o => o.publishCameraTrack, false);
                };
            }
            else if (!want && camera != null)
            {
                old = camera; oldEncoder = cameraEncoder;
                camera = null; cameraEncoder = null;
            }
        }
        old?.Dispose();
        oldEncoder?.Dispose();
    }

    /// <summary>The sound runs while audio is on and a connection that publishes it is open; muting keeps it running
    /// and sends nothing.</summary>
    private void UpdateSound()
    {
        bool want = localAudioEnabled && Connections().Any(c => c.Options.publishMicrophoneTrack);
        LocalSound? old = null;
        lock (mediaGate)
        {
            if (want && sound == null)
            {
                sound = LocalSound.Open(Microphone ?? DefaultMicrophone, SoundWithoutMicrophone, SoundWithoutMicrophoneKind);
                sound.Packet += PublishSound;
            }
            else if (!want && sound != null)
            {
                old = sound;
                sound = null;
            }
        }
        old?.Dispose();
    }

    private void PublishSound(byte[] packet)
    {
        if (localAudioMuted) return;
        foreach (var c in Connections())
            if (c.Joined && c.Options.publishMicrophoneTrack)
            {
                c.Send(MediaConnection.AudioKind, packet);
                Interlocked.Increment(ref audioPacketsSent);
            }
    }

    private IEnumerable<MediaConnection> Connections()
    {
        if (primary is { } p) yield return p;
        foreach (var c in extra.Values) yield return c;
    }

    /// <summary>Encodes a frame when some joined connection publishes it (on the source's worker).</summary>
    private void Publish(byte[] frame, ref Vp8Encoder? encoder, Func<ChannelMediaOptions, bool> publishes, bool isScreen)
    {
        if (!isScreen && localVideoMuted) return;
        var targets = Connections().Where(c => c.Joined && publishes(c.Options)).ToArray();
        if (targets.Length == 0) return;
        lock (mediaGate)
        {
            if (encoder == null)
            {
                var e = new Vp8Encoder(Width, Height, Fps);
                e.Packet += packet =>
                {
                    foreach (var c in Connections())
                        if (c.Joined && publishes(c.Options)) c.Send(MediaConnection.VideoKind, packet);
                };
                encoder = e;
            }
        }
        encoder.Encode(frame);
    }

    internal void OnRemoteVideo(RtcConnection connection, uint uid, ReadOnlySpan<byte> packet)
    {
        var decoder = remotes.GetOrAdd((connection.channelId, uid), _ => new Vp8Decoder(Width, Height, Fps));
        decoder.Decode(packet);
    }

    internal void OnRemoteAudio(RtcConnection connection, uint uid, ReadOnlySpan<byte> packet)
    {
        var key = (connection.channelId, uid);
        if (!remoteSounds.TryGetValue(key, out var r))
        {
            lock (mediaGate)
            {
                if (!remoteSounds.TryGetValue(key, out r))
                {
                    r = new RemoteSound();
                    remoteSounds[key] = r;
                }
            }
        }
        r.Decode(packet);
    }

    internal void ForgetRemote(string channel, uint uid)
    {
        if (remotes.TryRemove((channel, uid), out var d)) _ = Task.Run(d.Dispose);
        if (remoteSounds.TryRemove((channel, uid), out var r)) _ = Task.Run(r.Dispose);
    }

    private void DropRemotes(string channel)
    {
        foreach (var key in remotes.Keys.Concat(remoteSounds.Keys).Where(k => k.channel == channel).Distinct().ToArray()) ForgetRemote(key.channel, key.uid);
    }

    internal void Raise(Action<RtcEngineEventHandler> e)
    {
        var d = dispatcher;
        if (d == null) return;
        d.Post(() =>
        {
            var h = handler;
            if (h == null) return;
            try { e(h); }
            catch (Exception ex) { Debug.LogException(ex); }
        });
    }

    public void Dispose()
    {
        LeaveChannel();
        foreach (var c in extra.Keys.ToArray()) LeaveChannelEx(c);
        StopScreenCapture();
        DisableVideo();
        foreach (var k in remotes.Keys.Concat(remoteSounds.Keys).Distinct().ToArray()) ForgetRemote(k.channel, k.uid);
        handler = null;
        if (Default == this) Default = null;
        // The goodbyes are short (each has its own 2-s limit); waiting for them lets a server stop at once afterwards.
        Task.WaitAll(leaving.ToArray(), TimeSpan.FromSeconds(3));
    }
}

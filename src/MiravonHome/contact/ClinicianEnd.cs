using System.Net.Http;
using System.Text;
using System.Text.Json;
using Platform.VideoCall;

namespace MiravonHome.Contact;

/// <summary>
/// The clinician's end of a call, for trying calls on a desktop: signs in as a clinician, places a call on a patient
/// of theirs, joins it with the call engine (the generated picture where the machine has no camera, and a tone), switches the
/// patient's share and recording, and counts the patient's pictures. Its engine events arrive on the main thread.
/// </summary>
public sealed class ClinicianEnd : RtcEngineEventHandler, IDisposable
{
    private readonly string apiBase;
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };
    private Dictionary<string, string> tokens = new();

    public RtcEngine? Engine { get; private set; }
    public string Channel { get; private set; } = "";
    public uint Uid { get; private set; }
    /// <summary>The patient's camera uid once it joined (0 before), and the uids that came and went.</summary>
    public uint PatientUid { get; private set; }
    public readonly List<string> Events = new();

    /// <summary>The tone the clinician's end sends, in hertz.</summary>
    public const double ToneHz = 440;
    /// <summary>The microphone to send ("pulse", "alsa:hw:1", …); by default none: the tone goes instead.</summary>
    public string Microphone { get; set; } = "none";

    public ClinicianEnd(string apiBase) => this.apiBase = apiBase.EndsWith('/') ? apiBase : apiBase + "/";

    private async Task<JsonElement> Post(string path, object body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, apiBase + path)
        {
            Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json"),
        };
        foreach (var (k, v) in tokens) request.Headers.TryAddWithoutValidation(k, v);
        using var answer = await http.SendAsync(request);
        var text = await answer.Content.ReadAsStringAsync();
        if (!answer.IsSuccessStatusCode) throw new InvalidOperationException(path + " answered " + (int)answer.StatusCode + ": " + text);
        if (path.EndsWith("sign_in.json"))
            tokens = new[] { "access-token", "client", "uid", "expiry", "token-type" }
                .ToDictionary(h => h, h => answer.Headers.TryGetValues(h, out var v) ? string.Join(",", v) : "");
        return JsonDocument.Parse(text.Length == 0 ? "{}" : text).RootElement.Clone();
    }

    public Task SignIn(string email, string password) => Post("professionals/auth/sign_in.json", new { email, password });

    /// <summary>Places the call on the patient (an id or e-mail); the patient's devices are offered it.</summary>
    public async Task Place(string patient)
    {
        var call = await Post("calls/start", new { patient_id = patient });
        Channel = call.GetProperty("channel").GetString() ?? "";
        Uid = call.GetProperty("uid").GetUInt32();
        var token = call.GetProperty("token").GetString() ?? "";
        placedToken = token;
    }

    private string placedToken = "";

    /// <summary>Joins the placed call (on the main thread: the engine reports there).</summary>
    public int Join()
    {
        var engine = RtcEngine.CreateAgoraRtcEngine();
        int init = engine.Initialize(new RtcEngineContext { appId = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)), server = apiBase });
        if (init != 0) return init;
        engine.InitEventHandler(this);
        engine.PictureTint = (20, 150, 160);
        engine.Microphone = Microphone;
        engine.SoundWithoutMicrophone = LocalSound.Tone(ToneHz);
        engine.SoundWithoutMicrophoneKind = "a 440 Hz tone";
        engine.EnableVideo();
        Engine = engine;
        var result = engine.JoinChannel(placedToken, Channel, Uid, new ChannelMediaOptions
        {
            publishCameraTrack = true, publishMicrophoneTrack = true, autoSubscribeAudio = true, autoSubscribeVideo = true,
        });
        placedToken = "";
        return result;
    }

    public Task Share(bool on) => Post("calls/share", new { channel = Channel, on });
    public Task Record(bool on) => Post("calls/record", new { channel = Channel, on });

    /// <summary>Leaves and closes the call.</summary>
    public async Task Hangup()
    {
        Engine?.LeaveChannel();
        await Post("calls/close", new { channel = Channel });
    }

    /// <summary>A member's sound (packets received, samples decoded and played), once some arrived.</summary>
    public RemoteSound? SoundOf(uint uid) => Engine?.SoundOf(uid, Channel);

    /// <summary>The newest picture of a member (the patient's camera, or its shared screen).</summary>
    public VideoFrame? FrameOf(uint uid) => Engine?.FrameOf(uid, Channel, VideoSourceType.Remote);

    /// <summary>The shared screen's uid while one is in the call (even; the camera's is odd).</summary>
    public uint ShareUid { get; private set; }

    public override void OnJoinChannelSuccess(RtcConnection connection, int elapsed) => Events.Add("joined " + connection.channelId);

    public override void OnUserJoined(RtcConnection connection, uint remoteUid, int elapsed)
    {
        Events.Add("user joined " + remoteUid);
        if (remoteUid % 2 == 1) PatientUid = remoteUid; else ShareUid = remoteUid;
    }

    public override void OnUserOffline(RtcConnection connection, uint remoteUid, UserOfflineReason reason)
    {
        Events.Add("user offline " + remoteUid + " " + reason);
        if (remoteUid == ShareUid) ShareUid = 0;
    }

    public override void OnError(RtcConnection connection, string message) => Events.Add("error " + message);

    public void Dispose()
    {
        Engine?.Dispose();
        http.Dispose();
    }
}

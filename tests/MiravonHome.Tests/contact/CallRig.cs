/*
 * Runs a clinic server inside the test process and plays the parties around the tablet. A test
 * signs in over HTTP, passes the returned headers to Place, and gives the channel, token and uid
 * it gets to an engine made by Engine; CallEvents keeps what that engine reports. HTTP calls block
 * the test thread while the server works on pool threads, and the runtime moves on only when it is
 * stepped, as Until does. The server is up when the constructor returns, and Dispose ends the
 * engines before it stops the server.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Fixtures;
using MiravonHome.Server;
using MiravonHome.Server.Seed;
using Platform.Scenes;
using Platform.VideoCall;

namespace MiravonHome.Tests.Contact;

/// <summary>
/// A seeded clinic server on 127.0.0.1 and a headless runtime, with what a call needs from the outside: the
/// clinician signed in over HTTP, a device listening on the push channel as the demo link patient, and engines.
/// </summary>
public sealed class CallRig : IDisposable
{
    public const string AppId = "0123456789abcdef0123456789abcdef";
    /// <summary>
    /// Serves both as the patient's sign-in address and as the patient_id in Place, so both must
    /// keep this same form.
    /// </summary>
    public static string LinkEmail => DemoClinic.LinkCode + "@link.miravonhome.app";

    /// <summary>
    /// The random name gives each rig its own data, so no calls or accounts carry over from another
    /// run. Dispose deletes the folder.
    /// </summary>
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "mh-call-" + Guid.NewGuid().ToString("N"));
    public ClinicServer Server { get; }
    public Runtime Rt { get; }
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };
    private readonly List<RtcEngine> engines = new();

    /// <summary>
    /// Pass a runtime to share it with a fixture, so that Until steps the same game the fixture
    /// loaded; without one, a headless runtime is created. Dispose leaves the runtime alone in both
    /// cases.
    /// </summary>
    public CallRig(Runtime? runtime = null)
    {
        Rt = runtime ?? Runtime.CreateHeadless();
        // The machine's own microphone, if it has one, stays out of the tests: each end sends what it makes.
        RtcEngine.DefaultMicrophone = "none";
        // Port 0 lets the system pick a free port, so addresses must be read from Server after the
        // start and never built by hand.
        Server = new ClinicServer(new ServerOptions
        {
            DataDir = Folder, Url = "http://127.0.0.1:0", ConsoleLog = false,
            EnvironmentsFile = Path.Combine(AppContext.BaseDirectory, "assets", "environments.json"),
        });
        var s = Server;
        // Running the start on a pool thread lets this thread block on it without a deadlock
        // should a synchronization context be present. The other blocking calls here follow the
        // same pattern.
        Task.Run(() => s.StartAsync()).GetAwaiter().GetResult();
    }

    public bool Until(Func<bool> condition, double realSeconds = 30) => Rt.StepUntilAnswered(condition, realSeconds);

    /// <summary>
    /// Gives an engine ready to join: set up against this server, with its handler attached before
    /// any join so that no event is missed. The rig keeps it and disposes it, so callers need not.
    /// </summary>
    public RtcEngine Engine(RtcEngineEventHandler handler)
    {
        var e = RtcEngine.CreateAgoraRtcEngine();
        Assert.Equal(0, e.Initialize(new RtcEngineContext { appId = AppId, server = Server.ApiBase }));
        e.InitEventHandler(handler);
        e.EnableVideo();
        engines.Add(e);
        return e;
    }

    public static ChannelMediaOptions Camera() => new()
    {
        publishCameraTrack = true, publishMicrophoneTrack = true, autoSubscribeAudio = true, autoSubscribeVideo = true,
    };

    /// <summary>
    /// The path is appended to ApiBase as it stands, so it takes no leading slash. Null tokens send
    /// a request without sign-in headers, as the sign-ins themselves need. The status is not
    /// checked here; callers do that and use the body as their failure text.
    /// </summary>
    public (HttpResponseMessage answer, string body) Post(string path, string json, Dictionary<string, string>? tokens)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Server.ApiBase + path) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        foreach (var (k, v) in tokens ?? new()) request.Headers.TryAddWithoutValidation(k, v);
        var answer = Task.Run(() => http.SendAsync(request)).GetAwaiter().GetResult();
        return (answer, Task.Run(() => answer.Content.ReadAsStringAsync()).GetAwaiter().GetResult());
    }

    /// <summary>
    /// Collects the five headers that identify a session, in the form Post sends them back. A
    /// missing header becomes an empty string, so the result has all five keys even if, say,
    /// "expiry" was not sent.
    /// </summary>
    public Dictionary<string, string> SignIn(string path, string body)
    {
        var (a, text) = Post(path, body, null);
        Assert.True(a.IsSuccessStatusCode, text);
        return new[] { "access-token", "client", "uid", "expiry", "token-type" }
            .ToDictionary(h => h, h => a.Headers.TryGetValues(h, out var v) ? string.Join(",", v) : "");
    }

    public Dictionary<string, string> SignInClinician() =>
        SignIn("professionals/auth/sign_in.json", JsonSerializer.Serialize(new { email = DemoClinic.ClinicianEmail, password = DemoClinic.ClinicianPassword }));

    public Dictionary<string, string> SignInPatient(string pushToken = "") =>
        SignIn("link_users/auth/sign_in.json", JsonSerializer.Serialize(new
        {
            email = LinkEmail, password = DemoClinic.LinkCode + "-miravon-link", firebase_token = pushToken, app_home_version = "1.0.0", uid = DemoClinic.TabletId,
        }));

    /// <summary>The clinician places a call on the demo link patient: its channel, the clinician's token and uid.</summary>
    public (string channel, string token, uint uid) Place(Dictionary<string, string> clinician)
    {
        var (a, body) = Post("calls/start", JsonSerializer.Serialize(new { patient_id = LinkEmail }), clinician);
        Assert.True(a.IsSuccessStatusCode, body);
        var root = JsonDocument.Parse(body).RootElement;
        return (root.GetProperty("channel").GetString()!, root.GetProperty("token").GetString()!, root.GetProperty("uid").GetUInt32());
    }

    /// <summary>A device on the push channel, signed in as the demo link patient; its messages are read in the background.</summary>
    public PushListener Listen()
    {
        // The push token comes first because both later steps need it: the stream is opened under
        // it, and the sign-in ties it to the patient's account, which is how the account's
        // messages find this device.
        var (a, body) = Post("commons/push_token", "{\"device\":\"call-test\"}", null);
        Assert.True(a.IsSuccessStatusCode, body);
        var token = JsonDocument.Parse(body).RootElement.GetProperty("token").GetString()!;
        var listener = new PushListener(http, Server.ApiBase + "commons/push_stream?token=" + Uri.EscapeDataString(token));
        listener.Tokens = SignInPatient(token);
        return listener;
    }

    public sealed class PushListener
    {
        /// <summary>
        /// Filled by the background reader and read by the test thread, hence a concurrent queue.
        /// </summary>
        public readonly System.Collections.Concurrent.ConcurrentQueue<Dictionary<string, string>> Messages = new();
        public Dictionary<string, string> Tokens { get; set; } = new();

        public PushListener(HttpClient http, string url)
        {
            // The constructor does not wait for the stream to open, so a test has to wait for its
            // message. Reading ends when the server closes the stream, and the errors of a dropped
            // connection or a disposed client end it quietly.
            _ = Task.Run(async () =>
            {
                try
                {
                    using var stream = await http.GetStreamAsync(url);
                    using var reader = new StreamReader(stream);
                    while (await reader.ReadLineAsync() is { } line)
                    {
                        // Other lines of the event stream, such as the blank ones between events,
                        // are skipped. From data:{"data":{"type":"x"}} the five characters of the
                        // prefix are cut and the inner object becomes one message, with a JSON
                        // null stored as an empty string.
                        if (!line.StartsWith("data:")) continue;
                        var data = JsonDocument.Parse(line[5..]).RootElement.GetProperty("data");
                        Messages.Enqueue(data.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString() ?? ""));
                    }
                }
                catch (Exception e) when (e is IOException or HttpRequestException or TaskCanceledException or ObjectDisposedException) { }
            });
        }

        /// <summary>
        /// Gives the oldest message of the type without removing it, so asking again returns the
        /// same one; null means none has arrived yet.
        /// </summary>
        public Dictionary<string, string>? Of(string type) => Messages.FirstOrDefault(m => m.GetValueOrDefault("type") == type);
    }

    public void Dispose()
    {
        // Engines go first, while the server they are connected to still answers.
        foreach (var e in engines) e.Dispose();
        http.Dispose();
        var s = Server;
        Task.Run(async () => await s.DisposeAsync()).GetAwaiter().GetResult();
        // A file still held open must not fail a test that has passed, so the folder is then left
        // in the temp directory.
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Keeps what an engine reported, in order.</summary>
public sealed class CallEvents : RtcEngineEventHandler
{
    public readonly List<string> Log = new();
    public readonly List<uint> Joined = new(), Offline = new();
    public readonly List<RtcConnection> JoinedConnections = new();
    /// <summary>
    /// Without an argument any successful join counts; with one, that very connection must have
    /// joined, which matters when one engine holds several.
    /// </summary>
    public bool Ready(RtcConnection? c = null) => c == null ? JoinedConnections.Count > 0 : JoinedConnections.Contains(c.Value);

    public override void OnJoinChannelSuccess(RtcConnection connection, int elapsed) { JoinedConnections.Add(connection); Log.Add("join " + connection.localUid); }
    public override void OnUserJoined(RtcConnection connection, uint remoteUid, int elapsed) { Joined.Add(remoteUid); Log.Add("user " + remoteUid); }
    public override void OnUserOffline(RtcConnection connection, uint remoteUid, UserOfflineReason reason) { Offline.Add(remoteUid); Log.Add("offline " + remoteUid + " " + reason); }
    public override void OnError(RtcConnection connection, string message) => Log.Add("error " + message);
    public override void OnConnectionLost(RtcConnection connection) => Log.Add("lost");
}

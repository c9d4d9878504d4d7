using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using MiravonHome.Server;
using MiravonHome.Server.Seed;
using Platform.Scenes;
using Platform.VideoCall;

// The delay of a call's picture from the sender's frame to the receiver's decoded frame: the clinic server on
// 127.0.0.1, two engines in a call (the generated picture carries its frame number), 30 s by default.
// The window adds at most one display frame (16.7 ms at 60 Hz) to upload the decoded frame and show it.
// The sound's delay is taken the same way: the sender's sound is silence with a 100-ms tone every second; the delay
// runs from the block that starts a tone (handed to the Opus encoder) to the first loud decoded samples at the
// receiver. The sound output adds its own buffer (two blocks of 1024 samples, at most 43 ms at 48 kHz).
double seconds = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 30;
var folder = Path.Combine(Path.GetTempPath(), "mh-calldelay-" + Guid.NewGuid().ToString("N"));
var server = new ClinicServer(new ServerOptions { DataDir = folder, Url = "http://127.0.0.1:0", ConsoleLog = false, EnvironmentsFile = Path.Combine(AppContext.BaseDirectory, "environments.json") });
await server.StartAsync();
var http = new HttpClient();
async Task<(System.Net.Http.Headers.HttpResponseHeaders headers, JsonElement body)> Post(string path, object body, Dictionary<string, string>? tokens = null)
{
    using var request = new HttpRequestMessage(HttpMethod.Post, server.ApiBase + path) { Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json") };
    foreach (var (k, v) in tokens ?? new()) request.Headers.TryAddWithoutValidation(k, v);
    var answer = await http.SendAsync(request);
    var text = await answer.Content.ReadAsStringAsync();
    if (!answer.IsSuccessStatusCode) throw new InvalidOperationException(path + ": " + text);
    return (answer.Headers, JsonDocument.Parse(text).RootElement.Clone());
}
var (h, _) = await Post("professionals/auth/sign_in.json", new { email = DemoClinic.ClinicianEmail, password = DemoClinic.ClinicianPassword });
var tokens = new[] { "access-token", "client", "uid", "expiry", "token-type" }.ToDictionary(n => n, n => string.Join(",", h.GetValues(n)));
// The clinician receives; the sender is the patient's device, with the patient's token from the push offer.
var pushToken = (await Post("commons/push_token", new { device = "bench" })).body.GetProperty("token").GetString()!;
await Post("link_users/auth/sign_in.json", new { email = DemoClinic.LinkCode + "@link.miravonhome.app", password = DemoClinic.LinkCode + "-miravon-link", firebase_token = pushToken, app_home_version = "1.0.0", uid = DemoClinic.TabletId });
var (_, call) = await Post("calls/start", new { patient_id = DemoClinic.LinkCode + "@link.miravonhome.app" }, tokens);
string channel = call.GetProperty("channel").GetString()!, token = call.GetProperty("token").GetString()!;
uint clinicianUid = call.GetProperty("uid").GetUInt32();
string patientToken = "";
using (var stream = await http.GetStreamAsync(server.ApiBase + "commons/push_stream?token=" + Uri.EscapeDataString(pushToken)))
using (var reader = new StreamReader(stream))
{
    while (await reader.ReadLineAsync() is { } line)
    {
        if (!line.StartsWith("data:")) continue;
        var data = JsonDocument.Parse(line[5..]).RootElement.GetProperty("data");
        if (data.GetProperty("type").GetString() == "call_live" && data.GetProperty("channel_agora").GetString() == channel) { patientToken = data.GetProperty("token_agora").GetString()!; break; }
    }
}
// The runtime's main-thread context is installed from here on: no more awaits below.
var rt = Runtime.Create(new RealClock());
RtcEngine Engine()
{
    var e = RtcEngine.CreateAgoraRtcEngine();
    if (e.Initialize(new RtcEngineContext { appId = "0123456789abcdef0123456789abcdef", server = server.ApiBase }) != 0) throw new InvalidOperationException("engine");
    e.EnableVideo();
    return e;
}
var options = new ChannelMediaOptions { publishCameraTrack = true, autoSubscribeVideo = true, publishMicrophoneTrack = true, autoSubscribeAudio = true };
var receiver = Engine();
var sender = Engine();
receiver.Microphone = sender.Microphone = "none";
var toneStarts = new ConcurrentQueue<long>();
var tone = LocalSound.Tone(440);
sender.SoundWithoutMicrophone = (block, samples) =>
{
    if (block % 50 < 5)
    {
        if (block % 50 == 0) toneStarts.Enqueue(Stopwatch.GetTimestamp());
        tone(block, samples);
    }
    else Array.Clear(samples);
};
var soundDelays = new ConcurrentBag<double>();
bool loud = false;
long lastStart = 0;
void OnSound(short[] block)
{
    bool now = block.Any(v => Math.Abs((int)v) > 2000);
    if (now && !loud)
    {
        long at = Stopwatch.GetTimestamp();
        // The newest tone start before this moment is the one heard.
        while (toneStarts.TryPeek(out var t) && t <= at) { lastStart = t; toneStarts.TryDequeue(out _); }
        if (lastStart != 0) soundDelays.Add(Stopwatch.GetElapsedTime(lastStart, at).TotalMilliseconds);
    }
    loud = now;
}
RemoteSound? hooked = null;
var sent = new ConcurrentDictionary<long, long>();
sender.CameraFrameSent += (n, ticks) => sent[n] = ticks;
receiver.JoinChannel(token, channel, clinicianUid, options);
const uint senderUid = 123457;
sender.JoinChannel(patientToken, channel, senderUid, options);

var delays = new List<double>();
var pixels = new byte[RtcEngine.Width * RtcEngine.Height * 4];
long seen = 0;
var watch = Stopwatch.StartNew();
while (watch.Elapsed.TotalSeconds < seconds)
{
    rt.RunFrame();
    if (hooked == null && receiver.SoundOf(senderUid, channel) is { } heard) { hooked = heard; heard.Decoded += OnSound; }
    var frame = receiver.FrameOf(senderUid, channel, VideoSourceType.Remote);
    if (frame != null && frame.CopyTo(pixels, ref seen))
    {
        long arrived = frame.ArrivedTicks;
        long n = TestPattern.ReadCounter(pixels, frame.Width, frame.Height);
        if (watch.Elapsed.TotalSeconds > 3 && sent.TryGetValue(n, out var at)) delays.Add(Stopwatch.GetElapsedTime(at, arrived).TotalMilliseconds);
    }
    Thread.Sleep(1);
}
sender.Dispose();
receiver.Dispose();
server.DisposeAsync().AsTask().Wait(10000);
try { Directory.Delete(folder, true); } catch (IOException) { }
delays.Sort();
double P(double q) => delays.Count == 0 ? double.NaN : delays[Math.Min(delays.Count - 1, (int)(q * delays.Count))];
var sound = soundDelays.Where((_, i) => i >= 2).Order().ToList(); // the first tones meet a decoder still starting
double Q(double q) => sound.Count == 0 ? double.NaN : sound[Math.Min(sound.Count - 1, (int)(q * sound.Count))];
var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
    "call picture delay, sender frame to decoded frame over the clinic server on 127.0.0.1: {0} frames, p50 {1:0.0} ms, p90 {2:0.0} ms, p99 {3:0.0} ms, max {4:0.0} ms (load average {5}; add up to 16.7 ms for the display)",
    delays.Count, P(0.5), P(0.9), P(0.99), delays.Count == 0 ? double.NaN : delays[^1], load));
Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
    "call sound delay, sender block to decoded samples over the clinic server on 127.0.0.1: {0} tones, p50 {1:0.0} ms, p90 {2:0.0} ms, max {3:0.0} ms (load average {4}; add up to 43 ms for the output buffer)",
    sound.Count, Q(0.5), Q(0.9), sound.Count == 0 ? double.NaN : sound[^1], load));

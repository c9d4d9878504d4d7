using System.Diagnostics;
using System.Numerics;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;
using Platform.Video;

// The video path's cost per frame: decoding (ffmpeg to raw RGBA through a pipe, on the worker), the main thread's
// copy into the texture, and the upload to the window's GPU texture; then whether a window keeps drawing at 60 fps
// with one video playing. Run with a display (or under xvfb-run) to measure the upload and the drawing:
//   xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/MediaBench
var folder = Directory.CreateTempSubdirectory("miravon-mediabench-");
try
{
    var sizes = new[] { (1920, 1080), (1280, 720) };
    var files = sizes.ToDictionary(s => s, s => Make(folder.FullName, s.Item1, s.Item2));
    bool display = RaylibBackend.DisplayAvailable();
    RaylibBackend? window = display ? RaylibBackend.TryOpen(1280, 720, "MediaBench") : null;
    Console.WriteLine($"machine: {Environment.ProcessorCount} cores; window: {(window != null ? "yes" : "no (decode and copy only)")}");
    Console.WriteLine();
    Console.WriteLine("size        decode ms/frame  copy ms/frame  upload ms/frame  main-thread ms/frame  decoder fps");
    foreach (var s in sizes)
    {
        var (decodeMs, decoderFps) = Decode(files[s], 150);
        double copyMs = Copy(s.Item1, s.Item2, 200);
        double? uploadMs = window != null ? Upload(window, s.Item1, s.Item2, 120) : null;
        double main = copyMs + (uploadMs ?? 0);
        Console.WriteLine($"{s.Item1}x{s.Item2,-5}  {decodeMs,15:0.00}  {copyMs,13:0.00}  {(uploadMs is double u ? u.ToString("0.00") : "n/a"),15}  {main,20:0.00}  {decoderFps,11:0}");
    }
    Console.WriteLine();
    if (window != null)
    {
        // The same window and picture without a video first: what the machine and its renderer allow at all.
        Drawing(window, null, sizes[0], 5);
        foreach (var s in sizes) Drawing(window, files[s], s, 8);
        window.Dispose();
    }
    else Console.WriteLine("60 fps drawing: needs a display (run under xvfb-run)");
}
finally { folder.Delete(true); }

static string Make(string dir, int w, int h)
{
    var file = Path.Combine(dir, $"bench-{w}x{h}.mp4");
    var psi = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
    foreach (var a in new[] { "-nostdin", "-v", "error", "-y", "-f", "lavfi", "-i", $"testsrc2=size={w}x{h}:rate=30", "-t", "12", "-c:v", "libx264", "-preset", "veryfast", "-pix_fmt", "yuv420p", file })
        psi.ArgumentList.Add(a);
    using var p = Process.Start(psi)!;
    p.StandardError.ReadToEnd();
    p.WaitForExit();
    if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg could not make " + file);
    return file;
}

// Frames read from ffmpeg as fast as they come: the worker's cost per frame (wall time, the decoder's own threads included).
static (double msPerFrame, double fps) Decode(string file, int frames)
{
    var info = Ffmpeg.Probe(file);
    var buf = new byte[info.Width * info.Height * 4];
    using var p = Ffmpeg.StartFrames(file, 0);
    var s = p.StandardOutput.BaseStream;
    ReadFrame(s, buf); // start-up of the process is not a per-frame cost
    var watch = Stopwatch.StartNew();
    int n = 0;
    while (n < frames && ReadFrame(s, buf)) n++;
    watch.Stop();
    try { p.Kill(); } catch (InvalidOperationException) { }
    return (watch.Elapsed.TotalMilliseconds / n, n / watch.Elapsed.TotalSeconds);
}

static bool ReadFrame(Stream s, byte[] buf)
{
    int got = 0;
    while (got < buf.Length)
    {
        int k = s.Read(buf, got, buf.Length - got);
        if (k <= 0) return false;
        got += k;
    }
    return true;
}

// The main thread's part without a window: the decoded frame copied into the texture's pixels.
static double Copy(int w, int h, int frames)
{
    var src = new byte[w * h * 4];
    var tex = new Texture2D(w, h);
    for (int i = 0; i < 20; i++) Buffer.BlockCopy(src, 0, tex.Pixels, 0, src.Length);
    var watch = Stopwatch.StartNew();
    for (int i = 0; i < frames; i++)
    {
        Buffer.BlockCopy(src, 0, tex.Pixels, 0, src.Length);
        tex.Apply();
    }
    return watch.Elapsed.TotalMilliseconds / frames;
}

// The upload: a changed texture drawn once per frame (the backend updates the GPU copy inside the draw).
static double Upload(RaylibBackend window, int w, int h, int frames)
{
    var tex = new Texture2D(w, h);
    var rect = new RectF(0, 0, w, h);
    var dest = new RectF(0, 0, window.ScreenWidth, window.ScreenHeight);
    double total = 0;
    for (int i = 0; i < frames + 10; i++)
    {
        tex.Pixels[(i * 4097) % tex.Pixels.Length] ^= 0xFF;
        tex.Apply();
        window.BeginFrame(Platform.Graphics.Color.black);
        var watch = Stopwatch.StartNew();
        window.DrawTexture(tex, rect, dest, Vector2.Zero, 0, Platform.Graphics.Color.white);
        watch.Stop();
        window.EndFrame();
        if (i >= 10) total += watch.Elapsed.TotalMilliseconds;
    }
    return total / frames;
}

// The real frame loop in the window at its 60 fps target with one video playing full screen on a raw image.
static void Drawing(RaylibBackend window, string? file, (int w, int h) size, double seconds)
{
    var rt = Runtime.Create(new RealClock());
    Graphics.Backend = window;
    UiSystem.Backend = window;
    UiSystem.EnsureAttached();
    var canvas = UiFactory.Canvas("Canvas");
    var img = UiFactory.Child(canvas.rectTransform, "Video");
    img.anchorMin = Vector2.Zero;
    img.anchorMax = Vector2.One;
    img.offsetMin = img.offsetMax = Vector2.Zero;
    var raw = img.gameObject.AddComponent<RawImage>();
    var player = img.gameObject.AddComponent<VideoPlayer>();
    player.playOnAwake = false;
    player.audioOutputMode = VideoAudioOutputMode.None;
    player.isLooping = true;
    var still = new Texture2D(size.w, size.h);
    if (file != null)
    {
        player.url = file;
        player.Play();
    }
    var times = new List<double>();
    var watch = Stopwatch.StartNew();
    double last = 0;
    long firstFrame = -1;
    double firstAt = 0;
    while (watch.Elapsed.TotalSeconds < seconds + 1)
    {
        window.BeginFrame(Platform.Graphics.Color.black);
        rt.RunFrame();
        raw.texture = file != null ? player.texture : still;
        window.EndFrame();
        double now = watch.Elapsed.TotalMilliseconds;
        if (now > 1000) // the first second prepares the file
        {
            if (firstFrame < 0 && (player.isPlaying || file == null)) { firstFrame = Math.Max(0, player.frame); firstAt = now; }
            times.Add(now - last);
        }
        last = now;
    }
    double span = (watch.Elapsed.TotalMilliseconds - firstAt) / 1000;
    long shown = player.frame - firstFrame;
    if (shown < 0) shown += (long)player.frameCount;
    player.Stop();
    times.Sort();
    double fps = times.Count / (times.Sum() / 1000);
    double p50 = times[times.Count / 2], p99 = times[(int)(times.Count * 0.99)], max = times[^1];
    int late = times.Count(t => t > 1000.0 / 60 * 1.5);
    if (file == null)
    {
        Console.WriteLine($"drawing without a video (a still {size.w}x{size.h} picture): {fps:0.0} fps over {times.Count} frames; frame time p50 {p50:0.0} ms, p99 {p99:0.0} ms; {late} frames over 25 ms");
        return;
    }
    Console.WriteLine($"60 fps drawing with one {size.w}x{size.h} video: {fps:0.0} fps over {times.Count} frames; frame time p50 {p50:0.0} ms, p99 {p99:0.0} ms, max {max:0.0} ms; " +
                      $"{late} frames over 25 ms; video advanced {shown} frames in {span:0.0} s ({shown / span:0.0} of 30 fps)");
}

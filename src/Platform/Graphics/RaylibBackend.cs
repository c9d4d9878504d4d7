using System.Numerics;
using Platform.Scenes;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Platform.Graphics;

/// <summary>
/// Draws into a real, resizable window through Raylib at a 60 fps target. Raylib crashes the process when it
/// opens a window without a display, so <see cref="TryOpen"/> checks for one first.
/// </summary>
public sealed unsafe class RaylibBackend : IGraphicsBackend, IPresentsFrames, IDisposable
{
    private readonly Stack<RectF> clips = new();
    private readonly Dictionary<FontFace, (RTexture tex, int version)> atlases = new();
    // A Texture2D has no Dispose: its GPU copy is unloaded once the texture itself is collected, so that pictures
    // made again and again (an SVG re-rendered at each new window size) do not pile up in video memory.
    private readonly List<(WeakReference<Texture2D> owner, RTexture tex)> uploaded = new();
    // Atlases replaced during a frame may still be in Raylib's pending batch: unloaded after EndDrawing.
    private readonly List<RTexture> retired = new();
    private Font? builtinFont;
    private readonly RaylibShaders shaders = new();
    private bool inFrame, closed;
    // The off-screen canvas a software renderer draws into: it keeps its pixels from frame to frame, so that a frame
    // can clear and draw only the regions that changed, and is copied to the window whole.
    private RenderTexture2D canvas;
    private bool onCanvas;
    private RectF? region;

    public int FramesDrawn { get; private set; }

    /// <summary>The OpenGL renderer of the window (e.g. "llvmpipe …" for the software one).</summary>
    public string Renderer { get; }
    /// <summary>True when the renderer is a GPU: only then is multisampling asked for (in software it costs cores).</summary>
    public bool RendererIsGpu { get; }

    /// <summary>
    /// Whether, and where, the last frame's pixels are kept so that a frame may redraw only its changed regions
    /// (<see cref="IPresentsFrames.KeepsPixels"/>). With a software renderer, where every pixel drawn costs processor
    /// time, the window's own back buffer is used when the swap is seen to leave it as it was (the software
    /// rasterisers of X copy it to the window), else an off-screen canvas copied to the window whole; a GPU draws
    /// every changed frame whole, with multisampling.
    /// </summary>
    public FrameRetention Retention { get; set; }

    private bool RetainsFrame => Retention != FrameRetention.None;

    // The back buffer's pixels after a swap: unknown until seen; a whole frame read back before its swap is compared
    // with the buffer read at the next frame's start.
    private enum BackBufferState { Unknown, Kept, Lost }
    private BackBufferState backBuffer;
    // The last two whole frames as read before their swaps, the latest last.
    private readonly List<byte[]> probes = new(2);
    private int backBufferAge = 1;
    private int keptWidth = -1, keptHeight = -1;

    /// <summary>Pointer movement and presses make the next frame be drawn whole even when it is unchanged (the earlier
    /// pacing, which held changed frames back and so had to let input through at once).</summary>
    public bool RedrawOnInput { get; set; }

    /// <summary>The display's frame interval (its refresh rate's; 1/60 s when the display does not tell).</summary>
    public double FrameInterval { get; set; } = 1.0 / 60;

    /// <summary>Each frame, drawn or kept, waits out the rest of <see cref="FrameInterval"/> after its swap; off, frames
    /// follow one another as fast as they are made (benchmarks of the frame's own cost).</summary>
    public bool Paced { get; set; } = true;

    /// <summary><see cref="System.Diagnostics.Stopwatch"/> timestamp of the last frame's swap: the moment it was handed to the display.</summary>
    public long LastPresented { get; private set; }

    private long slotStart = System.Diagnostics.Stopwatch.GetTimestamp();

    /// <summary>
    /// Waits for the end of the frame's slot on the display's interval. A frame a little late keeps the slots where
    /// they were (the next one is shorter); one later than half an interval starts the slots again from now, so that
    /// a slow frame is not followed by a burst of frames catching up.
    /// </summary>
    private void WaitSlot()
    {
        long freq = System.Diagnostics.Stopwatch.Frequency;
        long interval = (long)(FrameInterval * freq);
        long end = slotStart + interval;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (Paced)
        {
            // Slept to just short of the slot's end, the last fraction of a millisecond in short spins.
            double ms = (end - now) * 1000.0 / freq;
            if (ms > SpinMs) SleepMs(ms - SpinMs);
            while ((now = System.Diagnostics.Stopwatch.GetTimestamp()) < end) Thread.SpinWait(64);
        }
        slotStart = now - end > interval / 2 ? now : Math.Max(end, now - interval / 2);
        if (!Paced) slotStart = now;
    }

    /// <summary>The end of a slot is waited for in spins from this many milliseconds before it (a sleep wakes a little late).</summary>
    private const double SpinMs = 0.25;

    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "nanosleep")]
    private static extern int NanoSleep(in TimeSpec duration, IntPtr remaining);

    private bool nanoSleepMissing;

    /// <summary>Sleeps for a fraction of milliseconds too (the runtime's own sleep counts whole ones).</summary>
    private void SleepMs(double ms)
    {
        if (!nanoSleepMissing && !OperatingSystem.IsWindows())
        {
            try
            {
                long ns = (long)(ms * 1_000_000);
                NanoSleep(new TimeSpec { Seconds = ns / 1_000_000_000, Nanoseconds = ns % 1_000_000_000 }, IntPtr.Zero);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { nanoSleepMissing = true; }
        }
        if (ms >= 1) Thread.Sleep((int)ms);
    }

    private readonly string? placementFile;
    private double shownAt = double.NegativeInfinity;
    private Vector2 lastMouse;
    private bool windowChanged = true;

    /// <summary>A still screen is drawn again once a second all the same: a window uncovered on a desktop without a
    /// compositor shows it again soon.</summary>
    public const double RefreshSeconds = 1.0;

    private RaylibBackend(string? placementFile, string renderer, bool gpu)
    {
        this.placementFile = placementFile;
        Renderer = renderer;
        RendererIsGpu = gpu;
        Retention = gpu ? FrameRetention.None : FrameRetention.BackBuffer;
        FlatShapes = !gpu;
        ScaledCopies = !gpu;
    }

    /// <summary>True when an X or Wayland display is there to open a window on.</summary>
    public static bool DisplayAvailable() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GlGetString(uint name);

    // Raylib's own pointer to the context's glClear (it loads OpenGL's functions itself): 0 where it can't be found.
    private static class GlClearSlot { public static readonly nint Slot = FindGlClear(); }

    private static nint FindGlClear()
    {
        try
        {
            var lib = System.Runtime.InteropServices.NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            return System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glad_glClear", out var slot) ? slot : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException) { return 0; }
    }

    private const uint GlColorBufferBit = 0x4000, GlDepthBufferBit = 0x100, GlStencilBufferBit = 0x400;

    /// <summary>
    /// Clears the colour (within the scissor, when one is set) and, with <paramref name="depth"/>, the depth and
    /// stencil with it. Raylib's own clear takes the depth along every time, which the 2D drawing never reads; and a
    /// depth cleared without its stencil makes a software renderer keep the stencil bits pixel by pixel, where depth
    /// and stencil together are one plain fill. What is already queued is drawn first.
    /// </summary>
    internal static void Clear(Color colour, bool depth)
    {
        Rlgl.DrawRenderBatchActive();
        var c = C(colour);
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        nint slot = GlClearSlot.Slot;
        var clear = slot != 0 ? *(delegate* unmanaged<uint, void>*)slot : null;
        if (clear != null)
        {
            clear(GlColorBufferBit | (depth ? GlDepthBufferBit | GlStencilBufferBit : 0));
            return;
        }
        Rlgl.ClearScreenBuffers();
    }

    private static string ReadRenderer()
    {
        try { return System.Runtime.InteropServices.Marshal.PtrToStringAnsi(GlGetString(0x1F01)) ?? ""; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ""; }
    }

    /// <summary>A render node of a graphics card: without one, OpenGL can only be the software rasteriser.</summary>
    private static bool HasGpuDevice()
    {
        try { return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Makes the window; a display server that refuses the first try is asked once more.</summary>
    private static bool Init(ConfigFlags flags, int width, int height, string title)
    {
        for (int attempt = 0; attempt < 2; attempt++)
        {
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(width, height, title);
            if (Raylib.IsWindowReady()) return true;
            Thread.Sleep(200);
        }
        Debug.LogError("The window could not be opened");
        return false;
    }

    /// <summary>Software rasterisers by the names Mesa and others give them.</summary>
    public static bool IsSoftwareRenderer(string renderer)
    {
        var r = renderer.ToLowerInvariant();
        return r.Length == 0 || r.Contains("llvmpipe") || r.Contains("softpipe") || r.Contains("swrast") || r.Contains("software")
            || r.Contains("swiftshader") || r.Contains("lavapipe");
    }

    /// <summary>Opens the window; null (and a logged error) when there is no display or the window fails.</summary>
    public static RaylibBackend? TryOpen(int width, int height, string title) => Open(title, null, new WindowPlacement(-1, -1, width, height));

    /// <summary>
    /// Opens the window where the user left it last time (<paramref name="placementFile"/>), else at the largest
    /// 16:9 size that fits nine tenths of the monitor; multisampling only on a GPU renderer. Null (and a logged
    /// error) when there is no display or the window fails.
    /// </summary>
    public static RaylibBackend? TryOpen(string title, string placementFile) => Open(title, placementFile, null);

    private static RaylibBackend? Open(string title, string? placementFile, WindowPlacement? fixedPlacement)
    {
        if (!DisplayAvailable())
        {
            Debug.LogError("No display: the window can't be opened (use --headless)");
            return null;
        }
        RaylibQuiet.Ensure();
        RendererThreads.Apply();
        // Multisampling must be asked for before the window exists, and the renderer is known only after: the
        // renderer of the last run decides, and the first time a GPU is assumed only where the system has one.
        var saved = placementFile == null ? null : WindowPlacement.Load(placementFile);
        bool gpuExpected = saved?.Renderer is { } last ? !IsSoftwareRenderer(last) : HasGpuDevice();
        var flags = ConfigFlags.ResizableWindow;
        if (gpuExpected) flags |= ConfigFlags.Msaa4xHint;
        var first = fixedPlacement ?? saved ?? new WindowPlacement(-1, -1, 1280, 720);
        if (!Init(flags, first.Width, first.Height, title)) return null;
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        // The monitor is known once the window is open: the window is then fitted to it.
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var place = fixedPlacement ?? WindowPlacement.Choose(mw, mh, saved);
        if (place.Width != first.Width || place.Height != first.Height) Raylib.SetWindowSize(place.Width, place.Height);
        if (place.X >= 0 && place.Y >= 0) Raylib.SetWindowPosition(place.X, place.Y);
        if (place.FullScreen) Raylib.ToggleBorderlessWindowed();
        var renderer = ReadRenderer();
        bool gpu = !IsSoftwareRenderer(renderer);
        // The backend paces frames itself (Raylib's own wait spins through its last twentieth and knows no slack).
        Raylib.SetTargetFPS(0);
        // Escape is the Android Back key for the application, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Debug.Log("Window " + place.Width + "x" + place.Height + " on a " + mw + "x" + mh + " monitor; renderer " + renderer
                  + (gpu ? " (GPU)" : " (software)") + ((flags & ConfigFlags.Msaa4xHint) != 0 ? ", 4x multisampling" : ", no multisampling")
                  + (gpu != gpuExpected ? " (the next start follows this renderer)" : ""));
        int hz = Raylib.GetMonitorRefreshRate(monitor);
        return new RaylibBackend(placementFile, renderer, gpu) { FrameInterval = hz is >= 30 and <= 240 ? 1.0 / hz : 1.0 / 60 };
    }

    public bool HasWindow => !closed;
    public int ScreenWidth => closed ? 0 : Raylib.GetScreenWidth();
    public int ScreenHeight => closed ? 0 : Raylib.GetScreenHeight();
    public bool CloseRequested => closed || Raylib.WindowShouldClose();

    private static RColor C(Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.r * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.g * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.b * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.a * 255), 0, 255));

    internal static RColor ToRaylib(Color c) => C(c);

    private static Rectangle R(RectF r) => new(r.x, r.y, r.width, r.height);

    public void BeginFrame(Color background) => BeginFrame(background, clear: true);

    public void BeginFrame(Color background, bool clear)
    {
        Begin();
        if (Retention == FrameRetention.BackBuffer) CheckProbe();
        if (UsesCanvas && EnsureCanvas())
        {
            Raylib.BeginTextureMode(canvas);
            onCanvas = true;
        }
        if (clear) Clear(background, depth: false);
        drawnWhole = true;
    }

    private bool drawnWhole;

    private bool UsesCanvas => Retention == FrameRetention.Canvas || Retention == FrameRetention.BackBuffer && backBuffer == BackBufferState.Lost;

    private void Begin()
    {
        Raylib.BeginDrawing();
        inFrame = true;
        clips.Clear();
        region = null;
        drawnWhole = false;
    }

    /// <summary>A canvas the size of the window; false when the window has no size to draw at.</summary>
    private bool EnsureCanvas()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0) return false;
        if (canvas.Id != 0 && canvas.Texture.Width == w && canvas.Texture.Height == h) return true;
        if (canvas.Id != 0) Raylib.UnloadRenderTexture(canvas);
        canvas = Raylib.LoadRenderTexture(w, h);
        canvasFresh = true;
        return canvas.Id != 0;
    }

    private bool canvasFresh;

    public bool KeepsPixels
    {
        get
        {
            if (!RetainsFrame || windowChanged) return false;
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            if (UsesCanvas) return canvas.Id != 0 && !canvasFresh && canvas.Texture.Width == w && canvas.Texture.Height == h;
            return backBuffer == BackBufferState.Kept && keptWidth == w && keptHeight == h;
        }
    }

    public void BeginKeptFrame()
    {
        if (!KeepsPixels) throw new InvalidOperationException("The last frame's pixels are not kept");
        Begin();
        if (UsesCanvas)
        {
            Raylib.BeginTextureMode(canvas);
            onCanvas = true;
        }
    }

    /// <summary>How many swaps old the pixels a kept frame starts from are: 1, the last frame's; 2, the one before
    /// (a back buffer that takes turns with the front one).</summary>
    public int KeptFrameAge => UsesCanvas ? 1 : backBufferAge;

    /// <summary>Reads a whole frame before its swap, while the back buffer's behaviour is unknown, for
    /// <see cref="CheckProbe"/> to compare with what the buffer holds at a later frame's start. Frames of one colour,
    /// and a frame like the one before, tell nothing and are passed over.</summary>
    private void TakeProbe()
    {
        if (backBuffer != BackBufferState.Unknown || !drawnWhole || onCanvas) return;
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            int n = img.Width * img.Height * 4;
            var span = new ReadOnlySpan<byte>(img.Data, n);
            if (n == 0 || Uniform(span)) { probes.Clear(); return; }
            if (probes.Count > 0 && (probes[^1].Length != n || span.SequenceEqual(probes[^1]))) probes.Clear();
            if (probes.Count == 2) probes.RemoveAt(0);
            probes.Add(span.ToArray());
        }
        finally { Raylib.UnloadImage(img); }
    }

    private static bool Uniform(ReadOnlySpan<byte> pixels)
    {
        var all = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, int>(pixels);
        int first = all[0];
        foreach (var p in all) if (p != first) return false;
        return true;
    }

    /// <summary>At a whole frame's start, after two different whole frames were read: the buffer holds the last one
    /// (age 1), the one before (age 2), or neither (lost: a canvas keeps the frames instead).</summary>
    private void CheckProbe()
    {
        if (backBuffer != BackBufferState.Unknown || probes.Count < 2) return;
        var img = Raylib.LoadImageFromScreen();
        try
        {
            int n = img.Width * img.Height * 4;
            var now = new ReadOnlySpan<byte>(img.Data, n);
            if (n == probes[1].Length && now.SequenceEqual(probes[1])) { backBuffer = BackBufferState.Kept; backBufferAge = 1; }
            else if (n == probes[0].Length && now.SequenceEqual(probes[0])) { backBuffer = BackBufferState.Kept; backBufferAge = 2; }
            else backBuffer = BackBufferState.Lost;
            Debug.Log(backBuffer == BackBufferState.Kept
                ? "The window's back buffer keeps the frame of " + backBufferAge + " swap(s) ago: frames are redrawn where they changed"
                : "The window's back buffer does not keep its pixels after a swap: frames are kept in a canvas of their own");
        }
        finally
        {
            Raylib.UnloadImage(img);
            probes.Clear();
        }
    }

    public void BeginRegion(RectF area, Color background) => BeginRegion(area, background, true);

    public void BeginRegion(RectF area, Color background, bool clear)
    {
        clips.Clear();
        region = area;
        Scissor(area);
        // A scissored clear costs the software renderer as much as a drawn layer: left out where the draws cover it.
        if (clear) Clear(background, depth: false);
    }

    public void EndRegion()
    {
        Raylib.EndScissorMode();
        clips.Clear();
        region = null;
    }

    /// <summary>Runs with the finished frame still in the back buffer, just before it is shown (a screen share reads it there).</summary>
    public static Action? BeforePresent { get => beforePresent.Value; set => beforePresent.Value = value; }
    private static readonly Ambient<Action?> beforePresent = new();

    public void EndFrame()
    {
        if (!inFrame) return;
        Textured();
        if (clips.Count > 0 || region != null) { Raylib.EndScissorMode(); clips.Clear(); region = null; }
        if (Retention == FrameRetention.BackBuffer && !UsesCanvas)
        {
            TakeProbe();
            if (drawnWhole) { keptWidth = Raylib.GetScreenWidth(); keptHeight = Raylib.GetScreenHeight(); }
        }
        if (onCanvas)
        {
            Raylib.EndTextureMode();
            onCanvas = false;
            canvasFresh = false;
            // Copied as it is, without blending: the canvas's alpha is not the window's business.
            int w = canvas.Texture.Width, h = canvas.Texture.Height;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(canvas.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0, RColor.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        BeforePresent?.Invoke();
        Raylib.EndDrawing();
        LastPresented = System.Diagnostics.Stopwatch.GetTimestamp();
        inFrame = false;
        shownAt = AppClock.RealSeconds;
        windowChanged = false;
        if (drawnWhole) copiesChanged = false;
        AfterInput();
        foreach (var t in retired) Raylib.UnloadTexture(t);
        retired.Clear();
        FramesDrawn++;
        if (FramesDrawn % 120 == 0) { ReleaseDropped(); ReleaseIdleCopies(); }
        WaitSlot();
    }

    /// <summary>
    /// For a benchmark's check of the drawing (<see cref="FrameSkipper.PixelCheck"/>): reads the frame drawn so far,
    /// draws it again whole (cleared, every call, Raylib's own shader, blended) and reads that; gives how many pixels
    /// differ by more than rounding and the box around them. The frame then shows the whole drawing.
    /// </summary>
    public (int differing, RectF where) CompareWithWhole(Action replayWhole, Color background)
    {
        Textured();
        if (clips.Count > 0 || region != null) { Raylib.EndScissorMode(); clips.Clear(); region = null; }
        Rlgl.DrawRenderBatchActive();
        var drawn = Raylib.LoadImageFromScreen();
        Clear(background, depth: false);
        bool flat = FlatShapes;
        FlatShapes = false;
        try { replayWhole(); }
        finally { FlatShapes = flat; }
        Textured();
        if (clips.Count > 0) { Raylib.EndScissorMode(); clips.Clear(); }
        Rlgl.DrawRenderBatchActive();
        var whole = Raylib.LoadImageFromScreen();
        try
        {
            int n = Math.Min(drawn.Width * drawn.Height, whole.Width * whole.Height) * 4, w = Math.Max(1, drawn.Width), differing = 0;
            var a = new ReadOnlySpan<byte>(drawn.Data, n);
            var b = new ReadOnlySpan<byte>(whole.Data, n);
            int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
            for (int i = 0; i < n; i += 4)
            {
                int d = Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));
                if (d <= 2) continue;
                differing++;
                int x = i / 4 % w, y = i / 4 / w;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
            }
            return (differing, differing == 0 ? default : RectF.MinMax(x0, y0, x1 + 1, y1 + 1));
        }
        finally
        {
            Raylib.UnloadImage(drawn);
            Raylib.UnloadImage(whole);
        }
    }

    // ---- frames that stay on screen ----

    public bool MustRedraw =>
        windowChanged || copiesChanged || Raylib.IsWindowResized() || RefreshDue && !(KeepsPixels && KeptFrameAge == 1)
        || RedrawOnInput && (Raylib.GetMousePosition() != lastMouse || Raylib.GetMouseWheelMove() != 0
            || Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonDown(MouseButton.Right)
            || Raylib.IsMouseButtonReleased(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Right));

    private bool RefreshDue => AppClock.RealSeconds - shownAt >= RefreshSeconds;

    /// <summary>The refresh of a still screen whose pixels are kept in the buffer it swaps (or in the canvas): a swap
    /// shows them whole again, so nothing need be drawn (<see cref="MustRedraw"/> asks for a whole frame otherwise).</summary>
    public bool MustPresent => RefreshDue;

    public void KeepLastFrame()
    {
        // What a drawn frame does besides drawing: read input, then wait out the rest of the slot.
        Raylib.PollInputEvents();
        AfterInput();
        WaitSlot();
    }

    private void AfterInput()
    {
        lastMouse = Raylib.GetMousePosition();
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
            windowChanged = true;
        }
    }

    // ---- shapes: flat, and opaque ones unblended ----

    /// <summary>
    /// Shapes (fills, outlines, lines, rings) are drawn through a shader of their own that takes the vertex colour
    /// as it is, instead of Raylib's, which samples its one-pixel white texture for every pixel; and a shape of an
    /// opaque colour is drawn with blending off, so that the pixels under it are not read. Both only change how a
    /// software renderer spends its time per pixel (about half of it for an opaque fill): the pixels are the same. On
    /// by default with a software renderer.
    /// </summary>
    public bool FlatShapes { get; set; }

    private enum PixelMode { Default, Flat, FlatOpaque, TexturedOpaque, Picture, PictureOpaque }
    private PixelMode mode;
    private Shader flatShader, pictureShader;
    private bool flatShaderTried, pictureShaderTried;

    private const string FlatShaderSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>
    /// Pictures drawn untinted go through a shader that gives the texture's colour as it is: Raylib's multiplies it by
    /// its diffuse colour and the corner colours, both white, which costs a software renderer a third to a half of a
    /// full-screen picture's time for the same pixels.
    /// </summary>
    private const string PictureShaderSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    private void Shape(Color color) => Use(!FlatShapes ? PixelMode.Default : color.a >= 1 ? PixelMode.FlatOpaque : PixelMode.Flat);

    private void Textured() => Use(PixelMode.Default);

    private void Use(PixelMode want)
    {
        if (want == mode) return;
        if (Flat(want) && !FlatReady()) want = PixelMode.Default;
        if (Plain(want) && !PictureReady()) want = want == PixelMode.PictureOpaque ? PixelMode.TexturedOpaque : PixelMode.Default;
        if (want == mode) return;
        // Raylib's batch holds draws made in the old mode: drawn before the mode changes.
        Rlgl.DrawRenderBatchActive();
        var shader = ShaderOf(want);
        if (shader != ShaderOf(mode))
        {
            if (ShaderOf(mode) != 0) Raylib.EndShaderMode();
            if (shader != 0) Raylib.BeginShaderMode(Flat(want) ? flatShader : pictureShader);
        }
        if (want is PixelMode.FlatOpaque or PixelMode.TexturedOpaque or PixelMode.PictureOpaque) Rlgl.DisableColorBlend();
        else Rlgl.EnableColorBlend();
        mode = want;
    }

    private static bool Flat(PixelMode m) => m is PixelMode.Flat or PixelMode.FlatOpaque;
    private static bool Plain(PixelMode m) => m is PixelMode.Picture or PixelMode.PictureOpaque;

    /// <summary>The shader of a mode: 0 for Raylib's own.</summary>
    private uint ShaderOf(PixelMode m) => Flat(m) ? flatShader.Id : Plain(m) ? pictureShader.Id : 0;

    private bool PictureReady()
    {
        if (pictureShaderTried) return pictureShader.Id != 0;
        pictureShaderTried = true;
        var s = Raylib.LoadShaderFromMemory(null, PictureShaderSource);
        if (Raylib.IsShaderValid(s) && s.Id != Rlgl.GetShaderIdDefault()) pictureShader = s;
        else Debug.LogWarning("The picture shader does not compile: pictures are drawn with Raylib's own");
        return pictureShader.Id != 0;
    }

    private bool FlatReady()
    {
        if (flatShaderTried) return flatShader.Id != 0;
        flatShaderTried = true;
        var s = Raylib.LoadShaderFromMemory(null, FlatShaderSource);
        if (Raylib.IsShaderValid(s) && s.Id != Rlgl.GetShaderIdDefault()) flatShader = s;
        else Debug.LogWarning("The flat shader for shapes does not compile: shapes are drawn with Raylib's own");
        return flatShader.Id != 0;
    }

    public void FillRect(RectF rect, Color color)
    {
        Shape(color);
        Raylib.DrawRectangleRec(R(rect), C(color));
    }

    private static float Roundness(RectF r, float radius)
    {
        float m = Math.Min(r.width, r.height);
        return m <= 0 ? 0 : Math.Clamp(radius * 2 / m, 0, 1);
    }

    public void FillRoundedRect(RectF rect, float radius, Color color)
    {
        if (radius <= 0) { FillRect(rect, color); return; }
        Shape(color);
        Raylib.DrawRectangleRounded(R(rect), Roundness(rect, radius), 12, C(color));
    }

    public void DrawRectOutline(RectF rect, float thickness, Color color)
    {
        Shape(color);
        Raylib.DrawRectangleLinesEx(R(rect), thickness, C(color));
    }

    public void DrawRoundedRectOutline(RectF rect, float radius, float thickness, Color color)
    {
        if (radius <= 0) { DrawRectOutline(rect, thickness, color); return; }
        Shape(color);
        Raylib.DrawRectangleRoundedLinesEx(R(rect), Roundness(rect, radius), 12, thickness, C(color));
    }

    public void FillGradient(RectF rect, Color from, Color to, bool vertical)
    {
        int x = (int)MathF.Round(rect.x), y = (int)MathF.Round(rect.y);
        int w = (int)MathF.Round(rect.xMax) - x, h = (int)MathF.Round(rect.yMax) - y;
        Shape(from.a < to.a ? from : to);
        if (vertical) Raylib.DrawRectangleGradientV(x, y, w, h, C(from), C(to));
        else Raylib.DrawRectangleGradientH(x, y, w, h, C(from), C(to));
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        Shape(color);
        Raylib.DrawCircleV(center, radius, C(color));
    }

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color)
    {
        int segments = Math.Clamp((int)(Math.Abs(endAngle - startAngle) / 4), 8, 180);
        Shape(color);
        Raylib.DrawRing(center, innerRadius, outerRadius, startAngle, endAngle, segments, C(color));
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color)
    {
        Shape(color);
        Raylib.DrawLineEx(a, b, thickness, C(color));
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // Raylib culls triangles wound the other way round: put them in its order.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        Shape(color);
        Raylib.DrawTriangle(a, b, c, C(color));
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color ca, Color cb, Color cc)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) { (b, c) = (c, b); (cb, cc) = (cc, cb); }
        Shape(new Color(1, 1, 1, Math.Min(ca.a, Math.Min(cb.a, cc.a))));
        Rlgl.Begin(DrawMode.Triangles);
        Vertex(a, ca);
        Vertex(b, cb);
        Vertex(c, cc);
        Rlgl.End();
    }

    private static void Vertex(Vector2 p, Color c)
    {
        var k = C(c);
        Rlgl.Color4ub(k.R, k.G, k.B, k.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private RTexture Upload(Texture2D texture)
    {
        if (texture.BackendHandle is RTexture t)
        {
            if (texture.UploadedRevision != texture.Revision)
            {
                fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(t, p);
                texture.UploadedRevision = texture.Revision;
                texture.UploadedOpaque = Texture2D.AllOpaque(texture.Pixels);
            }
            return t;
        }
        RTexture tex;
        fixed (byte* p = texture.Pixels)
        {
            var img = new Image { Data = p, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        texture.BackendHandle = tex;
        texture.UploadedRevision = texture.Revision;
        texture.UploadedOpaque = Texture2D.AllOpaque(texture.Pixels);
        uploaded.Add((new WeakReference<Texture2D>(texture), tex));
        return tex;
    }

    /// <summary>Unloads the GPU copies of textures nothing holds any more. Runs after EndDrawing, when no pending
    /// draw can still refer to them.</summary>
    private void ReleaseDropped() =>
        uploaded.RemoveAll(u =>
        {
            if (u.owner.TryGetTarget(out _)) return false;
            // A later texture may get the same id: it starts clamped.
            repeating.Remove(u.tex.Id);
            nearest.Remove(u.tex.Id);
            Raylib.UnloadTexture(u.tex);
            return true;
        });

    public void DrawTexture(Texture2D texture, RectF source, RectF dest, Vector2 origin, float rotation, Color tint)
    {
        var tex = Upload(texture);
        // A picture opaque in every pixel, untinted by alpha, covers what is under it: no need to read it. One not
        // tinted at all needs no colour but its own.
        bool opaque = FlatShapes && tint.a >= 1 && texture.UploadedOpaque;
        bool untinted = FlatShapes && tint.r >= 1 && tint.g >= 1 && tint.b >= 1 && tint.a >= 1;
        Use(untinted ? opaque ? PixelMode.PictureOpaque : PixelMode.Picture : opaque ? PixelMode.TexturedOpaque : PixelMode.Default);
        bool repeat = TextureSampling.Repeats(source, texture.width, texture.height);
        if (ScaledCopies && CopyFor(texture, tex, source, dest, rotation, repeat) is { } copy)
        {
            if (ScaledPicture.Snap(source, dest, origin, texture.width, texture.height, copy.Width, copy.Height, out var part, out var pixels))
                Raylib.DrawTexturePro(copy.Target.Texture, R(part), R(pixels), Vector2.Zero, 0, C(tint));
            CopyDraws++;
            return;
        }
        Wrap(tex, repeat);
        Filter(tex, FlatShapes && TextureSampling.OneToOne(source, dest, origin, rotation));
        Raylib.DrawTexturePro(tex, R(source), R(dest), origin, rotation, C(tint));
    }

    // ---- scaled copies of pictures ----

    /// <summary>
    /// Pictures drawn scaled and upright at one size frame after frame are drawn from a copy scaled once to that
    /// size, texel for pixel with nearest sampling (<see cref="ScaledPicture"/>). On by default with a software
    /// renderer; the earlier drawing, kept to compare with, filters every picture every frame.
    /// </summary>
    public bool ScaledCopies { get; set; }

    private sealed class ScaledCopy
    {
        public RenderTexture2D Target;
        public int Width, Height, Revision, LastUsed;
        public bool Repeat;
    }

    private sealed class CopyWish
    {
        public int Width, Height, Revision, Frame, Frames;
        public bool Repeat;
    }

    /// <summary>Scaled copies made so far (a benchmark's count), and the draws made from them.</summary>
    public int CopiesMade { get; private set; }
    public long CopyDraws { get; private set; }

    private readonly Dictionary<Texture2D, ScaledCopy> copies = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, CopyWish> wishes = new(ReferenceEqualityComparer.Instance);
    private long copyPixels;

    /// <summary>The most pixels all copies hold together (32 MB of colour).</summary>
    private const long MaxAllCopyPixels = 8L * 1024 * 1024;

    /// <summary>Copies not drawn for this many frames are let go.</summary>
    private const int CopyIdleFrames = 240;

    /// <summary>A copy was let go: what is on screen may hold its pixels, so the next frame is drawn whole.</summary>
    private bool copiesChanged;

    /// <summary>The copy a draw is made from, or null (drawn from the picture, filtered). A copy is made only in a
    /// frame drawn whole, so that no kept pixels of the picture drawn the other way stay beside it.</summary>
    private ScaledCopy? CopyFor(Texture2D texture, RTexture tex, RectF source, RectF dest, float rotation, bool repeat)
    {
        if (ScaledPicture.CopySize(source, dest, rotation, texture.width, texture.height) is not var (w, h)) return null;
        if (copies.TryGetValue(texture, out var c) && c.Width == w && c.Height == h && c.Repeat == repeat && c.Revision == texture.Revision)
        {
            c.LastUsed = FramesDrawn;
            return c;
        }
        // A picture whose pixels change (a video's frames, a picture drawn anew) is filtered as drawn: a copy of each
        // revision would cost a pass of its own. Every call with the changed pixels differs, so they are all drawn again.
        if (c != null && c.Revision != texture.Revision) DropCopy(texture, c);
        if (!wishes.TryGetValue(texture, out var wish)) wishes[texture] = wish = new CopyWish();
        if (wish.Width != w || wish.Height != h || wish.Repeat != repeat || wish.Revision != texture.Revision)
        {
            (wish.Width, wish.Height, wish.Repeat, wish.Revision, wish.Frames) = (w, h, repeat, texture.Revision, 1);
            wish.Frame = FramesDrawn;
            return null;
        }
        if (wish.Frame != FramesDrawn) { wish.Frames++; wish.Frame = FramesDrawn; }
        if (wish.Frames < ScaledPicture.StableFrames || !drawnWhole || onCanvas) return null;
        long pixels = (long)w * h;
        if (copies.TryGetValue(texture, out c))
        {
            // Kept pixels of its draws at the other size came from the copy let go: the next frame is drawn whole.
            DropCopy(texture, c);
            copiesChanged = true;
        }
        if (copyPixels + pixels > MaxAllCopyPixels) return null;
        c = new ScaledCopy { Width = w, Height = h, Repeat = repeat, LastUsed = FramesDrawn };
        c.Target = Raylib.LoadRenderTexture(w, h);
        if (c.Target.Id == 0) return null;
        copies[texture] = c;
        copyPixels += pixels;
        CopiesMade++;
        wishes.Remove(texture);
        return Render(c, tex, texture) ? c : null;
    }

    /// <summary>Scales the picture into its copy with the filter a draw would use, its pixels as they are (alpha
    /// too, unblended), upright as the picture (a render texture is drawn bottom up, so the picture goes in flipped).</summary>
    private bool Render(ScaledCopy c, RTexture tex, Texture2D texture)
    {
        if (onCanvas) return false;
        var keep = mode;
        Use(PixelMode.PictureOpaque);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Raylib.BeginTextureMode(c.Target);
        Wrap(tex, c.Repeat);
        Filter(tex, false);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, texture.width, -texture.height), new Rectangle(0, 0, c.Width, c.Height), Vector2.Zero, 0, RColor.White);
        Raylib.EndTextureMode();
        Raylib.SetTextureFilter(c.Target.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(c.Target.Texture, c.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        c.Revision = texture.Revision;
        if (clips.Count > 0) Scissor(clips.Peek());
        else if (region is { } g) Scissor(g);
        Use(keep);
        return true;
    }

    private void DropCopy(Texture2D texture, ScaledCopy c)
    {
        // Draws queued from it are made first.
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadRenderTexture(c.Target);
        copyPixels -= (long)c.Width * c.Height;
        copies.Remove(texture);
    }

    /// <summary>Lets go of copies not drawn for a while, and of the wishes for them.</summary>
    private void ReleaseIdleCopies()
    {
        List<Texture2D>? idle = null;
        foreach (var (texture, c) in copies)
            if (FramesDrawn - c.LastUsed > CopyIdleFrames) (idle ??= new()).Add(texture);
        if (idle != null)
            foreach (var texture in idle)
            {
                DropCopy(texture, copies[texture]);
                copiesChanged = true;
            }
        List<Texture2D>? stale = null;
        foreach (var (texture, w) in wishes)
            if (FramesDrawn - w.Frame > CopyIdleFrames) (stale ??= new()).Add(texture);
        if (stale != null) foreach (var texture in stale) wishes.Remove(texture);
    }

    /// <summary>A texture for a shader of its own, filtered bilinearly as uploaded.</summary>
    private RTexture FilteredUpload(Texture2D texture)
    {
        var tex = Upload(texture);
        Filter(tex, false);
        return tex;
    }

    /// <summary>The ids of uploaded textures last set to nearest sampling; every other one is filtered bilinearly.</summary>
    private readonly HashSet<uint> nearest = new();

    private void Filter(RTexture tex, bool point)
    {
        if (nearest.Contains(tex.Id) == point) return;
        // Like the wrap, the filter is read when the batch is drawn.
        Rlgl.DrawRenderBatchActive();
        Raylib.SetTextureFilter(tex, point ? TextureFilter.Point : TextureFilter.Bilinear);
        if (point) nearest.Add(tex.Id); else nearest.Remove(tex.Id);
    }

    /// <summary>The ids of uploaded textures last set to repeat; every other one is clamped.</summary>
    private readonly HashSet<uint> repeating = new();

    private void Wrap(RTexture tex, bool repeat)
    {
        if (repeating.Contains(tex.Id) == repeat) return;
        // The mode is read when the batch is drawn: what is queued with this texture goes out under the old one.
        Rlgl.DrawRenderBatchActive();
        Raylib.SetTextureWrap(tex, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        if (repeat) repeating.Add(tex.Id); else repeating.Remove(tex.Id);
    }

    public void DrawScene3D(Scene3DFrame frame)
    {
        Textured();
        RaylibScene3D.Draw(frame, FlatShapes && FlatReady() ? flatShader : null);
    }

    public void DrawShaded(ShadedDraw draw)
    {
        Textured();
        if (!shaders.Draw(draw, FilteredUpload, Scissored())) draw.DrawWithoutShader(this);
    }

    // ---- text ----

    public FontHandle LoadFont(string path, int baseSize) => Graphics.LoadFont(path, baseSize);

    public void EnsureGlyphs(FontHandle font, string text) => Graphics.Face(font).Ensure(text);

    private RTexture Atlas(FontFace face)
    {
        if (atlases.TryGetValue(face, out var a) && a.version == face.Version) return a.tex;
        if (a.tex.Id != 0) { if (inFrame) retired.Add(a.tex); else Raylib.UnloadTexture(a.tex); }
        var image = face.BuildAtlas();
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        atlases[face] = (tex, face.Version);
        return tex;
    }

    private Font Builtin() => builtinFont ??= Raylib.GetFontDefault();

    public void DrawText(FontHandle font, string text, Vector2 position, float size, float spacing, Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        Textured();
        var layout = Graphics.Face(font);
        layout.Ensure(text);
        if (!layout.HasGlyphs)
        {
            Raylib.DrawTextEx(Builtin(), text, position, size, spacing, C(color));
            return;
        }
        // Glyphs come from a face rasterised at the drawn size; where they go comes from the layout's face, so that
        // the text lands exactly where it was measured.
        var face = Graphics.FaceAt(font, Graphics.RasterSize(size));
        face.Ensure(text);
        var atlas = Atlas(face);
        float scale = size / face.BaseSize;
        bool snap = size <= 64;
        float x = position.X, y = position.Y;
        bool first = true;
        var tint = C(color);
        foreach (var cp in FontFace.Codepoints(text))
        {
            if (cp == '\n') { x = position.X; y += size * FontFace.LineHeightFactor; first = true; continue; }
            if (cp < 32) continue;
            if (!first) x += spacing;
            first = false;
            float advance = layout.Advance(cp, size);
            int gi = face.GlyphIndex(cp);
            if (gi >= 0 && cp != ' ' && cp != '\t')
            {
                var at = snap ? new Vector2(MathF.Round(x), MathF.Round(y)) : new Vector2(x, y);
                DrawGlyphQuad(face, atlas, gi, at, scale, Vector2.Zero, 0, tint);
            }
            x += advance;
        }
    }

    private static void DrawGlyphQuad(FontFace face, RTexture atlas, int gi, Vector2 pos, float scale, Vector2 pivot, float rotation, RColor tint)
    {
        var g = face.Glyph(gi);
        var rec = face.AtlasRect(gi);
        float pad = FontFace.Padding;
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        float qx = pos.X + (g.OffsetX - pad) * scale, qy = pos.Y + (g.OffsetY - pad) * scale;
        var dst = new Rectangle(qx + pivot.X, qy + pivot.Y, src.Width * scale, src.Height * scale);
        Raylib.DrawTexturePro(atlas, src, dst, pivot, rotation, tint);
    }

    public void DrawGlyph(FontHandle font, int codepoint, Vector2 position, float size, float rotation, Color color)
    {
        Textured();
        if (!Graphics.Face(font).HasGlyphs)
        {
            Raylib.DrawTextCodepoint(Builtin(), codepoint, position, size, C(color));
            return;
        }
        var face = Graphics.FaceAt(font, Graphics.RasterSize(size));
        int gi = face.GlyphIndex(codepoint);
        if (gi < 0) return;
        var atlas = Atlas(face);
        float scale = size / face.BaseSize;
        var g = face.Glyph(gi);
        // Rotate about the centre of the glyph's cell (advance × size); the pivot is relative to the quad's corner.
        float adv = FontFace.AdvanceOf(g) * scale;
        float pad = FontFace.Padding;
        var pivot = new Vector2(adv / 2 - (g.OffsetX - pad) * scale, size / 2 - (g.OffsetY - pad) * scale);
        DrawGlyphQuad(face, atlas, gi, position, scale, pivot, rotation, C(color));
    }

    public Vector2 MeasureText(FontHandle font, string text, float size, float spacing) => Graphics.Face(font).Measure(text, size, spacing);
    public float GlyphAdvance(FontHandle font, int codepoint, float size) => Graphics.Face(font).Advance(codepoint, size);

    private void SavePlacement()
    {
        if (placementFile == null) return;
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        var saved = WindowPlacement.Load(placementFile);
        var pos = Raylib.GetWindowPosition();
        // In full screen the window's own size is the monitor's: the windowed size of before is what is kept.
        var place = full && saved != null
            ? saved with { FullScreen = true, Renderer = Renderer }
            : new WindowPlacement((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), full, Renderer);
        place.Save(placementFile);
    }

    // ---- clipping ----

    public void PushClip(RectF rect)
    {
        var r = clips.Count > 0 ? clips.Peek().Intersect(rect) : region is { } g ? g.Intersect(rect) : rect;
        clips.Push(r);
        Scissor(r);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        if (clips.Count > 0) Scissor(clips.Peek());
        else if (region is { } g) Scissor(g);
        else Raylib.EndScissorMode();
    }

    /// <summary>Where draws can colour pixels now: the innermost clip, else the region being drawn, else the window.</summary>
    private RectF Scissored() =>
        clips.Count > 0 ? clips.Peek() : region ?? new RectF(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    private static void Scissor(RectF r)
    {
        int x = (int)MathF.Floor(r.x), y = (int)MathF.Floor(r.y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.xMax) - x), Math.Max(0, (int)MathF.Ceiling(r.yMax) - y));
    }

    // ---- screenshots ----

    /// <summary>
    /// Writes the frame as PNG. Inside a frame (before <see cref="EndFrame"/>) it is the frame drawn so far, read from
    /// the back buffer before the swap: the reliable way, since after a swap the back buffer's content is up to the
    /// driver. Outside a frame it reads whatever the buffer still holds of the last frame shown.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (closed || (FramesDrawn == 0 && !inFrame)) return false;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e)
        {
            Debug.LogError("Screenshot folder can't be created for " + path + ": " + e.Message);
            return false;
        }
        // The draws of this frame may still wait in Raylib's batch.
        if (inFrame) { Textured(); Rlgl.DrawRenderBatchActive(); }
        Image img;
        if (canvas.Id != 0 && (onCanvas || UsesCanvas && !inFrame))
        {
            // The canvas is upside down to the window, as every render texture.
            img = Raylib.LoadImageFromTexture(canvas.Texture);
            Raylib.ImageFlipVertical(ref img);
        }
        else img = Raylib.LoadImageFromScreen();
        try { return Raylib.ExportImage(img, path); }
        finally { Raylib.UnloadImage(img); }
    }

    public void Dispose()
    {
        if (closed) return;
        SavePlacement();
        shaders.Dispose();
        if (flatShader.Id != 0) Raylib.UnloadShader(flatShader);
        if (pictureShader.Id != 0) Raylib.UnloadShader(pictureShader);
        if (canvas.Id != 0) Raylib.UnloadRenderTexture(canvas);
        foreach (var c in copies.Values) Raylib.UnloadRenderTexture(c.Target);
        copies.Clear();
        foreach (var (tex, _) in atlases.Values) Raylib.UnloadTexture(tex);
        atlases.Clear();
        foreach (var (_, t) in uploaded) Raylib.UnloadTexture(t);
        uploaded.Clear();
        repeating.Clear();
        nearest.Clear();
        closed = true;
        Raylib.CloseWindow();
    }
}

using System.Numerics;
using System.Reflection;

namespace Platform.Graphics;

/// <summary>
/// Stands between the UI and the window's backend and draws a frame only when it differs from the one on screen.
/// Each frame's draw calls (with their arguments, the pixels' revision of every texture, the clips) are recorded,
/// not drawn; at the frame's end they are compared with the previous frame's: the same list, and no reason to redraw
/// from the backend (<see cref="IPresentsFrames.MustRedraw"/>), leaves the last frame on screen; anything else is
/// drawn. So an animation, a video, a live value or a hover redraws simply by drawing something different, and a
/// still screen costs almost nothing. Queries (sizes, text measures, fonts) go straight to the backend.
/// </summary>
public class FrameSkipper : DispatchProxy
{
    private IGraphicsBackend inner = null!;
    private List<Command> frame = new(), shown = new();
    private Color background, shownBackground;
    private bool inFrame, drawnThisFrame, anyShown;

    /// <summary>The shortest time between two drawn frames; zero draws every changed frame. The program sets it for
    /// a software renderer, where each drawn frame costs tens of milliseconds of processor time.</summary>
    public TimeSpan MinInterval { get; set; }

    /// <summary>Seconds on a monotonic clock (a test sets its own).</summary>
    public Func<double> Clock { get; set; } = static () => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

    private double lastDrawn = double.NegativeInfinity;

    /// <summary>Frames drawn to the backend and frames left as they were.</summary>
    public int Drawn { get; private set; }
    public int Skipped { get; private set; }

    public IGraphicsBackend Inner => inner;

    public static IGraphicsBackend Wrap(IGraphicsBackend backend)
    {
        var proxy = Create<IGraphicsBackend, FrameSkipper>();
        ((FrameSkipper)(object)proxy).inner = backend;
        return proxy;
    }

    /// <summary>The skipper behind a wrapped backend; null for any other backend.</summary>
    public static FrameSkipper? Of(IGraphicsBackend backend) => backend as FrameSkipper;

    private readonly record struct Command(MethodInfo Method, object?[] Args, int Revisions);

    protected override object? Invoke(MethodInfo? method, object?[]? args)
    {
        if (method == null) return null;
        args ??= Array.Empty<object?>();
        switch (method.Name)
        {
            case nameof(IGraphicsBackend.BeginFrame):
                background = (Color)args[0]!;
                frame = new List<Command>(Math.Max(16, shown.Count));
                inFrame = true;
                drawnThisFrame = false;
                return null;
            case nameof(IGraphicsBackend.EndFrame):
                EndFrame();
                return null;
            case nameof(IGraphicsBackend.SaveScreenshot):
                // A screenshot needs this frame's pixels: it is drawn now, whatever the screen shows.
                if (inFrame && !drawnThisFrame) Draw();
                return Call(method, args);
        }
        if (inFrame && method.ReturnType == typeof(void) && method.Name != nameof(IGraphicsBackend.EnsureGlyphs))
        {
            frame.Add(new Command(method, (object?[])args.Clone(), Revisions(args)));
            return null;
        }
        return Call(method, args);
    }

    private object? Call(MethodInfo method, object?[] args)
    {
        try { return method.Invoke(inner, args); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    private void EndFrame()
    {
        if (!inFrame) return;
        inFrame = false;
        var presenter = inner as IPresentsFrames;
        bool same = anyShown && background == shownBackground && SameAs(shown, frame) && presenter?.MustRedraw != true;
        // A change that comes too soon after the last drawn frame waits: the frame after the interval draws it.
        bool tooSoon = anyShown && MinInterval > TimeSpan.Zero && Clock() - lastDrawn < MinInterval.TotalSeconds;
        if ((same || tooSoon) && !drawnThisFrame)
        {
            Skipped++;
            presenter?.KeepLastFrame();
            return;
        }
        if (!drawnThisFrame) Draw();
        inner.EndFrame();
    }

    private void Draw()
    {
        inner.BeginFrame(background);
        foreach (var c in frame) Call(c.Method, c.Args);
        drawnThisFrame = true;
        lastDrawn = Clock();
        shown = frame;
        shownBackground = background;
        anyShown = true;
        Drawn++;
    }

    private static int Revisions(object?[] args)
    {
        int sum = 0;
        foreach (var a in args)
        {
            if (a is Texture2D t) sum = sum * 31 + t.Revision;
            else if (a is ShadedDraw { MainTexture: { } m }) sum = sum * 31 + m.Revision;
        }
        return sum;
    }

    private static bool SameAs(List<Command> a, List<Command> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
        {
            var x = a[i];
            var y = b[i];
            if (x.Method != y.Method || x.Revisions != y.Revisions || x.Args.Length != y.Args.Length) return false;
            for (int k = 0; k < x.Args.Length; k++)
                if (!SameArgument(x.Args[k], y.Args[k])) return false;
        }
        return true;
    }

    private static bool SameArgument(object? x, object? y)
    {
        if (ReferenceEquals(x, y)) return true;
        if (x == null || y == null) return false;
        return (x, y) switch
        {
            (Vector2[] p, Vector2[] q) => p.AsSpan().SequenceEqual(q),
            (ShadedDraw p, ShadedDraw q) => SameShaded(p, q),
            _ => x.Equals(y),
        };
    }

    private static bool SameShaded(ShadedDraw p, ShadedDraw q) =>
        p.Shader == q.Shader && p.Rect.Equals(q.Rect) && p.Tint == q.Tint && ReferenceEquals(p.MainTexture, q.MainTexture)
        && SameArgument(p.Triangles, q.Triangles) && SameMap(p.Floats, q.Floats) && SameMap(p.Colors, q.Colors);

    private static bool SameMap<T>(IReadOnlyDictionary<string, T> p, IReadOnlyDictionary<string, T> q)
    {
        if (ReferenceEquals(p, q)) return true;
        if (p.Count != q.Count) return false;
        foreach (var (k, v) in p)
            if (!q.TryGetValue(k, out var w) || !EqualityComparer<T>.Default.Equals(v, w)) return false;
        return true;
    }
}

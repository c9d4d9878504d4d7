using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform.Graphics;

/// <summary>
/// Stands between the UI and the window's backend and draws a frame only where it differs from the one on screen.
/// Each frame's draw calls (with their arguments, the pixels' revision of every texture, the clips) are recorded as
/// values, not drawn; at the frame's end they are compared with the previous frame's. The same list, and no reason
/// to redraw from the backend (<see cref="IPresentsFrames.MustRedraw"/>), leaves the last frame on screen. When the
/// backend keeps its last frame's pixels (<see cref="IPresentsFrames.KeepsPixels"/>), only the regions the changed
/// calls cover are cleared and drawn again; anything else draws the whole frame. So an animation, a video, a live
/// value or a hover redraws simply by drawing something different, on the very frame it changed, and a still screen
/// costs almost nothing. Queries (sizes, text measures, fonts) go straight to the backend. Steady frames allocate
/// nothing: the two lists of commands are reused.
/// </summary>
public sealed class FrameSkipper : IGraphicsBackend
{
    /// <summary>Regions a partly drawn frame is cut into at most; more changed places are merged.</summary>
    public const int MaxRegions = 4;

    /// <summary>A frame whose changed regions cover more than this share of the screen is drawn whole.</summary>
    public const float WholeFrameShare = 0.75f;

    private readonly IGraphicsBackend inner;
    private readonly IPresentsFrames? presenter;
    private List<DrawCommand> frame = new(256), shown = new(256);
    private readonly List<RectF> clips = new(8);
    private readonly List<RectF> damage = new(MaxRegions + 1);
    // The regions the last drawn frame changed (its own, before any older ones were added), for pixels two frames old.
    private readonly List<RectF> ownDamage = new(MaxRegions + 1), previousDamage = new(MaxRegions + 1);
    private bool previousWhole = true;
    private Color background, shownBackground;
    private RectF shownScreen;
    private bool inFrame, drawnThisFrame, anyShown;
    private double lastDrawn = double.NegativeInfinity;

    private FrameSkipper(IGraphicsBackend inner)
    {
        this.inner = inner;
        presenter = inner as IPresentsFrames;
        replayWhole = ReplayWhole;
    }

    /// <summary>
    /// A benchmark's check of the drawing: after every <see cref="PixelCheckEvery"/>th drawn frame, before its swap,
    /// called with a replay of the whole frame's calls and its background, so that the pixels drawn (in regions, from
    /// covers) can be compared with the frame drawn whole. Null (the default) checks nothing.
    /// </summary>
    public Action<Action, Color>? PixelCheck { get; set; }
    public int PixelCheckEvery { get; set; } = 50;
    private readonly Action replayWhole;

    private void ReplayWhole()
    {
        var cmds = CollectionsMarshal.AsSpan(frame);
        for (int i = 0; i < cmds.Length; i++) cmds[i].Replay(inner);
    }

    private void CheckPixels()
    {
        if (PixelCheck != null && PixelCheckEvery > 0 && Drawn % PixelCheckEvery == 0) PixelCheck(replayWhole, background);
    }

    /// <summary>The shortest time between two drawn frames; zero (the default) draws every changed frame. Only the
    /// earlier pacing of software renderers sets it (a changed screen drawn at most 30 times a second).</summary>
    public TimeSpan MinInterval { get; set; }

    /// <summary>Draws only the changed regions when the backend keeps its pixels; off, every changed frame is drawn whole.</summary>
    public bool RedrawRegions { get; set; } = true;

    /// <summary>Seconds on a monotonic clock, read only for <see cref="MinInterval"/>: the application clock's (a test
    /// may set its own).</summary>
    public Func<double> Clock { get; set; } = static () => Platform.Scenes.AppClock.Seconds;

    /// <summary>Frames drawn to the backend (whole or in part) and frames left as they were.</summary>
    public int Drawn { get; private set; }
    public int Skipped { get; private set; }
    /// <summary>Of the frames drawn, those drawn only in their changed regions.</summary>
    public int DrawnInRegions { get; private set; }
    /// <summary>Of the frames drawn whole, those whose changes covered too much of the screen to be drawn in regions.</summary>
    public int DrawnWholeForSize { get; private set; }
    /// <summary>The share of the screen drawn, summed over the frames drawn (a whole frame counts 1).</summary>
    public double ScreensDrawn { get; private set; }

    /// <summary>The regions the last partly drawn frame was drawn in.</summary>
    public IReadOnlyList<RectF> LastRegions => damage;

    public IGraphicsBackend Inner => inner;

    public static IGraphicsBackend Wrap(IGraphicsBackend backend) => new FrameSkipper(backend);

    /// <summary>The skipper behind a wrapped backend; null for any other backend.</summary>
    public static FrameSkipper? Of(IGraphicsBackend backend) => backend as FrameSkipper;

    // ---- queries: straight to the backend ----

    public bool HasWindow => inner.HasWindow;
    public int ScreenWidth => inner.ScreenWidth;
    public int ScreenHeight => inner.ScreenHeight;
    public bool CloseRequested => inner.CloseRequested;
    public FontHandle LoadFont(string path, int baseSize) => inner.LoadFont(path, baseSize);
    public void EnsureGlyphs(FontHandle font, string text) => inner.EnsureGlyphs(font, text);
    public Vector2 MeasureText(FontHandle font, string text, float size, float spacing) => inner.MeasureText(font, text, size, spacing);
    public float GlyphAdvance(FontHandle font, int codepoint, float size) => inner.GlyphAdvance(font, codepoint, size);

    // ---- draw calls: recorded ----

    public void FillRect(RectF rect, Color color) => Add(new DrawCommand { Op = DrawOp.FillRect, A = rect, C1 = color });
    public void FillRoundedRect(RectF rect, float radius, Color color) => Add(new DrawCommand { Op = DrawOp.FillRoundedRect, A = rect, F1 = radius, C1 = color });
    public void DrawRectOutline(RectF rect, float thickness, Color color) => Add(new DrawCommand { Op = DrawOp.RectOutline, A = rect, F1 = thickness, C1 = color });
    public void DrawRoundedRectOutline(RectF rect, float radius, float thickness, Color color) =>
        Add(new DrawCommand { Op = DrawOp.RoundedRectOutline, A = rect, F1 = radius, F2 = thickness, C1 = color });
    public void FillGradient(RectF rect, Color from, Color to, bool vertical) =>
        Add(new DrawCommand { Op = DrawOp.Gradient, A = rect, C1 = from, C2 = to, Flag = vertical });
    public void FillCircle(Vector2 center, float radius, Color color) => Add(new DrawCommand { Op = DrawOp.Circle, P = center, F1 = radius, C1 = color });
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) =>
        Add(new DrawCommand { Op = DrawOp.Ring, P = center, F1 = innerRadius, F2 = outerRadius, F3 = startAngle, A = new RectF(endAngle, 0, 0, 0), C1 = color });
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) => Add(new DrawCommand { Op = DrawOp.Line, P = a, Q = b, F1 = thickness, C1 = color });
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Add(new DrawCommand { Op = DrawOp.Triangle, P = a, Q = b, R = c, C1 = color });
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color ca, Color cb, Color cc) =>
        Add(new DrawCommand { Op = DrawOp.ColorTriangle, P = a, Q = b, R = c, C1 = ca, C2 = cb, C3 = cc });
    public void DrawTexture(Texture2D texture, RectF source, RectF dest, Vector2 origin, float rotation, Color tint) =>
        Add(new DrawCommand { Op = DrawOp.Texture, Ref = texture, Int = texture.Revision, A = source, B = dest, P = origin, F1 = rotation, C1 = tint });
    public void DrawText(FontHandle font, string text, Vector2 position, float size, float spacing, Color color) =>
        Add(new DrawCommand { Op = DrawOp.Text, Ref = font, Text = text, P = position, F1 = size, F2 = spacing, C1 = color });
    public void DrawGlyph(FontHandle font, int codepoint, Vector2 position, float size, float rotation, Color color) =>
        Add(new DrawCommand { Op = DrawOp.Glyph, Ref = font, Int = codepoint, P = position, F1 = size, F2 = rotation, C1 = color });
    public void DrawShaded(ShadedDraw draw) =>
        Add(new DrawCommand { Op = DrawOp.Shaded, Ref = draw, Int = draw.MainTexture?.Revision ?? 0 });
    public void DrawScene3D(Scene3DFrame frame) => Add(new DrawCommand { Op = DrawOp.Scene3D, Ref = frame });

    public void PushClip(RectF rect)
    {
        if (!inFrame) { inner.PushClip(rect); return; }
        clips.Add(clips.Count == 0 ? rect : clips[^1].Intersect(rect));
        Add(new DrawCommand { Op = DrawOp.PushClip, A = rect });
    }

    public void PopClip()
    {
        if (!inFrame) { inner.PopClip(); return; }
        Add(new DrawCommand { Op = DrawOp.PopClip });
        if (clips.Count > 0) clips.RemoveAt(clips.Count - 1);
    }

    private void Add(DrawCommand c)
    {
        if (!inFrame)
        {
            c.Replay(inner);
            return;
        }
        if (clips.Count > 0 && c.Op != DrawOp.PushClip)
        {
            c.HasClip = true;
            c.Clip = clips[^1];
        }
        frame.Add(c);
        // After a screenshot drew the frame so far, the rest of it is drawn as it comes.
        if (drawnThisFrame) c.Replay(inner);
    }

    // ---- frames ----

    public void BeginFrame(Color background)
    {
        this.background = background;
        frame.Clear();
        clips.Clear();
        inFrame = true;
        drawnThisFrame = false;
    }

    public void EndFrame()
    {
        if (!inFrame) return;
        inFrame = false;
        if (drawnThisFrame)
        {
            Remember(null, true);
            Shown();
            inner.EndFrame();
            return;
        }
        // A window of another size keeps nothing of the last frame's places.
        bool whole = !anyShown || background != shownBackground || presenter?.MustRedraw == true || !Screen().Equals(shownScreen);
        // A change that comes too soon after the last drawn frame waits: the frame after the interval draws it.
        if (anyShown && MinInterval > TimeSpan.Zero && Clock() - lastDrawn < MinInterval.TotalSeconds)
        {
            Skip();
            return;
        }
        if (!whole)
        {
            bool regions = RedrawRegions && presenter is { KeepsPixels: true };
            if (!Changes(regions))
            {
                Skip();
                return;
            }
            if (regions && damage.Count == 0)
            {
                // The calls that changed draw nothing on screen (beyond its edges, or of no size): what is shown is
                // this frame already.
                (shown, frame) = (frame, shown);
                shownBackground = background;
                Skip();
                return;
            }
            if (regions && presenter!.KeptFrameAge >= 2)
            {
                // The pixels drawn over are two frames old: what the last frame changed is drawn again too.
                ownDamage.Clear();
                ownDamage.AddRange(damage);
                if (previousWhole || presenter.KeptFrameAge > 2) regions = false;
                else foreach (var r in previousDamage) AddDamage(r, Screen());
            }
            if (regions && damage.Count > 0 && Share() > WholeFrameShare) DrawnWholeForSize++;
            if (regions && damage.Count > 0 && Share() <= WholeFrameShare)
            {
                if (presenter!.KeptFrameAge >= 2) Remember(ownDamage, false);
                DrawRegions();
                CheckPixels();
                Shown();
                inner.EndFrame();
                return;
            }
        }
        DrawWhole();
        CheckPixels();
        Remember(null, true);
        Shown();
        inner.EndFrame();
    }

    private void Remember(List<RectF>? regions, bool whole)
    {
        previousDamage.Clear();
        if (regions != null) previousDamage.AddRange(regions);
        previousWhole = whole;
    }

    public bool SaveScreenshot(string path)
    {
        // A screenshot needs this frame's pixels: it is drawn now, whatever the screen shows.
        if (inFrame && !drawnThisFrame) DrawWhole();
        return inner.SaveScreenshot(path);
    }

    private void Skip()
    {
        Skipped++;
        if (presenter is { MustPresent: true, KeepsPixels: true, KeptFrameAge: 1 })
        {
            // Shown again as it is: the kept pixels are the frame.
            presenter.BeginKeptFrame();
            inner.EndFrame();
            Presented++;
            return;
        }
        presenter?.KeepLastFrame();
    }

    /// <summary>Of the frames left as they were, those presented again from the kept pixels (a still screen's refresh).</summary>
    public int Presented { get; private set; }

    private void Shown()
    {
        (shown, frame) = (frame, shown);
        shownBackground = background;
        shownScreen = Screen();
        anyShown = true;
        lastDrawn = Clock();
        Drawn++;
    }

    private void DrawWhole()
    {
        var cmds = CollectionsMarshal.AsSpan(frame);
        // Drawn from the covers as a region would be, where regions are drawn. When the covers leave no piece to
        // clear, the window is not cleared either: every pixel is painted opaque by the frame's own calls.
        if (RedrawRegions && presenter != null && !HasScene3D(cmds))
        {
            Plan(Screen(), 0, cmds, cleared: false);
            bool clear = false;
            foreach (var piece in plan) clear |= piece.Clear;
            if (clear) inner.BeginFrame(background);
            else presenter.BeginFrame(background, clear: false);
            DrawPlan(cmds, Screen(), cleared: clear);
            WholeUncleared += clear ? 0 : 1;
        }
        else
        {
            inner.BeginFrame(background);
            for (int i = 0; i < cmds.Length; i++) cmds[i].Replay(inner);
        }
        drawnThisFrame = true;
        ScreensDrawn += 1;
    }

    /// <summary>Of the frames drawn whole, those whose calls paint every pixel opaque, so that the window was not cleared first.</summary>
    public int WholeUncleared { get; private set; }

    private static bool HasScene3D(Span<DrawCommand> cmds)
    {
        foreach (ref var c in cmds) if (c.Op == DrawOp.Scene3D) return true;
        return false;
    }

    private void DrawRegions()
    {
        var p = presenter!;
        p.BeginKeptFrame();
        var screen = Screen();
        var cmds = CollectionsMarshal.AsSpan(frame);
        // A depth-tested scene needs its region's depth cleared: its frames are not drawn from covers.
        int depth = HasScene3D(cmds) ? CoverDepth : 0;
        foreach (var region in damage)
        {
            Plan(region, depth, cmds, cleared: false);
            DrawPlan(cmds, screen, cleared: false);
        }
        drawnThisFrame = true;
        DrawnInRegions++;
        ScreensDrawn += Share();
    }

    /// <summary>How deep a region is cut around the opaque calls that cover parts of it: an area at depth 0 or 1 may
    /// be cut around a call that covers a good part of it; at depth 2 only a call that covers all of it is looked
    /// for (every extra piece is drawn with its own scissor and calls).</summary>
    private const int CoverDepth = 3, CutDepth = 2;

    /// <summary>The most pieces one area is cut into.</summary>
    private const int MaxPieces = 16;

    /// <summary>Of an area not covered whole by one call, the least share a call must cover to cut the area around it.</summary>
    private const float CutShare = 0.25f;

    /// <summary>The least pixels such a call must cover: a smaller piece saves less than its own scissor and calls cost.</summary>
    private const float MinCut = 128 * 128;

    private struct Piece
    {
        public RectF Area;
        public int From;
        public bool Clear;
    }

    private readonly List<Piece> plan = new(MaxPieces);

    private void Plan(RectF area, int depth, Span<DrawCommand> cmds, bool cleared)
    {
        plan.Clear();
        PlanArea(area, depth, cmds, cleared);
    }

    private void DrawPlan(Span<DrawCommand> cmds, RectF screen, bool cleared)
    {
        foreach (var piece in plan) Replay(piece.Area, piece.From, piece.Clear && !cleared, cmds, screen);
    }

    /// <summary>
    /// Plans one area of a frame. Where a later opaque call covers it, the calls under that call draw pixels it paints
    /// over: that part is drawn from the call on, without clearing it first. The parts it leaves (a rounded card's
    /// corners, the edges beyond it) are planned the same way around the calls that cover them. A call that covers
    /// all of the area ends the search; above it, the topmost call covering half of the area at depth 0, or else
    /// the largest covering a quarter, is cut around, so that pictures side by side over a background each hide it.
    /// </summary>
    private void PlanArea(RectF area, int depth, Span<DrawCommand> cmds, bool cleared)
    {
        int from = 0;
        RectF covered = default;
        bool whole = false;
        if (depth < CoverDepth)
        {
            float size = Area(area);
            // Cutting adds up to four pieces besides the covered one.
            bool cut = depth < CutDepth && plan.Count + 5 <= MaxPieces;
            int best = -1;
            RectF bestInside = default;
            for (int i = cmds.Length - 1; i >= 0; i--)
            {
                ref var c = ref cmds[i];
                if (!c.OpaqueCore(area, out var inside)) continue;
                if (inside == area) { from = i; covered = area; whole = true; break; }
                if (!cut) continue;
                float a = Area(inside);
                if (depth == 0 && a >= size * 0.5f) { best = i; bestInside = inside; break; }
                if (a >= size * CutShare && a >= MinCut && a > Area(bestInside)) { best = i; bestInside = inside; }
            }
            if (best >= 0)
            {
                whole = false;
                from = best;
                covered = bestInside;
            }
        }
        if (whole || Area(covered) <= 0)
        {
            plan.Add(new Piece { Area = area, From = from, Clear = !whole && !cleared });
            return;
        }
        plan.Add(new Piece { Area = covered, From = from, Clear = false });
        // What the cover leaves of the area: up to four bands around it.
        if (covered.y > area.y) PlanArea(RectF.MinMax(area.x, area.y, area.xMax, covered.y), depth + 1, cmds, cleared);
        if (covered.yMax < area.yMax) PlanArea(RectF.MinMax(area.x, covered.yMax, area.xMax, area.yMax), depth + 1, cmds, cleared);
        if (covered.x > area.x) PlanArea(RectF.MinMax(area.x, covered.y, covered.x, covered.yMax), depth + 1, cmds, cleared);
        if (covered.xMax < area.xMax) PlanArea(RectF.MinMax(covered.xMax, covered.y, area.xMax, covered.yMax), depth + 1, cmds, cleared);
    }

    private void Replay(RectF area, int from, bool clear, Span<DrawCommand> cmds, RectF screen)
    {
        var p = presenter!;
        p.BeginRegion(area, background, clear);
        for (int i = 0; i < cmds.Length; i++)
        {
            ref var c = ref cmds[i];
            // Clips before the first call drawn still shape the calls after it.
            if (c.Op is DrawOp.PushClip or DrawOp.PopClip) c.Replay(inner);
            else if (i >= from && Overlaps(BoundsOf(ref c, screen), area)) c.Replay(inner);
        }
        p.EndRegion();
        RegionsDrawn++;
    }

    /// <summary>Pieces of regions drawn, each with its own scissor (a region cut around its covers counts each piece).</summary>
    public int RegionsDrawn { get; private set; }

    private RectF Screen() => new(0, 0, Math.Max(1, inner.ScreenWidth), Math.Max(1, inner.ScreenHeight));

    private RectF BoundsOf(ref DrawCommand c, RectF screen)
    {
        if (!c.HasBounds)
        {
            c.Bounds = c.ComputeBounds(inner, screen);
            c.HasBounds = true;
        }
        return c.Bounds;
    }

    private static bool Overlaps(RectF a, RectF b) =>
        a.width > 0 && a.height > 0 && a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    /// <summary>
    /// False when the frame draws what is on screen. Else true, and with <paramref name="regions"/> the places that
    /// changed are gathered into <see cref="damage"/>: where the calls that differ drew before and draw now. Calls the
    /// same in both frames, before and after the differing stretch, draw the same pixels outside it. The frame is
    /// compared piece by piece (a call, or a clip with every call inside it), so that a clipped list that grew or
    /// shrank (a graph's points) changes nothing outside its clip.
    /// </summary>
    private bool Changes(bool regions)
    {
        damage.Clear();
        var now = CollectionsMarshal.AsSpan(frame);
        var before = CollectionsMarshal.AsSpan(shown);
        if (!regions)
        {
            if (now.Length != before.Length) return true;
            for (int i = 0; i < now.Length; i++) if (!now[i].SameAs(before[i])) return true;
            return false;
        }
        var screen = Screen();
        if (now.Length != before.Length && Pieces(now) == Pieces(before))
        {
            bool changed = false;
            int i = 0, j = 0;
            while (i < now.Length)
            {
                int n = PieceLength(now, i), b = PieceLength(before, j);
                if (n != b || !now[i].SameAs(before[j]))
                {
                    // Pieces of another kind, or clips of other places: compared as they come.
                    if (n == b && !(n > 1 && b > 1)) Compare(now.Slice(i, n), before.Slice(j, b), screen);
                    else if (n > 1 && b > 1 && now[i].Op == DrawOp.PushClip && before[j].Op == DrawOp.PushClip && now[i].A.Equals(before[j].A))
                        Compare(now.Slice(i, n), before.Slice(j, b), screen);
                    else
                    {
                        Compare(now.Slice(i, n), default, screen);
                        Compare(default, before.Slice(j, b), screen);
                    }
                    changed = true;
                }
                else if (n > 1) changed |= Compare(now.Slice(i, n), before.Slice(j, b), screen);
                i += n;
                j += b;
            }
            return changed;
        }
        return Compare(now, before, screen);
    }

    /// <summary>Compares two stretches of calls, adding where they differ to the damage; true when they do.</summary>
    private bool Compare(Span<DrawCommand> now, Span<DrawCommand> before, RectF screen)
    {
        bool changed = false;
        if (now.Length == before.Length)
        {
            for (int i = 0; i < now.Length; i++)
            {
                if (now[i].SameAs(before[i])) continue;
                changed = true;
                if (DrawCommand.MovedEdge(before[i], now[i], out var strip)) AddDamage(strip, screen);
                else if (Scene3DMoved(before[i], now[i], screen, out var was, out var isNow))
                {
                    AddDamage(was, screen);
                    AddDamage(isNow, screen);
                }
                else
                {
                    AddDamage(BoundsOf(ref before[i], screen), screen);
                    AddDamage(BoundsOf(ref now[i], screen), screen);
                }
            }
            return changed;
        }
        int head = 0, min = Math.Min(now.Length, before.Length);
        while (head < min && now[head].SameAs(before[head])) head++;
        int tail = 0;
        while (tail < min - head && now[now.Length - 1 - tail].SameAs(before[before.Length - 1 - tail])) tail++;
        for (int i = head; i < before.Length - tail; i++) AddDamage(BoundsOf(ref before[i], screen), screen);
        for (int i = head; i < now.Length - tail; i++) AddDamage(BoundsOf(ref now[i], screen), screen);
        return true;
    }

    /// <summary>
    /// Two 3D frames over the same background: outside where their triangles reach, both show only that background,
    /// so what changed lies within the two places they cover (a scene against anything else changes its whole clear).
    /// </summary>
    private static bool Scene3DMoved(in DrawCommand before, in DrawCommand now, RectF screen, out RectF was, out RectF isNow)
    {
        was = isNow = default;
        if (before.Ref is not Scene3DFrame a || now.Ref is not Scene3DFrame b || a.Background != b.Background || before.HasClip || now.HasClip)
            return false;
        was = a.ScreenBounds(screen.width, screen.height);
        isNow = b.ScreenBounds(screen.width, screen.height);
        return true;
    }

    /// <summary>How many calls the piece starting at <paramref name="at"/> holds: one, or a clip up to its end.</summary>
    private static int PieceLength(Span<DrawCommand> cmds, int at)
    {
        if (cmds[at].Op != DrawOp.PushClip) return 1;
        int depth = 0;
        for (int i = at; i < cmds.Length; i++)
        {
            if (cmds[i].Op == DrawOp.PushClip) depth++;
            else if (cmds[i].Op == DrawOp.PopClip && --depth == 0) return i - at + 1;
        }
        return cmds.Length - at;
    }

    private static int Pieces(Span<DrawCommand> cmds)
    {
        int count = 0;
        for (int i = 0; i < cmds.Length; i += PieceLength(cmds, i)) count++;
        return count;
    }

    private void AddDamage(RectF r, RectF screen)
    {
        r = r.Intersect(screen);
        if (r.width <= 0 || r.height <= 0) return;
        // Whole pixels, so that the cleared region and the scissor of every draw in it are the same.
        float x0 = MathF.Floor(r.x), y0 = MathF.Floor(r.y);
        r = RectF.MinMax(x0, y0, MathF.Ceiling(r.xMax), MathF.Ceiling(r.yMax));
        for (int i = 0; i < damage.Count; i++)
            if (Overlaps(damage[i], r))
            {
                r = DrawCommand.Union(damage[i], r);
                damage.RemoveAt(i);
                AddDamage(r, screen);
                return;
            }
        damage.Add(r);
        if (damage.Count <= MaxRegions) return;
        // Too many places: the two whose union grows the drawn area least become one.
        int bi = 0, bj = 1;
        float best = float.MaxValue;
        for (int i = 0; i < damage.Count; i++)
            for (int j = i + 1; j < damage.Count; j++)
            {
                var u = DrawCommand.Union(damage[i], damage[j]);
                float grow = Area(u) - Area(damage[i]) - Area(damage[j]);
                if (grow < best) { best = grow; bi = i; bj = j; }
            }
        var merged = DrawCommand.Union(damage[bi], damage[bj]);
        damage.RemoveAt(bj);
        damage.RemoveAt(bi);
        AddDamage(merged, screen);
    }

    private static float Area(RectF r) => Math.Max(0, r.width) * Math.Max(0, r.height);

    private float Share()
    {
        var s = Screen();
        float sum = 0;
        foreach (var r in damage) sum += Area(r);
        return sum / Area(s);
    }
}

namespace Platform.Scenes;

/// <summary>
/// The frame loop. One frame: scene load requested last frame, main-thread messages, <see cref="FrameStart"/>, fixed
/// steps (<see cref="Component.FixedUpdate"/>, then <see cref="FixedStep"/> for physics, then fixed-step routines),
/// <see cref="Component.Start"/> for new components, <see cref="Component.Update"/>, invokes, routines,
/// <see cref="Component.LateUpdate"/>, <see cref="Layout"/>, <see cref="Draw"/>, end-of-frame routines,
/// <see cref="FrameEnd"/>, destruction, and last the quit callbacks when a quit was asked for.
/// The clock is injected: tests use a <see cref="SteppingClock"/> and <see cref="Step"/>.
/// </summary>
public sealed class Runtime
{
    private static readonly Ambient<Runtime?> currentRuntime = new();
    private static ref Runtime? current => ref currentRuntime.Value;

    public static Runtime Current => current ?? throw new InvalidOperationException("No runtime has been created");
    public static Runtime? CurrentOrNull => current;

    private readonly List<GameObject> objects = new();
    private readonly List<GameObject> rootOrder = new();
    private readonly List<Component> tracked = new();
    // The tracked components that have the callback, in the same order: most components (the UI's graphics) have
    // none, and a frame walks each list once or more.
    private readonly List<Component> updaters = new(), lateUpdaters = new(), fixedUpdaters = new();
    // The tracked components not started yet, in the same order: a frame looks only at these for the starts due.
    private readonly List<Component> unstarted = new();
    private readonly List<(EngineObject obj, float due)> toDestroy = new();
    private long serial;
    private int constructDepth;
    private double lastFrameReal;
    private float fixedAccumulator;
    private readonly double startReal;

    public IClock Clock { get; }
    public SceneRegistry Scenes { get; } = new();
    public Templates Templates { get; } = new();
    public MainThreadDispatcher Dispatcher { get; }
    public bool IsQuitting { get; private set; }
    public bool QuitRequested { get; private set; }
    /// <summary>The frame length a stepping clock advances by when none is given.</summary>
    public float DefaultStep { get; set; } = 1f / 60f;

    internal List<Routine> Routines { get; } = new();
    internal List<Invocation> Invocations { get; } = new();
    internal List<GameObject> PendingWake { get; } = new();
    internal bool BuildingTemplate { get; set; }
    internal bool Constructing => constructDepth > 0;

    /// <summary>Hooks of the subsystems of the platform (input, physics, UI layout, drawing).</summary>
    public event Action? FrameStart;
    public event Action? FixedStep;
    public event Action? Layout;
    public event Action? Draw;
    public event Action? FrameEnd;

    public double RealNow => Clock.Now - startReal;

    private Runtime(IClock clock)
    {
        Clock = clock;
        startReal = clock.Now;
        lastFrameReal = clock.Now;
        Dispatcher = new MainThreadDispatcher();
    }

    /// <summary>Creates the process's runtime (replacing any earlier one, whose objects are dropped).</summary>
    public static Runtime Create(IClock? clock = null)
    {
        Time.Reset();
        var rt = new Runtime(clock ?? new SteppingClock());
        current = rt;
        rt.Dispatcher.Install();
        return rt;
    }

    /// <summary>A headless runtime on a stepping clock, for tests and the headless host.</summary>
    public static Runtime CreateHeadless() => Create(new SteppingClock());

    internal long NextSerial() => ++serial;

    internal void Register(GameObject go)
    {
        if (go.IsTemplate) { Templates.Track(go); return; }
        objects.Add(go);
        rootOrder.Add(go);
    }

    internal void Track(Component c)
    {
        tracked.Add(c);
        if (!c.started) unstarted.Add(c);
        if (c.HasUpdate) updaters.Add(c);
        if (c.HasLateUpdate) lateUpdaters.Add(c);
        if (c.HasFixedUpdate) fixedUpdaters.Add(c);
    }

    internal IEnumerable<GameObject> AllObjects()
    {
        foreach (var o in objects.ToArray()) if (!o.IsDestroyed) yield return o;
        foreach (var t in Templates.Prototypes()) yield return t;
    }

    internal GameObject? FindByName(string name) => FindLiveByName(name) ?? Templates.FindPrototypeObject(name);

    /// <summary>First object of the scenes (kept ones included, templates not) with exactly this name.</summary>
    internal GameObject? FindLiveByName(string name)
    {
        foreach (var o in objects) if (!o.IsDestroyed && o.name == name) return o;
        return null;
    }

    /// <summary>The live root objects of <paramref name="scene"/> in root order. Every live object is in the order
    /// list (added when made, removed when destroyed; the list also holds objects that are children now), so the
    /// roots are read from it in one pass.</summary>
    internal GameObject[] RootsOf(Scene scene)
    {
        var roots = new List<GameObject>();
        foreach (var o in rootOrder)
            if (!o.IsDestroyed && o.transform.parent == null && o.scene == scene && !o.IsTemplate) roots.Add(o);
        return roots.ToArray();
    }

    /// <summary>Moves a root to <paramref name="index"/> among the roots of its scene (the order list also holds
    /// objects that are children now, which must not count).</summary>
    internal void SetRootIndex(GameObject go, int index)
    {
        var scene = go.scene;
        var roots = rootOrder.Where(o => o != go && !o.IsDestroyed && o.transform.parent == null && o.scene == scene).ToList();
        rootOrder.Remove(go);
        if (index >= roots.Count || roots.Count == 0) { rootOrder.Add(go); return; }
        rootOrder.Insert(rootOrder.IndexOf(roots[Math.Max(0, index)]), go);
    }

    internal void MoveRootToEnd(GameObject go)
    {
        if (go.IsTemplate || !rootOrder.Remove(go)) return;
        rootOrder.Add(go);
    }

    /// <summary>A scope in which new objects are built whole before any of them is awakened.</summary>
    public IDisposable Construct()
    {
        constructDepth++;
        return new ConstructScope(this);
    }

    private sealed class ConstructScope(Runtime rt) : IDisposable
    {
        private bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            if (--rt.constructDepth > 0) return;
            var list = rt.PendingWake.ToArray();
            rt.PendingWake.Clear();
            foreach (var go in list) if (!go.IsDestroyed) Lifecycle.WakeTree(go);
        }
    }

    // ---- the frame ----

    /// <summary>Advances a stepping clock by <paramref name="seconds"/> (default <see cref="DefaultStep"/>) and runs one frame.</summary>
    public void Step(float? seconds = null)
    {
        if (Clock is SteppingClock sc) sc.Advance(seconds ?? DefaultStep);
        RunFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="seconds"/> each.</summary>
    public void Steps(int frames, float? seconds = null)
    {
        for (int i = 0; i < frames; i++) Step(seconds);
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; false when <paramref name="timeoutSeconds"/> of game time passed first.</summary>
    public bool StepUntil(Func<bool> condition, float timeoutSeconds = 10f, float? seconds = null)
    {
        double end = RealNow + timeoutSeconds;
        while (!condition())
        {
            if (RealNow >= end) return false;
            Step(seconds);
        }
        return true;
    }

    /// <summary>One frame, timed by the clock.</summary>
    public void RunFrame()
    {
        // Something (a test runner, a library) may have replaced the context: `await` must come back here.
        if (SynchronizationContext.Current != Dispatcher.SynchronizationContext && Dispatcher.IsMainThread)
            SynchronizationContext.SetSynchronizationContext(Dispatcher.SynchronizationContext);
        double now = Clock.Now;
        // Stalls of the real clock are clipped; a stepping clock advances by exactly what the caller asked for.
        float unscaled = Clock is SteppingClock ? (float)(now - lastFrameReal) : (float)Math.Min(now - lastFrameReal, Time.maximumDeltaTime);
        lastFrameReal = now;
        Time.frames++;
        Time.unscaledDelta = unscaled;
        Time.delta = unscaled * Time.timeScale;
        Time.unscaledTimeValue += unscaled;
        Time.scaledTime += Time.delta;

        Scenes.ProcessPending();
        Dispatcher.Drain();
        Raise(FrameStart);

        RunFixedSteps();
        RunStarts();
        ForEachLive(updaters, c => c.Update());
        RunInvocations();
        RunRoutines(RoutinePhase.Frame);
        ForEachLive(lateUpdaters, c => c.LateUpdate());
        Raise(Layout);
        Raise(Draw);
        RunRoutines(RoutinePhase.EndOfFrame);
        Raise(FrameEnd);
        RunDestruction();
        if (QuitRequested && !IsQuitting) DoQuit();
    }

    /// <summary>Calls every handler of a hook; one that throws is logged and the others still run.</summary>
    internal static void Raise(Action? hook) => RaiseEach(hook, h => h());

    /// <summary>Calls <paramref name="call"/> with every handler of a hook; one that throws is logged and the others still run.</summary>
    internal static void RaiseEach<T>(T? hook, Action<T> call) where T : Delegate
    {
        if (hook == null) return;
        foreach (T h in Delegate.EnumerateInvocationList(hook))
        {
            try { call(h); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private void RunFixedSteps()
    {
        fixedAccumulator += Time.delta;
        int guard = 0;
        while (fixedAccumulator >= Time.fixedDeltaTime && Time.fixedDeltaTime > 0 && guard++ < 20)
        {
            fixedAccumulator -= Time.fixedDeltaTime;
            Time.fixedTimeValue += Time.fixedDeltaTime;
            Time.inFixedStep = true;
            try
            {
                ForEachLive(fixedUpdaters, c => c.FixedUpdate());
                Raise(FixedStep);
                RunRoutines(RoutinePhase.Fixed);
            }
            finally { Time.inFixedStep = false; }
        }
    }

    private void RunStarts()
    {
        if (unstarted.Count == 0) return;
        var all = Snapshot(unstarted, out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = all[i];
                if (c.started || !c.awoken || c.IsDestroyed || !c.isActiveAndEnabled) continue;
                c.started = true;
                Lifecycle.Guard(c, c.Start);
            }
        }
        finally
        {
            Release(all, n);
            unstarted.RemoveAll(static c => c.started || c.IsDestroyed);
        }
    }

    private void ForEachLive(List<Component> having, Action<Component> call)
    {
        var all = Snapshot(having, out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = all[i];
                if (!c.started || c.IsDestroyed || !c.isActiveAndEnabled) continue;
                try { call(c); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        finally { Release(all, n); }
    }

    /// <summary>A copy of a list to walk while the walk may change it, in an array of this runtime's kept for the
    /// purpose: the frame makes several such walks and a steady frame must not allocate. A walk inside another walk
    /// of the same kind gets an array of its own. Give it back with <see cref="Release{T}"/>.</summary>
    private sealed class WalkBuffer<T>
    {
        public T[] Items = Array.Empty<T>();
        public bool InUse;
    }

    private readonly WalkBuffer<Component> componentWalk = new();
    private readonly WalkBuffer<Routine> routineWalk = new();
    private readonly WalkBuffer<Invocation> invocationWalk = new();

    private WalkBuffer<T> BufferFor<T>() =>
        typeof(T) == typeof(Component) ? (WalkBuffer<T>)(object)componentWalk
        : typeof(T) == typeof(Routine) ? (WalkBuffer<T>)(object)routineWalk
        : (WalkBuffer<T>)(object)invocationWalk;

    private T[] Snapshot<T>(List<T> list, out int count)
    {
        count = list.Count;
        var b = BufferFor<T>();
        T[] a;
        if (b.InUse) a = new T[count];
        else
        {
            if (b.Items.Length < count) b.Items = new T[Math.Max(count, b.Items.Length * 2)];
            b.InUse = true;
            a = b.Items;
        }
        list.CopyTo(a);
        return a;
    }

    private void Release<T>(T[] a, int count)
    {
        Array.Clear(a, 0, count);
        var b = BufferFor<T>();
        if (ReferenceEquals(a, b.Items)) b.InUse = false;
    }

    private void RunInvocations()
    {
        if (Invocations.Count == 0) return;
        var all = Snapshot(Invocations, out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var inv = all[i];
                if (inv.Cancelled || inv.Owner.IsDestroyed) { Invocations.Remove(inv); continue; }
                if (Time.time < inv.Due) continue;
                if (inv.Repeat > 0) inv.Due += inv.Repeat;
                else
                {
                    Invocations.Remove(inv);
                    inv.Owner.invocations.Remove(inv);
                }
                try { inv.Action(); }
                catch (Exception e) { Debug.LogException(e is System.Reflection.TargetInvocationException t && t.InnerException != null ? t.InnerException : e); }
            }
        }
        finally { Release(all, n); }
    }

    private void RunRoutines(RoutinePhase phase)
    {
        if (Routines.Count == 0) return;
        var all = Snapshot(Routines, out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var r = all[i];
                if (r.IsDone) { Routines.Remove(r); continue; }
                if (r.Ready(phase)) r.Step(phase);
                if (r.IsDone) Routines.Remove(r);
            }
        }
        finally { Release(all, n); }
    }

    // ---- destruction ----

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        toDestroy.Add((obj, delay <= 0 ? float.NegativeInfinity : Time.time + delay));
    }

    private void RunDestruction()
    {
        if (toDestroy.Count == 0) return;
        foreach (var entry in toDestroy.ToArray())
        {
            if (entry.due > Time.time) continue;
            toDestroy.Remove(entry);
            DestroyNow(entry.obj);
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go, true);
                break;
            case Transform:
                Debug.LogError("Can't destroy the transform of " + obj.name);
                break;
            case Component c:
                DestroyComponent(c);
                c.gameObject.RemoveComponent(c);
                break;
        }
    }

    private void DestroyTree(GameObject go, bool top)
    {
        foreach (var child in go.transform.Children.ToArray()) DestroyTree(child.gameObject, false);
        foreach (var c in go.Components.ToArray()) DestroyComponent(c);
        go.IsDestroyed = true;
        go.ActivationChanged();
        if (top) go.transform.DetachForDestroy();
        objects.Remove(go);
        rootOrder.Remove(go);
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        c.StopAllRoutines();
        c.CancelInvoke();
        if (c.enabledCalled) Lifecycle.CallDisable(c);
        c.IsDestroyed = true;
        if (c.awoken) Lifecycle.Guard(c, c.OnDestroy);
        tracked.Remove(c);
        if (c.HasUpdate) updaters.Remove(c);
        if (c.HasLateUpdate) lateUpdaters.Remove(c);
        if (c.HasFixedUpdate) fixedUpdaters.Remove(c);
    }

    // ---- quitting ----

    /// <summary>Asks the loop to quit at the end of this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Raised once when the application quits, after the components' quit callbacks.</summary>
    public event Action? Quitting;

    private void DoQuit()
    {
        IsQuitting = true;
        foreach (var c in tracked.ToArray())
            if (!c.IsDestroyed && c.awoken) Lifecycle.Guard(c, c.OnApplicationQuit);
        Raise(Quitting);
    }

    /// <summary>Runs the quit callbacks now (the host calls it when its window closes).</summary>
    public void QuitNow()
    {
        QuitRequested = true;
        if (!IsQuitting) DoQuit();
    }
}

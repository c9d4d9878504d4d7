using System.Collections;
using System.Reflection;

namespace Platform.Scenes;

/// <summary>
/// A behaviour attached to a <see cref="GameObject"/>. Life cycle, in order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component first finds its object active in the hierarchy: at once when
/// added to an active object, when the object (or an ancestor) is activated later, and only after the whole tree is
/// built for scene builders, instances and <see cref="Runtime.Construct"/> scopes. Components of an inactive object or
/// of a template prototype are not awakened.</item>
/// <item><see cref="OnEnable"/> right after Awake when the component is enabled, and again whenever it is enabled
/// on an active object or its object re-enters the active hierarchy.</item>
/// <item><see cref="Start"/> once, in the first frame in which the component is awake, enabled and on an active
/// object, after that frame's fixed steps and before its first <see cref="Update"/>.</item>
/// <item>Each frame, for started components that are enabled on active objects: <see cref="FixedUpdate"/> once per
/// fixed step (none while the time scale is 0), <see cref="Update"/>, then due invokes, then routines,
/// <see cref="LateUpdate"/>, and the end-of-frame routines after drawing.</item>
/// <item><see cref="OnDisable"/> when disabled, when its object leaves the active hierarchy, and before
/// <see cref="OnDestroy"/> (only if OnEnable ran).</item>
/// <item><see cref="OnDestroy"/> (only if it was awakened): at the end of the frame in which
/// <see cref="EngineObject.Destroy"/> was called, or at the end of the frame in which a given delay (scaled seconds)
/// runs out; at once for <see cref="EngineObject.DestroyImmediate"/> and for the objects of a scene that a load
/// replaces. Destroying an object destroys its children's components first.</item>
/// <item><see cref="OnApplicationQuit"/> once on every awakened component not yet destroyed, disabled and inactive
/// ones included, when the application quits (at the end of the frame that asked for it, or at once through
/// <see cref="Runtime.QuitNow"/>); then <see cref="Runtime.Quitting"/> is raised. Quitting does not disable or destroy
/// anything: OnDisable and OnDestroy do not follow it.</item>
/// </list>
/// Routines stop when the object is deactivated or destroyed, and with the component; disabling only the component
/// leaves them running. Invokes end with the component, not with its object's activity. An exception thrown by a
/// callback is logged as an exception and ends only that callback.
/// Instancing copies a component field by field: see <see cref="Cloner"/> for what is copied and what is shared.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabledFlag = true;
    internal bool awoken, started, enabledCalled;
    internal List<Routine> routines = new();
    internal List<Invocation> invocations = new();

    public GameObject gameObject { get; private set; } = null!;
    public Transform transform => gameObject.transform;

    public override string name
    {
        get => gameObject?.name ?? "";
        set { if (gameObject != null) gameObject.name = value; }
    }

    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>Enabled components receive per-frame callbacks.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (!awoken || IsDestroyed) return;
            if (value && gameObject.activeInHierarchy) Lifecycle.CallEnable(this);
            else if (!value && enabledCalled) Lifecycle.CallDisable(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledFlag && gameObject.activeInHierarchy && !IsDestroyed;

    internal void Attach(GameObject go) => gameObject = go;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }

    internal bool HasUpdate, HasLateUpdate, HasFixedUpdate;

    internal void DetectOverrides()
    {
        var t = GetType();
        HasUpdate = Overrides(t, nameof(Update));
        HasLateUpdate = Overrides(t, nameof(LateUpdate));
        HasFixedUpdate = Overrides(t, nameof(FixedUpdate));
    }

    private static bool Overrides(Type t, string method)
    {
        // Only the parameterless callback counts; an overload with parameters (Update(packet)) is the class's own.
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    // ---- components of the same object and its relatives ----

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);

    // ---- timed step routines ----

    /// <summary>Starts a routine hosted by this component; it runs at once up to its first yield.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var r = new Routine(this, body);
        if (IsDestroyed || !gameObject.activeInHierarchy || gameObject.IsTemplate)
        {
            Debug.LogWarning("Routine couldn't be started because the object '" + gameObject.name + "' is inactive");
            r.Finish();
            return r;
        }
        routines.Add(r);
        Runtime.Current.Routines.Add(r);
        r.Step(RoutinePhase.Start);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null) return;
        routine.Finish();
        routines.Remove(routine);
    }

    public void StopAllRoutines()
    {
        foreach (var r in routines.ToArray()) r.Finish();
        routines.Clear();
    }

    // ---- invoke by delay ----

    /// <summary>Calls the named method of this component after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Invoke(ResolveMethod(methodName), delay, -1, methodName);

    /// <summary>Calls the named method after <paramref name="delay"/> and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        Invoke(ResolveMethod(methodName), delay, repeatRate, methodName);

    public void Invoke(Action action, float delay) => Invoke(action, delay, -1, action.Method.Name);
    public void InvokeRepeating(Action action, float delay, float repeatRate) => Invoke(action, delay, repeatRate, action.Method.Name);

    private void Invoke(Action action, float delay, float repeat, string key)
    {
        var inv = new Invocation(this, key, action, Time.time + Math.Max(0, delay), repeat);
        invocations.Add(inv);
        Runtime.Current.Invocations.Add(inv);
    }

    public bool IsInvoking() => invocations.Any(i => !i.Cancelled);
    public bool IsInvoking(string methodName) => invocations.Any(i => !i.Cancelled && i.Key == methodName);

    public void CancelInvoke()
    {
        foreach (var i in invocations) i.Cancelled = true;
        invocations.Clear();
    }

    public void CancelInvoke(string methodName)
    {
        foreach (var i in invocations.Where(i => i.Key == methodName).ToArray())
        {
            i.Cancelled = true;
            invocations.Remove(i);
        }
    }

    private Action ResolveMethod(string methodName)
    {
        // Private methods of base classes count too; GetMethod on the type alone does not see them.
        MethodInfo? m = null;
        for (var t = GetType(); m == null && t != null; t = t.BaseType)
            m = t.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        if (m == null)
        {
            Debug.LogError("Trying to Invoke method: " + GetType().Name + "." + methodName + " couldn't be called.");
            return () => { };
        }
        return () => m.Invoke(this, null);
    }

    /// <summary>Makes the copy used by instancing; subclasses with owned mutable state may deepen it.</summary>
    protected internal virtual Component CloneForInstance()
    {
        var c = (Component)MemberwiseClone();
        c.ResetRuntimeState();
        return c;
    }

    private void ResetRuntimeState()
    {
        awoken = started = enabledCalled = false;
        IsDestroyed = false;
        routines = new List<Routine>();
        invocations = new List<Invocation>();
    }
}

namespace Platform.Scenes;

/// <summary>A named object of a scene: active flag, tag, a transform holding the hierarchy, and components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> components = new();
    private bool selfActive = true;
    private Scene? ownScene;

    public Transform transform { get; private set; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    /// <summary>True for a registered template's prototype: never awakened, not in a scene, found by name.</summary>
    public bool IsTemplate { get; internal set; }
    /// <summary>Registration serial: the stable order of look-ups.</summary>
    internal long Serial { get; }

    public GameObject(string name = "GameObject") : this(name, (Transform?)null) { }

    public GameObject(string name, params Type[] componentTypes) : this(name, (Transform?)null)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    private GameObject(string name, Transform? custom)
    {
        this.name = name;
        var rt = Runtime.Current;
        Serial = rt.NextSerial();
        transform = custom ?? new Transform();
        transform.Attach(this);
        components.Add(transform);
        IsTemplate = rt.BuildingTemplate;
        if (!IsTemplate) ownScene = rt.Scenes.ActiveSceneForNewObjects;
        rt.Register(this);
    }

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => selfActive;
    /// <summary>Whether the object and all its parents are active. Read every frame for every component: the answer
    /// is kept until a parent link, an active flag or a destruction changes anything in the object's context.</summary>
    public bool activeInHierarchy
    {
        get
        {
            var count = transform.activation;
            long now = Volatile.Read(ref count.Value);
            if (activeKnownAt == now) return activeKnown;
            bool active = !IsDestroyed && selfActive && (transform.parent == null || transform.parent.gameObject.activeInHierarchy);
            activeKnown = active;
            activeKnownAt = now;
            return active;
        }
    }

    private bool activeKnown;
    private long activeKnownAt = -1;

    /// <summary>Something that <see cref="activeInHierarchy"/> depends on changed.</summary>
    internal void ActivationChanged() => Interlocked.Increment(ref transform.activation.Value);

    /// <summary>The scene of the object's root.</summary>
    public Scene? scene
    {
        get => transform.parent == null ? ownScene : transform.root.gameObject.scene;
        internal set => ownScene = value;
    }

    public ReadOnlyItems<Component> Components => new(components);
    internal int IndexOfComponent(Component c) => components.IndexOf(c);
    internal Component ComponentAt(int i) => components[i];
    internal int RootIndex() => scene == null ? 0 : Array.IndexOf(scene.GetRootGameObjects(), this);

    public void SetActive(bool value)
    {
        if (selfActive == value || IsDestroyed) return;
        bool wasActive = activeInHierarchy;
        selfActive = value;
        ActivationChanged();
        Lifecycle.ActivityChanged(this, wasActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (IsDestroyed) throw new InvalidOperationException("AddComponent on a destroyed object " + name);
        var c = (Component)Activator.CreateInstance(type)!;
        if (c is Transform t)
        {
            // A specialised transform (such as a rect transform) takes the place of the plain one.
            var old = transform;
            t.Attach(this);
            t.TakeOver(old);
            components[0] = t;
            transform = t;
            return t;
        }
        c.Attach(this);
        components.Add(c);
        Lifecycle.ComponentAdded(c);
        return c;
    }

    internal void AddClonedComponent(Component c)
    {
        if (c is Transform t)
        {
            components[0] = t;
            transform = t;
        }
        else components.Add(c);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        // Asked every frame by drawing code: no array at all when there is none, which is most often.
        int n = 0;
        foreach (var c in components) if (c is T && !c.IsDestroyed) n++;
        if (n == 0) return Array.Empty<T>();
        var found = new T[n];
        n = 0;
        foreach (var c in components) if (c is T t && !c.IsDestroyed) found[n++] = t;
        return found;
    }

    /// <summary>First T on this object or its descendants, depth-first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>All T on this object and its descendants, depth-first in child order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in transform.Children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>First T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = transform; t != null; t = t.parent)
            if (includeInactive || t.gameObject.activeInHierarchy) list.AddRange(t.gameObject.GetComponents<T>());
        return list.ToArray();
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>Sends <paramref name="methodName"/> to every component of this object that has it, with an optional argument.</summary>
    public void SendMessage(string methodName, object? value = null) => Messaging.Invoke(this, methodName, value);

    // ---- look-ups over all loaded objects ----

    /// <summary>First loaded object with exactly this name, inactive ones and templates included, in creation order.</summary>
    public static GameObject? Find(string name) => Runtime.Current.FindByName(name);

    /// <summary>All loaded objects with this name, in creation order.</summary>
    public static GameObject[] FindAll(string name) => Runtime.Current.AllObjects().Where(o => o.name == name).ToArray();

    /// <summary>First active object with the tag.</summary>
    public static GameObject? FindWithTag(string tag) =>
        Runtime.Current.AllObjects().FirstOrDefault(o => !o.IsTemplate && o.tag == tag && o.activeInHierarchy);

    public static GameObject[] FindGameObjectsWithTag(string tag) =>
        Runtime.Current.AllObjects().Where(o => !o.IsTemplate && o.tag == tag && o.activeInHierarchy).ToArray();

    /// <summary>First component of type T on an active object (templates excluded).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in Runtime.Current.AllObjects())
        {
            if (o.IsTemplate || (!includeInactive && !o.activeInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in Runtime.Current.AllObjects())
        {
            if (o.IsTemplate || (!includeInactive && !o.activeInHierarchy)) continue;
            list.AddRange(o.GetComponents<T>());
        }
        return list.ToArray();
    }
}

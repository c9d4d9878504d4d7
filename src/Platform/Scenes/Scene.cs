namespace Platform.Scenes;

/// <summary>A loaded scene: its name and its root objects in order.</summary>
public sealed class Scene
{
    public string name { get; }
    public bool isLoaded { get; internal set; } = true;

    internal Scene(string name) => this.name = name;

    /// <summary>The root objects of this scene, in scene order.</summary>
    public GameObject[] GetRootGameObjects() =>
        Runtime.Current.AllObjects().Where(o => o.transform.parent == null && o.scene == this && !o.IsTemplate)
            .OrderBy(o => Runtime.Current.RootIndexOf(o)).ToArray();

    /// <summary>All T under the roots, inactive included, root by root and depth-first.</summary>
    public T[] FindAllComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var root in GetRootGameObjects()) root.CollectInChildren(list, true);
        return list.ToArray();
    }

    public override string ToString() => name;
}

/// <summary>Completion of an asynchronous scene load; a routine can yield it.</summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    public bool isDone { get; internal set; }
    public float progress => isDone ? 1f : 0f;
    public event Action<AsyncOperation>? completed;
    public override bool keepWaiting => !isDone;

    internal void Complete()
    {
        isDone = true;
        try { completed?.Invoke(this); }
        catch (Exception e) { Debug.LogException(e); }
    }
}

/// <summary>Scenes registered by name with a builder that creates their object tree in code.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Scene>> builders = new();
    private (string name, AsyncOperation op)? pending;

    internal Scene KeptScene { get; } = new("DontDestroyOnLoad");
    public Scene ActiveScene { get; private set; } = new("Untitled");
    internal Scene ActiveSceneForNewObjects => ActiveScene;

    /// <summary>Raised after a scene was loaded and built, with (previous, new).</summary>
    public event Action<Scene, Scene>? activeSceneChanged;
    public event Action<Scene>? sceneLoaded;

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;
    public bool IsRegistered(string name) => builders.ContainsKey(name);
    public IEnumerable<string> Names => builders.Keys;

    /// <summary>Loads a scene at the start of the next frame: the current scene's objects (except those kept) are destroyed.</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Debug.LogError("Scene '" + name + "' couldn't be loaded because it has not been registered");
            return;
        }
        pending = (name, pending?.op ?? new AsyncOperation());
    }

    public AsyncOperation LoadSceneAsync(string name)
    {
        LoadScene(name);
        return pending?.op ?? CompletedOp();
    }

    private static AsyncOperation CompletedOp()
    {
        var op = new AsyncOperation();
        op.Complete();
        return op;
    }

    /// <summary>Loads a scene now (the program's first scene, and tests).</summary>
    public void LoadSceneNow(string name)
    {
        // A load still waiting for its frame is overtaken by this one; whoever waits on it must not wait for ever.
        var overtaken = pending?.op;
        pending = null;
        Build(name);
        overtaken?.Complete();
    }

    internal void ProcessPending()
    {
        if (pending is not { } p) return;
        pending = null;
        Build(p.name);
        p.op.Complete();
    }

    private void Build(string name)
    {
        var rt = Runtime.Current;
        var previous = ActiveScene;
        // Objects made by the leaving scene's own OnDisable or OnDestroy belong to it and go with it too.
        for (int pass = 0; pass < 8; pass++)
        {
            var roots = previous.GetRootGameObjects();
            if (roots.Length == 0) break;
            foreach (var root in roots) rt.DestroyNow(root);
        }
        previous.isLoaded = false;
        var scene = new Scene(name);
        ActiveScene = scene;
        if (builders.TryGetValue(name, out var builder))
        {
            using (rt.Construct())
            {
                try { builder(scene); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        Runtime.RaiseEach(sceneLoaded, h => h(scene));
        Runtime.RaiseEach(activeSceneChanged, h => h(previous, scene));
    }
}

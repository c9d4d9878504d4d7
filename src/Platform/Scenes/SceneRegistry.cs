namespace Platform.Scenes;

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

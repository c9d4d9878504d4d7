using Platform.Scenes;
namespace MiravonHome.Frame;

/// <summary>
/// The manager container, root of the exercise scenes "main" and "GamesChoice". At creation it becomes
/// <see cref="instance"/>, creates the session's managers as child objects, initialises them in order, shows the menu
/// "MainMenu" and asks the session runner to load the user's session. On Android it quits when a system key is held.
/// </summary>
public class Base : Component
{
    public const string AppTag = "QX-MOBILE-APP";

    private static readonly Ambient<Base?> instanceValue = new();
    public static ref Base? instance => ref instanceValue.Value;

    // The managers are created in Awake, before any other component of the scene can reach them.
    public I18nMgr i18nMgr { get; set; } = null!;
    public GUIMgr guiMgr { get; set; } = null!;
    public MiravonHome.Engine.ActivityMgr activityMgr { get; set; } = null!;
    public MiravonHome.Media.VideoMgr videoMgr { get; set; } = null!;
    public MiravonHome.Media.AudioMgr? audioMgr { get; set; }
    public MiravonHome.Games.GameMgr gameMgr { get; set; } = null!;
    public MiravonHome.Media.AudioMessenger audioMex { get; set; } = null!;
    public MiravonHome.Contact.QuestionMgr questionMgr { get; set; } = null!;
    public InputMgr inputMgr { get; set; } = null!;
    public ServerMgr serverMgr { get; set; } = null!;
    /// <summary>The objectives and trophies store; opened by whatever first shows its pages.</summary>
    public MiravonHome.Store.LocalDBMgr? localDB { get; set; }
    public MiravonHome.Media.VideoEnv? videoEnv { get; set; }
    public MiravonHome.Engine.ActivityTimer activityTimer { get; set; } = null!;

    /// <summary>
    /// The clinician notifications shown in the exercise scene: none at start; the pages that show notifications
    /// create and fill it on first use, and it lives as long as the scene.
    /// </summary>
    public List<NotificationEntity>? notifications;

    /// <summary>Whether the Android Home, Back (reported as Escape) or Menu key is held down.</summary>
    public static bool SystemKeyHeld() =>
        Platform.Input.Input.GetKey(Platform.Input.KeyCode.Home) ||
        Platform.Input.Input.GetKey(Platform.Input.KeyCode.Escape) ||
        Platform.Input.Input.GetKey(Platform.Input.KeyCode.Menu);

    protected override void Awake()
    {
        Debug.Log("Application creation.");
        Application.KeepAwake = true;
        Platform.Input.Input.EnsureAttached();

        if (IsAlive(instance) && IsAlive(instance!.gameObject) && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        managersCreation();
    }

    protected override void Update()
    {
        if (Application.isAndroid && SystemKeyHeld()) quit();
    }

    public static void Reset() => instance = null;

    public void quit()
    {
        Debug.Log("Quitting application");
        EventNotification.Current?.deepReset();
        Application.Quit();
    }

    public void managersCreation()
    {
        Debug.Log("Managers creation");
        activityMgr = createManager<MiravonHome.Engine.ActivityMgr>();
        activityTimer = createManager<MiravonHome.Engine.ActivityTimer>();
        guiMgr = createManager<GUIMgr>();
        videoMgr = createManager<MiravonHome.Media.VideoMgr>();
        gameMgr = createManager<MiravonHome.Games.GameMgr>();
        audioMex = createManager<MiravonHome.Media.AudioMessenger>();
        inputMgr = createManager<InputMgr>();
        serverMgr = createManager<ServerMgr>();

        audioMgr = Helper.Find("AudioMgr")?.GetComponent<MiravonHome.Media.AudioMgr>();
        questionMgr = new MiravonHome.Contact.QuestionMgr();
        i18nMgr = I18nMgr.instance;
        i18nMgr.init(AppTag, Helper.CurrentLocale());

        activityMgr.init();
        videoMgr.init();
        guiMgr.init();
        gameMgr.init();
        audioMex.init();
        inputMgr.init();

        videoEnv = FindObjectsOfTypeAll<MiravonHome.Media.VideoEnv>().FirstOrDefault();
        if (videoEnv != null)
        {
            videoEnv.init();
            videoEnv.gameObject.SetActive(false);
        }
        else Debug.LogWarning("No video guide page in the scene " + Runtime.Current.Scenes.ActiveScene.name);

        guiMgr.showMenu("MainMenu");
        activityMgr.loadUserSession();
    }

    /// <summary>A new object named after T, holding a new T, made a child of the container.</summary>
    public T createManager<T>() where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.transform.SetParent(transform, false);
        return go.AddComponent<T>();
    }

    /// <summary>Every T under the active scene's roots, inactive ones included, root by root, depth-first.</summary>
    public static T[] FindObjectsOfTypeAll<T>() where T : class =>
        Runtime.Current.Scenes.ActiveScene.FindAllComponents<T>();
}

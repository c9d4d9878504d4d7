using System.Collections;

namespace MiravonHome.Sensors;

/// <summary>
/// Asks, when its scene starts, for the runtime permissions the application needs, one at a time in a fixed order.
/// It moves on only once the current one is granted: after a refusal it checks the same one again every frame.
/// </summary>
public class Permissions : Component
{
    internal static readonly string[] Requested =
    {
        "android.permission.ACCESS_COARSE_LOCATION",
        "android.permission.WRITE_EXTERNAL_STORAGE",
        "android.permission.CAMERA",
        "android.permission.RECORD_AUDIO",
        "android.permission.ACCESS_FINE_LOCATION",
        "android.permission.REQUEST_INSTALL_PACKAGES",
        "android.permission.ACCESS_BACKGROUND_LOCATION",
    };

    public const string ObjectName = "Permissions";

    /// <summary>
    /// Puts the permission requests into the scene the program opens first and into every later start of the
    /// sign-in scene, where a logout lands; a scene that brings its own "Permissions" object gets no second one.
    /// </summary>
    public static void RunInStartScenes(SceneRegistry scenes)
    {
        bool first = true;
        scenes.sceneLoaded += scene =>
        {
            bool wanted = first || scene.name == SceneCatalog.FirstScene;
            first = false;
            if (!wanted || GameObject.FindObjectOfType<Permissions>(true) != null) return;
            new GameObject(ObjectName).AddComponent<Permissions>();
        };
    }

    internal bool[] granted = new bool[7];
    internal bool[] asked = new bool[7];
    internal bool Finished { get; private set; }

    protected override void Start() => StartRoutine(AskForPermissions());

    public IEnumerator AskForPermissions()
    {
        granted = new bool[7];
        asked = new bool[7];
        Finished = false;
        int step = 0;
        while (step < 7)
        {
            granted[step] = Permission.HasUserAuthorizedPermission(Requested[step]);
            if (!granted[step] && !asked[step])
            {
                Debug.Log("Requesting permission " + Requested[step]);
                Permission.RequestUserPermission(Requested[step]);
                asked[step] = true;
            }
            if (granted[step])
            {
                Debug.Log("Permission granted " + Requested[step]);
                step++;
            }
            yield return new WaitForEndOfFrame();
        }
        yield return null;
        Finished = true;
    }
}

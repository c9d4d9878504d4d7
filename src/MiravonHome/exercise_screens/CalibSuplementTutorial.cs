namespace MiravonHome.ExerciseScreens;

/// <summary>
/// The supplementary calibration panel of an activity played with a tool (glass, plate or joystick): how to hold the
/// tool for the calibration, then a 5 s countdown that starts the guide's calibration.
/// </summary>
public class CalibSuplementTutorial : Component
{
    public VideoEnv? VEnv;
    public GameObject? countdown;
    public GameObject? text1, text2, button;
    public SpeechIcon? icon;
    /// <summary>The tool-holding picture shown, one of <see cref="calibImages"/>.</summary>
    public GameObject? calibImage;
    public List<GameObject?> calibImages = new();

    /// <summary>Whether the activity's first tool is one that is held during the calibration.</summary>
    public static bool HoldsTool(Activity? activity) =>
        activity != null && activity.tools.Count > 0 && activity.tools[0].type is Activity.Tools.Type.GLASS or Activity.Tools.Type.PLATE or Activity.Tools.Type.JOYSTICK;

    /// <summary>The index in <see cref="calibImages"/> for the tool and calibration position; null when none fits.</summary>
    public static int? ImageIndex(Activity? activity)
    {
        if (activity == null || activity.tools.Count == 0) return null;
        var tool = activity.tools[0].type;
        var b = activity.calibParams?.bPos;
        var s = activity.calibParams?.sPos;
        return tool switch
        {
            Activity.Tools.Type.PLATE when b == BodyPos.LYING_UP && s == SensPosition.LAY_UP => 4,
            Activity.Tools.Type.PLATE when b == BodyPos.STAND && s == SensPosition.STAND_FORWARD => 3,
            Activity.Tools.Type.GLASS when b == BodyPos.STAND && s == SensPosition.STAND_FORWARD => 2,
            Activity.Tools.Type.GLASS when b == BodyPos.LYING_UP && s == SensPosition.LAY_UP => 1,
            Activity.Tools.Type.JOYSTICK => 0,
            _ => null,
        };
    }

    protected override void OnEnable()
    {
        text1?.SetActive(true);
        button?.SetActive(true);
        text2?.SetActive(false);
        countdown?.SetActive(false);
        if (ImageIndex(Base.instance?.activityMgr?.currActivity) is int i && i < calibImages.Count && calibImages[i] is { } chosen)
            calibImage = chosen;
        for (int k = 0; k < calibImages.Count; k++) calibImages[k]?.SetActive(calibImages[k] == calibImage);
    }

    public void StartCountdown()
    {
        text1?.SetActive(false);
        button?.SetActive(false);
        text2?.SetActive(true);
        countdown?.SetActive(true);
        var skip = countdown?.GetComponent<SkipCountdown>();
        if (skip != null) StartRoutine(skip.CoutdownAndSkip(Continue, 5));
        else Continue();
    }

    public void Continue() => VEnv?.calibrate(false);
}

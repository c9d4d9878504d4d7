using Platform.Ui;

namespace MiravonHome.Cardio;

/// <summary>
/// The controller of the cardio module in the scene "main". On a lost sensor it pauses a running exercise (or, while
/// the check panel is shown, locks its way forward), shows its view "LostHeartView" and, when it holds an Xsens
/// device, stops that device's stream and empties its sample buffer.
/// </summary>
public class CardioController : Controller
{
    /// <summary>The Xsens device the module counts repetitions with, when it uses one.</summary>
    public MiravonHome.Sensors.XSensDevice? xsensDevice;

    /// <summary>The module's exercise view, its sensor view and its check panel, set by the module as it builds them.</summary>
    public ICardioExerciseView? exerciseView;
    public View? sensorView;
    public GameObject? checkPanel;

    /// <summary>The session model shared with the views.</summary>
    public CardioSession? Session;

    /// <summary>The exercise time at which a lost sensor paused the exercise.</summary>
    public float pauseTime;

    /// <summary>Event keys received, in order.</summary>
    internal readonly List<string> Received = new();

    public override void OnNotification(string eventPath, object target, object[] data)
    {
        base.OnNotification(eventPath, target, data);
        string key = KeyOf(eventPath, target);
        Received.Add(key);
        if (key == "DeviceManager." + CardioModuleNotification.SensorLost) OnSensorLost();
    }

    private void OnSensorLost()
    {
        var exercise = exerciseView;
        if (exercise != null && IsActive(exercise.gameObject) && !IsActive(sensorView?.gameObject) && !exercise.getInitListenerGoActiveStatus())
        {
            pauseTime = Session?.Exercises.Count > 0 ? Session.CurrentExercise.TotalTime : 0;
            exercise.PauseExercise();
        }
        else if (IsActive(checkPanel))
        {
            SetInteractable(checkPanel!, "ForwardButton", false);
            SetInteractable(checkPanel!, "ExtendButtonPanel", false);
            FindUnder(checkPanel!.transform, "LetsWorkoutPanel")?.SetActive(false);
        }
        GetViewFromName("LostHeartView")?.Enable(Array.Empty<object>());
        if (xsensDevice != null)
        {
            xsensDevice.StopStream();
            xsensDevice.ClearBuffer();
        }
    }

    private static bool IsActive(GameObject? go) => go != null && !go.IsDestroyed && go.activeInHierarchy;

    private static void SetInteractable(GameObject panel, string name, bool value)
    {
        var go = FindUnder(panel.transform, name);
        if (go == null)
        {
            Debug.LogWarning(name + " not found in " + panel.name);
            return;
        }
        foreach (var s in go.GetComponents<Selectable>()) s.interactable = value;
        foreach (var g in go.GetComponents<CanvasGroup>()) g.interactable = value;
    }

    /// <summary>The first object of that name below the root, depth first, inactive ones included.</summary>
    private static GameObject? FindUnder(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.gameObject.name == name) return child.gameObject;
            var deeper = FindUnder(child, name);
            if (deeper != null) return deeper;
        }
        return null;
    }
}

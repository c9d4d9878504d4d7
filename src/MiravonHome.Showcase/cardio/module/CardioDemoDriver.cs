using MiravonHome.Cardio;

namespace MiravonHome.Showcase.Cardio;

/// <summary>
/// Kept across the load of "main" by the cardio demo: once the module has started, shows the view it was given
/// over it (for looking at each screen; the pause view with its pain scale when <see cref="pain"/>), then leaves the
/// session to run on its own.
/// </summary>
public class CardioDemoDriver : Component
{
    public string view = "";
    public bool pain;

    protected override void Update()
    {
        var module = Helper.Find(CardioModuleBuilder.ObjectName);
        var controller = module?.GetComponent<CardioController>();
        if (module == null || !module.activeInHierarchy || controller?.Session == null) return;
        var session = controller.Session;
        if (view == "Triage")
        {
            // The symptom triage of an oximetry run, shown on its own.
            module.SetActive(false);
            Helper.Find("O2RingExercise")?.SetActive(true);
            Triage.ShowDuringExercise();
            Destroy(gameObject);
            return;
        }
        var target = controller.GetViewFromName(view);
        if (target != null)
        {
            controller.ToolsView?.Disable(Array.Empty<object>());
            // The dialogs show over the exercise, as they do in a session.
            if (view is "PauseView" or "SensorView" or "NoMovementView" or "AlertView" or "LostHeartView") controller.PrepareExercise();
            object[] data = view switch
            {
                "PauseView" => new object[] { "ExerciseView" },
                "ToolsView" => new object[] { CardioController.ExerciseCount(session), CardioController.WholeMinutes(session.Duration), session },
                _ => new object[] { session },
            };
            target.Enable(data);
            if (view == "PauseView" && pain) (target as PauseView)?.OnPainScale();
        }
        else Debug.LogError("The cardio module has no view " + view);
        Destroy(gameObject);
    }
}

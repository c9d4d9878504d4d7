using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>A saved plan in the selected patient's profile: with the sensor connected it opens the clinic program
/// view of that plan, in clinic mode.</summary>
public class PerformPlanPatient : Component
{
    protected override void Start() => User.currPlan = null;

    public void OnClick()
    {
        if (!HasOneDot()) return;
        User.email = "";
        string shown = transform.Find("Text")?.gameObject.GetComponent<Text>()?.text ?? "";
        var program = Helper.Find("Program");
        if (shown != "Sequence 1")
        {
            var plan = DB.Instance.Get("plans", new[] { "id", "name" }).LastOrDefault(r => r.GetValueOrDefault("name") == shown);
            string id = plan?.GetValueOrDefault("id") ?? "";
            User.currPlan = id;
            if (Helper.Find("Content _FillPatientProgram")?.GetComponent<FillPatientProgramClinic>() is { } fill) fill.planId = id;
            if (program != null && program.activeSelf) program.SetActive(false);
        }
        program?.SetActive(true);
    }

    /// <summary>An Xsens (Movella) sensor is connected.</summary>
    public static bool HasOneDot() =>
        BLEListener.Instance?.DeviceManager?.ConnectedDevices.Any(d => IsMotionSensor(d.Name)) == true;

    public static bool IsMotionSensor(string? name)
    {
        var n = (name ?? "").ToLowerInvariant();
        return n.Contains("movella") || n.Contains("xsens");
    }
}

namespace MiravonHome.Results;

/// <summary>
/// The sensor-charging advice of the exercise scene ("AdvPage"): when activated it hides itself and shows the
/// picture that asks the patient to put the sensor on its charger.
/// </summary>
public class AdvPage : Component
{
    public const string ObjectName = "AdvPage";

    /// <summary>The charging picture's object (outside this one, so it stays when this hides).</summary>
    public GameObject? chargingPicture;

    protected override void OnEnable()
    {
        chargingPicture?.SetActive(true);
        gameObject.SetActive(false);
    }
}

/*
 * Each time the object is enabled, the strap figure is redrawn from the activities of one
 * division: Draw hides the children of ImagesContainer, shows one child per matching activity,
 * sets the stripes and starts the lock on the two buttons. InitTutorial has to run before the
 * enabling, because Draw compares against currDivision, which starts at -1.
 */
namespace MiravonHome.ExerciseScreens;

/// <summary>The guide's calibration tutorial: every strap position the coming group of activities uses, with or without the sensor's stripes.</summary>
public class CalibrationTutorial : Component
{
    public const string StripTag = "Strip";

    public Transform? ImagesContainer;
    public GameObject? continueButton, extendButtonPanel;
    public string side = "";
    public bool sensorSetted;
    public int currDivision = -1;

    public void InitTutorial(int division) => currDivision = division;

    protected override void OnEnable() => Draw();

    public void Draw()
    {
        HideAllStrips();
        var runner = Base.instance?.activityMgr;
        if (runner != null)
            foreach (var a in runner.activities)
            {
                if (a.division != currDivision) continue;
                side = a.side.ToString().ToLowerInvariant();
                // The child's name is the strap state followed by the lower-case side, so THIGH on
                // the right looks up "THIGHright". The trunk has a single strap and keeps its bare
                // name, and a limb with side "none" falls back to the right one.
                string name;
                if (a.strapState.ToString().ToLowerInvariant() == "trunk") name = a.strapState.ToString();
                else
                {
                    if (side == "none") side = "right";
                    name = a.strapState + side;
                }
                StrapImages.Child(ImagesContainer, name)?.SetActive(true);
            }
        CheckStripColor();
        DisableEnable();
    }

    public void HideAllStrips()
    {
        if (ImagesContainer == null) return;
        for (int i = 0; i < ImagesContainer.childCount; i++)
        {
            var child = ImagesContainer.GetChild(i).gameObject;
            Debug.Log("Disabling " + child.name);
            child.SetActive(false);
        }
    }

    public void CheckStripColor()
    {
        // Null switches the stripes off; otherwise they show when the value reads "true" in
        // whatever letter case.
        var value = StrapImages.ColoredStripes();
        if (value == null)
        {
            EnableDisableStripes(false);
            return;
        }
        Debug.Log("colored stripes is " + value);
        EnableDisableStripes(value.ToLowerInvariant() == "true");
    }

    public void EnableDisableStripes(bool enable)
    {
        foreach (var strip in GameObject.FindGameObjectsWithTag(StripTag))
        {
            strip.SetActive(enable);
            Debug.Log((enable ? "Setting active " : "Setting false ") + strip.name + "-" + (strip.transform.parent?.gameObject.name ?? ""));
        }
    }

    public void DisableEnable() => StartRoutine(SensorTutorial.Lock(continueButton, extendButtonPanel));
}

/*
 * Draws which strap goes where before an exercise. InitTutorial has to run before the component is
 * enabled, because enabling calls Draw, and Draw stops with an error while activityIndex is
 * negative. Draw hides the old strap images, reads the stripe setting, then shows either the
 * whole-body figure or one of the two arm figures. It lights the other activities' straps first
 * and the runner's current one last, so the current mark wins on a shared image. Each completed
 * Draw ends by locking the buttons for a moment.
 */
using System.Collections;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>
/// The guide's sensor placement panel: the body figure with every strap position of the coming group of activities,
/// the current activity's position marked with the sensor, and the title asking to attach the sensor there.
/// </summary>
public class SensorTutorial : Component
{
    public Transform? ImagesContainer;
    public bool sensorSetted;
    /// <summary>
    /// Index 0 is the figure for straps off the arm, 1 the right arm and 2 the left arm.
    /// </summary>
    public GameObject?[] bodies = new GameObject?[3];
    public GameObject? continueButton, extendButtonPanel;
    public Text? titleLocation;
    /// <summary>
    /// Negative until InitTutorial has run, which is how Draw knows it was not prepared.
    /// </summary>
    public int activityIndex = -1;
    public Activity? currentActivity;
    public int currDivision = -1;
    public bool HasColoredStripes;

    private static ActivityMgr? Runner => Base.instance?.activityMgr;

    public void InitTutorial(int activtyInd, int currentdivision)
    {
        currDivision = currentdivision;
        // An index of -1 becomes 0, the first activity, while 3 stays 3. An index past the end of
        // the list leaves currentActivity on the runner's current one.
        activityIndex = activtyInd < 0 ? activtyInd + 1 : activtyInd;
        var runner = Runner;
        currentActivity = runner?.currActivity;
        if (runner != null && activityIndex < runner.activities.Count) currentActivity = runner.activities[activityIndex];
    }

    protected override void OnEnable() => Draw();

    public void Draw()
    {
        if (activityIndex < 0)
        {
            Debug.LogError("sensor tutorial never inizialized");
            return;
        }
        var runner = Runner;
        var current = runner?.currActivity;
        if (runner == null || current == null) return;
        HasColoredStripes = false;
        // Has to come before any strap is enabled, since the images keep their state from the
        // previous drawing.
        HideAllStrips();
        var stripes = StrapImages.ColoredStripes();
        // Any casing of "true" counts; without a sensor row the flag stays false.
        if (stripes != null) HasColoredStripes = stripes.ToLowerInvariant() == "true";
        var i18n = Base.instance?.i18nMgr ?? I18nMgr.instance;
        if (titleLocation != null) titleLocation.text = i18n._("ATTACH_SENSOR") + " " + i18n._(current.strapState + "_ARTICLE");

        bool arm = current.strapState is ActivityMgr.STRAP_STATE.ARM or ActivityMgr.STRAP_STATE.WRIST;
        if (!arm)
        {
            ShowBody(0);
            foreach (var a in runner.activities) EnableOtherActivityStripes(a);
            var image = StrapImages.Child(ImagesContainer, StrapImages.NameOf(current));
            if (image != null)
            {
                StrapImages.Mark(image, 1, true);
                if (HasColoredStripes) StrapImages.Mark(image, 0, true);
            }
        }
        else
        {
            // Side NONE takes the right figure, matching the "right" suffix from NameOf. The loop
            // below skips activities with side NONE, so the current image is activated separately
            // after it.
            bool left = current.side == Activity.Side.LEFT;
            var figure = bodies[left ? 2 : 1];
            ShowBody(left ? 2 : 1);
            var want = left ? Activity.Side.LEFT : Activity.Side.RIGHT;
            foreach (var a in runner.activities)
            {
                if (a.side != want || a.strapState is not (ActivityMgr.STRAP_STATE.ARM or ActivityMgr.STRAP_STATE.WRIST)) continue;
                var other = StrapImages.Child(figure?.transform, StrapImages.NameOf(a));
                if (other == null) continue;
                other.SetActive(true);
                StrapImages.Mark(other, 1, false);
                if (HasColoredStripes) StrapImages.Mark(other, 0, true);
            }
            // The loop may have just switched child 1 of this same image off, so this has to stay
            // after it.
            var image = StrapImages.Child(figure?.transform, StrapImages.NameOf(current));
            if (image != null)
            {
                image.SetActive(true);
                StrapImages.Mark(image, 1, true);
                if (HasColoredStripes) StrapImages.Mark(image, 0, false);
            }
        }
        DisableEnable();
    }

    private void ShowBody(int shown)
    {
        for (int i = 0; i < bodies.Length; i++) bodies[i]?.SetActive(i == shown);
    }

    public void HideAllStrips()
    {
        if (ImagesContainer != null)
            for (int i = 0; i < ImagesContainer.childCount; i++) ImagesContainer.GetChild(i).gameObject.SetActive(false);
        // Only children 2 and 3 of the arm figures are hidden; children 0 and 1 stay as they are.
        foreach (var body in new[] { bodies.ElementAtOrDefault(1), bodies.ElementAtOrDefault(2) })
            for (int c = 2; c < 4 && body != null && c < body.transform.childCount; c++) body.transform.GetChild(c).gameObject.SetActive(false);
    }

    public void EnableOtherActivityStripes(Activity activity)
    {
        // Limits the whole-body figure to the division given to InitTutorial; the arm figures
        // filter by side and strap state instead.
        if (activity.division != currDivision) return;
        var image = StrapImages.Child(ImagesContainer, StrapImages.NameOf(activity));
        if (image == null) return;
        image.SetActive(true);
        StrapImages.Mark(image, 1, false);
        if (HasColoredStripes) StrapImages.Mark(image, 0, true);
    }

    public void DisableEnable() => StartRoutine(Lock(continueButton, extendButtonPanel));

    /// <summary>Makes the panel's buttons unclickable for half a second, so that a tap meant for the page before does not pass the panel by.</summary>
    public static IEnumerator Lock(params GameObject?[] buttons)
    {
        void Set(bool on)
        {
            foreach (var b in buttons)
            {
                var button = b?.GetComponent<Button>();
                if (button != null) button.interactable = on;
            }
        }
        Set(false);
        yield return new WaitForSeconds(0.5f);
        Set(true);
    }
}

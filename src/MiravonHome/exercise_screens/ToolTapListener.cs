/*
 * Toggles one tool between NORMAL and EXCLUDE on each tap, and reports the change to the
 * RemoveToolCtrl on its parent object. Enabling the icon resets its state and looks that
 * controller up, so the icon should already be under its parent by then.
 */
using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>A tool icon of the tools page: a tap marks the tool as not at hand, a second tap brings it back.</summary>
public class ToolTapListener : Component, IPointerClickHandler
{
    public enum toolState { NORMAL = 0, VARIANT = 1, EXCLUDE = 2 }

    public Activity.Tools.Type ToolType;
    public GameObject? IconGObj, LabelGOjb, ExcludeFeedbackHObj;
    public toolState currState;
    public RemoveToolCtrl? removeToolCtrl;

    protected override void OnEnable()
    {
        ExcludeFeedbackHObj?.SetActive(false);
        currState = toolState.NORMAL;
        // Without a parent or a controller on it this is null, and taps then change only the
        // icon's look.
        removeToolCtrl = transform.parent?.gameObject.GetComponent<RemoveToolCtrl>();
    }

    public void OnPointerClick(PointerEventData eventData) => OnClick();

    public void OnClick()
    {
        // VARIANT has no case, so a tap in that state does nothing.
        switch (currState)
        {
            case toolState.NORMAL:
                currState = toolState.EXCLUDE;
                ExcludeFeedbackHObj?.SetActive(true);
                IconGObj?.SetActive(false);
                removeToolCtrl?.DisableTool(ToolType);
                break;
            case toolState.EXCLUDE:
                currState = toolState.NORMAL;
                ExcludeFeedbackHObj?.SetActive(false);
                IconGObj?.SetActive(true);
                LabelGOjb?.SetActive(true);
                removeToolCtrl?.EnableTool(ToolType);
                break;
        }
    }
}

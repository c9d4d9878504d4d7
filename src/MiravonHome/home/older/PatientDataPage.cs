using Platform.Animation;
using System.Collections;
using System.Globalization;
using System.Numerics;
using MiravonHome.ExerciseScreens.Widgets;
using MiravonHome.Store;
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>
/// The page "patientDataPage": a four-step wizard (name, operation type, operation date, operated side) that fills
/// the store's current patient and, at the last step, stores it with its session, trophies and chosen objectives.
/// The date is typed as year-month-day and checked before the wizard moves on; a bad one is named under the field.
/// </summary>
public class PatientDataPage : OlderMenuPage
{
    public const int LastStep = 3;
    public const float StepSeconds = 0.5f;

    public RectTransform? scroll;
    public AnimationCurve curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public bool canScroll;
    public int scrollIndex;
    public DateTime operationDate = DateTime.MinValue;

    public InputField? nameInput;
    public InputField? dateInput;
    public List<YASButton> operations = new();
    public YASButton? leftButton;
    public YASButton? rightButton;

    private readonly FormValidation validation = new();

    public override void init()
    {
        base.init();
        SetText("title", "PATIENT_DATA_TITLE");
        SetText("subtitle", "PATIENT_DATA_SUBTITLE");
        SetText("dateLabel", "OPERATION_DATE");
        SetText("hintLabel", "YOUR_NAME");
        SetText("nameTitle", "YOUR_NAME");
        SetText("dateHint", "OPERATION_DATE_HINT");
        SetText("operatedSide", "OPERATED_SIDE");
        SetText("operationType", "OPERATION_TYPE");
        SetText("op1Label", "HIP_REPLACE");
        SetText("op2Label", "KNEE_REPLACE");
        SetText("op3Label", "ACL");
        SetText("leftLabel", "LEFT");
        SetText("rightLabel", "RIGHT");
        foreach (var n in new[] { "confirmInputLabel", "confirmTypeLabel", "confirmDateLabel", "confirmSideLabel" }) SetText(n, "NEXT_LABEL");
        for (int i = 1; i <= 3; i++) SetText("backButton" + i + "Label", "BACK_LABEL");
        ShowDateFault(null);
        scrollIndex = 0;
        PlaceStep(0);
        Bind("confirmInput", confirmInput);
        Bind("confirmType", confirmType);
        Bind("confirmDate", confirmDate);
        Bind("confirmSide", confirmSide);
        for (int i = 1; i <= 3; i++) Bind("backButton" + i, () => changeStep(-1));
    }

    public override void enter(GUIMgr.Direction dir)
    {
        base.enter(dir);
        canScroll = true;
    }

    public override void exit(GUIMgr.Direction dir)
    {
        canScroll = false;
        StopAllRoutines();
        scrollIndex = 0;
        PlaceStep(0);
        operationDate = DateTime.MinValue;
        SetText("dateLabel", "OPERATION_DATE");
        if (nameInput != null) nameInput.text = "";
        if (dateInput != null) dateInput.text = "";
        ShowDateFault(null);
        foreach (var b in ChoiceButtons()) b.setState(false);
        base.exit(dir);
    }

    private IEnumerable<YASButton> ChoiceButtons() =>
        operations.Concat(new[] { leftButton, rightButton }.OfType<YASButton>());

    private void PlaceStep(int i)
    {
        if (scroll == null) return;
        scroll.pivot = new Vector2(i * 0.25f, 0.5f);
        scroll.anchoredPosition = Vector2.Zero;
    }

    private IEnumerator Step(int i)
    {
        canScroll = false;
        if (scroll != null) yield return Move(scroll, new Vector2(i * 0.25f, 0.5f), Vector2.Zero, StepSeconds, curve);
        canScroll = true;
    }

    /// <summary>One step on or back; past the last step the dashboard opens without saving.</summary>
    public void changeStep(int delta)
    {
        if (!canScroll) return;
        if (scrollIndex + delta > LastStep)
        {
            Show(DashboardId);
            return;
        }
        scrollIndex = Math.Clamp(scrollIndex + delta, 0, LastStep);
        StartRoutine(Step(scrollIndex));
    }

    public string nameText => TextOf("nameLabel")?.text ?? nameInput?.text ?? "";

    public void confirmInput()
    {
        var name = (nameInput?.text ?? nameText).Trim();
        if (name.Length == 0) return;
        Store.patient!.name = name;
        changeStep(1);
    }

    public void confirmType()
    {
        int chosen = operations.FindIndex(b => b.active);
        if (chosen < 0) return;
        Store.patient!.operationType = chosen switch
        {
            0 => PatientEntity.OperationType.HIP_REPLACEMENT,
            1 => PatientEntity.OperationType.KNEE_REPLACEMENT,
            _ => PatientEntity.OperationType.ACL,
        };
        changeStep(1);
    }

    /// <summary>
    /// The typed date must be a date ("yyyy-MM-dd") naming a day that exists; otherwise the fault is shown and the
    /// wizard stays on this step.
    /// </summary>
    public void confirmDate()
    {
        var typed = (dateInput?.text ?? "").Trim();
        var code = validation.validateDate(typed);
        if (code == FormValidation.ErrorCode.OK)
        {
            try { operationDate = FormValidation.getDTFromString(typed).Date; }
            catch (FormatException) { code = FormValidation.ErrorCode.NOT_A_DATE; }
        }
        if (code != FormValidation.ErrorCode.OK)
        {
            ShowDateFault(code);
            return;
        }
        ShowDateFault(null);
        var stored = operationDate.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        if (TextOf("dateLabel") is { } label) label.text = _("OPERATION_DATE") + ": " + stored;
        Store.patient!.operationDate = stored;
        changeStep(1);
    }

    /// <summary>The key of the fault a date check gave: an empty field asks for the date, anything else is no date.</summary>
    public static string DateFaultKey(FormValidation.ErrorCode code) =>
        code == FormValidation.ErrorCode.NOT_PRESENT ? "OPERATION_DATE_REQUIRED" : "INVALID_DATE";

    private void ShowDateFault(FormValidation.ErrorCode? code)
    {
        var fault = TextOf("dateError");
        if (fault == null) return;
        fault.text = code is { } c ? _(DateFaultKey(c)) : "";
        fault.gameObject.SetActive(code != null);
    }

    public void confirmSide()
    {
        bool right = rightButton?.active == true, left = leftButton?.active == true;
        if (!right && !left) return;
        var store = Store;
        store.patient!.side = right ? PatientEntity.PatientSide.RIGHT : PatientEntity.PatientSide.LEFT;
        store.createSessionForCurrentUser();
        Show(DashboardId);
    }
}

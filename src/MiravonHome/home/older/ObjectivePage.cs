/*
 * Lets the patient choose objectives again and writes the choice to the objectives store. The init
 * method collects the ObjButtons, enter fills them from the store and marks those the patient has,
 * and onFrame applies the three-choice limit. The back button leads to checkAndSave, which either
 * saves at once or slides in the warning, whose two buttons go on to save or cancel. Store throws
 * when no objectives store is open, so one must be open before entering.
 */
using Platform.Animation;
using System.Collections;
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>
/// The page "objectivePage": the patient's objectives chosen again, at most three. Dropping one the patient had asks
/// first (its progress goes); adding ones saves straight away.
/// </summary>
public class ObjectivePage : OlderMenuPage
{
    public const float PanelSeconds = 0.5f;

    public AnimationCurve curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public RectTransform? warningPanel;
    public List<ObjButton> objButtons = new();

    public bool warningShown { get; private set; }

    public override void init()
    {
        base.init();
        SetText("title4", "ONBOARD_TITLE_4");
        SetText("subtitle4", "ONBOARD_SUBTITLE_4");
        SetText("warningTitle", "OBJ_WARNING_TITLE");
        SetText("warningSubtitle", "OBJ_WARNING_SUBTITLE");
        SetText("backBtLabel", "SAVE_LABEL");
        SetText("cancelBtLabel", "CANCEL_LABEL");
        SetText("confirmBtLabel", "CONFIRM_LABEL");
        Bind("backButton", checkAndSave);
        Bind("cancelButton", cancel);
        Bind("confirmButton", save);
        // Position in this list pairs a button with store.objectives[i], so names must sort into
        // that order; an ordinal sort would put objButton10 before objButton2.
        objButtons = m_Widgets!.comps.Values.OfType<ObjButton>().OrderBy(b => b.gameObject.name, StringComparer.Ordinal).ToList();
    }

    private QXButton? Back => WidgetOf<QXButton>("backButton");

    private void SetBackEnabled(bool on)
    {
        var back = Back;
        if (back == null) return;
        back.Interactable = on;
        if (back.m_Button != null) back.m_Button.interactable = on;
    }

    public override void enter(GUIMgr.Direction dir)
    {
        base.enter(dir);
        SetBackEnabled(true);
        var store = Store;
        var had = store.patient?.getObjectivesIDs() ?? Array.Empty<int>();
        for (int i = 0; i < objButtons.Count; i++)
        {
            var b = objButtons[i];
            // Buttons beyond the number of objectives are hidden, which also keeps them out of
            // ActiveIds and the choice rule.
            b.gameObject.SetActive(i < store.objectives.Length);
            if (i >= store.objectives.Length) continue;
            // Lifts the lock ApplyChoiceRule may have left from an earlier visit.
            b.canActivate = true;
            b.fill(store.objectives[i]);
            if (had.Contains(store.objectives[i].id)) b.activate();
            else b.deactivate();
        }
        PlaceWarningAbove();
    }

    private void PlaceWarningAbove()
    {
        warningShown = false;
        if (warningPanel == null) return;
        warningPanel.pivot = Vector2.Zero;
        // One panel height up from its lower-left pivot, out of view above the page.
        warningPanel.anchoredPosition = new Vector2(0, warningPanel.rect.height);
    }

    public override void onFrame() => ApplyChoiceRule(objButtons.Where(b => b.gameObject.activeSelf).ToList());

    private List<int> ActiveIds() => objButtons.Where(b => b.gameObject.activeSelf && b.active).Select(b => b.objId).ToList();

    /// <summary>Saves, unless an objective the patient had was dropped: then the warning asks first.</summary>
    public void checkAndSave()
    {
        var had = Store.patient?.getObjectivesIDs() ?? Array.Empty<int>();
        var active = ActiveIds();
        // Had 1 and 4, now 1 and 2: 4 is missing, so the warning asks. Had 1, now 1 and 2: saved
        // straight away.
        if (had.Length > 0 && had.Any(id => !active.Contains(id)))
        {
            warningShown = true;
            SetBackEnabled(false);
            if (warningPanel != null) StartRoutine(Move(warningPanel, new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSeconds, curve));
            return;
        }
        save();
    }

    public void save()
    {
        Store.updateObjectivesForPatient(ActiveIds());
        Show(ProfileId);
    }

    public void cancel()
    {
        SetBackEnabled(true);
        warningShown = false;
        if (warningPanel != null)
            StartRoutine(Move(warningPanel, Vector2.Zero, new Vector2(0, warningPanel.rect.height), PanelSeconds, curve));
    }
}

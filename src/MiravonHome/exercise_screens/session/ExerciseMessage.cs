/*
 * Tells the user why an exercise is going badly and offers one way to try again, or to skip.
 * setMessageType looks the kind up in the Kinds table, sets the texts and binds the action button
 * to replayTutorial or restartExercise. Both handlers run the replay hook, close the modal,
 * restart the exercise page, rewind the runner to before its first set, and then clear the
 * positioning and reopen the guide through ExerciseRoutes. Build makes the object tree and applies
 * a first kind, so the action button has a handler before the modal is shown.
 */
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>
/// The modal "ExerciseMessage" an exercise page opens when the exercise is not going well: a title and a text for
/// the kind of trouble, one action (recalibrate, or register the movement again; none for "ExerciseToHard2") and skip.
/// </summary>
public class ExerciseMessage : Modal, IExerciseMessage
{
    public const string Name = "ExerciseMessage";

    public Translation? title, desc;
    public Translation? backButtontrad;
    public Button? backButton;
    /// <summary>Run before the action; the adaptive page sets its maximum reset.</summary>
    public Action? replay { get; set; }

    /// <summary>
    /// A null label means the kind has no action; otherwise recalibrate picks the handler.
    /// "WorkTreshold" gives RECALIBRATE and replayTutorial, while "ExerciseToHard" gives
    /// REGISTER_MOVEMENT and restartExercise.
    /// </summary>
    private static readonly Dictionary<string, (string title, string desc, string? label, bool recalibrate)> Kinds = new()
    {
        ["MaximalToLow"] = ("EX_MSG_MAXIMALTITLE", "EX_MSG_MAXIMAL_DESC", "RECALIBRATE", true),
        ["NoMovement"] = ("EX_MSG_NO_MOV_TITLE", "EX_MSG_NO_MOV_DESC", "RECALIBRATE", true),
        ["ExerciseToHard"] = ("EX_MSG_TO_HARD_TITLE", "EX_MSG_TO_HARD_DESC", "REGISTER_MOVEMENT", false),
        ["ExerciseToHard2"] = ("EX_MSG_TO_HARD2_TITLE", "EX_MSG_TO_HARD2_DESC", null, false),
        ["WorkTreshold"] = ("EX_MSG_WORKTRESHOLD_TITLE", "EX_MSG_WORKTRESHOLD_DESC", "RECALIBRATE", true),
    };

    /// <summary>
    /// Configures the modal for a kind of message. Every kind with an action shows the action button (an earlier
    /// "ExerciseToHard2" hid it); an unknown kind leaves the modal as it was.
    /// </summary>
    public void setMessageType(string kind)
    {
        if (!Kinds.TryGetValue(kind, out var k)) return;
        SetKey(title, k.title);
        SetKey(desc, k.desc);
        if (k.label == null)
        {
            backButton?.gameObject.SetActive(false);
            return;
        }
        if (backButtontrad != null)
        {
            backButtontrad.code = k.label;
            backButtontrad.uppercase = true;
            backButtontrad.Retranslate();
        }
        if (backButton == null) return;
        backButton.gameObject.SetActive(true);
        // Listeners add up, and Build has already bound one for "NoMovement". Without clearing, a
        // later "ExerciseToHard" would run both replayTutorial and restartExercise on one click.
        backButton.onClick.RemoveAllListeners();
        backButton.onClick.AddListener(k.recalibrate ? replayTutorial : restartExercise);
    }

    private static void SetKey(Translation? tr, string key)
    {
        if (tr == null) return;
        tr.code = key;
        tr.Retranslate();
    }

    public void replayTutorial()
    {
        Debug.Log("Restart");
        // The hook runs ahead of the page's restart, so whatever it resets is in place when the
        // page starts again; a null hook is skipped.
        replay?.Invoke();
        dismiss(false);
        var activity = ExerciseRoutes.Current;
        if (activity?.typology == Activity.Typology.DYNAMIC)
        {
            var page = ExerciseRoutes.ActivePage<JumpPage>(ExerciseRoutes.DynamicMenu);
            if (page != null) page.restartExer();
            else Debug.Log(ExerciseRoutes.NoPage);
        }
        else
        {
            var page = ExerciseRoutes.ActiveBiofeedbackPage();
            if (page != null)
            {
                // Set before onRestart, so the page already sees the request to calibrate while it
                // restarts.
                page.reCalibrate = true;
                page.onRestart();
            }
            else Debug.Log(ExerciseRoutes.NoPage);
        }
        // Reached even when no page was found: the runner is rewound (currSetIndex becomes -1) and
        // the guide reopens all the same.
        ExerciseRoutes.FromFirstSet(activity, resetSamples: true);
        ExerciseRoutes.ClearPositioning(activity);
        ExerciseRoutes.ReopenGuide(new[] { true, true, true });
    }

    public void restartExercise()
    {
        Debug.Log("RestartExercise");
        replay?.Invoke();
        dismiss(false);
        var activity = ExerciseRoutes.Current;
        bool[] steps;
        if (activity?.typology == Activity.Typology.DYNAMIC)
        {
            ExerciseRoutes.Object(JumpPage.Name)?.GetComponent<JumpPage>()?.restartExer();
            ExerciseRoutes.FromFirstSet(activity, resetSamples: false);
            steps = new[] { true, true, true };
        }
        else
        {
            var page = ExerciseRoutes.ActiveBiofeedbackPage();
            if (page != null) page.restartExer();
            else Debug.Log(ExerciseRoutes.NoPage);
            ExerciseRoutes.FromFirstSet(activity, resetSamples: true);
            // The middle step, calibration, is left out here, while the jump branch above asks for
            // all three.
            steps = new[] { true, false, true };
        }
        // Clearing comes first so that the guide opens on a runner whose sensor, strap and
        // position states are NONE.
        ExerciseRoutes.ClearPositioning(activity);
        ExerciseRoutes.ReopenGuide(steps);
    }

    public void nextExer()
    {
        Debug.Log("Skip");
        EventNotification.center.send(new Activity.NextEvt(this, 0, true));
        dismiss(false);
    }

    public override void dismiss(bool toOtherPopup)
    {
        base.dismiss(toOtherPopup);
        // Handing over to another popup keeps the time scale and the video as they are; a plain
        // close lets both run again.
        if (toOtherPopup) return;
        Time.timeScale = 1;
        Base.instance?.videoMgr?.play(null);
    }

    public override void acceptEvents() { }
    public override void removeEvents() { }
    public override void loadTranslations() { }

    /// <summary>The message modal's object tree under <paramref name="parent"/> (the scene's canvas), inactive.</summary>
    public static ExerciseMessage Build(GameObject parent)
    {
        var go = PauseModal.ModalFrame(parent, Name, new Vector2(1100, 720));
        // Built inactive: its components first come alive when the scene shows it.
        go.SetActive(false);
        var card = ScreenKit.Deep(go, "Card")!;
        var title = ScreenKit.Label(card, "Title", "EX_MSG_NO_MOV_TITLE", 56, ScreenKit.Ink, TextAnchor.MiddleCenter,
            new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -176), new Vector2(-64, -48));
        var desc = ScreenKit.Label(card, "Description", "EX_MSG_NO_MOV_DESC", 32, ScreenKit.Ink, TextAnchor.UpperCenter,
            new Vector2(0, 0), new Vector2(1, 1), new Vector2(96, 220), new Vector2(-96, -200));
        var modal = go.AddComponent<ExerciseMessage>();
        var action = ScreenKit.Pill(card, "ActionButton", "ActionButtonLabel", "RECALIBRATE", new Vector2(220, -250), new Vector2(400, 104), true);
        ScreenKit.Pill(card, "SkipButton", "SkipButtonLabel", "SKIP", new Vector2(-220, -250), new Vector2(400, 104), false)
            .onClick.AddListener(modal.nextExer);
        modal.title = title.GetComponent<Translation>();
        modal.desc = desc.GetComponent<Translation>();
        modal.backButton = action;
        modal.backButtontrad = ScreenKit.Deep<Translation>(action.gameObject, "ActionButtonLabel");
        // Needs the four fields above filled in: a null label or button is passed over, and the
        // action button would be left without a handler.
        modal.setMessageType("NoMovement");
        go.SetActive(false);
        return modal;
    }
}

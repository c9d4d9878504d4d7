/*
 * Builds the problem form once as a hidden panel on a canvas, and opens it on demand. Build wires
 * the text box, the two notes and the animator into a NotifyProblem on the send button, which does
 * the sending. Open finds the panel again by its name, clears what the last visit left and swaps
 * it with the information panel; the back button undoes that swap. Names tie the parts together:
 * Open looks the notes up by name, and the animation clips address the send button by its own.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Ui;

namespace MiravonHome.Contact;

/// <summary>
/// The problem form of the patient home, "ProblemPanel": a card with a title, a line of help, the text box, the notes
/// for a sent and an unsent request, and the send and back buttons. Hidden until <see cref="Open"/>.
/// </summary>
public static class ProblemReportBuilder
{
    public const string PanelName = "ProblemPanel";
    private static readonly Color Ink = Color.FromBytes(21, 24, 27);
    private static readonly Color Muted = Color.FromBytes(84, 91, 100);
    private static readonly Color Line = Color.FromBytes(206, 212, 218);
    private static readonly Color Good = Color.FromBytes(25, 118, 62);
    private static readonly Color Bad = Color.FromBytes(180, 35, 24);
    private static readonly Color Dim = new(0.08f, 0.1f, 0.14f, 0.6f);

    public static NotifyProblem Build(GameObject canvas)
    {
        // Anchors from corner to corner with zero offsets make the dim layer cover the whole
        // canvas behind the card.
        var panel = UiFactory.Card(canvas, PanelName, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Dim, 0);
        var card = UiFactory.Card(panel, "ProblemCard", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-760, -440), new Vector2(760, 440), Color.white, 24);
        UiText.Label(card, "ProblemTitle", "PROBLEM_TITLE", 56, Ink, TextAnchor.MiddleLeft, new Vector2(0, 1), Vector2.One, new Vector2(64, -144), new Vector2(-64, -40)).fontStyle = FontStyle.Bold;
        UiText.Label(card, "ProblemHint", "PROBLEM_HINT", 32, Muted, TextAnchor.UpperLeft, new Vector2(0, 1), Vector2.One, new Vector2(64, -256), new Vector2(-64, -160));

        // The card is 1520 by 880, so these offsets leave a box of 1392 by 288: it starts 24 below
        // the hint and ends 24 above the notes.
        var box = UiFactory.Card(card, "ProblemInput", new Vector2(0, 0), Vector2.One, new Vector2(64, 312), new Vector2(-64, -280), Color.white, 16);
        UiFactory.Outline(box, "Border", 16, 3, Line);
        var field = box.AddComponent<InputField>();
        field.targetGraphic = box.GetComponent<Image>();
        // Enter adds a line to the text instead of ending the input.
        field.lineType = InputField.LineType.MultiLineNewline;
        field.characterLimit = 1000;
        var text = UiFactory.Label(box, "Text", "", 32, Ink, TextAnchor.UpperLeft, Vector2.Zero, Vector2.One, new Vector2(32, 24), new Vector2(-32, -24));
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        field.textComponent = text;
        // Same offsets as the typed text, so the hint stands exactly where typing begins.
        field.placeholder = UiText.Label(box, "Placeholder", "PROBLEM_PLACEHOLDER", 32, Muted, TextAnchor.UpperLeft, Vector2.Zero, Vector2.One, new Vector2(32, 24), new Vector2(-32, -24));

        var ok = UiText.Label(card, "ProblemSent", "PROBLEM_SENT", 32, Good, TextAnchor.MiddleLeft, new Vector2(0, 0), new Vector2(1, 0), new Vector2(64, 192), new Vector2(-64, 288));
        // Shares its place with the sent note; an answer shows one of the two and hides the other.
        var error = UiText.Label(card, "ProblemError", "PROBLEM_ERROR", 32, Bad, TextAnchor.MiddleLeft, new Vector2(0, 0), new Vector2(1, 0), new Vector2(64, 192), new Vector2(-64, 288));
        ok.gameObject.SetActive(false);
        error.gameObject.SetActive(false);

        var back = Pill(card, "ProblemBack", "BACK_LABEL", new Vector2(64, 48), new Vector2(544, 160), Color.FromBytes(233, 236, 239), Ink);
        var send = Pill(card, "ProblemSend", "PROBLEM_SEND", new Vector2(976, 48), new Vector2(1456, 160), Theme.mainColor, Contrast.TextOn(Theme.mainColor));
        // Carries the alpha that the clips of Controller animate, so the button's fill and label
        // fade together.
        send.gameObject.AddComponent<CanvasGroup>();
        // The fields are filled only after the component is added. Its OnEnable skips those still
        // null, and runs again with all of them set when Open activates the panel.
        var notify = send.gameObject.AddComponent<NotifyProblem>();
        notify.InputF = field;
        notify.FeedbackOK = ok.gameObject;
        notify.FeedbackError = error.gameObject;
        // The animator belongs on the card, the send button's direct parent, because the clips
        // name the button by the path "ProblemSend" relative to it.
        var anim = card.AddComponent<Animator>();
        anim.runtimeAnimatorController = Controller();
        notify.Anim = anim;
        send.onClick.AddListener(notify.OnClick);
        back.onClick.AddListener(() =>
        {
            panel.SetActive(false);
            // Back to the panel the form was opened from.
            notify.returnTo?.SetActive(true);
            // Cleared so that a later visit not started from that panel does not bring it up on
            // closing.
            notify.returnTo = null;
        });
        panel.SetActive(false);
        return notify;
    }

    /// <summary>Shows the form with an empty text box in place of the device information panel.</summary>
    public static void Open()
    {
        var panel = Helper.Find(PanelName);
        if (panel == null)
        {
            Debug.LogWarning("The scene has no " + PanelName);
            return;
        }
        // The panel is normally hidden at this point, so the search must include inactive objects;
        // otherwise the old text would stay.
        var field = panel.GetComponentInChildren<InputField>(true);
        if (field != null) field.text = "";
        // Must come before the panel is activated: activation runs NotifyProblem.OnEnable, which
        // shows the error note when offline, and hiding the notes afterwards would remove it.
        foreach (var name in new[] { "ProblemSent", "ProblemError" })
            ExerciseScreens.ScreenKit.Deep(panel, name)?.SetActive(false);
        var info = Helper.Find("InfoPanel");
        var notify = panel.GetComponentInChildren<NotifyProblem>(true);
        // The information panel is hidden only when there is a component to remember it, so the
        // back button can restore it. If it is not showing, returnTo stays as it was.
        if (info != null && info.activeSelf && notify != null)
        {
            notify.returnTo = info;
            info.SetActive(false);
        }
        panel.SetActive(true);
    }

    /// <summary>The send button's look: ready, faded while offline, and a short fade when a request leaves.</summary>
    private static AnimatorController Controller()
    {
        const string button = "ProblemSend";
        var c = new AnimatorController("ProblemForm");
        // These names must match the triggers NotifyProblem sets.
        foreach (var t in new[] { "Reset", "Disable", "Send" }) c.AddParameter(t, AnimatorControllerParameterType.Trigger);
        c.AddState("Ready", new AnimationClip("ProblemReady").SetCurve(button, "alpha", AnimationCurve.Constant(0, 0.25f, 1)));
        // Only the look changes: the button still takes presses, and OnClick checks the network
        // itself. This state has no exit of its own and lasts until "Reset" or "Send".
        c.AddState("Disabled", new AnimationClip("ProblemDisabled").SetCurve(button, "alpha", AnimationCurve.Constant(0, 0.25f, 0.5f)));
        // Alpha goes from 1 to 0.5 at a quarter second and is back at 1 after half a second.
        var sent = c.AddState("Sent", new AnimationClip("ProblemSending").SetCurve(button, "alpha",
            new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.25f, 0.5f), new Keyframe(0.5f, 1))));
        // No condition is needed: the state returns to "Ready" once its clip has played.
        sent.AddTransition("Ready").hasExitTime = true;
        // Transitions from any state let a trigger work whatever the button currently shows, for
        // example "Send" from "Disabled" once the network is back.
        c.anyStateTransitions.Add(new AnimatorTransition("Ready", new AnimatorCondition("Reset", AnimatorConditionMode.If)));
        c.anyStateTransitions.Add(new AnimatorTransition("Disabled", new AnimatorCondition("Disable", AnimatorConditionMode.If)));
        c.anyStateTransitions.Add(new AnimatorTransition("Sent", new AnimatorCondition("Send", AnimatorConditionMode.If)));
        return c;
    }

    /// <summary>
    /// Makes a round-ended button placed from the parent's lower left corner, as both anchors are
    /// zero. The rounding of 56 is half the height of 112 that both callers give; another height
    /// needs another value.
    /// </summary>
    private static Button Pill(GameObject parent, string name, string key, Vector2 offsetMin, Vector2 offsetMax, Color fill, Color ink)
    {
        var pill = UiFactory.Card(parent, name, Vector2.Zero, Vector2.Zero, offsetMin, offsetMax, fill, 56);
        var b = pill.AddComponent<Button>();
        b.targetGraphic = pill.GetComponent<Image>();
        var label = UiText.Label(pill, name + "Text", key, 32, ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(16, 0), new Vector2(-16, 0));
        label.fontStyle = FontStyle.Bold;
        // A long translation may shrink to size 28 to fit between the side margins.
        label.FitSizeBetween(28, 32);
        return b;
    }
}

/*
 * Lets the user report pain on a scale and stores the answer on the session's activities. init
 * finds the level buttons by name, remembers their colours and binds each to the private nextExer,
 * which holds the pick in currentPain, greys the other levels and reveals the continue and confirm
 * buttons. Those two call Record, and must do so before currentPain is set back to 0; back leaves
 * Record out. All three put the colours and the hint back, so the next opening starts without a
 * pick. Build makes the tree and adds a second layout for portrait windows.
 */
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>
/// The modal "PainModal": a scale of eleven buttons, 0 to 10. Confirming or continuing records the picked level on
/// every activity of the current exercise group (a level only grows); confirming then skips the exercise,
/// continuing resumes it; back returns to the pause modal without recording.
/// </summary>
public class PainModal : Modal
{
    public const string Name = "PainModal";
    public const int Levels = 11;
    public static readonly Color Unpicked = Color.FromBytes(0xE5, 0xE5, 0xE5);

    public GameObject? infoText;
    public GameObject? infoButtons, buttonsPannel;
    /// <summary>
    /// Keyed by button name and filled in init, while the buttons still have their full colours;
    /// picking and restoring read from here because picking overwrites the images.
    /// </summary>
    public Dictionary<string, Color> originalButtonColors = new();
    public ActivityMgr? actMgr;
    public int tries;
    /// <summary>
    /// 0 stands both for the lowest level and for no pick yet; the buttons that record it stay
    /// hidden until nextExer runs.
    /// </summary>
    public int currentPain;

    public override void init()
    {
        base.init();
        actMgr = Base.instance?.activityMgr;
        originalButtonColors = new Dictionary<string, Color>();
        for (int n = 0; n < Levels; n++)
        {
            var name = "button" + n;
            // Each listener needs its own copy: the loop variable is shared by the closures, and
            // by the time of a click it would be 11.
            var level = n;
            var button = ScreenKit.Deep<Button>(gameObject, name);
            if (button == null) continue;
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() => nextExer(level, name));
            if (button.image != null) originalButtonColors[name] = button.image.color;
        }
    }

    public override void onFrame()
    {
        // Rebuilds the layout on the first three calls (tries 0, 1 and 2); after that the method
        // ends at this check.
        if (tries > 2) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(RectTransform.Of(gameObject));
        tries++;
    }

    private Image? ImageOf(string name) => ScreenKit.Deep<Button>(gameObject, name)?.image;

    private void nextExer(int painValue, string buttonName)
    {
        for (int n = 0; n < Levels; n++)
        {
            var name = "button" + n;
            var image = ImageOf(name);
            if (image == null) continue;
            // Picking 4 gives button4 its own colour and turns the other ten grey. A second pick
            // works because the colour comes from the dictionary, not from the greyed image.
            image.color = name == buttonName && originalButtonColors.TryGetValue(name, out var own) ? own : Unpicked;
        }
        currentPain = painValue;
        infoText?.SetActive(false);
        infoButtons?.SetActive(true);
        buttonsPannel?.SetActive(true);
    }

    /// <summary>Picks a level as its button does.</summary>
    public void Pick(int level) => nextExer(level, "button" + level);

    private void RestoreColours()
    {
        foreach (var (name, colour) in originalButtonColors)
            if (ImageOf(name) is { } image) image.color = colour;
    }

    private void ShowInfo()
    {
        infoText?.SetActive(true);
        infoButtons?.SetActive(false);
        buttonsPannel?.SetActive(false);
    }

    /// <summary>The picked level goes to the current activity and to every activity of its group, never lowering one.</summary>
    private void Record()
    {
        // Falls back to a fresh lookup when init found no runner; with no runner or no current
        // activity nothing is recorded.
        var runner = actMgr ?? Base.instance?.activityMgr;
        var current = runner?.currActivity;
        if (runner == null || current == null) return;
        // With a stored pain of 6, picking 3 leaves 6 and picking 8 writes 8. The current activity
        // is set on its own, so it is covered even if the runner's list does not hold it.
        if (currentPain >= current.pain) current.pain = currentPain;
        foreach (var activity in runner.activities)
            if (activity.group == current.group && currentPain >= activity.pain) activity.pain = currentPain;
    }

    public void OnConfirmPain()
    {
        Record();
        RestoreColours();
        currentPain = 0;
        ShowInfo();
        EventNotification.center.send(new Activity.NextEvt(this, 0, true));
        dismiss(false);
    }

    public void OnContinuePressed()
    {
        Record();
        ShowInfo();
        dismiss(false);
        // Sent after dismiss, so the time scale is already back at 1 when the event goes out.
        EventNotification.center.send(new ResumeExericise(this));
        RestoreColours();
        currentPain = 0;
    }

    public void back()
    {
        currentPain = 0;
        ShowInfo();
        RestoreColours();
        dismiss(false);
        Base.instance?.guiMgr?.showModal(PauseModal.Name);
    }

    public override void dismiss(bool toOtherPopup)
    {
        base.dismiss(toOtherPopup);
        // Set whatever toOtherPopup says, unlike the pause modal, which keeps the time scale when
        // it hands over.
        Time.timeScale = 1;
    }

    public override void acceptEvents() { }
    public override void removeEvents() { }
    public override void loadTranslations() { }

    /// <summary>The scale from calm green to deep red, one colour per level.</summary>
    public static Color LevelColour(int level)
    {
        // Level 0 gives (46, 160, 90), level 5 (136, 105, 70) and level 10 (226, 50, 50). Levels
        // from 0 to 10 keep the channels within a byte.
        float t = level / 10f;
        return Color.FromBytes((byte)(46 + t * 180), (byte)(160 - t * 110), (byte)(90 - t * 40));
    }

    /// <summary>
    /// The modal in a portrait window (a canvas 1080 wide or more): a narrower, taller card with the levels in two
    /// rows (0 to 5, 6 to 10), the way back between the scale and the question under it.
    /// </summary>
    private static void Portrait(GameObject go, GameObject card)
    {
        var layout = go.AddComponent<OrientationLayout>();
        var centre = new Vector2(0.5f, 0.5f);
        layout.Add(RectTransform.Of(go), centre, new Vector2(952, 1100), Vector2.Zero);
        // the question on up to two lines
        layout.Add(RectTransform.Of(card.transform.Find("PainTitle")!.gameObject), new Vector2(0, 1), Vector2.One, new Vector2(64, -216), new Vector2(-64, -48));
        for (int n = 0; n < Levels; n++)
        {
            // The upper row runs from x = -300 to 300 and the lower from -240 to 240, so both are
            // centred; a step of 120 leaves 16 between buttons 104 wide.
            var at = n < 6 ? new Vector2(-300 + n * 120, 260) : new Vector2(-240 + (n - 6) * 120, 130);
            layout.Add(RectTransform.Of(card.transform.Find("button" + n)!.gameObject), centre, new Vector2(104, 104), at);
        }
        layout.Add(RectTransform.Of(card.transform.Find("BackButton")!.gameObject), centre, new Vector2(280, 96), new Vector2(0, -120));
    }

    /// <summary>The pain modal's object tree under <paramref name="parent"/> (the scene's canvas), inactive.</summary>
    public static PainModal Build(GameObject parent)
    {
        var go = PauseModal.ModalFrame(parent, Name, new Vector2(1500, 820));
        // Built inactive: its components first come alive when the scene shows it.
        go.SetActive(false);
        var card = ScreenKit.Deep(go, "Card")!;
        ScreenKit.Label(card, "PainTitle", "PAIN_TITLE", 56, ScreenKit.Ink, TextAnchor.MiddleCenter,
            new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -168), new Vector2(-64, -48));
        // Centres the row: first is -120 * 10 / 2 = -600, which puts button5 at 0 and button10 at
        // 600, inside the 1500 wide card.
        float step = 120, first = -step * (Levels - 1) / 2;
        for (int n = 0; n < Levels; n++)
        {
            var b = ScreenKit.Centred(card, "button" + n, new Vector2(first + n * step, 96), new Vector2(104, 104));
            var image = b.AddComponent<Image>();
            image.color = LevelColour(n);
            image.cornerRadius = 52;
            b.AddComponent<Button>().targetGraphic = image;
            var label = ScreenKit.Caption(b, "label" + n, "", 40, Contrast.TextOn(image.color, 40));
            label.text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        ScreenKit.Label(card, "NoPain", "PAIN_NONE", 28, ScreenKit.Muted, TextAnchor.UpperLeft,
            new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(64, -24), new Vector2(0, 20));
        ScreenKit.Label(card, "WorstPain", "PAIN_WORST", 28, ScreenKit.Muted, TextAnchor.UpperRight,
            new Vector2(0.5f, 0.5f), new Vector2(1, 0.5f), new Vector2(0, -24), new Vector2(-64, 20));

        var info = ScreenKit.Label(card, "infoText", "PAIN_INFO", 32, ScreenKit.Ink, TextAnchor.MiddleCenter,
            new Vector2(0, 0), new Vector2(1, 0), new Vector2(96, 140), new Vector2(-96, 300)).gameObject;
        var infoButtons = ScreenKit.Box(card, "infoButtons", new Vector2(0, 0), new Vector2(1, 0), new Vector2(96, 200), new Vector2(-96, 300));
        ScreenKit.Label(infoButtons, "PickedInfo", "PAIN_PICKED", 32, ScreenKit.Ink, TextAnchor.MiddleCenter,
            Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var buttons = ScreenKit.Box(card, "buttonsPannel", new Vector2(0, 0), new Vector2(1, 0), new Vector2(64, 40), new Vector2(-64, 180));
        var size = new Vector2(400, 104);
        var modal = go.AddComponent<PainModal>();
        ScreenKit.Pill(card, "BackButton", "BackButtonLabel", "BACK", new Vector2(-500, -310), new Vector2(280, 96), false)
            .onClick.AddListener(modal.back);
        ScreenKit.Pill(buttons, "ContinueButton", "ContinueLabel", "CONTINUE_EXER", new Vector2(-220, 0), size, false)
            .onClick.AddListener(modal.OnContinuePressed);
        ScreenKit.Pill(buttons, "ConfirmButton", "ConfirmLabel", "CONFIRM_PAIN", new Vector2(220, 0), size, true)
            .onClick.AddListener(modal.OnConfirmPain);
        // Called once the title, the level buttons and the back button exist, because Portrait
        // looks them up by name and takes for granted that they are found.
        Portrait(go, card);
        infoButtons.SetActive(false);
        buttons.SetActive(false);
        modal.infoText = info;
        modal.infoButtons = infoButtons;
        modal.buttonsPannel = buttons;
        go.SetActive(false);
        return modal;
    }
}

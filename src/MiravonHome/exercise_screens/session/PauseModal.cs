/*
 * Pauses a running exercise, or a warm-up or cool-down video, with one modal in two forms.
 * OnEnable picks the form on each showing: it resets size, buttons and handlers to the exercise
 * form, switches them when a warm-up or cool-down page is active, then stacks the visible buttons
 * and registers the voice commands. The handlers close the modal and pass the work to the page,
 * the runner or the guide, mostly through ExerciseRoutes. dismiss(false) lets time and video run
 * on, while dismiss(true) leaves them alone. ModalFrame also serves as the base of the pain and
 * message modals.
 */
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>
/// The modal "PauseModal" over a running exercise (continue, skip, restart, pain, exit; by voice also registering
/// the movement again) or over the warm-up or cool-down video (continue, skip, replay, exit).
/// </summary>
public class PauseModal : Modal, IPauseModal
{
    public const string Name = "PauseModal";
    public static readonly Vector2 WarmUpSize = new(600, 750);

    public SpeechIcon? SpeechIcon;
    public AndroidBridge? SpeechRecognition;
    /// <summary>Run before a restart or a new registration of the movement; the adaptive page sets its maximum reset.</summary>
    public Action? replay { get; set; }
    public GameObject? warmUp, coolDown;
    /// <summary>
    /// Set by a game's pause: gives back that game's own guide panel on continue (the session's single "Tutorial" is
    /// shown otherwise).
    /// </summary>
    public Action? resumeGuide { get; set; }
    /// <summary>
    /// Measured in init and put back on each showing, because the warm-up form changes the modal to
    /// WarmUpSize.
    /// </summary>
    public Vector2 originalSize;

    private Button? continueButton, skipButton, restartButton, painButton, exitButton;

    public override void init()
    {
        base.init();
        originalSize = RectTransform.Of(gameObject).sizeDelta;
        SetText("ContinueButtonLabel", "CONTINUE_EXER");
        SetText("SkipButtonLabel", "SKIP");
        SetText("RestartButtonLabel", "RESTART");
        SetText("modalTitle", "EXER_IN_PAUSE");
        continueButton = ScreenKit.Deep<Button>(gameObject, "ContinueButton");
        skipButton = ScreenKit.Deep<Button>(gameObject, "SkipButton");
        restartButton = ScreenKit.Deep<Button>(gameObject, "RestartButton");
        painButton = ScreenKit.Deep<Button>(gameObject, "ReportPainButton");
        exitButton = ScreenKit.Deep<Button>(gameObject, "ExitButton");
        Bind(continueButton, back);
        Bind(skipButton, nextExer);
        Bind(restartButton, restartExercise);
        Bind(painButton, showPain);
        Bind(exitButton, exit);
    }

    private void SetText(string name, string key)
    {
        var text = ScreenKit.Deep<Text>(gameObject, name);
        if (text == null) return;
        // With a Translation the key is stored, so the text can be translated again later; a bare
        // Text gets the translated words once.
        if (text.GetComponent<Translation>() is { } tr) { tr.code = key; tr.Retranslate(); }
        else text.text = _(key);
    }

    private static void Bind(Button? button, Action command)
    {
        if (button == null) return;
        // Replaces rather than adds: the same button serves both forms, and a leftover listener
        // would run back as well as backNotExercise on one click.
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(command);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Each showing starts from the exercise form, since the last one may have hidden buttons,
        // changed handlers or resized the modal.
        RectTransform.Of(gameObject).sizeDelta = originalSize;
        skipButton?.gameObject.SetActive(true);
        painButton?.gameObject.SetActive(true);
        Bind(continueButton, back);
        Bind(skipButton, nextExer);
        Bind(restartButton, restartExercise);
        Bind(exitButton, exit);

        if (warmUp != null && coolDown != null && (warmUp.activeInHierarchy || coolDown.activeInHierarchy))
        {
            painButton?.gameObject.SetActive(false);
            Bind(continueButton, backNotExercise);
            Bind(skipButton, skipWarmUpCoolDown);
            Bind(restartButton, replayWarmUpCoolDown);
            Bind(exitButton, exitWamUpCoolDown);
            RectTransform.Of(gameObject).sizeDelta = WarmUpSize;
            // Has to follow the hiding and the resizing, because Stack reads both activeSelf and
            // sizeDelta.
            Stack();
            Voice(("COMAND_FORWARD", backNotExercise), ("COMAND_SKIP", skipWarmUpCoolDown));
            return;
        }

        if (ExerciseRoutes.Current?.bonusSequence == true) skipButton?.gameObject.SetActive(false);
        Stack();
        Voice(("COMAND_FORWARD", back), ("COMAND_SKIP", nextExer), ("COMAND_RESTART", restartExercise), ("COMAND_REGISTER", registerMovement));
    }

    private const float TitleBand = 160, ButtonHeight = 104, ButtonGap = 24, Margin = 48;

    /// <summary>
    /// Stacks the shown buttons under the title, top down with no holes (the warm-up's card has no pain button, a bonus
    /// sequence no skip), each as wide as the card allows, so that the title never sits on a button whatever the card's
    /// size.
    /// </summary>
    private void Stack()
    {
        var width = RectTransform.Of(gameObject).sizeDelta.X;
        var height = RectTransform.Of(gameObject).sizeDelta.Y;
        // The array order is the order on screen. activeSelf is the button's own flag, so the
        // result does not depend on whether the modal's parents are active.
        var shown = new[] { continueButton, skipButton, restartButton, painButton, exitButton }
            .Where(b => b != null && b.gameObject.activeSelf).Select(b => b!).ToList();
        var top = height / 2 - TitleBand - 8;
        for (var i = 0; i < shown.Count; i++)
        {
            var button = RectTransform.Of(shown[i].gameObject);
            button.sizeDelta = new Vector2(Math.Min(560, width - 2 * Margin), ButtonHeight);
            // At 760 by 900, top is 450 - 160 - 8 = 282 and five buttons sit at 230, 102, -26,
            // -154 and -282. At 600 by 750, top is 207, four buttons sit at 155, 27, -101 and
            // -229, and the width is 600 - 96 = 504 instead of 560.
            button.anchoredPosition = new Vector2(0, top - ButtonHeight / 2 - i * (ButtonHeight + ButtonGap));
        }
    }

    private void Voice(params (string code, Action command)[] commands)
    {
        SpeechRecognition = ExerciseRoutes.Bridge();
        if (SpeechRecognition == null || !SpeechRecognition.isEnabled)
        {
            Debug.Log("PAUSE - Speech recognition is null");
            return;
        }
        SpeechIcon = SpeechRecognition.icon;
        SpeechIcon?.transform.parent?.gameObject.SetActive(true);
        // Clears the commands registered earlier, by the page or by the other form, before this
        // form adds its own.
        SpeechRecognition.ClearComands(SpeechIcon);
        foreach (var (code, command) in commands) SpeechRecognition.AddComand(code, () => command());
    }

    /// <summary>
    /// Both checks are needed because Voice stores the bridge even when it is disabled.
    /// </summary>
    private bool VoiceOn => SpeechRecognition != null && SpeechRecognition.isEnabled;

    private void ClearVoice()
    {
        if (VoiceOn) SpeechRecognition!.ClearComands(SpeechIcon);
    }

    public override void dismiss(bool toOtherPopup)
    {
        Debug.Log("Pause modal dismiss");
        base.dismiss(toOtherPopup);
        // True is for callers that hand over to something else, such as exit with its exit image:
        // time scale and video stay as they are.
        if (toOtherPopup) return;
        Time.timeScale = 1;
        Base.instance?.videoMgr?.play(null);
    }

    public void SetRegisterMovement(bool set) { }

    // ---- exercise form ----

    public void back()
    {
        Debug.Log("Continue");
        if (VoiceOn)
        {
            ClearVoice();
            var page = ExerciseRoutes.ActiveBiofeedbackPage();
            // The word that continued the exercise now pauses it: the page takes over
            // "COMAND_FORWARD".
            if (page != null) SpeechRecognition!.AddComand("COMAND_FORWARD", page.pause);
        }
        dismiss(false);
        // Taken into a local and cleared before the call, so the callback serves a single pause
        // and a value it sets itself is not wiped.
        var guide = resumeGuide;
        resumeGuide = null;
        if (guide != null) guide();
        else if (ExerciseRoutes.Current?.rtLogic?.onTutorial == true) ExerciseRoutes.Show("Tutorial");
        EventNotification.center.send(new ResumeExericise(this));
    }

    public void nextExer()
    {
        Debug.Log("Skip");
        EventNotification.center.send(new Activity.NextEvt(this, 0, true));
        ExerciseRoutes.HidePauseButton(ExerciseRoutes.Current);
        dismiss(false);
    }

    public void restartExercise()
    {
        Debug.Log("Restart exercise");
        replay?.Invoke();
        ClearVoice();
        dismiss(false);
        var activity = ExerciseRoutes.Current;
        if (activity?.typology == Activity.Typology.DYNAMIC)
        {
            ExerciseRoutes.Object(JumpPage.Name)?.GetComponent<JumpPage>()?.restartExer();
            // Rewinds the set but keeps the samples; the other branch also has the logic drop
            // them.
            ExerciseRoutes.FromFirstSet(activity, resetSamples: false);
        }
        else
        {
            var page = ExerciseRoutes.ActiveBiofeedbackPage();
            if (page != null) page.onRestart();
            else Debug.Log(ExerciseRoutes.NoPage);
            ExerciseRoutes.HidePauseButton(activity);
            ExerciseRoutes.FromFirstSet(activity, resetSamples: true);
        }
        ExerciseRoutes.ClearPositioning(activity);
        ExerciseRoutes.ReopenGuide(new[] { true, true, true });
    }

    public void registerMovement()
    {
        Debug.Log("Register movement");
        replay?.Invoke();
        ClearVoice();
        dismiss(false);
        var page = ExerciseRoutes.ActiveBiofeedbackPage();
        if (page != null)
        {
            // Set before restartExer so that the page sees it while restarting. The set index,
            // positioning and guide are left alone here, unlike in restartExercise.
            page.restartMax = true;
            page.restartExer();
        }
        else Debug.Log(ExerciseRoutes.NoPage);
        ExerciseRoutes.WhitenImage("FullscreenImg");
    }

    public void showPain()
    {
        Debug.Log("Pain");
        // The pause commands go with the modal; when PainModal.back shows it again, OnEnable
        // registers them anew.
        ClearVoice();
        dismiss(false);
        Base.instance?.guiMgr?.showModal(PainModal.Name);
    }

    public void exit()
    {
        Debug.Log("Exit");
        ClearVoice();
        ExerciseRoutes.WhitenImage("FullscreenImg");
        ExerciseRoutes.Show("ExitImage");
        dismiss(true);
    }

    // ---- warm-up / cool-down form ----

    /// <summary>The active one of the warm-up and cool-down pages (the warm-up first).</summary>
    private IWarmUpCoolDownPage? ActiveWarmUpCoolDown()
    {
        // The fields are tried first, then the pages found by name; null or inactive objects are
        // passed over, and the result is null when no page fits.
        foreach (var go in new[] { warmUp, coolDown, ExerciseRoutes.Object("WarmUpPage"), ExerciseRoutes.Object("CoolDownPage") })
        {
            if (go == null || !go.activeInHierarchy) continue;
            // The concrete video page is wrapped to fit the interface; another page that
            // implements the interface is returned as it is.
            if (go.GetComponent<WarmUpCoolDownPage>() is { } video) return new VideoPageControls(video);
            if (go.GetComponent<IWarmUpCoolDownPage>() is { } page) return page;
        }
        return null;
    }

    /// <summary>The pause modal's hold on a warm-up or cool-down page: its pause, its ending routine, its replay flag.</summary>
    private sealed class VideoPageControls(WarmUpCoolDownPage page) : IWarmUpCoolDownPage
    {
        /// <summary>
        /// Writes go through to the wrapped page, so a flag cleared by replayWarmUpCoolDown reaches
        /// the page itself.
        /// </summary>
        public bool videoPlayingBeforePause { get => page.videoPlayingBeforePause; set => page.videoPlayingBeforePause = value; }
        public void pause() => page.pause();
        public void nextPage() => page.nextPage();
    }

    public void backNotExercise()
    {
        Debug.Log("Continue warm up / cool down");
        if (VoiceOn)
        {
            ClearVoice();
            if (ActiveWarmUpCoolDown() is { } page) SpeechRecognition!.AddComand("COMAND_FORWARD", page.pause);
        }
        dismiss(false);
    }

    public void skipWarmUpCoolDown()
    {
        Debug.Log("Skipping Warm up/Cool down");
        ClearVoice();
        ActiveWarmUpCoolDown()?.nextPage();
        dismiss(false);
        // Has to come after dismiss(false), which starts the video again; the other way round it
        // would go on playing.
        Base.instance?.videoMgr?.pause();
    }

    public void replayWarmUpCoolDown()
    {
        Debug.Log("Restart Warm up/Cool down");
        if (ActiveWarmUpCoolDown() is { } page) page.videoPlayingBeforePause = false;
        ClearVoice();
        dismiss(true);
    }

    public void exitWamUpCoolDown()
    {
        Debug.Log("Exit WarmUp/CoolDown");
        // Asks for the closing by event, where exit calls dismiss directly.
        EventNotification.center.send(new NewDismissModal(this, false));
        ExerciseRoutes.Show("ExitImage");
    }

    public override void acceptEvents() { }
    public override void removeEvents() { }

    public override void loadTranslations()
    {
        foreach (var key in new[] { "CONTINUE_EXER", "REPLAY_TUTORIAL", "EXIT_EXER", "EXER_IN_PAUSE", "PAIN", "CANT_DO" }) _(key);
    }

    /// <summary>The pause modal's object tree under <paramref name="parent"/> (the scene's canvas), inactive.</summary>
    public static PauseModal Build(GameObject parent)
    {
        var go = ModalFrame(parent, Name, new Vector2(760, 900));
        // Built inactive: its components first come alive when the scene shows it.
        go.SetActive(false);
        var card = ScreenKit.Deep(go, "Card")!;
        ScreenKit.Label(card, "modalTitle", "EXER_IN_PAUSE", 56, ScreenKit.Ink, TextAnchor.MiddleCenter,
            new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, -160), new Vector2(-48, -48));
        var size = new Vector2(560, 104);
        // These places are a starting point: Stack moves the buttons on each showing. The object
        // names matter, because init finds the buttons by them and binds them.
        ScreenKit.Pill(card, "ContinueButton", "ContinueButtonLabel", "CONTINUE_EXER", new Vector2(0, 200), size, true);
        ScreenKit.Pill(card, "SkipButton", "SkipButtonLabel", "SKIP", new Vector2(0, 72), size, false);
        ScreenKit.Pill(card, "RestartButton", "RestartButtonLabel", "RESTART", new Vector2(0, -56), size, false);
        ScreenKit.Pill(card, "ReportPainButton", "ReportPainButtonLabel", "PAIN", new Vector2(0, -184), size, false);
        ScreenKit.Pill(card, "ExitButton", "ExitButtonLabel", "EXIT_EXER", new Vector2(0, -312), size, false);
        var modal = go.AddComponent<PauseModal>();
        go.SetActive(false);
        return modal;
    }

    /// <summary>A centred modal of <paramref name="size"/>: a dimmed backdrop behind a white card that fills it.</summary>
    public static GameObject ModalFrame(GameObject parent, string name, Vector2 size)
    {
        var go = ScreenKit.Centred(parent, name, Vector2.Zero, size);
        go.AddComponent<CanvasGroup>();
        // Reaches 4000 beyond the modal on each side to dim the screen around it. As a child of
        // the modal it is shown and hidden with it, and it is added before the card so that the
        // card is drawn on top.
        var backdrop = ScreenKit.Box(go, "Backdrop", Vector2.Zero, Vector2.One, new Vector2(-4000, -4000), new Vector2(4000, 4000));
        backdrop.AddComponent<Image>().color = ScreenKit.Dim;
        ScreenKit.Card(ScreenKit.Fill(go, "Card"));
        return go;
    }
}

using System.Numerics;
using Platform.Ui;
using MiravonHome.Cardio;

namespace MiravonHome.ExerciseScreens;

/// <summary>
/// The exercise scene "main": the session's named objects, the menus "MainMenu", "BiofeedbackMenu",
/// "GamesMenu" and "DynamicMenu" with their pages, the pause modal and the exit panel, and last the manager container
/// <see cref="Base"/>, which builds the signed-in patient's session.
/// </summary>
public static class MainScene
{
    public const string Name = "main";

    public static readonly Color Ink = Color.FromBytes(33, 37, 41);
    public static readonly Color Muted = Color.FromBytes(84, 91, 100);
    public static readonly Color Paper = Color.FromBytes(244, 246, 248);
    public static readonly Color Line = Color.FromBytes(221, 226, 232);

    private static I18nMgr I18n => I18nMgr.instance;

    /// <summary>Loads a home scene; a build without it logs the refusal and stays.</summary>
    public static void LoadHome(string scene)
    {
        if (!Runtime.Current.Scenes.IsRegistered(scene))
        {
            Debug.LogError("No scene " + scene + " in this build to go back to");
            return;
        }
        Runtime.Current.Scenes.LoadSceneAsync(scene);
    }

    public static void Build(Scene scene)
    {
        // The scene runs the signed-in patient's session: with nobody signed in there is none to run.
        if (string.IsNullOrEmpty(User.id))
        {
            Debug.LogWarning("No patient signed in: the exercise scene goes back to the sign-in");
            LoadHome(MiravonHome.Accounts.LoginScene.Name);
            return;
        }
        EnsurePlaceholderVideo();
        I18n.InitFromStore();

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiFactory.Canvas().gameObject;
        Rect(canvas, "Background").AddComponent<Image>().color = Paper;

        // The objects the session runner and the pages find by name.
        // The exercise interface: the menus below live under "Zuvo", so a cardio or oximetry session that switches it off hides them.
        var zuvo = Rect(canvas, "Zuvo");
        new GameObject("Sanvorix").SetActive(false);
        CardioModuleBuilder.Build(canvas);
        new GameObject(SaveSession.ObjectName).AddComponent<SaveSession>();

        var main = Rect(zuvo, "MainMenu");
        main.SetActive(false);
        BuildMessage(main);
        BuildTools(main);
        BuildVideoPage<WarmUpPage>(main, "warmUpPage", "WARMUP");
        BuildGuide(main);
        ExerRecapPageBuilder.Build(main.transform);
        GamesChoiceScene.BuildRecap(Rect(main, "gameRecap"));
        SessionRecapPageBuilder.Build(main.transform);
        BuildVideoPage<CoolDownPage>(main, "coolDownPage", "COOLDOWN");
        ResultBioPageBuilder.Build(main.transform);
        main.AddComponent<MainMenu>();

        var bio = Rect(zuvo, "BiofeedbackMenu");
        bio.SetActive(false);
        BiofeedbackPageBuilder.AddAll(RectTransform.Of(bio));
        bio.AddComponent<BiofeedbackMenu>();

        // A session's games run on the same page as in the games scene.
        var games = Rect(zuvo, "GamesMenu");
        games.SetActive(false);
        GamesChoiceScene.BuildGamePage(Rect(games, "gamePage"));
        games.AddComponent<GamesMenu>();

        var dynamic = Rect(zuvo, "DynamicMenu");
        dynamic.SetActive(false);
        JumpPage.Build(dynamic);
        dynamic.AddComponent<DynamicMenu>();

        var pause = PauseModal.Build(canvas);
        pause.warmUp = ScreenKit.Deep(main, "warmUpPage");
        pause.coolDown = ScreenKit.Deep(main, "coolDownPage");
        PainModal.Build(canvas);
        ExerciseMessage.Build(canvas);
        SensorLostPanel.Build(canvas);
        AdvPageBuilder.Build(canvas.transform);
        BuildExitPanel(canvas);
        // The oximetry page and its panels stand outside "Zuvo": an oximetry activity switches the exercise menus off.
        O2RingPageBuilder.Build(canvas);
        OximetryPanels.AddTo(canvas);

        new GameObject("Base").AddComponent<Base>();
        ExerciseRoutes.walk = Base.instance?.activityMgr;
    }

    /// <summary>
    /// The players fall back to "load.mp4" in the data folder when a video can't be played; without it an exercise
    /// whose video is missing would wait for its video for ever and never offer its start.
    /// </summary>
    public static void EnsurePlaceholderVideo()
    {
        var placeholder = Path.Combine(Application.persistentDataPath, MediaNames.Placeholder);
        if (File.Exists(placeholder)) return;
        try
        {
            File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "Videos", MediaNames.Placeholder), placeholder);
        }
        catch (IOException e)
        {
            Debug.LogError("The placeholder video could not be written: " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            Debug.LogError("The placeholder video could not be written: " + e.Message);
        }
    }

    // ---- pages ----

    private static void BuildMessage(GameObject menu)
    {
        var page = Rect(menu, MessagePage.PageId);
        page.AddComponent<CanvasGroup>();
        var card = Card(page, "MessageCard", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-720, -380), new Vector2(720, 380));
        var title = Label(card, "MessageTitle", MessagePage.TitleBefore, 56, Ink, TextAnchor.UpperLeft);
        Place(title, new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -152), new Vector2(-64, -64));
        var picture = Rect(card, "ClinicianPicture", new Vector2(0, 1), new Vector2(0, 1), new Vector2(64, -344), new Vector2(224, -184));
        var pictureBack = picture.AddComponent<SvgImage>();
        pictureBack.raycastTarget = false;
        pictureBack.LoadSvg("<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 160 160'><circle cx='80' cy='80' r='80' fill='" + MainSceneArt.Hex(Line) +
            "'/><circle cx='80' cy='62' r='30' fill='#FFFFFF'/><path d='M28 138 Q80 86 132 138 Z' fill='#FFFFFF'/></svg>");
        var photo = Rect(picture, "ClinicianPhoto").AddComponent<RawImage>();
        photo.raycastTarget = false;
        var name = Label(card, "ClinicianName", "", 40, Ink, TextAnchor.MiddleLeft);
        Place(name, new Vector2(0, 1), new Vector2(1, 1), new Vector2(256, -344), new Vector2(-64, -184));
        var message = Label(card, "MessageText", "", 40, Ink, TextAnchor.UpperLeft);
        Place(message, new Vector2(0, 0), new Vector2(1, 1), new Vector2(64, 176), new Vector2(-64, -376));
        Pill(card, "nextButton", "CONTINUE", new Vector2(1, 0), new Vector2(-64 - 420, 48), new Vector2(420, 112), true);
        var cover = Rect(picture, "ClinicianCover");
        var coverImage = cover.AddComponent<Image>();
        coverImage.color = Color.white;
        coverImage.raycastTarget = false;
        var fade = cover.AddComponent<FadeOut>();
        fade.FadeOutImage = coverImage;
        fade.FadeSpeed = 4;
        fade.FadeOutWhenTriggered = true;
        var messages = page.AddComponent<MessagePage>();
        messages.title = title.GetComponent<Translation>();
        messages.message = message;
        messages.clinicianName = name;
        messages.clinicianPicture = photo;
        messages.fadeImage = fade;
    }

    private static void BuildTools(GameObject menu)
    {
        var page = Rect(menu, "toolsPage");
        page.AddComponent<CanvasGroup>();
        var title = Label(page, "Title", "", 56, Ink, TextAnchor.UpperLeft);
        title.text = I18n._("TOOLS_TITLE");
        Place(title, new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -152), new Vector2(-640, -64));
        Place(Label(page, "ToolsSubtitle", "TOOLS_SUBTITLE", 32, Muted, TextAnchor.UpperLeft), new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -224), new Vector2(-640, -160));

        var duration = Card(page, "DurationCard", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-520, -224), new Vector2(-64, -64));
        var minutes = Label(duration, "DurationValue", "", 80, Theme.mainColor, TextAnchor.MiddleLeft);
        Place(minutes, Vector2.Zero, new Vector2(0.45f, 1), new Vector2(40, 0), Vector2.Zero);
        minutes.gameObject.AddComponent<PlanExercisesDuration>();
        Place(Label(duration, "DurationUnit", "MINUTES_PLANNED", 32, Ink, TextAnchor.MiddleLeft), new Vector2(0.45f, 0), Vector2.One, Vector2.Zero, new Vector2(-24, 0));

        var grid = Rect(page, "ToolGrid", new Vector2(0, 0), new Vector2(1, 1), new Vector2(64, 240), new Vector2(-64, -288));
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(288, 320);
        layout.spacing = new Vector2(32, 32);
        var ctrl = grid.AddComponent<RemoveToolCtrl>();

        var templates = Rect(page, "ToolTemplates");
        templates.SetActive(false);
        var names = new[] { "elastic_band", "fit_ball", "small_ball", "step", "towel", "unstable_pillow", "pillow", "chair", "chair_armrest",
            "physio_cushion", "tennis_ball", "slider", "dumbbell", "two_chairs", "stick", "table" };
        var types = Enum.GetValues<Activity.Tools.Type>();
        var list = new GameObject?[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var type = types.First(t => ToolsPage.TemplateIndex(t) == i);
            var t = Card(templates, "Tool" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(288, 320));
            var icon = Rect(t, "Icon", new Vector2(0, 0), new Vector2(1, 1), new Vector2(40, 104), new Vector2(-40, -24));
            var svg = icon.AddComponent<SvgImage>();
            svg.raycastTarget = false;
            svg.LoadSvg(MainSceneArt.Load("Images/Tools/" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + "_" + names[i]));
            var label = Label(t, "ToolLabel" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), "TOOL_" + type, 30, Ink, TextAnchor.MiddleCenter);
            label.raycastTarget = false;
            Place(label, new Vector2(0, 0), new Vector2(1, 0), new Vector2(16, 16), new Vector2(-16, 96));
            var excluded = Rect(t, "Excluded", new Vector2(0, 0), new Vector2(1, 1), new Vector2(56, 120), new Vector2(-56, -40));
            var mark = excluded.AddComponent<SvgImage>();
            mark.raycastTarget = false;
            mark.LoadSvg(MainSceneArt.Load("Images/Tools/excluded"));
            excluded.SetActive(false);
            var tap = t.AddComponent<ToolTapListener>();
            tap.ToolType = type;
            tap.IconGObj = icon;
            tap.LabelGOjb = label.gameObject;
            tap.ExcludeFeedbackHObj = excluded;
            list[i] = t;
        }

        var bannerHolder = Rect(page, "BannerHolder", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, -200), new Vector2(0, 0));
        var banner = Card(bannerHolder, "NoToolsBanner", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-560, -72), new Vector2(560, 72));
        banner.GetComponent<Image>()!.color = Color.FromBytes(180, 35, 24);
        Place(Label(banner, "NoToolsText", "TOOLS_NONE_LEFT", 32, Color.white, TextAnchor.MiddleCenter), Vector2.Zero, Vector2.One, new Vector2(32, 0), new Vector2(-32, 0));
        var pop = banner.AddComponent<PopUp>();
        pop.stay = true;
        pop.speed = 12;
        pop.yHeightMax = 300;

        var back = Pill(page, "jumpButton", "BACK_HOME", new Vector2(0, 0), new Vector2(64, 64), new Vector2(420, 112), false);
        var next = Pill(page, "nextButton", "START_SESSION", new Vector2(1, 0), new Vector2(-64 - 480, 64), new Vector2(480, 112), true);
        ctrl.startProgramButton = next.GetComponent<Button>();
        ctrl.popUp = pop;

        var cover = Rect(page, "ToolsCover");
        var coverImage = cover.AddComponent<Image>();
        coverImage.color = Paper;
        var fade = cover.AddComponent<FadeOut>();
        fade.FadeOutImage = coverImage;
        fade.FadeSpeed = 4;
        fade.FadeOutWhenTriggered = true;

        var tools = page.AddComponent<ToolsPage>();
        tools.toolTemplates = list;
        tools.toolParent = grid;
        tools.fadeOutImage = cover;
        _ = back;
    }

    private static void BuildVideoPage<T>(GameObject menu, string id, string prefix) where T : WarmUpCoolDownPage, new()
    {
        var page = Rect(menu, id);
        page.AddComponent<CanvasGroup>();
        var content = Rect(page, "Content");
        Place(Label(content, prefix + "Title", prefix + "_TITLE", 56, Ink, TextAnchor.UpperLeft), new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -152), new Vector2(-480, -64));
        var time = Label(content, prefix + "Time", "", 56, Theme.mainColor, TextAnchor.UpperRight);
        Place(time, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-420, -152), new Vector2(-64, -64));
        var screen = Card(content, prefix + "Screen", Vector2.Zero, Vector2.One, new Vector2(64, 208), new Vector2(-64, -184));
        screen.GetComponent<Image>()!.color = Ink;
        var video = Rect(screen, prefix + "Video", Vector2.Zero, Vector2.One, new Vector2(24, 24), new Vector2(-24, -24));
        video.AddComponent<RawImage>().raycastTarget = false;
        video.AddComponent<VideoSurface>();
        Pill(content, "pause", "PAUSE", new Vector2(1, 0), new Vector2(-64 - 360, 64), new Vector2(360, 112), false);

        var strap = Rect(page, "StartStrip", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, -220), new Vector2(0, 220));
        var stripBack = strap.AddComponent<Image>();
        stripBack.color = MainSceneArt.ForWhiteText(Theme.mainColor);
        var group = strap.AddComponent<CanvasGroup>();
        var art = Rect(strap, prefix + "Art", new Vector2(0, 0), new Vector2(0, 1), new Vector2(120, 20), new Vector2(520, -20));
        var artSvg = art.AddComponent<SvgImage>();
        artSvg.LoadSvg(MainSceneArt.Load("Images/Session/warmup", Color.white));
        Place(Label(strap, prefix + "StripTitle", prefix + "_STRIP_TITLE", 80, Color.white, TextAnchor.LowerLeft), new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(600, 0), new Vector2(-64, -40));
        Place(Label(strap, prefix + "StripHint", prefix + "_STRIP_HINT", 40, Color.white, TextAnchor.UpperLeft), new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(600, 40), new Vector2(-64, -16));
        var stripFade = strap.AddComponent<FadeOut>();
        stripFade.CanvasGroup = group;
        stripFade.FadeSpeed = 4;
        stripFade.FadeOutWhenTriggered = true;

        var end = Rect(page, "EndCover");
        var endImage = end.AddComponent<Image>();
        endImage.color = Ink with { a = 0 };
        endImage.raycastTarget = false;
        var endGroup = end.AddComponent<CanvasGroup>();
        endGroup.alpha = 1;
        var fadeIn = end.AddComponent<FadeIn>();
        fadeIn.img = endImage;
        fadeIn.FadeSpeed = 2;
        fadeIn.FadeWhenTriggered = true;
        if (typeof(T) == typeof(CoolDownPage)) Rect(page, "VideoPlayerReadyFade").SetActive(false);
        var icon = Rect(page, prefix + "SpeechIcon", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-136, -136), new Vector2(-64, -64));
        icon.AddComponent<SpeechIcon>();
        icon.SetActive(false);

        var p = page.AddComponent<T>();
        p.timeRemainingText = time;
        p.startStrip = strap;
        p.FadeIn = end;
    }

    // ---- the guide ----

    private static readonly (string name, float x, float y, float w)[] FrontStraps =
    {
        ("TRUNK", 200, 270, 170), ("THIGHright", 159, 500, 84), ("THIGHleft", 241, 500, 84), ("TIBIAright", 159, 640, 80), ("TIBIAleft", 241, 640, 80),
        ("FOOTright", 150, 748, 90), ("FOOTleft", 250, 748, 90),
    };

    private static readonly (string name, float x, float y, float w)[] FrontArms =
        { ("ARMright", 98, 230, 60), ("WRISTright", 118, 370, 54), ("ARMleft", 302, 230, 60), ("WRISTleft", 282, 370, 54) };

    private static GameObject Strap(GameObject figure, string name, float x, float y, float w, float vbW, float vbH, bool tagged)
    {
        float fx = x / vbW, fy = 1 - y / vbH, hw = w / vbW / 2, hh = 18f / vbH;
        var strap = Rect(figure, name, new Vector2(fx - hw, fy - hh), new Vector2(fx + hw, fy + hh), Vector2.Zero, Vector2.Zero);
        var band = strap.AddComponent<SvgImage>();
        band.preserveAspect = false;
        band.raycastTarget = false;
        band.LoadSvg(MainSceneArt.Load("Images/Body/strap"));
        var stripe = Rect(strap, "Stripe");
        var s = stripe.AddComponent<SvgImage>();
        s.preserveAspect = false;
        s.raycastTarget = false;
        s.LoadSvg(MainSceneArt.Load("Images/Body/stripe", Color.FromBytes(255, 196, 0)));
        if (tagged) stripe.tag = CalibrationTutorial.StripTag;
        var sensor = Rect(strap, "Sensor", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-36, -36), new Vector2(36, 36));
        var puck = sensor.AddComponent<SvgImage>();
        puck.raycastTarget = false;
        puck.LoadSvg(MainSceneArt.Load("Images/Body/sensor"));
        return strap;
    }

    private static GameObject Figure(GameObject parent, string name, string art, Vector2 center, Vector2 size)
    {
        var figure = Rect(parent, name, new Vector2(0.5f, 0), new Vector2(0.5f, 0), center - size / 2, center + size / 2);
        var svg = Rect(figure, name + "Image").AddComponent<SvgImage>();
        svg.raycastTarget = false;
        svg.LoadSvg(MainSceneArt.Load(art));
        return figure;
    }

    internal static void BuildGuide(GameObject menu)
    {
        var page = Rect(menu, "videoEnv");
        page.AddComponent<CanvasGroup>();
        var chapter = Label(page, "chapterTitle", "GUIDE_TITLE", 56, Ink, TextAnchor.UpperLeft);
        Place(chapter, new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -152), new Vector2(-640, -64));
        var card = Card(page, "GuideCard", new Vector2(0, 0), new Vector2(0, 1), new Vector2(64, 64), new Vector2(1264, -184));

        // Placement: the front figure with its straps, and the two arm figures.
        var sensorPanel = Rect(card, "SensorTutorial");
        var sensorTitle = Label(sensorPanel, "SensorTutorialTitle", "", 48, Ink, TextAnchor.UpperCenter);
        Place(sensorTitle, new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, -136), new Vector2(-48, -40));
        var front = Figure(sensorPanel, "FrontBody", "Images/Body/front", new Vector2(0, 400), new Vector2(340, 680));
        var frontStraps = Rect(front, "Straps");
        foreach (var (n, x, y, w) in FrontStraps) Strap(frontStraps, n, x, y, w, 400, 800, false);
        var rightArm = Figure(sensorPanel, "RightArm", "Images/Body/arm_right", new Vector2(0, 400), new Vector2(255, 680));
        Label(rightArm, "RightArmSide", "RIGHT", 32, Muted, TextAnchor.UpperCenter);
        Strap(rightArm, "ARMright", 150, 240, 112, 300, 800, false);
        Strap(rightArm, "WRISTright", 150, 600, 96, 300, 800, false);
        var leftArm = Figure(sensorPanel, "LeftArm", "Images/Body/arm_left", new Vector2(0, 400), new Vector2(255, 680));
        Label(leftArm, "LeftArmSide", "LEFT", 32, Muted, TextAnchor.UpperCenter);
        Strap(leftArm, "ARMleft", 150, 240, 112, 300, 800, false);
        Strap(leftArm, "WRISTleft", 150, 600, 96, 300, 800, false);
        var sensorTutorial = sensorPanel.AddComponent<SensorTutorial>();
        sensorTutorial.ImagesContainer = frontStraps.transform;
        sensorTutorial.bodies = new GameObject?[] { front, rightArm, leftArm };
        sensorTutorial.titleLocation = sensorTitle;
        sensorPanel.SetActive(false);

        // The strap positions of the coming group.
        var calibPanel = Rect(card, "CalibrationTutorial");
        Place(Label(calibPanel, "CalibTutorialTitle", "CALIB_TUTORIAL_TITLE", 48, Ink, TextAnchor.UpperCenter), new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, -136), new Vector2(-48, -40));
        var calibFront = Figure(calibPanel, "CalibBody", "Images/Body/front", new Vector2(0, 400), new Vector2(340, 680));
        var calibStraps = Rect(calibFront, "CalibStraps");
        foreach (var (n, x, y, w) in FrontStraps.Concat(FrontArms)) Strap(calibStraps, n, x, y, w, 400, 800, true).transform.GetChild(1).gameObject.SetActive(false);
        var calibTutorial = calibPanel.AddComponent<CalibrationTutorial>();
        calibTutorial.ImagesContainer = calibStraps.transform;
        calibPanel.SetActive(false);

        // Position: the tablet tip.
        var position = Rect(card, "PositionPanel");
        Place(Label(position, "PositionTitle", "POSITION_TITLE", 48, Ink, TextAnchor.UpperCenter), new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, -136), new Vector2(-48, -40));
        var tip = Rect(position, "TabletTip", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-400, -340), new Vector2(400, 380));
        tip.AddComponent<SvgImage>().raycastTarget = false;
        tip.AddComponent<TabletPosition>();
        Place(Label(position, "PositionHint", "POSITION_HINT", 32, Muted, TextAnchor.LowerCenter), new Vector2(0, 0), new Vector2(1, 0), new Vector2(48, 40), new Vector2(-48, 160));
        position.SetActive(false);

        // Holding a tool during the calibration.
        var toolPanel = Rect(card, "ToolTutorial");
        var text1 = Label(toolPanel, "ToolHoldHint", "TOOL_HOLD_HINT", 40, Ink, TextAnchor.UpperCenter);
        Place(text1, new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, -200), new Vector2(-48, -40));
        var text2 = Label(toolPanel, "ToolCountdownHint", "TOOL_COUNTDOWN_HINT", 40, Ink, TextAnchor.UpperCenter);
        Place(text2, new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, -200), new Vector2(-48, -40));
        var calibImageSvgs = new[] { "0_joystick", "1_glass_lying", "2_glass_standing", "3_plate_standing", "4_plate_lying" };
        var holders = new List<GameObject>();
        foreach (var n in calibImageSvgs)
        {
            var h = Rect(toolPanel, "CalibImage" + n[0], new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-330, -330), new Vector2(330, 270));
            h.AddComponent<SvgImage>().LoadSvg(MainSceneArt.Load("Images/Calibration/" + n));
            holders.Add(h);
        }
        var toolStart = Pill(toolPanel, "toolStart", "TOOL_START", new Vector2(0.5f, 0), new Vector2(-240, 48), new Vector2(480, 112), true);
        var countdown = Rect(toolPanel, "ToolCountdown", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-120, 40), new Vector2(120, 160));
        var digits = Label(countdown, "ToolCountdownDigits", "", 80, Theme.mainColor, TextAnchor.MiddleCenter);
        var skip = countdown.AddComponent<SkipCountdown>();
        skip.countdown = digits;
        countdown.SetActive(false);
        var supplement = toolPanel.AddComponent<CalibSuplementTutorial>();
        supplement.text1 = text1.gameObject;
        supplement.text2 = text2.gameObject;
        supplement.button = toolStart.gameObject;
        supplement.countdown = countdown;
        supplement.calibImages = holders.Cast<GameObject?>().ToList();
        supplement.calibImage = holders[0];
        toolStart.command = supplement.StartCountdown;
        toolPanel.SetActive(false);

        // The calibration itself.
        var calibration = Rect(card, "CalibrationPanel");
        Place(Label(calibration, "CalibrationTitle", "CALIBRATION_TITLE", 56, Ink, TextAnchor.UpperCenter), new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, -160), new Vector2(-48, -48));
        var still = Rect(calibration, "CalibrationArt", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-200, -260), new Vector2(200, 200));
        still.AddComponent<SvgImage>().LoadSvg(MainSceneArt.Load("Images/Body/sensor"));
        Place(Label(calibration, "CalibrationHint", "CALIBRATION_HINT", 36, Muted, TextAnchor.LowerCenter), new Vector2(0, 0), new Vector2(1, 0), new Vector2(48, 40), new Vector2(-48, 200));
        var again = Rect(calibration, CalibCountdown.ObjectName, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-160, -120), new Vector2(160, 120));
        var againBack = again.AddComponent<Image>();
        againBack.color = Color.white;
        againBack.cornerRadius = 24;
        var againText = Label(again, "CalibCountdownDigits", "", 120, Theme.mainColor, TextAnchor.MiddleCenter);
        var calibCountdown = again.AddComponent<CalibCountdown>();
        calibCountdown.CountdownText = againText;
        again.SetActive(false);
        calibration.SetActive(false);

        var game = Rect(card, "GameTutorial");
        Place(Label(game, "GameTutorialTitle", "GAME_TUTORIAL", 48, Ink, TextAnchor.MiddleCenter), Vector2.Zero, Vector2.One, new Vector2(48, 48), new Vector2(-48, -48));
        game.SetActive(false);

        // The step markers and the controls.
        var markers = new List<VideoProgress>();
        var steps = new[] { ("STEP_PLACEMENT", "STEP_PLACEMENT_HINT"), ("STEP_POSITION", "STEP_POSITION_HINT"), ("STEP_CALIBRATION", "STEP_CALIBRATION_HINT") };
        for (int i = 0; i < steps.Length; i++)
        {
            float top = -184 - i * 176;
            var m = Card(page, "Step" + (i + 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-592, top - 152), new Vector2(-64, top));
            var disc = Rect(m, "Step" + (i + 1) + "Disc", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(32, -40), new Vector2(112, 40));
            var discImage = disc.AddComponent<Image>();
            discImage.cornerRadius = 40;
            var number = Label(disc, "Step" + (i + 1) + "Number", "", 40, Color.white, TextAnchor.MiddleCenter);
            var check = Rect(disc, "Step" + (i + 1) + "Check", new Vector2(0.25f, 0.25f), new Vector2(0.75f, 0.75f), Vector2.Zero, Vector2.Zero);
            var checkSvg = check.AddComponent<SvgImage>();
            checkSvg.LoadSvg("<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 40 40'><path d='M6 21 L16 31 L34 10' fill='none' stroke='#FFFFFF' stroke-width='6' stroke-linecap='round' stroke-linejoin='round'/></svg>");
            var stepTitle = Label(m, "Step" + (i + 1) + "Title", steps[i].Item1, 40, Ink, TextAnchor.LowerLeft);
            Place(stepTitle, new Vector2(0, 0.5f), Vector2.One, new Vector2(144, 0), new Vector2(-24, -16));
            var stepSub = Label(m, "Step" + (i + 1) + "Sub", steps[i].Item2, 28, Muted, TextAnchor.UpperLeft);
            Place(stepSub, Vector2.Zero, new Vector2(1, 0.5f), new Vector2(144, 8), new Vector2(-24, 0));
            var marker = m.AddComponent<VideoProgress>();
            marker.title = stepTitle;
            marker.subTitle = stepSub;
            marker.number = number;
            marker.stateImg = discImage;
            marker.check = checkSvg;
            marker.index = i;
            markers.Add(marker);
        }

        var next = Pill(page, "nextButton", "CONTINUE", new Vector2(1, 0), new Vector2(-592, 64), new Vector2(528, 112), true);
        var nextLabel = next.GetComponentsInChildren<Text>(true).First();
        nextLabel.gameObject.name = "nextLabel";
        var replay = Pill(page, "replayButton", "CALIBRATE_AGAIN", new Vector2(1, 0), new Vector2(-592, 200), new Vector2(528, 96), false);
        var ghost = Pill(page, "ghostNextButton", "SKIP_GUIDE", new Vector2(1, 0), new Vector2(-592, 200), new Vector2(528, 96), false);
        var forced = Pill(page, "forcedReplayButton", "GUIDE_AGAIN", new Vector2(1, 0), new Vector2(-592, 320), new Vector2(528, 96), false);
        replay.gameObject.SetActive(false);
        forced.gameObject.SetActive(false);

        var env = page.AddComponent<VideoEnv>();
        env.CTutorial = calibTutorial;
        env.SensorTutorial = sensorTutorial;
        env.PositionPanel = position;
        env.CalibrationPanel = calibration;
        env.ToolTutorial = supplement;
        env.BTutorial = game;
        env.markers = markers.ToArray();
        supplement.VEnv = env;
        calibCountdown.VEnv = env;
        sensorTutorial.continueButton = calibTutorial.continueButton = next.gameObject;
        sensorTutorial.extendButtonPanel = calibTutorial.extendButtonPanel = ghost.gameObject;
        next.command = env.Advance;
        replay.command = env.recalibrate;
        ghost.command = env.exitVideoGuide;
        forced.command = env.restartTutorial;
    }

    // ---- the modal and the exit panel ----

    private static void BuildExitPanel(GameObject canvas)
    {
        var panel = Rect(canvas, ExitConfirm.PanelName);
        panel.AddComponent<Image>().color = new Color(0, 0, 0, 0.55f);
        var card = Card(panel, "ExitCard", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-560, -280), new Vector2(560, 280));
        Place(Label(card, "ExitTitle", "EXIT_TITLE", 56, Ink, TextAnchor.UpperLeft), new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -160), new Vector2(-64, -64));
        Place(Label(card, "ExitBody", "EXIT_BODY", 32, Muted, TextAnchor.UpperLeft), new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -320), new Vector2(-64, -176));
        var confirm = Rect(panel, "ExitConfirm").AddComponent<ExitConfirm>();
        Pill(card, "exitConfirm", "EXIT_CONFIRM", new Vector2(0, 0), new Vector2(576, 64), new Vector2(480, 112), true).command = confirm.OnClickConfirm;
        Pill(card, "exitBack", "EXIT_BACK", new Vector2(0, 0), new Vector2(64, 64), new Vector2(480, 112), false).command = confirm.OnClickBack;
        panel.SetActive(false);
    }

    // ---- building blocks ----

    private static QXButton Pill(GameObject parent, string name, string key, Vector2 anchor, Vector2 offset, Vector2 size, bool primary)
    {
        var go = Rect(parent, name, anchor, anchor, offset, offset + size);
        var image = go.AddComponent<Image>();
        image.color = primary ? MainSceneArt.ForWhiteText(Theme.mainColor) : Line;
        image.cornerRadius = size.Y / 2;
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        var label = Label(go, name + "Label", key, 40, primary ? Color.white : Ink, TextAnchor.MiddleCenter);
        label.raycastTarget = false;
        Place(label, Vector2.Zero, Vector2.One, new Vector2(24, 0), new Vector2(-24, 0));
        return go.AddComponent<QXButton>();
    }

    private static GameObject Card(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var go = Rect(parent, name, anchorMin, anchorMax, offsetMin, offsetMax);
        var image = go.AddComponent<Image>();
        image.color = Color.white;
        image.cornerRadius = 24;
        return go;
    }

    private static Text Label(GameObject parent, string name, string key, float size, Color color, TextAnchor alignment)
    {
        var go = Rect(parent, name);
        var text = go.AddComponent<Text>();
        text.fontSize = size;
        text.color = color;
        text.alignment = alignment;
        if (key.Length > 0) go.AddComponent<Translation>().code = key;
        return text;
    }

    private static GameObject Rect(GameObject parent, string name) => Rect(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    private static GameObject Rect(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax) =>
        UiFactory.Anchored(parent, name, anchorMin, anchorMax, offsetMin, offsetMax);

    private static void Place(Text text, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rt = text.rectTransform;
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.offsetMin = offsetMin;
        rt.offsetMax = offsetMax;
    }
}

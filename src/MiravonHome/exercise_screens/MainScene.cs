/*
 * Builds the exercise scene in code, from an empty scene to a running session. Build checks the
 * sign-in, prepares the placeholder video and the texts, and then adds the menus and panels to one
 * canvas in stacking order, later ones over earlier ones. The four menus are switched off before
 * their pages are added, and Base comes last because the session looks these objects up by name.
 * The private builders lay out the pages, hand the created objects to the page components and
 * share Pill and FadingCover. Positions are anchors plus pixel offsets, with a second set for
 * portrait windows held by OrientationLayout.
 */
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

    /// <summary>
    /// The scene's shared palette: Ink is for main text and the dark video frame, Muted for hints
    /// and subtitles, Paper for the background and the tools page's cover, and Line for secondary
    /// buttons and the clinician silhouette.
    /// </summary>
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

    /// <summary>
    /// The session's canvas. In a portrait window it is as wide as the window's narrow side at the landscape scale
    /// (1080 × 1920 or more), and the pages stack their columns in it, so text reads as large as in landscape.
    /// </summary>
    public static Canvas Canvas(string name = "Canvas")
    {
        var canvas = UiFactory.Canvas(name);
        canvas.GetComponent<CanvasScaler>()!.portraitTurnsReference = true;
        return canvas;
    }

    /// <summary>
    /// The order of the steps matters: texts are loaded before a builder reads them, pages exist
    /// before the pause modal takes references to them, and Base is created when everything it may
    /// look for is there. Without a signed-in patient the method returns before it creates
    /// anything.
    /// </summary>
    public static void Build(Scene scene)
    {
        // The scene runs the signed-in patient's session: with nobody signed in there is none to run.
        if (string.IsNullOrEmpty(User.id))
        {
            Debug.LogWarning("No patient signed in: the exercise scene goes back to the sign-in");
            LoadHome(MiravonHome.Accounts.LoginScene.Name);
            return;
        }
        // Done before any page exists, so a player that has to fall back finds the file already in
        // the data folder.
        EnsurePlaceholderVideo();
        // Has to come before the builders, since BuildTools reads its title through I18n straight
        // away instead of leaving the key to its label.
        I18n.InitFromStore();

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = Canvas().gameObject;
        // The first child of the canvas, so that all pages and panels added later are drawn over
        // it.
        UiFactory.Fill(canvas, "Background").AddComponent<Image>().color = Paper;

        // The objects the session runner and the pages find by name.
        // The exercise interface: the menus below live under "Zuvo", so a cardio or oximetry session that switches it off hides them.
        var zuvo = UiFactory.Fill(canvas, "Zuvo");
        new GameObject("Sanvorix").SetActive(false);
        // Built on the canvas and not under "Zuvo", so the cardio module stays up when a session
        // switches the exercise menus off.
        CardioModuleBuilder.Build(canvas);
        new GameObject(SaveSession.ObjectName).AddComponent<SaveSession>();

        var main = UiFactory.Fill(zuvo, "MainMenu");
        // Switched off before it is filled, so the pages are built under an inactive parent and
        // their fields can be set before they are first shown. The other three menus follow the
        // same pattern.
        main.SetActive(false);
        BuildMessage(main);
        BuildTools(main);
        BuildVideoPage<WarmUpPage>(main, "warmUpPage", "WARMUP");
        BuildGuide(main);
        ExerRecapPageBuilder.Build(main.transform);
        GamesChoiceScene.BuildRecap(UiFactory.Fill(main, "gameRecap"));
        NotificationViews.BuildBell(SessionRecapPageBuilder.Build(main.transform).gameObject);
        NotificationViews.BuildPage(main.transform);
        PreSessionViews.BuildQuestions(main.transform);
        PreSessionViews.BuildMood(main.transform);
        BuildVideoPage<CoolDownPage>(main, "coolDownPage", "COOLDOWN");
        ResultBioPageBuilder.Build(main.transform);
        // The earlier patient flow's pages: nothing in the session opens them.
        MiravonHome.Home.OlderPagesBuilder.Build(main.transform);
        // Added once the pages are in place, so the menu component finds them as children from the
        // start. The other menus also get their component last.
        main.AddComponent<MainMenu>();

        var bio = UiFactory.Fill(zuvo, "BiofeedbackMenu");
        bio.SetActive(false);
        BiofeedbackPageBuilder.AddAll(RectTransform.Of(bio));
        bio.AddComponent<BiofeedbackMenu>();

        // A session's games run on the same page as in the games scene.
        var games = UiFactory.Fill(zuvo, "GamesMenu");
        games.SetActive(false);
        GamesChoiceScene.BuildGamePage(UiFactory.Fill(games, "gamePage"));
        games.AddComponent<GamesMenu>();

        var dynamic = UiFactory.Fill(zuvo, "DynamicMenu");
        dynamic.SetActive(false);
        JumpPage.Build(dynamic);
        dynamic.AddComponent<DynamicMenu>();

        var pause = PauseModal.Build(canvas);
        // Both pages are looked up in the finished main menu, so this has to stay after the two
        // BuildVideoPage calls, and their ids have to match the names used here.
        pause.warmUp = ScreenKit.Deep(main, "warmUpPage");
        pause.coolDown = ScreenKit.Deep(main, "coolDownPage");
        PainModal.Build(canvas);
        ExerciseMessage.Build(canvas);
        SensorLostPanel.Build(canvas);
        AdvPageBuilder.Build(canvas.transform);
        Triage.BuildAfterSession(canvas);
        Triage.BuildBeforeSession(canvas);
        canvas.AddComponent<TriageBeforeSession>();
        BuildExitPanel(canvas);
        // The oximetry page and its panels stand outside "Zuvo": an oximetry activity switches the exercise menus off.
        O2RingPageBuilder.Build(canvas);
        OximetryPanels.AddTo(canvas);
        // A clinician may call during the session: the incoming-call card stands above the exercise pages and the
        // pause that an offer brings up, and the kept call canvas is there even when the session began elsewhere.
        MiravonHome.Contact.JoinCallButtonBuilder.Build(canvas);
        MiravonHome.Contact.VideoCallPanelBuilder.Ensure();
        StoreWriteNotice.Build(canvas);

        // The last object to be built: Base starts the session, and the runner and pages then find
        // the menus, modals and panels by name. Moved further up, it would start with part of them
        // absent.
        new GameObject("Base").AddComponent<Base>();
        // Read after Base has been added, because the runner is reached through Base.instance;
        // without an instance the walk becomes null.
        ExerciseRoutes.walk = Base.instance?.activityMgr;
    }

    /// <summary>
    /// The players fall back to "load.mp4" in the data folder when a video can't be played; without it an exercise
    /// whose video is missing would wait for its video for ever and never offer its start.
    /// </summary>
    public static void EnsurePlaceholderVideo()
    {
        var placeholder = Path.Combine(Application.persistentDataPath, MediaNames.Placeholder);
        // An existing placeholder is kept as it is, so the copy happens on the first run or after
        // the file was removed.
        if (File.Exists(placeholder)) return;
        // A failed copy is logged and the scene is still built. A missing source file or folder
        // also ends up in the IOException branch, since both exceptions derive from it; denied
        // access does not derive from it and needs its own branch.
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
        // Builds the clinician's message: a card with title, picture, name, text and a continue
        // button. The objects are made first, then given their portrait places, and finally handed
        // to MessagePage, which fills in the empty name, text and photo.
        var page = UiFactory.Fill(menu, MessagePage.PageId);
        page.AddComponent<CanvasGroup>();
        // The arguments are the lower-left and upper-right anchors, then the pixel offsets from
        // them. With both anchors at the centre, -720 to 720 and -380 to 380 give a fixed card of
        // 1440 × 760.
        var card = UiFactory.Card(page, "MessageCard", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-720, -380), new Vector2(720, 380), Color.white);
        // Anchored to the card's top edge, so the vertical offsets are negative: the title runs
        // from 64 to 152 px below the top and stretches with the width, less 64 px on either side.
        var title = UiText.Label(card, "MessageTitle", MessagePage.TitleBefore, 56, Ink, TextAnchor.UpperLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -152), new Vector2(-64, -64), raycastTarget: true);
        var picture = UiFactory.Anchored(card, "ClinicianPicture", new Vector2(0, 1), new Vector2(0, 1), new Vector2(64, -344), new Vector2(224, -184));
        var pictureBack = picture.AddComponent<SvgImage>();
        pictureBack.raycastTarget = false;
        // A neutral head-and-shoulders silhouette whose 160 × 160 view box matches the picture's
        // size in pixels. The photo is a child of this object and is therefore drawn over it.
        pictureBack.LoadSvg("<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 160 160'><circle cx='80' cy='80' r='80' fill='" + MainSceneArt.Hex(Line) +
            "'/><circle cx='80' cy='62' r='30' fill='#FFFFFF'/><path d='M28 138 Q80 86 132 138 Z' fill='#FFFFFF'/></svg>");
        var photo = UiFactory.Fill(picture, "ClinicianPhoto").AddComponent<RawImage>();
        photo.raycastTarget = false;
        photo.scaleMode = RawImage.ScaleMode.Fill;
        // Shares the picture's top and bottom offsets and is centred vertically, so the name
        // stands level with the middle of the picture, 32 px to its right.
        var name = UiText.Label(card, "ClinicianName", "", 40, Ink, TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(256, -344), new Vector2(-64, -184), raycastTarget: true);
        // Fills what is left of the card: it starts 32 px under the picture and ends 176 px above
        // the foot, 16 px clear of the button, which reaches up to 48 + 112 = 160 px.
        var message = UiText.Label(card, "MessageText", "", 40, Ink, TextAnchor.UpperLeft, new Vector2(0, 0), new Vector2(1, 1), new Vector2(64, 176), new Vector2(-64, -376), raycastTarget: true);
        Pill(card, "nextButton", "CONTINUE", new Vector2(1, 0), new Vector2(-64 - 420, 48), new Vector2(420, 112), true);
        // Lies over the picture area alone and lets clicks through. MessagePage receives it as
        // fadeImage and can uncover the picture when it is ready.
        var fade = FadingCover(picture, "ClinicianCover", Color.white, raycastTarget: false);
        // In a portrait window the card takes the width and more of the height, the title two lines.
        var portrait = page.AddComponent<OrientationLayout>();
        // The card becomes 960 px tall and keeps 64 px at the sides. The title gains 48 px for its
        // second line, so the picture, the name and the top of the text move down by the same 48
        // px, for example from -344 to -392.
        portrait.Add(RectTransform.Of(card), new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(64, -480), new Vector2(-64, 480));
        portrait.Add(title.rectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -200), new Vector2(-64, -64));
        portrait.Add(RectTransform.Of(picture), new Vector2(0, 1), new Vector2(0, 1), new Vector2(64, -392), new Vector2(224, -232));
        portrait.Add(name.rectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(256, -392), new Vector2(-64, -232));
        portrait.Add(message.rectTransform, new Vector2(0, 0), new Vector2(1, 1), new Vector2(64, 176), new Vector2(-64, -424));
        var messages = page.AddComponent<MessagePage>();
        messages.title = title.GetComponent<Translation>();
        messages.message = message;
        messages.clinicianName = name;
        messages.clinicianPicture = photo;
        messages.fadeImage = fade;
    }

    private static void BuildTools(GameObject menu)
    {
        var page = UiFactory.Fill(menu, "toolsPage");
        page.AddComponent<CanvasGroup>();
        var title = UiText.Label(page, "Title", "", 56, Ink, TextAnchor.UpperLeft, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, raycastTarget: true);
        // The label is created with an empty key and gets its translated text directly, then its
        // real anchors on the next line. It therefore depends on the language having been loaded
        // earlier in Build.
        title.text = I18n._("TOOLS_TITLE");
        UiFactory.SetAnchors(title.rectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -152), new Vector2(-640, -64));
        UiText.Label(page, "ToolsSubtitle", "TOOLS_SUBTITLE", 32, Muted, TextAnchor.UpperLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -224), new Vector2(-640, -160), raycastTarget: true);

        // A card of 456 × 160 in the top right corner. The title and subtitle stop 640 px from the
        // right edge, which leaves 120 px between them and this card.
        var duration = UiFactory.Card(page, "DurationCard", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-520, -224), new Vector2(-64, -64), Color.white);
        var minutes = UiText.Label(duration, "DurationValue", "", 80, Theme.mainColor, TextAnchor.MiddleLeft, Vector2.Zero, new Vector2(0.45f, 1), new Vector2(40, 0), Vector2.Zero, raycastTarget: true);
        minutes.gameObject.AddComponent<PlanExercisesDuration>();
        var unit = UiText.Label(duration, "DurationUnit", "MINUTES_PLANNED", 32, Ink, TextAnchor.MiddleLeft, new Vector2(0.45f, 0), Vector2.One, Vector2.Zero, new Vector2(-24, 0), raycastTarget: true);
        PluralUnit.Follow(unit.gameObject, minutes, "MINUTES_PLANNED");

        // Starts 240 px above the foot, so that the tools stay clear of the buttons, which end at
        // 64 + 112 = 176 px.
        var grid = UiFactory.Anchored(page, "ToolGrid", new Vector2(0, 0), new Vector2(1, 1), new Vector2(64, 240), new Vector2(-64, -288));
        var layout = grid.AddComponent<GridLayoutGroup>();
        // The same 288 × 320 as the tool cards built below; change both together. With the 32 px
        // spacing, three columns take 3 × 288 + 2 × 32 = 928 px, which fits the 952 px left in a
        // 1080 px wide portrait window, where four would not.
        layout.cellSize = new Vector2(288, 320);
        layout.spacing = new Vector2(32, 32);
        var ctrl = grid.AddComponent<RemoveToolCtrl>();

        // The parent stays inactive, so the finished tool cards are not seen here. ToolsPage
        // receives them as toolTemplates, together with the grid as the parent for the tools it
        // shows.
        var templates = UiFactory.Fill(page, "ToolTemplates");
        templates.SetActive(false);
        // The position in this array is the template index: it has to agree with
        // ToolsPage.TemplateIndex and with the number that starts the picture's name. Index 0, for
        // example, loads "00_elastic_band". A new tool needs its name, its picture and its index
        // added together.
        var names = new[] { "elastic_band", "fit_ball", "small_ball", "step", "towel", "unstable_pillow", "pillow", "chair", "chair_armrest",
            "physio_cushion", "tennis_ball", "slider", "dumbbell", "two_chairs", "stick", "table" };
        var types = Enum.GetValues<Activity.Tools.Type>();
        var list = new GameObject?[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // Searches backwards from the index to the tool type, which then gives the label key,
            // "TOOL_" plus the type. First throws when no type maps to the index, so a name
            // without a matching type stops the building of the scene.
            var type = types.First(t => ToolsPage.TemplateIndex(t) == i);
            var t = UiFactory.Card(templates, "Tool" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(288, 320), Color.white);
            var icon = UiFactory.Anchored(t, "Icon", new Vector2(0, 0), new Vector2(1, 1), new Vector2(40, 104), new Vector2(-40, -24));
            var svg = icon.AddComponent<SvgImage>();
            svg.raycastTarget = false;
            svg.LoadSvg(MainSceneArt.Load("Images/Tools/" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + "_" + names[i]));
            var label = UiText.Label(t, "ToolLabel" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), "TOOL_" + type, 30, Ink, TextAnchor.MiddleCenter, new Vector2(0, 0), new Vector2(1, 0), new Vector2(16, 16), new Vector2(-16, 96));
            var excluded = UiFactory.Anchored(t, "Excluded", new Vector2(0, 0), new Vector2(1, 1), new Vector2(56, 120), new Vector2(-56, -40));
            var mark = excluded.AddComponent<SvgImage>();
            mark.raycastTarget = false;
            mark.LoadSvg(MainSceneArt.Load("Images/Tools/excluded"));
            // The mark starts hidden; ToolTapListener gets it along with the icon and the label,
            // so that a tap can change the look of the card.
            excluded.SetActive(false);
            var tap = t.AddComponent<ToolTapListener>();
            tap.ToolType = type;
            tap.IconGObj = icon;
            tap.LabelGOjb = label.gameObject;
            tap.ExcludeFeedbackHObj = excluded;
            list[i] = t;
        }

        // This 200 px strip lies just below the page's lower edge, so the banner in it starts out
        // of view. PopUp brings it up, with 300 as its height limit and stay set.
        var bannerHolder = UiFactory.Anchored(page, "BannerHolder", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, -200), new Vector2(0, 0));
        var banner = UiFactory.Card(bannerHolder, "NoToolsBanner", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-560, -72), new Vector2(560, 72), Color.white);
        // Card has painted the banner white; red replaces that, as its text is white.
        banner.GetComponent<Image>()!.color = Color.FromBytes(180, 35, 24);
        UiText.Label(banner, "NoToolsText", "TOOLS_NONE_LEFT", 32, Color.white, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(32, 0), new Vector2(-32, 0), raycastTarget: true);
        var pop = banner.AddComponent<PopUp>();
        pop.stay = true;
        pop.speed = 12;
        pop.yHeightMax = 300;

        var back = Pill(page, "jumpButton", "BACK_HOME", new Vector2(0, 0), new Vector2(64, 64), new Vector2(420, 112), false);
        var next = Pill(page, "nextButton", "START_SESSION", new Vector2(1, 0), new Vector2(-64 - 480, 64), new Vector2(480, 112), true);
        // RemoveToolCtrl was added with the grid, before the start button and the banner existed,
        // so its references are filled in here.
        ctrl.startProgramButton = next.GetComponent<Button>();
        ctrl.popUp = pop;

        // Added after the page's other visible parts, so it covers them, and as a raycast target
        // it also takes the clicks meant for the tools and buttons underneath while it is active.
        var cover = FadingCover(page, "ToolsCover", Paper, raycastTarget: true).gameObject;
        // In a portrait window the title and its line take the width, the planned minutes under them, the tools
        // three a row under those.
        var portrait = page.AddComponent<OrientationLayout>();
        // Measured from the top, the blocks follow one another without overlap: title 64 to 216,
        // subtitle 224 to 336, minutes 368 to 528, tools from 576. If one grows, those under it
        // have to move as well.
        portrait.Add(title.rectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -216), new Vector2(-64, -64));
        // The subtitle's label was not kept in a variable, so it is found by name; renaming it
        // above without changing this line would give a null here.
        portrait.Add(RectTransform.Of(page.transform.Find("ToolsSubtitle")!.gameObject), new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -336), new Vector2(-64, -224));
        portrait.Add(RectTransform.Of(duration), new Vector2(0, 1), new Vector2(0, 1), new Vector2(64, -528), new Vector2(520, -368));
        portrait.Add(RectTransform.Of(grid), Vector2.Zero, Vector2.One, new Vector2(64, 240), new Vector2(-64, -576));
        // Narrowed from 1120 to 952 px, which is a 1080 px wide window less 64 px on either side.
        portrait.Add(RectTransform.Of(banner), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-476, -72), new Vector2(476, 72));

        var tools = page.AddComponent<ToolsPage>();
        tools.toolTemplates = list;
        tools.toolParent = grid;
        tools.fadeOutImage = cover;
        _ = back;
    }

    /// <summary>
    /// Builds the warm-up or the cool-down page: T is the component that runs it, id the name the
    /// menu knows it by, and prefix begins both the object names and the text keys. "WARMUP", for
    /// example, needs the texts "WARMUP_TITLE", "WARMUP_STRIP_TITLE" and "WARMUP_STRIP_HINT".
    /// </summary>
    private static void BuildVideoPage<T>(GameObject menu, string id, string prefix) where T : WarmUpCoolDownPage, new()
    {
        var page = UiFactory.Fill(menu, id);
        page.AddComponent<CanvasGroup>();
        var content = UiFactory.Fill(page, "Content");
        UiText.Label(content, prefix + "Title", prefix + "_TITLE", 56, Ink, TextAnchor.UpperLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -152), new Vector2(-480, -64), raycastTarget: true);
        var time = UiText.Label(content, prefix + "Time", "", 56, Theme.mainColor, TextAnchor.UpperRight, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-420, -152), new Vector2(-64, -64), raycastTarget: true);
        // Keeps 32 px to the title above, which ends at 152, and 32 px to the pause button below,
        // which ends at 176. The video is inset by another 24 px, and that rim is the dark frame.
        var screen = UiFactory.Card(content, prefix + "Screen", Vector2.Zero, Vector2.One, new Vector2(64, 208), new Vector2(-64, -184), Color.white);
        screen.GetComponent<Image>()!.color = Ink;
        var video = UiFactory.Anchored(screen, prefix + "Video", Vector2.Zero, Vector2.One, new Vector2(24, 24), new Vector2(-24, -24));
        var videoImage = video.AddComponent<RawImage>();
        videoImage.raycastTarget = false;
        // Whole and in its own proportions inside the dark frame.
        videoImage.scaleMode = RawImage.ScaleMode.Fit;
        video.AddComponent<VideoSurface>();
        Pill(content, "pause", "PAUSE", new Vector2(1, 0), new Vector2(-64 - 360, 64), new Vector2(360, 112), false);

        // A band 440 px tall across the middle of the page. It is added after Content, so it lies
        // over the video until it fades.
        var strap = UiFactory.Anchored(page, "StartStrip", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, -220), new Vector2(0, 220));
        var stripBack = strap.AddComponent<Image>();
        // The theme colour goes through ForWhiteText because the strip's title, hint and picture
        // are white.
        stripBack.color = MainSceneArt.ForWhiteText(Theme.mainColor);
        // One group over the whole strip lets the FadeOut below take the background, the picture
        // and both labels away together.
        var group = strap.AddComponent<CanvasGroup>();
        var art = UiFactory.Anchored(strap, prefix + "Art", new Vector2(0, 0), new Vector2(0, 1), new Vector2(120, 20), new Vector2(520, -20));
        var artSvg = art.AddComponent<SvgImage>();
        artSvg.LoadSvg(MainSceneArt.Load("Images/Session/warmup", Color.white));
        // The title is aligned to the bottom of the upper half and the hint to the top of the
        // lower half, so the two meet near the middle line however tall the texts are. Both begin
        // at 600 px, 80 px to the right of the picture.
        UiText.Label(strap, prefix + "StripTitle", prefix + "_STRIP_TITLE", 80, Color.white, TextAnchor.LowerLeft, new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(600, 0), new Vector2(-64, -40), raycastTarget: true);
        UiText.Label(strap, prefix + "StripHint", prefix + "_STRIP_HINT", 40, Color.white, TextAnchor.UpperLeft, new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(600, 40), new Vector2(-64, -16), raycastTarget: true);
        // In a portrait window the strip is taller: the picture over the title, the hint under it, all the width.
        var portrait = page.AddComponent<OrientationLayout>();
        // The strip grows to 800 px. From its top the picture takes 32 to 320 px and the title 352
        // to 456 px; the hint then fills the space from 328 px down to 40 px above the strip's
        // foot.
        portrait.Add(RectTransform.Of(strap), new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, -400), new Vector2(0, 400));
        portrait.Add(RectTransform.Of(art), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-180, -320), new Vector2(180, -32));
        portrait.Add(RectTransform.Of(strap.transform.Find(prefix + "StripTitle")!.gameObject), Vector2.Zero, Vector2.One, new Vector2(64, 344), new Vector2(-64, -352));
        portrait.Add(RectTransform.Of(strap.transform.Find(prefix + "StripHint")!.gameObject), Vector2.Zero, new Vector2(1, 0), new Vector2(64, 40), new Vector2(-64, 328));
        var stripFade = strap.AddComponent<FadeOut>();
        stripFade.CanvasGroup = group;
        stripFade.FadeSpeed = 4;
        stripFade.FadeOutWhenTriggered = true;

        var end = UiFactory.Fill(page, "EndCover");
        var endImage = end.AddComponent<Image>();
        // Starts fully transparent and lets clicks through, so the pause button under it keeps
        // working until the fade. The group's alpha stays at 1, as FadeIn is given the image to
        // work on and not the group.
        endImage.color = Ink with { a = 0 };
        endImage.raycastTarget = false;
        var endGroup = end.AddComponent<CanvasGroup>();
        endGroup.alpha = 1;
        var fadeIn = end.AddComponent<FadeIn>();
        fadeIn.img = endImage;
        fadeIn.FadeSpeed = 2;
        fadeIn.FadeWhenTriggered = true;
        // CoolDownPage.BeforePlay looks for this child and waits while it is active, so it has to
        // exist under this exact name for the wait to have effect. Built inactive, it does not
        // hold the video back unless something switches it on.
        if (typeof(T) == typeof(CoolDownPage)) UiFactory.Fill(page, "VideoPlayerReadyFade").SetActive(false);
        var icon = UiFactory.Anchored(page, prefix + "SpeechIcon", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-136, -136), new Vector2(-64, -64));
        icon.AddComponent<SpeechIcon>();
        icon.SetActive(false);

        // Added when the objects it needs exist. Build has already switched the menu off, so these
        // fields are set before the page is first shown.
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

    /// <summary>
    /// Centre x, centre y and width in the front figure's 400 × 800 drawing, with y counted from
    /// the top. The figure faces the viewer, so the right arm has the smaller x: 98 and 302 mirror
    /// each other around the middle at 200. The names have to equal strap state plus side, because
    /// CalibrationTutorial looks them up that way.
    /// </summary>
    private static readonly (string name, float x, float y, float w)[] FrontArms =
        { ("ARMright", 98, 230, 60), ("WRISTright", 118, 370, 54), ("ARMleft", 302, 230, 60), ("WRISTleft", 282, 370, 54) };

    /// <summary>
    /// Places one strap on a figure, from coordinates in a drawing of vbW × vbH units. The result
    /// has its stripe as child 0 and its sensor as child 1; BuildGuide relies on that order when it
    /// hides the sensor.
    /// </summary>
    private static GameObject Strap(GameObject figure, string name, float x, float y, float w, float vbW, float vbH, bool tagged)
    {
        // Turns drawing units into fractions of the figure, so the strap scales with it; y is
        // flipped because anchors count from the bottom. TRUNK at (200, 270), 170 wide in 400 ×
        // 800, gives fx 0.5, fy 0.6625, hw 0.2125 and hh 0.0225, hence anchors from (0.2875, 0.64)
        // to (0.7125, 0.685).
        float fx = x / vbW, fy = 1 - y / vbH, hw = w / vbW / 2, hh = 18f / vbH;
        var strap = UiFactory.Anchored(figure, name, new Vector2(fx - hw, fy - hh), new Vector2(fx + hw, fy + hh), Vector2.Zero, Vector2.Zero);
        var band = strap.AddComponent<SvgImage>();
        // The one strap drawing is stretched to the width and height of its place, so its own
        // proportions are given up; the stripe does the same to cover it.
        band.preserveAspect = false;
        band.raycastTarget = false;
        band.LoadSvg(MainSceneArt.Load("Images/Body/strap"));
        var stripe = UiFactory.Fill(strap, "Stripe");
        var s = stripe.AddComponent<SvgImage>();
        s.preserveAspect = false;
        s.raycastTarget = false;
        s.LoadSvg(MainSceneArt.Load("Images/Body/stripe", Color.FromBytes(255, 196, 0)));
        // CalibrationTutorial switches stripes by this tag wherever they are in the scene. Leaving
        // the placement figure's straps untagged keeps their stripes out of its reach.
        if (tagged) stripe.tag = CalibrationTutorial.StripTag;
        // A fixed 72 × 72 in the middle of the strap, so the sensor looks the same size on a wide
        // trunk strap and a narrow wrist strap.
        var sensor = UiFactory.Anchored(strap, "Sensor", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-36, -36), new Vector2(36, 36));
        var puck = sensor.AddComponent<SvgImage>();
        puck.raycastTarget = false;
        puck.LoadSvg(MainSceneArt.Load("Images/Body/sensor"));
        return strap;
    }

    /// <summary>
    /// The centre is measured from the middle of the parent's lower edge. (0, 400) with a size of
    /// 340 × 680 reaches from 60 to 740 px above it. The size has to keep the proportions of the
    /// strap coordinates, 400 × 800 here and 300 × 800 for the arms, or straps and drawing drift
    /// apart.
    /// </summary>
    private static GameObject Figure(GameObject parent, string name, string art, Vector2 center, Vector2 size)
    {
        var figure = UiFactory.Anchored(parent, name, new Vector2(0.5f, 0), new Vector2(0.5f, 0), center - size / 2, center + size / 2);
        var svg = UiFactory.Fill(figure, name + "Image").AddComponent<SvgImage>();
        svg.raycastTarget = false;
        svg.LoadSvg(MainSceneArt.Load(art));
        return figure;
    }

    /// <summary>
    /// Builds the guide page. Its panels share one card and are all left inactive, for VideoEnv to
    /// show the one that is due. The step markers and buttons stand beside the card, and the wiring
    /// comes at the end, because panels, buttons and VideoEnv refer to one another.
    /// </summary>
    internal static void BuildGuide(GameObject menu)
    {
        var page = UiFactory.Fill(menu, "videoEnv");
        page.AddComponent<CanvasGroup>();
        var chapter = UiText.Label(page, "chapterTitle", "GUIDE_TITLE", 56, Ink, TextAnchor.UpperLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -152), new Vector2(-640, -64), raycastTarget: true);
        var card = UiFactory.Card(page, "GuideCard", new Vector2(0, 0), new Vector2(0, 1), new Vector2(64, 64), new Vector2(1264, -184), Color.white);

        // Placement: the front figure with its straps, and the two arm figures.
        var sensorPanel = UiFactory.Fill(card, "SensorTutorial");
        var sensorTitle = UiText.Label(sensorPanel, "SensorTutorialTitle", "", 48, Ink, TextAnchor.UpperCenter, new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, -136), new Vector2(-48, -40), raycastTarget: true);
        // The front figure and the two arm figures take the same place in the card, so two of them
        // active together would overlap. SensorTutorial gets all three as bodies.
        var front = Figure(sensorPanel, "FrontBody", "Images/Body/front", new Vector2(0, 400), new Vector2(340, 680));
        var frontStraps = UiFactory.Fill(front, "Straps");
        foreach (var (n, x, y, w) in FrontStraps) Strap(frontStraps, n, x, y, w, 400, 800, false);
        var rightArm = Figure(sensorPanel, "RightArm", "Images/Body/arm_right", new Vector2(0, 400), new Vector2(255, 680));
        UiText.Label(rightArm, "RightArmSide", "RIGHT", 32, Muted, TextAnchor.UpperCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, raycastTarget: true);
        // An arm figure has its own 300 × 800 drawing with the arm in the middle, so both straps
        // are centred on x 150 and do not share the coordinates of FrontArms.
        Strap(rightArm, "ARMright", 150, 240, 112, 300, 800, false);
        Strap(rightArm, "WRISTright", 150, 600, 96, 300, 800, false);
        var leftArm = Figure(sensorPanel, "LeftArm", "Images/Body/arm_left", new Vector2(0, 400), new Vector2(255, 680));
        UiText.Label(leftArm, "LeftArmSide", "LEFT", 32, Muted, TextAnchor.UpperCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, raycastTarget: true);
        Strap(leftArm, "ARMleft", 150, 240, 112, 300, 800, false);
        Strap(leftArm, "WRISTleft", 150, 600, 96, 300, 800, false);
        var sensorTutorial = sensorPanel.AddComponent<SensorTutorial>();
        sensorTutorial.ImagesContainer = frontStraps.transform;
        sensorTutorial.bodies = new GameObject?[] { front, rightArm, leftArm };
        sensorTutorial.titleLocation = sensorTitle;
        sensorPanel.SetActive(false);

        // The strap positions of the coming group.
        var calibPanel = UiFactory.Fill(card, "CalibrationTutorial");
        UiText.Label(calibPanel, "CalibTutorialTitle", "CALIB_TUTORIAL_TITLE", 48, Ink, TextAnchor.UpperCenter, new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, -136), new Vector2(-48, -40), raycastTarget: true);
        var calibFront = Figure(calibPanel, "CalibBody", "Images/Body/front", new Vector2(0, 400), new Vector2(340, 680));
        var calibStraps = UiFactory.Fill(calibFront, "CalibStraps");
        // All eleven straps go on one front figure, since a group may use several positions at
        // once. They are tagged so that the stripes can be switched, and child 1, the sensor, is
        // hidden to leave the strap itself in view.
        foreach (var (n, x, y, w) in FrontStraps.Concat(FrontArms)) Strap(calibStraps, n, x, y, w, 400, 800, true).transform.GetChild(1).gameObject.SetActive(false);
        var calibTutorial = calibPanel.AddComponent<CalibrationTutorial>();
        calibTutorial.ImagesContainer = calibStraps.transform;
        calibPanel.SetActive(false);

        // Position: the tablet tip.
        var position = UiFactory.Fill(card, "PositionPanel");
        UiText.Label(position, "PositionTitle", "POSITION_TITLE", 48, Ink, TextAnchor.UpperCenter, new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, -136), new Vector2(-48, -40), raycastTarget: true);
        // The picture fills the card between the title (to 136 px under the top) and the hint (from 160 px over
        // the foot), in its own proportions: a person standing is tall and must not reach up into the title.
        var tip = UiFactory.Anchored(position, "TabletTip", Vector2.Zero, Vector2.One, new Vector2(48, 176), new Vector2(-48, -152));
        tip.AddComponent<SvgImage>().raycastTarget = false;
        tip.AddComponent<TabletPosition>();
        UiText.Label(position, "PositionHint", "POSITION_HINT", 32, Muted, TextAnchor.LowerCenter, new Vector2(0, 0), new Vector2(1, 0), new Vector2(48, 40), new Vector2(-48, 160), raycastTarget: true);
        position.SetActive(false);

        // Holding a tool during the calibration.
        var toolPanel = UiFactory.Fill(card, "ToolTutorial");
        // Both hints take the same place: CalibSuplementTutorial shows this one with the start
        // button, and on start swaps it for the second one with the countdown.
        var text1 = UiText.Label(toolPanel, "ToolHoldHint", "TOOL_HOLD_HINT", 40, Ink, TextAnchor.UpperCenter, new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, -200), new Vector2(-48, -40), raycastTarget: true);
        var text2 = UiText.Label(toolPanel, "ToolCountdownHint", "TOOL_COUNTDOWN_HINT", 40, Ink, TextAnchor.UpperCenter, new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, -200), new Vector2(-48, -40), raycastTarget: true);
        // The order has to match CalibSuplementTutorial.ImageIndex, which answers 0 for a
        // joystick, 1 and 2 for a glass lying and standing, 3 and 4 for a plate standing and
        // lying. The leading digit also names the holder, such as "CalibImage0".
        var calibImageSvgs = new[] { "0_joystick", "1_glass_lying", "2_glass_standing", "3_plate_standing", "4_plate_lying" };
        var holders = new List<GameObject>();
        foreach (var n in calibImageSvgs)
        {
            var h = UiFactory.Anchored(toolPanel, "CalibImage" + n[0], new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-330, -330), new Vector2(330, 270));
            h.AddComponent<SvgImage>().LoadSvg(MainSceneArt.Load("Images/Calibration/" + n));
            holders.Add(h);
        }
        var toolStart = Pill(toolPanel, "toolStart", "TOOL_START", new Vector2(0.5f, 0), new Vector2(-240, 48), new Vector2(480, 112), true);
        var countdown = UiFactory.Anchored(toolPanel, "ToolCountdown", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-120, 40), new Vector2(120, 160));
        var digits = UiText.Label(countdown, "ToolCountdownDigits", "", 80, Theme.mainColor, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, raycastTarget: true);
        // StartCountdown looks for this component on the countdown object and runs its 5 s
        // routine; without it the calibration would begin at once.
        var skip = countdown.AddComponent<SkipCountdown>();
        skip.countdown = digits;
        countdown.SetActive(false);
        var supplement = toolPanel.AddComponent<CalibSuplementTutorial>();
        supplement.text1 = text1.gameObject;
        supplement.text2 = text2.gameObject;
        supplement.button = toolStart.gameObject;
        supplement.countdown = countdown;
        supplement.calibImages = holders.Cast<GameObject?>().ToList();
        // The picture used when no tool and position fit: ImageIndex then gives null and
        // calibImage keeps its last value, which is the joystick until another has been chosen.
        supplement.calibImage = holders[0];
        toolStart.command = supplement.StartCountdown;
        toolPanel.SetActive(false);

        // The calibration itself.
        var calibration = UiFactory.Fill(card, "CalibrationPanel");
        UiText.Label(calibration, "CalibrationTitle", "CALIBRATION_TITLE", 56, Ink, TextAnchor.UpperCenter, new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, -160), new Vector2(-48, -48), raycastTarget: true);
        var still = UiFactory.Anchored(calibration, "CalibrationArt", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-200, -260), new Vector2(200, 200));
        still.AddComponent<SvgImage>().LoadSvg(MainSceneArt.Load("Images/Body/sensor"));
        UiText.Label(calibration, "CalibrationHint", "CALIBRATION_HINT", 36, Muted, TextAnchor.LowerCenter, new Vector2(0, 0), new Vector2(1, 0), new Vector2(48, 40), new Vector2(-48, 200), raycastTarget: true);
        // Lies over the calibration picture and starts inactive. Each enabling sets its timer back
        // to startTimer, 3 s, so showing it again restarts the count.
        var again = UiFactory.Anchored(calibration, CalibCountdown.ObjectName, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-160, -120), new Vector2(160, 120));
        var againBack = again.AddComponent<Image>();
        againBack.color = Color.white;
        againBack.cornerRadius = 24;
        var againText = UiText.Label(again, "CalibCountdownDigits", "", 120, Theme.mainColor, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, raycastTarget: true);
        var calibCountdown = again.AddComponent<CalibCountdown>();
        calibCountdown.CountdownText = againText;
        again.SetActive(false);
        calibration.SetActive(false);

        // The sensor check after "skip the guide": what the check does, then which button leads on.
        var sensorCheck = UiFactory.Fill(card, "SensorCheckPanel");
        UiText.Label(sensorCheck, "SensorCheckTitle", "SENSOR_CHECK_TITLE", 56, Ink, TextAnchor.UpperCenter, new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, -160), new Vector2(-48, -48), raycastTarget: true);
        var checkArt = UiFactory.Anchored(sensorCheck, "SensorCheckArt", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-200, -260), new Vector2(200, 200));
        checkArt.AddComponent<SvgImage>().LoadSvg(MainSceneArt.Load("Images/Body/sensor"));
        UiText.Label(sensorCheck, "SensorCheckHint", "SENSOR_CHECK_HINT", 36, Muted, TextAnchor.LowerCenter, new Vector2(0, 0), new Vector2(1, 0), new Vector2(48, 40), new Vector2(-48, 200), raycastTarget: true);
        sensorCheck.SetActive(false);

        var game = UiFactory.Fill(card, "GameTutorial");
        // laid out as the guide's other cards: the title on top, the sensor, what to do at the bottom
        UiText.Label(game, "GameTutorialTitle", "GAME_TUTORIAL", 56, Ink, TextAnchor.UpperCenter, new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, -160), new Vector2(-48, -48), raycastTarget: true);
        var gameArt = UiFactory.Anchored(game, "GameTutorialArt", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-200, -260), new Vector2(200, 200));
        gameArt.AddComponent<SvgImage>().LoadSvg(MainSceneArt.Load("Images/Body/sensor"));
        UiText.Label(game, "GameTutorialHint", "GAME_TUTORIAL_HINT", 36, Muted, TextAnchor.LowerCenter, new Vector2(0, 0), new Vector2(1, 0), new Vector2(48, 40), new Vector2(-48, 200), raycastTarget: true);
        game.SetActive(false);

        // The step markers and the controls.
        var markers = new List<VideoProgress>();
        var steps = new[] { ("STEP_PLACEMENT", "STEP_PLACEMENT_HINT"), ("STEP_POSITION", "STEP_POSITION_HINT"), ("STEP_CALIBRATION", "STEP_CALIBRATION_HINT") };
        for (int i = 0; i < steps.Length; i++)
        {
            // Three cards of 144 px from 184 px under the top: the last ends 448 px above the bottom, clear of the
            // guide's three buttons (up to 416 px); the hint under the title has room for two lines.
            float top = -184 - i * 152;
            // The step of 152 px is the card's 144 px plus a gap of 8 px, so the cards run from
            // 184 to 328, 336 to 480 and 488 to 632 px below the top.
            var m = UiFactory.Card(page, "Step" + (i + 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-592, top - 144), new Vector2(-64, top), Color.white);
            var disc = UiFactory.Anchored(m, "Step" + (i + 1) + "Disc", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(32, -40), new Vector2(112, 40));
            var discImage = disc.AddComponent<Image>();
            // Half of the disc's 80 px, which makes it a circle.
            discImage.cornerRadius = 40;
            var number = UiText.Label(disc, "Step" + (i + 1) + "Number", "", 40, Color.white, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, raycastTarget: true);
            // The tick takes the middle half of the disc, where the number also stands.
            // VideoProgress receives both, as well as the disc's image, to show the state of its
            // step.
            var check = UiFactory.Anchored(disc, "Step" + (i + 1) + "Check", new Vector2(0.25f, 0.25f), new Vector2(0.75f, 0.75f), Vector2.Zero, Vector2.Zero);
            var checkSvg = check.AddComponent<SvgImage>();
            checkSvg.LoadSvg("<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 40 40'><path d='M6 21 L16 31 L34 10' fill='none' stroke='#FFFFFF' stroke-width='6' stroke-linecap='round' stroke-linejoin='round'/></svg>");
            var stepTitle = UiText.Label(m, "Step" + (i + 1) + "Title", steps[i].Item1, 40, Ink, TextAnchor.LowerLeft, new Vector2(0, 1), Vector2.One, new Vector2(144, -60), new Vector2(-24, -8), raycastTarget: true);
            var stepSub = UiText.Label(m, "Step" + (i + 1) + "Sub", steps[i].Item2, 28, Muted, TextAnchor.UpperLeft, Vector2.Zero, Vector2.One, new Vector2(144, 8), new Vector2(-24, -60), raycastTarget: true);
            var marker = m.AddComponent<VideoProgress>();
            marker.title = stepTitle;
            marker.subTitle = stepSub;
            marker.number = number;
            marker.stateImg = discImage;
            marker.check = checkSvg;
            // Counts from 0 while the object names count from 1, so "Step1" has index 0.
            marker.index = i;
            markers.Add(marker);
        }

        // In a portrait window the guide's card takes the width under the title, the step cards the width under it,
        // the buttons at the foot on the right as in landscape.
        var portrait = page.AddComponent<OrientationLayout>();
        portrait.Add(chapter.rectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -216), new Vector2(-64, -64));
        portrait.Add(RectTransform.Of(card), Vector2.Zero, Vector2.One, new Vector2(64, 920), new Vector2(-64, -232));
        for (int i = 0; i < markers.Count; i++)
        {
            // Measured from the foot here: the cards' tops are at 896, 744 and 592 px. The first
            // stays 24 px under the guide's card, which begins at 920, and the last ends at 448,
            // above the highest button at 416.
            float stepTop = 896 - i * 152;
            portrait.Add(RectTransform.Of(markers[i].gameObject), Vector2.Zero, new Vector2(1, 0), new Vector2(64, stepTop - 144), new Vector2(-64, stepTop));
        }

        // The buttons form a column on the right: this one from 64 to 176 px above the foot, the
        // next place from 200 to 296 and the top one from 320 to 416.
        var next = Pill(page, "nextButton", "CONTINUE", new Vector2(1, 0), new Vector2(-592, 64), new Vector2(528, 112), true);
        var nextLabel = next.GetComponentsInChildren<Text>(true).First();
        nextLabel.gameObject.name = "nextLabel";
        var replay = Pill(page, "replayButton", "CALIBRATE_AGAIN", new Vector2(1, 0), new Vector2(-592, 200), new Vector2(528, 96), false);
        // Takes exactly the place of replayButton, so the two should not be active together; at
        // the start this one is shown and the replay is hidden.
        var ghost = Pill(page, "ghostNextButton", "SKIP_GUIDE", new Vector2(1, 0), new Vector2(-592, 200), new Vector2(528, 96), false);
        var forced = Pill(page, "forcedReplayButton", "GUIDE_AGAIN", new Vector2(1, 0), new Vector2(-592, 320), new Vector2(528, 96), false);
        replay.gameObject.SetActive(false);
        forced.gameObject.SetActive(false);

        // Added when all panels and markers exist, and then given to the two countdowns that have
        // to report back to it.
        var env = page.AddComponent<VideoEnv>();
        env.CTutorial = calibTutorial;
        env.SensorTutorial = sensorTutorial;
        env.PositionPanel = position;
        env.CalibrationPanel = calibration;
        env.SensorCheckPanel = sensorCheck;
        env.ToolTutorial = supplement;
        env.BTutorial = game;
        env.markers = markers.ToArray();
        // Both countdowns end in VEnv?.calibrate(false). With this reference left null they would
        // run to zero and nothing would follow, without an error.
        supplement.VEnv = env;
        calibCountdown.VEnv = env;
        // Both tutorials get the same two buttons, continue and skip, and pass them to
        // SensorTutorial.Lock when they are drawn, so the lock acts on the page's real controls.
        sensorTutorial.continueButton = calibTutorial.continueButton = next.gameObject;
        sensorTutorial.extendButtonPanel = calibTutorial.extendButtonPanel = ghost.gameObject;
        // The buttons call VideoEnv directly: continue advances, replay calibrates again, the skip
        // button leaves the guide and the forced one restarts it.
        next.command = env.Advance;
        replay.command = env.recalibrate;
        ghost.command = env.exitVideoGuide;
        forced.command = env.restartTutorial;
    }

    // ---- the modal and the exit panel ----

    private static void BuildExitPanel(GameObject canvas)
    {
        var panel = UiFactory.Fill(canvas, ExitConfirm.PanelName);
        // Black at 55 % over the whole canvas, which dims the session behind the question.
        panel.AddComponent<Image>().color = new Color(0, 0, 0, 0.55f);
        var card = UiFactory.Card(panel, "ExitCard", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-560, -280), new Vector2(560, 280), Color.white);
        UiText.Label(card, "ExitTitle", "EXIT_TITLE", 56, Ink, TextAnchor.UpperLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -160), new Vector2(-64, -64), raycastTarget: true);
        UiText.Label(card, "ExitBody", "EXIT_BODY", 32, Muted, TextAnchor.UpperLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -320), new Vector2(-64, -176), raycastTarget: true);
        // Has to be a child of the panel: both of its click handlers close the question by
        // switching off transform.parent. Placed on the panel itself, it would switch off the
        // whole canvas.
        var confirm = UiFactory.Fill(panel, "ExitConfirm").AddComponent<ExitConfirm>();
        // The card is 1120 px wide: going back takes 64 to 544 px and confirming 576 to 1056 px,
        // which leaves 32 px between them and 64 px at the edges.
        Pill(card, "exitConfirm", "EXIT_CONFIRM", new Vector2(0, 0), new Vector2(576, 64), new Vector2(480, 112), true).command = confirm.OnClickConfirm;
        Pill(card, "exitBack", "EXIT_BACK", new Vector2(0, 0), new Vector2(64, 64), new Vector2(480, 112), false).command = confirm.OnClickBack;
        panel.SetActive(false);
    }

    // ---- building blocks ----

    private static QXButton Pill(GameObject parent, string name, string key, Vector2 anchor, Vector2 offset, Vector2 size, bool primary)
    {
        // Both anchors are the same point, so the size is fixed and offset is the lower-left
        // corner. To end 64 px from the right edge, a caller with the anchor at x = 1 passes -64
        // minus the width, for example -484 for 420 px.
        var go = UiFactory.Anchored(parent, name, anchor, anchor, offset, offset + size);
        var image = go.AddComponent<Image>();
        image.color = primary ? MainSceneArt.ForWhiteText(Theme.mainColor) : Line;
        // Half the height rounds the ends completely, 56 px for a button 112 px tall.
        image.cornerRadius = size.Y / 2;
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        // A primary button waiting (the sensor check, the calibration) is darkened, not washed out: its white label
        // stays readable.
        if (primary)
        {
            var colors = button.colors;
            colors.disabledColor = new Color(0.7f, 0.7f, 0.7f, 1);
            button.colors = colors;
        }
        UiText.Label(go, name + "Label", key, 40, primary ? Color.white : Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(24, 0), new Vector2(-24, 0));
        // Handed back so that the caller can set its command; the plain Button next to it carries
        // the colours for the disabled state.
        return go.AddComponent<QXButton>();
    }

    /// <summary>A cover of <paramref name="color"/> over the whole of <paramref name="parent"/> that fades out when the page triggers it.</summary>
    private static FadeOut FadingCover(GameObject parent, string name, Color color, bool raycastTarget)
    {
        var cover = UiFactory.Fill(parent, name);
        var image = cover.AddComponent<Image>();
        image.color = color;
        // The caller decides whether the cover takes clicks: the tools page's does, while the one
        // over the clinician's picture lets them pass.
        image.raycastTarget = raycastTarget;
        var fade = cover.AddComponent<FadeOut>();
        // The fade works on the single image and not on a CanvasGroup as the start strip does,
        // since the cover has no children to fade with it.
        fade.FadeOutImage = image;
        fade.FadeSpeed = 4;
        fade.FadeOutWhenTriggered = true;
        return fade;
    }
}

/*
 * Builds the demo's object tree in code: a canvas with a background, a hidden menu of two pages
 * and a hidden pause modal, plus a manager object that carries GUIMgr and the driver. Build loads
 * the texts first, lets BuildWelcome, BuildExercise and BuildPause fill their objects, and
 * attaches the click actions last, because Wire looks buttons up by object name. The menu and the
 * modal stay hidden until ScreensDemoDriver.Start shows them. Object names are thus a contract
 * with DemoMenu, DemoPage and the driver, and renaming one here means renaming it there.
 */
using System.Numerics;
using Platform.Ui;


namespace MiravonHome.Showcase.Frame.ScreensDemo;

/// <summary>
/// A development scene for the screen framework: one menu with two pages and a pause modal, translated from the demo's
/// own translation files and coloured by the edition's theme. <c>--modal</c> opens the modal
/// at start.
/// </summary>
public static class ScreensDemoScene
{
    public const string Name = "ScreensDemo";

    /// <summary>
    /// Ink and Paper are fixed neutrals; the edition's colours come in through Themed and Theme
    /// instead.
    /// </summary>
    private static readonly Color Ink = Color.FromBytes(33, 37, 41);
    private static readonly Color Paper = Color.FromBytes(244, 246, 248);

    /// <summary>
    /// The 320 by 80 size equals the button rectangle in ThemedButton, and the radius of 40 is half
    /// the height, which makes both ends half circles. Keep the two sizes equal.
    /// </summary>
    private const string RoundedRectSvg =
        "<svg xmlns='http://www.w3.org/2000/svg' width='320' height='80' viewBox='0 0 320 80'>" +
        "<rect x='0' y='0' width='320' height='80' rx='40' ry='40' fill='#FFFFFF'/></svg>";

    /// <summary>
    /// Hands openModal to the driver instead of opening the modal here, because the manager is not
    /// initialised until the driver's Start calls gui.init().
    /// </summary>
    public static void Build(Scene scene, bool openModal = false)
    {
        // Runs before the labels are made, so the configured language is loaded by then. It
        // rewrites the scene's own translation folder, so edits made there are lost at the next
        // start.
        MiravonHome.Showcase.Frame.ShowcaseTexts.Use("ScreensDemo");

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        // Offsets in the page builders are laid out for this size: at a width of 1280 the exercise
        // card ends at 0.55, which is 704, and the swatches begin at 0.6, which is 768.
        scaler.referenceResolution = new Vector2(1280, 800);
        canvas.AddComponent<GraphicRaycaster>();

        var background = UiFactory.Fill(canvas, "Background");
        background.AddComponent<Image>().color = Paper;

        var menu = UiFactory.Fill(canvas, "MainMenu");
        // Hidden before its pages and DemoMenu are added, so that the driver's
        // showMenu("MainMenu") is what brings it up. The page names below are the ones
        // DemoMenu.init and changePageTo ask for.
        menu.SetActive(false);
        BuildWelcome(UiFactory.Fill(menu, "welcome"));
        BuildExercise(UiFactory.Fill(menu, "exercise"));
        var demoMenu = menu.AddComponent<DemoMenu>();

        // Comes after the menu among the canvas's children, so it is drawn over it.
        var modal = UiFactory.Fill(canvas, "PauseModal");
        modal.SetActive(false);
        var pause = BuildPause(modal);

        var manager = new GameObject("GUIMgr");
        var gui = manager.AddComponent<GUIMgr>();
        var driver = manager.AddComponent<ScreensDemoDriver>();
        // Set before the driver's Start runs, which returns without showing anything when gui is
        // null.
        driver.gui = gui;
        driver.openModal = openModal;

        // The actions capture demoMenu, gui and pause, so they work whichever page is showing when
        // the button is pressed.
        Wire(menu, "StartButton", () => demoMenu.changePageTo("exercise", GUIMgr.NavMode.Forwards, 0));
        Wire(menu, "BackButton", () => demoMenu.changePageTo("welcome", GUIMgr.NavMode.Backwards, 0));
        Wire(menu, "PauseButton", () => gui.showModal("PauseModal"));
        Wire(modal, "ResumeButton", () => pause.dismiss(false));
    }

    /// <summary>
    /// Objects here have mixed-case names such as Title, which DemoPage.loadTranslations skips; the
    /// key is therefore passed to UiText.Label as the text.
    /// </summary>
    private static void BuildWelcome(GameObject page)
    {
        page.AddComponent<CanvasGroup>();
        page.AddComponent<DemoPage>();

        var header = UiFactory.Anchored(page, "Header", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -140), Vector2.Zero);
        Themed(header.AddComponent<Image>(), ColorAssigner.Colors.mainColor);
        var title = UiText.Label(header, "Title", "DEMO_TITLE", 48, Contrast.TextOn(Theme.mainColor, 48), TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, new Vector2(64, 0), new Vector2(-64, 0), raycastTarget: true);

        var subtitle = UiText.Label(page, "Subtitle", "DEMO_SUBTITLE", 30, Ink, TextAnchor.UpperLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -290), new Vector2(-64, -180), raycastTarget: true);

        var card = UiFactory.Anchored(page, "ExerciseCard", new Vector2(0, 1), new Vector2(0.55f, 1), new Vector2(64, -500), new Vector2(0, -320));
        var cardImage = card.AddComponent<Image>();
        cardImage.color = Color.white;
        cardImage.cornerRadius = 18;
        // A strip 8 wide (24 to 32), inset 24 at top and bottom; the radius of 4 is half its width
        // and rounds the ends.
        var accent = UiFactory.Anchored(card, "Accent", new Vector2(0, 0), new Vector2(0, 1), new Vector2(24, 24), new Vector2(32, -24));
        var accentImage = accent.AddComponent<Image>();
        accentImage.cornerRadius = 4;
        Themed(accentImage, ColorAssigner.Colors.secondaryColor);
        UiText.Label(card, "ExerciseName", "SQUAT", 34, Ink, TextAnchor.UpperLeft, Vector2.Zero, Vector2.One, new Vector2(56, 20), new Vector2(-24, -24), raycastTarget: true);
        UiText.Label(card, "ExerciseHint", "SQUAT_DESCRIPTION", 24, Color.FromBytes(90, 96, 104), TextAnchor.LowerLeft, Vector2.Zero, Vector2.One, new Vector2(56, 24), new Vector2(-24, -80), raycastTarget: true);

        var swatches = UiFactory.Anchored(page, "Swatches", new Vector2(0.6f, 1), new Vector2(1, 1), new Vector2(0, -500), new Vector2(-64, -320));
        UiText.Label(swatches, "Edition", "DEMO_EDITION", 26, Ink, TextAnchor.UpperLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -40), Vector2.Zero, raycastTarget: true);
        Swatch(swatches, 0, "DEMO_MAIN_COLOR", ColorAssigner.Colors.mainColor);
        Swatch(swatches, 1, "DEMO_SECONDARY_COLOR", ColorAssigner.Colors.secondaryColor);
        Swatch(swatches, 2, "DEMO_GRAPH_COLOR", ColorAssigner.Colors.graphColor);

        ThemedButton(page, "StartButton", "START_BUTTON", new Vector2(64, 100));

        var version = UiFactory.Anchored(page, "Version", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-300, 20), new Vector2(-24, 60));
        var versionText = version.AddComponent<Text>();
        versionText.fontSize = 22;
        versionText.color = Color.FromBytes(120, 126, 134);
        versionText.alignment = TextAnchor.LowerRight;
        version.AddComponent<AppVersion>();
    }

    private static void BuildExercise(GameObject page)
    {
        page.AddComponent<CanvasGroup>();
        page.AddComponent<DemoExercisePage>();
        var header = UiFactory.Anchored(page, "Header", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -140), Vector2.Zero);
        Themed(header.AddComponent<Image>(), ColorAssigner.Colors.graphColor);
        // Named after its key and given no text: without underscores the name is all upper case,
        // so DemoPage.loadTranslations fills it in.
        UiText.Label(header, "DEMO_SECOND_TITLE", "", 48, Contrast.TextOn(Theme.mainColor, 48), TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, new Vector2(64, 0), new Vector2(-64, 0), raycastTarget: true);
        UiText.Label(page, "SQUAT_DESCRIPTION", "", 30, Ink, TextAnchor.UpperLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -260), new Vector2(-64, -180), raycastTarget: true);
        ThemedButton(page, "PauseButton", "PAUSE_BUTTON", new Vector2(64, 100));
        // Starts at 424, which is the pause button's 64 plus its width of 320 and a gap of 40.
        ThemedButton(page, "BackButton", "BACK", new Vector2(424, 100));
    }

    /// <summary>
    /// Returns the modal component so that Build can wire the resume button to its dismiss.
    /// </summary>
    private static DemoPauseModal BuildPause(GameObject modal)
    {
        modal.AddComponent<CanvasGroup>();
        modal.AddComponent<Image>().color = new Color(0, 0, 0, 0.55f);
        var panel = UiFactory.Anchored(modal, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-300, -170), new Vector2(300, 170));
        var panelImage = panel.AddComponent<Image>();
        panelImage.color = Color.white;
        panelImage.cornerRadius = 24;
        UiText.Label(panel, "PauseTitle", "PAUSE_TITLE", 40, Ink, TextAnchor.UpperCenter, new Vector2(0, 1), new Vector2(1, 1), new Vector2(24, -120), new Vector2(-24, -40), raycastTarget: true);
        // The panel is 600 wide, so 140 on either side centres the 320 wide button.
        ThemedButton(panel, "ResumeButton", "RESUME_BUTTON", new Vector2(140, 50));
        return modal.AddComponent<DemoPauseModal>();
    }

    /// <summary>
    /// Stacks rows 46 apart below the caption: index 1 gives top = -106, so its 34 high chip runs
    /// from -140 to -106 and its label shares that band.
    /// </summary>
    private static void Swatch(GameObject parent, int index, string key, ColorAssigner.Colors which)
    {
        float top = -60 - index * 46;
        var chip = UiFactory.Anchored(parent, "Swatch" + index, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, top - 34), new Vector2(34, top));
        var image = chip.AddComponent<Image>();
        image.cornerRadius = 8;
        Themed(image, which);
        UiText.Label(parent, "SwatchLabel" + index, key, 24, Ink, TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, top - 34), new Vector2(0, top), raycastTarget: true);
    }

    private static void ThemedButton(GameObject parent, string name, string key, Vector2 bottomLeft)
    {
        var go = UiFactory.Anchored(parent, name, Vector2.Zero, Vector2.Zero, bottomLeft, bottomLeft + new Vector2(320, 80));
        var hit = go.AddComponent<Image>();
        // Invisible, but it is the surface that takes the pointer: the shape and the label drawn
        // over it both have raycastTarget switched off.
        hit.color = Color.clear;
        var button = go.AddComponent<Button>();
        button.targetGraphic = hit;
        var centre = UiFactory.Fill(go, "Center");
        var svg = centre.AddComponent<SvgImage>();
        svg.raycastTarget = false;
        svg.LoadSvg(RoundedRectSvg);
        var label = UiText.Label(go, name + "Label", key, 30, Color.white, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, raycastTarget: true);
        label.raycastTarget = false;
        UiFactory.SetAnchors(label.rectTransform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var themed = go.AddComponent<StandardButton>();
        themed.center = svg;
        themed.Text = label;
        go.AddComponent<QXButton>();
        go.AddComponent<ScaleButtonSanvorix>();
    }

    /// <summary>
    /// Searches inactive objects too (the true argument), which is needed because the menu and
    /// modal are still hidden. A name that matches no button is passed over silently, and buttons
    /// sharing a name under root get the same action.
    /// </summary>
    private static void Wire(GameObject root, string buttonName, Action action)
    {
        foreach (var b in root.GetComponentsInChildren<QXButton>(true))
            if (b.gameObject.name == buttonName) b.command = action;
    }

    /// <summary>
    /// Leaves the colour to a ColorAssigner on the image's own object, restricted to the Image, so
    /// the shade follows the theme rather than a constant here.
    /// </summary>
    private static void Themed(Image image, ColorAssigner.Colors which)
    {
        var assigner = image.gameObject.AddComponent<ColorAssigner>();
        assigner.selectedColor = which;
        assigner.selectedComponents = ColorAssigner.Components.Image;
    }
}

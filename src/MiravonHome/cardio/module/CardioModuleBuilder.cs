/*
 * Assembles the object tree of the cardio views in code. Build makes the root with its canvas and
 * controller, then runs one builder per view; most start from Screen (an opaque page) or Dialog (a
 * card on a dimmed overlay), while the pause view puts its layers together itself. The builders
 * place widgets by anchors and pixel offsets, connect clicks to methods of the view, and store in
 * the view or the controller the references these need later. Several then record a second set of
 * placements for portrait through CardioPortrait. Objects are often found again by name, so a name
 * has to change wherever it is looked up too.
 */
using System.Numerics;
using Platform.Ui;
using MiravonHome.ExerciseScreens;

namespace MiravonHome.Cardio;

/// <summary>
/// Builds the cardio module "CardioModule" of the scene "main": the application component, the controller and the
/// views as its direct children, inactive until the session runner switches the module on for a cardio session.
/// Child order matters: the stretching and exercise views come first (the pause dialog speaks for the first active
/// one), and the dialogs that cover them come after (later children draw on top).
/// </summary>
public static class CardioModuleBuilder
{
    public const string ObjectName = "CardioModule";
    /// <summary>
    /// Takes effect only together with overrideSorting in Build.
    /// </summary>
    public const int SortingOrder = 10;

    private static readonly Color Ink = CardioArt.Ink, Muted = CardioArt.Muted;

    /// <summary>The module under the scene's canvas, inactive.</summary>
    public static GameObject Build(GameObject canvas)
    {
        // Filling the canvas gives the views below a full-size parent, which their stretched
        // anchors are measured against.
        var module = ScreenKit.Fill(canvas, ObjectName);
        // Switched off before the first component is added, so the whole tree is put together
        // under an inactive root.
        module.SetActive(false);
        // In a portrait window the views lay themselves out anew (CardioPortrait); the exercise's own views keep the
        // landscape band while they show.
        // Drawn over the exercise interface, whose menus stay under it while a cardio session runs.
        var own = module.AddComponent<Canvas>();
        // A nested canvas follows its parent's order unless it overrides it; without this line the
        // sorting order below would have no effect.
        own.overrideSorting = true;
        own.sortingOrder = SortingOrder;
        // A canvas nested in another one needs a raycaster of its own, or the buttons under it
        // receive no touches.
        module.AddComponent<GraphicRaycaster>();
        // The controller has to exist before the views: BuildCheck stores two buttons in it, and
        // the tools, alert and lost-heart views are assigned to it as they are built.
        var controller = module.AddComponent<CardioController>();

        // Each builder appends its view to the module, so the order of these calls is the drawing
        // order, apart from the two views moved to the front of the list further down. A dialog
        // built before a page would be drawn beneath it.
        BuildAllungamento(module);
        CardioExerciseViews.AddTo(module);
        controller.ToolsView = BuildTools(module);
        BuildCheck(module, controller);
        BuildStrip(module);
        BuildSensor(module);
        BuildNoMovement(module);
        controller.AlertView = BuildAlert(module);
        controller.LostHeartView = BuildLostHeart(module);
        BuildPause(module);
        SensorLostPanel.Build(module);

        // The stretching first, then the exercise: the pause dialog's sender is the first active of its siblings.
        ScreenKit.Deep(module, "ExerciseView")?.transform.SetAsFirstSibling();
        // The second move wins the first place, so the children end up as AllungamentoView,
        // ExerciseView, then the rest in build order. Swapping the two lines would swap these two
        // views. The lookup is by name, and a name that is not found leaves the order as it is
        // without an error.
        ScreenKit.Deep(module, "AllungamentoView")?.transform.SetAsFirstSibling();
        // Added last, when the views are in place and in their final order.
        module.AddComponent<MiravonHomeApplication>();
        return module;
    }

    // ---- building blocks ----

    /// <summary>A full-screen view on the paper background.</summary>
    private static GameObject Screen<T>(GameObject module, string name, out T view) where T : View, new()
    {
        // The callers here take the view from the out parameter and reach the page through
        // view.gameObject. The page is stretched over the whole module, so offsets inside it count
        // from the module's edges.
        var go = ScreenKit.Fill(module, name);
        go.AddComponent<Image>().color = CardioArt.Paper;
        view = go.AddComponent<T>();
        // The page stays hidden until it is switched on itself; activating the module alone does
        // not show it.
        go.SetActive(false);
        return go;
    }

    /// <summary>A view that dims what is under it and holds a centred card of <paramref name="size"/>.</summary>
    private static GameObject Dialog<T>(GameObject module, string name, Vector2 size, out T view, out GameObject card) where T : View, new()
    {
        // The view component sits on the full-screen overlay and not on the card. Content
        // therefore goes into the card, while a portrait layout is registered on view.gameObject,
        // and switching that object on or off takes the dimming along with the card.
        var go = ScreenKit.Overlay(module, name);
        view = go.AddComponent<T>();
        card = ScreenKit.Centred(go, "Card", Vector2.Zero, size);
        ScreenKit.Card(card);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Stretches across the parent with 64 px margins and is 88 px high, measured down from the
    /// given top: the default -64 fills -152 to -64. Text placed below has to start under -152.
    /// </summary>
    private static Text Title(GameObject parent, string key, float top = -64)
    {
        var t = ScreenKit.Label(parent, "Title", key, 56, Ink, TextAnchor.UpperLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, top - 88), new Vector2(-64, top));
        // A long title ("Η ζώνη καρδιακού ρυθμού δεν είναι συνδεδεμένη") shrinks to the next step of the type scale.
        t.FitSizeBetween(40, 56);
        return t;
    }

    /// <summary>
    /// Is 100 px high below the given top. Under a default title, which ends at -152, a top of -168
    /// leaves a gap of 16 px and a top of -184 one of 32 px.
    /// </summary>
    private static Text Subtitle(GameObject parent, string key, float top) =>
        ScreenKit.Label(parent, "Subtitle", key, 32, Muted, TextAnchor.UpperLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, top - 100), new Vector2(-64, top));

    /// <summary>A pill at the bottom of <paramref name="parent"/>: x from the centre, 64 px from the bottom edge.</summary>
    private static Button BottomPill(GameObject parent, string name, string key, float x, float width, bool primary, Action onClick)
    {
        // The box is 112 px high (64 to 176), as RoundButton expects. Two pills of width 480 at x
        // -300 and 300 cover -540 to -60 and 60 to 540, a gap of 120 px; a wider pill needs a
        // larger x to keep them apart.
        var go = ScreenKit.Box(parent, name, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(x - width / 2, 64), new Vector2(x + width / 2, 176));
        return RoundButton(go, name, key, primary, onClick);
    }

    /// <summary>Makes <paramref name="go"/> a rounded button 112 px high with its upper-case caption.</summary>
    private static Button RoundButton(GameObject go, string name, string key, bool primary, Action onClick)
    {
        // The size comes from the caller: the corner radius of 56 gives round ends only at a
        // height of 112, so another height needs another radius.
        var image = go.AddComponent<Image>();
        var fill = primary ? Theme.mainColor : CardioArt.Line;
        image.color = fill;
        image.cornerRadius = 56;
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        // On the theme colour the caption colour is worked out from the fill and the text size, so
        // it follows a change of theme; the plain button has a fixed fill and takes the fixed ink.
        // The caption object is named after the button with "Label" added.
        ScreenKit.Caption(go, name + "Label", key, 32, primary ? Contrast.TextOn(fill, 32) : Ink, uppercase: true);
        button.onClick.AddListener(onClick);
        return button;
    }

    private static Button Pill(GameObject parent, string name, string key, Vector2 centre, float width, bool primary, Action onClick)
    {
        var button = ScreenKit.Pill(parent, name, name + "Label", key, centre, new Vector2(width, 112), primary);
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>The body figure of <paramref name="height"/> px with one strap picture per place, all hidden.</summary>
    private static GameObject BodyFigure(GameObject parent, string name, Vector2 centre, float height, out GameObject places)
    {
        // The width is half the height because the body drawing and the strap coordinates use a
        // space of 400 by 800; another ratio would move the straps off the body. A height of 640
        // gives a box of 320 by 640.
        var figure = ScreenKit.Centred(parent, name, centre, new Vector2(height / 2, height));
        CardioArt.Svg(figure, name + "Image", CardioArt.FrontBody(), Vector2.Zero, Vector2.One);
        // The straps get a container of their own beside the picture, so a view can switch them by
        // place name without touching the body. It is handed out for the view's
        // BodyPartsContainer.
        places = ScreenKit.Fill(figure, "BodyParts");
        foreach (var (place, x, y, size) in CardioArt.FrontPlaces) CardioArt.StrapAt(places, place, x, y, size, 400, 800);
        // A trunk exercise of one side still straps the trunk.
        foreach (var side in new[] { "right", "left" })
        {
            // Relies on the trunk being the first entry of FrontPlaces. Reordering that table
            // would put TRUNKright and TRUNKleft on another part of the body.
            var (_, x, y, size) = CardioArt.FrontPlaces[0];
            CardioArt.StrapAt(places, "TRUNK" + side, x, y, size, 400, 800);
        }
        // Has to run after the last strap is added, since a strap added later would start visible.
        TransformEx.DisableAllChildren(places.transform);
        return figure;
    }

    // ---- the views ----

    private static ToolsView BuildTools(GameObject module)
    {
        Screen<ToolsView>(module, "ToolsView", out var view);
        var go = view.gameObject;
        var title = Title(go, "TOOLS_TITLE_VELKOS");
        view.Title = title.GetComponent<Translation>();
        Subtitle(go, "CARDIO_TOOLS_SUBTITLE", -168);

        // The row is 1000 px wide and 232 px high. The cards in it lie at 0 to 480 and 512 to 992,
        // so their gap equals the layout group's spacing of 32.
        var figures = ScreenKit.Box(go, "Figures", new Vector2(0, 1), new Vector2(0, 1), new Vector2(64, -520), new Vector2(1064, -288));
        // The view switches the row's layout off when it shows: the cards are placed by their anchors.
        figures.AddComponent<HorizontalLayoutGroup>().spacing = 32;
        view.TotalExercises = Figure(figures, "Exercises", "CARDIO_EXERCISES", 0);
        view.TotalMinutes = Figure(figures, "Minutes", "CARDIO_MINUTES", 512);

        // The list fills what is left of the page: it starts 32 px below the figures, which end at
        // -520, and stops at 240, which is 64 px above the top of the bottom buttons at 176.
        var list = ScreenKit.Box(go, "ExerciseListPanel", new Vector2(0, 0), new Vector2(1, 1), new Vector2(64, 240), new Vector2(-64, -552));
        var scroll = ScreenKit.Fill(list, "Scroll View");
        var viewport = ScreenKit.Fill(scroll, "Viewport");
        var content = ScreenKit.Fill(viewport, "Content");
        var grid = content.AddComponent<GridLayoutGroup>();
        // The cell has the size of the tool templates built below, 232 by 232; change both
        // together.
        grid.cellSize = new Vector2(232, 232);
        grid.spacing = new Vector2(24, 24);

        // The templates sit under an inactive parent and so are not shown themselves; the view
        // gets at them through ToolsPrebab.
        var templates = ScreenKit.Fill(go, "ToolTemplates");
        templates.SetActive(false);
        // The position in this list is the number that ToolsPage.TemplateIndex returns, and it is
        // also part of the picture's name: "step" at position 3 loads "Images/Tools/03_step".
        // Inserting or reordering a name breaks both links, so a new tool belongs at the end, with
        // its index and picture to match.
        var names = new[] { "elastic_band", "fit_ball", "small_ball", "step", "towel", "unstable_pillow", "pillow", "chair", "chair_armrest",
            "physio_cushion", "tennis_ball", "slider", "dumbbell", "two_chairs", "stick", "table" };
        // One slot per name. A slot that no tool type maps to stays null, so a reader of the array
        // has to allow for that.
        view.ToolsPrebab = new GameObject?[names.Length];
        foreach (var type in Enum.GetValues<Activity.Tools.Type>())
        {
            // A type without a template index gets no card. Should two types share an index, the
            // later one in the enum takes the slot. An index beyond the list of names would throw
            // here and stop the build.
            if (ToolsPage.TemplateIndex(type) is not int i) continue;
            // Two digits with a leading zero, as in the picture names: 7 becomes "07".
            string index = i.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            var t = ScreenKit.Box(templates, names[i], Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(232, 232));
            ScreenKit.Card(t);
            t.AddComponent<Button>();
            CardioArt.Svg(ScreenKit.Box(t, "Icon", Vector2.Zero, Vector2.One, new Vector2(40, 80), new Vector2(-40, -16)), "Picture",
                MainSceneArt.Load("Images/Tools/" + index + "_" + names[i]), Vector2.Zero, Vector2.One);
            // The translation key is made from the enum member's name, so renaming a member of
            // Tools.Type also changes the key that is looked up.
            ScreenKit.Label(t, "Name", "TOOL_" + type, 28, Ink, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(1, 0), new Vector2(8, 8), new Vector2(-8, 76));
            ScreenKit.Box(t, "Mark", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            ScreenKit.Label(t, "Description", "", 28, Muted, TextAnchor.LowerCenter, Vector2.Zero, new Vector2(1, 0), new Vector2(8, -40), new Vector2(-8, 0));
            view.ToolsPrebab[i] = t;
        }

        BottomPill(go, "BackButton", "BACK_HOME", -300, 480, false, view.OnBackButtonClicked);
        BottomPill(go, "ForwardButton", "START_SESSION", 300, 480, true, view.OnForwardButtonClicked);

        // Portrait: the two figures share the width, the list ends above the stacked buttons.
        var tall = CardioPortrait.Of(go);
        CardioPortrait.Headings(tall, go);
        // The row keeps its height of 232 px (-704 to -472) but now spans the page between the
        // margins. The list below starts at -736, which is again 32 px lower.
        tall.Add(RectTransform.Of(figures), new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -704), new Vector2(-64, -472));
        // Each card takes half of the row less 16 px at the middle, which keeps the 32 px gap at
        // any width.
        tall.Add(CardioPortrait.Child(figures, "Exercises"), Vector2.Zero, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(-16, 0));
        tall.Add(CardioPortrait.Child(figures, "Minutes"), new Vector2(0.5f, 0), Vector2.One, new Vector2(16, 0), Vector2.Zero);
        tall.Add(RectTransform.Of(list), Vector2.Zero, Vector2.One, new Vector2(64, 352), new Vector2(-64, -736));
        CardioPortrait.Stacked(tall, go, "ForwardButton", "BackButton");
        return view;
    }

    /// <summary>A figure card of the tools view: a large number over its unit; returns the number's text.</summary>
    private static Text Figure(GameObject row, string name, string unitKey, float x)
    {
        // The card stretches over the row's full height and sits 480 px wide at x from the left.
        // The number takes the left 45 percent, the unit the rest.
        var card = ScreenKit.Box(row, name, Vector2.Zero, new Vector2(0, 1), new Vector2(x, 0), new Vector2(x + 480, 0));
        ScreenKit.Card(card);
        var number = ScreenKit.Label(card, name + "Number", "", 80, MainSceneArt.ForWhiteText(Theme.mainColor), TextAnchor.MiddleLeft,
            Vector2.Zero, new Vector2(0.45f, 1), new Vector2(40, 0), Vector2.Zero);
        var unit = ScreenKit.Label(card, name + "Unit", unitKey, 32, Ink, TextAnchor.MiddleLeft, new Vector2(0.45f, 0), Vector2.One, Vector2.Zero, new Vector2(-24, 0));
        // The unit is given the number's text object, not a value: the number is still empty here
        // and is filled in later through the returned Text.
        PluralUnit.Follow(unit.gameObject, number, unitKey);
        return number;
    }

    /// <summary>
    /// Builds the stretching view: a video in a dark frame, with the banner, the pause button and
    /// the fading cover layered above it in that order. No portrait layout is recorded for it here.
    /// </summary>
    private static void BuildAllungamento(GameObject module)
    {
        Screen<AllungamentoView>(module, "AllungamentoView", out var view);
        var go = view.gameObject;
        Title(go, "ALLUNGAMENTO_TITLE");
        view.TimerText = ScreenKit.Label(go, "TimerText", "", 56, MainSceneArt.ForWhiteText(Theme.mainColor), TextAnchor.UpperRight,
            new Vector2(1, 1), new Vector2(1, 1), new Vector2(-420, -152), new Vector2(-64, -64));
        // The frame starts 32 px below the title row, which ends at -152. The picture inside
        // leaves 24 px of the dark card visible on each side.
        var screen = ScreenKit.Box(go, "Screen", Vector2.Zero, Vector2.One, new Vector2(64, 64), new Vector2(-64, -184));
        ScreenKit.Card(screen, Ink);
        var surface = ScreenKit.Box(screen, "Video", Vector2.Zero, Vector2.One, new Vector2(24, 24), new Vector2(-24, -24));
        var surfaceImage = surface.AddComponent<RawImage>();
        // The picture is display only; letting it take touches could block what lies beneath it.
        surfaceImage.raycastTarget = false;
        surfaceImage.scaleMode = RawImage.ScaleMode.Fit;
        // The player sits on the view's own object, while the surface in the frame only refers to
        // it. The surface must get its Player, or the video has nowhere to be drawn.
        view.Video = go.AddComponent<VideoPlayer>();
        surface.AddComponent<PlayerSurface>().Player = view.Video;

        var banner = ScreenKit.Box(go, "Banner", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, -160), new Vector2(0, 160));
        banner.AddComponent<Image>().color = MainSceneArt.ForWhiteText(Theme.mainColor);
        // The group covers the banner's background and its text, so the view can change the
        // opacity of both through one value.
        view.Banner = banner.AddComponent<CanvasGroup>();
        ScreenKit.Label(banner, "BannerText", "ALLUNGAMENTO_START", 56, Color.white, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One,
            new Vector2(64, 0), new Vector2(-64, 0));

        // Comes after the video and the banner, so it is drawn over them. It is 328 by 112 px in
        // the bottom right corner and starts switched off; until something activates it there is
        // no visible way to pause.
        var pause = ScreenKit.Box(go, "PauseListener", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-424, 96), new Vector2(-96, 208));
        var pauseImage = pause.AddComponent<Image>();
        pauseImage.color = Color.white;
        pauseImage.cornerRadius = 56;
        var pauseButton = pause.AddComponent<Button>();
        pauseButton.targetGraphic = pauseImage;
        pauseButton.onClick.AddListener(view.OnPauseClicked);
        ScreenKit.Caption(pause, "PauseLabel", "PAUSE", 32, Ink, uppercase: true);
        pause.SetActive(false);
        var end = ScreenKit.Fill(go, "EndListener");
        end.SetActive(false);

        // The last child of the page, so it covers everything built above. It has the page's own
        // background colour, and the view starts with blank paper that gives way to the content.
        var cover = ScreenKit.Fill(go, "FadeImage");
        var coverImage = cover.AddComponent<Image>();
        coverImage.color = CardioArt.Paper;
        var fade = cover.AddComponent<FadeOut>();
        fade.FadeOutImage = coverImage;
        fade.FadeSpeed = 4;
        fade.FadeOutWhenTriggered = true;
        view.FadeImage = fade;
    }

    private static void BuildCheck(GameObject module, CardioController controller)
    {
        Screen<CheckView>(module, "CheckPanel", out var view);
        var go = view.gameObject;
        Title(go, "CARDIO_CHECK_TITLE");
        Subtitle(go, "CARDIO_CHECK_SUBTITLE", -168);
        // The strap picture fills the left half (-700 to -140) and the heart rate with the workout
        // card the right one, both around x 360.
        var strap = ScreenKit.Centred(go, "StrapPicture", new Vector2(-420, 40), new Vector2(560, 480));
        CardioArt.Svg(strap, "Chest", CardioArt.Chest(), Vector2.Zero, Vector2.One);
        HeartRateIndicator.Build(go, "HeartRateIndicator", new Vector2(360, 120), new Vector2(480, 200));

        var lets = ScreenKit.Centred(go, "LetsWorkoutPanel", new Vector2(360, -120), new Vector2(720, 160));
        ScreenKit.Card(lets, Color.FromBytes(0x1E, 0x7A, 0x46));
        ScreenKit.Caption(lets, "LetsWorkoutText", "CARDIO_LETS_WORKOUT", 36, Color.white);
        // Two buttons start the exercise from this card: one on the card itself and one on a child
        // that fills it. The controller gets the outer one and the view the inner one, so
        // disabling one of them leaves the other as it was.
        var extend = lets.AddComponent<Button>();
        extend.onClick.AddListener(view.OnStartExercise);
        ScreenKit.Fill(lets, "ExtendButtonPanel").AddComponent<Button>().onClick.AddListener(view.OnStartExercise);
        lets.SetActive(false);

        BottomPill(go, "BackButton", "BACK_HOME", -300, 480, false, view.OnBackButtonClicked);
        view.ForwardButton = BottomPill(go, "ForwardButton", "CARDIO_START", 300, 480, true, view.OnStartExercise);
        // The card is already inactive at this point, so this lookup depends on Deep finding
        // objects that are switched off.
        view.ExtendButtonPanel = ScreenKit.Deep(lets, "ExtendButtonPanel")!.GetComponent<Button>();
        view.LetsWorkoutPanel = lets;
        // The same forward button is held by the view and by the controller; a change to its state
        // through either reference is seen by both.
        controller.CheckPannelForwordButton = view.ForwardButton;
        controller.CheckPannelExtendButtonPanel = extend;

        // Portrait: the strap over the rate and the workout card, the buttons stacked.
        var tall = CardioPortrait.Of(go);
        CardioPortrait.Headings(tall, go);
        // The three blocks are stacked with gaps of 40 px: the strap covers 120 to 480, the rate
        // -120 to 80 and the workout card -320 to -160. A change of one height has to be carried
        // to its neighbours.
        CardioPortrait.Centred(tall, strap, new Vector2(0, 300), new Vector2(420, 360));
        CardioPortrait.Centred(tall, ScreenKit.Deep(go, "HeartRateIndicator")!, new Vector2(0, -20), new Vector2(480, 200));
        CardioPortrait.Centred(tall, lets, new Vector2(0, -240), new Vector2(720, 160));
        CardioPortrait.Stacked(tall, go, "ForwardButton", "BackButton");
    }

    private static void BuildStrip(GameObject module)
    {
        Screen<StripView>(module, "StripView", out var view);
        var go = view.gameObject;
        Title(go, "CARDIO_STRIP_TITLE");
        Subtitle(go, "CARDIO_STRIP_SUBTITLE", -168);
        // The figure is 320 by 640 px and reaches from -340 to 300 around the centre. The portrait
        // layout below moves only the headings and the buttons, so the figure keeps this place
        // there.
        BodyFigure(go, "Body", new Vector2(0, -20), 640, out var places);
        view.BodyPartsContainer = places;
        BottomPill(go, "BackButton", "BACK_HOME", -300, 480, false, view.OnButtonBackClicked);
        BottomPill(go, "ForwardButton", "CONTINUE", 300, 480, true, view.OnButtonForwardClicked);
        var tall = CardioPortrait.Of(go);
        CardioPortrait.Headings(tall, go);
        CardioPortrait.Stacked(tall, go, "ForwardButton", "BackButton");
    }

    private static void BuildSensor(GameObject module)
    {
        // Shows where a sensor goes in two ways, on the whole body and as a close-up. Both
        // containers use the same child names, such as "TRUNKright", so one place name selects the
        // matching child in each.
        Dialog<SensorView>(module, "SensorView", new Vector2(1440, 920), out var view, out var card);
        Title(card, "CARDIO_SENSOR_TITLE");
        BodyFigure(card, "Body", new Vector2(-340, 20), 600, out var places);
        view.BodyPartsContainer = places;
        var zoom = ScreenKit.Centred(card, "Zoom", new Vector2(340, 20), new Vector2(600, 600));
        ScreenKit.Card(zoom, CardioArt.Paper);
        var zoomed = ScreenKit.Fill(zoom, "ZoomedBodyParts");
        // The loop uses only the names, so the zeros of the two added trunk entries do not
        // position anything. They match the two extra straps of BodyFigure; without them a
        // one-sided trunk exercise would have no close-up.
        foreach (var (place, _, _, _) in CardioArt.FrontPlaces.Concat(new[] { ("TRUNKright", 0f, 0f, 0f), ("TRUNKleft", 0f, 0f, 0f) }))
        {
            var closeUp = ScreenKit.Fill(zoomed, place);
            // The drawing is chosen by the start of the name: "ARM" and "WRIST" show the arms,
            // "TRUNK" with or without a side the chest, and whatever is left the legs. A new place
            // that is on none of these needs its own case, or it is drawn on the legs.
            string limb = place.StartsWith("ARM") || place.StartsWith("WRIST") ? CardioArt.Arms() : place.StartsWith("TRUNK") ? CardioArt.Chest() : CardioArt.Legs();
            CardioArt.Svg(closeUp, "Limb", limb, Vector2.Zero, Vector2.One);
            // The close-up position is in a space of 400 by 400, unlike the 400 by 800 of the body
            // figure.
            var (x, y) = CardioArt.CloseUpPlace(place);
            CardioArt.StrapAt(closeUp, "Strap", x, y, 170, 400, 400);
        }
        TransformEx.DisableAllChildren(zoomed.transform);
        view.ZoomedBodyPartsContainer = zoomed;
        BottomPill(card, "BackButton", "BACK_LABEL", -280, 440, false, view.OnButtonBackClicked);
        BottomPill(card, "ForwardButton", "CONTINUE", 280, 440, true, view.OnButtonForwardClicked);

        // Portrait: a taller card, the body beside a smaller close-up, the buttons stacked.
        var tall = CardioPortrait.Of(view.gameObject);
        CardioPortrait.Centred(tall, card, Vector2.Zero, new Vector2(1000, 1280));
        CardioPortrait.Headings(tall, card);
        // In the 1000 px wide card the body covers x -410 to -110 and the close-up -70 to 450,
        // which leaves 40 px between them. The body keeps its size of 300 by 600, so its straps
        // stay in place.
        CardioPortrait.Centred(tall, ScreenKit.Deep(card, "Body")!, new Vector2(-260, 130), new Vector2(300, 600));
        CardioPortrait.Centred(tall, zoom, new Vector2(190, 130), new Vector2(520, 520));
        CardioPortrait.Stacked(tall, card, "ForwardButton", "BackButton");
    }

    private static void BuildNoMovement(GameObject module)
    {
        Dialog<NoMovementView>(module, "NoMovementView", new Vector2(1200, 640), out var view, out var card);
        Title(card, "CARDIO_NO_MOVEMENT_TITLE");
        Subtitle(card, "CARDIO_NO_MOVEMENT_BODY", -184);
        CardioArt.Svg(ScreenKit.Centred(card, "Sensor", new Vector2(0, 20), new Vector2(160, 160)), "Picture",
            MainSceneArt.Load("Images/Body/sensor"), Vector2.Zero, Vector2.One);
        // Skipping is the plain button and retrying the highlighted one. The pair covers -500 to
        // -60 and 60 to 500 inside the 1200 px wide card.
        BottomPill(card, "SkipButton", "SKIP", -280, 440, false, view.OnButtonSkipClicked);
        BottomPill(card, "RetryButton", "RETRY", 280, 440, true, view.OnButtonRetryClicked);

        var tall = CardioPortrait.Of(view.gameObject);
        CardioPortrait.Centred(tall, card, Vector2.Zero, new Vector2(1000, 960));
        CardioPortrait.Headings(tall, card);
        CardioPortrait.Centred(tall, ScreenKit.Deep(card, "Sensor")!, new Vector2(0, -40), new Vector2(160, 160));
        // The highlighted button is named first, as in the other calls of Stacked in this class.
        // Both names must match the ones given to BottomPill above.
        CardioPortrait.Stacked(tall, card, "RetryButton", "SkipButton");
    }

    private static AlertView BuildAlert(GameObject module)
    {
        Dialog<AlertView>(module, "AlertView", new Vector2(1360, 820), out var view, out var card);
        var title = Title(card, "CARDIO_ALERT_TITLE");
        title.color = CardioArt.Alert;
        Subtitle(card, "CARDIO_ALERT_BODY", -184);
        // The indicator is kept in the view, which updates it, and is reused below to place it in
        // portrait.
        view.HearRate = HeartRateIndicator.Build(card, "HeartRateIndicator", new Vector2(0, 20), new Vector2(480, 200));
        // This button has no size and no picture, so the user neither sees nor touches it. It
        // still ties OnButtonBackClicked to a child named "BackButton" of the card.
        var back = ScreenKit.Box(card, "BackButton", new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        back.AddComponent<Button>().onClick.AddListener(view.OnButtonBackClicked);
        BottomPill(card, "ExitButton", "EXIT", -320, 520, false, view.OnButtonExitClicked);
        view.ForwardButton = BottomPill(card, "ForwardButton", "CARDIO_ALERT_END", 320, 520, true, view.OnButtonForwardClicked);
        // The alert opens with its forward button locked; it stays so until other code sets
        // interactable, while the exit button works from the start.
        view.ForwardButton.interactable = false;

        var tall = CardioPortrait.Of(view.gameObject);
        CardioPortrait.Centred(tall, card, Vector2.Zero, new Vector2(1000, 1000));
        CardioPortrait.Headings(tall, card);
        CardioPortrait.Centred(tall, view.HearRate!.gameObject, new Vector2(0, -40), new Vector2(480, 200));
        CardioPortrait.Stacked(tall, card, "ForwardButton", "ExitButton");
        return view;
    }

    private static LostHeartView BuildLostHeart(GameObject module)
    {
        Dialog<LostHeartView>(module, "LostHeartView", new Vector2(1360, 820), out var view, out var card);
        // Puts the card at the bottom of the overlay's children, so whatever else the overlay
        // holds is drawn above it.
        card.transform.SetAsFirstSibling();
        Title(card, "CARDIO_LOST_STRAP_TITLE");
        Subtitle(card, "CARDIO_LOST_STRAP_BODY", -184);
        CardioArt.Svg(ScreenKit.Centred(card, "Strap", new Vector2(-320, 10), new Vector2(400, 300)), "Chest", CardioArt.Chest(), Vector2.Zero, Vector2.One);
        view.HeartRateIndicator = HeartRateIndicator.Build(card, "HeartRateIndicator", new Vector2(280, 10), new Vector2(480, 200));
        BottomPill(card, "BackButton", "EXIT", -320, 520, false, view.OnButtonBackClicked);
        view.ForwardButton = BottomPill(card, "ForwardButton", "CONTINUE", 320, 520, true, view.OnButtonForwardClicked);

        // Portrait: the strap over the rate.
        var tall = CardioPortrait.Of(view.gameObject);
        CardioPortrait.Centred(tall, card, Vector2.Zero, new Vector2(1000, 1300));
        CardioPortrait.Headings(tall, card);
        // The picture covers -90 to 210 and the rate -300 to -100, only 10 px apart, so neither
        // can grow here without moving the other.
        CardioPortrait.Centred(tall, ScreenKit.Deep(card, "Strap")!, new Vector2(0, 60), new Vector2(400, 300));
        CardioPortrait.Centred(tall, view.HeartRateIndicator!.gameObject, new Vector2(0, -200), new Vector2(480, 200));
        CardioPortrait.Stacked(tall, card, "ForwardButton", "BackButton");
        return view;
    }

    private static void BuildPause(GameObject module)
    {
        // Built without Dialog because several panels share one dimmed background. The four
        // children are numbered in the comments below; inserting one changes the index and the
        // drawing order of those after it.
        var go = ScreenKit.Fill(module, "PauseView");
        var view = go.AddComponent<PauseView>();

        // 0: the touch area around the dialog.
        var around = ScreenKit.Fill(go, "Around");
        // The dim picture covers the page and is the target for touches outside a panel. It must
        // stay the first child: placed later, it would cover the panels and take their touches.
        around.AddComponent<Image>().color = ScreenKit.Dim;
        around.AddComponent<Button>().onClick.AddListener(view.OnOutsideTouch);

        // 1: the main panel.
        var main = ScreenKit.Centred(go, "MainPanel", Vector2.Zero, PauseView.ExercisePanel * PauseView.PanelScale);
        ScreenKit.Card(main);
        Title(main, "PAUSE_TITLE");
        Subtitle(main, "CARDIO_PAUSE_HINT", -168);
        // Skipping and restarting are not offered: the module has nothing to do for them.
        var buttons = ScreenKit.Box(main, "Buttons", Vector2.Zero, Vector2.One, new Vector2(64, 48), new Vector2(-64, -264));
        var column = buttons.AddComponent<VerticalLayoutGroup>();
        column.spacing = 16;
        // Keeps the rows at their preferred 112 px instead of stretching them over the column,
        // which would spoil the round ends. Three rows and two gaps of 16 take up 368 px.
        column.childForceExpandHeight = false;
        Row(buttons, "ContinueButton", "CONTINUE", true, view.OnContinue);
        view.PainButton = Row(buttons, "PainButton", "CARDIO_PAIN", false, view.OnPainScale).gameObject;
        Row(buttons, "ExitButton", "EXIT", false, view.OnExit);

        // 2: the pain scale.
        var pain = ScreenKit.Centred(go, "PainPanel", Vector2.Zero, new Vector2(1440, 720));
        ScreenKit.Card(pain);
        Title(pain, "CARDIO_PAIN_TITLE");
        view.infoText = Subtitle(pain, "CARDIO_PAIN_HINT", -184).gameObject;
        var scale = ScreenKit.Box(pain, "Scale", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(64, -40), new Vector2(-64, 72));
        for (int i = 0; i <= 10; i++)
        {
            // Centres the eleven circles on 5: value 0 lies at -590, 5 at 0 and 10 at 590. A step
            // of 118 leaves 14 px between circles of 104, and the outer edges at 642 still fit the
            // scale's half width of 656.
            float x = (i - 5) * 118;
            var b = ScreenKit.Centred(scale, "button" + i, new Vector2(x, 0), new Vector2(104, 104));
            var image = b.AddComponent<Image>();
            image.color = PainColour(i);
            image.cornerRadius = 52;
            var button = b.AddComponent<Button>();
            button.targetGraphic = image;
            // The caption gets an empty key and then its text directly, since a digit needs no
            // translation. Its colour is taken from the circle's own fill, so the fill must be set
            // first.
            ScreenKit.Caption(b, "Value", "", 40, Contrast.TextOn(image.color, 40)).text = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Each listener keeps the object of its own circle. Capturing i instead would hand 11
            // to all of them, because the loop has one shared variable that has moved on by the
            // time of a click.
            var captured = b;
            button.onClick.AddListener(() => view.OnPainButtonClicked(captured));
            // Added in counting order, so the position in view.buttons equals the pain value; the
            // portrait loop below depends on it.
            view.buttons.Add(b);
        }
        view.buttonsPannel = ScreenKit.Box(pain, "ButtonsPanel", Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, 240));
        view.infoButtons = ScreenKit.Fill(view.buttonsPannel, "InfoButtons");
        BottomPill(view.infoButtons, "PainExitButton", "CARDIO_PAIN_STOP", -320, 560, false, view.OnConfirmExitWithPain);
        BottomPill(view.infoButtons, "PainContinueButton", "CARDIO_PAIN_CONTINUE", 320, 560, true, view.OnContinueWithPain);
        // The panel and the group inside it both start off, so both have to be switched on before
        // the two pain buttons appear.
        view.infoButtons.SetActive(false);
        view.buttonsPannel.SetActive(false);
        pain.SetActive(false);

        // 3: the exit confirmation.
        var confirm = ScreenKit.Centred(go, "ExitConfirmation", Vector2.Zero, new Vector2(1120, 560));
        ScreenKit.Card(confirm);
        Title(confirm, "EXIT_TITLE");
        Subtitle(confirm, "EXIT_BODY", -184);
        BottomPill(confirm, "ExitBackButton", "EXIT_BACK", -260, 440, false, view.OnExitBack);
        BottomPill(confirm, "ExitConfirmButton", "EXIT_CONFIRM", 260, 440, true, view.OnConfirmExit);
        // The pain panel and this one start off, so the first thing shown on opening is the main
        // panel.
        confirm.SetActive(false);

        // Portrait: the pain scale in two rows (0 to 5 over 6 to 10), the buttons of each card stacked.
        var tall = CardioPortrait.Of(go);
        CardioPortrait.Centred(tall, pain, Vector2.Zero, new Vector2(1000, 1200));
        CardioPortrait.Headings(tall, pain);
        // The scale grows from 112 to 280 px to hold two rows. With centres at 70 and -70 and
        // circles of 104, the rows are 36 px apart.
        tall.Add(RectTransform.Of(scale), new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(64, -120), new Vector2(-64, 160));
        for (int i = 0; i <= 10; i++)
        {
            bool first = i <= 5;
            // Centres each row by itself: the six values 0 to 5 run from -350 to 350 around 2.5,
            // the five values 6 to 10 from -280 to 280 around 8.
            float x = first ? (i - 2.5f) * 140 : (i - 8) * 140;
            CardioPortrait.Centred(tall, view.buttons[i], new Vector2(x, first ? 70 : -70), new Vector2(104, 104));
        }
        // Raised from 240 to 376 px, as the two buttons now stand one above the other.
        tall.Add(RectTransform.Of(view.buttonsPannel), Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, 376));
        CardioPortrait.Stacked(tall, view.infoButtons, "PainContinueButton", "PainExitButton");
        CardioPortrait.Centred(tall, confirm, Vector2.Zero, new Vector2(1000, 800));
        CardioPortrait.Headings(tall, confirm);
        CardioPortrait.Stacked(tall, confirm, "ExitConfirmButton", "ExitBackButton");
        // Hides the whole dialog once it is complete; its panels keep their own on and off states
        // for when it opens.
        go.SetActive(false);
    }

    /// <summary>
    /// A row of the pause menu. Its box has no width because the column's layout group sets it; the
    /// preferred height of 112 keeps the row at the height RoundButton's corners are made for.
    /// </summary>
    private static Button Row(GameObject column, string name, string key, bool primary, Action onClick)
    {
        var go = ScreenKit.Box(column, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 112));
        go.AddComponent<LayoutElement>().preferredHeight = 112;
        return RoundButton(go, name, key, primary, onClick);
    }

    /// <summary>The pain scale from green (0) through yellow to red (10).</summary>
    private static Color PainColour(int value)
    {
        // Dividing by 10f avoids integer division, which would give 0 for each value below 10.
        float t = value / 10f;
        var green = Color.FromBytes(0x2E, 0x9E, 0x5B);
        var yellow = Color.FromBytes(0xF2, 0xC2, 0x2E);
        var red = Color.FromBytes(0xC6, 0x28, 0x28);
        // Each half of the scale is stretched to the full range of its blend: 3 gives 0.3 and so
        // 60 percent of the way from green to yellow. The value 5 takes the second branch with
        // weight 0, which is plain yellow, so the halves meet without a jump.
        return t < 0.5f ? Color.Lerp(green, yellow, t * 2) : Color.Lerp(yellow, red, (t - 0.5f) * 2);
    }
}

/*
 * Builds the patient home entirely in code, one private method for each area of the canvas. Build
 * runs them in an order that matters: the header yields the two microphone icons and the program
 * yields its panel, and the start button is then wired to both. The portrait layout and the
 * settings find their objects by name, so they come after the areas they refer to. Most methods
 * only create objects and hand references to components such as FillPatientProgram, SessionCounter
 * and StartProgram, which do the work once the scene runs. The stored programme is read here just
 * to size the session strip and to choose the sensor gate.
 */
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>
/// The patient home (scene "Patient"): the welcome and the sensor's state at the top, today's session in the session
/// strip, today's program as exercise cards, and one large start button that waits for the sensor and for a due session.
/// Laid out at 1920×1080 for a tablet read from a couple of metres.
/// </summary>
public static class PatientScene
{
    public const string Name = "Patient";
    /// <summary>
    /// PatientName writes this same font name into its text markup, so the two strings have to stay
    /// equal.
    /// </summary>
    public const string BoldFont = "Poppins-Bold SDF";

    private static readonly Color Ink = Color.FromBytes(21, 24, 27);
    private static readonly Color Muted = Color.FromBytes(84, 91, 100);
    private static readonly Color Paper = Color.FromBytes(244, 246, 248);
    private static readonly Color Track = Color.FromBytes(222, 226, 230);

    /// <summary>Registers the home, and the stand-in exercise scene where the build has no exercise scene yet.</summary>
    public static void Register(SceneRegistry scenes)
    {
        scenes.Register(Name, Build);
        if (!scenes.IsRegistered(MainStandIn.Name)) scenes.Register(MainStandIn.Name, MainStandIn.Build);
    }

    public static void Build(Scene scene)
    {
        // Set up before any area is built, because the labels below are given translation keys and
        // the date is written in the configured culture.
        I18nMgr.instance.InitFromStore();
        // The system font takes the bold font's name only when no font has that name yet and the
        // file exists. On a device with neither, nothing is registered here.
        if (Font.Find(BoldFont) == null && File.Exists("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"))
            _ = new Font(BoldFont, "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");

        new GameObject("EventSystem").AddComponent<EventSystem>();
        // Rows left queued by an earlier run or made before the sign-in go out as soon as the patient is home.
        new GameObject("StartResultSender").AddComponent<StartResultSender>();
        var canvas = UiFactory.Canvas().gameObject;
        // The offsets in BuildPortrait count on a canvas whose reference size turns with the
        // window, so this flag and those numbers belong together.
        canvas.GetComponent<CanvasScaler>()!.portraitTurnsReference = true;
        canvas.AddComponent<EvalBack>();
        UiFactory.Card(canvas, "Background", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Paper, 0);

        // The SVG pictures are strings and need the colour as "#RRGGBB" text. It is worked out
        // once here, so the pictures keep the accent that was current when the scene was built.
        var accent = HomeArt.Hex(Theme.mainColor);
        RegisterCardTemplate(accent);
        var (micOff, micOn) = BuildHeader(canvas);
        var program = BuildProgram(canvas, accent);
        BuildResults(canvas);
        BuildToday(canvas, accent);
        var startProgram = BuildStart(canvas, program);
        // StartProgram doesn't exist yet when the header is built, so its icons are connected
        // here. The crossed-out microphone goes to activateButton and the open one to
        // deactivateButton, matching the object names given in BuildHeader.
        startProgram.activateButton = micOff;
        startProgram.deactivateButton = micOn;
        BuildFooter(canvas);
        BuildOverlays(canvas);
        // Has to follow all the areas it rearranges, since it looks each of them up by path in the
        // finished canvas.
        BuildPortrait(canvas);
        HomeSettingsBuilder.Build(canvas, canvas.transform.Find("Header")!.gameObject, accent);
        // The incoming-call card, and the call canvas that stays from here on across scenes.
        JoinCallButtonBuilder.Build(canvas);
        VideoCallPanelBuilder.Ensure();
    }

    /// <summary>
    /// The home in a portrait window, laid out in a canvas of the window's narrow side (1080 wide or more, 1920 tall
    /// or more): the welcome under the header, today's program across the width, today's session strip under it and
    /// the start button at the foot, all at the sizes they have in landscape.
    /// </summary>
    private static void BuildPortrait(GameObject canvas)
    {
        var layout = canvas.AddComponent<OrientationLayout>();
        // Paths are object names joined by slashes, starting below the canvas. The null check is
        // suppressed, so renaming or moving one of these objects elsewhere in the class breaks the
        // scene's building here, not at compile time.
        RectTransform Of(string path) => (RectTransform)canvas.transform.Find(path)!;
        // Anchored to the header's lower edge, the welcome hangs 16 to 144 units below it. With
        // the 176-high header it ends 320 from the top, and the program starts at 344, which
        // leaves 24 between them.
        layout.Add(Of("Header/PatientName"), Vector2.Zero, new Vector2(1, 0), new Vector2(64, -144), new Vector2(-64, -16));
        // Program and Results get the same rectangle, as they do in landscape, because the results
        // lie over the program. The lower edge at 824 leaves 32 above the Today card, which ends
        // at 792; that card in turn starts 32 above the start button's top at 224.
        layout.Add(Of("Program"), Vector2.Zero, Vector2.One, new Vector2(64, 824), new Vector2(-64, -344));
        layout.Add(Of("Results"), Vector2.Zero, Vector2.One, new Vector2(64, 824), new Vector2(-64, -344));
        // The summary moves 96 units down. In a panel 952 wide its left edge is at 432, where it
        // would run into the cool-down box, which reaches from 384 to 712.
        layout.Add(Of("Program/Summary"), Vector2.One, Vector2.One, new Vector2(-520, -208), new Vector2(-40, -120));
        layout.Add(Of("Today"), Vector2.Zero, new Vector2(1, 0), new Vector2(64, 256), new Vector2(-64, 792));
        layout.Add(Of("Today/ResultsButton"), Vector2.One, Vector2.One, new Vector2(-504, -128), new Vector2(-272, -32));
        layout.Add(Of("Today/StatsButton"), Vector2.One, Vector2.One, new Vector2(-256, -128), new Vector2(-24, -32));
        layout.Add(Of("Today/SessionStrip"), Vector2.Zero, Vector2.One, new Vector2(32, 24), new Vector2(-32, -176));
        layout.Add(Of("StartButton"), Vector2.Zero, new Vector2(1, 0), new Vector2(64, 64), new Vector2(-64, 224));
        var strip = Of("Today/SessionStrip").gameObject.GetComponent<GridLayoutGroup>()!;
        var cardsRect = Of("Program/Cards");
        var cards = cardsRect.gameObject.GetComponent<GridLayoutGroup>()!;
        // Nine sessions a row fill the strip across the width; three cards a row keep each card as wide as in landscape.
        layout.OnChange(portrait =>
        {
            // The landscape values 5 and 4 repeat the column counts set in BuildToday and
            // BuildProgram, so change them together. On a 1080-wide canvas the strip is 888 wide,
            // and nine 88-wide cells with eight gaps of 8 take 856. The cards come to about 275
            // wide with three columns, against 270 with four in landscape.
            strip.constraintCount = portrait ? 9 : 5;
            cards.constraintCount = portrait ? 3 : 4;
            // Under the summary, which has its own row in portrait; the cards' height stays the program's.
            cardsRect.anchoredPosition = new Vector2(cardsRect.anchoredPosition.X, portrait ? -232 : -134);
        });
    }

    // ---------------------------------------------------------------- header

    private static (GameObject micOff, GameObject micOn) BuildHeader(GameObject canvas)
    {
        // The header is 176 high over the full width. Today, Program and Results start 216 below
        // the top in landscape, so a taller header needs those offsets changed as well.
        var header = UiFactory.Card(canvas, "Header", new Vector2(0, 1), Vector2.One, new Vector2(0, -176), Vector2.Zero, Color.white, 0);
        var band = UiFactory.Card(header, "Accent", Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, 8), Theme.mainColor, 0);
        var bandColour = band.AddComponent<ColorAssigner>();
        bandColour.selectedColor = ColorAssigner.Colors.mainColor;
        bandColour.selectedComponents = ColorAssigner.Components.Image;

        // The welcome ends before the games button at the header's right.
        var welcome = UiText.Label(header, "PatientName", "", 32, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, new Vector2(176, 16), new Vector2(-1012, -8));
        // The label is created empty; PatientName fills it once it has found the patient's row.
        // The label's own size of 32 serves the greeting line, and nameSize enlarges the name
        // below it.
        var name = welcome.gameObject.AddComponent<PatientName>();
        name.Text = welcome;
        name.nameSize = 56;

        // The voice-command state, then the sensor picture and its status row at the right.
        var micOff = Icon(header, "activateButton", HomeArt.Microphone(false), new Vector2(1, 0.5f), new Vector2(-716, -32), new Vector2(-652, 32));
        // Both microphones occupy the same rectangle, so just one may be visible at a time. The
        // home opens with the crossed-out one.
        var micOn = Icon(header, "deactivateButton", HomeArt.Microphone(true), new Vector2(1, 0.5f), new Vector2(-716, -32), new Vector2(-652, 32));
        micOn.SetActive(false);

        BuildGamesButton(header);

        var picture = UiFactory.Anchored(header, "HomeSensorImage", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-616, -64), new Vector2(-488, 64));
        var image = picture.AddComponent<Image>();
        image.preserveAspect = true;
        image.sprite = HomeArt.Picture(HomeArt.Sensor("#1F6F8B", "#9FB3C8"), 256, 256);
        picture.AddComponent<HomeSensorImage>().otherLogo = HomeArt.Picture(HomeArt.Sensor("#6A3FA0", "#C4B5DA"), 256, 256);
        var help = picture.AddComponent<Button>();
        help.targetGraphic = image;
        // The help panel is built later, by BuildOverlays, so it is looked up at the moment of the
        // click. If it isn't found, the click does nothing.
        help.onClick.AddListener(() => Helper.Find("SensorVideo")?.SetActive(true));

        var row = UiFactory.Anchored(header, "SensorInfo", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-456, -44), new Vector2(-64, 44));
        var info = row.AddComponent<SensorInfo>();
        // The three state icons share one place at the row's left end. Only the connecting icon
        // starts visible, and SensorInfo receives all three so that it can change them with the
        // sensor's state.
        info.ConnectingIcon = Icon(row, "ConnectingIcon", HomeArt.Connecting, new Vector2(0, 0.5f), new Vector2(0, -44), new Vector2(88, 44));
        info.ConnectedIcon = Icon(row, "ConnectedIcon", HomeArt.Connected, new Vector2(0, 0.5f), new Vector2(0, -44), new Vector2(88, 44));
        info.ConnectedIcon.SetActive(false);
        info.ChargingIcon = Icon(row, "ChargingIcon", HomeArt.Charging, new Vector2(0, 0.5f), new Vector2(0, -44), new Vector2(88, 44));
        info.ChargingIcon.SetActive(false);
        var battery = UiFactory.Card(row, "BatteryContainer", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-148, -32), new Vector2(-16, 32), SensorInfo.Neutral, 14);
        info.BatteryContainer = battery.GetComponent<Image>();
        UiFactory.Card(row, "BatteryTip", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-16, -14), new Vector2(0, 14), SensorInfo.Neutral, 4);
        info.BatteryLow = Bar(battery, "BatteryLow", 0);
        info.BatteryMedium = Bar(battery, "BatteryMedium", 1);
        info.BatteryHigh = Bar(battery, "BatteryHigh", 2);
        return (micOff, micOn);
    }

    /// <summary>The way into the games, left of the voice-command state; it hides itself unless the games are switched on.</summary>
    private static void BuildGamesButton(GameObject header)
    {
        var pill = UiFactory.Card(header, "StartGameButton", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-996, -48), new Vector2(-748, 48), Paper, 48);
        var button = pill.AddComponent<Button>();
        button.targetGraphic = pill.GetComponent<Image>();
        var label = UiText.Label(pill, "StartGameLabel", "GAMES", 32, Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(8, 0), new Vector2(-8, 0), "Games");
        label.fontStyle = FontStyle.Bold;
        label.FitSizeBetween(28, 32);
        // StartGame is added to the pill itself, so when it hides its own object the background,
        // the label and the click area go with it.
        button.onClick.AddListener(pill.AddComponent<MiravonHome.Games.StartGame>().OnClick);
    }

    private static GameObject Bar(GameObject battery, string name, int index)
    {
        // Each bar starts one bar width and one gap after the previous: index 0, 1 and 2 give x =
        // 8, 50 and 92. The last one ends at 128, inside the 132-wide battery body, so a fourth
        // bar would not fit.
        float w = 36, gap = 6, x = 8 + index * (w + gap);
        return UiFactory.Card(battery, name, new Vector2(0, 0), new Vector2(0, 1), new Vector2(x, 8), new Vector2(x + w, -8), Color.white, 6);
    }

    // ---------------------------------------------------------------- today's session

    private static void BuildToday(GameObject canvas, string accent)
    {
        var card = UiFactory.Card(canvas, "Today", Vector2.Zero, new Vector2(0, 1), new Vector2(64, 64), new Vector2(592, -216), Color.white, 24);
        // OnlyHome hides the whole card when no e-mail is stored for the user. The card's contents
        // are still built in that case, so the lookups by path in BuildPortrait keep working.
        card.AddComponent<OnlyHome>();
        UiText.Label(card, "TodayTitle", "TODAY", 40, Ink, TextAnchor.MiddleLeft, new Vector2(0, 1), Vector2.One, new Vector2(40, -104), new Vector2(-40, -32));
        var date = UiText.Label(card, "TodayDate", "", 32, Muted, TextAnchor.MiddleLeft, new Vector2(0, 1), Vector2.One, new Vector2(40, -160), new Vector2(-40, -104));
        // Day and month in the configured language, as that language writes them.
        date.text = SessionClock.Now().ToString("M", Helper.CurrentCulture());

        var strip = UiFactory.Anchored(card, "SessionStrip", new Vector2(0, 0), Vector2.One, new Vector2(32, 160), new Vector2(-32, -192));
        // Two pills across the card's width: "Αποτελέσματα" and "Fortschritt" keep one line at the body size.
        NavButton<Results>(card, "ResultsButton", "RESULTS", "Results", 24, c => c.OnClick);
        NavButton<Stats>(card, "StatsButton", "STATS", "Progress", 272, c => c.OnClick);
        var grid = strip.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(88, 88);
        grid.spacing = new Vector2(8, 16);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 5;

        // The number of cells is fixed when the scene is built; sessions added to the storage
        // later need a new build of the home to appear.
        int count = SessionCount(out int current);
        var cells = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            var cell = new GameObject("Session" + (i + 1));
            cell.AddComponent<RectTransform>();
            cell.transform.SetParent(strip.transform, false);
            var marker = Icon(cell, "Marker", HomeArt.OpenCell, Vector2.Zero, Vector2.Zero, Vector2.One);
            RectTransform.Of(marker).Stretch();
            var done = Icon(cell, "DoneImage", HomeArt.DoneCell, Vector2.Zero, Vector2.Zero, Vector2.One);
            RectTransform.Of(done).Stretch();
            // Sessions count from 1 and the loop from 0. A current number of 0, or one beyond the
            // last cell, matches no cell, and the strip then shows no ring.
            if (i + 1 == current)
            {
                var ring = Icon(cell, "Current", HomeArt.CurrentRing(accent), Vector2.Zero, Vector2.Zero, Vector2.One);
                // The negative margin lets the ring reach 8 units beyond the cell on each side.
                // That makes 88 + 16 = 104, the size at which CurrentRing is drawn.
                RectTransform.Of(ring).Stretch(-8);
            }
            var number = UiText.Label(cell, "Number", "", 36, Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            // The widget gets the number label and both pictures of its cell. Neither picture is
            // hidden here; choosing between done and still to do is left to the running
            // components.
            var widget = cell.AddComponent<SessionWidget>();
            widget.Text = number;
            widget.DoneImage = done;
            widget.NotDoneImage = marker;
            cells.Add(cell);
        }
        // The array keeps the order of creation, so index i holds session i + 1.
        strip.AddComponent<SessionCounter>().SessionsImage = cells.ToArray();
    }

    /// <summary>The number of sessions of the patient's active sequence (at most 20 cells) and today's session number.</summary>
    private static int SessionCount(out int current)
    {
        // Assigned before anything can fail, so the caller gets a defined number on each way out.
        // With a count of 0 no cell is built, and the number then has no effect.
        current = 0;
        try
        {
            if (!DB.HasInstance || User.id.Length == 0) return 0;
            // The patient's first "sequences" row in storage order is taken as the active one. A
            // patient without such a row gets an empty strip.
            var first = PatientProgramme.Sequences("sequence_id").FirstOrDefault();
            if (first == null) return 0;
            current = SessionNumberText.SessionNumber();
            // Counts the rows of that one sequence only, so sessions of the patient's other
            // sequences don't lengthen the strip.
            int n = DB.Instance.Get("seq_sessions", new[] { "session_id" }, new Dictionary<string, string> { ["sequence_id"] = first["sequence_id"] }).Count;
            // Twenty cells make four rows of five, 4 × 88 + 3 × 16 = 400 high, which fits the 448
            // the strip has at 1920×1080. A higher limit needs smaller cells or a taller strip.
            return Math.Min(n, 20);
        }
        catch (Exception e)
        {
            // An unreadable programme costs the patient the strip, not the home: the error is
            // logged and the scene goes on being built.
            Debug.LogError("The session strip can't be read: " + e.Message);
            return 0;
        }
    }

    // ---------------------------------------------------------------- today's program

    private static GameObject BuildProgram(GameObject canvas, string accent)
    {
        var panel = UiFactory.Card(canvas, "Program", Vector2.Zero, Vector2.One, new Vector2(624, 256), new Vector2(-64, -216), Color.white, 24);
        panel.AddComponent<CanvasGroup>();
        panel.AddComponent<ZoomInOut>();
        var fill = panel.AddComponent<FillPatientProgram>();

        // Children 0, 1 and 2 are the warm-up box, the cards and the cool-down box.
        TimeBox(panel, "WarmUp", 0, accent);
        var cards = new GameObject("Cards");
        var cardsRect = cards.AddComponent<RectTransform>();
        cards.transform.SetParent(panel.transform, false);
        // With the pivot at the top edge, the vertical anchored position is the distance of that
        // edge from the panel's top. BuildPortrait moves the cards through this value, and its
        // landscape figure of -134 has to equal the upper offset set below.
        cardsRect.pivot = new Vector2(0.5f, 1);
        cardsRect.anchorMin = new Vector2(0, 1);
        cardsRect.anchorMax = new Vector2(1, 1);
        cardsRect.offsetMin = new Vector2(40, -424);
        cardsRect.offsetMax = new Vector2(-40, -134);
        cards.AddComponent<FitGridColumns>();
        var grid = cards.AddComponent<GridLayoutGroup>();
        // The width is only a starting value: FitGridColumns recomputes it from the grid's real
        // width. At 1920×1080 the cards have 1152, and (1152 - 3 × 24) / 4 gives 270. The height
        // of 256 is kept.
        grid.cellSize = new Vector2(268, 256);
        grid.spacing = new Vector2(24, 24);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 4;
        // Has to be created directly after the cards to become child 2. An object added to the
        // panel before this line would shift the positions.
        TimeBox(panel, "CoolDown", 1, accent);

        // Once today's session is done: said so, and what comes next, under the cards.
        var done = UiFactory.Card(panel, FillPatientProgram.DoneTodayName, new Vector2(0, 0), new Vector2(1, 0), new Vector2(40, 32), new Vector2(-40, 168), Paper, 24);
        Icon(done, "DoneTick", HomeArt.Tick(accent), new Vector2(0, 0.5f), new Vector2(32, -40), new Vector2(112, 40));
        // Both labels are handed to FillPatientProgram, which supplies the text of the second.
        // They share the box at its middle: the title sits on the upper half's lower edge, the
        // next step hangs from the lower half's upper edge.
        fill.doneTitle = UiText.Label(done, "DoneTitle", "SESSION_DONE_TODAY", 40, Ink, TextAnchor.LowerLeft, new Vector2(0, 0.5f), Vector2.One, new Vector2(144, 0), new Vector2(-32, -12));
        fill.doneNext = UiText.Label(done, "DoneNext", "", 32, Muted, TextAnchor.UpperLeft, Vector2.Zero, new Vector2(1, 0.5f), new Vector2(144, 12), new Vector2(-32, 0));
        done.SetActive(false);

        var summary = UiFactory.Anchored(panel, "Summary", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-520, -112), new Vector2(-40, -24));
        // The four summary labels are columns measured from the left: count 0 to 64, word 76 to
        // 236, minutes 236 to 372, unit 384 to 460, in a box 480 wide. The numbers are
        // right-aligned and the words left-aligned, so each number stays next to its word whatever
        // its digits.
        fill.exercisesText = UiText.Label(summary, "ExercisesCount", "", 56, Ink, TextAnchor.MiddleRight, Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0), new Vector2(64, 0));
        var word = UiText.Label(summary, "ExercisesWord", "EXERCISES", 32, Muted, TextAnchor.MiddleLeft, Vector2.Zero, new Vector2(0, 1), new Vector2(76, 0), new Vector2(236, 0));
        fill.exercisesSideText = word;
        fill.durationText = UiText.Label(summary, "Duration", "", 56, Ink, TextAnchor.MiddleRight, Vector2.Zero, new Vector2(0, 1), new Vector2(236, 0), new Vector2(372, 0));
        UiText.Label(summary, "DurationUnit", "MIN", 32, Muted, TextAnchor.MiddleLeft, Vector2.Zero, new Vector2(0, 1), new Vector2(384, 0), new Vector2(460, 0), uppercase: true);
        return panel;
    }

    internal static void TimeBox(GameObject panel, string name, int index, string accent)
    {
        // Wide enough for the longest language's "warm-up" and "cool-down" at the body size.
        float x = 40 + index * 344;
        // Index 0 covers x from 40 to 368 and index 1 from 384 to 712. In landscape the panel is
        // 1232 wide and the summary begins at 712 as well, so a wider box would run into it.
        var box = UiFactory.Card(panel, name, new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -112), new Vector2(x + 328, -24), Paper, 44);
        var content = UiFactory.Fill(box, "Content");
        UiText.Label(content, "Minutes", "", 36, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, new Vector2(72, 40), new Vector2(-16, -4));
        Icon(content, "Watch", HomeArt.Watch(accent), new Vector2(0, 0.5f), new Vector2(16, -24), new Vector2(64, 24));
        var caption = UiText.Label(content, "Caption", "", 28, Muted, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, new Vector2(72, 4), new Vector2(-16, -44));
        // The caption is made without a key, so its Translation is added by hand and waits for one
        // to be set. The box stays hidden until it is switched on from elsewhere, which keeps the
        // empty caption off the screen.
        caption.gameObject.AddComponent<Translation>();
        caption.FitSizeBetween(28, 28);
        box.SetActive(false);
    }

    internal static void RegisterCardTemplate(string accent)
    {
        var templates = Runtime.Current.Templates;
        // The factory runs anew for each card requested, so cards share no objects. The accent is
        // captured at registration; cards made later still use that colour.
        templates.Register(FillPatientProgram.CardTemplate, () =>
        {
            var card = new GameObject(FillPatientProgram.CardTemplate);
            card.AddComponent<RectTransform>();
            var back = card.AddComponent<Image>();
            back.color = Color.white;
            back.cornerRadius = 24;
            var header = UiFactory.Card(card, "Header", new Vector2(0, 1), Vector2.One, new Vector2(0, -64), Vector2.Zero, Color.white, 24);
            var side = UiText.Label(header, "Side", "", 28, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, new Vector2(20, 0), new Vector2(-120, 0));
            side.gameObject.AddComponent<Translation>().uppercase = true;
            // Two lines of a long side ("ΚΑΙ ΤΑ" over "ΔΥΟ") fit the header's height.
            side.lineSpacing = 0.85f;
            var sets = UiText.Label(header, "Sets", "", 34, Ink, TextAnchor.MiddleRight, Vector2.Zero, Vector2.One, new Vector2(64, 0), new Vector2(-16, 0));
            sets.fontStyle = FontStyle.Bold;
            sets.FitSizeBetween(28, 34);
            // The rectangles of the two labels overlap: the side reaches to 120 from the right,
            // while the sets begin 64 from the left. CardHeaderFit gets both so that it can settle
            // the space between them.
            var fit = header.AddComponent<CardHeaderFit>();
            fit.side = side;
            fit.sets = sets;
            // The name below the picture has room for three lines at the body size.
            var frame = UiFactory.Anchored(card, "PictureFrame", Vector2.Zero, Vector2.One, new Vector2(14, 110), new Vector2(-14, -70));
            // The drawn figure fills the frame behind the exercise's own picture. That picture
            // starts disabled, so a card without one shows the figure instead of an empty area.
            var art = frame.AddComponent<SvgImage>();
            art.preserveAspect = false;
            art.LoadSvg(HomeArt.Figure(accent));
            var picture = UiFactory.Anchored(frame, "Picture", Vector2.Zero, Vector2.One, new Vector2(4, 4), new Vector2(-4, -4)).AddComponent<Image>();
            picture.preserveAspect = true;
            picture.enabled = false;
            var name = UiText.Label(card, "Name", "", 28, Ink, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(1, 0), new Vector2(8, 2), new Vector2(-8, 106));
            // Equal limits hold the name at 28, so a long name wraps rather than shrinks. It has
            // 104 units of height and ends 4 below the picture frame.
            name.FitSizeBetween(28, 28);
            return card;
        });
    }

    // ---------------------------------------------------------------- start button

    private static StartProgram BuildStart(GameObject canvas, GameObject program)
    {
        var start = UiFactory.Anchored(canvas, "StartButton", Vector2.Zero, new Vector2(1, 0), new Vector2(624, 64), new Vector2(-64, 224));
        var hit = start.AddComponent<Image>();
        // The image is invisible and serves as the click area of the whole button. The pill, the
        // icons and the play mark have raycastTarget switched off so that they don't take the
        // taps.
        hit.color = Color.clear;
        var button = start.AddComponent<Button>();
        button.targetGraphic = hit;
        // The button starts locked, and the gate added below is what ties it to the sensor.
        // Without this line a tap could start a session before the gate has judged the state.
        button.interactable = false;

        var content = UiFactory.Fill(start, "Content");
        var pill = UiFactory.Fill(content, "Center").AddComponent<SvgImage>();
        pill.raycastTarget = false;
        pill.preserveAspect = false;
        pill.LoadSvg(HomeArt.Pill());
        UiFactory.Anchored(content, "Spacer", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var label = UiText.Label(content, "Label", "SENSOR_CONNECTING", 40, Color.white, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(148, 16), new Vector2(-40, -16));
        // Relies on UiText.Label having added a Translation to a label made with a key. With an
        // empty text here the lookup would return null and the build would fail.
        label.GetComponent<Translation>()!.uppercase = true;
        label.FitSizeBetween(28, 48);
        var waiting = Icon(content, "Waiting", HomeArt.Waiting, new Vector2(1, 0), new Vector2(-136, 24), new Vector2(-40, 56));
        waiting.GetComponent<SvgImage>()!.preserveAspect = true;

        var side = UiFactory.Anchored(start, "SideImg", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, -48), new Vector2(136, 48));
        var sideImage = side.AddComponent<Image>();
        sideImage.sprite = HomeArt.Picture(HomeArt.Play, 192, 192);
        sideImage.raycastTarget = false;

        var barArea = UiFactory.Anchored(start, "BarArea", Vector2.Zero, new Vector2(1, 0), new Vector2(148, 24), new Vector2(-56, 40));
        var bar = UiFactory.Card(barArea, "DownloadBar", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Track, 8);
        var fillArea = UiFactory.Fill(bar, "FillArea");
        var fill = UiFactory.Card(fillArea, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Color.white, 8).GetComponent<Image>()!;
        // A horizontally filled image shows progress as a share of its width, so the bar can grow
        // without its rectangle being changed. The whole bar stays hidden until there is something
        // to show.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        bar.SetActive(false);

        var look = start.AddComponent<StandardButton>();
        look.center = pill;
        look.Text = label;
        bool dated = HasDateWindows();
        // The kind of gate is chosen once, while the scene is built: one session with both a start
        // and an end date is enough for EnableSensorVelkos. Both kinds are used as EnableSensor,
        // so the settings below apply to either.
        EnableSensor gate = dated ? start.AddComponent<EnableSensorVelkos>() : start.AddComponent<EnableSensor>();
        gate.program = program;
        gate.buttonText = label;
        gate.labelScale = 1.6f;
        var startProgram = start.AddComponent<StartProgram>();
        button.onClick.AddListener(startProgram.OnClick);

        var host = UiFactory.Fill(canvas, "UpdateAssets");
        host.AddComponent<AssetsUpdater>();
        var display = host.AddComponent<UpdateAssets>();
        // This label is shared: StandardButton, the sensor gate and UpdateAssets all hold a
        // reference to it. Whoever changes when one of them writes should check the other two.
        display.Text = label;
        display.DownloadBar = bar.GetComponent<Image>();
        // A transparent image over the whole canvas, which catches taps meant for the home beneath
        // it for as long as it is active.
        var block = UiFactory.Fill(host, "BlockImage").AddComponent<Image>();
        block.color = Color.clear;
        return startProgram;
    }

    /// <summary>Whether the patient's sessions carry windows of days (a date-ranged plan).</summary>
    private static bool HasDateWindows()
    {
        try
        {
            // The checks run from left to right, so the storage isn't touched without an instance
            // or a user id. Rows with just one of the two dates don't count. If reading fails, the
            // answer is false and the home uses the plain EnableSensor.
            return DB.HasInstance && User.id.Length > 0 && PatientProgramme.Sessions("session_id", "start_date", "end_date").Any(PatientProgramme.HasWindow);
        }
        catch (Exception e)
        {
            Debug.LogError("The session windows can't be read: " + e.Message);
            return false;
        }
    }

    // ---------------------------------------------------------------- footer and overlays

    private static void BuildFooter(GameObject canvas)
    {
        // The version line ends 56 above the canvas's foot, just below the start button, which
        // begins at 64.
        var version = UiText.Label(canvas, "PatientVersion", "", 28, Muted, TextAnchor.LowerRight, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-600, 16), new Vector2(-64, 56));
        version.gameObject.AddComponent<PatientVersion>();
    }

    private static void BuildOverlays(GameObject canvas)
    {
        // The object's name comes from StartProgram's own constant, so that the builder and the
        // code that shows the loader can't drift apart. It starts hidden.
        var loader = UiFactory.Card(canvas, StartProgram.LoaderName, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Color(0.08f, 0.1f, 0.14f, 0.6f), 0);
        var loaderCard = UiFactory.Card(loader, "LoaderCard", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-320, -96), new Vector2(320, 96), Color.white, 24);
        UiText.Label(loaderCard, "LoaderText", "PREPARE", 48, Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(32, 0), new Vector2(-32, 0));
        loader.SetActive(false);

        // The help video about the sensor, opened from the sensor picture.
        var help = UiFactory.Card(canvas, "SensorVideo", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Color(0.08f, 0.1f, 0.14f, 0.92f), 0);
        var screen = UiFactory.Anchored(help, "SensorVideoScreen", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-640, -320), new Vector2(640, 400));
        screen.AddComponent<RawImage>().scaleMode = RawImage.ScaleMode.Fit;
        var video = screen.AddComponent<VideoSensor>();
        // VideoSensor sits on the screen object inside the panel, so it is given the panel as
        // root. The close button calls VideoSensor rather than hiding the panel directly, which
        // leaves the closing to the component that owns the video.
        video.root = help;
        var close = UiFactory.Card(help, "SensorVideoClose", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-200, 64), new Vector2(200, 176), Theme.mainColor, 56);
        var closeButton = close.AddComponent<Button>();
        closeButton.targetGraphic = close.GetComponent<Image>();
        closeButton.onClick.AddListener(video.OnClick);
        UiText.Label(close, "SensorVideoCloseText", "BACK_LABEL", 40, Color.white, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        help.SetActive(false);

        // The welcome videos, shown by the home when the patient has some to watch.
        var player = UiFactory.Card(canvas, VideoController.PlayerObject, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Color.black, 0);
        // Switched off before its children are added, so the video player and its controller are
        // created under a hidden parent. The object's name comes from VideoController, which has
        // to agree with it.
        player.SetActive(false);
        var view = UiFactory.Fill(player, "Screen");
        view.AddComponent<RawImage>().scaleMode = RawImage.ScaleMode.Fit;
        var videoPlayer = view.AddComponent<VideoPlayer>();
        // Playback is left to VideoController, which receives the player and the pause panel
        // below. No address is set here, so there would be nothing to play on opening.
        videoPlayer.playOnAwake = false;
        videoPlayer.source = VideoSource.Url;
        var pause = UiFactory.Card(player, "PausePanel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.5f), 0);
        pause.SetActive(false);
        var controller = UiFactory.Anchored(player, "Controller", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero).AddComponent<VideoController>();
        controller.player = videoPlayer;
        controller.pausePanel = pause;
    }

    /// <summary>A pill at the foot of the today card that opens another scene.</summary>
    private static void NavButton<T>(GameObject card, string name, string key, string fallback, float x, Func<T, Action> click) where T : Component, new()
    {
        var pill = UiFactory.Card(card, name, Vector2.Zero, Vector2.Zero, new Vector2(x, 32), new Vector2(x + 232, 128), Paper, 48);
        var button = pill.AddComponent<Button>();
        button.targetGraphic = pill.GetComponent<Image>();
        // The component is added to the pill, and the selector then picks which of its methods the
        // click calls. This lets one helper serve Results and Stats without a shared base type
        // that declares OnClick.
        button.onClick.AddListener(click(pill.AddComponent<T>()));
        var label = UiText.Label(pill, name + "Label", key, 32, Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(4, 0), new Vector2(-4, 0), fallback);
        label.fontStyle = FontStyle.Bold;
        label.FitSizeBetween(28, 32);
    }

    // ---------------------------------------------------------------- results

    /// <summary>
    /// The panel "Results" over the program: the results list with its repeat buttons, opened when the patient backs
    /// out of a bonus run, closed back to the program.
    /// </summary>
    private static void BuildResults(GameObject canvas)
    {
        // Same rectangle as the program panel, so the results cover it exactly. If one of the two
        // is resized, here or in BuildPortrait, the other has to follow.
        var panel = UiFactory.Card(canvas, "Results", Vector2.Zero, Vector2.One, new Vector2(624, 256), new Vector2(-64, -216), Color.white, 24);
        panel.AddComponent<CanvasGroup>();
        panel.AddComponent<ZoomInOut>();
        UiText.Label(panel, "ResultsTitle", "RESULTS_TITLE", 40, Ink, TextAnchor.MiddleLeft, new Vector2(0, 1), Vector2.One, new Vector2(40, -112), new Vector2(-360, -24), "My results")
            .fontStyle = FontStyle.Bold;
        var close = UiFactory.Card(panel, "ResultsClose", Vector2.One, Vector2.One, new Vector2(-320, -120), new Vector2(-40, -24), Paper, 48);
        var closeButton = close.AddComponent<Button>();
        closeButton.targetGraphic = close.GetComponent<Image>();
        closeButton.onClick.AddListener(() => panel.SetActive(false));
        UiText.Label(close, "ResultsCloseText", "BACK_LABEL", 32, Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, "Back").fontStyle = FontStyle.Bold;
        // The list area begins 144 below the panel's top, which keeps it 24 clear of the close
        // button's lower edge at 120.
        var area = UiFactory.Anchored(panel, "ResultsArea", Vector2.Zero, Vector2.One, new Vector2(32, 32), new Vector2(-32, -144));
        ResultsList.Build(RectTransform.Of(area));
        panel.SetActive(false);
    }

    // ---------------------------------------------------------------- building blocks

    private static GameObject Icon(GameObject parent, string name, string svg, Vector2 anchor, Vector2 offsetMin, Vector2 offsetMax)
    {
        // Both anchors are the same point, so the offsets alone give place and size: (-716, -32)
        // to (-652, 32) is a 64×64 icon. The session cells pass zero and one, a 1×1 icon, and
        // stretch it afterwards.
        var go = UiFactory.Anchored(parent, name, anchor, anchor, offsetMin, offsetMax);
        var image = go.AddComponent<SvgImage>();
        // Icons don't take taps, so a tap on one reaches the button or panel behind it.
        image.raycastTarget = false;
        image.LoadSvg(svg);
        return go;
    }
}

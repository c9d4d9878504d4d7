/*
 * Builds the sensor demo's screen in code and wires it to the driver that runs it. Build creates a
 * root object with the session, the root component and the driver, then lays out the header,
 * sensor card, debug overlay, buttons and lost panel on one canvas. The driver receives the
 * objects it changes later: the overlay, two button labels, the lost panel and the stream watch.
 * The helpers place widgets and fill the fields of components such as SensorInfo and
 * SensorBattery. Some steps depend on order: the session goes on before the root component, and
 * some objects are made inactive before their components are added.
 */
using System.Numerics;
using Platform.Ui;
using MiravonHome.ExerciseScreens;


namespace MiravonHome.Showcase.Sensors.SensorDemo;

/// <summary>
/// A development scene for the sensor widgets with the simulated peripherals: the worn sensor's status row and
/// battery gauge, the home screen's sensor picture, the debug overlay (its button brings it into view) and the stream
/// watch of a running exercise with the sensor-lost panel. <c>--overlay</c> opens
/// the overlay at start.
/// </summary>
public static class SensorDemoScene
{
    public const string Name = "SensorDemo";

    private static readonly Color Ink = Color.FromBytes(33, 37, 41);
    /// <summary>
    /// The same colour is written as #545B64 in ConnectingSvg, and Good below as #0F7B4F in
    /// ConnectedSvg. The SVG texts don't read these fields, so a change here has to be repeated
    /// there.
    /// </summary>
    private static readonly Color Muted = Color.FromBytes(84, 91, 100);
    private static readonly Color Paper = Color.FromBytes(244, 246, 248);
    private static readonly Color Track = Color.FromBytes(221, 226, 232);
    private static readonly Color Good = Color.FromBytes(15, 123, 79);
    private static readonly Color OverlayBack = new(0.08f, 0.11f, 0.16f, 0.96f);

    /// <summary>
    /// The rect is left unclosed: each icon that uses it appends its own fill or stroke and then
    /// the closing of the tag. Used without that ending, the SVG would not be well formed.
    /// </summary>
    private const string Puck = "<rect x='14' y='8' width='36' height='48' rx='11'";

    private const string ConnectingSvg = "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 64 64'>" + Puck +
        " fill='none' stroke='#545B64' stroke-width='5'/><circle cx='23' cy='32' r='4' fill='#545B64'/>" +
        "<circle cx='32' cy='32' r='4' fill='#545B64'/><circle cx='41' cy='32' r='4' fill='#545B64'/></svg>";

    private const string ConnectedSvg = "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 64 64'>" + Puck +
        " fill='#0F7B4F'/><path d='M22 33 L29 40 L43 25' fill='none' stroke='#FFFFFF' stroke-width='6' stroke-linecap='round' stroke-linejoin='round'/></svg>";

    private const string ChargingSvg = "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 64 64'>" + Puck +
        " fill='#8A5A00'/><path d='M35 14 L22 36 L31 36 L28 50 L42 28 L33 28 Z' fill='#FFFFFF'/></svg>";

    /// <summary>
    /// Both arguments go straight into fill attributes, so they must be SVG colours such as
    /// #1F6F8B. The band is drawn first so that the puck covers its middle.
    /// </summary>
    private static string SensorPicture(string puck, string band) =>
        "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 256 256'>" +
        "<rect x='24' y='100' width='208' height='56' rx='28' fill='" + band + "'/>" +
        "<rect x='78' y='58' width='100' height='140' rx='30' fill='" + puck + "'/>" +
        "<circle cx='128' cy='100' r='12' fill='#FFFFFF'/>" +
        "<rect x='104' y='140' width='48' height='10' rx='5' fill='#FFFFFF' opacity='0.8'/></svg>";

    public static void Build(Scene scene, bool openOverlay = false)
    {
        // The demo's texts are chosen before any label is created from a key.
        MiravonHome.Showcase.Frame.ShowcaseTexts.Use("SensorDemo");

        var root = new GameObject("Base");
        // The session has to be on the object before SensorDemoRoot, whose Awake takes the session
        // it finds there and adds one of its own if there is none. In the other order, the driver
        // could start and stop a different session from the one in activityMgr.
        var session = root.AddComponent<SensorDemoSession>();
        root.AddComponent<SensorDemoRoot>();

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiFactory.Canvas().gameObject;
        UiFactory.Fill(canvas, "Background").AddComponent<Image>().color = Paper;

        var driver = root.AddComponent<SensorDemoDriver>();
        driver.session = session;
        driver.openOverlay = openOverlay;

        BuildHeader(canvas);
        BuildSensorCard(canvas);
        driver.overlay = BuildOverlay(canvas);

        // The row is 96 units high (56 to 152), which with the buttons' corner radius of 48 gives
        // fully round ends.
        var buttons = UiFactory.Anchored(canvas, "Buttons", Vector2.Zero, new Vector2(1, 0), new Vector2(64, 56), new Vector2(-64, 152));
        driver.exerciseLabel = Button(buttons, "ExerciseButton", "SENSOR_DEMO_START", 0, true, driver.ToggleExercise);
        driver.sensorLabel = Button(buttons, "SensorButton", "SENSOR_DEMO_FREEZE", 1, false, driver.ToggleSensor);
        Button(buttons, "DebugButton", "SENSOR_DEMO_DETAILS", 2, false, driver.OpenOverlay);

        // The lost panel goes onto the canvas last, after the cards and buttons that its shade has
        // to cover.
        var lost = BuildLostPanel(canvas, driver);
        driver.lostPanel = lost;
        var watch = new GameObject("CheckSensorStream");
        // The object is made inactive before the component is added, so the watch doesn't start
        // with the scene. ToggleExercise activates it on the first press, and by then
        // LostSensorPanel is set.
        watch.SetActive(false);
        watch.AddComponent<CheckSensorStream>().LostSensorPanel = lost;
        driver.watchdog = watch;
    }

    /// <summary>
    /// The header takes the top 160 units. The title keeps 8 units clear at the bottom for the
    /// accent strip and 600 at the right, where the sensor row takes the stretch from 300 to 64
    /// units off the edge.
    /// </summary>
    private static void BuildHeader(GameObject canvas)
    {
        var header = UiFactory.Anchored(canvas, "Header", new Vector2(0, 1), Vector2.One, new Vector2(0, -160), Vector2.Zero);
        header.AddComponent<Image>().color = Color.white;
        var strip = UiFactory.Anchored(header, "Accent", Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, 8));
        Themed(strip.AddComponent<Image>(), ColorAssigner.Colors.mainColor);
        UiText.Label(header, "Title", "SENSOR_DEMO_TITLE", 56, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, new Vector2(64, 8), new Vector2(-600, 0), raycastTarget: true);

        var row = UiFactory.Anchored(header, "SensorInfo", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-300, -40), new Vector2(-64, 44));
        var info = row.AddComponent<SensorInfo>();
        // The three icons lie on the same spot, so no more than one should be active at a time.
        // The connecting icon is the one shown at first.
        info.ConnectingIcon = Icon(row, "ConnectingIcon", ConnectingSvg, true);
        info.ConnectedIcon = Icon(row, "ConnectedIcon", ConnectedSvg, false);
        info.ChargingIcon = Icon(row, "ChargingIcon", ChargingSvg, false);
        // The body is 120 by 56 units and ends 12 units before the row's right edge, exactly where
        // the tip begins. Moving one means moving the other.
        var body = UiFactory.Anchored(row, "BatteryContainer", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-132, -28), new Vector2(-12, 28));
        var bodyImage = body.AddComponent<Image>();
        bodyImage.color = SensorInfo.Neutral;
        bodyImage.cornerRadius = 12;
        info.BatteryContainer = bodyImage;
        var nub = UiFactory.Anchored(row, "BatteryTip", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-12, -12), new Vector2(0, 12));
        var nubImage = nub.AddComponent<Image>();
        nubImage.color = SensorInfo.Neutral;
        nubImage.cornerRadius = 4;
        info.BatteryLow = Bar(body, "BatteryLow", 1 / 3f);
        info.BatteryMedium = Bar(body, "BatteryMedium", 2 / 3f);
        info.BatteryHigh = Bar(body, "BatteryHigh", 1f);
    }

    private static GameObject Icon(GameObject row, string name, string svg, bool shown)
    {
        var go = UiFactory.Anchored(row, name, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, -40), new Vector2(80, 40));
        var image = go.AddComponent<SvgImage>();
        image.raycastTarget = false;
        image.LoadSvg(svg);
        go.SetActive(shown);
        return go;
    }

    /// <summary>
    /// The bars all start at the body's left edge and overlap rather than sit side by side. With a
    /// body 120 wide, a third runs from 8 to 40, two thirds from 8 to 80, and the full bar from 8
    /// to 112, because only a fraction of 1 needs the right inset. Each starts hidden, so the
    /// battery looks empty until a level is shown.
    /// </summary>
    private static GameObject Bar(GameObject body, string name, float fraction)
    {
        var go = UiFactory.Anchored(body, name, Vector2.Zero, new Vector2(fraction, 1), new Vector2(8, 8), new Vector2(fraction >= 1 ? -8 : 0, -8));
        var image = go.AddComponent<Image>();
        image.color = Ink;
        image.cornerRadius = 6;
        go.SetActive(false);
        return go;
    }

    private static void BuildSensorCard(GameObject canvas)
    {
        // The offsets leave 64 units to the button row (216 against its top at 152) and 64 to the
        // header (224 against 160). The overlay uses the same heights and starts at the same 0.45
        // anchor, with 16 units on each side making a gap of 32.
        var card = UiFactory.Anchored(canvas, "SensorCard", new Vector2(0, 0), new Vector2(0.45f, 1), new Vector2(64, 216), new Vector2(-16, -224));
        var cardImage = card.AddComponent<Image>();
        cardImage.color = Color.white;
        cardImage.cornerRadius = 24;
        UiText.Label(card, "CardTitle", "SENSOR_DEMO_WORN", 40, Ink, TextAnchor.UpperLeft, new Vector2(0, 1), Vector2.One, new Vector2(48, -96), new Vector2(-48, -40), raycastTarget: true);

        var picture = UiFactory.Anchored(card, "HomeSensorImage", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-160, -440), new Vector2(160, -120));
        var image = picture.AddComponent<Image>();
        image.preserveAspect = true;
        image.sprite = Picture(SensorPicture("#1F6F8B", "#9FB3C8"));
        // The second picture has the same shape in other colours, and HomeSensorImage holds it as
        // the alternative to the sprite set above.
        picture.AddComponent<HomeSensorImage>().otherLogo = Picture(SensorPicture("#6A3FA0", "#C4B5DA"));

        var gauge = UiFactory.Anchored(card, "SensorBattery", new Vector2(0, 0), new Vector2(1, 0), new Vector2(48, 48), new Vector2(-48, 200));
        var battery = gauge.AddComponent<SensorBattery>();
        var track = UiFactory.Anchored(gauge, "Track", new Vector2(0, 1), Vector2.One, new Vector2(0, -48), Vector2.Zero);
        var trackImage = track.AddComponent<Image>();
        trackImage.color = Track;
        trackImage.cornerRadius = 24;
        var fill = UiFactory.Fill(track, "Fill").AddComponent<Image>();
        fill.color = Good;
        // The fill amount takes effect only with the Filled type. It starts at 0, in keeping with
        // the not-connected text below, and SensorBattery gets both the image and the text to work
        // on.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0;
        battery.BatteryImage = fill;
        battery.StateText = UiText.Label(gauge, "StateText", "SENSOR_NOT_CONNECTED", 32, Ink, TextAnchor.UpperLeft, Vector2.Zero, new Vector2(1, 1), Vector2.Zero, new Vector2(0, -72), raycastTarget: true);
    }

    /// <summary>
    /// Returns null when the SVG can't be rendered, so the image is then left without a sprite and
    /// the scene is still built.
    /// </summary>
    private static Sprite? Picture(string svg)
    {
        var texture = SvgImage.Render(svg, false, 512, 512);
        return texture == null ? null : Sprite.Create(texture);
    }

    /// <summary>
    /// The panel is laid out where it is to be seen, not off the screen: after the first frame the
    /// driver stores that position as ShownPosition and then moves the panel away by 4000 units.
    /// The DebugPanel component sits on an object of its own, outside the canvas. The background
    /// and the text take no raycasts, so the overlay doesn't catch presses.
    /// </summary>
    private static DebugPanel BuildOverlay(GameObject canvas)
    {
        var holder = new GameObject("DebugPanel");
        var overlay = holder.AddComponent<DebugPanel>();
        var panel = UiFactory.Anchored(canvas, "DebugOverlay", new Vector2(0.45f, 0), Vector2.One, new Vector2(16, 216), new Vector2(-64, -224));
        var back = panel.AddComponent<Image>();
        back.color = OverlayBack;
        back.cornerRadius = 24;
        back.raycastTarget = false;
        overlay.Panel = back;
        var text = UiFactory.Anchored(panel, "Text", Vector2.Zero, Vector2.One, new Vector2(40, 32), new Vector2(-40, -32)).AddComponent<Text>();
        text.fontSize = 28;
        text.color = Color.white;
        text.raycastTarget = false;
        text.supportRichText = true;
        overlay.Text = text;
        return overlay;
    }

    private static GameObject BuildLostPanel(GameObject canvas, SensorDemoDriver driver)
    {
        var shade = UiFactory.Fill(canvas, "SensorProblemsPanel");
        // Made inactive before SensorLostPanel is added, so that the component doesn't start
        // before its four texts are assigned below. CloseLostPanel later hides this same object.
        shade.SetActive(false);
        shade.AddComponent<Image>().color = new Color(0, 0, 0, 0.55f);
        var card = UiFactory.Anchored(shade, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-520, -320), new Vector2(520, 320));
        var cardImage = card.AddComponent<Image>();
        cardImage.color = Color.white;
        cardImage.cornerRadius = 24;
        var panel = shade.AddComponent<SensorLostPanel>();
        panel.upperTitleText = UiText.Label(card, "UpperTitle", "SENSOR_DISCONNECT_TITLE", 56, Ink, TextAnchor.UpperCenter, new Vector2(0, 1), Vector2.One, new Vector2(48, -136), new Vector2(-48, -48), raycastTarget: true);
        panel.upperSubtitleText = UiText.Label(card, "UpperSubtitle", "SENSOR_DISCONNECT_SUBTITLE", 32, Muted, TextAnchor.UpperCenter, new Vector2(0, 1), Vector2.One, new Vector2(48, -240), new Vector2(-48, -152), raycastTarget: true);
        panel.bottomTitleText = UiText.Label(card, "BottomTitle", "SENSOR_POWER_ON", 40, Ink, TextAnchor.UpperCenter, new Vector2(0, 1), Vector2.One, new Vector2(48, -336), new Vector2(-48, -272), raycastTarget: true);
        panel.bottomSubtitleText = UiText.Label(card, "BottomSubtitle", "SENSOR_SUBTITLE_POWER_ON", 28, Muted, TextAnchor.UpperCenter, new Vector2(0, 1), Vector2.One, new Vector2(48, -440), new Vector2(-48, -344), raycastTarget: true);
        // The row is 360 units wide, just the width of one button, so slot 0 fills it and stands
        // centred on the card.
        var close = UiFactory.Anchored(card, "CloseRow", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-180, 40), new Vector2(180, 136));
        Button(close, "CloseButton", "SENSOR_DEMO_CLOSE", 0, true, driver.CloseLostPanel);
        return shade;
    }

    /// <summary>A pill button in slot <paramref name="slot"/> of a row; the primary one in the edition's colour, with
    /// the text colour that reads best on it.</summary>
    private static Translation Button(GameObject row, string name, string key, int slot, bool primary, Action onClick)
    {
        // Slots are 392 units apart for a width of 360, which leaves gaps of 32: slot 2 runs from
        // 784 to 1144.
        var go = UiFactory.Anchored(row, name, Vector2.Zero, new Vector2(0, 1), new Vector2(slot * 392, 0), new Vector2(slot * 392 + 360, 0));
        var image = go.AddComponent<Image>();
        image.cornerRadius = 48;
        // The same colour serves as the fill and as the input to ReadableOn, so the text follows
        // whatever the theme's main colour is when the button is built.
        var fill = primary ? Theme.mainColor : Track;
        image.color = fill;
        go.AddComponent<Button>().onClick.AddListener(onClick);
        var label = UiText.Label(go, name + "Label", key, 32, ReadableOn(fill), TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(16, 0), new Vector2(-16, 0), raycastTarget: true);
        // The label lies over the button's image, so it gives up raycasts and leaves the press to
        // the button.
        label.raycastTarget = false;
        // The driver keeps this Translation to swap its key later, for instance from start to
        // stop, so the label must carry one.
        return label.GetComponent<Translation>()!;
    }

    /// <summary>White or ink, whichever contrasts more with <paramref name="background"/> (WCAG relative luminance).</summary>
    internal static Color ReadableOn(Color background)
    {
        static double Channel(float c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(Color c) => 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
        double bg = Luminance(background);
        // Contrast is the lighter luminance plus 0.05 over the darker plus 0.05, and white's
        // luminance is 1. For Track, white gives about 1.3 and ink about 11.8, so ink is chosen.
        // On a background darker than ink the second ratio falls below 1, and white still wins, as
        // it does on a tie.
        double onWhite = 1.05 / (bg + 0.05), onInk = (bg + 0.05) / (Luminance(Ink) + 0.05);
        return onWhite >= onInk ? Color.white : Ink;
    }

    /// <summary>
    /// Leaves the colour to a ColorAssigner limited to the Image, so it is picked by theme role
    /// instead of being a fixed value here.
    /// </summary>
    private static void Themed(Image image, ColorAssigner.Colors which)
    {
        var assigner = image.gameObject.AddComponent<ColorAssigner>();
        assigner.selectedColor = which;
        assigner.selectedComponents = ColorAssigner.Components.Image;
    }

}

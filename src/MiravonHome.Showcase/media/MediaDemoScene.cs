/*
 * Builds the whole scene in one pass of Build: first the canvas with its cards and buttons, then
 * the introduction player and the speech tutorial as overlays, and last the video manager and the
 * driver. The private helpers create the interface objects and return the parts that others need,
 * and Build wires these together. Nothing here runs per frame; the driver receives the icon and
 * the three empty labels and keeps them up to date. Positions are in units of a 1920 × 1080
 * layout, and Card and Button measure from different corners of their parent.
 */
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Showcase.Media;

/// <summary>
/// A development scene of the exercise media: the video manager playing an exercise video full width in its card,
/// the music playing, the voice-command status with its icon, the introduction player "Video_player", the speech
/// tutorial and the home page's start button. <c>--tutorial</c> opens the tutorial at start.
/// </summary>
public static class MediaDemoScene
{
    public const string Name = "MediaDemo";

    private static readonly Color Ink = Color.FromBytes(33, 37, 41);
    private static readonly Color Muted = Color.FromBytes(84, 92, 102);
    private static readonly Color Paper = Color.FromBytes(244, 246, 248);

    public static void Build(Scene scene, bool openTutorial = false)
    {
        MiravonHome.Showcase.Frame.ShowcaseTexts.Use("MediaDemo");

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiFactory.Canvas().gameObject;
        // The whole reference layout (1920 × 1080) stays visible in a window of any shape.
        canvas.GetComponent<CanvasScaler>()!.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        UiFactory.Fill(canvas, "Background").AddComponent<Image>().color = Paper;

        // Stretched along the top edge: both anchors have y = 1, so the offsets −136 and 0 make a
        // bar 136 units high at whatever width the canvas has.
        var header = UiFactory.Anchored(canvas, "Header", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -136), Vector2.Zero);
        Themed(header.AddComponent<Image>());
        Label(header, "Title", "MEDIA_DEMO_TITLE", 56, Color.white, TextAnchor.MiddleLeft, new Vector2(64, 0), new Vector2(-64, 0));

        // The exercise video in a card of 16:9, left.
        var videoCard = Card(canvas, "VideoCard", new Vector2(64, -872), new Vector2(1248, -184));
        // The insets leave 1136 × 592 of the 1184 × 688 card for the picture. The bottom 72 units
        // stay free for the state text, whose strip has the same height.
        var full = UiFactory.Anchored(videoCard, "FullscreenImg", Vector2.Zero, Vector2.One, new Vector2(24, 72), new Vector2(-24, -24));
        var raw = full.AddComponent<RawImage>();
        raw.color = Color.white;
        // Hidden until there is something to show; nothing in this class turns it on again.
        full.SetActive(false);
        // With top: 72 the label becomes a strip along the card's bottom, and the y parts of both
        // offsets are ignored. The key is empty because the driver writes the text.
        var videoText = Label(videoCard, "VideoState", "", 32, Muted, TextAnchor.MiddleLeft, new Vector2(24, 0), new Vector2(-24, 0), top: 72);

        // Voice commands and music, right.
        var voiceCard = Card(canvas, "VoiceCard", new Vector2(1312, -584), new Vector2(1856, -184));
        Label(voiceCard, "VoiceTitle", "MEDIA_VOICE", 40, Ink, TextAnchor.UpperLeft, new Vector2(32, -88), new Vector2(-32, -24));
        var icon = BuildIcon(voiceCard);
        // Shares the icon's vertical band, −232 to −112 from the card's top, and starts 24 units
        // right of the icon's edge at 152.
        var statusText = Label(voiceCard, "VoiceStatus", "", 40, Ink, TextAnchor.MiddleLeft, new Vector2(176, -232), new Vector2(-32, -112), top: 0);
        Label(voiceCard, "VoiceHint", "MEDIA_HINT", 28, Muted, TextAnchor.UpperLeft, new Vector2(32, 24), new Vector2(-32, -256));

        var musicCard = Card(canvas, "MusicCard", new Vector2(1312, -824), new Vector2(1856, -616));
        Label(musicCard, "MusicTitle", "MEDIA_MUSIC", 40, Ink, TextAnchor.UpperLeft, new Vector2(32, -88), new Vector2(-32, -24));
        var musicText = Label(musicCard, "MusicState", "", 30, Muted, TextAnchor.MiddleLeft, new Vector2(32, 24), new Vector2(-32, -96));

        var start = Button(canvas, "StartButton", "START_BUTTON", new Vector2(1312, 64), new Vector2(1856, 168), primary: true);
        // The same StartProgram component serves this button and the tutorial, which is handed it
        // below.
        var startProgram = start.gameObject.AddComponent<MiravonHome.Home.StartProgram>();
        start.onClick.AddListener(startProgram.OnClick);
        var tutorialButton = Button(canvas, "ActivateSpeechButton", "MEDIA_VOICE_TUTORIAL", new Vector2(688, 64), new Vector2(1248, 168), primary: false);
        // Takes exactly the same rectangle as the tutorial button, so only one of the two should
        // be active at a time. This one starts hidden, and the tutorial receives both objects.
        var off = Button(canvas, "DeactivateSpeechButton", "MEDIA_VOICE_OFF", new Vector2(688, 64), new Vector2(1248, 168), primary: false);
        var deactivate = off.gameObject.AddComponent<DeactivateSpeech>();
        off.onClick.AddListener(deactivate.OnClick);
        off.gameObject.SetActive(false);
        var rewatch = Button(canvas, "RewatchButton", "MEDIA_REWATCH", new Vector2(64, 64), new Vector2(624, 168), primary: false);
        var rewatcher = rewatch.gameObject.AddComponent<RewatchInitialVideo>();
        rewatch.onClick.AddListener(rewatcher.RewatchVideos);

        // Both overlays are built after the cards and buttons, so they come later among the
        // canvas's children and are drawn over them.
        BuildIntroPlayer(canvas);
        var tutorial = BuildTutorial(canvas, start, startProgram, tutorialButton.gameObject, off.gameObject);
        tutorialButton.onClick.AddListener(() => tutorial.gameObject.SetActive(true));
        // The speech tutorial open at start, for a look at it without a click.
        if (openTutorial) tutorial.gameObject.SetActive(true);

        // The manager is created once the canvas is complete, and is initialised before the driver
        // that will call it exists.
        var managers = new GameObject("VideoMgr");
        var videoMgr = managers.AddComponent<VideoMgr>();
        videoMgr.init();
        new GameObject(AudioMessengerNew.ObjectName).AddComponent<AudioMessengerNew>();
        var driver = new GameObject("MediaDemoDriver").AddComponent<MediaDemoDriver>();
        // These five fields have no defaults and the driver uses them unchecked, so they must all
        // be set here, before its first frame.
        driver.videoMgr = videoMgr;
        driver.icon = icon;
        driver.statusText = statusText;
        driver.musicText = musicText;
        driver.videoText = videoText;
    }

    /// <summary>
    /// Makes one child per speech status, each with a coloured circle and a white dot, and hands
    /// them to the icon as an array indexed by the status value.
    /// </summary>
    private static SpeechIcon BuildIcon(GameObject card)
    {
        var holder = UiFactory.Anchored(card, "SpeechIcon", new Vector2(0, 1), new Vector2(0, 1), new Vector2(32, -232), new Vector2(152, -112));
        var icon = holder.AddComponent<SpeechIcon>();
        // Indexed by the numeric value of SpeechSTATUS, like the children below; reordering the
        // enum means reordering these colours and the special cases for 0, 2 and 4.
        var colours = new[]
        {
            Color.FromBytes(0, 178, 99), Color.FromBytes(15, 173, 252), Color.FromBytes(167, 120, 255),
            Color.FromBytes(189, 54, 47), Color.FromBytes(158, 158, 158),
        };
        var states = new GameObject?[5];
        for (int i = 0; i < 5; i++)
        {
            var s = UiFactory.Fill(holder, ((SpeechIcon.SpeechSTATUS)i).ToString());
            var circle = UiFactory.Fill(s, "Circle");
            var img = circle.AddComponent<Image>();
            img.color = colours[i];
            // The holder is 120 units square, so a radius of 60 makes a full circle.
            img.cornerRadius = 60;
            var dot = UiFactory.Anchored(s, "Dot", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-20, -20), new Vector2(20, 20));
            var d = dot.AddComponent<Image>();
            d.color = Color.white;
            // The dot is 40 units square: radius 20 makes it round, while status 2 gets radius 4
            // and so looks like a square with softened corners.
            d.cornerRadius = i == 2 ? 4 : 20;
            if (i == 0) s.AddComponent<ListenAnim>().coloredCircle = circle;
            // Here the animation is given the white dot, although the field is called
            // coloredCircle; status 0 passes the large circle instead.
            if (i == 2) s.AddComponent<ElaboratingAnim>().coloredCircle = dot;
            // The child left visible must be the one for the status set after the loop, INACTIVE,
            // or picture and status would disagree at start.
            s.SetActive(i == 4);
            states[i] = s;
        }
        icon.statuses = states;
        icon.curretStatus = SpeechIcon.SpeechSTATUS.INACTIVE;
        return icon;
    }

    /// <summary>
    /// Assembles the player as a dark layer over the whole canvas: picture, pause mark, time bar
    /// and skip button. The controller gets the first three, and the layer's visibility is decided
    /// last from the patient's row.
    /// </summary>
    private static void BuildIntroPlayer(GameObject canvas)
    {
        var holder = UiFactory.Fill(canvas, VideoController.PlayerObject);
        holder.AddComponent<Image>().color = new Color(0, 0, 0, 0.92f);
        var screen = UiFactory.Anchored(holder, "IntroScreen", Vector2.Zero, Vector2.One, new Vector2(160, 160), new Vector2(-160, -64));
        var raw = screen.AddComponent<RawImage>();
        var player = screen.AddComponent<VideoPlayer>();
        // Keeps the player from starting by itself when the layer becomes active; playback is left
        // to the controller.
        player.playOnAwake = false;
        player.source = VideoSource.Url;
        var pause = UiFactory.Anchored(holder, "PausePanel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-80, -80), new Vector2(80, 80));
        var pauseImg = pause.AddComponent<Image>();
        pauseImg.color = new Color(1, 1, 1, 0.85f);
        pauseImg.cornerRadius = 80;
        pause.SetActive(false);
        var bar = UiFactory.Anchored(holder, "VideoTime", new Vector2(0, 0), new Vector2(1, 0), new Vector2(160, 48), new Vector2(-160, 128));
        bar.AddComponent<VideoTimeAnimator>();
        // The time bar is active from the start but fully transparent, so showing it means raising
        // this alpha.
        bar.AddComponent<CanvasGroup>().alpha = 0;
        // The bar is 80 units high, so insets of 30 leave a track 20 units thick. The 120 units
        // free at each end keep it clear of the two time labels.
        var sliderGo = UiFactory.Anchored(bar, "Slider", Vector2.Zero, Vector2.One, new Vector2(120, 30), new Vector2(-120, -30));
        sliderGo.AddComponent<Image>().color = new Color(1, 1, 1, 0.3f);
        var fill = UiFactory.Fill(sliderGo, "Fill");
        fill.AddComponent<Image>().color = Color.white;
        var slider = sliderGo.AddComponent<Slider>();
        slider.fillRect = fill.GetComponent<RectTransform>();
        Label(bar, "time", "", 32, Color.white, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.Zero);
        Label(bar, "timeEnd", "", 32, Color.white, TextAnchor.MiddleRight, Vector2.Zero, Vector2.Zero);
        var skip = Button(holder, "SkipButton", "MEDIA_SKIP", new Vector2(1504, 928), new Vector2(1856, 1016), primary: false);
        var controllerGo = UiFactory.Fill(holder, "Controller");
        var controller = controllerGo.AddComponent<VideoController>();
        controller.player = player;
        controller.pausePanel = pause;
        controller.videoTimeContainer = bar;
        skip.onClick.AddListener(controller.SkipVideo);
        // The player has a texture to offer only once it is prepared, so the picture is connected
        // in this callback and not at build time.
        player.prepareCompleted += p => raw.texture = p.texture;
        // The introductions show when the patient has a list not seen yet; the controller hides the player otherwise.
        var row = DB.Instance.Get("patients", new[] { "video_list", "videos_seen" });
        // Shown only if the first row has a non-empty list and videos_seen is exactly "0". No row,
        // a null or empty list, or a null videos_seen hides it; the count is tested first, so
        // row[0] is not read on an empty result.
        holder.SetActive(row.Count > 0 && (row[0].GetValueOrDefault("video_list") ?? "").Length > 0 && row[0].GetValueOrDefault("videos_seen") == "0");
    }

    private static SpeechTutorial BuildTutorial(GameObject canvas, Button back, MiravonHome.Home.StartProgram start, GameObject activateButton, GameObject deactivateButton)
    {
        var root = UiFactory.Fill(canvas, "SpeechTutorial");
        root.AddComponent<Image>().color = new Color(0, 0, 0, 0.55f);
        // Switched off before the SpeechTutorial is added and filled, so the layer cannot appear
        // half wired. The tutorial button, or openTutorial, activates it later.
        root.SetActive(false);
        // An 800 × 440 card whose middle lies at (960, −540), the centre of the reference layout.
        var panel = Card(root, "TutorialCard", new Vector2(560, -760), new Vector2(1360, -320), anchorTop: true);
        var offer = UiFactory.Fill(panel, "Activate");
        Label(offer, "Offer", "MEDIA_SPEECH_OFFER", 40, Ink, TextAnchor.UpperLeft, new Vector2(48, -200), new Vector2(-48, -48));
        var yes = Button(offer, "YesButton", "MEDIA_YES", new Vector2(432, 48), new Vector2(752, 144), primary: true);
        var no = Button(offer, "NoButton", "MEDIA_NO", new Vector2(48, 48), new Vector2(368, 144), primary: false);
        // Sits 24 units above the answer buttons, which end at 144.
        var toggleGo = UiFactory.Anchored(offer, "DontAskAgain", new Vector2(0, 0), new Vector2(1, 0), new Vector2(48, 168), new Vector2(-48, 232));
        var toggle = toggleGo.AddComponent<Toggle>();
        var box = UiFactory.Anchored(toggleGo, "Box", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, -24), new Vector2(48, 24));
        var boxImg = box.AddComponent<Image>();
        boxImg.color = Color.FromBytes(207, 216, 220);
        boxImg.cornerRadius = 8;
        var check = UiFactory.Anchored(box, "Check", Vector2.Zero, Vector2.One, new Vector2(10, 10), new Vector2(-10, -10));
        var checkImg = check.AddComponent<Image>();
        Themed(checkImg);
        // The graphic is the part that appears and disappears with the toggle's value, so the tick
        // goes here and the box, which stays visible, is the target graphic.
        toggle.graphic = checkImg;
        toggle.targetGraphic = boxImg;
        Label(toggleGo, "DontAskLabel", "MEDIA_DONT_ASK", 30, Muted, TextAnchor.MiddleLeft, new Vector2(72, 0), Vector2.Zero);
        // Fills the same panel as the offer and starts hidden, so the two texts do not overlap.
        var on = UiFactory.Fill(panel, "Active");
        Label(on, "OnText", "MEDIA_SPEECH_ON", 40, Ink, TextAnchor.MiddleCenter, new Vector2(48, 48), new Vector2(-48, -48));
        on.SetActive(false);
        var t = root.AddComponent<SpeechTutorial>();
        t.activate = offer;
        t.active = on;
        t.activateButton = activateButton;
        t.deactivateButton = deactivateButton;
        t.backButton = back;
        t.startProgram = start;
        t.toggle = toggle;
        t.icon = null;
        t.programIcon = null;
        // The answers are wired last because their handlers belong to the component created just
        // above.
        yes.onClick.AddListener(t.Active);
        no.onClick.AddListener(t.Exit);
        return t;
    }

    // ---- building blocks ----

    private static GameObject Card(GameObject parent, string name, Vector2 topLeft, Vector2 bottomRight, bool anchorTop = true)
    {
        // Despite the parameter names, the first corner is the lower left and the second the upper
        // right, both measured from the parent's top left with y negative downwards. (64, −872)
        // and (1248, −184) give a card 1184 wide and 688 high.
        var go = UiFactory.Anchored(parent, name, new Vector2(0, 1), new Vector2(0, 1), new Vector2(topLeft.X, topLeft.Y), new Vector2(bottomRight.X, bottomRight.Y));
        var img = go.AddComponent<Image>();
        img.color = Color.white;
        img.cornerRadius = 24;
        return go;
    }

    /// <summary>
    /// Corners are measured from the parent's lower left with y upwards, unlike those of Card.
    /// </summary>
    private static Button Button(GameObject parent, string name, string key, Vector2 bottomLeft, Vector2 topRight, bool primary)
    {
        var go = UiFactory.Anchored(parent, name, Vector2.Zero, Vector2.Zero, bottomLeft, topRight);
        var img = go.AddComponent<Image>();
        // Half the height gives fully rounded ends: 168 − 64 = 104 high, radius 52.
        img.cornerRadius = (topRight.Y - bottomLeft.Y) / 2;
        if (primary) Themed(img);
        else img.color = Color.FromBytes(226, 232, 238); // seen on the page and on a white card alike
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        var label = Label(go, name + "Label", key, 36, primary ? Color.white : Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.Zero);
        // The label covers the whole button, so it must let the pointer through to the image that
        // the button uses as its target.
        label.raycastTarget = false;
        return b;
    }

    /// <summary>
    /// Leaves the colour to a ColorAssigner set to the main colour, which is why the callers set
    /// none themselves. The image must already be on its object.
    /// </summary>
    private static void Themed(Image image)
    {
        var assigner = image.gameObject.AddComponent<ColorAssigner>();
        assigner.selectedColor = ColorAssigner.Colors.mainColor;
        assigner.selectedComponents = ColorAssigner.Components.Image;
    }

    /// <summary>
    /// Places a text by one of three anchor schemes chosen by top. For example, top 0 with offsets
    /// −232 and −112 gives a band 120 units high hanging from the parent's top edge.
    /// </summary>
    private static Text Label(GameObject parent, string name, string key, float size, Color color, TextAnchor alignment,
        Vector2 offsetMin, Vector2 offsetMax, float top = -1)
    {
        // top > 0: a strip of that height along the bottom; top == 0: offsets from the top edge; else the whole parent.
        var (anchorMin, anchorMax, min, max) = top > 0
            ? (new Vector2(0, 0), new Vector2(1, 0), new Vector2(offsetMin.X, 0), new Vector2(offsetMax.X, top))
            : top == 0 ? (new Vector2(0, 1), new Vector2(1, 1), offsetMin, offsetMax)
            : (Vector2.Zero, Vector2.One, offsetMin, offsetMax);
        return UiText.Label(parent, name, key, size, color, alignment, anchorMin, anchorMax, min, max, raycastTarget: true);
    }

}

/*
 * Puts together the cardio module's screens in code, with no scene or prefab: AddTo runs one build
 * method per screen. Each build method makes a full-size root through Screen, adds the view
 * component, creates the widgets at fixed landscape positions, stores in the component's fields
 * what it has to drive, and connects the buttons to the component's own handlers. It ends by
 * registering portrait rectangles with an OrientationLayout, so a change to a landscape position
 * often needs a matching change there. Sibling order matters throughout, because later children
 * are drawn above earlier ones and receive touches first. The class keeps no state of its own;
 * some widgets are looked up by object name, so those names are part of the contract.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Ui;
using MiravonHome.ExerciseScreens.Widgets;
using static MiravonHome.Results.ResultsLook;

namespace MiravonHome.Cardio;

/// <summary>
/// Builds the cardio module's exercise view, end-of-exercise view and end-of-session view as inactive children of the
/// module object, laid out at 1920×1080.
/// </summary>
public static class CardioExerciseViews
{
    /// <summary>
    /// These corners serve as both anchor and pivot. Y grows upwards, so an offset from TopLeft has
    /// a negative y to go down, and one from BottomRight has a negative x to go left.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0, 1);
    private static readonly Vector2 BottomLeft = new(0, 0);
    private static readonly Vector2 BottomRight = new(1, 0);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>
    /// The view box runs from -4 to 104 across and -4 to 94 down, while the heart's outline stays
    /// within 2 to 98 and 2 to 86, so its stroke of 5 is not cut at the edges. Boxes that show it
    /// keep nearly the same proportion: 112×100 and 64×58.
    /// </summary>
    public const string HeartSvg =
        "<svg xmlns='http://www.w3.org/2000/svg' viewBox='-4 -4 108 98'><path d='M50 86 C20 64 2 46 2 26 C2 12 13 2 27 2 C37 2 45 8 50 16 " +
        "C55 8 63 2 73 2 C87 2 98 12 98 26 C98 46 80 64 50 86 Z' fill='#D63031' stroke='#FFFFFF' stroke-width='5'/><path d='M14 40 H36 L42 28 L52 54 L58 40 H86' fill='none' " +
        "stroke='#FFFFFF' stroke-width='6' stroke-linecap='round' stroke-linejoin='round'/></svg>";

    /// <summary>
    /// Call it once per module object: every call adds three more children and does not look for
    /// existing ones.
    /// </summary>
    public static void AddTo(GameObject module)
    {
        BuildExerciseView(module.transform);
        BuildEndExerciseView(module.transform);
        BuildEndView(module.transform);
    }

    /// <summary>
    /// Makes the common root of a view. The build methods here all pass false for landscapeOnly and
    /// add an OrientationLayout of their own, so KeepLandscape is for a view that has no portrait
    /// layout.
    /// </summary>
    private static RectTransform Screen(Transform module, string name, bool landscapeOnly = true)
    {
        var view = UiFactory.Child(RectTransform.Of(module.gameObject), name);
        // Built inactive: nothing of the view wakes before the controller shows it.
        view.gameObject.SetActive(false);
        view.Stretch();
        var ground = view.gameObject.AddComponent<Image>();
        ground.color = Ground;
        // The background takes touches itself, so a touch that misses every control does not reach
        // whatever lies behind the view.
        ground.raycastTarget = true;
        // Laid out for landscape only: in a portrait window the session's canvas keeps its band while the view shows.
        if (landscapeOnly) view.gameObject.AddComponent<KeepLandscape>();
        return view;
    }

    /// <summary>
    /// Anchor and pivot are both the top left, so pos is the card's own top left corner measured
    /// from its parent's. Without a colour the card takes the common Card colour.
    /// </summary>
    private static RectTransform CardAt(Transform parent, string name, Vector2 size, Vector2 pos, Color? color = null)
    {
        var r = Box(parent, name, TopLeft, TopLeft, size, pos);
        Panel(r, color ?? Card);
        return r;
    }

    /// <summary>A horizontal bar on a track: the slider's fill grows from the left.</summary>
    private static Slider Bar(Transform parent, string name, Vector2 size, Vector2 pos, Color fillColor)
    {
        var r = Box(parent, name, TopLeft, TopLeft, size, pos);
        // Half the height as corner radius gives fully round ends: a bar 40 high gets 20. The fill
        // uses the same radius so that it follows the track's outline.
        Panel(r, Track, size.Y / 2);
        var area = UiFactory.Child(r, name + "FillArea");
        area.Stretch();
        var fill = UiFactory.Child(area, name + "Fill");
        fill.Stretch();
        Panel(fill, fillColor, size.Y / 2);
        var slider = r.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        // The bar only displays a value. Interaction is off so that a touch cannot move it, and
        // the transition is off so that the disabled state does not tint it.
        slider.interactable = false;
        slider.transition = Selectable.Transition.None;
        return slider;
    }

    /// <summary>
    /// A heart-rate indicator card: the heart, the rate and its caption; the card turns to a red gradient with white
    /// text while the rate is high.
    /// </summary>
    public static HeartRateIndicator AddHeartRateIndicator(Transform parent, string name, Vector2 size, Vector2 pos)
    {
        // The heart covers x from 40 to 152. The texts are centred 80 to the right of the middle
        // and are 200 narrower than the card, so whatever the width they start at 180 and end 20
        // before the right edge: with 512, from 180 to 492.
        var card = Box(parent, name, TopLeft, TopLeft, size, pos);
        var back = Panel(card, Card);
        var heart = Box(card, "Heart", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(112, 100), new Vector2(40, 0));
        var svg = heart.gameObject.AddComponent<SvgImage>();
        svg.raycastTarget = false;
        svg.LoadSvg(HeartSvg);
        var indicator = card.gameObject.AddComponent<HeartRateIndicator>();
        indicator.Picture = back;
        indicator.GradientMaterial = new Material("HeartRateHigh");
        var rate = Label(card, "HeartRateText", "-", 80, Ink, TextAnchor.MiddleLeft, new Vector2(size.X - 200, 96), new Vector2(80, 20), bold: true);
        var caption = Label(card, "SecondaryText", "bpm", 28, Ink, TextAnchor.MiddleLeft, new Vector2(size.X - 200, 40), new Vector2(80, -48), key: "HEART_RATE_BPM");
        indicator.HeartRateText = rate;
        indicator.SecondaryText = caption;
        var gradient = card.gameObject.AddComponent<HeartRateGradient>();
        gradient.Indicator = indicator;
        // The gradient component gets the same background image that the indicator holds as
        // Picture, so both act on one image; replacing the background means updating both
        // references.
        gradient.Card = back;
        return indicator;
    }

    // ---- the exercise ----

    private static ExerciseView BuildExerciseView(Transform module)
    {
        // The order in which children are added below is also the touch order: the pause layer
        // lies over the cards, the banner over the pause layer, and the start layer over both.
        var view = Screen(module, ExerciseView.ObjectName, landscapeOnly: false);
        var v = view.gameObject.AddComponent<ExerciseView>();

        // The landscape columns fill the 1920 width: 64 of margin, 1216 of video at 16:9, a gap of
        // 64, then a column of 512 starting at 1344 and ending at 1856, with 64 left over.
        var videoCard = CardAt(view, "VideoCard", new Vector2(1216, 684), new Vector2(64, -64), CardioLook.VideoBackdrop);
        var holder = UiFactory.Child(videoCard, "VideoHolder");
        holder.Stretch();
        var video = UiFactory.Child(holder, "Video");
        video.Stretch();
        var picture = video.gameObject.AddComponent<RawImage>();
        picture.raycastTarget = false;
        picture.scaleMode = RawImage.ScaleMode.Fit;
        // Until it has a texture the picture draws as a plain rectangle, so it takes the card's
        // own colour and does not stand out from it.
        picture.color = CardioLook.VideoBackdrop;
        var player = video.gameObject.AddComponent<VideoPlayer>();
        // Showing the view must not start the video by itself; playback waits for an explicit call
        // on the player. Once started it loops and stays silent.
        player.playOnAwake = false;
        player.isLooping = true;
        player.audioOutputMode = VideoAudioOutputMode.None;
        v.Video = player;
        v.VideoPicture = picture;

        var side = Label(view, "SideText", "", 40, Ink, TextAnchor.MiddleLeft, new Vector2(1216, 64), Vector2.Zero, bold: true);
        // Label positions from the parent's middle, so labels that belong to a corner are created
        // at zero and then re-anchored with Place. The same pair of steps is used for the other
        // headings.
        UiFactory.Place(side.rectTransform, TopLeft, new Vector2(64, -780));
        side.gameObject.SetActive(false);
        v.SideText = side;

        // The right column is stacked with gaps of 24: time from 64 to 264 down, heart rate from
        // 288 to 548, repetitions from 572 to 772. A change to one height moves the offsets of
        // those below it.
        var time = CardAt(view, "TimePanel", new Vector2(512, 200), new Vector2(1344, -64));
        UiFactory.Place(Label(time, "TimeLabel", "Time", 32, Muted, TextAnchor.MiddleLeft, new Vector2(448, 48), Vector2.Zero, key: "TIME").rectTransform, TopLeft, new Vector2(32, -40));
        v.TimeSlider = Bar(time, "TimeSlider", new Vector2(448, 40), new Vector2(32, -120), Strong);
        v.TimePanelGO = time.gameObject;

        // A plain box wraps the indicator, so the view has two separate references, one to the
        // panel and one to the indicator in it. Only the box is registered for portrait.
        var heartPanel = Box(view, "HeartRatePanel", TopLeft, TopLeft, new Vector2(512, 260), new Vector2(1344, -288));
        v.HeartRateGO = AddHeartRateIndicator(heartPanel, "HeartRateIndicator", new Vector2(512, 260), Vector2.Zero);
        v.HeartRatePanelGO = heartPanel.gameObject;

        var scorePanel = CardAt(view, "ScorePanel", new Vector2(512, 200), new Vector2(1344, -572));
        UiFactory.Place(Label(scorePanel, "ScoreLabel", "Repetitions", 32, Muted, TextAnchor.MiddleLeft, new Vector2(448, 48), Vector2.Zero, key: "REPETITIONS").rectTransform, TopLeft, new Vector2(32, -40));
        v.ScoreSlider = Bar(scorePanel, "ScoreSlider", new Vector2(448, 40), new Vector2(32, -120), Theme.secondaryColor);
        v.ScorePanelGO = scorePanel.gameObject;

        var alert = CardAt(view, "AlertPanel", new Vector2(1216, 176), new Vector2(64, -840), CardioLook.Amber);
        var alertText = Label(alert, "AlertText", "Your heart rate is high: slow down", 40, CardioLook.AmberInk, TextAnchor.MiddleLeft, new Vector2(1120, 144), Vector2.Zero, bold: true, key: "CARDIO_HEART_RATE_HIGH");
        alertText.horizontalOverflow = HorizontalWrapMode.Wrap;
        alert.gameObject.SetActive(false);
        v.AlertPanelGO = alert.gameObject;

        // The touch area that pauses, with its visible button.
        var pause = UiFactory.Child(view, "PauseListener");
        pause.Stretch();
        var pauseArea = UiFactory.Child(pause, "PauseArea");
        pauseArea.Stretch();
        // A fully transparent image still receives touches, which is what makes the whole screen a
        // pause area. The visible button is added after it, lies above it and leads to the same
        // handler.
        pauseArea.gameObject.AddComponent<Image>().color = Color.clear;
        pauseArea.gameObject.AddComponent<Button>().onClick.AddListener(v.OnPauseClicked);
        Button(pause, "PauseButton", "PAUSE_BUTTON", "Pause", new Vector2(512, 112), BottomRight, new Vector2(-64, 64), primary: false)
            .command = v.OnPauseClicked;
        // The pause layer starts off while the start layer further down starts on, so the first
        // touch starts the exercise and cannot pause it.
        pause.gameObject.SetActive(false);
        v.PauseListenerGO = pause.gameObject;

        // The banner over the video: the prompt, then the countdown circle.
        var banner = Box(view, "Banner", TopLeft, Middle, new Vector2(880, 400), new Vector2(64 + 608, -64 - 342));
        Panel(banner, Card);
        var group = banner.gameObject.AddComponent<CanvasGroup>();
        // The banner lies over the touch layer for pausing; without this its panel would swallow
        // touches made on it.
        group.blocksRaycasts = false;
        var prompt = Label(banner, "BannerText", "Touch the screen to start", 48, Ink, TextAnchor.MiddleCenter, new Vector2(800, 120), new Vector2(0, 110), bold: true, key: "START_EXER_CARDIO");
        prompt.horizontalOverflow = HorizontalWrapMode.Wrap;
        // The countdown disc and the touch mark share one size and place, so only one of them
        // should be active at a time. The disc starts hidden and the mark shown.
        var circle = Centered(banner, "Countdown", new Vector2(180, 180), new Vector2(0, -70));
        var disc = circle.gameObject.AddComponent<ShapeGraphic>();
        disc.shape = ShapeGraphic.Shape.Circle;
        disc.color = Strong;
        disc.raycastTarget = false;
        Label(circle, "CountdownText", "5", 96, Color.white, TextAnchor.MiddleCenter, new Vector2(180, 180), Vector2.Zero, bold: true);
        circle.gameObject.SetActive(false);
        // Where the countdown will be, until the touch: a touch mark in the edition's accent.
        var touch = Centered(banner, "TouchMark", new Vector2(180, 180), new Vector2(0, -70)).gameObject.AddComponent<SvgImage>();
        touch.raycastTarget = false;
        // The drawing needs its colour as text, so the accent is converted once and used for all
        // three circles; it is the colour the countdown disc has too.
        string accent = MainSceneArt.Hex(Strong);
        touch.LoadSvg("<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 180 180'><circle cx='90' cy='90' r='84' fill='none' stroke='" + accent +
            "' stroke-width='6' opacity='0.35'/><circle cx='90' cy='90' r='58' fill='none' stroke='" + accent + "' stroke-width='8' opacity='0.6'/>" +
            "<circle cx='90' cy='90' r='30' fill='" + accent + "'/></svg>");
        // The view receives only the group. The prompt, the countdown and the touch mark have no
        // field of their own, so code that needs them has to reach them through the banner's
        // children, and their object names should stay as they are.
        v.Banner = group;

        // The start: the whole screen is the button; the pill shows where to touch.
        var init = UiFactory.Child(view, "InitListener");
        init.Stretch();
        var initImage = init.gameObject.AddComponent<Image>();
        initImage.color = Color.clear;
        var start = init.gameObject.AddComponent<Button>();
        start.onClick.AddListener(v.OnInitClicked);
        var startPill = Box(init, "StartPill", BottomRight, BottomRight, new Vector2(512, 112), new Vector2(-64, 64));
        var pillImage = startPill.gameObject.AddComponent<Image>();
        pillImage.color = Strong;
        pillImage.cornerRadius = 56;
        // The pill lets touches through to the full-screen button behind it, so there is a single
        // place that handles the start.
        pillImage.raycastTarget = false;
        Label(startPill, "StartLabel", "Start", 40, Color.white, TextAnchor.MiddleCenter, new Vector2(480, 112), Vector2.Zero, bold: true, key: "START_BUTTON");
        // The button's own image is transparent, so press feedback on it would be invisible; the
        // pill shows it instead.
        start.targetGraphic = pillImage;
        v.InitListenerGO = init.gameObject;
        v.StartButton = start;

        var debug = Box(view, "DebugPanel", BottomLeft, BottomLeft, new Vector2(600, 300), new Vector2(64, 64));
        Label(debug, "DebugText", "", 28, Muted, TextAnchor.UpperLeft, new Vector2(600, 300), Vector2.Zero).horizontalOverflow = HorizontalWrapMode.Wrap;
        debug.gameObject.SetActive(false);

        // Portrait: the video across the width, the side under it, then the time, the heart rate, the repetitions and
        // the alert one under the other, the banner over the video's middle.
        var tall = view.gameObject.AddComponent<OrientationLayout>();
        // The portrait page is 1080 wide, and 64 of margin on either side leaves 952.
        const float w = 952;
        // Turns a top edge and a height into the lower left and upper right corners that the
        // layout takes. For the time card, -696 and 200 give (64, -896) and (1016, -696). The
        // calls below stack the boxes with gaps of 16, the video's 952×536 being 16:9 again.
        void Top(RectTransform r, float y, float height) => tall.Add(r, TopLeft, TopLeft, new Vector2(64, y - height), new Vector2(64 + w, y));
        Top(videoCard, -64, 536);
        Top(side.rectTransform, -616, 64);
        Top(time, -696, 200);
        Top(heartPanel, -912, 260);
        Top(scorePanel, -1188, 200);
        Top(alert, -1404, 176);
        // The alert's text is sized by itself because its card gets narrower: 952 - 96 = 856 keeps
        // the 48 of margin per side that 1120 in 1216 has in landscape.
        tall.Add(alertText.rectTransform, Middle, new Vector2(w - 96, 144), Vector2.Zero);
        // The banner keeps its size and moves to the centre of the portrait video: 64 + 476 = 540
        // across, 64 + 268 = 332 down.
        tall.Add(banner, TopLeft, new Vector2(880, 400), new Vector2(64 + w / 2, -64 - 268));
        return v;
    }

    /// <summary>A pill button whose text keeps its case: all capitals would keep accents that Greek drops in them.</summary>
    private static QXButton Button(Transform parent, string name, string key, string fallback, Vector2 size, Vector2 corner, Vector2 pos, bool primary)
    {
        // The corner is both anchor and pivot, so pos is the inset from that corner and the pill
        // grows away from it.
        var pill = Pill(parent, name, key, fallback, size, corner, corner, pos, primary);
        // The true argument includes inactive objects. It is needed here because the view is still
        // inactive while it is built, and the search would otherwise skip its texts.
        foreach (var t in pill.GetComponentsInChildren<Translation>(true)) t.uppercase = false;
        return pill;
    }

    // ---- the end of an exercise ----

    private static RectTransform Figure(Transform parent, string name, string key, string fallback, Vector2 pos, out Text value)
    {
        // The box carries the bare name and the texts add a suffix to it. FiguresAt later finds
        // the box by that bare name to move it in portrait.
        var box = Box(parent, name, TopLeft, TopLeft, new Vector2(320, 200), pos);
        value = Label(box, name + "Value", "-", 80, Ink, TextAnchor.MiddleCenter, new Vector2(320, 112), new Vector2(0, 28), bold: true);
        var label = Label(box, name + "Label", fallback, 28, Muted, TextAnchor.MiddleCenter, new Vector2(320, 48), new Vector2(0, -60), key: key);
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        // The caption is tied to the value's text under the same key. An empty key has no
        // translation to follow, so the step is left out.
        if (key.Length > 0) PluralUnit.Follow(label.gameObject, value, key);
        return box;
    }

    /// <summary>A ring for a percentage with the number in its middle.</summary>
    private static CircularBar ScoreRing(Transform parent, string name, Vector2 size, Vector2 pos, out Text number)
    {
        // The pivot is the middle, so pos is the ring's centre: 220 in a card 440 wide, 280 in one
        // 560 wide.
        var gauge = Box(parent, name, TopLeft, Middle, size, pos);
        var track = gauge.gameObject.AddComponent<ShapeGraphic>();
        track.shape = ShapeGraphic.Shape.Ring;
        track.ringThickness = 0.14f;
        track.color = Track;
        track.raycastTarget = false;
        var fill = Centered(gauge, "fill", size, Vector2.Zero).gameObject.AddComponent<Image>();
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Radial360;
        fill.color = Theme.secondaryColor;
        fill.fillAmount = 0;
        fill.raycastTarget = false;
        // The fill is a whole disc, and this smaller disc in the card's colour covers its middle
        // so that only a band shows. With a size of 280 the radii are 140 and 120.4, a band of
        // 19.6. It must be added after the fill and before the handle and the number, and its
        // colour must match the card behind the ring.
        Panel(Centered(gauge, "hole", size * 0.86f, Vector2.Zero), Card, size.X * 0.43f).shape = ShapeGraphic.Shape.Circle;
        // The handle is a point without size at the centre, so turning it carries the knob round
        // the ring. The knob's distance of 0.465 of the size is the middle of the band: for 280 it
        // is 130.2, halfway between 120.4 and 140.
        var handle = Centered(gauge, "handle", Vector2.Zero, Vector2.Zero);
        float knob = size.X * 0.1f;
        Panel(Centered(handle, "knob", new Vector2(knob, knob), new Vector2(0, size.Y * 0.465f)), Strong, knob / 2).shape = ShapeGraphic.Shape.Circle;
        var bar = gauge.gameObject.AddComponent<CircularBar>();
        bar.fillImage = fill;
        bar.fillerHandler = handle;
        number = Label(gauge, name + "Text", "-", 80, Ink, TextAnchor.MiddleCenter, size * 0.7f, Vector2.Zero, bold: true);
        return bar;
    }

    private static Text CountdownDisc(Transform parent, string name, Vector2 anchor, Vector2 pos)
    {
        // Returns the number's text, not the disc. A caller that has to move the disc looks it up
        // by name, as the portrait layout of the side change does.
        var disc = Box(parent, name, anchor, anchor, new Vector2(136, 136), pos);
        var shape = disc.gameObject.AddComponent<ShapeGraphic>();
        shape.shape = ShapeGraphic.Shape.Circle;
        shape.color = Strong;
        shape.raycastTarget = false;
        return Label(disc, name + "Text", "5", 64, Color.white, TextAnchor.MiddleCenter, new Vector2(136, 136), Vector2.Zero, bold: true);
    }

    /// <summary>
    /// A card with the heart and "Heart rate" at its top and, in a row from <paramref name="firstFigure"/> one
    /// <paramref name="spacing"/> apart, the average, lowest and highest rates under the given object names.
    /// </summary>
    private static (RectTransform card, Text avg, Text min, Text max) HeartRateCard(Transform parent, string name, Vector2 size, Vector2 pos,
        (string avg, string min, string max) figureNames, Vector2 firstFigure, float spacing)
    {
        // The two end views use different object names for the same three rates, so the names come
        // from the caller, which must pass the same ones to FiguresAt.
        var card = CardAt(parent, name, size, pos);
        var heart = Box(card, "FCHeart", TopLeft, TopLeft, new Vector2(64, 58), new Vector2(32, -28)).gameObject.AddComponent<SvgImage>();
        heart.raycastTarget = false;
        heart.LoadSvg(HeartSvg);
        UiFactory.Place(Label(card, "FCLabel", "Heart rate", 32, Muted, TextAnchor.MiddleLeft, new Vector2(800, 48), Vector2.Zero, key: "CARDIO_HEART_RATE").rectTransform, TopLeft, new Vector2(112, -32));
        Figure(card, figureNames.avg, "HEART_RATE_AVG", "Average", firstFigure, out var avg);
        Figure(card, figureNames.min, "HEART_RATE_MIN", "Lowest", firstFigure + new Vector2(spacing, 0), out var min);
        Figure(card, figureNames.max, "HEART_RATE_MAX", "Highest", firstFigure + new Vector2(2 * spacing, 0), out var max);
        return (card, avg, min, max);
    }

    private static EndExerciseView BuildEndExerciseView(Transform module)
    {
        var view = Screen(module, EndExerciseView.ObjectName, landscapeOnly: false);
        var v = view.gameObject.AddComponent<EndExerciseView>();

        var title = Label(view, "Title", "Exercise finished", 56, Ink, TextAnchor.MiddleLeft, new Vector2(1200, 80), Vector2.Zero, bold: true, key: "EXERCISE_ENDED");
        UiFactory.Place(title.rectTransform, TopLeft, new Vector2(64, -48));
        v.Title = title;

        // The top row fills 1792 with gaps of 32: score from 64 to 504, heart rate from 536 to
        // 1560, time left from 1592 to 1856. The score card is not in the portrait layout below,
        // since its place fits there too.
        var scoreCard = CardAt(view, "ScoreContainer", new Vector2(440, 420), new Vector2(64, -152));
        UiFactory.Place(Label(scoreCard, "ScoreLabel", "Score", 32, Muted, TextAnchor.MiddleCenter, new Vector2(400, 48), Vector2.Zero, key: "CARDIO_SCORE").rectTransform, TopLeft, new Vector2(20, -24));
        v.ScoreValue = ScoreRing(scoreCard, "ScoreValue", new Vector2(280, 280), new Vector2(220, -248), out var scoreText);
        v.ScoreText = scoreText;
        v.ScoreContainer = scoreCard.gameObject;

        var fc = HeartRateCard(view, "FCContainer", new Vector2(1024, 420), new Vector2(536, -152),
            ("AvgHeartRate", "MinHeartRate", "MaxHeartRate"), new Vector2(32, -144), 320);
        v.AvgHeartRate = fc.avg;
        v.MinHeartRate = fc.min;
        v.MaxHeartRate = fc.max;
        v.FCContainer = fc.card.gameObject;

        var remaining = CardAt(view, "RemainingTimeContainer", new Vector2(264, 420), new Vector2(1592, -152));
        var left = Label(remaining, "RemaningTimeLabel", "", 32, Ink, TextAnchor.MiddleCenter, new Vector2(232, 380), Vector2.Zero);
        left.horizontalOverflow = HorizontalWrapMode.Wrap;
        v.RemaningTimeLabel = left;
        v.RemainingTimeContainer = remaining.gameObject;

        // The lower panel: what comes next, with its countdown.
        var down = CardAt(view, "downCont", new Vector2(1792, 412), new Vector2(64, -604));
        var downTitle = Label(down, "Title", "Next exercise", 40, Ink, TextAnchor.MiddleLeft, new Vector2(900, 64), Vector2.Zero, bold: true, key: "NEXT_EXERCISE");
        UiFactory.Place(downTitle.rectTransform, TopLeft, new Vector2(720, -40));
        // The countdown is a child of the title, so moving the title in portrait takes it along
        // and it needs no entry of its own.
        CountdownDisc(downTitle.rectTransform, "Countdown", new Vector2(0, 1), new Vector2(0, -112));
        var animator = down.gameObject.AddComponent<Animator>();
        // The controller is built here instead of loaded. The parameter and state names are plain
        // strings, so code that drives the animator must use exactly these, and the default state
        // must be one that was added.
        var controller = new AnimatorController("EndExerciseDown").AddParameter("Ending", AnimatorControllerParameterType.Bool);
        controller.AddState("Waiting");
        controller.AddState("Ending");
        controller.defaultState = "Waiting";
        animator.runtimeAnimatorController = controller;
        v.DownPanelAnimator = animator;
        var previewCard = Box(down, "PreviewCard", TopLeft, TopLeft, new Vector2(608, 342), new Vector2(40, -36));
        Panel(previewCard, CardioLook.VideoBackdrop);
        var preview = UiFactory.Child(previewCard, "NextExercisePlayer");
        preview.Stretch();
        var previewPicture = preview.gameObject.AddComponent<RawImage>();
        previewPicture.raycastTarget = false;
        previewPicture.scaleMode = RawImage.ScaleMode.Fit;
        var previewPlayer = preview.gameObject.AddComponent<VideoPlayer>();
        previewPlayer.playOnAwake = false;
        previewPlayer.audioOutputMode = VideoAudioOutputMode.None;
        v.NextExercisePlayer = previewPlayer;
        v.NextExercisePicture = previewPicture;
        // The still image has the same rectangle as the video preview and is added after it, so it
        // covers the preview when it is switched on. It starts hidden, which leaves the video as
        // the default.
        var image = Box(down, "NextExerciseImageHolder", TopLeft, TopLeft, new Vector2(608, 342), new Vector2(40, -36));
        v.NextExerciseImage = NextExerciseCardio.Build(image.gameObject, "NextExerciseImage");
        v.NextExerciseImage.gameObject.SetActive(false);
        v.downCont = down.gameObject;

        // The side change: where the sensor goes, with its own countdown.
        var between = CardAt(view, "sensorPositiongBetweenSides", new Vector2(1792, 864), new Vector2(64, -152));
        var moving = Box(between, "SensorPositioningHolder", TopLeft, TopLeft, new Vector2(720, 720), new Vector2(64, -72));
        v.NextExerciseImageSensorPositioning = NextExerciseCardio.Build(moving.gameObject, "NextExerciseImageSensorPositioning");
        var hint = Label(between, "SideIndication", "Move the sensor to your other side", 56, Ink, TextAnchor.MiddleLeft, new Vector2(880, 320), Vector2.Zero, bold: true, key: "MOVE_SENSOR_LEFT");
        hint.horizontalOverflow = HorizontalWrapMode.Wrap;
        UiFactory.Place(hint.rectTransform, TopLeft, new Vector2(848, -160));
        // The view gets the hint's Translation component and not its Text, so the sentence is
        // reached through its key.
        v.SideIndication = hint.GetComponent<Translation>();
        v.CountDownTMP = CountdownDisc(between, "CountDownSensor", TopLeft, new Vector2(848, -560));
        between.gameObject.SetActive(false);
        v.sensorPositiongBetweenSides = between.gameObject;

        // Added after the lower panel and the side change card, because it overlaps their lower
        // right corner and has to stay visible and touchable above either of them.
        Button(view, "SkipWaitButton", "START_NOW", "Start now", new Vector2(440, 112), BottomRight, new Vector2(-64, 40), primary: true)
            .command = v.JumpOverWating;

        // Portrait: the score beside the time left, the heart rate under them, what comes next under it (its title
        // under the preview); the side change over the whole page, its hint and countdown under the picture.
        var tall = view.gameObject.AddComponent<OrientationLayout>();
        // With stretch the fourth number is the offset of the right edge from the parent's, hence
        // negative: 64 and -64 leave 952 of the 1080. Without it the number is a plain width, as
        // in the next call.
        TopBox(tall, title.rectTransform, 64, -48, -64, 80, stretch: true);
        TopBox(tall, remaining, 536, -152, 480, 420);
        TopBox(tall, fc.card, 64, -596, -64, 420, stretch: true);
        // Three figures of 320 side by side would need 960, more than the card's 952. A spacing of
        // 300 lets the boxes overlap by 20 and ends the last one at 16 + 600 + 320 = 936.
        FiguresAt(tall, fc.card, new[] { "AvgHeartRate", "MinHeartRate", "MaxHeartRate" }, 16, 300, -144);
        TopBox(tall, down, 64, -1040, -64, 690, stretch: true);
        // The preview keeps its place and ends 378 below the panel's top, so the title goes to
        // 402. The countdown, 112 under the title's top and 136 high, then ends at 650 in a panel
        // of 690.
        TopBox(tall, downTitle.rectTransform, 40, -402, -40, 64, stretch: true);
        TopBox(tall, between, 64, -152, -64, 1600, stretch: true);
        // The left offsets centre each box in the 952 wide card: (952 - 720) / 2 = 116 for the
        // picture, 36 for the hint of 880, 408 for the countdown of 136.
        TopBox(tall, moving, 116, -72, 720, 720);
        TopBox(tall, hint.rectTransform, 36, -824, 880, 320);
        // The name must match the one given to CountdownDisc above, since only the disc's text was
        // kept and the disc itself has to be found again.
        TopBox(tall, (RectTransform)between.Find("CountDownSensor")!, 408, -1180, 136, 136);
        return v;
    }

    // ---- the end of the session ----

    private static EndView BuildEndView(Transform module)
    {
        var view = Screen(module, EndView.ObjectName, landscapeOnly: false);
        var v = view.gameObject.AddComponent<EndView>();

        var title = Label(view, "Title", "Session complete!", 56, Ink, TextAnchor.MiddleLeft, new Vector2(1400, 80), Vector2.Zero, bold: true, key: "END_SESSION_TITLE");
        UiFactory.Place(title.rectTransform, TopLeft, new Vector2(64, -64));
        var subtitle = Label(view, "Subtitle", "Great work, see you tomorrow", 32, Muted, TextAnchor.MiddleLeft, new Vector2(1400, 48), Vector2.Zero, key: "END_SESSION_SUBTITLE");
        UiFactory.Place(subtitle.rectTransform, TopLeft, new Vector2(64, -152));

        // Both columns end at 880 down: the score card as 240 + 640, the right side as 240 + 288,
        // a gap of 32, then 320. Changing one height breaks that line unless the others follow.
        var scoreCard = CardAt(view, "ScoreCard", new Vector2(560, 640), new Vector2(64, -240));
        UiFactory.Place(Label(scoreCard, "ScoreLabel", "Average score", 32, Muted, TextAnchor.MiddleCenter, new Vector2(520, 48), Vector2.Zero, key: "CARDIO_AVERAGE_SCORE").rectTransform, TopLeft, new Vector2(20, -40));
        v.ScoreValue = ScoreRing(scoreCard, "ScoreValue", new Vector2(400, 400), new Vector2(280, -360), out var score);
        v.ScoreText = score;

        var totals = CardAt(view, "TotalsCard", new Vector2(1168, 288), new Vector2(688, -240));
        Figure(totals, "ExerciseNumber", "EXERCISES", "Exercises", new Vector2(144, -44), out var exercises);
        Figure(totals, "TimeNumber", "CARDIO_MINUTES", "Minutes", new Vector2(704, -44), out var minutes);
        v.ExerciseNumberText = exercises;
        v.TimeNumberText = minutes;

        var fc = HeartRateCard(view, "HeartRateCard", new Vector2(1168, 320), new Vector2(688, -560),
            ("HeartRateAVG", "HeartRateMin", "HeartRateMax"), new Vector2(64, -104), 360);
        v.HeartRateAVGText = fc.avg;
        v.HeartRateMinText = fc.min;
        v.HeartRateMaxText = fc.max;

        Button(view, "EndButton", "BACK_HOME", "Back to home", new Vector2(560, 112), BottomRight, new Vector2(-64, 64), primary: true)
            .command = v.OnButtonClicked;

        // Portrait: the titles across the width, the score centred under them, the totals and the heart rate under it.
        var tall = view.gameObject.AddComponent<OrientationLayout>();
        TopBox(tall, title.rectTransform, 64, -64, -64, 80, stretch: true);
        TopBox(tall, subtitle.rectTransform, 64, -152, -64, 48, stretch: true);
        // Anchored to the top centre, with edges 280 to either side and from 240 to 880 down. The
        // card thus keeps its 560×640, and the ring and heading inside need no portrait entries.
        tall.Add(scoreCard, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-280, -880), new Vector2(280, -240));
        TopBox(tall, totals, 64, -904, -64, 288, stretch: true);
        // The two figures stay centred in the 952 wide card: the second ends at 96 + 440 + 320 =
        // 856, which leaves the same 96 on the right.
        FiguresAt(tall, totals, new[] { "ExerciseNumber", "TimeNumber" }, 96, 440, -44);
        TopBox(tall, fc.card, 64, -1224, -64, 320, stretch: true);
        FiguresAt(tall, fc.card, new[] { "HeartRateAVG", "HeartRateMin", "HeartRateMax" }, 16, 300, -104);
        return v;
    }

    /// <summary>
    /// Moves a box to <paramref name="x"/>, <paramref name="top"/> from its parent's top left in portrait,
    /// <paramref name="width"/> wide, or to <paramref name="width"/> from the right edge when it stretches.
    /// </summary>
    private static void TopBox(OrientationLayout layout, RectTransform r, float x, float top, float width, float height, bool stretch = false) =>
        layout.Add(r, TopLeft, stretch ? Vector2.One : TopLeft, new Vector2(x, top - height), new Vector2(stretch ? width : x + width, top));

    /// <summary>A card's figures (320 wide) in portrait, from <paramref name="x"/> one <paramref name="spacing"/> apart.</summary>
    private static void FiguresAt(OrientationLayout layout, RectTransform card, string[] names, float x, float spacing, float top)
    {
        // Each name must be that of a direct child of the card; the exclamation mark only quiets
        // the compiler and does not check the result. Figure i goes to x + i × spacing, so with 16
        // and 300 the third lands at 616. The 320×200 repeats the box size set in Figure and has
        // to change with it.
        for (int i = 0; i < names.Length; i++)
            TopBox(layout, (RectTransform)card.Find(names[i])!, x + i * spacing, top, 320, 200);
    }
}

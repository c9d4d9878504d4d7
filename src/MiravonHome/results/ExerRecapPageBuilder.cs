using System.Numerics;
using MiravonHome.ExerciseScreens.Widgets;
using Platform.Ui;
using static MiravonHome.Results.ResultsLook;

namespace MiravonHome.Results;

/// <summary>
/// Builds the page "exerciseRecap" under a menu: the set results card on top, what comes next below (the preview
/// video with the countdown, or where to move the sensor), skip and exit buttons.
/// </summary>
public static class ExerRecapPageBuilder
{
    public const float WidgetWidth = 300, WidgetGap = 24;
    /// <summary>The next-exercise card, clear of the countdown ring beside it, and its picture frame (4:3).</summary>
    public const float NextCardWidth = 800, PreviewWidth = 416;

    public static ExerRecapPage Build(Transform menu)
    {
        var page = UiFactory.Child(RectTransform.Of(menu.gameObject), ExerRecapPage.PageId);
        page.Stretch();
        page.gameObject.AddComponent<CanvasGroup>();
        page.gameObject.AddComponent<Image>().color = Ground;
        var p = page.gameObject.AddComponent<ExerRecapPage>();

        var up = Box(page, "up", new Vector2(0, 1), new Vector2(0, 1), new Vector2(1920, 560), Vector2.Zero);
        p.up = up.gameObject;
        // The band runs the whole width: the set cards and their captions sit on it, never half on the page's ground.
        var background = Box(up, "background", new Vector2(0, 1), new Vector2(0, 1), new Vector2(1920, 512), new Vector2(0, 0));
        // as tall as the band less its foot whatever the band's height; the page widens it with the sets
        background.anchorMin = Vector2.Zero;
        background.anchorMax = new Vector2(0, 1);
        background.offsetMin = new Vector2(0, 48);
        background.offsetMax = new Vector2(1920, 0);
        var bg = Panel(background, Strong, 0);
        bg.useGradient = true;
        bg.gradientTo = Color.Lerp(Strong, Theme.secondaryColor, 0.35f) with { a = 1 };
        p.background = background;
        var upTitle = Label(up, "upTitle", "", 56, Color.white, TextAnchor.MiddleLeft, new Vector2(1200, 80), Vector2.Zero, bold: true, key: "EXERCISE_ENDED", upper: true);
        Anchor(upTitle.rectTransform, new Vector2(0, 1), new Vector2(64, -48));
        // The captions of the band, right-aligned on the title's line: the cards below carry their own set labels.
        // one caption a line, 32 px each, under one another down to the cards
        var expLabel = Label(up, "expLabel", "", 32, Color.white, TextAnchor.MiddleRight, new Vector2(560, 40), Vector2.Zero);
        Anchor(expLabel.rectTransform, new Vector2(1, 1), new Vector2(-64, -40));
        // each caption led by the mark it names on the cards: the score's ring, the best angle's dot
        CaptionKey.Add(expLabel, ring: true);
        var list = Box(up, "prevListParent", new Vector2(0, 1), new Vector2(0, 1), new Vector2(1800, 340), new Vector2(64, -176));
        p.prevListParent = list;
        p.prevResTemplate = SetWidget;
        var cant = Label(up, "cantComputeLabel", "Angle not available", 32, Color.white, TextAnchor.MiddleRight, new Vector2(560, 40), Vector2.Zero, key: "CANT_COMPUTE");
        Anchor(cant.rectTransform, new Vector2(1, 1), new Vector2(-64, -128));
        cant.gameObject.SetActive(false);
        var maximal = Label(up, "maximalLabel", "Best angle", 32, Color.white, TextAnchor.MiddleRight, new Vector2(560, 40), Vector2.Zero, key: "MAXIMAL_LABEL");
        Anchor(maximal.rectTransform, new Vector2(1, 1), new Vector2(-64, -84));
        maximal.gameObject.AddComponent<Widget>();
        CaptionKey.Add(maximal, ring: false);
        // A balance has no angle: its card shows the mean sway, and the caption says how to read it.
        var sway = Label(up, "balanceLabel", "Sway: the lower, the steadier", 32, Color.white, TextAnchor.MiddleRight, new Vector2(560, 40), Vector2.Zero, key: "BALANCE_SWAY_LABEL");
        sway.FitSizeBetween(28, 32);
        Anchor(sway.rectTransform, new Vector2(1, 1), new Vector2(-64, -84));
        sway.gameObject.AddComponent<Widget>();
        sway.gameObject.SetActive(false);
        var dynamic = Label(up, "dynamicExerciseLabel", "Jump test", 32, Color.white, TextAnchor.MiddleRight, new Vector2(560, 40), Vector2.Zero, key: "DYNAMIC_EXERCISE_LABEL");
        Anchor(dynamic.rectTransform, new Vector2(1, 1), new Vector2(-64, -84));
        dynamic.gameObject.AddComponent<Widget>();

        var down = Box(page, "down", new Vector2(0, 0), new Vector2(0, 0), new Vector2(1920, 520), Vector2.Zero);
        p.down = down.gameObject;
        var downTitle = Label(down, "downTitle", "", 40, Ink, TextAnchor.MiddleLeft, new Vector2(1000, 60), Vector2.Zero, bold: true, key: "NEXT_EXERCISE", upper: true);
        Anchor(downTitle.rectTransform, new Vector2(0, 1), new Vector2(64, -24));

        var scroll = Box(down, "scrollCont", new Vector2(0, 0), new Vector2(0, 0), new Vector2(1920, 440), Vector2.Zero);
        p.scrollCont = scroll.gameObject;
        var videoCard = Box(scroll, "videoCard", new Vector2(0, 0), new Vector2(0, 0), new Vector2(NextCardWidth, 360), new Vector2(64, 48));
        // The coming exercise as the patient needs it: its movement (the preview clip, in its own proportions, on a
        // frame of its own at the left), its name and how much of it: sets × repetitions, or sets × seconds.
        Panel(videoCard, Card);
        var frame = Box(videoCard, "previewFrame", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(PreviewWidth, 312), new Vector2(24, 0));
        Panel(frame, Track, 16);
        float textLeft = 24 + PreviewWidth + 32, textWidth = NextCardWidth - textLeft - 32;
        var nextName = Label(videoCard, "nextExerciseName", "", 40, Ink, TextAnchor.LowerLeft, new Vector2(textWidth, 150),
            new Vector2(textLeft + textWidth / 2 - NextCardWidth / 2, 86), bold: true);
        nextName.horizontalOverflow = HorizontalWrapMode.Wrap;
        p.nextExerciseName = nextName;
        p.nextExerciseDose = Label(videoCard, "nextExerciseDose", "", 56, Ink, TextAnchor.MiddleLeft, new Vector2(textWidth, 72),
            new Vector2(textLeft + textWidth / 2 - NextCardWidth / 2, -38), bold: true);
        p.nextExerciseDoseUnit = Label(videoCard, "nextExerciseDoseUnit", "", 28, Muted, TextAnchor.UpperLeft, new Vector2(textWidth, 80),
            new Vector2(textLeft + textWidth / 2 - NextCardWidth / 2, -116), key: "RECAP_NEXT_SETS_REPS");
        p.nextExerciseDoseUnit.horizontalOverflow = HorizontalWrapMode.Wrap;
        var video = Centered(frame, "ExercisePreview", new Vector2(PreviewWidth, 312), Vector2.Zero);
        var preview = video.gameObject.AddComponent<RawImage>();
        preview.raycastTarget = false;
        preview.scaleMode = RawImage.ScaleMode.Fit;
        p.videoPlayer = video.gameObject.AddComponent<VideoPlayer>();
        p.countdownText = CountdownRing(scroll, "countdown", new Vector2(1000, 228));

        var moving = Box(down, "sensorPositiongBetweenSides", new Vector2(0, 0), new Vector2(0, 0), new Vector2(1920, 440), Vector2.Zero);
        p.sensorPositiongBetweenSides = moving.gameObject;
        // between the strap picture (to x 784) and the countdown ring (from x 1540): long languages wrap or shrink, never onto the ring
        var hint = Label(moving, "sideIndication", "", 40, Ink, TextAnchor.MiddleLeft, new Vector2(680, 280), Vector2.Zero, bold: true, key: "MOVE_SENSOR_LEFT");
        hint.horizontalOverflow = HorizontalWrapMode.Wrap;
        hint.FitSizeBetween(28, 40);
        Anchor(hint.rectTransform, new Vector2(0, 0), new Vector2(824, 120));
        p.sideIndication = hint.GetComponent<Translation>();
        var pictureHolder = Box(moving, "sensorPicture", new Vector2(0, 0), new Vector2(0, 0), new Vector2(720, 380), new Vector2(64, 40));
        Panel(pictureHolder, Card);
        p.sideImgSensorPositioning = StrapPictures(pictureHolder);
        p.countdownTextSensorPositioning = CountdownRing(moving, "countdownSensor", new Vector2(1660, 330));

        var hidden = Box(page, "sideImgHolder", new Vector2(0, 0), new Vector2(0, 0), new Vector2(720, 380), new Vector2(64, 40));
        p.sideImg = StrapPictures(hidden);
        hidden.gameObject.SetActive(false);

        // Going on is the page's one primary action; skipping what is left of the recap is the secondary one.
        Pill(page, "exitBtn", "NEXT", "Start now", new Vector2(300, 104), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-64, 48), primary: true);
        Pill(page, "skipBtn", "SKIP", "Skip", new Vector2(300, 104), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-392, 48), primary: false);
        Portrait(p, page, up, upTitle, new[] { expLabel, maximal, dynamic, cant }, list, down, downTitle, scroll, moving, hint, pictureHolder);
        return p;
    }

    /// <summary>
    /// The recap in a portrait window (a canvas 1080 wide or more): the band across the width with the captions under
    /// the title and the set cards under them; the next exercise's video or the strap picture under the band, the
    /// countdown beside them, the buttons at the foot.
    /// </summary>
    private static void Portrait(ExerRecapPage p, RectTransform page, RectTransform up, Text upTitle, Text[] captions, RectTransform list,
        RectTransform down, Text downTitle, RectTransform scroll, RectTransform moving, Text hint, RectTransform picture)
    {
        var layout = page.gameObject.AddComponent<OrientationLayout>();
        const float width = 1080 - 128, bandHeight = 668;
        layout.Add(up, new Vector2(0, 1), Vector2.One, new Vector2(0, -bandHeight - 48), Vector2.Zero);
        layout.Add(upTitle.rectTransform, new Vector2(0, 1), new Vector2(width, 80), new Vector2(64, -48));
        upTitle.FitSizeBetween(40, 56);
        // the captions one a line under the title, the dynamic exercise's on the best angle's line
        float[] lines = { -148, -192, -192, -236 };
        for (int i = 0; i < captions.Length; i++)
            layout.Add(captions[i].rectTransform, Vector2.One, new Vector2(width, 40), new Vector2(-64, lines[i]));
        layout.Add(list, new Vector2(0, 1), new Vector2(width, 340), new Vector2(64, -296));
        layout.Add(down, Vector2.Zero, new Vector2(1, 0), new Vector2(0, 176), new Vector2(0, 956));
        layout.Add(downTitle.rectTransform, new Vector2(0, 1), new Vector2(width, 60), new Vector2(64, -24));
        layout.Add(scroll, new Vector2(0, 1), Vector2.One, new Vector2(0, -524), new Vector2(0, -84));
        layout.Add((RectTransform)scroll.Find("countdown")!, Vector2.Zero, new Vector2(240, 240), new Vector2(896, 228));
        // The next exercise's card ends before the countdown ring (from x 776): a smaller 4:3 picture, the texts beside it.
        var card = (RectTransform)scroll.Find("videoCard")!;
        const float cardWidth = 688, pictureWidth = 240, textLeft = 24 + pictureWidth + 24, textWidth = cardWidth - textLeft - 24;
        float textX = textLeft + textWidth / 2 - cardWidth / 2;
        layout.Add(card, Vector2.Zero, new Vector2(cardWidth, 360), new Vector2(64, 48));
        var pictureFrame = (RectTransform)card.Find("previewFrame")!;
        layout.Add(pictureFrame, new Vector2(0, 0.5f), new Vector2(pictureWidth, 180), new Vector2(24, 0));
        layout.Add((RectTransform)pictureFrame.Find("ExercisePreview")!, new Vector2(0.5f, 0.5f), new Vector2(pictureWidth, 180), Vector2.Zero);
        layout.Add(p.nextExerciseName!.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(textWidth, 150), new Vector2(textX, 86));
        layout.Add(p.nextExerciseDose!.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(textWidth, 72), new Vector2(textX, -38));
        layout.Add(p.nextExerciseDoseUnit!.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(textWidth, 80), new Vector2(textX, -116));
        layout.Add(moving, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0, -84));
        layout.Add(picture, Vector2.Zero, new Vector2(720, 380), new Vector2(64, 296));
        layout.Add(hint.rectTransform, Vector2.Zero, new Vector2(680, 272), new Vector2(64, 12));
        var sensorRing = (RectTransform)moving.Find("countdownSensor")!;
        layout.Add(sensorRing, Vector2.Zero, new Vector2(240, 240), new Vector2(896, 148));

        // More than three sets put a second row of cards under the first: the band grows down to hold it and what
        // comes next draws tighter under it (the strap picture smaller, the hint over it), so nothing leaves the band.
        int rows = 1;
        void Arrange(bool portrait)
        {
            bool tall = portrait && rows > 1;
            picture.localScale = tall ? new Vector3(0.6f, 0.6f, 1) : Vector3.One;
            // a long name shrinks to the look's minimum rather than run out of the narrower portrait card
            p.nextExerciseName!.resizeTextForBestFit = portrait;
            p.nextExerciseName.resizeTextMinSize = 28;
            p.nextExerciseName.resizeTextMaxSize = 40;
            if (!portrait) return;
            float extra = (rows - 1) * (330 + WidgetGap);
            up.offsetMin = new Vector2(0, -bandHeight - 48 - extra);
            // under the grown band: the title and the next exercise's card (360 high, 48 over the buttons)
            down.offsetMax = new Vector2(0, tall ? 176 + 84 + 408 : 956);
            scroll.offsetMin = new Vector2(0, tall ? -492 : -524);
            picture.offsetMin = tall ? new Vector2(64, 24) : new Vector2(64, 296);
            picture.offsetMax = picture.offsetMin + new Vector2(720, 380);
            hint.rectTransform.offsetMin = tall ? new Vector2(64, 264) : new Vector2(64, 12);
            hint.rectTransform.offsetMax = hint.rectTransform.offsetMin + new Vector2(680, tall ? 136 : 272);
        }
        layout.OnChange(Arrange);
        p.arrangeForSets = sets =>
        {
            rows = Math.Max(1, (sets + 2) / 3);
            Arrange(OrientationLayout.PortraitAt(page));
        };
    }

    private static void Anchor(RectTransform r, Vector2 anchor, Vector2 pos)
    {
        r.anchorMin = r.anchorMax = anchor;
        r.pivot = anchor;
        r.anchoredPosition = pos;
    }

    private static Text CountdownRing(Transform parent, string name, Vector2 pos)
    {
        var holder = Box(parent, name, new Vector2(0, 0), new Vector2(0.5f, 0.5f), new Vector2(240, 240), pos);
        Panel(holder, Card, 120).shape = ShapeGraphic.Shape.Circle;
        var ring = Centered(holder, name + "Ring", new Vector2(220, 220), Vector2.Zero).gameObject.AddComponent<ShapeGraphic>();
        ring.shape = ShapeGraphic.Shape.Ring;
        ring.ringThickness = 0.1f;
        ring.color = Theme.secondaryColor;
        ring.raycastTarget = false;
        return Label(holder, name + "Text", "11", 96, Ink, TextAnchor.MiddleCenter, new Vector2(220, 120), Vector2.Zero, bold: true);
    }

    /// <summary>The strap pictures: per body part two limbs (left, right), the arrows of both directions; arms also the trunk.</summary>
    private static NextExerImageSensor StrapPictures(Transform holder)
    {
        var root = Centered(holder, "strap", new Vector2(720, 380), Vector2.Zero);
        var n = root.gameObject.AddComponent<NextExerImageSensor>();
        GameObject Group(string part)
        {
            var g = Centered(root, part, new Vector2(720, 380), Vector2.Zero);
            bool arms = part == "Arms";
            if (arms) Centered(g, "trunk", new Vector2(120, 300), Vector2.Zero).gameObject.AddComponent<ShapeGraphic>().color = Color.FromBytes(201, 209, 220);
            // The first limb is where the sensor is when it moves right to left (drawn on the right), the second
            // where it goes; a limb's own pictures (the sensor, its stripes) show only where the sensor is now.
            foreach (var (side, x) in new[] { ("from", 220f), ("to", -220f) })
            {
                var limb = Centered(g, part + "_" + side, new Vector2(250, 300), new Vector2(x, 0));
                var container = part == "Wrists" ? Centered(limb, "wrist", new Vector2(250, 300), Vector2.Zero) : limb;
                container.gameObject.AddComponent<SvgImage>().LoadSvg(RecapArt.Limb(part, false));
                Centered(container, "stripes", new Vector2(250, 300), Vector2.Zero).gameObject.AddComponent<SvgImage>().LoadSvg(RecapArt.Stripes(part));
                Centered(container, "sensor", new Vector2(250, 300), Vector2.Zero).gameObject.AddComponent<SvgImage>().LoadSvg(RecapArt.SensorOn(part));
            }
            // Each direction hides the other direction's arrow; the arms keep them in the opposite order.
            foreach (bool ltr in arms ? new[] { false, true } : new[] { true, false })
                Centered(g, ltr ? "arrowLeftToRight" : "arrowRightToLeft", new Vector2(160, 80), new Vector2(0, -150)).gameObject.AddComponent<SvgImage>().LoadSvg(RecapArt.Arrow(ltr));
            g.gameObject.SetActive(false);
            return g.gameObject;
        }
        n.Legs = Group("Legs");
        n.Arms = Group("Arms");
        n.Thighs = Group("Thighs");
        n.Feet = Group("Feet");
        n.Wrists = Group("Wrists");
        return n;
    }

    /// <summary>One set's widget: a one-side gauge or a two-side gauge, the set label, the score and the angle or distance.</summary>
    private static GameObject SetWidget(Transform parent)
    {
        int index = parent.childCount;
        // three a row in a portrait window, the band's width
        int perRow = OrientationLayout.PortraitAt(parent) ? 3 : int.MaxValue;
        var card = Box(parent, "setResult" + index, new Vector2(0, 1), new Vector2(0, 1), new Vector2(WidgetWidth, 330),
            new Vector2(index % perRow * (WidgetWidth + WidgetGap), -(index / perRow) * (330 + WidgetGap)));
        Panel(card, Card);
        card.gameObject.AddComponent<CanvasGroup>();
        var big = Centered(card, "BigContainer", new Vector2(WidgetWidth, 330), Vector2.Zero);
        var w = card.gameObject.AddComponent<setResult>();

        var mono = Centered(big, "monolateral", new Vector2(WidgetWidth, 330), Vector2.Zero);
        w.monolateral = mono.gameObject;
        Label(mono, "setLabel", "", 28, Muted, TextAnchor.MiddleCenter, new Vector2(280, 40), new Vector2(0, 136), bold: true);
        var gauge = Centered(mono, "gauge", new Vector2(190, 190), new Vector2(0, 18));
        var track = gauge.gameObject.AddComponent<ShapeGraphic>();
        track.shape = ShapeGraphic.Shape.Ring; track.ringThickness = 0.14f; track.color = Track; track.raycastTarget = false;
        var fill = Centered(gauge, "fill", new Vector2(190, 190), Vector2.Zero).gameObject.AddComponent<Image>();
        fill.type = Image.Type.Filled; fill.fillMethod = Image.FillMethod.Radial360; fill.color = Theme.secondaryColor; fill.fillAmount = 0; fill.raycastTarget = false;
        Panel(Centered(gauge, "hole", new Vector2(164, 164), Vector2.Zero), Card, 82).shape = ShapeGraphic.Shape.Circle;
        var handle = Centered(gauge, "handle", Vector2.Zero, Vector2.Zero);
        Panel(Centered(handle, "knob", new Vector2(22, 22), new Vector2(0, 88)), Strong, 11).shape = ShapeGraphic.Shape.Circle;
        var bar = gauge.gameObject.AddComponent<CircularBar>();
        bar.fillImage = fill;
        bar.fillerHandler = handle;
        w.experienceMonolateral = bar;
        Label(mono, "expValue", "", 64, Ink, TextAnchor.MiddleCenter, new Vector2(180, 80), new Vector2(0, 18), bold: true);
        var info = Centered(mono, "infoWidgetMonolateral", new Vector2(260, 60), new Vector2(0, -120));
        info.gameObject.AddComponent<Widget>();
        var track1 = Centered(info, "dome", new Vector2(240, 10), new Vector2(0, 10));
        Panel(track1, Track, 5);
        track1.gameObject.AddComponent<Widget>();
        Marker(info, "coso", new Vector2(-110, 10));
        Label(info, "infoAngle", "", 30, Ink, TextAnchor.MiddleCenter, new Vector2(240, 36), new Vector2(0, -16), bold: true);

        var bi = Centered(big, "bilateral", new Vector2(WidgetWidth, 330), Vector2.Zero);
        w.bilateral = bi.gameObject;
        Label(bi, "setLabelBilateral", "", 28, Muted, TextAnchor.MiddleCenter, new Vector2(280, 40), new Vector2(0, 136), bold: true);
        var dgauge = Centered(bi, "doubleGauge", new Vector2(190, 190), new Vector2(0, 18));
        var dtrack = dgauge.gameObject.AddComponent<ShapeGraphic>();
        dtrack.shape = ShapeGraphic.Shape.Ring; dtrack.ringThickness = 0.14f; dtrack.color = Track; dtrack.raycastTarget = false;
        var left = Centered(dgauge, "fillLeft", new Vector2(190, 190), Vector2.Zero).gameObject.AddComponent<Image>();
        left.type = Image.Type.Filled; left.fillMethod = Image.FillMethod.Radial360; left.fillClockwise = false; left.color = Theme.secondaryColor; left.fillAmount = 0; left.raycastTarget = false;
        var right = Centered(dgauge, "fillRight", new Vector2(190, 190), Vector2.Zero).gameObject.AddComponent<Image>();
        right.type = Image.Type.Filled; right.fillMethod = Image.FillMethod.Radial360; right.color = Gold; right.fillAmount = 0; right.raycastTarget = false;
        Panel(Centered(dgauge, "dhole", new Vector2(164, 164), Vector2.Zero), Card, 82).shape = ShapeGraphic.Shape.Circle;
        var dbar = dgauge.gameObject.AddComponent<DoubleCircularBar>();
        dbar.fillImageLeft = left;
        dbar.fillImageRight = right;
        dbar.fillerHandlerLeft = Centered(dgauge, "handleLeft", Vector2.Zero, Vector2.Zero);
        dbar.fillerHandlerRight = Centered(dgauge, "handleRight", Vector2.Zero, Vector2.Zero);
        w.experienceBilateral = dbar;
        Label(bi, "expValueLeft", "", 52, Ink, TextAnchor.MiddleCenter, new Vector2(90, 70), new Vector2(-40, 18), bold: true);
        Label(bi, "expValueRight", "", 52, Ink, TextAnchor.MiddleCenter, new Vector2(90, 70), new Vector2(40, 18), bold: true);
        // the side under each value, in the patient's language
        Label(bi, "sideLetterLeft", "", 28, Muted, TextAnchor.MiddleCenter, new Vector2(72, 34), new Vector2(-40, -30), bold: true, key: "SIDE_LETTER_LEFT");
        Label(bi, "sideLetterRight", "", 28, Muted, TextAnchor.MiddleCenter, new Vector2(72, 34), new Vector2(40, -30), bold: true, key: "SIDE_LETTER_RIGHT");
        var binfo = Centered(bi, "infoWidgetBilateral", new Vector2(280, 60), new Vector2(0, -120));
        binfo.gameObject.AddComponent<Widget>();
        Panel(Centered(binfo, "domeBilateral", new Vector2(260, 10), new Vector2(0, 10)), Track, 5);
        Marker(binfo, "cosoLeft", new Vector2(-120, 10));
        Marker(binfo, "cosoRight", new Vector2(10, 10));
        Label(binfo, "infoAngleLeft", "", 28, Ink, TextAnchor.MiddleCenter, new Vector2(130, 36), new Vector2(-70, -16), bold: true);
        Label(binfo, "infoAngleRight", "", 28, Ink, TextAnchor.MiddleCenter, new Vector2(130, 36), new Vector2(70, -16), bold: true);
        w.cosoPosesMonolateral = new List<Vector2> { new(-110, 10), new(110, 10) };
        w.cosoPosesBilateral = new List<Vector2> { new(-120, 10), new(-10, 10), new(10, 10), new(120, 10) };

        var buoy = Centered(big, "Salvagente", new Vector2(64, 64), new Vector2(-60, -120));
        buoy.gameObject.AddComponent<SvgImage>().LoadSvg(RecapArt.Buoy);
        buoy.gameObject.AddComponent<Widget>();
        buoy.gameObject.SetActive(false);
        var dist = Label(big, "infoDist", "", 30, Ink, TextAnchor.MiddleLeft, new Vector2(140, 40), new Vector2(50, -120), bold: true);
        dist.gameObject.SetActive(false);
        return card.gameObject;
    }

    private static void Marker(Transform parent, string name, Vector2 pos)
    {
        var m = Centered(parent, name, new Vector2(26, 26), pos);
        Panel(m, Strong, 13).shape = ShapeGraphic.Shape.Circle;
        m.gameObject.AddComponent<Widget>();
    }
}

using System.Numerics;
using MiravonHome.ExerciseScreens.Curves;
using MiravonHome.ExerciseScreens.Widgets;
using Platform.Ui;
using Graph = MiravonHome.ExerciseScreens.Widgets.Graph;

namespace MiravonHome.ExerciseScreens;

/// <summary>
/// Builds the biofeedback pages' object trees under a menu ("BiofeedbackMenu"), one method per page; the objects
/// carry the names the pages look up. Layout at 1920 × 1080: the exercise video fills the screen behind; over it
/// the live angle graph with the target curve on a large card, the repetition count, the sets and the quality on a
/// card at the right, the time bar along the bottom; the tutorial shows the start button and its label at the bottom.
/// </summary>
public static class BiofeedbackPageBuilder
{
    private static readonly Color CardColor = new(1, 1, 1, 0.94f);
    private static readonly Color Ink = Color.FromBytes(30, 38, 51);
    private static readonly Color Muted = Color.FromBytes(84, 94, 108);
    private static readonly Color Track = Color.FromBytes(226, 231, 238);
    private static readonly Color Plot = Color.FromBytes(247, 249, 252);
    private const float M = 64, Top = 160, Bottom = 936;
    /// <summary>The repetition page's graph card width; the right column beside it holds the video over the count.</summary>
    public const float GraphWidth = 1120, Column = 1920 - 2 * M - GraphWidth - 24, VideoHeight = 432;
    public static readonly Color PageColor = Color.FromBytes(243, 245, 248);

    private static Color Accent => Theme.strongColor;

    /// <summary>The menu "BiofeedbackMenu" under <paramref name="parent"/>, inactive until the GUI manager shows it.</summary>
    public static RectTransform Menu(RectTransform parent)
    {
        var menu = UiFactory.Child(parent, "BiofeedbackMenu");
        menu.Stretch();
        menu.gameObject.SetActive(false);
        menu.gameObject.AddComponent<BiofeedbackMenu>();
        return menu;
    }

    /// <summary>All the pages and the full-screen video image under <paramref name="menu"/>.</summary>
    public static void AddAll(RectTransform menu)
    {
        VideoImage(menu);
        Repetition(menu);
        Balance(menu);
        Movement(menu);
    }

    /// <summary>The full-screen image the video manager plays into, behind the pages.</summary>
    public static RawImage VideoImage(RectTransform menu)
    {
        if (menu.Find("VideoBackdrop") == null)
        {
            var back = UiFactory.Child(menu, "VideoBackdrop");
            back.Stretch();
            back.gameObject.AddComponent<Image>().color = Color.FromBytes(58, 66, 80);
            back.SetAsFirstSibling();
        }
        var rt = UiFactory.Child(menu, "FullscreenImg");
        rt.Stretch();
        var img = rt.gameObject.AddComponent<RawImage>();
        // The clip covers the page in its own proportions (what overflows is cut off), never stretched.
        img.scaleMode = RawImage.ScaleMode.Fill;
        img.color = Color.white;
        img.raycastTarget = false;
        rt.gameObject.AddComponent<VideoImageView>();
        rt.SetSiblingIndex(1);
        rt.gameObject.SetActive(false);
        return img;
    }

    // ---- pages ----

    public static RepetitionPage Repetition(RectTransform menu) => Repetition<RepetitionPage>(menu);

    /// <summary>The repetition page's tree with a page of class <typeparamref name="T"/> (an instrumented page, for measuring).</summary>
    public static T Repetition<T>(RectTransform menu) where T : RepetitionPage, new()
    {
        var root = PageRoot(menu, RepetitionPage.PageName);
        Tutorial(root);
        var exercise = ExerciseLayer(root, out var content);

        var card = Card(content, "graphCard", new Vector2(M, -Top), new Vector2(GraphWidth, Bottom - Top - 24));
        var stripes = UiFactory.Box(card, "stripes", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        stripes.offsetMin = new Vector2(24, 24); stripes.offsetMax = new Vector2(-24, -24);
        var stripesImg = stripes.gameObject.AddComponent<Image>();
        stripesImg.color = Plot; stripesImg.cornerRadius = 16; stripesImg.raycastTarget = false;
        var clip = UiFactory.Box(stripes, "graphClip", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        clip.gameObject.AddComponent<RectMask2D>();
        float h = Bottom - Top - 24 - 48;

        var curve = UiFactory.Box(clip, "GraphTarget", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(GraphWidth - 48, h), Vector2.Zero);
        curve.gameObject.AddComponent<GraphBuilder>();
        var mesh = curve.gameObject.AddComponent<MeshGraphic>();
        mesh.raycastTarget = false;
        mesh.material.shaderName = Shaders.Ribbon.Name;
        // the ribbon's tints laid on the plot beforehand, opaque: where the ribbon turns, its overlapping quads show
        // no darker seams
        mesh.material.SetColor("_Color1", Color.Lerp(Plot, Theme.secondaryColor, 0.45f) with { a = 1 });
        mesh.material.SetColor("_Color2", Color.Lerp(Plot, Theme.mainColor, 0.35f) with { a = 1 });
        var gm = curve.gameObject.AddComponent<GraphManager>();
        // the target stands whole ahead of the present from its first frame: the patient follows it
        gm.graphWidth = 56; gm.spacing = 4; gm.slide = true; gm.samplesPerStep = int.MaxValue;

        var host = UiFactory.Box(clip, "workGraph", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(GraphWidth - 48, h), Vector2.Zero);
        UiFactory.Label(host, "LabelMax", "", 24, Muted, TextAnchor.UpperLeft);
        UiFactory.Label(host, "LabelMin", "", 24, Muted, TextAnchor.LowerLeft);
        var graph = host.gameObject.AddComponent<Graph>();
        graph.m_LowColor = Accent; graph.m_HighColor = Accent; graph.m_AvgLineColor = Muted;
        graph.smoothnes = 0.2f; graph.m_LineThickness = 10; graph.slide = true;

        var now = UiFactory.Box(clip, "now", new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(4, 0), Vector2.Zero);
        now.gameObject.AddComponent<Image>().color = Track;
        var knob = UiFactory.Box(clip, "slider1", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(56, 56), Vector2.Zero);
        var knobImg = knob.gameObject.AddComponent<ShapeGraphic>();
        knobImg.shape = ShapeGraphic.Shape.Circle; knobImg.color = Accent; knobImg.outlineThickness = 6; knobImg.outlineColor = Color.white;
        knobImg.raycastTarget = false;
        knob.gameObject.AddComponent<RectSlider>().slideDirection = new Vector2(0, 1);

        // the range recording overlay over the graph card
        var rec = UiFactory.Box(root, "AdaptiveBorderRep", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(GraphWidth, Bottom - Top - 24), new Vector2(M, -Top));
        CalibCard(rec, "CalibIMG");
        var line = UiFactory.Box(rec, "AdaptiveLineRep", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-48, 6), Vector2.Zero);
        var lineImg = line.gameObject.AddComponent<Image>();
        lineImg.color = Accent; lineImg.raycastTarget = false;
        var angle = Pill(line, "AdaptiveAngleRep", new Vector2(1, 0.5f), new Vector2(-16, 36), new Vector2(200, 72), Accent, "", 40, new Vector2(1, 0.5f));
        angle.alignment = TextAnchor.MiddleCenter;
        var last = UiFactory.Label(line, "AdaptiveLastTimeRep", "", 28, Accent, TextAnchor.LowerRight, bold: true);
        UiFactory.Place(last.rectTransform, new Vector2(1, 0.5f), new Vector2(-232, 12), new Vector2(420, 40), new Vector2(1, 0));
        Translate(last, "LAST_TIME");
        var border = UiFactory.Box(rec, "Border", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        UiFactory.AddOutline(border.gameObject, 24, 8, Accent);
        rec.gameObject.SetActive(false);

        // the movement's video at the top of the right column, in its own proportions; the count, the sets and the
        // quality on the card under it: the count at the left, its caption, the sets and the quality beside it
        var video = Card(content, "videoCard", new Vector2(M + GraphWidth + 24, -Top), new Vector2(Column, VideoHeight));
        video.GetComponent<Image>()!.color = Plot;
        var corner = Corner(content, new Vector2(M + GraphWidth + 24, -Top - VideoHeight - 24), new Vector2(Column, Bottom - Top - 24 - VideoHeight - 24));
        float side = Column - 288 - 24;
        var repLabel = UiFactory.Label(corner, "repLabel", "REPETITIONS", 32, Muted, TextAnchor.UpperLeft, bold: true);
        UiFactory.Place(repLabel.rectTransform, new Vector2(0, 1), new Vector2(288, -28), new Vector2(side, 40), new Vector2(0, 1));
        Sonar(corner, "sonarObj", new Vector2(24, -28), 240, new Vector2(0, 1));
        var series = SetsRow(corner, new Vector2(288, -80), side);
        var quality = UiFactory.Box(corner, "QualityText", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(side, 120), new Vector2(288, -152));
        QualityArrow(quality, new Vector2(side, 104));

        TimeBar(content, out _);
        Controls(root);
        var page = root.gameObject.AddComponent<T>();
        page.QualityText = quality.gameObject;
        page.seriesCont = series.gameObject;
        page.angleTxt = DebugText(root);
        Voice(root, page);
        RepetitionPortrait(menu, root);
        return page;
    }

    /// <summary>The row "seriesCont" at <paramref name="pos"/> from the corner card's top left, <paramref name="width"/> wide.</summary>
    private static RectTransform SetsRow(RectTransform corner, Vector2 pos, float width)
    {
        var series = UiFactory.Box(corner, "seriesCont", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(width, 48), pos);
        var setLabel = UiFactory.Label(series, "setLabel", "SETS:", 32, Muted, TextAnchor.MiddleLeft, bold: true);
        UiFactory.Place(setLabel.rectTransform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(width - 120, 48), new Vector2(0, 0.5f));
        SetMarkers(series, "stateCircles", new Vector2(width / 2 - 60, 0), 120);
        return series;
    }

    /// <summary>The row "seriesCont" of the corner card: "SETS:" and a marker for every set.</summary>
    private static RectTransform SetsRow(RectTransform corner)
    {
        var series = UiFactory.Box(corner, "seriesCont", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(448, 64), new Vector2(0, -412));
        var setLabel = UiFactory.Label(series, "setLabel", "SETS:", 32, Muted, TextAnchor.MiddleLeft, bold: true);
        UiFactory.Place(setLabel.rectTransform, new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(160, 48), new Vector2(0, 0.5f));
        SetMarkers(series, "stateCircles", new Vector2(80, 0));
        return series;
    }

    public static BalancePage Balance(RectTransform menu)
    {
        var root = PageRoot(menu, BalancePage.PageName);
        Tutorial(root);
        ExerciseLayer(root, out var content);

        var card = Card(content, "balanceCard", new Vector2(M, -Top), new Vector2(1280, Bottom - Top - 24));
        float s = 640;
        var be = UiFactory.Box(card, "bullsEye", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(s, s), new Vector2(0, -16));
        var beImg = be.gameObject.AddComponent<ShapeGraphic>();
        beImg.shape = ShapeGraphic.Shape.Circle; beImg.color = Color.FromBytes(236, 240, 246); beImg.raycastTarget = false;
        foreach (var f in new[] { 0.75f, 0.5f })
        {
            var ring = UiFactory.Box(be, "ring" + f, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(s * f, s * f), Vector2.Zero);
            var g = ring.gameObject.AddComponent<ShapeGraphic>();
            g.shape = ShapeGraphic.Shape.Circle; g.fill = false; g.outlineThickness = 3; g.outlineColor = Color.FromBytes(196, 206, 220); g.raycastTarget = false;
        }
        var area = UiFactory.Box(be, "area", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(8, 8), Vector2.Zero);
        var areaImg = area.gameObject.AddComponent<Image>();
        areaImg.cornerRadius = 400; areaImg.raycastTarget = false;
        foreach (var (n, size) in new[] { ("crossH", new Vector2(s, 3)), ("crossV", new Vector2(3, s)) })
            UiFactory.Box(be, n, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size, Vector2.Zero).gameObject.AddComponent<Image>().color = Color.FromBytes(196, 206, 220);
        var pointer = UiFactory.Box(be, "pointer", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(72, 72), Vector2.Zero);
        var pImg = pointer.gameObject.AddComponent<Image>();
        pImg.cornerRadius = 36; pImg.raycastTarget = false;
        var bulls = be.gameObject.AddComponent<BullsEye>();
        bulls.baseColor = Color.FromBytes(0, 150, 90, 90);
        bulls.alterColor = Color.FromBytes(230, 150, 0, 140);
        bulls.forcedLimit = true;

        // the two angle traces: the frontal one along the bottom, the sagittal one up the left side
        var froClip = UiFactory.Box(card, "frontClip", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(-48, 88), new Vector2(0, 24));
        froClip.gameObject.AddComponent<RectMask2D>();
        var froHost = UiFactory.Box(froClip, "frontGraph", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1232, 88), Vector2.Zero);
        TraceGraph(froHost, "front", new Vector2(-1, 0));
        // the sliders follow the traces unseen: the bull's-eye's pointer is the one mark of where the patient is
        var froSlider = UiFactory.Box(froClip, "slider1", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(24, 24), Vector2.Zero);
        froSlider.gameObject.AddComponent<RectSlider>().slideDirection = new Vector2(0, 1);
        var sagClip = UiFactory.Box(card, "sagClip", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(88, -160), new Vector2(24, 40));
        sagClip.gameObject.AddComponent<RectMask2D>();
        var sagHost = UiFactory.Box(sagClip, "sagGraph", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(88, 600), Vector2.Zero);
        TraceGraph(sagHost, "sag", new Vector2(0, 1));
        var sagSlider = UiFactory.Box(sagClip, "slider2", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(24, 24), Vector2.Zero);
        sagSlider.gameObject.AddComponent<RectSlider>().slideDirection = new Vector2(0, 1);

        var corner = Corner(content, Bottom - Top - 24);
        var hold = UiFactory.Label(corner, "holdLabel", "", 40, Ink, TextAnchor.UpperCenter, bold: true);
        UiFactory.Place(hold.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(448, 120), new Vector2(0.5f, 1));
        hold.horizontalOverflow = HorizontalWrapMode.Wrap;
        Translate(hold, "KEEP_POSITION");
        TimeLeft(corner, new Vector2(0, -176));
        var series = SetsRow(corner);

        CornerCalibCard(corner).gameObject.SetActive(false);
        TimeBar(content, out _);
        Controls(root);
        var page = root.gameObject.AddComponent<BalancePage>();
        page.seriesCont = series.gameObject;
        page.angleTxt = DebugText(root);
        Voice(root, page);
        var layout = SharedPortrait(menu, root);
        Across(layout, corner, PortraitTop, 500);
        Across(layout, card, PortraitTop + 524, PortraitBottom - PortraitTop - 524);
        layout.OnChange(tall => froHost.sizeDelta = new Vector2((tall ? PortraitWidth : 1280) - 48, 88));
        return page;
    }

    public static MovementPage Movement(RectTransform menu)
    {
        var root = PageRoot(menu, MovementPage.PageName);
        Tutorial(root);
        ExerciseLayer(root, out var content);
        var card = UiFactory.Box(content, "moveCard", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(960, 240), new Vector2(0, 180));
        var cardImg = card.gameObject.AddComponent<Image>();
        cardImg.color = CardColor; cardImg.cornerRadius = 24; cardImg.raycastTarget = false;
        var move = UiFactory.Label(card, "moveLabel", "", 56, Ink, TextAnchor.MiddleCenter, bold: true);
        move.rectTransform.Stretch();
        move.horizontalOverflow = HorizontalWrapMode.Wrap;
        Translate(move, "DO_MOVE");
        var timeCard = UiFactory.Box(content, "timeCard", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1), new Vector2(480, 280), new Vector2(0, 24));
        var timeCardImg = timeCard.gameObject.AddComponent<Image>();
        timeCardImg.color = CardColor; timeCardImg.cornerRadius = 24; timeCardImg.raycastTarget = false;
        TimeLeft(timeCard, new Vector2(0, -24));
        var res = UiFactory.Box(root, "resSprite", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(320, 320), Vector2.Zero);
        var resImg = res.gameObject.AddComponent<Image>();
        resImg.preserveAspect = true; resImg.raycastTarget = false;
        res.gameObject.SetActive(false);
        CalibCard(root, "CalibIMGBalance", 420).gameObject.SetActive(false);
        TimeBar(content, out _);
        Controls(root);
        var page = root.gameObject.AddComponent<MovementPage>();
        page.good = ResultSprite(true);
        page.notGood = ResultSprite(false);
        page.angleTxt = DebugText(root);
        Voice(root, page);
        SharedPortrait(menu, root);
        return page;
    }

    // ---- a portrait window ----

    /// <summary>In a portrait window (a canvas 1080 wide or more): the running set's header, two rows tall, ends here.</summary>
    public const float PortraitTop = 304, PortraitHeader = 288;
    /// <summary>The cards' width in a portrait canvas of the narrowest width, and the cards' foot above the time bar.</summary>
    public const float PortraitWidth = 1080 - 2 * M, PortraitBottom = 1920 - 168;

    /// <summary>
    /// The page's portrait arrangement shared by every page: the tutorial's header texts across the width and its
    /// start bar taller, the instruction over the start button; the running set's header in two rows, the controls
    /// above the exercise's name. The layout lives beside the menu, always active, so the pages are arranged before
    /// they are first shown.
    /// </summary>
    /// <summary>A card across the portrait canvas's width within the margins, <paramref name="height"/> tall from <paramref name="top"/> down.</summary>
    private static void Across(OrientationLayout layout, RectTransform card, float top, float height) =>
        layout.Add(card, new Vector2(0, 1), Vector2.One, new Vector2(M, -top - height), new Vector2(-M, -top));

    private static OrientationLayout SharedPortrait(RectTransform menu, RectTransform root)
    {
        var holderParent = menu.parent as RectTransform ?? menu;
        var holder = holderParent.Find("BiofeedbackPortrait") as RectTransform;
        if (holder == null)
        {
            holder = UiFactory.Child(holderParent, "BiofeedbackPortrait");
            holder.gameObject.AddComponent<OrientationLayout>();
        }
        var layout = holder.gameObject.GetComponent<OrientationLayout>()!;
        RectTransform Of(string path) => (RectTransform)root.Find(path)!;
        layout.Add(Of("tutorial/header/titleCaption"), new Vector2(0, 1), Vector2.One, new Vector2(M, -48), new Vector2(-M, -8));
        layout.Add(Of("tutorial/header/title"), Vector2.Zero, new Vector2(1, 0), new Vector2(M, 12), new Vector2(-M, 84));
        layout.Add(Of("tutorial/startBar"), Vector2.Zero, new Vector2(1, 0), new Vector2(M, M), new Vector2(-M, M + 320));
        layout.Add(Of("tutorial/startBar/exerStartLabel"), new Vector2(0, 1), Vector2.One, new Vector2(48, -176), new Vector2(-48, -24));
        layout.Add(Of("tutorial/startBar/StartButton"), new Vector2(1, 0), new Vector2(400, 112), new Vector2(-32, 32 + 56));
        layout.Add(Of("exercise/exerHeader"), new Vector2(0, 1), Vector2.One, new Vector2(0, -PortraitHeader), Vector2.Zero);
        layout.Add(Of("exercise/exerHeader/exerTitle"), Vector2.Zero, new Vector2(1, 0), new Vector2(M, 16), new Vector2(-M, 136));
        return layout;
    }

    /// <summary>
    /// The repetition page in a portrait window: the video card across the width under the header, the count, the
    /// sets and the quality on the card under it, the graph under both down to the time bar; the range recording's
    /// overlay over the graph.
    /// </summary>
    private static void RepetitionPortrait(RectTransform menu, RectTransform root)
    {
        var layout = SharedPortrait(menu, root);
        RectTransform Of(string path) => (RectTransform)root.Find(path)!;
        float top = PortraitTop, videoH = 432, cornerH = 296, graphTop = top + videoH + 24 + cornerH + 24, graphH = PortraitBottom - graphTop;
        Across(layout, Of("exercise/content/videoCard"), top, videoH);
        Across(layout, Of("exercise/content/rightUpCorner/cornerCard"), top + videoH + 24, cornerH);
        Across(layout, Of("exercise/content/graphCard"), graphTop, graphH);
        Across(layout, Of("AdaptiveBorderRep"), graphTop, graphH);
        // The curves fill the plot, as wide as the window makes the card.
        var clip = Of("exercise/content/graphCard/stripes/graphClip");
        foreach (var curve in new[] { "GraphTarget", "workGraph" })
            layout.Add((RectTransform)clip.Find(curve)!, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
    }

    // ---- shared parts ----

    private static RectTransform PageRoot(RectTransform menu, string name)
    {
        var root = UiFactory.Child(menu, name);
        root.Stretch();
        root.gameObject.AddComponent<CanvasGroup>();
        return root;
    }

    private static void Tutorial(RectTransform root)
    {
        var t = UiFactory.Box(root, "tutorial", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var header = UiFactory.Box(t, "header", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 128), Vector2.Zero);
        var headerImg = header.gameObject.AddComponent<Image>();
        headerImg.color = Accent; headerImg.raycastTarget = false;
        var mask = UiFactory.Box(header, "frameMask", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 1), new Vector2(0, 8), Vector2.Zero);
        mask.gameObject.AddComponent<Image>().color = Theme.secondaryColor;
        var caption = UiFactory.Label(header, "titleCaption", "", 32, Contrast.TextOn(Accent, 32), TextAnchor.UpperLeft, bold: true);
        UiFactory.Place(caption.rectTransform, new Vector2(0, 1), new Vector2(M, -8), new Vector2(1200, 40), new Vector2(0, 1));
        Translate(caption, "EXERCISE");
        var title = UiFactory.Label(header, "title", "", 56, Contrast.TextOn(Accent, 56), TextAnchor.LowerLeft, bold: true);
        UiFactory.Place(title.rectTransform, new Vector2(0, 0), new Vector2(M, 12), new Vector2(1600, 72), new Vector2(0, 0));
        title.FitSizeBetween(40, 56);

        var bar = UiFactory.Box(t, "startBar", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(-2 * M, 176), new Vector2(0, M));
        var barImg = bar.gameObject.AddComponent<Image>();
        barImg.color = CardColor; barImg.cornerRadius = 24; barImg.raycastTarget = false;
        var label = UiFactory.Label(bar, "exerStartLabel", "", 40, Ink, TextAnchor.MiddleLeft, bold: true);
        UiFactory.Place(label.rectTransform, new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(1200, 120), new Vector2(0, 0.5f));
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        var start = UiFactory.Box(bar, "StartButton", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(400, 112), new Vector2(-32, 0));
        var startImg = start.gameObject.AddComponent<Image>();
        startImg.color = Accent; startImg.cornerRadius = 56;
        start.gameObject.AddComponent<Button>();
        var play = UiFactory.Box(start, "playIcon", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(48, 48), Vector2.Zero);
        var tri = play.gameObject.AddComponent<SvgImage>();
        tri.raycastTarget = false;
        tri.LoadSvg("<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 48 48'><path d='M12 6 L42 24 L12 42 Z' fill='white'/></svg>");
        start.gameObject.SetActive(false);
    }

    private static RectTransform ExerciseLayer(RectTransform root, out RectTransform content)
    {
        var e = UiFactory.Box(root, "exercise", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // the running set's own ground: nothing of the video shows around or behind its cards
        var ground = e.gameObject.AddComponent<Image>();
        ground.color = PageColor; ground.raycastTarget = false;
        // the running set's header: the exercise's name between the pause and the exit buttons
        var header = UiFactory.Box(e, "exerHeader", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 144), Vector2.Zero);
        var headerImg = header.gameObject.AddComponent<Image>();
        headerImg.color = Theme.mainColor; headerImg.raycastTarget = false;
        var title = UiFactory.Label(header, "exerTitle", "", 56, Contrast.TextOn(Theme.mainColor, 56), TextAnchor.MiddleCenter, bold: true);
        UiFactory.Place(title.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-40, 0), new Vector2(1120, 96), new Vector2(0.5f, 0.5f));
        title.horizontalOverflow = HorizontalWrapMode.Wrap;
        title.FitSizeBetween(40, 56);
        content = UiFactory.Box(e, "content", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The recording's band holds nothing to see: its card says what to do, and the page stays undimmed.
        var shade = UiFactory.Box(root, "shade", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 0), Vector2.Zero);
        shade.gameObject.SetActive(false);
        e.gameObject.SetActive(false);
        return e;
    }

    /// <summary>The card at the right; its holder "rightUpCorner" spans the page, so that its anchored position (0, 0) is the card's place.</summary>
    private static RectTransform Corner(RectTransform content, float height) =>
        Corner(content, new Vector2(M + 1280 + 32, -Top), new Vector2(1920 - 2 * M - 1280 - 32, height));

    private static RectTransform Corner(RectTransform content, Vector2 pos, Vector2 size)
    {
        var holder = UiFactory.Box(content, "rightUpCorner", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        return Card(holder, "cornerCard", pos, size);
    }

    private static RectTransform Card(RectTransform parent, string name, Vector2 pos, Vector2 size)
    {
        var c = UiFactory.Box(parent, name, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), size, pos);
        var bg = c.gameObject.AddComponent<Image>();
        bg.color = CardColor; bg.cornerRadius = 24; bg.raycastTarget = false;
        return c;
    }

    /// <summary>
    /// The repetition page's calibration card in one of its two places: centred low over the graph card, with its
    /// countdown, for the calibration; in the right column under the count and the sets, without the countdown,
    /// while the range is recorded (the card's parent is the overlay over the graph card, whose right edge is 32 px
    /// before that column).
    /// </summary>
    public static void PlaceCalibCard(RectTransform card, bool recording)
    {
        var text = card.Find("CalibText") as RectTransform;
        var countdown = card.Find("CountDownImage");
        if (recording)
        {
            // beside the count, under the sets: the corner card's right part, from 288 px into the column; in a
            // portrait window that card lies across the width just above the overlay
            bool tall = OrientationLayout.PortraitAt(card);
            card.anchorMin = card.anchorMax = tall ? new Vector2(0, 1) : new Vector2(1, 0);
            card.pivot = Vector2.Zero;
            card.sizeDelta = new Vector2((tall ? PortraitWidth : Column) - 288 - 24, 144);
            card.anchoredPosition = tall ? new Vector2(288, 48) : new Vector2(24 + 288, 24);
            countdown?.gameObject.SetActive(false);
            if (text != null)
            {
                text.anchorMin = Vector2.Zero; text.anchorMax = Vector2.One; text.pivot = new Vector2(0.5f, 0.5f);
                text.offsetMin = new Vector2(24, 12); text.offsetMax = new Vector2(-24, -12);
                if (text.GetComponent<Text>() is { } t)
                {
                    t.alignment = TextAnchor.MiddleCenter;
                    // the long languages take three lines in the column's part: the instruction shrinks, not under the body size
                    t.FitSizeBetween(28, 40);
                }
            }
        }
        else
        {
            card.anchorMin = card.anchorMax = new Vector2(0.5f, 0);
            card.pivot = new Vector2(0.5f, 0);
            card.sizeDelta = new Vector2(880, 240);
            card.anchoredPosition = new Vector2(0, 130);
            if (text != null)
            {
                UiFactory.Place(text, new Vector2(0, 0.5f), new Vector2(240, 0), new Vector2(600, 200), new Vector2(0, 0.5f));
                if (text.GetComponent<Text>() is { } t)
                {
                    t.alignment = TextAnchor.MiddleLeft;
                    t.resizeTextForBestFit = false;
                }
            }
        }
    }

    /// <summary>The calibration card: its countdown and its instruction ("TAKE_POSITION", "KEEP_POSITION", "DO_MOVE").</summary>
    private static RectTransform CalibCard(RectTransform parent, string name, float y = 130)
    {
        var c = UiFactory.Box(parent, name, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(880, 240), new Vector2(0, y));
        var bg = c.gameObject.AddComponent<Image>();
        bg.color = Color.white; bg.cornerRadius = 24; bg.raycastTarget = false;
        var cd = UiFactory.Box(c, "CountDownImage", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(176, 176), new Vector2(32, 0));
        var disc = cd.gameObject.AddComponent<ShapeGraphic>();
        disc.shape = ShapeGraphic.Shape.Circle; disc.color = Accent; disc.raycastTarget = false;
        var num = UiFactory.Label(cd, name + "Count", "", 80, Color.white, TextAnchor.MiddleCenter, bold: true);
        num.rectTransform.Stretch();
        cd.gameObject.AddComponent<SkipCountdown>().countdown = num;
        var text = UiFactory.Label(c, "CalibText", "", 40, Ink, TextAnchor.MiddleLeft, bold: true);
        UiFactory.Place(text.rectTransform, new Vector2(0, 0.5f), new Vector2(240, 0), new Vector2(600, 200), new Vector2(0, 0.5f));
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        Translate(text, "TAKE_POSITION");
        return c;
    }

    /// <summary>
    /// The balance page's calibration card: in the right column where the hold instruction and the time stand during
    /// the set (they give it their place until the set starts), the bull's-eye left clear; the set markers stay under it.
    /// </summary>
    private static RectTransform CornerCalibCard(RectTransform corner)
    {
        var c = UiFactory.Box(corner, "CalibIMGBalance", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(-48, 320), new Vector2(0, -32));
        var bg = c.gameObject.AddComponent<ShapeGraphic>();
        bg.color = Plot; bg.cornerRadius = 24; bg.raycastTarget = false;
        bg.outlineThickness = 2; bg.outlineColor = Track;
        var cd = UiFactory.Box(c, "CountDownImage", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(136, 136), new Vector2(0, -16));
        var disc = cd.gameObject.AddComponent<ShapeGraphic>();
        disc.shape = ShapeGraphic.Shape.Circle; disc.color = Accent; disc.raycastTarget = false;
        var num = UiFactory.Label(cd, "CalibIMGBalanceCount", "", 72, Color.white, TextAnchor.MiddleCenter, bold: true);
        num.rectTransform.Stretch();
        cd.gameObject.AddComponent<SkipCountdown>().countdown = num;
        var text = UiFactory.Label(c, "CalibText", "", 40, Ink, TextAnchor.MiddleCenter, bold: true);
        text.rectTransform.anchorMin = Vector2.Zero; text.rectTransform.anchorMax = Vector2.One; text.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        text.rectTransform.offsetMin = new Vector2(24, 16); text.rectTransform.offsetMax = new Vector2(-24, -168);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.FitSizeBetween(28, 40);
        Translate(text, "TAKE_POSITION");
        return c;
    }

    /// <summary>The time left of the set, large, with its caption under it ("timeLeft", written by the page).</summary>
    private static void TimeLeft(RectTransform parent, Vector2 pos)
    {
        var left = UiFactory.Label(parent, "timeLeft", "", 80, Ink, TextAnchor.MiddleCenter, bold: true);
        UiFactory.Place(left.rectTransform, new Vector2(0.5f, 1), pos, new Vector2(400, 112), new Vector2(0.5f, 1));
        var caption = UiFactory.Label(parent, "timeLeftCaption", "", 32, Muted, TextAnchor.UpperCenter, bold: true);
        UiFactory.Place(caption.rectTransform, new Vector2(0.5f, 1), pos - new Vector2(0, 120), new Vector2(400, 48), new Vector2(0.5f, 1));
        Translate(caption, "TIME");
    }

    private static void Sonar(RectTransform parent, string name, Vector2 pos, float s) => Sonar(parent, name, pos, s, new Vector2(0.5f, 1));

    private static void Sonar(RectTransform parent, string name, Vector2 pos, float s, Vector2 anchor)
    {
        var holder = UiFactory.Box(parent, name, anchor, anchor, anchor, new Vector2(s, s), pos);
        var rings = UiFactory.Box(holder, "sonar", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var shaded = rings.gameObject.AddComponent<ShadedImage>();
        shaded.raycastTarget = false;
        shaded.material.shaderName = Shaders.Sonar.Name;
        shaded.material.SetFloat("_c1Radius", 0.72f);
        shaded.material.SetColor("_Color1", Accent);
        var done = UiFactory.Label(holder, "repsDone", "0", 96, Color.white, TextAnchor.MiddleCenter, bold: true);
        // the count's line is taller than its digits: its box takes the whole line, the total stands clear under it
        UiFactory.Place(done.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 22), new Vector2(s * 0.7f, 120), new Vector2(0.5f, 0.5f));
        var total = UiFactory.Label(holder, "repsTotal", "0", 40, Color.white, TextAnchor.MiddleCenter, bold: true);
        UiFactory.Place(total.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -64), new Vector2(s * 0.7f, 48), new Vector2(0.5f, 0.5f));
        holder.gameObject.AddComponent<Sonar>().dropDuration = 0.8f;
    }

    private static void SetMarkers(RectTransform parent, string name, Vector2 pos, float width = 240)
    {
        var rt = UiFactory.Box(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(width, 40), pos);
        var row = rt.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 16; row.childForceExpandWidth = false; row.childAlignment = TextAnchor.MiddleLeft;
        var sets = rt.gameObject.AddComponent<SetsCounter>();
        sets.setDoneCol = Accent;
        sets.setUndoneCol = Track;
        var go = new GameObject("SetMarker");
        var mrt = go.AddComponent<RectTransform>();
        mrt.sizeDelta = new Vector2(36, 36);
        var le = go.AddComponent<LayoutElement>();
        le.preferredWidth = 36; le.preferredHeight = 36;
        var img = go.AddComponent<ShadedImage>();
        img.raycastTarget = false;
        img.material.shaderName = Shaders.Disc.Name;
        go.SetActive(false);
        sets.setTemplate = go;
    }

    private static void QualityArrow(RectTransform parent) => QualityArrow(parent, new Vector2(360, 120));

    private static void QualityArrow(RectTransform parent, Vector2 size)
    {
        var rt = UiFactory.Box(parent, "arrow", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        var bg = rt.gameObject.AddComponent<Image>();
        // the green darkened until its white figure reads from two metres
        bg.color = MainSceneArt.ForWhiteText(Colors.Jade); bg.cornerRadius = size.Y / 2; bg.raycastTarget = false;
        rt.gameObject.AddComponent<CanvasGroup>();
        var q = UiFactory.Label(rt, "Quality", "", 56, Color.white, TextAnchor.MiddleCenter, bold: true);
        q.rectTransform.Stretch();
        rt.gameObject.AddComponent<Arrow>().qualityText = q;
        rt.gameObject.SetActive(false);
    }

    private static void TimeBar(RectTransform content, out Graphic bar)
    {
        var rt = UiFactory.Box(content, "timeBarHolder", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(-2 * M, 96), new Vector2(0, 48));
        // The bar is a card of its own, so that its label reads in ink whatever the page shows behind it.
        var holderImg = rt.gameObject.AddComponent<Image>();
        holderImg.color = CardColor; holderImg.cornerRadius = 48; holderImg.raycastTarget = false;
        var label = UiFactory.Label(rt, "timeLabel", "TIME", 32, Ink, TextAnchor.MiddleLeft, bold: true);
        UiFactory.Place(label.rectTransform, new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(208, 48), new Vector2(0, 0.5f));
        var track = UiFactory.Box(rt, "timeBar", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-296, 40), new Vector2(124, 0));
        // the bar's own image only carries the material the pages write; its children draw it
        var trackImg = track.gameObject.AddComponent<Image>();
        trackImg.color = new Color(1, 1, 1, 0); trackImg.raycastTarget = false;
        trackImg.material.SetFloat("_Fill", 1);
        var back = UiFactory.Box(track, "track", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var backImg = back.gameObject.AddComponent<Image>();
        backImg.color = Track; backImg.cornerRadius = 20; backImg.raycastTarget = false;
        var fill = UiFactory.Box(track, "fill", Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var fillImg = fill.gameObject.AddComponent<Image>();
        fillImg.color = Accent; fillImg.cornerRadius = 20; fillImg.raycastTarget = false;
        var view = track.gameObject.AddComponent<TimeBarView>();
        view.source = trackImg; view.fill = fill; view.fillGraphic = fillImg;
        bar = trackImg;
    }

    /// <summary>The pause pill at the top left and the exit button at the top right; "pause" shows once a set runs.</summary>
    private static void Controls(RectTransform root)
    {
        var pause = UiFactory.Box(root, "pause", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(240, 96), new Vector2(M, -32));
        var pImg = pause.gameObject.AddComponent<Image>();
        pImg.color = Color.white; pImg.cornerRadius = 48;
        pause.gameObject.AddComponent<Button>();
        pause.gameObject.AddComponent<QXButton>();
        foreach (var x in new[] { -16f, 16f })
        {
            var b = UiFactory.Box(pause, "bar" + x, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(16, 48), new Vector2(x, 0));
            var bi = b.gameObject.AddComponent<Image>();
            bi.color = Ink; bi.cornerRadius = 6; bi.raycastTarget = false;
        }
        pause.gameObject.SetActive(false);
        var exit = UiFactory.Box(root, "exitBtn", new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(96, 96), new Vector2(-M, -32));
        var eImg = exit.gameObject.AddComponent<ShapeGraphic>();
        eImg.shape = ShapeGraphic.Shape.Circle; eImg.color = Color.white;
        exit.gameObject.AddComponent<Button>();
        exit.gameObject.AddComponent<QXButton>();
        var cross = UiFactory.Box(exit, "cross", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(48, 48), Vector2.Zero);
        var crossImg = cross.gameObject.AddComponent<SvgImage>();
        crossImg.raycastTarget = false;
        crossImg.LoadSvg("<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 48 48'><path d='M10 10 L38 38 M38 10 L10 38' stroke='#1E2633' stroke-width='7' stroke-linecap='round'/></svg>");
    }

    private static void Voice(RectTransform root, BiofeedbackPage page)
    {
        var holder = UiFactory.Box(root, "voiceExer", new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(240, 96), new Vector2(-M - 128, -32));
        var icon = UiFactory.Box(holder, "exerIcon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(96, 96), Vector2.Zero);
        var iconImg = icon.gameObject.AddComponent<ShapeGraphic>();
        iconImg.shape = ShapeGraphic.Shape.Circle; iconImg.color = Color.white; iconImg.raycastTarget = false;
        page.exerIcon = icon.gameObject.AddComponent<SpeechIcon>();
        var skip = UiFactory.Box(holder, "skipCountdown", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(96, 96), Vector2.Zero);
        var skipImg = skip.gameObject.AddComponent<ShapeGraphic>();
        skipImg.shape = ShapeGraphic.Shape.Circle; skipImg.color = Accent; skipImg.raycastTarget = false;
        var n = UiFactory.Label(skip, "skipCount", "", 56, Color.white, TextAnchor.MiddleCenter, bold: true);
        n.rectTransform.Stretch();
        skip.gameObject.AddComponent<SkipCountdown>().countdown = n;
        skip.gameObject.SetActive(false);
        holder.gameObject.SetActive(false);
        var tut = UiFactory.Box(root, "tutorialIcon", new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(96, 96), new Vector2(-M - 128, -16));
        var tImg = tut.gameObject.AddComponent<ShapeGraphic>();
        tImg.shape = ShapeGraphic.Shape.Circle; tImg.color = Color.white; tImg.raycastTarget = false;
        page.tutorialIcon = tut.gameObject.AddComponent<SpeechIcon>();
        tut.gameObject.SetActive(false);
    }

    private static Text DebugText(RectTransform root)
    {
        var t = UiFactory.Label(root, "angleTxt", "", 28, Color.white, TextAnchor.UpperLeft);
        UiFactory.Place(t.rectTransform, new Vector2(0, 1), new Vector2(M + 272, -40), new Vector2(1000, 100), new Vector2(0, 1));
        t.gameObject.SetActive(false);
        return t;
    }

    private static void TraceGraph(RectTransform host, string prefix, Vector2 direction)
    {
        // the graph hides its first two children, its labels; names are unique within a page
        UiFactory.Label(host, prefix + "LabelMax", "", 20, Muted, TextAnchor.UpperLeft);
        UiFactory.Label(host, prefix + "LabelMin", "", 20, Muted, TextAnchor.LowerLeft);
        var g = host.gameObject.AddComponent<Graph>();
        g.m_LowColor = Accent; g.m_HighColor = Accent; g.m_AvgLineColor = Muted;
        g.smoothnes = 0.2f; g.m_LineThickness = 6; g.slide = true; g.slideDirection = direction;
    }

    /// <summary>A tick in a green disc, or a dash in an amber one, drawn as an SVG.</summary>
    private static Sprite? ResultSprite(bool moved)
    {
        string mark = moved
            ? "<path d='M60 104 L90 134 L144 74' fill='none' stroke='white' stroke-width='18' stroke-linecap='round' stroke-linejoin='round'/>"
            : "<path d='M62 100 L138 100' fill='none' stroke='white' stroke-width='18' stroke-linecap='round'/>";
        string svg = "<svg xmlns='http://www.w3.org/2000/svg' width='200' height='200'><circle cx='100' cy='100' r='96' fill='" +
                     (moved ? "#00875A" : "#B25E00") + "'/>" + mark + "</svg>";
        var tex = SvgImage.Render(svg, false, 320, 320);
        return tex == null ? null : Sprite.Create(tex);
    }

    // ---- primitives ----

    private static void Translate(Text t, string key)
    {
        var tr = t.gameObject.AddComponent<Translation>();
        tr.code = key;
        tr.uppercase = true;
    }

    private static Text Pill(RectTransform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color, string text, float fontSize, Vector2 pivot)
    {
        var rt = UiFactory.Box(parent, name + "Pill", anchor, anchor, pivot, size, pos);
        var bg = rt.gameObject.AddComponent<Image>();
        bg.color = color; bg.cornerRadius = size.Y / 2; bg.raycastTarget = false;
        var t = UiFactory.Label(rt, name, text, fontSize, Color.white, TextAnchor.MiddleCenter, bold: true);
        t.rectTransform.Stretch();
        return t;
    }
}

/*
 * Builds one UI scene entirely in code and wires its widgets to a single WidgetGalleryFeed
 * component on the canvas root. Build selects the texts, creates the canvas and the feed, then the
 * header, then the cards; each card method receives the card's inner rectangle and the feed,
 * creates the child objects its widget works on, and stores the widget in a field of the feed. The
 * feed is the only state the card methods share, so it has to exist before the header and cards
 * are built. Nothing here moves a widget after construction: the result is a hierarchy in its
 * starting pose, plus two buttons that call back into the feed. Creation order matters throughout,
 * because later siblings draw over earlier ones.
 */
using System.Numerics;
using MiravonHome.ExerciseScreens.Curves;
using Platform.Animation;
using Platform.Ui;
using MiravonHome.ExerciseScreens.Widgets;
using Graph = MiravonHome.ExerciseScreens.Widgets.Graph;

namespace MiravonHome.Showcase.ExerciseScreens.Widgets;

/// <summary>
/// A development screen with every biofeedback widget live, fed every frame by the inertial sensor (on the
/// desktop the simulated one: <c>--ble-motion sine</c> or <c>mouse</c>): the line graph and its slider, the drawing
/// ribbon, the bull's-eye, the histograms, the gauge, the sonar and sets counter, the rolling counter, the circular,
/// star and chapter bars, the heat map, the quality arrow, the start animation, the yes/no buttons, the toast and
/// the cross-fade circle.
/// </summary>
public static class WidgetGalleryScene
{
    /// <summary>
    /// Serves both as the key passed to ShowcaseTexts.Use and as the name of the canvas, so a
    /// rename affects the text selection as well as the object.
    /// </summary>
    public const string Name = "WidgetGallery";

    private static readonly Color Ground = Color.FromBytes(241, 244, 248);
    private static readonly Color Card = Color.white;
    private static readonly Color Border = Color.FromBytes(222, 228, 236);
    private static readonly Color Ink = Color.FromBytes(30, 38, 51);
    private static readonly Color Muted = Color.FromBytes(96, 106, 120);
    private static readonly Color Track = Color.FromBytes(226, 231, 238);

    /// <summary>
    /// These are in units of the 1920 by 1080 design, not window pixels; the canvas scaler converts
    /// them. Build derives the card size from them, so changing one resizes every card and the
    /// content inside.
    /// </summary>
    private const float Margin = 64, Gap = 24, HeaderHeight = 104;

    /// <summary>
    /// Read from the theme on each access, unlike the fixed palette above, so a caller gets the
    /// value current at that moment.
    /// </summary>
    public static Color Strong => Theme.strongColor;

    public static void Build(Scene scene)
    {
        // Has to come before the first call to T, because each label looks up its text at the
        // moment it is built.
        MiravonHome.Showcase.Frame.ShowcaseTexts.Use(Name);
        var canvas = UiFactory.Canvas(Name);
        // the whole 1920 × 1080 design stays in view whatever the window's proportions
        canvas.GetComponent<CanvasScaler>()!.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        // Pointer events reach the buttons only through an event system, so without this object
        // the choices and pill buttons would not react.
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var root = canvas.rectTransform;
        root.gameObject.AddComponent<Image>().color = Ground;
        // Created before any widget because the header code and every card method below write into
        // its fields.
        var feed = root.gameObject.AddComponent<WidgetGalleryFeed>();

        var header = UiFactory.Box(root, "Header", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, HeaderHeight), Vector2.Zero);
        header.gameObject.AddComponent<Image>().color = Card;
        var title = UiFactory.Label(header, "Title", T("WIDGET_GALLERY_TITLE"), 40, Ink, TextAnchor.MiddleLeft, bold: true);
        UiFactory.Place(title.rectTransform, new Vector2(0, 0.5f), new Vector2(Margin, 0), new Vector2(700, 56), new Vector2(0, 0.5f));
        feed.status = UiFactory.Label(header, "SensorStatus", T("WIDGET_GALLERY_LOOKING"), 28, Muted, TextAnchor.MiddleRight);
        // The right edge sits 112 units from the header's right end. The live dot covers the span
        // from 64 to 88 units, so 24 units stay free between text and dot.
        UiFactory.Place(feed.status.rectTransform, new Vector2(1, 0.5f), new Vector2(-Margin - 48, 0), new Vector2(1000, 40), new Vector2(1, 0.5f));
        feed.liveDot = LiveDot(header);

        // a 4 × 3 grid of cards below the header
        float top = HeaderHeight + Gap;
        // With the current constants, top is 128, the width is (1920 - 128 - 72) / 4 = 430 and the
        // height is (1080 - 128 - 64 - 48) / 3 = 280. Only the gaps between cards are subtracted:
        // three across and two down.
        float cw = (1920 - 2 * Margin - 3 * Gap) / 4, ch = (1080 - top - Margin - 2 * Gap) / 3;
        RectTransform CardAt(int col, int row, int span, string name, string captionKey)
        {
            // A card spanning several columns also swallows the gaps between them: a span of 2
            // gives 2 * 430 + 24 = 884. Positions count from the top left corner with y upward,
            // hence the minus sign: column 2, row 1 lands at (972, -432).
            var c = UiFactory.Box(root, name, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(cw * span + Gap * (span - 1), ch), new Vector2(Margin + col * (cw + Gap), -(top + row * (ch + Gap))));
            var bg = c.gameObject.AddComponent<ShapeGraphic>();
            bg.color = Card; bg.cornerRadius = 24; bg.outlineThickness = 1.5f; bg.outlineColor = Border;
            bg.raycastTarget = false;
            var head = UiFactory.Label(c, "Caption", T(captionKey), 28, Ink, TextAnchor.UpperLeft, bold: true);
            UiFactory.Place(head.rectTransform, new Vector2(0, 1), new Vector2(24, -18), new Vector2(c.sizeDelta.X - 48, 36), new Vector2(0, 1));
            var content = UiFactory.Child(c, "Content");
            content.Stretch();
            // The 64 units taken off the top clear the caption, which ends 54 units down. A
            // single-column card is left with 382 by 196 units of content and a double one with
            // 836 by 196; the card methods read this rectangle at once to size their parts, so the
            // insets must be set before it is returned.
            content.offsetMin = new Vector2(24, 20);
            content.offsetMax = new Vector2(-24, -64);
            return content;
        }

        // Arguments are column, row and span. The spans in each row add up to the four columns: 2
        // + 2 in the first row and four single cards in the other two.
        BuildLineGraph(CardAt(0, 0, 2, "Joint angle", "WIDGET_GALLERY_JOINT_ANGLE"), feed);
        BuildRibbon(CardAt(2, 0, 2, "Target trajectory", "WIDGET_GALLERY_TRAJECTORY"), feed);
        BuildBullsEye(CardAt(0, 1, 1, "Balance", "WIDGET_GALLERY_BALANCE"), feed);
        BuildSonar(CardAt(1, 1, 1, "Repetitions and sets", "WIDGET_GALLERY_REPS_SETS"), feed);
        BuildHistograms(CardAt(2, 1, 1, "Range", "WIDGET_GALLERY_RANGE"), feed);
        BuildGauges(CardAt(3, 1, 1, "Effort", "WIDGET_GALLERY_EFFORT"), feed);
        BuildCounter(CardAt(0, 2, 1, "Progress", "WIDGET_GALLERY_PROGRESS"), feed);
        BuildBars(CardAt(1, 2, 1, "Stars and chapters", "WIDGET_GALLERY_STARS"), feed);
        BuildHeatMap(CardAt(2, 2, 1, "Pressure map", "WIDGET_GALLERY_PRESSURE"), feed);
        // Runs last and also receives the root, because it places the toast and the cross-fade
        // circle directly under it; being the latest siblings, they draw above the header and all
        // cards.
        BuildControls(CardAt(3, 2, 1, "Controls", "WIDGET_GALLERY_CONTROLS"), root, feed);
    }

    /// <summary>
    /// The sensor's live indicator: it breathes while the sensor is awaited, holds steady while it streams and
    /// flashes at each repetition.
    /// </summary>
    private static Animator LiveDot(RectTransform header)
    {
        // Centred 76 units from the header's right edge, so the 24-unit dot ends exactly on the
        // margin shared with the cards.
        var dot = UiFactory.Box(header, "LiveDot", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(24, 24), new Vector2(-Margin - 12, 0));
        var shape = dot.gameObject.AddComponent<ShapeGraphic>();
        shape.shape = ShapeGraphic.Shape.Circle;
        shape.color = Colors.Jade;
        shape.raycastTarget = false;
        // Alpha runs 0.25, 1, 0.25 over 1.2 seconds; equal first and last values let the loop
        // repeat without a jump. All three clips set both alpha and scale, so a state never keeps
        // a half-finished value from the one before, such as a dim alpha carried from waiting into
        // streaming.
        var breathe = new AnimationClip("Breathe", loop: true)
            .SetCurve("", "alpha", new AnimationCurve(new Keyframe(0, 0.25f), new Keyframe(0.6f, 1), new Keyframe(1.2f, 0.25f)))
            .SetCurve("", "localScale", AnimationCurve.Constant(0, 1.2f, 1));
        var steady = new AnimationClip("Steady")
            .SetCurve("", "alpha", AnimationCurve.Constant(0, 0.1f, 1))
            .SetCurve("", "localScale", AnimationCurve.Constant(0, 0.1f, 1));
        // Starts at 1.8 times the normal size and eases back to 1 in 0.3 seconds, which is the
        // scale the steady clip holds, so the return to streaming shows no step.
        var flash = new AnimationClip("Flash")
            .SetCurve("", "localScale", AnimationCurve.EaseInOut(0, 1.8f, 0.3f, 1))
            .SetCurve("", "alpha", AnimationCurve.Constant(0, 0.3f, 1));
        // The dot is driven only through these two parameters on the returned animator. Their
        // names are matched as strings by the conditions below and by whoever sets them, so they
        // must change together.
        var c = new AnimatorController("LiveDot")
            .AddParameter("streaming", AnimatorControllerParameterType.Bool)
            .AddParameter("repetition", AnimatorControllerParameterType.Trigger);
        c.AddState("Waiting", breathe).AddTransition("Streaming", new AnimatorCondition("streaming", AnimatorConditionMode.If));
        var s = c.AddState("Streaming", steady);
        // The repetition trigger is tested only in the streaming state, so the waiting dot has no
        // direct way into the flash.
        s.AddTransition("Flash", new AnimatorCondition("repetition", AnimatorConditionMode.If));
        s.AddTransition("Waiting", new AnimatorCondition("streaming", AnimatorConditionMode.IfNot));
        // This transition has no condition and waits for the clip to finish. If streaming stops
        // during a flash, the dot first returns to the streaming state and goes on to waiting from
        // there.
        c.AddState("Flash", flash).AddTransition("Streaming").hasExitTime = true;
        var anim = dot.gameObject.AddComponent<Animator>();
        anim.runtimeAnimatorController = c;
        return anim;
    }

    // ---- cards ----

    private static void BuildLineGraph(RectTransform c, WidgetGalleryFeed feed)
    {
        // The box is stretched over the card and then inset: 56 units on the left for the axis
        // labels and 72 on the right for the slider lane, which occupies the span from 8 to 48
        // units off that edge.
        var area = UiFactory.Box(c, "GraphArea", Vector2.Zero, Vector2.One, new Vector2(0, 0), Vector2.Zero, Vector2.Zero);
        area.offsetMax = new Vector2(-72, -8);
        area.offsetMin = new Vector2(56, 8);
        var plot = area.gameObject.AddComponent<Image>();
        plot.color = Color.FromBytes(247, 249, 252);
        plot.raycastTarget = false;
        // Each pair gives a height as a fraction of the plot and the text printed there. The
        // labels only print a scale from 0 to 120 degrees; no range is passed to the graph here,
        // so the texts and the plotted values have to be kept in step by hand.
        foreach (var (frac, text) in new[] { (0f, "0°"), (0.5f, "60°"), (1f, "120°") })
        {
            var rule = UiFactory.Box(area, "Rule" + text, new Vector2(0, frac), new Vector2(1, frac), new Vector2(0.5f, 0.5f), new Vector2(0, 2), Vector2.Zero);
            rule.gameObject.AddComponent<Image>().color = Track;
            var l = UiFactory.Label(c, "Axis" + text, text, 24, Muted, TextAnchor.MiddleRight);
            // The rule lies inside the plot and can be anchored by fraction, but the label lies in
            // the card and needs the same height in units. The 8 and 16 repeat the plot's insets:
            // in a content area 196 high, 0.5 gives 8 + 0.5 * 180 = 98, the middle of the plot.
            UiFactory.Place(l.rectTransform, new Vector2(0, 0), new Vector2(48, 8 + frac * (c.rect.height - 16)), new Vector2(80, 30), new Vector2(1, 0.5f));
        }
        // Comes after the rules, so the curve draws over them.
        var host = UiFactory.Box(area, "workGraph", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // the graph hides its first two children: its labels
        UiFactory.Label(host, "LabelMax", "", 20, Muted, TextAnchor.UpperLeft);
        UiFactory.Label(host, "LabelMin", "", 20, Muted, TextAnchor.LowerLeft);
        // Added after the two labels, so they are already the first children when the component
        // starts. Another child created before them would be hidden in place of a label.
        var graph = host.gameObject.AddComponent<Graph>();
        graph.m_LowColor = Color.FromBytes(80, 200, 170);
        graph.m_HighColor = Theme.mainColor;
        graph.m_AvgLineColor = Muted;
        graph.smoothnes = 0.3f;
        graph.m_LineThickness = 8;
        feed.graph = graph;

        // The vertical anchors stretch, so the -16 is relative to the parent: the lane is 16 units
        // shorter than the content area, 8 at each end, matching the plot beside it.
        var lane = UiFactory.Box(c, "SliderLane", new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(40, -16), new Vector2(-8, 0));
        var laneImg = lane.gameObject.AddComponent<Image>();
        laneImg.color = Track; laneImg.cornerRadius = 20; laneImg.raycastTarget = false;
        var knob = UiFactory.Box(lane, "Slider", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(40, 40), Vector2.Zero);
        var knobImg = knob.gameObject.AddComponent<ShapeGraphic>();
        knobImg.shape = ShapeGraphic.Shape.Circle; knobImg.color = Theme.mainColor; knobImg.raycastTarget = false;
        var slider = knob.gameObject.AddComponent<RectSlider>();
        // Movement runs along y only, which keeps the 40-unit knob inside a lane that is exactly
        // as wide.
        slider.slideDirection = new Vector2(0, 1);
        feed.slider = slider;

        var arrowRt = UiFactory.Box(c, "QualityArrow", new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(150, 64), new Vector2(-64, 0));
        var arrowBg = arrowRt.gameObject.AddComponent<Image>();
        arrowBg.color = Colors.Jade; arrowBg.cornerRadius = 32; arrowBg.raycastTarget = false;
        // Gives the pill and its text one shared alpha, so both can be faded as a unit.
        arrowRt.gameObject.AddComponent<CanvasGroup>();
        var q = UiFactory.Label(arrowRt, "Quality", "", 32, Color.white, TextAnchor.MiddleCenter, bold: true);
        q.rectTransform.Stretch();
        var arrow = arrowRt.gameObject.AddComponent<Arrow>();
        arrow.qualityText = q;
        // Starts hidden, after its text reference has been set. The feed keeps the component,
        // which is how the inactive object can still be reached and shown.
        arrowRt.gameObject.SetActive(false);
        feed.arrow = arrow;

    }

    private static void BuildRibbon(RectTransform c, WidgetGalleryFeed feed)
    {
        var clip = UiFactory.Box(c, "RibbonClip", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // The ribbon slides, so whatever leaves the plot has to be cut off here instead of being
        // drawn across the rest of the card.
        clip.gameObject.AddComponent<RectMask2D>();
        var bg = clip.gameObject.AddComponent<Image>();
        bg.color = Color.FromBytes(247, 249, 252); bg.raycastTarget = false;
        var ribbonRt = UiFactory.Box(clip, "GraphTarget", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // The builder and the mesh graphic go onto the same object before GraphManager, so both
        // are present by the time the manager is added.
        ribbonRt.gameObject.AddComponent<GraphBuilder>();
        var mesh = ribbonRt.gameObject.AddComponent<MeshGraphic>();
        mesh.raycastTarget = false;
        // The ribbon shader takes its two colours from the material, so the graphic's own colour
        // is not set here.
        mesh.material.shaderName = Shaders.Ribbon.Name;
        mesh.material.SetColor("_Color1", Theme.secondaryColor);
        mesh.material.SetColor("_Color2", Theme.mainColor);
        var gm = ribbonRt.gameObject.AddComponent<GraphManager>();
        gm.graphWidth = 14;
        gm.spacing = 4;
        gm.slide = true;
        feed.ribbon = gm;
        // A child of the card and not of the clip box, so the mask does not cut the picture. Its
        // text starts hidden, and the feed gets the whole object instead of the component.
        var animRt = UiFactory.Box(c, "AnnouncementImage", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(170, 170), new Vector2(-16, 0));
        var animImg = animRt.gameObject.AddComponent<Image>();
        animImg.preserveAspect = true; animImg.raycastTarget = false;
        var go = UiFactory.Label(animRt, "Text", T("WIDGET_GALLERY_GO"), 32, Ink, TextAnchor.MiddleCenter, bold: true);
        UiFactory.Place(go.rectTransform, new Vector2(0.5f, 0), new Vector2(0, -4), new Vector2(170, 40), new Vector2(0.5f, 0.5f));
        go.gameObject.SetActive(false);
        animRt.gameObject.AddComponent<AnnouncementImage>();
        feed.announcement = animRt.gameObject;

        // Created after the ribbon inside the same clip box, so the line stays visible over it.
        // The anchors span the full height, which is why the size has a height of 0.
        var now = UiFactory.Box(clip, "Now", new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(3, 0), Vector2.Zero);
        now.gameObject.AddComponent<Image>().color = Track;
    }

    private static void BuildBullsEye(RectTransform c, WidgetGalleryFeed feed)
    {
        // The smaller side keeps the target round and inside the card: min(382, 196) = 196.
        float s = Math.Min(c.rect.width, c.rect.height);
        var target = UiFactory.Box(c, "BullsEye", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(s, s), Vector2.Zero);
        // Listed from largest to smallest because each later disc covers the middle of the one
        // before. With a side of 196 the diameters are 196, about 129 and about 65.
        foreach (var (f, col) in new[] { (1f, Color.FromBytes(236, 240, 246)), (0.66f, Color.FromBytes(222, 229, 239)), (0.33f, Color.FromBytes(208, 218, 232)) })
        {
            var ring = UiFactory.Box(target, "Ring" + f, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(s * f, s * f), Vector2.Zero);
            var g = ring.gameObject.AddComponent<ShapeGraphic>();
            g.shape = ShapeGraphic.Shape.Circle; g.color = col; g.raycastTarget = false;
        }
        // The area and then the pointer follow the rings, so the pointer ends up on top. BullsEye
        // is handed no reference to either, so treat their names, parent and order as part of its
        // setup.
        var area = UiFactory.Box(target, "area", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(8, 8), Vector2.Zero);
        var areaImg = area.gameObject.AddComponent<Image>();
        // The radius is far larger than half of the 8-unit starting side, so the corners do not
        // turn square when the area grows.
        areaImg.cornerRadius = 400; areaImg.raycastTarget = false;
        var pointer = UiFactory.Box(target, "pointer", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(36, 36), Vector2.Zero);
        var pImg = pointer.gameObject.AddComponent<Image>();
        pImg.cornerRadius = 18; pImg.raycastTarget = false;
        var be = target.gameObject.AddComponent<BullsEye>();
        // The fourth byte is alpha: 70 and 140 out of 255 are about 27 and 55 percent, so the
        // rings show through the area in both colours.
        be.baseColor = Color.FromBytes(0, 178, 99, 70);
        be.alterColor = Color.FromBytes(255, 209, 0, 140);
        be.forcedLimit = true;
        feed.bullsEye = be;
    }

    private static void BuildSonar(RectTransform c, WidgetGalleryFeed feed)
    {
        // The 40 units taken off the height hold the 32-unit sets row below plus a gap of 8. In a
        // 382 by 196 area this gives min(229.2, 156) = 156.
        float s = Math.Min(c.rect.width * 0.6f, c.rect.height - 40);
        var holder = UiFactory.Box(c, "Sonar", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(s, s), Vector2.Zero);
        // The shaded disc comes first, so the two white numbers draw on top of it.
        var rings = UiFactory.Box(holder, "sonar", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var shaded = rings.gameObject.AddComponent<ShadedImage>();
        shaded.raycastTarget = false;
        shaded.material.shaderName = Shaders.Sonar.Name;
        shaded.material.SetFloat("_c1Radius", 0.72f);
        var done = UiFactory.Label(holder, "repsDone", "0", 56, Color.white, TextAnchor.MiddleCenter, bold: true);
        UiFactory.Place(done.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 12), new Vector2(s * 0.6f, 64), new Vector2(0.5f, 0.5f));
        var total = UiFactory.Label(holder, "repsTotal", "0", 28, Color.white, TextAnchor.MiddleCenter);
        UiFactory.Place(total.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -36), new Vector2(s * 0.6f, 36), new Vector2(0.5f, 0.5f));
        var sonar = holder.gameObject.AddComponent<Sonar>();
        sonar.dropDuration = 0.8f;
        feed.sonar = sonar;

        var setsRt = UiFactory.Box(c, "SetsCounter", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(220, 32), Vector2.Zero);
        var row = setsRt.gameObject.AddComponent<HorizontalLayoutGroup>();
        // Without forced expansion the markers keep their preferred width and sit together in the
        // centre. With 28-unit markers and 16 between them, five take 5 * 28 + 4 * 16 = 204 of the
        // 220 units; a sixth would run over.
        row.spacing = 16; row.childForceExpandWidth = false; row.childAlignment = TextAnchor.MiddleCenter;
        var sets = setsRt.gameObject.AddComponent<SetsCounter>();
        sets.setDoneCol = Theme.mainColor;
        sets.setUndoneCol = Track;
        sets.setTemplate = MarkerTemplate("SetMarker", 28);
        feed.sets = sets;
    }

    /// <summary>A round marker drawn by the disc shader, kept inactive as a template.</summary>
    private static GameObject MarkerTemplate(string name, float size)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        // The size is set twice because the users differ: a layout group reads the preferred size
        // from the LayoutElement below, while a marker placed without a layout group takes its
        // size from here.
        rt.sizeDelta = new Vector2(size, size);
        var le = go.AddComponent<LayoutElement>();
        le.preferredWidth = size; le.preferredHeight = size;
        var img = go.AddComponent<ShadedImage>();
        img.raycastTarget = false;
        img.material.shaderName = Shaders.Disc.Name;
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Both kinds share this hierarchy; the flag adds a second zone and picks the derived
    /// component. The argument x is the left edge of the 72-unit column. In a content area 196 high
    /// the column is 152 tall and starts 40 units up, which leaves room for the value label beneath
    /// it.
    /// </summary>
    private static Histogram HistogramAt(RectTransform c, string name, float x, bool multi)
    {
        var h = UiFactory.Box(c, name, new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(72, c.rect.height - 44), new Vector2(x, 40));
        var track = h.gameObject.AddComponent<Image>();
        track.color = Track; track.cornerRadius = 12; track.raycastTarget = false;
        // The zones come before the bar and the line so that they lie behind them. The bar's alpha
        // of 0.85 still lets a covered zone show through.
        var zone = UiFactory.Box(h, "zone", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(72, 20), Vector2.Zero);
        zone.gameObject.AddComponent<Image>().color = Color.FromBytes(0, 178, 99, 90);
        if (multi)
        {
            var z2 = UiFactory.Box(h, "zone2", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(72, 20), Vector2.Zero);
            z2.gameObject.AddComponent<Image>().color = Color.FromBytes(255, 209, 0, 110);
        }
        // Anchored and pivoted at the bottom left with height 0, so raising the height alone makes
        // the bar grow upward from the base.
        var bar = UiFactory.Box(h, "bar", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(72, 0), Vector2.Zero);
        var barImg = bar.gameObject.AddComponent<Image>();
        barImg.color = Theme.mainColor with { a = 0.85f }; barImg.cornerRadius = 12; barImg.raycastTarget = false;
        // The pivot is at half height, so the line's y position marks its middle and not its lower
        // edge.
        var line = UiFactory.Box(h, "line", Vector2.Zero, Vector2.Zero, new Vector2(0, 0.5f), new Vector2(72, 4), Vector2.Zero);
        line.gameObject.AddComponent<Image>().color = Ink;
        var label = UiFactory.Label(h, "value_label", "0°", 28, Ink, TextAnchor.MiddleCenter, bold: true);
        UiFactory.Place(label.rectTransform, new Vector2(0.5f, 0), new Vector2(0, -22), new Vector2(120, 36), new Vector2(0.5f, 0.5f));
        // Added after all the children exist. The result is typed as the base class, so a caller
        // that needs the second zone has to cast.
        return multi ? h.gameObject.AddComponent<HistogramMultiZone>() : h.gameObject.AddComponent<Histogram>();
    }

    private static void BuildHistograms(RectTransform c, WidgetGalleryFeed feed)
    {
        // The 36 is half a column's width, so the columns are centred on the quarter and
        // three-quarter points: with a width of 382 they start at 59.5 and 250.5.
        feed.histogram = HistogramAt(c, "Histogram", c.rect.width * 0.25f - 36, false);
        // The cast holds because passing true makes HistogramAt add a HistogramMultiZone.
        feed.multiZone = (HistogramMultiZone)HistogramAt(c, "HistogramMultiZone", c.rect.width * 0.75f - 36, true);
    }

    private static void BuildGauges(RectTransform c, WidgetGalleryFeed feed)
    {
        float w = c.rect.width;
        // The position refers to the dial's centre. At a width of 382 the dial covers about 17 to
        // 197 and the circular bar about 208 to 358, so the two stay apart; a narrower card or
        // larger sizes would use up that gap.
        var dial = UiFactory.Box(c, "Gauge", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(180, 180), new Vector2(w * 0.28f, -96));
        var face = dial.gameObject.AddComponent<ShapeGraphic>();
        face.shape = ShapeGraphic.Shape.Ring; face.ringThickness = 0.18f; face.startAngle = -80; face.endAngle = 80; face.color = Track;
        face.raycastTarget = false;
        // The pivot is the middle of the needle's lower end and sits on the dial's centre, so
        // rotating the object swings the tip while the base stays put. The hub is created
        // afterwards and covers the joint.
        var needle = UiFactory.Box(dial, "needle", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0f), new Vector2(8, 78), Vector2.Zero);
        var nImg = needle.gameObject.AddComponent<Image>();
        nImg.color = Ink; nImg.raycastTarget = false;
        var hub = UiFactory.Box(dial, "hub", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(24, 24), Vector2.Zero);
        var hubImg = hub.gameObject.AddComponent<Image>();
        hubImg.color = Ink; hubImg.cornerRadius = 12;
        feed.gauge = dial.gameObject.AddComponent<Gauge>();

        var ring = UiFactory.Box(c, "CircularBar", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(150, 150), new Vector2(w * 0.74f, -96));
        var back = ring.gameObject.AddComponent<ShapeGraphic>();
        back.shape = ShapeGraphic.Shape.Ring; back.ringThickness = 0.2f; back.color = Track; back.raycastTarget = false;
        var fillRt = UiFactory.Box(ring, "Fill", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var fill = fillRt.gameObject.AddComponent<Image>();
        // The radial fill paints a full sector from the centre outwards, not a ring. The disc
        // below hides the inner 120 of 150 units, which leaves a band 15 wide.
        fill.type = Image.Type.Filled; fill.fillMethod = Image.FillMethod.Radial360; fill.color = Theme.secondaryColor; fill.raycastTarget = false;
        var hole = UiFactory.Box(ring, "Hole", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(120, 120), Vector2.Zero);
        var holeImg = hole.gameObject.AddComponent<ShapeGraphic>();
        // Has to equal the card's background, since it only imitates an opening; with another
        // colour it would show as a disc.
        holeImg.shape = ShapeGraphic.Shape.Circle; holeImg.color = Card; holeImg.raycastTarget = false;
        // An arm of zero size at the centre: turning it carries the knob round on a circle. The
        // knob's offset of 67 puts it near the middle of the band, which runs from 60 to 75 units
        // from the centre.
        var handleArm = UiFactory.Box(ring, "Handle", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var knob = UiFactory.Box(handleArm, "Knob", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(22, 22), new Vector2(0, 67));
        var knobImg = knob.gameObject.AddComponent<ShapeGraphic>();
        knobImg.shape = ShapeGraphic.Shape.Circle; knobImg.color = Ink; knobImg.raycastTarget = false;
        var pct = UiFactory.Label(ring, "Percent", "0%", 28, Ink, TextAnchor.MiddleCenter, bold: true);
        UiFactory.Place(pct.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 40), new Vector2(0.5f, 0.5f));
        var bar = ring.gameObject.AddComponent<CircularBar>();
        bar.fillImage = fill;
        bar.fillerHandler = handleArm;
        feed.circular = bar;
        // The percentage label goes to the feed on its own because the bar receives only its fill
        // and its handle.
        feed.circularText = pct;
    }

    private static void BuildCounter(RectTransform c, WidgetGalleryFeed feed)
    {
        const float D = ProgressNumbers.DigitStep;
        // the reels are drawn at 245 px per digit and scaled down into a window of one digit
        var window = UiFactory.Box(c, "ProgressWindow", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(3 * 150 * 0.5f, D * 0.5f), Vector2.Zero);
        // Masks the reels to one digit's height; without it the whole stack of digits would show
        // over the card.
        window.gameObject.AddComponent<RectMask2D>();
        var bg = window.gameObject.AddComponent<Image>();
        bg.color = Color.FromBytes(247, 249, 252); bg.cornerRadius = 20; bg.raycastTarget = false;
        var reels = UiFactory.Box(window, "Reels", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(450, D), Vector2.Zero);
        // Halving the 450 by D block gives exactly the window's size, 225 by D / 2. Positions
        // inside the reels therefore stay in full digit steps.
        reels.localScale = new Vector3(0.5f, 0.5f, 1);
        Transform Reel(string name, float x, int digits, int first)
        {
            // Digit k is placed k steps up, so lowering a reel by n steps brings the digit (first
            // + n) % 10 into the window. The lowest digit shows at the start.
            var reel = UiFactory.Box(reels, name, new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(150, D), new Vector2(x, 0));
            for (int k = 0; k < digits; k++)
            {
                var d = UiFactory.Label(reel, "Digit" + k, ((first + k) % 10).ToString(System.Globalization.CultureInfo.InvariantCulture), 200, Ink, TextAnchor.MiddleCenter, bold: true);
                UiFactory.Place(d.rectTransform, Vector2.Zero, new Vector2(0, k * D), new Vector2(150, D), Vector2.Zero);
            }
            return reel;
        }
        var counter = window.gameObject.AddComponent<ProgressNumbers>();
        counter.unitNumber = Reel("Units", 300, 10, 0);
        // The eleventh digit is a second 0 above the 9, so this reel can roll on from 9 to 0 when
        // the count reaches 100 without running back through all the digits.
        counter.decimalNumber = Reel("Tens", 150, 11, 0);
        // Parked one step above the window and inactive, so the count starts without a leading 1.
        var h = UiFactory.Box(reels, "Hundreds", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(150, D), new Vector2(0, D));
        var one = UiFactory.Label(h, "One", "1", 200, Ink, TextAnchor.MiddleCenter, bold: true);
        one.rectTransform.Stretch();
        h.gameObject.SetActive(false);
        counter.hNumber = h;
        feed.counter = counter;
        var note = UiFactory.Label(c, "CounterNote", T("WIDGET_GALLERY_COUNTER_NOTE"), 24, Muted, TextAnchor.MiddleCenter);
        UiFactory.Place(note.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(c.rect.width, 30), new Vector2(0.5f, 0.5f));
    }

    private static void BuildBars(RectTransform c, WidgetGalleryFeed feed)
    {
        float w = c.rect.width;
        // Rendered once and shared by both bars. Both arrays hold the earned star at index 0 and
        // the empty one at index 1, an order to keep.
        var full = StarSprite(true);
        var empty = StarSprite(false);
        var multiRt = UiFactory.Box(c, "MultiProgressBar", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(w - 8, 28), new Vector2(0, -36));
        var mTrack = multiRt.gameObject.AddComponent<Image>();
        mTrack.color = Track; mTrack.cornerRadius = 14; mTrack.raycastTarget = false;
        // Starts at width 0 with its pivot on the left, so widening it fills the track from left
        // to right.
        var mBar = UiFactory.Box(multiRt, "bar", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 28), Vector2.Zero);
        var mBarImg = mBar.gameObject.AddComponent<Image>();
        mBarImg.color = Theme.secondaryColor; mBarImg.cornerRadius = 14; mBarImg.raycastTarget = false;
        for (int k = 1; k <= 3; k++)
        {
            // The stars stand at one third, two thirds and the end of the track, named from star1
            // to star3. The last one has its pivot on the right edge, because a centred star would
            // stick out 24 units beyond the bar.
            var st = UiFactory.Box(multiRt, "star" + k, new Vector2(k / 3f, 0.5f), new Vector2(k / 3f, 0.5f), new Vector2(k == 3 ? 1 : 0.5f, 0.5f), new Vector2(48, 48), Vector2.Zero);
            var img = st.gameObject.AddComponent<Image>();
            img.preserveAspect = true; img.raycastTarget = false;
        }
        var multi = multiRt.gameObject.AddComponent<MultiProgressBar>();
        multi.starSprites = new[] { full, empty };
        feed.multiBar = multi;

        // Shorter than the other bars because its star stands outside the track: at a width of 382
        // the track takes 318, then 12 of gap and 44 of star reach 374, the same right edge as the
        // others.
        var singleRt = UiFactory.Box(c, "ProgressBar", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(w - 64, 20), new Vector2(0, -108));
        var sTrack = singleRt.gameObject.AddComponent<Image>();
        sTrack.color = Track; sTrack.cornerRadius = 10; sTrack.raycastTarget = false;
        var sBar = UiFactory.Box(singleRt, "bar", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 20), Vector2.Zero);
        var sBarImg = sBar.gameObject.AddComponent<Image>();
        sBarImg.color = Theme.mainColor; sBarImg.cornerRadius = 10; sBarImg.raycastTarget = false;
        var star = UiFactory.Box(singleRt, "star", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(44, 44), new Vector2(12, 0));
        star.gameObject.AddComponent<Image>().preserveAspect = true;
        var single = singleRt.gameObject.AddComponent<ProgressBar>();
        single.starSprites = new[] { full, empty };
        feed.bar = single;

        var chapRt = UiFactory.Box(c, "ProgressChapter", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(w - 8, 24), new Vector2(0, -168));
        var chapImg = chapRt.gameObject.AddComponent<ShadedImage>();
        chapImg.raycastTarget = false;
        chapImg.material.shaderName = Shaders.Bar.Name;
        chapImg.material.SetColor("_Color1", Theme.mainColor);
        chapImg.material.SetColor("_Color2", Track);
        chapImg.material.SetFloat("_Divisions", 5);
        var chapters = chapRt.gameObject.AddComponent<ProgressChapter>();
        var marker = MarkerTemplate("ChapterMarker", 20);
        // Changes this template's own material after MarkerTemplate has set the shader; the set
        // markers come from a separate object and are not affected.
        marker.GetComponent<ShadedImage>()!.material.SetColor("_Color2", Color.FromBytes(150, 160, 175));
        // With anchor and pivot on the left edge at half height, a marker's x position is its
        // distance from the start of the bar.
        RectTransform.Of(marker).anchorMin = RectTransform.Of(marker).anchorMax = new Vector2(0, 0.5f);
        RectTransform.Of(marker).pivot = new Vector2(0, 0.5f);
        chapters.chapterTemplate = marker;
        chapters.activeColor = Color.white;
        chapters.deactiveColor = Color.FromBytes(170, 180, 194);
        feed.chapters = chapters;
    }

    private static Sprite StarSprite(bool earned)
    {
        string fill = earned ? "#F2A33A" : "#E2E7EE", stroke = earned ? "#C97C12" : "#AEB7C4";
        var svg = "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 48 48'><path d='M24 3 L30.2 16.6 L45 18.2 L33.9 28.2 L37 42.8 L24 35.3 L11 42.8 L14.1 28.2 L3 18.2 L17.8 16.6 Z' fill='"
            + fill + "' stroke='" + stroke + "' stroke-width='2.5' stroke-linejoin='round'/></svg>";
        // Drawn at 96 pixels for stars shown at 44 to 48 units, which leaves detail to spare when
        // the canvas is scaled up. If rendering yields null, a 1 by 1 texture takes its place, so
        // a sprite is still created.
        var tex = SvgImage.Render(svg, false, 96, 96) ?? new Texture2D(1, 1);
        return Sprite.Create(tex);
    }

    private static void BuildHeatMap(RectTransform c, WidgetGalleryFeed feed)
    {
        // Taking the smaller quotient keeps the cells square and lets the whole matrix fit in both
        // directions.
        float cell = Math.Min(c.rect.width / Matrix.Cols, c.rect.height / Matrix.Rows);
        // A sibling of the grid, not a child, because the layout group would otherwise arrange it
        // as one more cell. It shows through the gaps as grid lines.
        var backdrop = UiFactory.Box(c, "MatrixBack", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(cell * Matrix.Cols + 2, cell * Matrix.Rows + 2), Vector2.Zero);
        var bd = backdrop.gameObject.AddComponent<Image>();
        bd.color = Track; bd.cornerRadius = 6; bd.raycastTarget = false;
        var grid = UiFactory.Box(c, "Matrix", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(cell * Matrix.Cols, cell * Matrix.Rows), Vector2.Zero);
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        // Cell and spacing together make one pitch: (cell - 2) + 2 = cell. That is why the grid's
        // size can be computed as cell times the number of columns and rows.
        layout.cellSize = new Vector2(cell - 2, cell - 2);
        layout.spacing = new Vector2(2, 2);
        // Fixing the column count keeps rows intact; the width fits so closely that a count
        // derived from it could shift with rounding.
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = Matrix.Cols;
        var template = new GameObject("Cell");
        template.AddComponent<RectTransform>();
        var back = template.AddComponent<Image>();
        back.raycastTarget = false;
        var t = UiFactory.Label(RectTransform.Of(template), "Value", "", 11, Ink, TextAnchor.MiddleCenter);
        t.rectTransform.Stretch();
        // The value text is hidden inside the template, so cells made from it start with colour
        // only.
        t.gameObject.SetActive(false);
        template.AddComponent<Cell>();
        template.SetActive(false);
        var m = grid.gameObject.AddComponent<Matrix>();
        m.cellTemplate = template;
        feed.matrix = m;
    }

    private static void BuildControls(RectTransform c, RectTransform root, WidgetGalleryFeed feed)
    {
        float w = c.rect.width;
        var yesNo = new List<YASButton>();
        for (int k = 0; k < 3; k++)
        {
            // Three buttons and two gaps of 16 fill the row: at a width of 382 each is (382 - 32)
            // / 3, about 116.7, and the next one starts about 132.7 further on.
            var b = UiFactory.Box(c, "Choice" + k, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2((w - 32) / 3, 96), new Vector2(k * ((w - 32) / 3 + 16), 0));
            var face = b.gameObject.AddComponent<ShadedImage>();
            face.material.shaderName = Shaders.BackColor.Name;
            // Turns off the button's own state tinting, so the look depends only on the shader
            // material and the two colours given to YASButton.
            b.gameObject.AddComponent<Button>().transition = Selectable.Transition.None;
            var yas = b.gameObject.AddComponent<YASButton>();
            yas.color1 = Track;
            yas.color2 = Strong;
            var l = UiFactory.Label(b, "Text", T(new[] { "WIDGET_GALLERY_YES", "WIDGET_GALLERY_NO", "WIDGET_GALLERY_MAYBE" }[k]), 28, Ink, TextAnchor.MiddleCenter, bold: true);
            l.rectTransform.Stretch();
            l.raycastTarget = false;
            yesNo.Add(yas);
            // Added in the same order as the buttons, so a label and a choice with the same index
            // belong together. The list is not created here and must already exist in the feed.
            feed.choiceLabels.Add(l);
        }
        // Needs its own loop because the buttons must all exist first. Each one gets the other
        // two, never itself: the first receives the second and third.
        foreach (var y in yesNo) y.others = yesNo.Where(o => o != y).ToList();
        feed.choices = yesNo;

        var fadeBtn = UiFactory.Box(c, "TransitionButton", new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2((w - 16) / 2, 96), new Vector2(0, 0));
        // The callback is bound to this feed instance, so the feed has to live as long as the
        // button can be pressed.
        PillButton(fadeBtn, T("WIDGET_GALLERY_TRANSITION"), feed.StartTransition);
        // Each pill takes half the width less half the gap: at 382 that is 183 units, with the
        // second starting at 199 and ending flush with the content area.
        var toastBtn = UiFactory.Box(c, "ToastButton", new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2((w - 16) / 2, 96), new Vector2((w + 16) / 2, 0));
        toastBtn.anchorMin = toastBtn.anchorMax = new Vector2(0, 0);
        PillButton(toastBtn, T("WIDGET_GALLERY_TOAST"), feed.ShowToast);

        // the toast and the cross-fade circle lie over the whole screen
        var toast = UiFactory.Box(root, "Toast", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(720, 104), new Vector2(0, Margin));
        var toastBg = toast.gameObject.AddComponent<Image>();
        toastBg.cornerRadius = 24;
        var msg = UiFactory.Label(toast, "Text", "", 32, Color.white, TextAnchor.MiddleLeft, bold: true);
        UiFactory.Place(msg.rectTransform, new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(560, 60), new Vector2(0, 0.5f));
        var close = UiFactory.Box(toast, "Close", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(96, 96), new Vector2(-4, 0));
        // Invisible but still an image, so it gives the small cross a 96 by 96 area to press. The
        // cross itself ignores the pointer.
        close.gameObject.AddComponent<Image>().color = Color.clear;
        var x = UiFactory.Label(close, "X", "×", 48, Color.white, TextAnchor.MiddleCenter, bold: true);
        x.rectTransform.Stretch(); x.raycastTarget = false;
        toast.gameObject.AddComponent<ToastMessage>();
        // Switched off only once complete; the feed receives it as a template, with an empty text
        // to be filled in.
        toast.gameObject.SetActive(false);
        feed.toastTemplate = toast.gameObject;

        var circleRt = UiFactory.Box(root, "CrossFadeCircle", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(240, 240), Vector2.Zero);
        // A scale of zero hides the circle until it is animated. Since it takes no pointer hits
        // either, the cards under it stay usable while it covers them.
        circleRt.localScale = new Vector3(0, 0, 1);
        var circle = circleRt.gameObject.AddComponent<Image>();
        circle.color = Theme.mainColor; circle.cornerRadius = 120; circle.raycastTarget = false;
        var logoRt = UiFactory.Box(circleRt, "Logo", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(40, 40), Vector2.Zero);
        // As a child of the circle, the logo has its scale multiplied by the circle's, so it
        // appears only when both are above zero.
        logoRt.localScale = new Vector3(0, 0, 1);
        var logo = logoRt.gameObject.AddComponent<Image>();
        logo.raycastTarget = false;
        logo.preserveAspect = true;
        var mark = "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 64 64'><circle cx='32' cy='32' r='30' fill='#FFFFFF'/>"
            + "<path d='M10 34 H22 L27 20 L35 46 L40 30 H54' fill='none' stroke='" + "#" + Theme.mainColor.ToHtmlRGBA()[..6]
            + "' stroke-width='6' stroke-linecap='round' stroke-linejoin='round'/></svg>";
        logo.sprite = Sprite.Create(SvgImage.Render(mark, false, 128, 128) ?? new Texture2D(1, 1));
        var cross = circleRt.gameObject.AddComponent<CrossFadeCircle>();
        cross.logo = logo;
        cross.speed = 0.4f;
        feed.crossFade = cross;
    }

    private static void PillButton(RectTransform rt, string text, Action onClick)
    {
        var bg = rt.gameObject.AddComponent<Image>();
        bg.color = Color.FromBytes(230, 238, 251); bg.cornerRadius = 48;
        var b = rt.gameObject.AddComponent<Button>();
        b.onClick.AddListener(onClick);
        var l = UiFactory.Label(rt, "Text", text, 28, Ink, TextAnchor.MiddleCenter, bold: true);
        l.rectTransform.Stretch();
        l.raycastTarget = false;
    }

    // ---- helpers ----

    /// <summary>The text of <paramref name="key"/> in the configured language.</summary>
    internal static string T(string key) => I18nMgr.instance._(key);

}

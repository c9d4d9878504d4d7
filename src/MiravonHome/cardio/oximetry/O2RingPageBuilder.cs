/*
 * Builds the oximetry page's object tree in code and returns its O2RingPage with the scene
 * references filled in. Build creates the objects for a 1920 by 1080 canvas, wires the pause
 * button, the effort scale and the page to each other, then has BuildPortrait register a second
 * placement for objects it finds by name, and leaves the page inactive. The run itself lives in
 * O2RingPage, which relies on positions laid down here: the child order of the phase holder, the
 * 42 px bar start, the 500 px between the two curves and the 80 to 100 saturation range. Change
 * those on both sides together.
 */
using System.Numerics;
using Platform.Ui;
using MiravonHome.ExerciseScreens.Curves;

namespace MiravonHome.Cardio;

/// <summary>
/// Builds the oximetry page "O2RingExercise" (inactive) under a canvas of the scene "main": the phase strip with
/// the run's cursor, the saturation curve above it and the heart-rate curve below, the live values beside them,
/// the pause button and the effort scale that slides up from the bottom edge.
/// </summary>
public static class O2RingPageBuilder
{
    /// <summary>
    /// Left edge shared by the curves, the phase strip, the threshold line and the first rating
    /// button. The space before it, from the card's edge at 64, is the column of live values.
    /// </summary>
    public const float CurveLeft = 512;
    /// <summary>
    /// Ends the curves at 512 + 1312 = 1824, 32 px inside the cards' right edge at 1856. O2RingPage
    /// doesn't read this constant: it measures the curve's rectangle at enable, so its time scale
    /// follows the portrait width too.
    /// </summary>
    public const float CurveWidth = 1312;
    public const float CurveHeight = 240;
    /// <summary>
    /// Bottom of the heart-rate curve, at 84 px. The saturation curve starts 500 px higher, at 584,
    /// and that 500 is also the height O2RingPage gives it when a run starts.
    /// </summary>
    public const float CurveBottom = 84;

    private static readonly Color Ink = ScreenKit.Ink;
    private static readonly Color Muted = ScreenKit.Muted;
    private static readonly Color Paper = ScreenKit.Paper;
    private static readonly Vector2 Origin = Vector2.Zero;

    /// <summary>
    /// Creation order matters here: the background must be the page's first child and the phase
    /// holder the background's first child, because O2RingPage reaches the holder by child index,
    /// not by name. The portrait arrangement comes near the end because it looks up objects that
    /// must already exist.
    /// </summary>
    public static O2RingPage Build(GameObject canvas)
    {
        var accent = MainSceneArt.ForWhiteText(Theme.mainColor);
        var go = ScreenKit.Fill(canvas, O2RingPage.ObjectName);
        go.AddComponent<Image>().color = Paper;

        // The first child holds the phase bars under its own first child.
        var background = ScreenKit.Fill(go, "ExBGPanel");
        // O2RingPage places its first bar at local x = 42 - 960 = -918. With the holder's centre
        // at 512 - 42 + 960 = 1430, that bar starts at 512, the left edge of the curves. The
        // vertical scale of 0.25 turns the bars' offsets of 180 into 45 px and their height of 50
        // into 12.5, so the three levels fit in the 120 px strip; the horizontal scale stays 1 to
        // keep widths in proportion to time.
        var phases = ScreenKit.Box(background, "Phases", Origin, Origin, Vector2.Zero, Vector2.Zero);
        var phasesRt = RectTransform.Of(phases);
        phasesRt.sizeDelta = new Vector2(1920, 0);
        phasesRt.anchoredPosition = new Vector2(CurveLeft - 42 + 960, 440);
        phases.transform.localScale = new Vector3(1, 0.25f, 1);

        // Pattern for the phase bars: O2RingPage clones it under the phase holder and activates
        // the clones, while the pattern stays hidden. The pivot on the left edge lets a bar grow
        // to the right from its start. With a 1312 px curve and a 1200 s plan, a 300 s phase takes
        // 328 px: a bar of 304 and a gap of 24.
        var template = ScreenKit.Box(background, "LevelImage", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 50));
        RectTransform.Of(template).pivot = new Vector2(0, 0.5f);
        var bar = template.AddComponent<Image>();
        bar.color = accent;
        bar.raycastTarget = false;
        template.SetActive(false);

        // Saturation above, heart rate below, each a card with its live value on the left.
        var satCard = Card(background, "SaturationCard", 64, CurveBottom + 500 - 28, 1856, CurveBottom + 500 + CurveHeight + 28);
        // Spans 56 to 352 in height, while the saturation card spans 556 to 852. The phase strip,
        // 380 to 500, lies in the gap between them.
        var hrCard = Card(background, "HeartRateCard", 64, CurveBottom - 28, 1856, CurveBottom + CurveHeight + 28);
        Divider(satCard);
        Divider(hrCard);
        var saturation = Value(satCard, "SaturationValue", "SpO2", DropSvg(accent), "-");
        var bpm = Value(hrCard, "HeartRateValue", "", HeartSvg(accent), "-");
        ThresholdLine(background, accent);

        // Holds both curves, from 84 up to 824. They are created one on top of the other at its
        // bottom; O2RingPage lifts the saturation curve by 500 when a run starts.
        var curves = ScreenKit.Box(background, "Curves", Origin, Origin, new Vector2(CurveLeft, CurveBottom), new Vector2(CurveLeft + CurveWidth, CurveBottom + 500 + CurveHeight));
        var saturationGraph = Curve(curves, "SaturationGraph", accent);
        var pulsationGraph = Curve(curves, "PulsationGraph", accent);

        // The strip of phases: a veil over what is still to come, whose left edge is the run's cursor.
        var strip = ScreenKit.Box(background, "PhaseStrip", Origin, Origin, new Vector2(CurveLeft, 380), new Vector2(CurveLeft + CurveWidth, 500));
        // Its horizontal offsets are zeroed by O2RingPage at restart and enable, which makes it
        // cover the whole strip again. The vertical offsets are kept.
        var moving = ScreenKit.Fill(strip, "movingPanel");
        var veil = moving.AddComponent<Image>();
        veil.color = new Color(Paper.r, Paper.g, Paper.b, 0.72f);
        veil.raycastTarget = false;
        // Anchored to the panel's left edge, so it travels with that edge. It is 4 px wide and
        // reaches 8 px past the strip at the top and the bottom.
        var now = ScreenKit.Box(moving, "NowLine", new Vector2(0, 0), new Vector2(0, 1), new Vector2(-2, -8), new Vector2(2, 8)).AddComponent<Image>();
        now.color = Ink;
        now.raycastTarget = false;
        // A child of the moving panel, so the elapsed time travels with the cursor; the planned
        // duration below belongs to the strip and stays at its right end.
        var currentTime = ScreenKit.Label(moving, "currentTime", "", 32, Ink, TextAnchor.LowerLeft, new Vector2(0, 1), new Vector2(0, 1), new Vector2(8, 12), new Vector2(112, 56));
        currentTime.text = "00:00";
        var durationTime = ScreenKit.Label(strip, "durationTime", "", 32, Muted, TextAnchor.LowerRight, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-128, 12), new Vector2(0, 56));

        // Top bar, on the left: the alerts slide in on the right and must not cover the pause button.
        var pauseButton = ScreenKit.Pill(go, O2RingPage.PauseActivatorName, "PauseActivatorLabel", "", new Vector2(-960 + 64 + 160, 540 - 64 - 56), new Vector2(320, 112), false);
        Icon(pauseButton.gameObject, "PauseIcon", PauseSvg(Ink), new Vector2(-96, 0));
        Caption(pauseButton.gameObject, "OXI_PAUSE", 32, Ink, 48);
        // The panel is looked up at the click, not while the page is built, so it need not exist
        // yet; if it isn't found, the click does nothing.
        pauseButton.onClick.AddListener(() => Helper.Find("PausePanel")?.SetActive(true));

        var effortArea = ScreenKit.Fill(go, "EffortArea");
        var scale = BuildScale(effortArea, accent);
        var bubble = Bubble(effortArea, accent);
        var hint = ScreenKit.Label(effortArea, "NoFeedbackText", "OXI_EFFORT_SOON", 28, Muted, TextAnchor.MiddleLeft, Origin, Origin, new Vector2(864, 920), new Vector2(1856, 1000));
        // Centred at x = -364 from the canvas centre and 360 px wide, it runs from 416 to 776 from
        // the left edge, 32 px after the pause button, which ends at 384. BuildPortrait repeats
        // these edges.
        var show = ScreenKit.Pill(effortArea, "ShowScale", "ShowScaleLabel", "", new Vector2(-960 + 64 + 320 + 32 + 180, 540 - 64 - 56), new Vector2(360, 112), false);
        Icon(show.gameObject, "ShowScaleIcon", EffortSvg(accent), new Vector2(-112, 0));
        Caption(show.gameObject, "OXI_EFFORT", 32, Ink, 56);
        var showColors = show.colors;
        showColors.disabledColor = Color.FromBytes(226, 230, 235);
        show.colors = showColors;
        var note = ScreenKit.Label(effortArea, "NotAllowText", "OXI_EFFORT_LATER", 28, Ink, TextAnchor.MiddleLeft, Origin, Origin, new Vector2(64, 860), new Vector2(1100, 900));
        note.gameObject.SetActive(false);

        var choice = show.gameObject.AddComponent<ButtonChoice>();
        choice.effortFeedback = scale.feedback;
        choice.notAllowText = note.gameObject;
        show.onClick.AddListener(choice.FeedbackIfAllowed);

        var page = go.AddComponent<O2RingPage>();
        page.movingPanel = RectTransform.Of(moving);
        page.LevelImage = template;
        page.currentTime = currentTime;
        page.durationTime = durationTime;
        page.bpm = bpm;
        page.saturation = saturation;
        page.pulsationGraph = pulsationGraph;
        page.saturationGraph = saturationGraph;
        page.effortFeedback = scale.feedback;

        // The page and the effort scale refer to each other: the page holds the scale's component,
        // and the component gets the page, its hint, its bubble and the button that opens it. The
        // rating is reset only after these references are set.
        var feedback = scale.feedback;
        feedback.noFeedbackText = hint.gameObject;
        feedback.feedbackBubble = bubble;
        feedback.ShowScale = choice;
        feedback.o2RingPage = page;
        choice.allowFeedback = false;
        feedback.ResetBorgRating();
        Triage.BuildDuringExercise(go);
        BuildPortrait(canvas, go);
        // Showing the page is what starts a run: activation calls O2RingPage.OnEnable, which reads
        // the phases, measures the curve and starts polling the ring.
        go.SetActive(false);
        return page;
    }

    /// <summary>
    /// The page in a portrait window, in a canvas of the window's narrow side: the curves, the strip of phases and
    /// their cards across the width, the live values in a row above them, the buttons under the top edge, the effort
    /// scale's ratings closer together. The arrangement lives beside the page, always active, so that the page is
    /// arranged before it is shown and measures its curves' width (the run's time scale) in the arrangement it shows.
    /// </summary>
    private static void BuildPortrait(GameObject canvas, GameObject page)
    {
        var holder = ScreenKit.Box(canvas, "O2RingPortrait", Origin, Origin, Vector2.Zero, Vector2.Zero);
        var tall = holder.AddComponent<OrientationLayout>();
        // Finds the object by the name it was given when built, so a rename must be made here as
        // well. The null-forgiving mark only quiets the compiler: a null result would throw while
        // the page is being built.
        RectTransform Of(string name) => (RectTransform)ScreenKit.Deep(page, name)!.transform;
        var wide = new Vector2(1, 0);
        const float left = 64 + 24;
        // Stretches an object between the parent's left and right edges, with the same inset on
        // both sides and fixed heights from the bottom. In a parent 1080 px wide, an inset of 88
        // leaves 904 px.
        void Across(string name, float inset, float y0, float y1) => tall.Add(Of(name), Origin, wide, new Vector2(inset, y0), new Vector2(-inset, y1));

        Across("SaturationCard", 64, CurveBottom + 500 - 28, CurveBottom + 500 + CurveHeight + 28);
        Across("HeartRateCard", 64, CurveBottom - 28, CurveBottom + CurveHeight + 28);
        Across("Curves", left, CurveBottom, CurveBottom + 500 + CurveHeight);
        // Fills the width of their holder, whose inset equals the strip's, so bars scaled by the
        // measured curve width also fit the strip. The heights start at 0 here; the 500 px lift of
        // the saturation curve still comes from O2RingPage.
        foreach (var curve in new[] { "SaturationGraph", "PulsationGraph" })
            tall.Add(Of(curve), Origin, wide, Vector2.Zero, new Vector2(0, CurveHeight));
        Across("PhaseStrip", left, 380, 500);
        // The phase bars start at the strip's left edge: the holder's centre 42 px before it plus half its width.
        tall.Add(Of("Phases"), Origin, Origin, new Vector2(left - 42, 440), new Vector2(left - 42 + 1920, 440));
        // The same height as in ThresholdLine: 84 + 500 + 240 * (90 - 80) / 20 = 704. Both must
        // follow the 80 to 100 range that O2RingPage gives the saturation curve.
        float y = CurveBottom + 500 + CurveHeight * (O2RingPage.SaturationThreshold - 80) / 20f;
        Across("SaturationThreshold", left, y - 2, y + 2);
        // With no value column to the left of the curve, the label sits just above the line at its
        // right end.
        tall.Add(Of("SaturationThresholdLabel"), wide, wide, new Vector2(-left - 120, y + 4), new Vector2(-left, y + 44));
        // Equal anchors and zero offsets shrink both dividers to nothing, since in portrait the
        // values no longer stand beside the curves.
        foreach (var card in new[] { "SaturationCardDivider", "HeartRateCardDivider" })
            tall.Add(Of(card), Origin, Origin, Vector2.Zero, Vector2.Zero);

        // The values in a row above the saturation card (each placed from its own card's top): saturation on the
        // left, heart rate on the right.
        void Reading(string name, bool caption, float x, float rise)
        {
            // Offsets count from the top edge of the reading's own card, with x as a fraction of
            // the card's width. The heart-rate card's top is 500 px lower (352 against 852), so a
            // rise of 500 brings both icons to the same height: 852 + 152 = 1004 and 352 + 500 +
            // 152 = 1004.
            var anchor = new Vector2(x, 1);
            tall.Add(Of(name + "Icon"), anchor, anchor, new Vector2(64, rise + 152), new Vector2(128, rise + 216));
            // Value creates no caption object for an empty caption, as with the heart rate, so
            // looking one up would fail.
            if (caption) tall.Add(Of(name + "Caption"), anchor, anchor, new Vector2(144, rise + 152), new Vector2(424, rise + 216));
            tall.Add(Of(name), anchor, anchor, new Vector2(144, rise + 40), new Vector2(480, rise + 152));
        }
        Reading("SaturationValue", true, 0, 0);
        Reading("HeartRateValue", false, 0.5f, 500);

        // The buttons under the top edge, the notes under them.
        var topLeft = new Vector2(0, 1);
        tall.Add(Of(O2RingPage.PauseActivatorName), topLeft, topLeft, new Vector2(64, -176), new Vector2(384, -64));
        tall.Add(Of("ShowScale"), topLeft, topLeft, new Vector2(416, -176), new Vector2(776, -64));
        tall.Add(Of("NoFeedbackText"), topLeft, Vector2.One, new Vector2(64, -296), new Vector2(-64, -200));
        tall.Add(Of("NotAllowText"), topLeft, Vector2.One, new Vector2(64, -360), new Vector2(-64, -304));

        // The effort scale: its title over the eleven ratings, all within the scale's hidden height.
        tall.Add(Of("EffortTitle"), topLeft, Vector2.One, new Vector2(64, -48), new Vector2(-64, -4));
        // Buttons of 80 px every 87 px: the last one ends at 64 + 870 + 80 = 1014, which fits a
        // canvas 1080 px wide. The ring fills its button and the mark hangs on its corner, so both
        // follow the smaller size.
        for (int i = 0; i <= 10; i++)
            tall.Add(Of("Effort" + i), Origin, Origin, new Vector2(64 + i * 87, 10), new Vector2(64 + i * 87 + 80, 90));
        Across("FeedbackBubble", 64, 176, 280);
    }

    /// <summary>The sliding effort scale: eleven rating buttons, 0 to 10, each with a ring and a dot that mark the chosen one.</summary>
    private static (EffortFeedback feedback, GameObject root) BuildScale(GameObject area, Color accent)
    {
        // Anchored along the bottom edge with its pivot there too, so the vertical anchored
        // position is the height of the scale's lower edge. It starts at the hidden height, and
        // EffortFeedback receives this rectangle as its movable scale.
        var root = ScreenKit.Box(area, "EffortScale", new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, 150));
        var rt = RectTransform.Of(root);
        rt.pivot = new Vector2(0.5f, 0);
        rt.anchoredPosition = new Vector2(0, EffortFeedback.HiddenHeight);
        var back = root.AddComponent<Image>();
        back.color = Color.white;
        back.cornerRadius = 24;
        ScreenKit.Label(root, "EffortTitle", "OXI_EFFORT", 32, Ink, TextAnchor.MiddleLeft, Origin, new Vector2(0, 1), new Vector2(64, 0), new Vector2(448, 0), uppercase: true);
        var feedback = root.AddComponent<EffortFeedback>();
        for (int i = 0; i <= 10; i++)
        {
            // Rating 0 starts at 512 and rating 10 at 1712, ending at 1808, still within the
            // curves' right edge. The 96 px size with a corner radius of 48 makes the buttons
            // round, and 27 px above and below centres them in the 150 px scale.
            float x = CurveLeft + i * 120;
            var b = ScreenKit.Box(root, "Effort" + i, Origin, Origin, new Vector2(x, 27), new Vector2(x + 96, 123));
            var image = b.AddComponent<Image>();
            image.cornerRadius = 48;
            var button = b.AddComponent<Button>();
            button.targetGraphic = image;
            // The colours are edited as a block and assigned back to the button. Hovered, pressed
            // and selected share the rating's own colour, so the fill doesn't change between those
            // states.
            var colors = button.colors;
            colors.selectedColor = EffortColour(i);
            colors.disabledColor = Color.FromBytes(226, 230, 235);
            colors.highlightedColor = EffortColour(i);
            colors.pressedColor = EffortColour(i);
            button.colors = colors;
            var ring = ScreenKit.Fill(b, "Chosen");
            var ringSvg = ring.AddComponent<SvgImage>();
            ringSvg.raycastTarget = false;
            ringSvg.LoadSvg("<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 96 96'><circle cx='48' cy='48' r='44' fill='none' stroke='" + MainSceneArt.Hex(Ink) + "' stroke-width='6'/></svg>");
            // A 32 px badge with a tick on the button's top right corner, reaching 4 px beyond it.
            // Like the ring, it takes no clicks, so they reach the button underneath.
            var dot = ScreenKit.Box(b, "ChosenMark", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-28, -28), new Vector2(4, 4));
            var dotSvg = dot.AddComponent<SvgImage>();
            dotSvg.raycastTarget = false;
            dotSvg.LoadSvg("<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 32 32'><circle cx='16' cy='16' r='15' fill='" + MainSceneArt.Hex(Ink) +
                           "'/><path d='M9 16 L14 21 L23 11' fill='none' stroke='#FFFFFF' stroke-width='4' stroke-linecap='round' stroke-linejoin='round'/></svg>");
            ScreenKit.Caption(b, "EffortLabel" + i, "", 40, Ink).text = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The handler needs its own copy: a for loop has a single i, so handlers capturing it
            // would all pass 11 once the loop had ended.
            int rating = i;
            button.onClick.AddListener(() => feedback.SelectEffort(rating));
            // Buttons are added in rising order from 0, so the list keeps the order of the
            // ratings.
            feedback.feedbacknumbers.Add(button);
        }
        feedback.movableScale = rt;
        _ = accent;
        return (feedback, root);
    }

    /// <summary>From calm green through amber to red: the colour a rating fills the scale with.</summary>
    public static Color EffortColour(int rating)
    {
        var stops = new[] { Color.FromBytes(76, 175, 80), Color.FromBytes(255, 193, 7), Color.FromBytes(229, 57, 53) };
        // Maps 0 to 10 onto 0 to 2: the whole part picks the pair of stops and the rest is the
        // blend between them. Rating 3 gives 0.6, so 60 % of the way from green to amber, about
        // (183, 186, 36); rating 5 is exactly amber. Ratings outside the range are clamped to its
        // ends.
        float t = Math.Clamp(rating / 10f, 0, 1) * 2;
        // Rating 10 gives t = 2; without the cap, k + 1 would be 3, past the last stop. With k = 1
        // the blend is 1, which is pure red.
        int k = Math.Min(1, (int)t);
        float f = t - k;
        var a = stops[k];
        var b = stops[k + 1];
        return new Color(a.r + (b.r - a.r) * f, a.g + (b.g - a.g) * f, a.b + (b.b - a.b) * f, 1);
    }

    /// <summary>
    /// Created hidden and handed to EffortFeedback through feedbackBubble. Its text colour is
    /// worked out from the accent behind it.
    /// </summary>
    private static GameObject Bubble(GameObject area, Color accent)
    {
        var bubble = ScreenKit.Box(area, "FeedbackBubble", Origin, Origin, new Vector2(CurveLeft, 176), new Vector2(CurveLeft + 1100, 280));
        var image = bubble.AddComponent<Image>();
        image.color = accent;
        image.cornerRadius = 24;
        ScreenKit.Label(bubble, "FeedbackBubbleText", "OXI_EFFORT_QUESTION", 32, Contrast.TextOn(accent, 32), TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, new Vector2(32, 0), new Vector2(-32, 0));
        bubble.SetActive(false);
        return bubble;
    }

    private static GameObject Card(GameObject parent, string name, float x0, float y0, float x1, float y1)
    {
        var card = ScreenKit.Box(parent, name, Origin, Origin, new Vector2(x0, y0), new Vector2(x1, y1));
        ScreenKit.Card(card).raycastTarget = false;
        return card;
    }

    /// <summary>The thin line between a card's value column and its curve.</summary>
    private static void Divider(GameObject card)
    {
        // The card starts at 64, hence the subtraction: the line lies at 408 to 410 inside the
        // card, 38 px before the curve. BuildPortrait finds it by the card's name plus "Divider".
        var line = ScreenKit.Box(card, card.name + "Divider", new Vector2(0, 0), new Vector2(0, 1), new Vector2(CurveLeft - 64 - 40, 24), new Vector2(CurveLeft - 64 - 38, -24)).AddComponent<Image>();
        line.color = Color.FromBytes(221, 226, 232);
        line.raycastTarget = false;
    }

    /// <summary>
    /// Returns the large text that O2RingPage later writes the reading to. The suffixes "Icon" and
    /// "Caption" on the name are the ones BuildPortrait looks up.
    /// </summary>
    private static Text Value(GameObject card, string name, string caption, string iconSvg, string initial)
    {
        Icon(card, name + "Icon", iconSvg, Vector2.Zero, new Vector2(0, 1), new Vector2(40, -104), new Vector2(104, -40));
        if (caption.Length > 0)
            ScreenKit.Label(card, name + "Caption", "", 32, Muted, TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(0, 1), new Vector2(120, -104), new Vector2(400, -40)).text = caption;
        // Ends at 392, 16 px before the divider, and starts 8 px below the icon. The 80 px text
        // gets a box 352 by 160 in a card 296 high.
        var value = ScreenKit.Label(card, name, "", 80, Ink, TextAnchor.MiddleLeft, new Vector2(0, 0), new Vector2(0, 1), new Vector2(40, 24), new Vector2(CurveLeft - 64 - 56, -112));
        value.text = initial;
        return value;
    }

    private static void Icon(GameObject parent, string name, string svg, Vector2 centre)
    {
        var icon = ScreenKit.Centred(parent, name, centre, new Vector2(56, 56)).AddComponent<SvgImage>();
        icon.raycastTarget = false;
        icon.LoadSvg(svg);
    }

    private static void Icon(GameObject parent, string name, string svg, Vector2 _, Vector2 anchor, Vector2 min, Vector2 max)
    {
        var icon = ScreenKit.Box(parent, name, anchor, anchor, min, max).AddComponent<SvgImage>();
        icon.raycastTarget = false;
        icon.LoadSvg(svg);
    }

    /// <summary>
    /// The left inset is larger than the right one, which shifts the centred text away from the
    /// icon: an inset of 48 against 16 moves it 16 px to the right.
    /// </summary>
    private static void Caption(GameObject button, string key, float size, Color colour, float left)
    {
        ScreenKit.Label(button, button.name + "Text", key, size, colour, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(left, 0), new Vector2(-16, 0), uppercase: true);
    }

    /// <summary>The 90 % line across the saturation curve: below it the saturation alert is raised.</summary>
    private static void ThresholdLine(GameObject parent, Color accent)
    {
        // Halfway up the curve, at 704, because 90 is the middle of the 80 to 100 range the curve
        // is drawn with.
        float y = CurveBottom + 500 + CurveHeight * (O2RingPage.SaturationThreshold - 80) / 20f;
        var line = ScreenKit.Box(parent, "SaturationThreshold", Origin, Origin, new Vector2(CurveLeft, y - 2), new Vector2(CurveLeft + CurveWidth, y + 2)).AddComponent<SvgImage>();
        line.raycastTarget = false;
        // Lets the drawing stretch to its rectangle, whose width differs in portrait from the 1312
        // of the view box.
        line.preserveAspect = false;
        line.LoadSvg("<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 1312 4' preserveAspectRatio='none'><line x1='0' y1='2' x2='1312' y2='2' stroke='" +
                     MainSceneArt.Hex(Color.FromBytes(198, 40, 40)) + "' stroke-width='4' stroke-dasharray='16 12'/></svg>");
        ScreenKit.Label(parent, "SaturationThresholdLabel", "", 28, Color.FromBytes(176, 0, 32), TextAnchor.MiddleRight, Origin, Origin,
            new Vector2(CurveLeft - 120, y - 20), new Vector2(CurveLeft - 16, y + 20)).text = "90 %";
        _ = accent;
    }

    private static GraphManager Curve(GameObject parent, string name, Color accent)
    {
        var go = ScreenKit.Box(parent, name, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-CurveWidth / 2, 0), new Vector2(CurveWidth / 2, CurveHeight));
        // With anchor and pivot both at the bottom centre, the positions O2RingPage sets, (0, 0)
        // and (0, 500), are the curve's lower edge above the holder's: 84 and 584 on the canvas.
        RectTransform.Of(go).pivot = new Vector2(0.5f, 0);
        go.AddComponent<GraphBuilder>();
        var mesh = go.AddComponent<MeshGraphic>();
        mesh.raycastTarget = false;
        mesh.material.shaderName = Shaders.Ribbon.Name;
        // One colour along the whole ribbon: the edition's accent reads on white in either edition.
        mesh.material.SetColor("_Color1", accent);
        mesh.material.SetColor("_Color2", accent);
        var gm = go.AddComponent<GraphManager>();
        gm.graphWidth = 8;
        gm.spacing = 4;
        return gm;
    }

    private static string HeartSvg(Color c) =>
        "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 64 64'><path d='M32 56 C12 42 4 32 4 20 C4 11 11 4 20 4 C26 4 30 8 32 12 C34 8 38 4 44 4 C53 4 60 11 60 20 C60 32 52 42 32 56 Z' fill='" +
        MainSceneArt.Hex(c) + "'/></svg>";

    /// <summary>
    /// Only the drop takes the given colour; the highlight inside it is white whatever the accent.
    /// </summary>
    private static string DropSvg(Color c) =>
        "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 64 64'><path d='M32 4 C32 4 10 30 10 42 C10 54 20 62 32 62 C44 62 54 54 54 42 C54 30 32 4 32 4 Z' fill='" +
        MainSceneArt.Hex(c) + "'/><path d='M22 44 C22 50 26 54 32 54' fill='none' stroke='#FFFFFF' stroke-width='4' stroke-linecap='round'/></svg>";

    private static string PauseSvg(Color c) =>
        "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 64 64'><rect x='14' y='10' width='12' height='44' rx='4' fill='" + MainSceneArt.Hex(c) +
        "'/><rect x='38' y='10' width='12' height='44' rx='4' fill='" + MainSceneArt.Hex(c) + "'/></svg>";

    /// <summary>
    /// Four bars of heights 20, 32, 44 and 56 standing on the same base line at y = 60. SVG's y
    /// axis points down, so the taller bars have the smaller y.
    /// </summary>
    private static string EffortSvg(Color c) =>
        "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 64 64'><rect x='4' y='40' width='12' height='20' rx='3' fill='" + MainSceneArt.Hex(c) +
        "'/><rect x='20' y='28' width='12' height='32' rx='3' fill='" + MainSceneArt.Hex(c) + "'/><rect x='36' y='16' width='12' height='44' rx='3' fill='" +
        MainSceneArt.Hex(c) + "'/><rect x='52' y='4' width='10' height='56' rx='3' fill='" + MainSceneArt.Hex(c) + "'/></svg>";
}

/*
 * Creates the session's panels as siblings under one parent; the full-screen ones start inactive,
 * while the two alerts stay active but wait beyond the right edge. The builders make the boxes and
 * texts, add the panel's behaviour component, hand it through its fields what it has to change and
 * connect the clicks to its methods. Landscape rectangles are set at creation and portrait ones
 * are added to an OrientationLayout, partly by looking objects up by name, so an object must exist
 * before its portrait entry. Rectangles are anchors, as fractions of the parent from its lower
 * left corner, plus offsets from those anchors.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Ui;

namespace MiravonHome.Cardio;

/// <summary>
/// Builds the panels around the oximetry page "O2RingExercise" as its siblings: the first-request and pre-workout
/// panels before the run, the pause and lost-sensor panels that hold it, the two alert panels that slide in from the
/// right, the end panel with its fade, and the ring monitor "O2RingDevice". Their words are text keys, shown in the patient's language.
/// </summary>
public static class OximetryPanels
{
    /// <summary>
    /// These names become the names of the scene objects and are the keys for finding them again,
    /// so an object and its lookups must go through the same constant.
    /// </summary>
    public const string IntensityPanelName = "IntensityPanel";
    public const string IntensityTextName = "IntensityAlertText";
    public const string IntensityCloseName = "IntensityCloseButton";
    public const string SaturationTextName = "SatuAlertText";
    public const string SaturationCloseName = "SatuCloseButton";
    /// <summary>
    /// Takes its value from the Triage class, so the two names can't drift apart.
    /// </summary>
    public const string TriageName = Triage.DuringExerciseName;

    /// <summary>
    /// A fixed red that does not follow the theme, so the hearts, the lost-sensor mark and the
    /// saturation alert look alike whatever the main colour is.
    /// </summary>
    private static readonly Color Alarm = Color.FromBytes(176, 32, 36);
    /// <summary>
    /// Sets both the length of the slide clips and the starting slope of their curves, so changing
    /// it here keeps the movement's shape.
    /// </summary>
    private const float SlideSeconds = 0.25f;
    /// <summary>
    /// Must carry the whole card past the edge. The card is 800 wide and rests 64 from the right,
    /// so it has to move more than 864; 920 leaves its left side 56 beyond the edge.
    /// </summary>
    private const float SlideOut = 920;

    /// <summary>
    /// The panels come first, so that the lost-sensor panel exists before the ring monitor that
    /// opens it. Call it once for a scene: a second call would create a second set of objects with
    /// the same names, and the lookups by name could no longer tell them apart.
    /// </summary>
    public static void AddTo(GameObject parent)
    {
        BuildPanels(parent);
        new GameObject(O2Ring.ObjectName).AddComponent<O2Ring>().transform.SetParent(parent.transform, false);
    }

    /// <summary>
    /// The order of the calls is the order in which the panels become siblings; the end panel and
    /// its fade come last.
    /// </summary>
    private static void BuildPanels(GameObject parent)
    {
        BuildPreWorkout(parent);
        BuildFirstRequest(parent);
        BuildPause(parent);
        BuildLostSensor(parent);
        // Below the page's top bar, over the right of the curves (the part of the run still to come), one above the other.
        // In a portrait window: the intensity under the page's notes, the saturation over the saturation curve.
        BuildAlert(parent, IntensityPanelName, IntensityTextName, IntensityCloseName, new Vector2(-64, -256), new Vector2(-64, -376), false);
        // Each alert is 304 high. In landscape the intensity takes 256 to 560 below the top and
        // the saturation 584 to 888, 24 apart; in portrait they take 376 to 680 and 1080 to 1384.
        // A change of the height has to keep them from overlapping.
        BuildAlert(parent, AlertPanel.SaturationPanelName, SaturationTextName, SaturationCloseName, new Vector2(-64, -584), new Vector2(-64, -1080), true);
        BuildEnd(parent);
    }

    /// <summary>The ring monitor of the scene, which opens the lost-sensor panel while the run is watched.</summary>
    public static O2Ring? Monitor => Helper.Find(O2Ring.ObjectName)?.GetComponent<O2Ring>();

    // ---- building blocks ----

    /// <summary>A text showing the translation of <paramref name="key"/> (nothing for an empty key: a value filled in later).</summary>
    private static Text Fixed(GameObject parent, string name, string key, float size, Color colour, TextAnchor align,
        Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, bool bold = false, bool uppercase = false)
    {
        var t = ScreenKit.Label(parent, name, key, size, colour, align, anchorMin, anchorMax, offsetMin, offsetMax, uppercase);
        // Translations differ in length, so a long one breaks into lines within its box instead of
        // running out over its neighbours.
        t.horizontalOverflow = HorizontalWrapMode.Wrap;
        if (bold) t.fontStyle = FontStyle.Bold;
        return t;
    }

    /// <summary>
    /// Both corners hang on one anchor, so the button keeps its size whatever the parent's. The
    /// centre is counted from that anchor: with anchor (1, 0), centre (-304, 120) and size 480 by
    /// 112 it covers x from -544 to -64 and y from 64 to 176, a margin of 64 to the right and
    /// below.
    /// </summary>
    private static Button Pill(GameObject parent, string name, string key, Vector2 anchor, Vector2 centre, Vector2 size, bool primary)
    {
        var go = ScreenKit.Box(parent, name, anchor, anchor, centre - size / 2, centre + size / 2);
        var image = go.AddComponent<Image>();
        // A primary button has a white label, so the theme's colour goes through ForWhiteText
        // first; the others are light grey under dark ink.
        var fill = primary ? MainSceneArt.ForWhiteText(Theme.mainColor) : Color.FromBytes(226, 230, 235);
        image.color = fill;
        // Half the height rounds the ends into semicircles: 56 for a height of 112.
        image.cornerRadius = size.Y / 2;
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        Fixed(go, name + "Label", key, 36, primary ? Color.white : ScreenKit.Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One,
            new Vector2(24, 0), new Vector2(-24, 0), bold: true, uppercase: true);
        return button;
    }

    private static SvgImage Picture(GameObject parent, string name, string svg, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var image = ScreenKit.Box(parent, name, anchorMin, anchorMax, offsetMin, offsetMax).AddComponent<SvgImage>();
        // Pictures often lie over a button, such as the close mark or the outline of a chosen
        // rating; as a click target they would take the click from it.
        image.raycastTarget = false;
        image.LoadSvg(svg);
        return image;
    }

    /// <summary>
    /// Places the picture by its centre, counted from a single anchor, so it does not stretch with
    /// the parent.
    /// </summary>
    private static SvgImage Centred(GameObject parent, string name, string svg, Vector2 anchor, Vector2 centre, Vector2 size) =>
        Picture(parent, name, svg, anchor, anchor, centre - size / 2, centre + size / 2);

    private static GameObject Screen(GameObject parent, string name)
    {
        var go = ScreenKit.Fill(parent, name);
        go.AddComponent<Image>().color = ScreenKit.Paper;
        // Hidden from the start, so the caller can add the content and fill the component's fields
        // before the panel is first shown.
        go.SetActive(false);
        return go;
    }

    /// <summary>The panel's arrangement for a portrait window, made on first use.</summary>
    private static OrientationLayout Tall(GameObject panel) => panel.GetComponent<OrientationLayout>() ?? panel.AddComponent<OrientationLayout>();

    /// <summary>
    /// Searches the whole tree under the parent. The object must have been built already and the
    /// name must match exactly: a miss is not handled here and ends in a null reference while the
    /// panels are being built.
    /// </summary>
    private static RectTransform Rect(GameObject parent, string name) => (RectTransform)ScreenKit.Deep(parent, name)!.transform;

    private static GameObject Card(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var go = ScreenKit.Box(parent, name, anchorMin, anchorMax, offsetMin, offsetMax);
        ScreenKit.Card(go);
        return go;
    }

    /// <summary>A video player drawing into a raw image over a still picture, which shows while the player has nothing;
    /// hiding the player's object hides both.</summary>
    private static VideoPlayer Player(GameObject parent, string name, string stillName, string stillSvg)
    {
        // The holder carries the player and has the still picture and the video's screen as
        // children with the same insets of 24, so the video covers the still exactly.
        var holder = ScreenKit.Fill(parent, name);
        Picture(holder, stillName, stillSvg, Vector2.Zero, Vector2.One, new Vector2(24, 24), new Vector2(-24, -24));
        var screen = ScreenKit.Box(holder, name + "Screen", Vector2.Zero, Vector2.One, new Vector2(24, 24), new Vector2(-24, -24));
        var raw = screen.AddComponent<RawImage>();
        raw.raycastTarget = false;
        raw.scaleMode = RawImage.ScaleMode.Fit;
        // Left off here, so that it does not cover the still picture before there is a video to
        // draw.
        raw.enabled = false;
        screen.AddComponent<ClipSurface>();
        var player = holder.AddComponent<VideoPlayer>();
        // Building the panel must not start a video; playing is left to the code that shows the
        // panel. The clips then loop without sound.
        player.playOnAwake = false;
        player.isLooping = true;
        player.audioOutputMode = VideoAudioOutputMode.None;
        return player;
    }

    /// <summary>A full-screen cover that fades out each time its panel is shown.</summary>
    private static void FadeCover(GameObject panel)
    {
        // Call it after the panel's content is built, so that the cover becomes the last child and
        // lies over the rest.
        var cover = ScreenKit.Fill(panel, "FadeOut");
        var image = cover.AddComponent<Image>();
        image.color = ScreenKit.Paper;
        // The cover spans the whole panel; as a click target it would block the buttons while it
        // fades.
        image.raycastTarget = false;
        var fade = cover.AddComponent<FadeOut>();
        fade.FadeOutImage = image;
        fade.FadeSpeed = 4;
        cover.SetActive(false);
    }

    /// <summary>
    /// Builds one row of icon, label, value and unit, and returns the value's text with its loader.
    /// The two share one place, so the component that receives them has to show one and hide the
    /// other.
    /// </summary>
    private static (Text value, SvgImage loader) Reading(GameObject parent, string name, string label, string icon, string valueName,
        string loaderName, string unit, float top)
    {
        // The row is 200 high and hangs from the parent's top by the given offset: -48 gives 48 to
        // 248 below the top, and a second row at -296 follows after a gap of 48.
        var row = ScreenKit.Box(parent, name, new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, top - 200), new Vector2(-48, top));
        Centred(row, name + "Icon", icon, new Vector2(0, 0.5f), new Vector2(64, 0), new Vector2(112, 112));
        Fixed(row, name + "Label", label, 32, ScreenKit.Muted, TextAnchor.LowerLeft, new Vector2(0, 0.5f), new Vector2(1, 1),
            new Vector2(152, 8), new Vector2(0, 0));
        // The value and, in its place while nothing is read, the loader; the unit after them.
        var value = Fixed(row, valueName, "", 80, ScreenKit.Ink, TextAnchor.MiddleLeft, new Vector2(0, 0), new Vector2(0, 0.5f),
            new Vector2(152, 0), new Vector2(312, 0), bold: true);
        // The unit is written straight into the text because it is the same in every language;
        // passed as a key it would be looked up as a translation.
        Fixed(row, name + "Unit", "", 32, ScreenKit.Muted, TextAnchor.MiddleLeft, new Vector2(0, 0), new Vector2(1, 0.5f),
            new Vector2(320, 0), new Vector2(0, 0)).text = unit;
        // The value fills the lower half of the row, so its middle is at a quarter of the height.
        // The loader is centred there at x = 192 and covers 156 to 228, inside the value's 152 to
        // 312.
        var loader = Centred(row, loaderName, OximetryArt.Loader(), new Vector2(0, 0.25f), new Vector2(152 + 40, 0), new Vector2(72, 72));
        return (value, loader);
    }

    // ---- the panels ----

    private static void BuildFirstRequest(GameObject parent)
    {
        // The screen takes its name from the panel's own class, which keeps the object and the
        // lookups by that constant together.
        var panel = Screen(parent, FirstRequestPanel.ObjectName);
        Fixed(panel, "FirstRequestTitle", "OXI_WEAR_TITLE", 56, ScreenKit.Ink, TextAnchor.UpperLeft,
            new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -152), new Vector2(-64, -64), bold: true);

        // The guide takes the left half and the readings the right; the offsets of -16 and 16 at
        // the shared anchor leave a gutter of 32 between the cards.
        var guide = Card(panel, "InstructionCard", new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(64, 224), new Vector2(-16, -184));
        var pictures = ScreenKit.Box(guide, "InstructionPictures", Vector2.Zero, Vector2.One, new Vector2(48, 200), new Vector2(-48, -48));
        // Both players fill the same box, so only one should be visible at a time. The panel's
        // component gets both and can hide either with its still picture.
        var ring = Player(pictures, "RingVideo", "RingStill", OximetryArt.RingOnFinger());
        var checkMe = Player(pictures, "CheckMeVideo", "CheckMeStill", OximetryArt.FingerClip());
        Fixed(guide, "InstructionText", "OXI_WEAR_GUIDE",
            32, ScreenKit.Ink, TextAnchor.UpperLeft, new Vector2(0, 0), new Vector2(1, 0), new Vector2(48, 32), new Vector2(-48, 184));

        var readings = Card(panel, "ReadingsCard", new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(16, 224), new Vector2(-64, -184));
        var (bpm, bpmLoader) = Reading(readings, "HeartReading", "OXI_HEART_RATE", OximetryArt.Heart(Alarm), "BPMText", "BPMLoader", "BPM", -48);
        var (satu, satuLoader) = Reading(readings, "SatuReading", "OXI_SATURATION", OximetryArt.Drop(Theme.mainColor), "SatuText", "SatuLoader", "%", -296);

        // Ends 608 from the right: the button takes 64 to 544 from that edge, which leaves 64
        // between the note and the button.
        var skipText = Fixed(panel, "SkipText", "OXI_VALUES_FOUND", 32, ScreenKit.Ink, TextAnchor.MiddleRight,
            new Vector2(0, 0), new Vector2(1, 0), new Vector2(64, 64), new Vector2(-608, 176));
        var skip = Pill(panel, "FirstRequestSkipButton", "OXI_NEXT", new Vector2(1, 0), new Vector2(-64 - 240, 120), new Vector2(480, 112), true);
        FadeCover(panel);

        // Added when the texts, loaders and players exist, because its fields are filled from them
        // right below.
        var c = panel.AddComponent<FirstRequestPanel>();
        c.loaderBPMImage = bpmLoader;
        c.loaderSatuImage = satuLoader;
        c.BPMText = bpm;
        c.SatuText = satu;
        c.skipText = skipText;
        c.skipButton = skip;
        c.videoPlayerRing = ring;
        c.videoPlayerCheckMe = checkMe;
        // The click only hides the panel; this handler starts nothing that comes after it.
        skip.onClick.AddListener(() => panel.SetActive(false));

        // Portrait: the guide over the readings, the note over the button.
        var tall = Tall(panel);
        tall.Add(Rect(panel, "FirstRequestTitle"), new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -200), new Vector2(-64, -64));
        // Counted from the bottom, the button keeps its landscape place at 64 to 176, the note
        // takes 200 to 336, the readings 352 to 912 and the guide starts at 944. The guide alone
        // stretches with the window's height.
        tall.Add(RectTransform.Of(guide), Vector2.Zero, Vector2.One, new Vector2(64, 944), new Vector2(-64, -232));
        tall.Add(RectTransform.Of(readings), Vector2.Zero, new Vector2(1, 0), new Vector2(64, 352), new Vector2(-64, 912));
        tall.Add(skipText.rectTransform, Vector2.Zero, new Vector2(1, 0), new Vector2(64, 200), new Vector2(-64, 336));
    }

    private static void BuildPreWorkout(GameObject parent)
    {
        var panel = Screen(parent, PreWorkoutPanel.ObjectName);
        var title = Fixed(panel, "PreWorkoutTitle", "", 48, ScreenKit.Ink,
            TextAnchor.UpperLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -232), new Vector2(-64, -64));
        // The label is made without a key because PreWorkoutPanel.Title supplies the finished
        // text.
        title.text = PreWorkoutPanel.Title("OXI_TIME_TO_START");
        // Fixed at 1120 wide around the middle, stretching only in height. Its lower edge at 392
        // stays 32 above the fatigue card, which ends at 360.
        var card = Card(panel, "PreWorkoutCard", new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(-560, 392), new Vector2(560, -264));
        // The still picture must be called "OverImage": OximetryArt.ShowTool looks for that name
        // and does nothing when it finds no such image.
        var player = Player(card, "PreWorkoutVideo", "OverImage", OximetryArt.Tool(OximetryTool.None));
        // ShowTool loads a picture but does not activate the object, so whoever wants the still
        // seen has to switch it on as well.
        ScreenKit.Deep(card, "OverImage")!.SetActive(false);
        var start = Pill(panel, PreWorkoutPanel.StartButtonName, "OXI_START", new Vector2(1, 0), new Vector2(-64 - 240, 120), new Vector2(480, 112), true);
        // The start button is made first because the fatigue check needs it in order to hold it
        // back.
        BuildFatigue(panel, start);
        FadeCover(panel);

        var c = panel.AddComponent<PreWorkoutPanel>();
        c.videoPlayer = player;
        c.title = title;
        c.skipButton = start;
        // Unlike the first-request button, this one does not hide the panel itself but leaves the
        // whole step to StartRun.
        start.onClick.AddListener(c.StartRun);

        // Portrait: the video over the fatigue check across the width, its ratings in two rows.
        var tall = Tall(panel);
        tall.Add(title.rectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -296), new Vector2(-64, -64));
        tall.Add(RectTransform.Of(card), Vector2.Zero, Vector2.One, new Vector2(64, 680), new Vector2(-64, -328));
        // Lies between the button, which ends at 176, and the video, which starts at 680: from 208
        // to 648 it keeps 32 to each.
        tall.Add(Rect(panel, "FatigueCard"), Vector2.Zero, new Vector2(1, 0), new Vector2(64, 208), new Vector2(-64, 648));
        tall.Add(Rect(panel, EffortFeedback.FatigueSelectionName), Vector2.Zero, Vector2.One, new Vector2(48, 96), new Vector2(-48, -120));
        // The hint and the bubble get the same rectangle, as in landscape, where the bubble starts
        // hidden so that the two don't overlap.
        foreach (var under in new[] { "FatigueHint", "FatigueBubble" })
            tall.Add(Rect(panel, under), Vector2.Zero, new Vector2(1, 0), new Vector2(48, 12), new Vector2(-48, 88));
        for (int i = 0; i <= 10; i++)
        {
            // Ratings 0 to 5 form the upper row and 6 to 10 the lower, each column 108 from the
            // last: rating 5 lands at x = 540, y = 56 and rating 6 at x = 0, y = -56. The rows end
            // 8 above and start 8 below the middle, a gap of 16 that holds the bar under a chosen
            // rating.
            float x = (i <= 5 ? i : i - 6) * (96 + 12), y = i <= 5 ? 56 : -56;
            tall.Add(Rect(panel, "Fatigue" + i), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(x, y - 48), new Vector2(x + 96, y + 48));
        }
    }

    /// <summary>The fatigue check before the run: a rating of 0 to 2 lets the patient start, 3 or more holds the start
    /// button until the patient has rested and rated again.</summary>
    private static void BuildFatigue(GameObject panel, Button start)
    {
        // The question has room for two lines (a long Greek or German one).
        var card = Card(panel, "FatigueCard", new Vector2(0, 0), new Vector2(0, 0), new Vector2(64, 64), new Vector2(1344, 360));
        Fixed(card, "FatigueTitle", "OXI_FATIGUE_QUESTION", 32, ScreenKit.Ink,
            TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, -112), new Vector2(-48, -16));
        var row = ScreenKit.Box(card, EffortFeedback.FatigueSelectionName, new Vector2(0, 0), new Vector2(1, 1), new Vector2(48, 64), new Vector2(-48, -120));
        // The hint and the bubble below take the same strip at the card's foot, so only one of
        // them may be visible.
        var hint = Fixed(card, "FatigueHint", "OXI_FATIGUE_HINT", 28, ScreenKit.Muted,
            TextAnchor.MiddleLeft, new Vector2(0, 0), new Vector2(1, 0), new Vector2(48, 16), new Vector2(-48, 60));
        var bubble = Fixed(card, "FatigueBubble", "OXI_FATIGUE_OK", 28, Color.FromBytes(15, 110, 60), TextAnchor.MiddleLeft,
            new Vector2(0, 0), new Vector2(1, 0), new Vector2(48, 16), new Vector2(-48, 60), bold: true);
        bubble.gameObject.SetActive(false);

        var fatigue = row.AddComponent<EffortFeedback>();
        var ink = ScreenKit.Ink;
        for (int i = 0; i <= 10; i++)
        {
            // Eleven buttons of 96 with gaps of 12: rating 10 starts at 1080 and ends at 1176,
            // just within the 1184 the card leaves for the row. Larger buttons or gaps would run
            // out of it.
            float x = i * (96 + 12);
            var b = ScreenKit.Box(row, "Fatigue" + i, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(x, -48), new Vector2(x + 96, 48));
            var image = b.AddComponent<Image>();
            // Half of the button's 96, which makes it a circle.
            image.cornerRadius = 48;
            var button = b.AddComponent<Button>();
            button.targetGraphic = image;
            var colors = button.colors;
            // Selected, highlighted and pressed share the effort colour of this rating, taken from
            // the page's own scale so that a number has the same colour in both places.
            colors.selectedColor = colors.highlightedColor = colors.pressedColor = O2RingPageBuilder.EffortColour(i);
            colors.disabledColor = Color.FromBytes(226, 230, 235);
            button.colors = colors;
            // The two marks of the chosen rating: an outline and a bar under it.
            Picture(b, "FatigueChosen" + i, "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 96 96'><circle cx='48' cy='48' r='45' fill='none' stroke='" +
                MainSceneArt.Hex(ink) + "' stroke-width='5'/></svg>", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            // Sits below the button, from 6 to 14 under its lower edge. It belongs to the button,
            // so it moves with it into the portrait rows.
            var bar = ScreenKit.Box(b, "FatigueMark" + i, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-20, -14), new Vector2(20, -6)).AddComponent<Image>();
            bar.color = ink;
            bar.cornerRadius = 4;
            bar.raycastTarget = false;
            Fixed(b, "FatigueLabel" + i, "", 48, ink, TextAnchor.MiddleCenter,
                Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, bold: true).text = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The handlers need a copy of their own: a for loop has one shared variable, so
            // without the copy every button would report 11, the value after the loop.
            int rating = i;
            button.onClick.AddListener(() => fatigue.SelectEffort(rating));
            // Added in rising order, so a button's index in the list is its rating.
            fatigue.feedbacknumbers.Add(button);
        }
        fatigue.skipButton = start;
        fatigue.noFeedbackText = hint.gameObject;
        fatigue.feedbackBubble = bubble.gameObject;
        // Comes last, when the buttons, the start button, the hint and the bubble have all been
        // handed over.
        fatigue.ResetBorgRating();
    }

    /// <summary>
    /// Builds a hidden overlay with a centred card and returns the card, not the overlay. Callers
    /// put their buttons on the card and reach the overlay as its parent, so the card has to stay
    /// the overlay's direct child.
    /// </summary>
    private static GameObject Modal(GameObject parent, string name, Vector2 size, string icon, string title, string body)
    {
        var panel = ScreenKit.Overlay(parent, name);
        panel.SetActive(false);
        var card = Card(panel, name + "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), -size / 2, size / 2);
        // The centre at 64 + 56 puts the icon 64 from the card's left and top; it ends at 176, and
        // the title starts 32 further on, at 208.
        Centred(card, name + "Icon", icon, new Vector2(0, 1), new Vector2(64 + 56, -64 - 56), new Vector2(112, 112));
        var heading = Fixed(card, name + "Title", title, 56, ScreenKit.Ink, TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(1, 1),
            new Vector2(208, -176), new Vector2(-64, -64), bold: true);
        // A long title takes two lines at the next step of the type scale rather than being cut.
        heading.FitSizeBetween(40, 56);
        var text = Fixed(card, name + "Body", body, 32, ScreenKit.Ink, TextAnchor.UpperLeft, new Vector2(0, 1), new Vector2(1, 1),
            new Vector2(64, -320), new Vector2(-64, -208));
        // Portrait: a card of the narrow side, the body with room for more lines.
        var tall = Tall(panel);
        // The card keeps its centre and only changes its size; a pause card of 1328 by 560 becomes
        // 1000 by 920.
        tall.Add(RectTransform.Of(card), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), -PortraitCard(size) / 2, PortraitCard(size) / 2);
        tall.Add(text.rectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -400), new Vector2(-64, -208));
        return card;
    }

    /// <summary>A modal's card in portrait: 1000 wide, taller by what the narrower body and the stacked buttons take.</summary>
    private static Vector2 PortraitCard(Vector2 landscape) => new(1000, landscape.Y + 360);

    private static void BuildPause(GameObject parent)
    {
        var card = Modal(parent, SanvorixPause.ObjectName, new Vector2(1328, 560), OximetryArt.Pause(), "OXI_PAUSE_TITLE",
            "OXI_PAUSE_BODY");
        // The component belongs on the overlay, which is the object that is shown and hidden, and
        // not on the card.
        var pause = card.transform.parent!.gameObject.AddComponent<SanvorixPause>();
        Pill(card, "PauseExitButton", "OXI_EXIT", new Vector2(0, 0), new Vector2(64 + 160, 112), new Vector2(320, 112), false).onClick.AddListener(pause.Exit);
        // Starts 32 after the exit button: exit covers 64 to 384 and this one 416 to 816. Resume
        // starts at 864 on the 1328 wide card, so a wider button here would soon touch it.
        Pill(card, "PauseRestartButton", "OXI_RESTART", new Vector2(0, 0), new Vector2(64 + 320 + 32 + 200, 112), new Vector2(400, 112), false).onClick.AddListener(pause.Restart);
        Pill(card, "PauseResumeButton", "OXI_RESUME", new Vector2(1, 0), new Vector2(-64 - 200, 112), new Vector2(400, 112), true).onClick.AddListener(pause.Resume);
        // Portrait: the three buttons one over the other, resuming on top.
        var tall = Tall(card.transform.parent!.gameObject);
        // Each row is 112 high and 136 above the one below, which leaves gaps of 24: row 0 covers
        // 56 to 168 and row 2 covers 328 to 440. The body ends 520 above the foot of the 920 high
        // card.
        foreach (var (button, row) in new[] { ("PauseResumeButton", 2), ("PauseRestartButton", 1), ("PauseExitButton", 0) })
            tall.Add(Rect(card, button), Vector2.Zero, new Vector2(1, 0), new Vector2(64, 56 + row * 136), new Vector2(-64, 168 + row * 136));
    }

    private static void BuildLostSensor(GameObject parent)
    {
        var card = Modal(parent, LostSensorPanel.ObjectName, new Vector2(1280, 800), OximetryArt.Drop(Alarm), "OXI_LOST_TITLE",
            "OXI_LOST_BODY");
        // Takes what the heading and body above and the buttons below leave over: 800 - 320 - 208
        // = 272, enough for a reading's row of 200.
        var readings = ScreenKit.Box(card, "LostReadings", new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 208), new Vector2(0, -320));
        var left = ScreenKit.Box(readings, "LostHeart", new Vector2(0, 0), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var right = ScreenKit.Box(readings, "LostSatu", new Vector2(0.5f, 0), new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
        var (heart, heartLoader) = Reading(left, "LostHeartReading", "OXI_HEART_RATE", OximetryArt.Heart(Alarm), "LostHeartText", "LostHeartLoader", "BPM", 0);
        var (satu, satuLoader) = Reading(right, "LostSatuReading", "OXI_SATURATION", OximetryArt.Drop(Theme.mainColor), "LostSatuText", "LostSatuLoader", "%", 0);
        var lost = card.transform.parent!.gameObject.AddComponent<LostSensorPanel>();
        Pill(card, "LostLeaveButton", "OXI_EXIT", new Vector2(0, 0), new Vector2(64 + 160, 112), new Vector2(320, 112), false).onClick.AddListener(lost.GoBackToMain);
        var resume = Pill(card, "ContinueButton", "OXI_CONTINUE", new Vector2(1, 0), new Vector2(-64 - 200, 112), new Vector2(400, 112), true);
        resume.onClick.AddListener(lost.Resume);
        // The patient can't continue at first; LostSensorPanel receives the button below and can
        // release it.
        resume.interactable = false;
        lost.HeartText = heart;
        lost.SaturationText = satu;
        lost.LoaderImageHeart = heartLoader;
        lost.LoaderImageSaturation = satuLoader;
        lost.ContinueButton = resume;
        // Portrait: the two readings one over the other.
        var tall = Tall(card.transform.parent!.gameObject);
        // The portrait card is 1160 high, so 560 remain here and each half gets 280. The rows hang
        // from the top of their halves and span their width, so they need no portrait entries of
        // their own.
        tall.Add(RectTransform.Of(readings), Vector2.Zero, Vector2.One, new Vector2(0, 200), new Vector2(0, -400));
        tall.Add(RectTransform.Of(left), new Vector2(0, 0.5f), Vector2.One, Vector2.Zero, Vector2.Zero);
        tall.Add(RectTransform.Of(right), Vector2.Zero, new Vector2(1, 0.5f), Vector2.Zero, Vector2.Zero);
    }

    /// <summary>Slides between 0 (in) and <see cref="SlideOut"/> (out, beyond the right edge) on each "OnClick".</summary>
    private static AnimatorController SlideController()
    {
        // Starts at twice the average speed and ends at rest, which makes the curve a parabola.
        // From 920 to 0 in 0.25 s the first slope is -7360 a second, and halfway in time the card
        // has 230 left to go.
        static AnimationCurve EaseOut(float from, float to) =>
            new(new Keyframe(0, from, 0, 2 * (to - from) / SlideSeconds), new Keyframe(SlideSeconds, to, 0, 0));
        // Holds the card outside until the first trigger. "Slide" is the name of the child that
        // BuildAlert creates, so the clips and that child must be renamed together.
        var hidden = new AnimationClip("AlertHidden").SetCurve("Slide", "localPosition.x", AnimationCurve.Constant(0, SlideSeconds, SlideOut));
        var slideIn = new AnimationClip("AlertIn").SetCurve("Slide", "localPosition.x", EaseOut(SlideOut, 0));
        var slideOut = new AnimationClip("AlertOut").SetCurve("Slide", "localPosition.x", EaseOut(0, SlideOut));
        var c = new AnimatorController("AlertSlide");
        c.AddParameter(AlertPanel.Trigger, AnimatorControllerParameterType.Trigger);
        var trigger = new AnimatorCondition(AlertPanel.Trigger, AnimatorConditionMode.If, 0);
        // Hidden is left once and never entered again; from then on the one trigger switches
        // between In and Out. It carries no direction, so a second trigger while the card is in
        // sends it out, and the sender has to know which state it is in.
        c.AddState("Hidden", hidden).AddTransition("In", trigger);
        c.AddState("In", slideIn).AddTransition("Out", trigger);
        c.AddState("Out", slideOut).AddTransition("In", trigger);
        return c;
    }

    /// <summary>
    /// The outer panel keeps its place and only its child "Slide" moves, so the portrait rectangle
    /// and the animation don't disturb each other.
    /// </summary>
    private static void BuildAlert(GameObject parent, string name, string textName, string closeName, Vector2 topRight, Vector2 topRightTall, bool saturation)
    {
        var size = new Vector2(800, 304);
        var panel = ScreenKit.Box(parent, name, new Vector2(1, 1), new Vector2(1, 1), topRight - size, topRight);
        Tall(panel).Add(RectTransform.Of(panel), Vector2.One, Vector2.One, topRightTall - size, topRightTall);
        var slide = ScreenKit.Fill(panel, "Slide");
        // Puts the card outside at once, so it can't be seen at its resting place before the
        // animator has set a position.
        slide.transform.localPosition = new Vector3(SlideOut, 0, 0);
        // The text is white on both alerts: the alarm red is used as it is, while the theme's
        // colour is first adapted to carry white.
        var fill = saturation ? Alarm : MainSceneArt.ForWhiteText(Theme.mainColor);
        ScreenKit.Card(slide, fill);
        var media = ScreenKit.Box(slide, name + "Media", new Vector2(0, 0), new Vector2(0, 1), new Vector2(24, 24), new Vector2(224, -24));
        var mediaBack = media.AddComponent<Image>();
        mediaBack.color = Color.white;
        mediaBack.cornerRadius = 16;
        mediaBack.raycastTarget = false;
        // Only the intensity alert names its still "OverImage", the name OximetryArt.ShowTool
        // looks for; the saturation alert's picture goes by a name of its own.
        Player(media, name + "Video", saturation ? "SatuStill" : "OverImage", saturation ? OximetryArt.RingOnFinger(reading: false) : OximetryArt.Gauge());
        Fixed(slide, textName, "", 40, Color.white, TextAnchor.MiddleLeft, new Vector2(0, 0), new Vector2(1, 1),
            new Vector2(256, 24), new Vector2(-88, -24), bold: true);
        var close = ScreenKit.Box(slide, closeName, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-96, -96), new Vector2(0, 0));
        var closeImage = close.AddComponent<Image>();
        // Invisible but still the click area: 96 by 96 around a much smaller cross, which ignores
        // clicks itself and lets them through to this image.
        closeImage.color = new Color(1, 1, 1, 0);
        close.AddComponent<Button>().targetGraphic = closeImage;
        Picture(close, closeName + "Mark", OximetryArt.Close(Color.white), Vector2.Zero, Vector2.One, new Vector2(24, 24), new Vector2(-24, -24));
        var alert = panel.AddComponent<AlertPanel>();
        // Each alert gets a controller of its own, built anew by the call.
        panel.AddComponent<Animator>().runtimeAnimatorController = SlideController();
        // SlideOut here is the alert's method, not the distance constant of the same name in this
        // class.
        close.GetComponent<Button>()!.onClick.AddListener(alert.SlideOut);
    }

    /// <summary>
    /// Builds the end panel and, beside it, the cover that fades in. The figures stay empty here;
    /// EndPanel receives their texts to fill.
    /// </summary>
    private static void BuildEnd(GameObject parent)
    {
        var panel = ScreenKit.Fill(parent, EndPanel.ObjectName);
        panel.SetActive(false);
        var back = ScreenKit.Fill(panel, "EndBackground");
        back.AddComponent<Image>().color = ScreenKit.Paper;
        var bottom = ScreenKit.Box(panel, "Bottom", new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, 240));
        var done = Pill(bottom, "DoneButton", "OXI_DONE", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 112), true);

        // The card's box rests in the middle of the room over the button; what it shows slides in from below it.
        var size = new Vector2(1600, 640);
        // The box holds the resting place and takes the portrait rectangle, while the card inside
        // it carries the entry offset. The card can therefore slide to 0 in either arrangement.
        var box = ScreenKit.Box(panel, "EndCard", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), -size / 2, size / 2);
        var card = ScreenKit.Fill(box, EndPanel.SlideName);
        ScreenKit.Card(card);
        // Starts below its box by the distance EndPanel defines, so the start of the movement and
        // the code that ends it use the same number.
        card.transform.localPosition = new Vector3(0, -EndPanel.EntryDrop, 0);
        Centred(card, "EndIcon", OximetryArt.Done(), new Vector2(0, 1), new Vector2(64 + 56, -64 - 56), new Vector2(112, 112));
        var title = Fixed(card, "EndTitle", "OXI_END_TITLE", 56, ScreenKit.Ink, TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(1, 1),
            new Vector2(208, -176), new Vector2(-64, -64), bold: true);
        // A long title takes two lines at the next step of the type scale rather than being cut.
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 40;
        title.resizeTextMaxSize = 56;
        // Each entry gives a tile's object name, its label's text key and the name of its value
        // text. The order counts: the values are handed to EndPanel by position further down, and
        // the portrait rows are chosen by index.
        var figures = new[] { ("EndTime", "OXI_DURATION", "timeText"), ("EndBpmMin", "OXI_HEART_RATE_MIN", "BPMmin"), ("EndBpmMax", "OXI_HEART_RATE_MAX", "BPMmax"),
            ("EndSatAverage", "OXI_SATURATION_AVERAGE", "satAverage"), ("EndSatMin", "OXI_SATURATION_MIN", "satMin") };
        var texts = new Text[figures.Length];
        // The 4 gaps and 5 tiles are written for five figures: (1600 - 128 - 96) / 5 = 275.2.
        // Another number of figures needs these changed too.
        float width = (size.X - 128 - 4 * 24) / 5;
        var tiles = new RectTransform[figures.Length];
        for (int i = 0; i < figures.Length; i++)
        {
            // Tiles follow each other at 299.2, so the last one starts at 1260.8 and ends at 1536,
            // 64 before the card's edge.
            float x = 64 + i * (width + 24);
            var tile = ScreenKit.Box(card, figures[i].Item1, new Vector2(0, 0), new Vector2(0, 0), new Vector2(x, 64), new Vector2(x + width, 64 + 320));
            tiles[i] = RectTransform.Of(tile);
            var tileBack = tile.AddComponent<Image>();
            tileBack.color = ScreenKit.Paper;
            tileBack.cornerRadius = 24;
            tileBack.raycastTarget = false;
            Fixed(tile, figures[i].Item1 + "Label", figures[i].Item2, 28, ScreenKit.Muted, TextAnchor.UpperCenter, new Vector2(0, 1), new Vector2(1, 1),
                new Vector2(16, -120), new Vector2(-16, -32));
            texts[i] = Fixed(tile, figures[i].Item3, "", 56, ScreenKit.Ink, TextAnchor.MiddleCenter, new Vector2(0, 0), new Vector2(1, 1),
                new Vector2(8, 24), new Vector2(-8, -120), bold: true);
        }

        // Portrait: a card of the narrow side, a little above the middle to leave the button its room; the run's
        // length across the card's width, the heart rates side by side under it and the saturations under those.
        var tall = Tall(panel);
        var portrait = new Vector2(952, 1248);
        tall.Add(RectTransform.Of(box), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 120) - portrait / 2, new Vector2(0, 120) + portrait / 2);
        tall.Add(title.rectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(208, -232), new Vector2(-64, -64));
        // Two tiles side by side: (952 - 128 - 24) / 2 = 400 each.
        float half = (portrait.X - 128 - 24) / 2;
        const float row = 288, gap = 24;
        for (int i = 0; i < tiles.Length; i++)
        {
            // Rows count from the bottom: index 0, the duration, goes to row 2, the heart rates 1
            // and 2 to row 1, and the saturations 3 and 4 to row 0.
            int r = i == 0 ? 2 : i <= 2 ? 1 : 0;
            // Odd indices stand on the left at 64 and even ones on the right at 488, while index 0
            // takes the full 824. Row 2 starts at 64 + 2 * 312 = 688 and ends at 976, 40 below the
            // title.
            float x = i == 0 || i % 2 == 1 ? 64 : 64 + half + gap, w = i == 0 ? portrait.X - 128 : half, y = 64 + r * (row + gap);
            tall.Add(tiles[i], Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(x + w, y + row));
        }
        var end = panel.AddComponent<EndPanel>();
        // EndPanel moves the card and not the box, which keeps the resting place fixed.
        end.slide = card.transform;
        (end.timeText, end.BPMmin, end.BPMmax, end.satAverage, end.satMin) = (texts[0], texts[1], texts[2], texts[3], texts[4]);
        done.onClick.AddListener(end.ReturnHome);

        // A sibling of the end panel and not its child, so it can cover the page while the end
        // panel is still hidden.
        var fadeCover = ScreenKit.Fill(parent, EndPanel.FadeName);
        var fadeImage = fadeCover.AddComponent<Image>();
        fadeImage.color = ScreenKit.Paper;
        var fadeIn = fadeCover.AddComponent<FadeIn>();
        fadeIn.FadeWhenTriggered = true;
        fadeIn.FadeSpeed = 2;
        // Inactive until other code shows it; left active it would lie over the whole page from
        // the start.
        fadeCover.SetActive(false);
    }
}

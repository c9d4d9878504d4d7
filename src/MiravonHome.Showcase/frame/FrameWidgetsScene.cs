/*
 * Builds a one-screen gallery in code, in which each widget runs on sample data. Build sets up the
 * canvas and header, then makes six cards with Card and passes each content area to its own Build
 * method; the banner goes on the root last. Those methods mostly follow one pattern: create the
 * child objects first, add the widget component, set its fields, and only then call its fill or
 * start method. Picture and Icon supply the images they share. SwitchOnAtStart is a small helper
 * that sets the sliding switch again a few frames later, when the track has its size.
 */
using System.Numerics;
using MiravonHome.Store;
using Platform.Ui;

namespace MiravonHome.Showcase.Frame;

/// <summary>
/// A development screen with the frame's own widgets on sample records: the objective toggles, an objective's
/// progress ring and steps, trophies on their way and complete, patient entries, the switches and the password eye,
/// the text and picture effects, a draggable chip and the slide-in banner.
/// </summary>
public static class FrameWidgetsScene
{
    public const string Name = "FrameWidgets";

    private static readonly Color Ground = Color.FromBytes(241, 244, 248);
    private static readonly Color Ink = Color.FromBytes(30, 38, 51);
    private static readonly Color Muted = Color.FromBytes(90, 99, 112);
    private static readonly Color Track = Color.FromBytes(222, 228, 236);

    /// <summary>
    /// These are floats, so Gap / 2 is exactly 16 on each side of an inner edge.
    /// </summary>
    private const float Margin = 64, Gap = 32, HeaderHeight = 128;

    public static void Build(Scene scene)
    {
        // Chosen before any label is made, because the labels below are given text keys rather
        // than finished text.
        ShowcaseTexts.Use(Name);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiFactory.Canvas(Name);
        canvas.GetComponent<CanvasScaler>()!.referenceResolution = new Vector2(1920, 1080);
        var root = canvas.gameObject;
        root.AddComponent<Image>().color = Ground;

        var header = UiFactory.Anchored(root, "Header", new Vector2(0, 1), Vector2.One, new Vector2(0, -HeaderHeight), Vector2.Zero);
        header.AddComponent<Image>().color = Theme.mainColor;
        var headInk = Contrast.TextOn(Theme.mainColor, 40);
        UiText.Label(header, "Title", "FRAME_DEMO_TITLE", 40, headInk, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One,
            new Vector2(Margin, 40), new Vector2(-Margin, -16));
        // The ink is worked out again for this label because Contrast.TextOn takes the text size,
        // and 28 may call for another colour than 40.
        UiText.Label(header, "Subtitle", "FRAME_DEMO_SUBTITLE", 28, Contrast.TextOn(Theme.mainColor, 28), TextAnchor.MiddleLeft, Vector2.Zero, new Vector2(1, 0),
            new Vector2(Margin, 8), new Vector2(-Margin, 48));

        // At 1920 by 1080 the body is 1792 wide and 888 high: 64 off each side, 32 off the bottom,
        // and 160 (header plus gap) off the top.
        var body = UiFactory.Anchored(root, "Body", Vector2.Zero, Vector2.One, new Vector2(Margin, Margin / 2), new Vector2(-Margin, -HeaderHeight - Gap));
        BuildObjectives(Card(body, "Objectives", "FRAME_DEMO_OBJECTIVES", 0, 0));
        BuildProgress(Card(body, "Progress", "FRAME_DEMO_PROGRESS", 1, 0));
        BuildTrophies(Card(body, "Trophies", "FRAME_DEMO_TROPHIES", 2, 0));
        BuildPatients(Card(body, "Patients", "FRAME_DEMO_PATIENTS", 0, 1));
        BuildControls(Card(body, "Controls", "FRAME_DEMO_CONTROLS", 1, 1));
        BuildEffects(Card(body, "Effects", "FRAME_DEMO_EFFECTS", 2, 1));
        // Placed on the root after header and body, not inside a card, so that it can come down
        // over them.
        BuildBanner(root);
    }

    /// <summary>A white card in the three-by-two grid; answers its content area under the title.</summary>
    private static GameObject Card(GameObject body, string name, string titleKey, int column, int row)
    {
        // Anchors count from the bottom while rows count from the top, hence the 1 minus. Column
        // 1, row 1 gives x from 1/3 to 2/3 and y from 0 to 1/2. The f suffixes keep the division
        // from being done in whole numbers.
        float x0 = column / 3f, x1 = (column + 1) / 3f, y1 = 1 - row / 2f, y0 = 1 - (row + 1) / 2f;
        // Only inner edges give up half a gap, so two neighbours stand 16 + 16 = 32 apart and the
        // outer edges stay flush with the body. The middle column is therefore 16 narrower than
        // the outer ones.
        var card = UiFactory.Anchored(body, name, new Vector2(x0, y0), new Vector2(x1, y1),
            new Vector2(column == 0 ? 0 : Gap / 2, row == 1 ? 0 : Gap / 2), new Vector2(column == 2 ? 0 : -Gap / 2, row == 0 ? 0 : -Gap / 2));
        var bg = card.AddComponent<Image>();
        bg.color = Color.white;
        bg.cornerRadius = 24;
        UiText.Label(card, "Title", titleKey, 32, Ink, TextAnchor.MiddleLeft, new Vector2(0, 1), Vector2.One, new Vector2(32, -72), new Vector2(-32, -16));
        // The top 84 units are kept for the title. At the reference size a card is 428 high, which
        // leaves 428 - 84 - 24 = 320 for the content; the fixed row positions in the Build methods
        // have to fit within that.
        return UiFactory.Anchored(card, "Content", Vector2.Zero, Vector2.One, new Vector2(32, 24), new Vector2(-32, -84));
    }

    /// <summary>
    /// Makes a purely decorative image: it keeps its proportions and takes no taps, so a press on
    /// an icon reaches the button behind it. The sprite may be null; the callers do this for icons
    /// they create before the widget that is filled with a record.
    /// </summary>
    private static Image Picture(GameObject parent, string name, Sprite? sprite, Color color, Vector2 anchorMin, Vector2 anchorMax, Vector2 offMin, Vector2 offMax)
    {
        var img = UiFactory.Anchored(parent, name, anchorMin, anchorMax, offMin, offMax).AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>
    /// Turns a bare icon name into a path under the widget icon folder. The result can be null, so
    /// a caller that needs a real picture has to filter, as the animator in BuildEffects does.
    /// </summary>
    private static Sprite? Icon(string name) => WidgetIcons.Load(WidgetIcons.Folder + name);

    // ---- objectives ----

    private static void BuildObjectives(GameObject c)
    {
        // These are objective ids, not row numbers: a row is switched on only if its record's id
        // is 0 or 3, wherever it stands in the list.
        var chosen = new[] { 0, 3 };
        // Take gives fewer rows, and no error, when there are fewer than three definitions.
        var shown = LocalDBMgr.Definitions.objectives.Take(3).ToList();
        // Rows are 96 high and start every 108, so 12 lies between them. Row 2 runs from -216 to
        // -312, just inside the 320 of the content area; a fourth row would not fit.
        for (int i = 0; i < shown.Count; i++)
        {
            // one row each: the icon on the left, the name beside it
            var go = UiFactory.Anchored(c, "ObjButton" + i, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -96 - i * 108), new Vector2(0, -i * 108));
            var face = go.AddComponent<Image>();
            face.color = Color.FromBytes(236, 241, 248);
            face.cornerRadius = 24;
            var icon = Picture(go, "icon", null, Color.white, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(20, -36), new Vector2(92, 36));
            // Made with UiFactory.Label and an empty string, as there is no text key here: the
            // words come from the record given to fill.
            var label = UiFactory.Label(go, "label", "", 28, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, new Vector2(116, 4), new Vector2(-16, -4));
            // The icon and label exist before the component is added, its colours are set before
            // init, and activate comes last, on a row that is already filled. Keep this order.
            var b = go.AddComponent<ObjButton>();
            b.changeColor = icon;
            b.focusedColor = Theme.mainColor;
            b.defaultColor = Color.FromBytes(116, 122, 129);
            b.init();
            b.fill(shown[i]);
            if (chosen.Contains(shown[i].id)) b.activate();
        }
    }

    private static void BuildProgress(GameObject c)
    {
        var w = UiFactory.Anchored(c, "ObjWidget", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // A 260 unit square, centred on the left edge. The rows begin at 292, which leaves 32
        // between.
        var ring = UiFactory.Anchored(w, "ring", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, -130), new Vector2(260, 130));
        Picture(ring, "track", Icon(WidgetIcons.Ring), Track, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The same ring picture lies on the track in the theme colour. As a radial filled image it
        // can be drawn in part, and the track shows through where it is not drawn.
        var circle = Picture(ring, "circle", Icon(WidgetIcons.Ring), Theme.mainColor, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        circle.type = Image.Type.Filled;
        circle.fillMethod = Image.FillMethod.Radial360;
        Picture(ring, "icon", null, Ink, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-60, -60), new Vector2(60, 60));

        var rows = UiFactory.Anchored(w, "rows", Vector2.Zero, Vector2.One, new Vector2(292, 0), Vector2.Zero);
        var layout = rows.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 16;
        layout.childAlignment = TextAnchor.MiddleLeft;
        // The group sets the row heights from their preferred height but does not stretch them to
        // fill the space. Three rows take 3 x 76 + 2 x 16 = 260, the same as the ring.
        layout.childControlHeight = true;
        layout.childForceExpandHeight = false;

        // The pattern row hangs on the card's content and not on "rows", so the layout group does
        // not count it as a row of its own.
        var template = UiFactory.Anchored(c, "SubObjRow", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, 76));
        // The layout group reads this value, so it must agree with the 76 in the offsets above if
        // the row is to keep its shape.
        template.AddComponent<LayoutElement>().preferredHeight = 76;
        UiFactory.Label(template, "name", "", 28, Ink, TextAnchor.UpperLeft, new Vector2(0, 0), Vector2.One, new Vector2(0, 0), new Vector2(0, 0));
        // the track is a shape, so that the row's first image is its bar
        var trackShape = UiFactory.Anchored(template, "track", Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, 16)).AddComponent<ShapeGraphic>();
        trackShape.color = Track;
        trackShape.cornerRadius = 8;
        // Covers the track exactly, 16 high along the bottom edge, and comes after it so that the
        // filled part is drawn on top.
        var bar = Picture(template, "bar", null, Theme.mainColor, Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, 16));
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.cornerRadius = 8;
        // Switched off so that the pattern itself does not show in the card.
        template.SetActive(false);

        var widget = w.AddComponent<ObjWidget>();
        // Both the pattern and the parent must be set before fill, which is the call that brings
        // in the record.
        widget.subObjPrefab = template;
        widget.subObjParent = rows.transform;
        // Needs at least one objective definition, since index 0 throws on an empty list. The
        // three amounts differ so that the steps can be told apart.
        var walk = new ObjectivePatient(LocalDBMgr.Definitions.objectives[0].id, 1) { sub_obj_1_amount = 100, sub_obj_2_amount = 65, sub_obj_3_amount = 20 };
        widget.fill(walk);
    }

    private static void BuildTrophies(GameObject c)
    {
        // Each description is the key that finds the trophy's definition below, so it has to match
        // one there exactly; First throws if none does.
        var samples = new (string description, int quantity)[] { ("TROPHY_REP_EXERS", 30), ("TROPHY_ISO_BEST", 40) };
        for (int i = 0; i < samples.Length; i++)
        {
            // one row each: the hexagon on the left, the description beside it
            var go = UiFactory.Anchored(c, "Trophy" + i, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -150 - i * 164), new Vector2(0, -i * 164));
            // The frame is 130 by 150, as high as its row, and the description starts at 156, 26
            // to its right.
            var hex = UiFactory.Anchored(go, "frame", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, -75), new Vector2(130, 75));
            Picture(hex, "track", Icon(WidgetIcons.Hexagon), Track, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            // Sits between the track and the icon: the order in which these three are created is
            // the order in which they are stacked.
            var fill = UiFactory.Anchored(hex, "hexagon", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<HexagonFill>();
            fill.sprite = Icon(WidgetIcons.Hexagon);
            // Moves the theme colour 55 percent of the way to white. A channel at 0.2 becomes 0.2
            // + 0.8 x 0.55 = 0.64.
            fill.color = Color.Lerp(Theme.mainColor, Color.white, 0.55f);
            fill.preserveAspect = true;
            Picture(hex, "icon", null, Color.white, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-42, -42), new Vector2(42, 42));
            UiFactory.Label(go, "trhDesc", "", 28, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, new Vector2(156, 0), Vector2.Zero);
            var structure = LocalDBMgr.Definitions.trophies.First(t => t.description == samples[i].description);
            var record = new TrophyPatient(structure.id, 1);
            // The quantity goes into the record before fill is called with it.
            record.setQuantity(samples[i].quantity);
            go.AddComponent<Trophy>().fill(record);
        }
    }

    // ---- patients ----

    private static void BuildPatients(GameObject c)
    {
        // One record has no spriteName and the other names a picture, so both cases go through
        // PatientButton.
        var people = new[] { new PatientEntity { name = "Ada Rossi" }, new PatientEntity { name = "Luca Bianchi", spriteName = WidgetIcons.Avatar } };
        // Created before the entries because their callbacks write to it: it shows a prompt until
        // an entry is picked, then that person's name.
        var picked = UiText.Label(c, "Picked", "FRAME_DEMO_PICK", 28, Muted, TextAnchor.MiddleLeft, new Vector2(0, 0), new Vector2(0.62f, 0),
            new Vector2(0, 0), new Vector2(0, 72));
        for (int i = 0; i < people.Length; i++)
        {
            var go = UiFactory.Anchored(c, "PatientButton" + i, new Vector2(0, 1), new Vector2(0.62f, 1), new Vector2(0, -104 - i * 120), new Vector2(0, -i * 120));
            var face = go.AddComponent<Image>();
            face.color = Color.FromBytes(236, 241, 248);
            face.cornerRadius = 24;
            go.AddComponent<Button>().targetGraphic = face;
            Picture(go, "user", null, Color.white, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, -40), new Vector2(96, 40));
            UiFactory.Label(go, "name", "", 32, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, new Vector2(120, 0), new Vector2(-16, 0));
            go.AddComponent<QXButton>();
            var entry = go.AddComponent<PatientButton>();
            // Set before fill and for both entries, whether or not the record names a picture of
            // its own.
            entry.basePhoto = Icon(WidgetIcons.UserPhoto);
            // A fresh variable on each pass, so each callback keeps its own person. Reading
            // people[i] inside the callback would use the final i, which is 2 and past the end of
            // the array.
            var who = people[i];
            entry.fill(who, () => picked.text = who.name);
        }

        // a chip that follows the finger towards the bottom left of where it starts
        var chip = UiFactory.Anchored(c, "Draggable", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-220, 0), new Vector2(0, 88));
        var chipFace = chip.AddComponent<Image>();
        chipFace.color = Theme.mainColor;
        // Half the chip's height of 88, for fully round ends.
        chipFace.cornerRadius = 44;
        UiText.Label(chip, "Label", "FRAME_DEMO_DRAG", 28, Contrast.TextOn(Theme.mainColor, 28), TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(8, 0), new Vector2(-8, 0));
        chip.AddComponent<DraggableObj>();
    }

    // ---- switches and input ----

    private static void BuildControls(GameObject c)
    {
        // the sliding switch
        UiText.Label(c, "SoundLabel", "FRAME_DEMO_SOUND", 28, Ink, TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -64), new Vector2(-140, 0));
        var track = UiFactory.Anchored(c, "Track", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-112, -60), new Vector2(0, -4));
        var trackFace = track.AddComponent<Image>();
        trackFace.color = Theme.mainColor;
        trackFace.cornerRadius = 28;
        // The dot is 44 square on a track of 112 by 56. With the pivot moved to its left edge, its
        // x position is simply the distance from the left end, and 112 - 44 = 68 is the furthest
        // it can go without leaving the track.
        var dot = UiFactory.Anchored(track, "Dot", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, -22), new Vector2(44, 22));
        ((RectTransform)dot.transform).pivot = new Vector2(0, 0.5f);
        var dotFace = dot.AddComponent<Image>();
        dotFace.color = Color.white;
        dotFace.cornerRadius = 22;
        // Kept inactive while the slider is added, so that its start-up code does not run before
        // BackRT and DotRT are set.
        track.SetActive(false);
        var slider = track.AddComponent<ToggleSlider>();
        slider.BackRT = (RectTransform)track.transform;
        slider.DotRT = (RectTransform)dot.transform;
        track.SetActive(true);
        // Sets the state straight away; the helper added next repeats it once the layout has given
        // the track its real width.
        slider.setStartState(true);
        track.AddComponent<SwitchOnAtStart>().slider = slider;
        var tap = track.AddComponent<Button>();
        tap.targetGraphic = trackFace;
        tap.onClick.AddListener(slider.switchState);

        // the left-and-right switch on a dark strip: its knob travels a short way either side of the middle
        var strip = UiFactory.Anchored(c, "DayNight", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -160), new Vector2(0, -88));
        var stripFace = strip.AddComponent<Image>();
        stripFace.color = Ink;
        stripFace.cornerRadius = 36;
        var pill = UiFactory.Anchored(strip, "Track", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-30, -18), new Vector2(30, 18));
        var pillFace = pill.AddComponent<Image>();
        pillFace.color = Muted;
        pillFace.cornerRadius = 18;
        // The knob is a sibling of the pill, not its child, so its position is measured from the
        // middle of the strip. Being created later, it lies on top.
        var knob = UiFactory.Anchored(strip, "Image", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-15, -15), new Vector2(15, 15));
        var knobFace = knob.AddComponent<Image>();
        knobFace.color = Color.white;
        knobFace.cornerRadius = 15;
        // Each text has one half of the strip and is aligned towards the middle, stopping 48 short
        // of it. The pill reaches 30 to either side, which leaves 18 clear.
        UiText.Label(strip, "LeftText", "FRAME_DEMO_DAY", 28, Color.white, TextAnchor.MiddleRight, Vector2.Zero, new Vector2(0.5f, 1), new Vector2(16, 0), new Vector2(-48, 0));
        UiText.Label(strip, "RightText", "FRAME_DEMO_NIGHT", 28, Color.white, TextAnchor.MiddleLeft, new Vector2(0.5f, 0), Vector2.One, new Vector2(48, 0), new Vector2(-16, 0));
        var hor = strip.AddComponent<ToggleHorClick>();
        // Draws the starting position, so that the switch looks right before the first tap.
        hor.Redraw(true);
        var stripTap = strip.AddComponent<Button>();
        stripTap.targetGraphic = stripFace;
        stripTap.onClick.AddListener(hor.OnClick);

        // the password field with its eye
        UiText.Label(c, "PasswordLabel", "FRAME_DEMO_PASSWORD", 28, Muted, TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -216), new Vector2(0, -176));
        var field = UiFactory.Anchored(c, "Password", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -296), new Vector2(-96, -224));
        var fieldFace = field.AddComponent<ShapeGraphic>();
        fieldFace.color = Color.white; fieldFace.cornerRadius = 12; fieldFace.outlineThickness = 2; fieldFace.outlineColor = Track;
        // The input field does not make its own text: this label is handed to it as textComponent
        // and shows what is typed.
        var text = UiFactory.Label(field, "Text", "", 28, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, new Vector2(16, 0), new Vector2(-16, 0));
        var input = field.AddComponent<InputField>();
        input.textComponent = text;
        // Set before the sample text goes in, so that the text is masked from the start.
        input.contentType = InputField.ContentType.Password;
        input.transition = Selectable.Transition.None;
        input.caretColor = Theme.mainColor;
        input.text = "rehab2026";
        var pass = field.AddComponent<ShowPass>();
        var eye = UiFactory.Anchored(c, "Eye", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-80, -296), new Vector2(0, -224));
        var eyeIcon = eye.AddComponent<Image>();
        // Render can return null, so a one-pixel texture stands in and Sprite.Create still has
        // something to work on. Both pictures are made once here, and a tap only swaps them.
        var open = Sprite.Create(SvgImage.Render(EyeSvg(false), false, 96, 96) ?? new Texture2D(1, 1));
        var shut = Sprite.Create(SvgImage.Render(EyeSvg(true), false, 96, 96) ?? new Texture2D(1, 1));
        // The eye starts open while the field starts masked. If either starting state changes, the
        // other must change with it.
        eyeIcon.sprite = open;
        eyeIcon.preserveAspect = true;
        var swich = eye.AddComponent<SwichIcon>();
        swich.visible = open;
        swich.notVisible = shut;
        // Links the eye to the field: ShowPass sits on the field's object and the eye is a
        // separate object beside it.
        swich.showPass = pass;
        eye.AddComponent<Button>().onClick.AddListener(swich.Switch);
    }

    /// <summary>
    /// Both pictures share the same outline and pupil and differ only by the diagonal stroke, so
    /// the eye does not jump when it is switched.
    /// </summary>
    private static string EyeSvg(bool crossed) =>
        "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 96 96'>" +
        "<path d='M8 48 C24 20 72 20 88 48 C72 76 24 76 8 48 Z' fill='none' stroke='#263247' stroke-width='7'/>" +
        "<circle cx='48' cy='48' r='13' fill='#263247'/>" +
        (crossed ? "<path d='M16 84 L80 12' stroke='#263247' stroke-width='7' stroke-linecap='round'/>" : "") + "</svg>";

    // ---- effects ----

    private static void BuildEffects(GameObject c)
    {
        var wavy = UiText.Label(c, "Wavy", "FRAME_DEMO_WAVY", 40, Theme.strongColor, TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -80), new Vector2(0, -16));
        wavy.gameObject.AddComponent<WavyText>();
        var wobble = UiText.Label(c, "Wobble", "FRAME_DEMO_WOBBLE", 32, Ink, TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -160), new Vector2(0, -104));
        var fx = wobble.gameObject.AddComponent<characterTextEffect>();
        // This effect is told which label to work on, while WavyText above is just added to its
        // label's object.
        fx.textMesh = wobble;
        fx.wobble = true;

        // two spinners turning opposite ways and a pulsing dot
        var spin = UiFactory.Anchored(c, "Spinner", new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 16), new Vector2(96, 112));
        Picture(spin, "arc", Icon(WidgetIcons.Arc), Theme.mainColor, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The component sits on the parent and the arc is its child, so turning the parent carries
        // the picture round.
        spin.AddComponent<SpinnerRotation>();
        var load = UiFactory.Anchored(c, "Loading", new Vector2(0, 0), new Vector2(0, 0), new Vector2(128, 16), new Vector2(224, 112));
        Picture(load, "arc", Icon(WidgetIcons.Arc), Theme.strongColor, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        load.AddComponent<Loading>();
        // The four items along the bottom differ in size but share a centre line at 64: 16 to 112,
        // 24 to 104 and 8 to 120 all have that middle.
        var pulse = UiFactory.Anchored(c, "Pulse", new Vector2(0, 0), new Vector2(0, 0), new Vector2(264, 24), new Vector2(344, 104));
        var dot = pulse.AddComponent<ShapeGraphic>();
        dot.shape = ShapeGraphic.Shape.Circle; dot.color = Theme.mainColor;
        pulse.AddComponent<PulsingUI>();
        // the picture animation: the trophy levels in turn
        var anim = UiFactory.Anchored(c, "Animator", new Vector2(0, 0), new Vector2(0, 0), new Vector2(384, 8), new Vector2(496, 120));
        var animImg = anim.AddComponent<Image>();
        animImg.preserveAspect = true;
        var animator = anim.AddComponent<ImageAnimator>();
        animator.ImageComponent = animImg;
        // Level pictures that fail to load are dropped, so the list may be shorter than
        // LevelSprites but holds no nulls.
        animator.sprites = TrophyStructure.LevelSprites.Select(Icon).Where(s => s != null).Select(s => s!).ToList();
        // Shows the first picture at once; with an empty list this is null, not an error.
        animImg.sprite = animator.sprites.FirstOrDefault();
    }

    // ---- the banner ----

    private static void BuildBanner(GameObject root)
    {
        // rests above the top edge and slides down over the header after half a second, and stays
        var holder = UiFactory.Anchored(root, "BannerHolder", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-Margin - 480, -112), new Vector2(-Margin, 0));
        var banner = UiFactory.Anchored(holder, "Banner", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Replaces the position the anchors gave. With centred pivots, a banner 112 high raised by
        // 140 has its lower edge 140 - 56 = 84 above the holder's centre. That centre is 56 below
        // the top of the screen, so the banner waits 28 above it.
        banner.transform.localPosition = new Vector3(0, 140, 0);
        var face = banner.AddComponent<Image>();
        face.color = Ink;
        face.cornerRadius = 24;
        UiText.Label(banner, "Text", "FRAME_DEMO_BANNER", 28, Color.white, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(24, 0), new Vector2(-24, 0));
        var pop = banner.AddComponent<PopUp>();
        // Both settings must be in place before showFromUp starts the slide.
        pop.yHeightMax = -16;
        pop.stay = true;
        pop.showFromUp();
    }
}

/// <summary>Puts the demo's sliding switch on once the screen has its size (the knob's place depends on the track's).</summary>
public sealed class SwitchOnAtStart : Component
{
    /// <summary>
    /// Filled in by BuildControls just after the component is added; while it is null, Update does
    /// nothing but count.
    /// </summary>
    public ToggleSlider? slider;
    /// <summary>
    /// Counts calls to Update, not time.
    /// </summary>
    private int frames;

    protected override void Update()
    {
        // The count goes up before the null test, so the first two updates always return and the
        // third is the earliest that can act. A slider assigned later, say before update 10, is
        // handled in that update with no further wait.
        if (++frames < 3 || slider == null) return;
        slider.setStartState(true);
        // Stops further updates, so the state is set only once here and a later tap by the user is
        // not overwritten.
        enabled = false;
    }
}

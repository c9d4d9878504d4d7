/*
 * Creates the object trees that the older menu pages run on. Build calls one method per page; each
 * makes an inactive page through Page, lays out its parts with small helpers such as Box, Label
 * and Pill, and hands the page component the references it needs. Object names are the other link:
 * the pages find texts and buttons by name, so a renamed object loses its text or its action.
 * Offsets are in pixels from the anchors, with up and right positive, so distances below a top
 * anchor are negative. Parts made later are drawn over earlier ones.
 */
using System.Numerics;
using MiravonHome.ExerciseScreens.Widgets;
using MiravonHome.Results;
using MiravonHome.Store;
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>
/// Builds the six pages of the earlier patient flow under a menu: onboarding, patient data, dashboard, profile,
/// objectives and patient selection, laid out at 1920 × 1080 in the edition's colours with the project's pictures.
/// </summary>
public static class OlderPagesBuilder
{
    private static readonly Color Paper = Color.FromBytes(244, 246, 248);
    private static readonly Color Ink = Contrast.Ink;
    private static readonly Color Muted = Color.FromBytes(84, 90, 98);
    private static readonly Color Line = Color.FromBytes(221, 226, 232);
    private static readonly Color Soft = Color.FromBytes(236, 241, 248);
    private static readonly Color Fault = Color.FromBytes(176, 32, 32);

    /// <summary>
    /// Space between the page's edge and its content; the trophy panel's width and sliding limits
    /// are worked out from it, so changing it moves them too.
    /// </summary>
    private const float Margin = 64;

    /// <summary>
    /// Meant for one call per menu: a second would add six more pages under the same ids. The pages
    /// come out inactive, and showing one is left to the menu.
    /// </summary>
    public static void Build(Transform menu)
    {
        var m = menu.gameObject;
        BuildOnboarding(m);
        BuildPatientData(m);
        BuildDashboard(m);
        BuildProfile(m);
        BuildObjectives(m);
        BuildSelectUser(m);
    }

    // ---- pieces ----

    private static GameObject Box(GameObject p, string name, Vector2 aMin, Vector2 aMax, Vector2 oMin, Vector2 oMax) =>
        UiFactory.Anchored(p, name, aMin, aMax, oMin, oMax);

    /// <summary>
    /// Starts with no text: the page writes it by looking up the object's name, and
    /// OlderMenuPage.SetText passes over a name it can't find without logging, so this name and the
    /// one in the page's init must change together.
    /// </summary>
    private static Text Label(GameObject p, string name, float size, Color c, TextAnchor a, Vector2 aMin, Vector2 aMax, Vector2 oMin, Vector2 oMax)
    {
        var t = UiFactory.Label(p, name, "", size, c, a, aMin, aMax, oMin, oMax);
        return t;
    }

    /// <summary>
    /// The page stretches over the menu and is switched off before its content is added, so
    /// building shows nothing; the callers then fetch the component just added, which is why their
    /// GetComponent result is taken as not null.
    /// </summary>
    private static GameObject Page<T>(GameObject menu, string id) where T : Page, new()
    {
        var page = UiFactory.Fill(menu, id);
        page.AddComponent<Image>().color = Paper;
        page.AddComponent<CanvasGroup>();
        page.AddComponent<T>();
        page.SetActive(false);
        return page;
    }

    /// <summary>A pill button at least 96 px tall whose label the page writes; primary ones take the edition's colour.</summary>
    private static GameObject Pill(GameObject p, string name, string labelName, Vector2 aMin, Vector2 aMax, Vector2 oMin, Vector2 oMax, bool primary)
    {
        var go = Box(p, name, aMin, aMax, oMin, oMax);
        var face = go.AddComponent<Image>();
        face.color = primary ? Theme.mainColor : Color.FromBytes(226, 230, 235);
        // Half of the usual 96 px height, which makes the ends full half circles; on the
        // onboarding bar, 104 px tall, they fall just short of that.
        face.cornerRadius = 48;
        go.AddComponent<Button>().targetGraphic = face;
        Label(go, labelName, 32, primary ? Contrast.TextOn(Theme.mainColor, 32) : Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(24, 0), new Vector2(-24, 0));
        // Needed by OlderMenuPage.Bind, which looks for a QXButton under this name and otherwise
        // logs an error and leaves the press without an action.
        go.AddComponent<QXButton>();
        return go;
    }

    private static GameObject Card(GameObject p, string name, Vector2 aMin, Vector2 aMax, Vector2 oMin, Vector2 oMax)
    {
        var go = Box(p, name, aMin, aMax, oMin, oMax);
        var img = go.AddComponent<Image>();
        img.color = Color.white;
        img.cornerRadius = 24;
        return go;
    }

    private static Image Picture(GameObject p, string name, string icon, Color tint, Vector2 aMin, Vector2 aMax, Vector2 oMin, Vector2 oMax)
    {
        var img = Box(p, name, aMin, aMax, oMin, oMax).AddComponent<Image>();
        img.sprite = WidgetIcons.Load(WidgetIcons.Folder + icon);
        img.color = tint;
        img.preserveAspect = true;
        // Where a picture lies on a button, the press goes through to the button.
        img.raycastTarget = false;
        return img;
    }

    private static InputField Input(GameObject p, string name, string textName, string hintName, Vector2 aMin, Vector2 aMax, Vector2 oMin, Vector2 oMax)
    {
        var field = Box(p, name, aMin, aMax, oMin, oMax);
        var face = field.AddComponent<ShapeGraphic>();
        face.color = Color.white; face.cornerRadius = 16; face.outlineThickness = 3; face.outlineColor = Line;
        // Hint and text share one rectangle, so typed words start exactly where the hint stood.
        var hint = Label(field, hintName, 32, Muted, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, new Vector2(24, 0), new Vector2(-24, 0));
        var text = Label(field, textName, 32, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, new Vector2(24, 0), new Vector2(-24, 0));
        var input = field.AddComponent<InputField>();
        input.textComponent = text;
        input.placeholder = hint;
        input.transition = Selectable.Transition.None;
        input.caretColor = Theme.mainColor;
        return input;
    }

    /// <summary>A choice button of a group: its face turns to the edition's tint while chosen.</summary>
    private static YASButton Choice(GameObject p, string name, string labelName, Vector2 aMin, Vector2 aMax, Vector2 oMin, Vector2 oMax)
    {
        var go = Box(p, name, aMin, aMax, oMin, oMax);
        var face = go.AddComponent<ShadedImage>();
        face.material.shaderName = Shaders.BackColor.Name;
        // The Button's own tinting is off; the two face colours belong to YASButton below.
        go.AddComponent<Button>().transition = Selectable.Transition.None;
        var yas = go.AddComponent<YASButton>();
        yas.color1 = Soft;
        // Six tenths of the way from the main colour to white: a channel of 0.2 becomes 0.2 + 0.8
        // × 0.6 = 0.68. Alpha is then forced to 1 so the face stays opaque.
        yas.color2 = Color.Lerp(Theme.mainColor, Color.white, 0.6f) with { a = 1 };
        Label(go, labelName, 32, Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(16, 0), new Vector2(-16, 0));
        return yas;
    }

    private static ObjButton ObjectiveButton(GameObject p, int i, Vector2 aMin, Vector2 aMax, Vector2 oMin, Vector2 oMax)
    {
        // ObjectivePage orders its buttons by this name, so the number decides which objective a
        // button shows.
        var go = Box(p, "objButton" + i, aMin, aMax, oMin, oMax);
        var face = go.AddComponent<ShapeGraphic>();
        face.color = Color.white;
        face.cornerRadius = 24;
        go.AddComponent<Button>().targetGraphic = face;
        // A 128 px disc whose centre is 96 px below the button's top; the 96 px icon after it
        // spans 48 to 144 and shares that centre.
        var iconBack = Box(go, "objIconBack" + i, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-64, -160), new Vector2(64, -32)).AddComponent<ShapeGraphic>();
        iconBack.shape = ShapeGraphic.Shape.Circle;
        iconBack.color = Color.FromBytes(238, 241, 245);
        iconBack.raycastTarget = false;
        var icon = Picture(go, "objIcon" + i, "", Color.white, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-48, -144), new Vector2(48, -48));
        // Fills the strip from 16 to 92 px above the bottom edge. In the 300 px rows used here the
        // disc ends 140 px above that edge, leaving 48 px between them.
        Label(go, "objLabel" + i, 28, Ink, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(1, 0), new Vector2(12, 16), new Vector2(-12, 92));
        var b = go.AddComponent<ObjButton>();
        b.changeColor = icon;
        b.focusedColor = Theme.mainColor;
        b.defaultColor = Color.FromBytes(116, 122, 129);
        // ObjChoiceFace reads the button's state late in each frame and redraws the face's outline
        // and opacity; without both references it does nothing.
        var look = go.AddComponent<ObjChoiceFace>();
        look.button = b;
        look.face = face;
        return b;
    }

    /// <summary>Five objective buttons in a row across <paramref name="row"/>.</summary>
    private static List<ObjButton> ObjectiveRow(GameObject row)
    {
        var list = new List<ObjButton>();
        // The count comes from the store's definitions, so a further objective gets its button
        // here and the others narrow.
        int n = LocalDBMgr.Definitions.objectives.Count;
        for (int i = 0; i < n; i++)
        {
            // Cast before dividing, since an integer division would give 0 for each i below n.
            // With n = 5, button 1 spans 0.2 to 0.4; in a 1760 px row that is 352 px, less 12 px
            // on either side, so 328 px.
            float x0 = (float)i / n, x1 = (float)(i + 1) / n;
            list.Add(ObjectiveButton(row, i, new Vector2(x0, 0), new Vector2(x1, 1), new Vector2(12, 0), new Vector2(-12, 0)));
        }
        return list;
    }

    // ---- onboarding ----

    private static readonly string[] SlidePictures = { "obj_walk", "obj_active", "TRP-Gold" };

    private static void BuildOnboarding(GameObject menu)
    {
        var page = Page<OnboardingPage>(menu, OlderMenuPage.OnboardingId);
        var p = page.GetComponent<OnboardingPage>()!;
        // the slides' tints, each readable on the page at the subtitles' size
        p.colors = new List<Color> { Ink, Theme.strongColor, Color.FromBytes(92, 60, 20) }.Select(c => Contrast.Readable(c, Paper, 32)).ToList();
        // Starts 200 px above the bottom, clear of the bar, which spans 48 to 152.
        var view = Box(page, "slides", Vector2.Zero, Vector2.One, new Vector2(0, 200), Vector2.Zero);
        // Clips the strips: neighbouring slides lie outside the view and would otherwise be drawn
        // beyond it.
        view.AddComponent<RectMask2D>();

        // the backdrop strip: a soft disc behind each slide's picture
        var back = Box(view, "scroll2", Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        // Left and right anchors are both 0, so the strip has no width of its own and depends on
        // StripWidth. Its parts value must stay in step with the divisor in the slot anchors: 3
        // here, 4 for the slides' strip.
        back.AddComponent<StripWidth>().parts = 3;
        p.scroll2 = RectTransform.Of(back);
        for (int i = 0; i < 4; i++)
        {
            var part = Box(back, "backdrop" + i, new Vector2(i / 3f, 0), new Vector2((i + 1) / 3f, 1), Vector2.Zero, Vector2.Zero);
            // The fourth slot starts at 1, past the strip's own end, and stays empty because the
            // last slide holds objectives instead of a picture.
            if (i == 3) continue;
            // 420 px across and centred 290 px below the top, the same height as the centre of the
            // 300 px picture (140 to 440), so the picture sits in the middle of its disc while the
            // two strips line up.
            var disc = Box(part, "disc" + i, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-210, -500), new Vector2(210, -80)).AddComponent<ShapeGraphic>();
            disc.shape = ShapeGraphic.Shape.Circle;
            disc.color = Color.Lerp(Theme.mainColor, Color.white, 0.82f) with { a = 1 };
            disc.raycastTarget = false;
        }

        var strip = Box(view, "scroll", Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        strip.AddComponent<StripWidth>().parts = 4;
        p.scroll = RectTransform.Of(strip);
        for (int i = 0; i < 4; i++)
        {
            // Slot i covers one quarter of the strip: slide2 goes from 0.25 to 0.5. Object names
            // count from 1, indexes from 0.
            var slide = Box(strip, "slide" + (i + 1), new Vector2(i / 4f, 0), new Vector2((i + 1) / 4f, 1), Vector2.Zero, Vector2.Zero);
            var inner = Box(slide, "content" + (i + 1), new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(-880, 0), new Vector2(880, 0));
            if (i < 3)
            {
                // The third picture is tinted white, which leaves its own colours as they are; the
                // first two take the main colour.
                Picture(inner, "picture" + (i + 1), SlidePictures[i], i == 2 ? Color.white : Theme.mainColor, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-150, -440), new Vector2(150, -140));
                var title = Label(inner, "title" + (i + 1), 56, p.colors[i], TextAnchor.MiddleCenter, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -600), new Vector2(0, -520));
                var sub = Label(inner, "subtitle" + (i + 1), 32, p.colors[i], TextAnchor.UpperCenter, new Vector2(0, 1), new Vector2(1, 1), new Vector2(80, -760), new Vector2(-80, -616));
                // Texts go in as title, then subtitle, slide by slide, so slide i has entries 2i
                // and 2i + 1; the fourth slide's texts are not in the list.
                p.texts.Add(title);
                p.texts.Add(sub);
            }
            else
            {
                Label(inner, "title4", 56, Ink, TextAnchor.MiddleCenter, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -160), new Vector2(0, -72));
                Label(inner, "subtitle4", 32, Muted, TextAnchor.UpperCenter, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -250), new Vector2(0, -176));
                var row = Box(inner, "objectives", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -600), new Vector2(0, -300));
                ObjectiveRow(row);
            }
        }

        // the bottom bar: skip, the page dots with their marker, next
        var bar = Box(page, "bar", Vector2.Zero, new Vector2(1, 0), new Vector2(Margin, 48), new Vector2(-Margin, 152));
        Pill(bar, "jumpButton", "jumpBtLabel", Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(400, 0), false);
        Pill(bar, "nextButton", "nextBtLabel", new Vector2(1, 0), Vector2.One, new Vector2(-400, 0), Vector2.Zero, true);
        var track = Box(bar, "sliParent", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-112, -16), new Vector2(112, 16));
        for (int i = 0; i < 4; i++)
        {
            // Dots stand at the middles of four equal parts: 0.125, 0.375, 0.625 and 0.875 of a
            // 224 px track, so 28, 84, 140 and 196 px, 56 px apart.
            var dot = Box(track, "dot" + i, new Vector2((i + 0.5f) / 4, 0.5f), new Vector2((i + 0.5f) / 4, 0.5f), new Vector2(-12, -12), new Vector2(12, 12)).AddComponent<ShapeGraphic>();
            dot.shape = ShapeGraphic.Shape.Circle;
            dot.color = Line;
            dot.raycastTarget = false;
        }
        // 0.125 is (0 + 0.5) / 4, the first dot's place, so the marker starts on slide 1. At 32 px
        // it covers the 24 px dot; made last, it lies on top.
        var marker = Box(track, "marker", new Vector2(0.125f, 0.5f), new Vector2(0.125f, 0.5f), new Vector2(-16, -16), new Vector2(16, 16));
        var markerFace = marker.AddComponent<ShapeGraphic>();
        markerFace.shape = ShapeGraphic.Shape.Circle;
        markerFace.color = Theme.mainColor;
        markerFace.raycastTarget = false;
        var slider = marker.AddComponent<RectSlider>();
        slider.slideDirection = new Vector2(1, 0);
        slider.IsHorizontal = true;
        p.sliders.Add(slider);
        p.sliParent = track;
    }

    // ---- patient data ----

    private static void BuildPatientData(GameObject menu)
    {
        var page = Page<PatientDataPage>(menu, OlderMenuPage.PatientDataId);
        var p = page.GetComponent<PatientDataPage>()!;
        Label(page, "title", 56, Ink, TextAnchor.MiddleLeft, new Vector2(0, 1), Vector2.One, new Vector2(Margin, -152), new Vector2(-Margin, -56));
        Label(page, "subtitle", 32, Muted, TextAnchor.MiddleLeft, new Vector2(0, 1), Vector2.One, new Vector2(Margin, -216), new Vector2(-Margin, -152));
        // Leaves 48 px below and 240 px above, where title and subtitle stand. On a 1080 px page
        // that is 792 px, enough for the 660 px cards with 66 px to spare at either end.
        var view = Box(page, "steps", Vector2.Zero, Vector2.One, new Vector2(0, 48), new Vector2(0, -240));
        view.AddComponent<RectMask2D>();
        var strip = Box(view, "scroll", Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        strip.AddComponent<StripWidth>().parts = 4;
        p.scroll = RectTransform.Of(strip);

        // The heading is the object name of the label, not its words; the page supplies those.
        GameObject Step(int i, string heading)
        {
            var slot = Box(strip, "step" + (i + 1), new Vector2(i / 4f, 0), new Vector2((i + 1) / 4f, 1), Vector2.Zero, Vector2.Zero);
            var card = Card(slot, "card" + (i + 1), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-640, -330), new Vector2(640, 330));
            Label(card, heading, 40, Ink, TextAnchor.MiddleLeft, new Vector2(0, 1), Vector2.One, new Vector2(56, -136), new Vector2(-56, -48));
            return card;
        }
        GameObject Row(GameObject card, string name) => Box(card, name, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(56, -72), new Vector2(-56, 72));
        // Labels are named after their button, as in confirmInput and confirmInputLabel. A null
        // backName leaves out the back button: the first step has nowhere to go back to.
        void Buttons(GameObject card, string confirm, string? backName)
        {
            Pill(card, confirm, confirm + "Label", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-456, 48), new Vector2(-56, 144), true);
            if (backName != null) Pill(card, backName, backName + "Label", Vector2.Zero, Vector2.Zero, new Vector2(56, 48), new Vector2(456, 144), false);
        }

        var s0 = Step(0, "nameTitle");
        p.nameInput = Input(Row(s0, "nameRow"), "nameInput", "nameLabel", "hintLabel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Buttons(s0, "confirmInput", null);

        var s1 = Step(1, "operationType");
        var ops = Row(s1, "opRow");
        for (int i = 0; i < 3; i++)
            p.operations.Add(Choice(ops, "op" + (i + 1) + "Button", "op" + (i + 1) + "Label", new Vector2(i / 3f, 0), new Vector2((i + 1) / 3f, 1), new Vector2(i == 0 ? 0 : 12, 0), new Vector2(i == 2 ? 0 : -12, 0)));
        // Filled in a second pass, when the three choices exist: op1Button gets op2Button and
        // op3Button. Linking inside the loop would leave the early ones short.
        foreach (var o in p.operations) o.others = p.operations.Where(x => x != o).ToList();
        Buttons(s1, "confirmType", "backButton1");

        var s2 = Step(2, "dateLabel");
        var dateRow = Row(s2, "dateRow");
        p.dateInput = Input(dateRow, "dateInput", "dateText", "dateHint", new Vector2(0, 0), new Vector2(0.6f, 1), Vector2.Zero, Vector2.Zero);
        // Fits the gap between row and buttons: 84 to 150 px under the card's middle is 180 to 246
        // px above its bottom, with the buttons ending at 144 and the row starting at 258.
        Label(s2, "dateError", 28, Fault, TextAnchor.UpperLeft, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(56, -150), new Vector2(-56, -84));
        Buttons(s2, "confirmDate", "backButton2");

        var s3 = Step(3, "operatedSide");
        var sides = Row(s3, "sideRow");
        p.leftButton = Choice(sides, "leftButton", "leftLabel", Vector2.Zero, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(-12, 0));
        p.rightButton = Choice(sides, "rightButton", "rightLabel", new Vector2(0.5f, 0), Vector2.One, new Vector2(12, 0), Vector2.Zero);
        p.leftButton.others = new List<YASButton> { p.rightButton };
        p.rightButton.others = new List<YASButton> { p.leftButton };
        Buttons(s3, "confirmSide", "backButton3");
    }

    // ---- dashboard ----

    private static void BuildDashboard(GameObject menu)
    {
        var page = Page<DashboardPage>(menu, OlderMenuPage.DashboardId);
        void Tile(string button, string title, string subtitle, string icon, float x0, float x1, bool primary)
        {
            // An edge that meets the page's side (0 or 1) keeps the full margin, an inner one 16
            // px. On 1920 px the first tile runs from 64 to 944 and the second from 976 to 1856,
            // both 880 px wide with 32 px between.
            var go = Box(page, button, new Vector2(x0, 0.5f), new Vector2(x1, 0.5f), new Vector2(x0 == 0 ? Margin : 16, -300), new Vector2(x1 == 1 ? -Margin : -16, 300));
            var face = go.AddComponent<Image>();
            face.color = primary ? Theme.mainColor : Color.white;
            face.cornerRadius = 24;
            go.AddComponent<Button>().targetGraphic = face;
            go.AddComponent<QXButton>();
            var ink = primary ? Contrast.TextOn(Theme.mainColor, 32) : Ink;
            Picture(go, button + "Icon", icon, primary ? ink : Color.white, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-110, -276), new Vector2(110, -56));
            Label(go, title, 56, ink, TextAnchor.MiddleCenter, new Vector2(0, 0), new Vector2(1, 0), new Vector2(32, 168), new Vector2(-32, 264));
            Label(go, subtitle, 32, ink, TextAnchor.UpperCenter, new Vector2(0, 0), new Vector2(1, 0), new Vector2(32, 40), new Vector2(-32, 156));
        }
        Tile("startSessionBtn", "startSessionTitle", "startSessionSubtitle", "obj_active", 0, 0.5f, true);
        Tile("progressBtn", "progressTitle", "progressSubtitle", "TRP-Gold", 0.5f, 1, false);
        // DashboardPage.init hides this line, and startSession shows it when the runner has no
        // activities.
        Label(page, "sessionState", 32, Muted, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(1, 0), new Vector2(Margin, 72), new Vector2(-Margin, 160));
    }

    // ---- profile ----

    private static void BuildProfile(GameObject menu)
    {
        var page = Page<ProfilePage>(menu, OlderMenuPage.ProfileId);
        var p = page.GetComponent<ProfilePage>()!;
        // the trophy panel waits beyond the right edge: nothing of it shows there
        page.AddComponent<RectMask2D>();

        var left = Card(page, "levelCard", Vector2.Zero, new Vector2(0, 1), new Vector2(Margin, Margin), new Vector2(Margin + 560, -Margin));
        Label(left, "expLabel", 40, Ink, TextAnchor.MiddleCenter, new Vector2(0, 1), Vector2.One, new Vector2(24, -112), new Vector2(-24, -32));
        // Centred 160 px above the card's middle, so it spans from 20 px below to 340 px above.
        // The value and its caption, between 100 and 310 px, fall inside the ring.
        var ring = ResultsLook.Ring(left.transform, "level", new Vector2(360, 360), new Vector2(0, 160), Theme.secondaryColor, Theme.mainColor, 0.14f);
        var bar = ring.gameObject.AddComponent<ExperienceBar>();
        bar.expValueText = Label(left, "levelValue", 104, Ink, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-150, 160), new Vector2(150, 310));
        Label(left, "levelCaption", 32, Muted, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-140, 100), new Vector2(140, 160));
        p.level = bar;
        // Three buttons of 96 px stacked from the bottom with 16 px gaps: 40 to 136, 152 to 248
        // and 264 to 360.
        Pill(left, "objeButton", "objeBtLabel", Vector2.Zero, new Vector2(1, 0), new Vector2(40, 264), new Vector2(-40, 360), true);
        Pill(left, "backButton", "backBtLabel", Vector2.Zero, new Vector2(1, 0), new Vector2(40, 152), new Vector2(-40, 248), false);
        Pill(left, "logoutButton", "logoutLabel", Vector2.Zero, new Vector2(1, 0), new Vector2(40, 40), new Vector2(-40, 136), false);

        var right = Box(page, "objectivesArea", Vector2.Zero, Vector2.One, new Vector2(Margin + 592, Margin), new Vector2(-Margin, -Margin));
        // The 128 px left free at the top hold the trophy button, 96 px, and a 32 px gap.
        var view = Box(right, "scroll", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0, -128));
        // Transparent, yet a surface the scroll area can be dragged by in the gaps between
        // widgets.
        view.AddComponent<Image>().color = Color.clear;
        view.AddComponent<RectMask2D>();
        var content = Box(view, "objParent", new Vector2(0, 1), Vector2.One, Vector2.Zero, Vector2.Zero);
        // Pinned at its top, so when the fitter changes the height the content grows downwards and
        // the first widget keeps its place.
        RectTransform.Of(content).pivot = new Vector2(0.5f, 1);
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 24;
        layout.childControlHeight = true;
        layout.childForceExpandHeight = false;
        layout.childControlWidth = true;
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = RectTransform.Of(content);
        scroll.viewport = RectTransform.Of(view);
        scroll.horizontal = false;
        p.scroll = scroll;
        p.objParent = content.transform;
        p.objTemplate = parent => ObjectiveWidget(parent);
        // Starts hidden while the noObjectives card starts shown; the page holds references to
        // both and can swap them.
        view.SetActive(false);

        var none = Card(right, "noObjectives", new Vector2(0, 1), Vector2.One, new Vector2(0, -360), new Vector2(0, -152));
        none.AddComponent<Button>().targetGraphic = none.GetComponent<Image>();
        Picture(none, "addIcon", "obj_walk", Theme.mainColor, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, -72), new Vector2(184, 72));
        Label(none, "addObjText", 32, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, new Vector2(216, 16), new Vector2(-40, -16));
        p.noObjectives = none;

        // the trophy panel, put away beyond the right edge until its button or a drag brings it in
        const float panelWidth = 1920 - 2 * Margin;
        // shown, it lies over the whole page inside the margins
        var panel = Box(page, "trophyPanel", new Vector2(1, 0), new Vector2(1, 1), new Vector2(-panelWidth, 32), new Vector2(0, -32));
        var prt = RectTransform.Of(panel);
        // With the pivot on the right edge, anchoredPosition.x is the distance of the panel's
        // right edge from the page's. The panel is 1920 - 2 × 64 = 1792 px wide, so x = 1832 puts
        // its left edge 40 px outside the page.
        prt.pivot = new Vector2(1, 0.5f);
        prt.anchoredPosition = new Vector2(panelWidth + 40, 0);
        var pf = panel.AddComponent<Image>();
        pf.color = Color.white;
        pf.cornerRadius = 24;
        p.trophyPanel = prt;
        // Limits for x: -64 is fully in, spanning 64 to 1856 px, and 1832 is the put-away place
        // set above, so the two must change together.
        p.XRectTransLimit = new[] { -Margin, panelWidth + 40 };
        Label(panel, "trophiesLabel", 56, Ink, TextAnchor.MiddleLeft, new Vector2(0, 1), Vector2.One, new Vector2(Margin, -144), new Vector2(-Margin, -48));
        var columns = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            var col = Box(panel, "column" + (i + 1), new Vector2(i / 3f, 0), new Vector2((i + 1) / 3f, 1), new Vector2(i == 0 ? Margin : 16, Margin), new Vector2(i == 2 ? -Margin : -16, -176));
            Label(col, "thTitle" + (i + 1), 32, Theme.strongColor, TextAnchor.MiddleLeft, new Vector2(0, 1), Vector2.One, new Vector2(0, -56), Vector2.Zero);
            var list = Box(col, "trophies" + (i + 1), Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0, -72));
            var v = list.AddComponent<VerticalLayoutGroup>();
            v.spacing = 16;
            v.childControlHeight = true;
            v.childForceExpandHeight = false;
            v.childControlWidth = true;
            v.childAlignment = TextAnchor.UpperLeft;
            columns[i] = list.transform;
        }
        p.trhColums = columns;
        p.trhTemplate = parent => TrophyWidget(parent);
        panel.AddComponent<DraggableObj>();
        // above the panel, so that it can put the panel away again
        Pill(page, "trhButton", "trhBtnLabel", Vector2.One, Vector2.One, new Vector2(-Margin - 400, -Margin - 96), new Vector2(-Margin, -Margin), false);
    }

    /// <summary>One objective's progress: its ring and icon, its name, and a bar for each of its three steps.</summary>
    private static GameObject ObjectiveWidget(Transform parent)
    {
        var go = UiFactory.Anchored(parent.gameObject, "objWidget", new Vector2(0, 1), Vector2.One, new Vector2(0, -232), Vector2.Zero);
        // The layout group in objParent sets heights from this value, so it has to match the 232
        // px the inner offsets are drawn for.
        go.AddComponent<LayoutElement>().preferredHeight = 232;
        var bg = go.AddComponent<Image>();
        bg.color = Color.white;
        bg.cornerRadius = 24;
        var ring = Box(go, "ring", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(32, -92), new Vector2(216, 92));
        Picture(ring, "track", WidgetIcons.Ring, Line, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Lies exactly over the grey track, so the filled part of the radial image reads as
        // progress and the rest shows the track.
        var circle = Picture(ring, "circle", WidgetIcons.Ring, Theme.mainColor, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        circle.type = Image.Type.Filled;
        circle.fillMethod = Image.FillMethod.Radial360;
        Picture(ring, "icon", "", Ink, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-52, -52), new Vector2(52, 52));
        Label(go, "objName", 40, Ink, TextAnchor.MiddleLeft, new Vector2(0, 1), Vector2.One, new Vector2(248, -80), new Vector2(-32, -16));
        var rows = Box(go, "rows", Vector2.Zero, Vector2.One, new Vector2(248, 24), new Vector2(-32, -88));
        var h = rows.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 32;
        h.childControlWidth = true;
        h.childForceExpandWidth = true;
        h.childControlHeight = true;
        // A template, kept switched off and outside rows, which is the parent meant for its
        // copies; ObjWidget gets both references below.
        var row = Box(go, "subObjRow", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(260, 112));
        Label(row, "name", 28, Muted, TextAnchor.UpperLeft, Vector2.Zero, Vector2.One, new Vector2(0, 28), Vector2.Zero);
        var track = Box(row, "track", Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, 16)).AddComponent<ShapeGraphic>();
        track.color = Line;
        track.cornerRadius = 8;
        var fill = Box(row, "bar", Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, 16)).AddComponent<Image>();
        fill.color = Theme.mainColor;
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.cornerRadius = 8;
        row.SetActive(false);
        var w = go.AddComponent<ObjWidget>();
        w.subObjPrefab = row;
        w.subObjParent = rows.transform;
        return go;
    }

    /// <summary>One trophy: its hexagon filled towards the next level with the level's cup, and its description.</summary>
    private static GameObject TrophyWidget(Transform parent)
    {
        var go = UiFactory.Anchored(parent.gameObject, "trophy", new Vector2(0, 1), Vector2.One, new Vector2(0, -172), Vector2.Zero);
        go.AddComponent<LayoutElement>().preferredHeight = 172;
        // 124 by 140 px in a 172 px row leaves 16 px above and below; the description starts at
        // 144, 20 px to the right of it.
        var hex = Box(go, "frame", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, -70), new Vector2(124, 70));
        Picture(hex, "track", WidgetIcons.Hexagon, Line, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var fill = Box(hex, "hexagon", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<HexagonFill>();
        fill.sprite = WidgetIcons.Load(WidgetIcons.Folder + WidgetIcons.Hexagon);
        fill.color = Color.Lerp(Theme.mainColor, Color.white, 0.55f) with { a = 1 };
        fill.preserveAspect = true;
        Picture(hex, "icon", "", Color.white, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-40, -40), new Vector2(40, 40));
        Label(go, "trhDesc", 28, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, new Vector2(144, 0), Vector2.Zero);
        go.AddComponent<Trophy>();
        return go;
    }

    // ---- objectives ----

    private static void BuildObjectives(GameObject menu)
    {
        var page = Page<ObjectivePage>(menu, OlderMenuPage.ObjectiveId);
        var p = page.GetComponent<ObjectivePage>()!;
        Label(page, "title4", 56, Ink, TextAnchor.MiddleCenter, new Vector2(0, 1), Vector2.One, new Vector2(Margin, -200), new Vector2(-Margin, -104));
        Label(page, "subtitle4", 32, Muted, TextAnchor.UpperCenter, new Vector2(0, 1), Vector2.One, new Vector2(Margin, -280), new Vector2(-Margin, -216));
        var row = Box(page, "objectives", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-880, -180), new Vector2(880, 120));
        ObjectiveRow(row);
        // Named backButton, but ObjectivePage binds it to checkAndSave and writes the save label
        // on it.
        Pill(page, "backButton", "backBtLabel", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-220, 96), new Vector2(220, 192), true);

        // Added last, so once moved in it covers the row and the save button with a dimming sheet.
        var panel = Box(page, "warningPanel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        panel.AddComponent<Image>().color = new Color(0.08f, 0.09f, 0.11f, 0.6f);
        var card = Card(panel, "warningCard", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-560, -240), new Vector2(560, 240));
        Label(card, "warningTitle", 40, Ink, TextAnchor.MiddleCenter, new Vector2(0, 1), Vector2.One, new Vector2(48, -136), new Vector2(-48, -40));
        Label(card, "warningSubtitle", 32, Muted, TextAnchor.UpperCenter, new Vector2(0, 1), Vector2.One, new Vector2(48, -272), new Vector2(-48, -152));
        Pill(card, "cancelButton", "cancelBtLabel", Vector2.Zero, Vector2.Zero, new Vector2(48, 48), new Vector2(520, 144), false);
        Pill(card, "confirmButton", "confirmBtLabel", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-520, 48), new Vector2(-48, 144), true);
        var prt = RectTransform.Of(panel);
        prt.pivot = Vector2.Zero;
        // One page height up, so it waits above the screen; ObjectivePage works the place out
        // again from the panel's real height on entering.
        prt.anchoredPosition = new Vector2(0, 1080);
        p.warningPanel = prt;
    }

    // ---- patient selection ----

    private static void BuildSelectUser(GameObject menu)
    {
        var page = Page<SelectUserPage>(menu, OlderMenuPage.SelectUserId);
        var p = page.GetComponent<SelectUserPage>()!;
        Label(page, "title", 56, Ink, TextAnchor.MiddleLeft, new Vector2(0, 1), Vector2.One, new Vector2(Margin, -160), new Vector2(-Margin, -64));
        Label(page, "leftWarning", 28, Muted, TextAnchor.MiddleLeft, Vector2.Zero, new Vector2(1, 0), new Vector2(Margin, 32), new Vector2(-Margin, 96));
        // Lies between title and warning line with 32 px free on both sides: the title ends 160 px
        // from the top, the warning 96 px from the bottom.
        var list = Box(page, "pats", Vector2.Zero, Vector2.One, new Vector2(Margin, 128), new Vector2(-Margin, -192));
        var v = list.AddComponent<VerticalLayoutGroup>();
        v.spacing = 16;
        v.childControlHeight = true;
        v.childForceExpandHeight = false;
        v.childControlWidth = true;
        p.pats = list.transform;
        // Each call builds one 120 px row; the photo ends at 108 px and the name starts at 136, so
        // they stand 28 px apart.
        p.patTemplate = parent =>
        {
            var go = UiFactory.Anchored(parent.gameObject, "patient", new Vector2(0, 1), Vector2.One, new Vector2(0, -120), Vector2.Zero);
            go.AddComponent<LayoutElement>().preferredHeight = 120;
            var face = go.AddComponent<Image>();
            face.color = Color.white;
            face.cornerRadius = 24;
            go.AddComponent<Button>().targetGraphic = face;
            Picture(go, "user", "", Color.white, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(20, -44), new Vector2(108, 44));
            Label(go, "name", 32, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, new Vector2(136, 0), new Vector2(-24, 0));
            go.AddComponent<QXButton>();
            go.AddComponent<PatientButton>().basePhoto = WidgetIcons.Load(WidgetIcons.Folder + WidgetIcons.UserPhoto);
            return go;
        };
    }
}

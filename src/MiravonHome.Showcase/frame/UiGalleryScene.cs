/*
 * Builds a one-screen gallery in code: a canvas with a header and a body of two rows holding three
 * cards each. Build loads the texts, makes the frame, and hands the content area returned by
 * CardPanel to one card-building method per card. Those methods stack captions and controls made
 * by helpers such as MakeButton, MakeSlider and Field, which rest on Label, HRow and Fixed for
 * text and layout sizes. Translated texts are looked up through T while the screen is being built,
 * so ShowcaseTexts.Use has to run first. The controls act on nothing outside the gallery: their
 * listeners update labels, marks and outlines.
 */
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Showcase.Frame;

/// <summary>
/// A development screen that shows every control of the UI toolkit in its finished look: buttons, toggles,
/// a segmented choice, sliders, progress bar and ring, a dropdown, input fields of each content type, rich
/// text, a scroll view with a scrollbar, shapes, a line graph, an SVG icon and text effects.
/// </summary>
public static class UiGalleryScene
{
    /// <summary>
    /// Also the name of the data subfolder into which ShowcaseTexts.Use writes this scene's
    /// translations.
    /// </summary>
    public const string Name = "UiGallery";

    // a calm palette: light neutral ground, white cards, one blue accent
    private static readonly Color Ground = Color.FromBytes(241, 244, 248);
    private static readonly Color Card = Color.white;
    private static readonly Color Border = Color.FromBytes(222, 228, 236);
    private static readonly Color Ink = Color.FromBytes(30, 38, 51);
    /// <summary>
    /// Rich-text tags and SVG strings further down cannot read these fields and repeat some of them
    /// as hex: #6B7685 is Muted, #D64545 is Danger, #2E9E6A is Success and #3468D8 is Accent. A
    /// palette change has to be made in those strings as well.
    /// </summary>
    private static readonly Color Muted = Color.FromBytes(107, 118, 133);
    private static readonly Color Accent = Color.FromBytes(52, 104, 216);
    private static readonly Color AccentSoft = Color.FromBytes(230, 238, 251);
    private static readonly Color Track = Color.FromBytes(226, 231, 238);
    private static readonly Color Success = Color.FromBytes(46, 158, 106);
    private static readonly Color Danger = Color.FromBytes(214, 69, 69);

    /// <summary>
    /// Margin is the space around the screen's content, Gap the space between cards and between
    /// rows, Pad the space inside a card's border.
    /// </summary>
    private const float Margin = 48, Gap = 32, Pad = 28;

    public static void Build(Scene scene)
    {
        // Has to come before the first T call, because labels receive their translated string
        // once, at creation, and do not follow a later change of language. It also rewrites this
        // scene's translation folder.
        ShowcaseTexts.Use(Name);
        var canvas = UiFactory.Canvas("UiGallery");
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var root = canvas.rectTransform;
        var ground = root.gameObject.AddComponent<Image>();
        ground.color = Ground;

        BuildHeader(root);

        // two rows of three cards under the header
        var body = UiFactory.Child(root, "Body");
        body.Stretch();
        // The body leaves 40 free at the bottom and 140 at the top, which is the 108 high header
        // plus a gap of 32.
        body.offsetMin = new Vector2(Margin, Margin - 8);
        body.offsetMax = new Vector2(-Margin, -140);
        var rows = body.gameObject.AddComponent<VerticalLayoutGroup>();
        rows.spacing = Gap;
        rows.childForceExpandHeight = false;
        // With both rows at their minimum the column takes 508 + 32 + 360 = 900; adding the 140
        // above and the 40 below gives a height of 1080. Raising one row's height means lowering
        // the other to stay within that.
        var top = Row(body, "TopRow", 508);
        var bottom = Row(body, "BottomRow", 360);

        // Creation order is screen order: the layout groups place children as they were added, so
        // these calls run from left to right, top row first.
        BuildButtonsCard(CardPanel(top, "Buttons and choices", "UI_GALLERY_BUTTONS"));
        BuildValuesCard(CardPanel(top, "Values", "UI_GALLERY_VALUES"));
        BuildInputCard(CardPanel(top, "Text entry", "UI_GALLERY_TEXT_ENTRY"));
        BuildListCard(CardPanel(bottom, "Scroll view", "UI_GALLERY_SCROLL_VIEW"));
        BuildShapesCard(CardPanel(bottom, "Shapes and lines", "UI_GALLERY_SHAPES"));
        BuildTextCard(CardPanel(bottom, "Text", "UI_GALLERY_TEXT"));
    }

    // ---- frame ----

    private static void BuildHeader(RectTransform root)
    {
        var bar = UiFactory.Child(root, "Header");
        // Anchored to the full top edge with the pivot at the top, so the width follows the window
        // and the height of 108 grows downwards from the edge.
        bar.anchorMin = new Vector2(0, 1); bar.anchorMax = Vector2.One; bar.pivot = new Vector2(0.5f, 1);
        bar.sizeDelta = new Vector2(0, 108);
        bar.anchoredPosition = Vector2.Zero;
        bar.gameObject.AddComponent<Image>().color = Card;
        var line = UiFactory.Child(bar, "Rule");
        line.anchorMin = Vector2.Zero; line.anchorMax = new Vector2(1, 0); line.pivot = new Vector2(0.5f, 0);
        line.sizeDelta = new Vector2(0, 2);
        line.gameObject.AddComponent<Image>().color = Border;

        var logo = UiFactory.Child(bar, "Logo");
        // Anchor and pivot are both at the middle of the left edge, so the offset is measured from
        // there: the logo covers 48 to 104.
        UiFactory.Place(logo, new Vector2(0, 0.5f), new Vector2(Margin, 0), new Vector2(56, 56), new Vector2(0, 0.5f));
        var svg = logo.gameObject.AddComponent<SvgImage>();
        svg.LoadSvg(LogoSvg);

        var title = Label(bar, "Title", T("UI_GALLERY_TITLE"), 40, Ink, bold: true);
        // Text starts at 48 + 80 = 128, leaving 24 after the logo. Around the bar's middle line
        // the title spans +40 to -12 and the subtitle -9 to -39, so the two do not overlap.
        UiFactory.Place(title.rectTransform, new Vector2(0, 0.5f), new Vector2(Margin + 80, 14), new Vector2(600, 52), new Vector2(0, 0.5f));
        var sub = Label(bar, "Subtitle", T("UI_GALLERY_SUBTITLE"), 22, Muted);
        UiFactory.Place(sub.rectTransform, new Vector2(0, 0.5f), new Vector2(Margin + 80, -24), new Vector2(800, 30), new Vector2(0, 0.5f));

        var version = Label(bar, "Reference", T("UI_GALLERY_REFERENCE"), 22, Muted);
        version.alignment = TextAnchor.MiddleRight;
        UiFactory.Place(version.rectTransform, new Vector2(1, 0.5f), new Vector2(-Margin, 0), new Vector2(500, 30), new Vector2(1, 0.5f));
    }

    /// <summary>
    /// Makes a row whose cards share its width; the cards themselves are added by CardPanel.
    /// </summary>
    private static RectTransform Row(RectTransform parent, string name, float height)
    {
        var row = UiFactory.Child(parent, name);
        // rows share any height the window has beyond the reference design
        var le = row.gameObject.AddComponent<LayoutElement>();
        // Using the height itself as the flexible weight splits spare space 508 to 360: 86.8 extra
        // units give the top row 50.8 and the bottom row 36, so the proportions hold. The minimum
        // keeps a row from being squeezed below its design height.
        le.preferredHeight = height; le.minHeight = height; le.flexibleHeight = height;
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = Gap;
        h.childForceExpandWidth = true;
        return row;
    }

    /// <summary>A white card with a title; returns the area under the title, stacked vertically.</summary>
    private static RectTransform CardPanel(RectTransform row, string name, string titleKey)
    {
        var card = UiFactory.Child(row, name);
        // Equal weights let the three cards of a row divide its width evenly.
        card.gameObject.AddComponent<LayoutElement>().flexibleWidth = 1;
        var bg = card.gameObject.AddComponent<ShapeGraphic>();
        bg.color = Card; bg.cornerRadius = 18; bg.outlineThickness = 1.5f; bg.outlineColor = Border;

        var head = Label(card, "Title", T(titleKey), 28, Ink, bold: true);
        // Placed by hand from the top left corner; the card itself has no layout group, so title
        // and content do not push each other.
        UiFactory.Place(head.rectTransform, new Vector2(0, 1), new Vector2(Pad, -Pad), new Vector2(500, 36), new Vector2(0, 1));

        var content = UiFactory.Child(card, "Content");
        content.Stretch();
        content.offsetMin = new Vector2(Pad, Pad);
        // The title ends 28 + 36 = 64 below the card's top and the content begins at 84, leaving
        // 20 between them. A larger title needs a larger 56 here.
        content.offsetMax = new Vector2(-Pad, -(Pad + 56));
        var v = content.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 14;
        // Without this the group would stretch children to fill the card, and the heights set by
        // Fixed would no longer hold.
        v.childForceExpandHeight = false;
        return content;
    }

    // ---- cards ----

    private static void BuildButtonsCard(RectTransform c)
    {
        var head = HRow(c, "ActionsCaption", 28, 0);
        // The caption takes the row's spare width and so pushes the click count to the right end.
        // The value rows of the next card use the same arrangement.
        Flexible(Label(head, "Caption", T("UI_GALLERY_ACTIONS"), 22, Muted));
        var status = Label(head, "ClickCount", T("UI_GALLERY_NOT_CLICKED"), 22, Ink, bold: true);
        status.alignment = TextAnchor.MiddleRight;
        var buttons = HRow(c, "Buttons", 76, 16);
        var count = 0;
        var primary = MakeButton(buttons, "Start session", T("UI_GALLERY_START_SESSION"), Accent, Color.white);
        // Replaces the weight of 1 that MakeButton gives, so spare width is split 1.5 to 1 to 1.
        // The null-forgiving mark relies on MakeButton having added the LayoutElement.
        primary.GetComponent<LayoutElement>()!.flexibleWidth = 1.5f;
        // The lambda captures count, so the tally lasts as long as the listener. It is raised
        // before the text is made, so the first click shows 1, and Plural.Key receives the same
        // number that replaces {0}, which keeps word form and figure in step. T is called afresh
        // at each click.
        primary.onClick.AddListener(() => { count++; status.text = T(Plural.Key("UI_GALLERY_CLICKED", count)).Replace("{0}", count.ToString(System.Globalization.CultureInfo.InvariantCulture)); });
        MakeButton(buttons, "Details", T("UI_GALLERY_DETAILS"), AccentSoft, Accent);
        // Not interactable, so it takes the disabled tint from Tints, which has an alpha of 0.55.
        MakeButton(buttons, "Locked", T("UI_GALLERY_LOCKED"), Track, Muted).interactable = false;

        Spacer(c, 16);
        var options = Label(c, "OptionsCaption", T("UI_GALLERY_OPTIONS"), 22, Muted);
        Fixed(options.rectTransform, 28);
        var toggles = HRow(c, "Toggles", 52, 32);
        MakeCheckbox(toggles, "Voice feedback", T("UI_GALLERY_VOICE_FEEDBACK"), true);
        MakeCheckbox(toggles, "Music", T("UI_GALLERY_MUSIC"), false);

        Spacer(c, 16);
        var caption = Label(c, "SegmentCaption", T("UI_GALLERY_SENSOR_POSITION"), 22, Muted);
        Fixed(caption.rectTransform, 28);
        var seg = HRow(c, "Segments", 68, 0);
        var segBg = seg.gameObject.AddComponent<ShapeGraphic>();
        segBg.color = Track; segBg.cornerRadius = 14;
        // Leaves a rim of 5 in which the strip's colour shows around the selected segment; of the
        // row's 68 units, 58 remain for the segments.
        seg.GetComponent<HorizontalLayoutGroup>()!.padding = new RectOffset(5, 5, 5, 5);
        var group = seg.gameObject.AddComponent<ToggleGroup>();
        // Object names stay fixed in English while the visible text comes from the key. One entry
        // starts switched on, since the toggles share a group that allows a single choice.
        foreach (var (name, key, on) in new[] { ("Knee", "UI_GALLERY_KNEE", true), ("Hip", "UI_GALLERY_HIP", false), ("Shoulder", "UI_GALLERY_SHOULDER", false) })
            MakeSegment(seg, name, T(key), group, on);
    }

    private static void BuildValuesCard(RectTransform c)
    {
        var l1 = HRow(c, "IntensityCaption", 28, 0);
        Flexible(Label(l1, "Caption", T("UI_GALLERY_INTENSITY"), 22, Muted));
        // Written by hand because MakeSlider sets its start value without raising an event; keep
        // it equal to the 60 passed below.
        var v1 = Label(l1, "Value", "60 %", 22, Ink, bold: true);
        v1.alignment = TextAnchor.MiddleRight;
        var s1 = MakeSlider(c, 0, 100, 60, false);
        // This slider moves in fractions, so the value is rounded for display. MathF.Round takes
        // halves to the even number: 62.5 shows as 62 % and 63.5 as 64 %.
        s1.onValueChanged.AddListener(v => v1.text = MathF.Round(v) + " %");

        var l2 = HRow(c, "RepsCaption", 28, 0);
        Flexible(Label(l2, "Caption", T("UI_GALLERY_REPETITIONS"), 22, Muted));
        var v2 = Label(l2, "Value", "12", 22, Ink, bold: true);
        v2.alignment = TextAnchor.MiddleRight;
        var s2 = MakeSlider(c, 1, 20, 12, true);
        // The slider is limited to whole numbers, so the cast drops nothing.
        s2.onValueChanged.AddListener(v => v2.text = ((int)v).ToString());

        var progress = HRow(c, "Progress", 112, 28);
        var ringBox = UiFactory.Child(progress, "Ring");
        // As wide as the row is high (112), which keeps the ring's box square.
        ringBox.gameObject.AddComponent<LayoutElement>().preferredWidth = 112;
        var ringBg = ringBox.gameObject.AddComponent<ShapeGraphic>();
        ringBg.shape = ShapeGraphic.Shape.Ring; ringBg.color = Track; ringBg.ringThickness = 0.18f;
        var arc = UiFactory.Child(ringBox, "Arc");
        arc.Stretch();
        var ring = arc.gameObject.AddComponent<ShapeGraphic>();
        // The arc lies over a full ring of the same thickness and ends at 0.72 × 360 = 259.2
        // degrees. The 72% label and the bar's fillAmount hold the same share as separate
        // literals, so change the three together.
        ring.shape = ShapeGraphic.Shape.Ring; ring.color = Success; ring.ringThickness = 0.18f; ring.endAngle = 0.72f * 360;
        var pct = Label(ringBox, "Percent", "72%", 28, Ink, bold: true);
        pct.rectTransform.Stretch();
        pct.alignment = TextAnchor.MiddleCenter;

        var bars = UiFactory.Child(progress, "Bars");
        // Takes the width that the ring leaves over.
        bars.gameObject.AddComponent<LayoutElement>().flexibleWidth = 1;
        var bv = bars.gameObject.AddComponent<VerticalLayoutGroup>();
        bv.spacing = 10; bv.childForceExpandHeight = false;
        bv.childAlignment = TextAnchor.MiddleLeft;
        Fixed(Label(bars, "Caption", T("UI_GALLERY_WEEKLY_GOAL"), 22, Muted).rectTransform, 28);
        var barBg = UiFactory.Child(bars, "Bar");
        Fixed(barBg, 16);
        var bbg = barBg.gameObject.AddComponent<Image>();
        bbg.color = Track; bbg.cornerRadius = 8;
        var fill = UiFactory.Child(barBg, "Fill");
        fill.Stretch();
        var fi = fill.gameObject.AddComponent<Image>();
        // The filled image keeps its full-size rectangle and draws 72 percent of it from one side,
        // so its layout does not depend on the amount.
        fi.color = Success; fi.cornerRadius = 8; fi.type = Image.Type.Filled; fi.fillMethod = Image.FillMethod.Horizontal; fi.fillAmount = 0.72f;
        // The placeholders are replaced after translation, which lets a language put the two
        // numbers in whatever order it needs.
        Fixed(Label(bars, "Note", T("UI_GALLERY_SESSIONS_DONE").Replace("{0}", "5").Replace("{1}", "7"), 20, Muted).rectTransform, 26);

        var ddCaption = Label(c, "DropdownCaption", T("UI_GALLERY_EXERCISE"), 22, Muted);
        Fixed(ddCaption.rectTransform, 28);
        // Keys are turned into texts before the dropdown sees them, so it holds plain strings in
        // the language loaded at build time.
        MakeDropdown(c, new[] { "UI_GALLERY_KNEE_FLEXION", "UI_GALLERY_HIP_ABDUCTION", "UI_GALLERY_SHOULDER_RAISE", "UI_GALLERY_SIT_TO_STAND", "UI_GALLERY_ONE_LEG_BALANCE" }.Select(T).ToList());
    }

    private static void BuildInputCard(RectTransform c)
    {
        Field(c, "Patient name", T("UI_GALLERY_PATIENT_NAME"), T("UI_GALLERY_ENTER_NAME"), InputField.ContentType.Name, "Anna Rossi");
        Field(c, "E-mail", T("UI_GALLERY_EMAIL"), T("UI_GALLERY_EMAIL_EXAMPLE"), InputField.ContentType.EmailAddress, "");
        Field(c, "Password", T("UI_GALLERY_PASSWORD"), T("UI_GALLERY_PASSWORD_HINT"), InputField.ContentType.Password, "rehab2024");
        // Two columns side by side, each with its own vertical group. Field needs 26 for the
        // caption and 54 for the box, 80 in total, which fits the row's 84.
        var pair = HRow(c, "Numbers", 84, 20);
        var age = UiFactory.Child(pair, "AgeBox");
        age.gameObject.AddComponent<LayoutElement>().flexibleWidth = 1;
        age.gameObject.AddComponent<VerticalLayoutGroup>().childForceExpandHeight = false;
        Field(age, "Age", T("UI_GALLERY_AGE"), T("UI_GALLERY_YEARS"), InputField.ContentType.IntegerNumber, "67");
        var weight = UiFactory.Child(pair, "WeightBox");
        weight.gameObject.AddComponent<LayoutElement>().flexibleWidth = 1;
        weight.gameObject.AddComponent<VerticalLayoutGroup>().childForceExpandHeight = false;
        Field(weight, "Weight", T("UI_GALLERY_WEIGHT"), T("UI_GALLERY_WEIGHT_HINT"), InputField.ContentType.DecimalNumber, "");
    }

    private static void BuildListCard(RectTransform c)
    {
        var box = UiFactory.Child(c, "ScrollBox");
        Fixed(box, 250);
        // Has to follow Fixed, which sets the flexible height to 0. With a weight of 1 the list
        // takes up extra card height in a tall window, and 250 stays its minimum.
        box.gameObject.GetComponent<LayoutElement>()!.flexibleHeight = 1;
        var view = UiFactory.Child(box, "Viewport");
        view.Stretch();
        // Keeps 22 free on the right: 10 for the scrollbar and 12 as a gap.
        view.offsetMax = new Vector2(-22, 0);
        view.gameObject.AddComponent<Image>().color = Card;
        // Clips the rows that lie outside the viewport; without it the list would be drawn over
        // the rest of the card and beyond.
        view.gameObject.AddComponent<RectMask2D>();
        var content = UiFactory.Child(view, "Content");
        // Anchored and pivoted at the top edge, so that the list keeps its first row in place and
        // grows downwards when its height is set.
        content.anchorMin = new Vector2(0, 1); content.anchorMax = Vector2.One; content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        var list = content.gameObject.AddComponent<VerticalLayoutGroup>();
        list.spacing = 6; list.childForceExpandHeight = false;
        // Derives the content's height from its rows: 10 rows of 54 and 9 gaps of 6 make 594, more
        // than the box's 250, so there is something to scroll at the design size.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        string[] names = { "UI_GALLERY_KNEE_FLEXION", "UI_GALLERY_HIP_ABDUCTION", "UI_GALLERY_SHOULDER_RAISE", "UI_GALLERY_SIT_TO_STAND", "UI_GALLERY_BALANCE", "UI_GALLERY_STEP_UP", "UI_GALLERY_ANKLE_PUMPS", "UI_GALLERY_HEEL_SLIDES", "UI_GALLERY_BRIDGE", "UI_GALLERY_WALL_SQUAT" };
        for (int i = 0; i < names.Length; i++)
        {
            var row = UiFactory.Child(content, "Row" + i);
            Fixed(row, 54);
            var bg = row.gameObject.AddComponent<Image>();
            // Even rows are tinted and odd rows have the card's own colour, which gives a striped
            // list.
            bg.color = i % 2 == 0 ? Color.FromBytes(247, 249, 252) : Card;
            bg.cornerRadius = 8;
            row.gameObject.AddComponent<Button>();
            var name = Label(row, "Name", T(names[i]), 22, Ink);
            name.rectTransform.Stretch();
            name.rectTransform.offsetMin = new Vector2(16, 0);
            name.alignment = TextAnchor.MiddleLeft;
            // The labels cover the row, so they let the pointer through to the image and button
            // beneath. The repetitions label below does the same.
            name.raycastTarget = false;
            // Repetitions run 8, 10, 12, 14, 16 and start over after five rows; sets run 3, 4, 5.
            // Row 7 thus shows 8 + 2 × 2 = 12 repetitions and 3 + 1 = 4×. The repetition formula
            // stands twice, for the plural form and for the number shown, and both copies must
            // stay equal.
            var reps = Label(row, "Reps", "<color=#6B7685>" + T(Plural.Key("UI_GALLERY_REPS", 8 + i % 5 * 2)).Replace("{0}", (8 + i % 5 * 2).ToString(System.Globalization.CultureInfo.InvariantCulture)) + "</color>  <b>" + (3 + i % 3) + "×</b>", 22, Ink);
            reps.rectTransform.Stretch();
            reps.rectTransform.offsetMax = new Vector2(-16, 0);
            reps.alignment = TextAnchor.MiddleRight;
            reps.raycastTarget = false;
        }
        var sr = view.gameObject.AddComponent<ScrollRect>();
        // Content and viewport must both be set: the scroll range is the amount by which the first
        // is taller than the second. Sideways movement is switched off.
        sr.content = content; sr.viewport = view; sr.horizontal = false;

        var track = UiFactory.Child(box, "Scrollbar");
        track.anchorMin = new Vector2(1, 0); track.anchorMax = Vector2.One; track.pivot = new Vector2(1, 0.5f);
        track.sizeDelta = new Vector2(10, 0);
        var tbg = track.gameObject.AddComponent<Image>();
        tbg.color = Track; tbg.cornerRadius = 5;
        var handle = UiFactory.Child(track, "Handle");
        // No size of its own: the scrollbar sets the handle's anchors from position and visible
        // share, and a size delta would be added on top of that.
        handle.sizeDelta = Vector2.Zero;
        var hi = handle.gameObject.AddComponent<Image>();
        hi.color = Color.FromBytes(160, 172, 188); hi.cornerRadius = 5;
        var bar = track.gameObject.AddComponent<Scrollbar>();
        // Bottom to top matches the scroll view, where the value 1 stands for the top of the list.
        // With the opposite direction the handle would move against the content.
        bar.handleRect = handle; bar.direction = Scrollbar.Direction.BottomToTop; bar.targetGraphic = hi;
        // Linked last, once the bar has its handle and direction.
        sr.verticalScrollbar = bar;
    }

    private static void BuildShapesCard(RectTransform c)
    {
        var graphBox = UiFactory.Child(c, "Graph");
        Fixed(graphBox, 150);
        var gbg = graphBox.gameObject.AddComponent<ShapeGraphic>();
        gbg.color = Color.FromBytes(247, 249, 252); gbg.cornerRadius = 10;
        for (int i = 1; i < 4; i++)
        {
            var grid = UiFactory.Child(graphBox, "GridLine" + i);
            // Lines at a quarter, half and three quarters of the height. The division has to be by
            // 4f, as integer division would put all three at 0.
            grid.anchorMin = new Vector2(0, i / 4f); grid.anchorMax = new Vector2(1, i / 4f);
            // With the anchors spanning the width, -24 leaves 12 free at either side, and 1.5 is
            // the line's thickness.
            grid.sizeDelta = new Vector2(-24, 1.5f);
            grid.gameObject.AddComponent<Image>().color = Border;
        }
        var lineRt = UiFactory.Child(graphBox, "Line");
        // The inset of 14 leaves room for the stroke, which grows to 6 thick, inside the graph's
        // box.
        lineRt.Stretch(14);
        var line = lineRt.gameObject.AddComponent<UiPolyline>();
        // Points are given as fractions of the rectangle, so the curve scales with the card.
        line.relativeToRect = true;
        line.color = Accent;
        // The inclusive bound gives 25 points, so that x runs from exactly 0 to exactly 1.
        for (int i = 0; i <= 24; i++)
        {
            float x = i / 24f;
            // A sine wave whose height is scaled by a factor between 0.2 and 1, so y stays within
            // 0.18 and 0.82 and inside the box. At i = 12, x is 0.5 and y comes to about 0.48.
            float y = 0.5f + 0.32f * MathF.Sin(x * MathF.PI * 2.2f) * (0.6f + 0.4f * MathF.Cos(x * 7));
            // Thickness grows from 3 to 6 along the line while the colour passes from Accent to
            // Success.
            line.AddPoint(new Vector2(x, y), 3 + 3 * x, Color.Lerp(Accent, Success, x));
        }

        // The row's height equals the width of 96 that Shape asks for, so circle and ring have a
        // square box.
        var shapes = HRow(c, "Shapes", 96, 22);
        var circle = Shape(shapes, "Circle", ShapeGraphic.Shape.Circle, Accent);
        circle.outlineThickness = 0;
        var ringShape = Shape(shapes, "Ring", ShapeGraphic.Shape.Ring, Success);
        ringShape.ringThickness = 0.3f;
        var rounded = Shape(shapes, "Rounded", ShapeGraphic.Shape.Rectangle, Color.FromBytes(240, 170, 60));
        rounded.cornerRadius = 22;
        var grad = Shape(shapes, "Gradient", ShapeGraphic.Shape.Rectangle, Accent);
        // With the vertical flag off, the blend from Accent to Success runs sideways.
        grad.useGradient = true; grad.gradientTo = Success; grad.gradientVertical = false;
        var iconBox = UiFactory.Child(shapes, "Icon");
        iconBox.gameObject.AddComponent<LayoutElement>().preferredWidth = 96;
        iconBox.gameObject.AddComponent<SvgImage>().LoadSvg(HeartSvg);
    }

    private static void BuildTextCard(RectTransform c)
    {
        var wave = Label(c, "Wave", T("UI_GALLERY_WELL_DONE"), 52, Accent, bold: true);
        // The row is 20 higher than the font size, which gives the letters room for the wave's
        // amplitude of 6.
        Fixed(wave.rectTransform, 72);
        wave.alignment = TextAnchor.MiddleCenter;
        wave.gameObject.AddComponent<TextWave>().amplitude = 6;

        // Coloured markup replaces the placeholders after translation, so the translation files
        // need no tags and each language decides where the two readings stand.
        var rich = Label(c, "Rich", T("UI_GALLERY_VITALS").Replace("{0}", "<color=#D64545><b>92 bpm</b></color>").Replace("{1}", "<color=#2E9E6A><b>97 %</b></color>"), 24, Ink);
        Fixed(rich.rectTransform, 34);
        rich.alignment = TextAnchor.MiddleCenter;

        var upper = Label(c, "Upper", T("UI_GALLERY_SESSION_COMPLETE"), 22, Muted, bold: true);
        // Changes how the text is shown; the translated string itself keeps its case.
        upper.uppercase = true;
        upper.alignment = TextAnchor.MiddleCenter;
        Fixed(upper.rectTransform, 30);

        var fitBox = UiFactory.Child(c, "FitBox");
        Fixed(fitBox, 64);
        var fbg = fitBox.gameObject.AddComponent<ShapeGraphic>();
        fbg.color = AccentSoft; fbg.cornerRadius = 12;
        var fit = Label(fitBox, "AutoSize", T("UI_GALLERY_SHRINKS"), 40, Accent);
        fit.rectTransform.Stretch(12);
        // Lets the size fall from 40 to as little as 12 to fit the box. Wrapping is switched off
        // in the next line, so a long translation shrinks on one line instead of breaking into
        // several.
        fit.FitSizeBetween(12, 40);
        fit.horizontalOverflow = HorizontalWrapMode.Overflow;
        fit.alignment = TextAnchor.MiddleCenter;

        var wobble = Label(c, "Wobble", T("UI_GALLERY_KEEP_GOING"), 26, Danger, bold: true);
        Fixed(wobble.rectTransform, 40);
        wobble.alignment = TextAnchor.MiddleCenter;
        wobble.gameObject.AddComponent<TextWobble>().amplitude = 1.5f;
    }

    // ---- controls ----

    private static Button MakeButton(RectTransform parent, string name, string text, Color fill, Color ink)
    {
        var rt = UiFactory.Child(parent, name);
        rt.gameObject.AddComponent<LayoutElement>().flexibleWidth = 1;
        var img = rt.gameObject.AddComponent<Image>();
        // The image carries the real colour and the tints are multiplied with it, so the same
        // ColorBlock serves buttons of different fills.
        img.color = fill; img.cornerRadius = 12;
        var b = rt.gameObject.AddComponent<Button>();
        b.colors = Tints();
        var label = Label(rt, "Text", text, 24, ink, bold: true);
        // Keeps the text 10 away from the button's edges, which is also the width the fitting
        // below works with.
        label.rectTransform.Stretch(10);
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        // a long word of some languages shrinks to the button's width instead of breaking
        label.FitSizeBetween(14, 24);
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        return b;
    }

    /// <summary>
    /// Factors for the control's own colour: white leaves it as it is, 0.93 and 0.82 darken it by 7
    /// and 18 percent, and the disabled entry keeps the colour but lowers the alpha. A new block is
    /// built per call, so changing one control's tints leaves the others alone.
    /// </summary>
    private static ColorBlock Tints() => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.93f, 0.93f, 0.93f),
        pressedColor = new Color(0.82f, 0.82f, 0.82f),
        selectedColor = Color.white,
        disabledColor = new Color(1, 1, 1, 0.55f),
        colorMultiplier = 1,
        fadeDuration = 0.08f,
    };

    private static void MakeCheckbox(RectTransform parent, string name, string text, bool on)
    {
        var rt = UiFactory.Child(parent, name);
        // The row does not force widths, so the width is estimated here: 36 for the box, 14 for
        // the gap and 13 or 24 per character. Five Latin letters give 50 + 65 = 115, five CJK
        // characters 50 + 120 = 170. The sum runs over UTF-16 units, so a surrogate pair counts as
        // two wide characters.
        rt.gameObject.AddComponent<LayoutElement>().preferredWidth = 36 + 14 + text.Sum(ch => ch >= 0x2E80 ? 24 : 13); // wide (CJK) characters take about twice the room
        var hit = rt.gameObject.AddComponent<Image>();
        // Transparent, but it makes the whole row clickable, label included, rather than the box
        // alone.
        hit.color = Color.clear;
        var box = UiFactory.Child(rt, "Box");
        UiFactory.Place(box, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(36, 36), new Vector2(0, 0.5f));
        var frame = box.gameObject.AddComponent<ShapeGraphic>();
        frame.color = Card; frame.cornerRadius = 9; frame.outlineThickness = 2; frame.outlineColor = Color.FromBytes(190, 198, 210);
        var checkBg = UiFactory.Child(box, "Checked");
        checkBg.Stretch();
        var fill = checkBg.gameObject.AddComponent<ShapeGraphic>();
        fill.color = Accent; fill.cornerRadius = 9;
        var mark = Label(checkBg, "Mark", "✓", 28, Color.white, bold: true);
        mark.rectTransform.Stretch();
        mark.alignment = TextAnchor.MiddleCenter;
        var label = Label(rt, "Label", text, 24, Ink);
        label.rectTransform.Stretch();
        // Starts after the box and gap, 36 + 14 = 50, the same two numbers as in the width above.
        label.rectTransform.offsetMin = new Vector2(50, 0);
        label.alignment = TextAnchor.MiddleLeft;
        label.raycastTarget = false;
        var t = rt.gameObject.AddComponent<Toggle>();
        t.targetGraphic = frame;
        t.colors = Tints();
        t.graphic = fill;
        // The toggle shows and hides one graphic, the fill. The tick is a separate text, so this
        // listener switches it along.
        t.onValueChanged.AddListener(v => mark.enabled = v);
        t.isOn = on;
        // Written out as well, because setting isOn to the value it already has raises no event,
        // and an unchecked box would otherwise start with its tick visible.
        mark.enabled = on;
        fill.enabled = on;
    }

    /// <summary>
    /// One choice of a segmented control: the pill and the label's colour tell which segment is
    /// selected, so the toggle's own tint transition is switched off.
    /// </summary>
    private static void MakeSegment(RectTransform parent, string name, string text, ToggleGroup group, bool on)
    {
        var rt = UiFactory.Child(parent, name);
        rt.gameObject.AddComponent<LayoutElement>().flexibleWidth = 1;
        var hit = rt.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        var pill = UiFactory.Child(rt, "Selected");
        pill.Stretch();
        var bg = pill.gameObject.AddComponent<ShapeGraphic>();
        bg.color = Card; bg.cornerRadius = 10;
        var label = Label(rt, "Label", text, 22, Muted, bold: true);
        label.rectTransform.Stretch();
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        var t = rt.gameObject.AddComponent<Toggle>();
        t.transition = Selectable.Transition.None;
        t.graphic = bg;
        // The group is set before isOn, so the starting choice is already subject to its rule of
        // one selected toggle.
        t.group = group;
        t.onValueChanged.AddListener(v => label.color = v ? Accent : Muted);
        t.isOn = on;
        // Sets the starting look directly, for the same reason as in MakeCheckbox: a segment that
        // begins switched off gets no change event.
        label.color = on ? Accent : Muted;
        bg.enabled = on;
    }

    /// <summary>
    /// Returns the slider without having raised its event, so a caller that shows the value must
    /// write the first text itself.
    /// </summary>
    private static Slider MakeSlider(RectTransform parent, float min, float max, float value, bool whole)
    {
        var rt = UiFactory.Child(parent, "Slider");
        Fixed(rt, 34);
        var hit = rt.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        var track = UiFactory.Child(rt, "Track");
        track.anchorMin = new Vector2(0, 0.5f); track.anchorMax = new Vector2(1, 0.5f);
        // The track is 34 shorter than the row, 17 at either end. The handle is 32 wide and
        // centred on the track's ends at the extremes, so its 16 on each side stay within the row.
        track.sizeDelta = new Vector2(-34, 10);
        var tbg = track.gameObject.AddComponent<Image>();
        tbg.color = Track; tbg.cornerRadius = 5;
        var fillArea = UiFactory.Child(track, "Fill Area");
        fillArea.Stretch();
        var fill = UiFactory.Child(fillArea, "Fill");
        // The slider stretches the fill through its anchors, so it must have no extra size; at the
        // minimum it then has no width at all.
        fill.sizeDelta = Vector2.Zero;
        var fi = fill.gameObject.AddComponent<Image>();
        fi.color = Accent; fi.cornerRadius = 5;
        var handleArea = UiFactory.Child(track, "Handle Slide Area");
        handleArea.Stretch();
        var handle = UiFactory.Child(handleArea, "Handle");
        // The handle's height is added to the track's: 10 + 22 = 32, equal to the width, which
        // makes the circle round. Changing the track's height calls for a matching change here.
        handle.sizeDelta = new Vector2(32, 22);
        var hs = handle.gameObject.AddComponent<ShapeGraphic>();
        hs.shape = ShapeGraphic.Shape.Circle; hs.color = Card; hs.outlineThickness = 3; hs.outlineColor = Accent;
        var s = rt.gameObject.AddComponent<Slider>();
        s.fillRect = fill; s.handleRect = handle; s.targetGraphic = hs; s.colors = Tints();
        // Range and step come before the value, because a value is clamped to the range in force
        // at that moment; a start value of 60 would otherwise be cut down to the default maximum.
        s.minValue = min; s.maxValue = max; s.wholeNumbers = whole;
        s.SetValueWithoutNotify(value);
        return s;
    }

    private static void MakeDropdown(RectTransform parent, List<string> options)
    {
        var rt = UiFactory.Child(parent, "Dropdown");
        Fixed(rt, 60);
        var bg = rt.gameObject.AddComponent<Image>();
        bg.color = Color.FromBytes(247, 249, 252); bg.cornerRadius = 12;
        // Left empty because the dropdown writes the chosen option into it, starting with the
        // first.
        var caption = Label(rt, "Label", "", 24, Ink);
        caption.rectTransform.Stretch();
        caption.rectTransform.offsetMin = new Vector2(18, 0);
        // The arrow covers 20 to 44 from the right edge, so ending the caption at 56 leaves a gap
        // of 12 before it.
        caption.rectTransform.offsetMax = new Vector2(-56, 0);
        caption.alignment = TextAnchor.MiddleLeft;
        caption.raycastTarget = false;
        var arrow = Label(rt, "Arrow", "▼", 18, Muted);
        UiFactory.Place(arrow.rectTransform, new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(24, 30), new Vector2(1, 0.5f));
        arrow.alignment = TextAnchor.MiddleCenter;
        arrow.raycastTarget = false;
        var dd = rt.gameObject.AddComponent<Dropdown>();
        dd.captionText = caption; dd.colors = Tints(); dd.itemHeight = 56; dd.itemFontSize = 24;
        dd.itemSelectedColor = AccentSoft; dd.itemTextColor = Ink;
        // Comes after captionText is set, so the first option can be shown at once.
        dd.AddOptions(options);
    }

    /// <summary>
    /// Adds a caption of 26 and a box of 54 to parent, which needs a vertical layout group to stack
    /// them.
    /// </summary>
    private static void Field(RectTransform parent, string name, string caption, string placeholder, InputField.ContentType type, string value)
    {
        var cap = Label(parent, name + " Caption", caption, 20, Muted);
        Fixed(cap.rectTransform, 26);
        var rt = UiFactory.Child(parent, name);
        Fixed(rt, 54);
        var bg = rt.gameObject.AddComponent<ShapeGraphic>();
        bg.color = Card; bg.cornerRadius = 10; bg.outlineThickness = 1.5f; bg.outlineColor = Color.FromBytes(200, 208, 220);
        var text = Label(rt, "Text", "", 24, Ink);
        text.rectTransform.Stretch();
        text.rectTransform.offsetMin = new Vector2(16, 0);
        text.rectTransform.offsetMax = new Vector2(-16, 0);
        text.alignment = TextAnchor.MiddleLeft;
        // Keeps a long entry on a single line instead of wrapping it out of the 54 high box.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.raycastTarget = false;
        var ph = Label(rt, "Placeholder", placeholder, 24, Color.FromBytes(160, 168, 180));
        ph.rectTransform.Stretch();
        ph.rectTransform.offsetMin = new Vector2(16, 0);
        ph.alignment = TextAnchor.MiddleLeft;
        ph.raycastTarget = false;
        var f = rt.gameObject.AddComponent<InputField>();
        // Text and placeholder lie in the same place; the field shows the placeholder while its
        // text is empty.
        f.textComponent = text; f.placeholder = ph; f.contentType = type;
        f.transition = Selectable.Transition.None;
        f.caretColor = Accent;
        f.characterLimit = 40;
        // Set before the listeners are attached, so the starting value does not light up the
        // outline.
        f.text = value;
        f.onValueChanged.AddListener(_ => { });
        // Returns the outline to its resting grey when editing ends. The colour repeats the one
        // given to the box above, and the two must match.
        f.onEndEdit.AddListener(_ => bg.outlineColor = Color.FromBytes(200, 208, 220));
        // Marks the field from the first changed character, not from the moment it gains focus.
        f.onValueChanged.AddListener(_ => bg.outlineColor = Accent);
    }

    // ---- small helpers ----

    /// <summary>The text of <paramref name="key"/> in the configured language.</summary>
    private static string T(string key) => I18nMgr.instance._(key);

    /// <summary>
    /// Makes a left-aligned text without setting its place: the caller stretches it, places it, or
    /// leaves it to a layout group. Text is shown as given, so a key has to go through T
    /// beforehand.
    /// </summary>
    private static Text Label(RectTransform parent, string name, string text, float size, Color color, bool bold = false)
    {
        var rt = UiFactory.Child(parent, name);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text; t.fontSize = size; t.color = color;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.alignment = TextAnchor.MiddleLeft;
        return t;
    }

    /// <summary>
    /// A row of fixed height that does not force its children wider, so they need a preferred width
    /// or a flexible weight of their own; Flexible supplies the latter.
    /// </summary>
    private static RectTransform HRow(RectTransform parent, string name, float height, float spacing)
    {
        var rt = UiFactory.Child(parent, name);
        Fixed(rt, height);
        var h = rt.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = spacing;
        h.childForceExpandWidth = false;
        return rt;
    }

    /// <summary>
    /// Sets kind and colour and returns the graphic, so the caller can add what is particular to
    /// one shape, such as ring thickness or gradient.
    /// </summary>
    private static ShapeGraphic Shape(RectTransform parent, string name, ShapeGraphic.Shape kind, Color color)
    {
        var rt = UiFactory.Child(parent, name);
        rt.gameObject.AddComponent<LayoutElement>().preferredWidth = 96;
        var s = rt.gameObject.AddComponent<ShapeGraphic>();
        s.shape = kind; s.color = color;
        return s;
    }

    /// <summary>
    /// Empty space on top of the group's own spacing: in a card with spacing 14, a spacer of 16
    /// puts 14 + 16 + 14 = 44 between its neighbours.
    /// </summary>
    private static void Spacer(RectTransform parent, float height) => Fixed(UiFactory.Child(parent, "Spacer"), height);

    /// <summary>
    /// Touches the width alone, so it can be combined with Fixed on the same object; both reuse a
    /// LayoutElement that is already there instead of adding a second.
    /// </summary>
    private static void Flexible(Text t)
    {
        var le = t.gameObject.GetComponent<LayoutElement>() ?? t.gameObject.AddComponent<LayoutElement>();
        le.flexibleWidth = 1;
    }

    /// <summary>
    /// Pins the height: the minimum equals the preferred height, so the group does not squeeze it,
    /// and a flexible weight of 0 keeps it out of the sharing of spare space. A caller that wants
    /// growth must set flexibleHeight after this call.
    /// </summary>
    private static void Fixed(RectTransform rt, float height)
    {
        var le = rt.gameObject.GetComponent<LayoutElement>() ?? rt.gameObject.AddComponent<LayoutElement>();
        le.preferredHeight = height;
        le.minHeight = height;
        le.flexibleHeight = 0;
    }

    /// <summary>
    /// The 64 by 64 view box is scaled to the 56 by 56 logo object, and the square's fill is Accent
    /// written as hex.
    /// </summary>
    private const string LogoSvg =
        "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 64 64'>" +
        "<rect x='2' y='2' width='60' height='60' rx='16' fill='#3468D8'/>" +
        "<path d='M14 40 L24 24 L32 36 L40 20 L50 40' stroke='#ffffff' stroke-width='6' fill='none' stroke-linecap='round' stroke-linejoin='round'/>" +
        "</svg>";

    /// <summary>
    /// Drawn on a 64 by 64 view box like the logo; the heart's fill is Danger written as hex.
    /// </summary>
    private const string HeartSvg =
        "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 64 64'>" +
        "<circle cx='32' cy='32' r='30' fill='#FDECEC'/>" +
        "<path d='M32 48 C14 36 14 22 23 19 C28 17.5 31 20 32 23 C33 20 36 17.5 41 19 C50 22 50 36 32 48 Z' fill='#D64545'/>" +
        "</svg>";
}

/*
 * Builds the clinician's dashboard entirely in code when the scene opens. Build makes the canvas,
 * a named root for the sections and the row templates, then calls one builder per section or
 * overlay; these return the objects that others need. Sidebar comes after them and wires its
 * buttons to the finished sections, and BuildPortrait runs last because it looks the objects up by
 * path. Lists get their rows later from the registered templates. Object names are thus part of
 * the wiring: several clicks and the portrait layout find their targets by name.
 */
using System.Numerics;
using MiravonHome.Accounts;
using MiravonHome.Results;
using Platform.Ui;
using static MiravonHome.Home.DashboardLook;

namespace MiravonHome.Home;

/// <summary>
/// The clinician's dashboard (scene "Dashboard"): a sidebar of sections (patients, saved plans, evaluations,
/// settings, new patient, sign out), the patient list with search and refresh beside the selected patient's profile (seven-day chart and the
/// plans to run), the saved plans with their detail, and the overlays: clinic program view, registration form with
/// its date picker, tablet hand-over, sign-out. Laid out at 1920×1080 for a clinician at a desk or a tablet, and anew for a portrait window.
/// </summary>
public static partial class DashboardScene
{
    public const string Name = "Dashboard";
    /// <summary>
    /// Sidebar width, header height, the space between cards and the list's width. On a 1920 wide
    /// canvas the list covers 400 to 1120 and the detail card 1160 to 1880, so both are 720 wide.
    /// </summary>
    private const float Side = 360, Top = 128, Gap = 40, ListWidth = 720;

    public static void Register(SceneRegistry scenes) => scenes.Register(Name, Build);

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The order matters: Form takes the finished date picker, Sidebar takes the finished sections
    /// and overlays, and BuildPortrait needs the finished tree. A new section has to be built
    /// before Sidebar if a button is to open it.
    /// </summary>
    public static void Build(Scene scene)
    {
        // Comes before the first label is made, since the labels below are created from
        // translation keys.
        I18nMgr.instance.InitFromStore();
        new GameObject("StartResultSender").AddComponent<StartResultSender>();
        var canvas = LoginLook.Root("DashboardCanvas", portrait: true);
        // Sections hang below this named root, the overlays beside it on the canvas.
        // DashboardMessages.Root finds it by name, and a Broadcast from it goes only to components
        // below it, so the overlays don't receive it.
        var root = UiFactory.Fill(canvas, DashboardMessages.RootName);
        PatientScene.RegisterCardTemplate(AccentHex());
        RegisterTemplates();

        // One busy layer is handed to both the patients and the plans list, so the two share its
        // visibility.
        var busy = Busy(canvas, "BusyOverlay");
        var loader = Busy(canvas, "LoaderImage");
        var header = Header(root);
        var (table, users, search) = PatientsTable(root, busy);
        // Fills the same area as the profile panel and the plan panel, and says to choose a
        // patient while no profile is shown.
        var hint = DetailCard(root, "SelectHint");
        Icon(hint, "Icon", "ico-profile", HomeArt.Hex(Line), V(0.5f, 0.5f), V(0.5f, 0.5f), V(-48, 24), V(48, 120));
        Text(hint, "Text", "PATIENT_SELECTION", 32, Muted, TextAnchor.MiddleCenter, V(0, 0.5f), V(1, 0.5f), V(64, -64), V(-64, 0));
        hint.AddComponent<SectionHint>().code = "users";
        var (panel, profile) = ProfilePanel(root);
        var (plansTable, plansPanel, plansClick) = Plans(root, busy);
        var program = Program(canvas);
        var picker = Picker(canvas);
        var form = Form(canvas, picker);
        var handover = Handover(canvas);
        var exit = Exit(canvas);
        var evaluations = Evaluations(root);
        var settings = SettingsSection(root);
        var label = HomeSettingsBuilder.BuildInfo(canvas, Label.PanelName);
        Sidebar(root, users, plansClick, form, exit, panel, profile, evaluations, settings, label);
        users.BGTable = table;
        users.profile = profile;
        users.chineseFrame = busy;
        users.searchBar = search;
        // The patients section is the one open at the start, with its list and the hint beside it.
        // The profile waits for a chosen patient; the evaluations and settings cards were hidden
        // by their own builders.
        panel.SetActive(false);
        plansTable.SetActive(false);
        plansPanel.SetActive(false);
        // Above everything: the overlays, then the busy layers.
        foreach (var o in new[] { program, form, picker, handover, label, exit, busy, loader }) o.transform.SetAsLastSibling();
        // The way into the games, with its loading splash over everything.
        MiravonHome.Games.DashboardGamesEntry.Build(root.transform.Find("Sidebar")!.gameObject, canvas);
        // Has to stay behind the games entry, whose button it places in the top bar if it finds
        // one, and behind the builders: a path it needs and can't find throws
        // InvalidOperationException.
        BuildPortrait(canvas, root);
        _ = header;
        _ = handover;
    }

    // ---------------------------------------------------------------- small parts

    private static Text Text(GameObject parent, string name, string key, float size, Color colour, TextAnchor align, Vector2 aMin, Vector2 aMax, Vector2 oMin, Vector2 oMax, bool bold = false)
    {
        // With an empty key the label also gets an explicit empty text, which suits labels filled
        // later by code, such as PatientTitle; with a real key it gets null there and shows the
        // translation.
        var t = UiText.Label(parent, name, key, size, colour, align, aMin, aMax, oMin, oMax, key.Length == 0 ? "" : null);
        if (bold) t.fontStyle = FontStyle.Bold;
        return t;
    }

    /// <summary>
    /// The colour goes into the drawing itself. The icon lets pointer hits through, so a click on
    /// it reaches the button it lies on.
    /// </summary>
    private static SvgImage Icon(GameObject parent, string name, string icon, string colour, Vector2 aMin, Vector2 aMax, Vector2 oMin, Vector2 oMax)
    {
        var svg = UiFactory.Anchored(parent, name, aMin, aMax, oMin, oMax).AddComponent<SvgImage>();
        svg.LoadSvg(DashboardArt.Icon(icon, colour));
        svg.raycastTarget = false;
        return svg;
    }

    /// <summary>
    /// Makes a white rounded button with a thin ring and a 40 by 40 icon in its middle. Callers
    /// whose target component doesn't exist yet pass an empty action and add the real listener
    /// afterwards.
    /// </summary>
    private static Button IconButton(GameObject parent, string name, string icon, Vector2 aMin, Vector2 aMax, Vector2 oMin, Vector2 oMax, Action onClick)
    {
        var go = UiFactory.Anchored(parent, name, aMin, aMax, oMin, oMax);
        var img = go.AddComponent<Image>();
        img.color = Color.white;
        img.cornerRadius = 24;
        UiFactory.Outline(go, "Ring", 24, 2, Line);
        Icon(go, "Icon", icon, AccentHex(), V(0.5f, 0.5f), V(0.5f, 0.5f), V(-20, -20), V(20, 20));
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// Takes the sign-in pill, lets its label shrink from 32 to 28 for long translations, and adds
    /// the click. It relies on the pill having a child called "Text" that carries a Text component.
    /// </summary>
    private static Button Pill(GameObject parent, string name, string key, bool primary, Vector2 aMin, Vector2 aMax, Vector2 oMin, Vector2 oMax, Action onClick)
    {
        var b = LoginLook.Pill(parent, name, key, "", primary, aMin, aMax, oMin, oMax);
        var t = b.transform.Find("Text")!.gameObject.GetComponent<Text>()!;
        t.FitSizeBetween(28, 32);
        b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// Builds view, clipping viewport and content column, and returns the view with the content,
    /// into which rows are put. oMin and oMax are the margins inside the parent. Scrolling is
    /// vertical only, so rows have to fit the width.
    /// </summary>
    private static (GameObject view, RectTransform content) Scroll(GameObject parent, string name, Vector2 oMin, Vector2 oMax, string contentName, float spacing = 8)
    {
        var view = UiFactory.Anchored(parent, name, Vector2.Zero, Vector2.One, oMin, oMax);
        var viewport = UiFactory.Fill(view, "Viewport");
        viewport.AddComponent<Image>().color = Color.clear;
        viewport.AddComponent<RectMask2D>();
        var content = UiFactory.Child(RectTransform.Of(viewport), contentName);
        // Anchored to the top edge with the pivot there too, so that the list starts at the top
        // and grows downwards as rows are added.
        content.anchorMin = V(0, 1);
        content.anchorMax = V(1, 1);
        content.pivot = V(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = spacing;
        // Rows keep the height their LayoutElement asks for instead of being stretched over the
        // viewport. The fitter below then makes the content as tall as the rows and their spacing:
        // three rows of 96 with spacing 8 give 304.
        column.childForceExpandHeight = false;
        column.childControlHeight = true;
        column.childControlWidth = true;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = RectTransform.Of(viewport);
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Elastic;
        return (view, content);
    }

    /// <summary>
    /// The common base of the patient, plan and patient-plan rows: a white button with a fixed
    /// height and a hidden accent mark. Minimum and preferred height are equal, so the list can't
    /// squeeze the row when it is full.
    /// </summary>
    private static GameObject Row(string name, float height)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var img = go.AddComponent<Image>();
        img.color = Color.white;
        img.cornerRadius = 16;
        var le = go.AddComponent<LayoutElement>();
        le.preferredHeight = le.minHeight = height;
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        PaleTints(b);
        // The selection mark under the texts.
        var mark = UiFactory.Card(go, "Img", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Accent(), 16);
        // The mark covers the whole row, so it must not catch the pointer; otherwise it would lie
        // over the button once shown. Being the first child, it is drawn under whatever the
        // templates add after it.
        mark.GetComponent<Image>()!.raycastTarget = false;
        mark.SetActive(false);
        return go;
    }

    /// <summary>A white button of the lists and the sidebar: pale under the pointer, the line's grey while pressed.</summary>
    private static void PaleTints(Button b)
    {
        var colours = b.colors;
        colours.highlightedColor = Soft;
        colours.pressedColor = Line;
        b.colors = colours;
    }

    /// <summary>The white card at the left of the content that holds a section's list.</summary>
    private static GameObject ListCard(GameObject root, string name) =>
        UiFactory.Card(root, name, Vector2.Zero, V(0, 1), V(Side + Gap, Gap), V(Side + Gap + ListWidth, -Top - Gap), Color.white, 24);

    /// <summary>The white card over the whole content right of the sidebar, for a section without a list.</summary>
    private static GameObject ContentCard(GameObject root, string name) =>
        UiFactory.Card(root, name, Vector2.Zero, Vector2.One, V(Side + Gap, Gap), V(-Gap, -Top - Gap), Color.white, 24);

    /// <summary>The white card right of the list that shows what was chosen in it.</summary>
    private static GameObject DetailCard(GameObject root, string name) =>
        UiFactory.Card(root, name, Vector2.Zero, Vector2.One, V(Side + Gap * 2 + ListWidth, Gap), V(-Gap, -Top - Gap), Color.white, 24);

    /// <summary>
    /// A 640 by 192 card with the loading text on an overlay, hidden until some work shows it.
    /// Build puts the busy layers last among the siblings, so they are drawn over the other
    /// overlays.
    /// </summary>
    private static GameObject Busy(GameObject canvas, string name)
    {
        var go = LoginLook.Overlay(canvas, name, V(-320, -96), V(320, 96), out var card);
        Text(card, "Text", "LOADING", 40, Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, V(32, 0), V(-32, 0));
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Makes a centred card of the given size with title and close button, and returns the overlay
    /// hidden; card is where the caller puts its content. Without a close action the button only
    /// hides the overlay. The date picker and the registration form pass their own, so that closing
    /// also runs their cancel code.
    /// </summary>
    private static GameObject Overlay(GameObject canvas, string name, string titleKey, Vector2 size, out GameObject card, Action? close = null)
    {
        var go = LoginLook.Overlay(canvas, name, -size / 2, size / 2, out card);
        // The title ends 144 from the right edge, 16 short of the close button, which begins at
        // 128.
        Text(card, "Title", titleKey, 40, Ink, TextAnchor.MiddleLeft, V(0, 1), V(1, 1), V(48, -112), V(-144, -32), bold: true);
        var o = go;
        IconButton(card, "CloseButton", "ico-close", V(1, 1), V(1, 1), V(-128, -112), V(-48, -32), close ?? (() => o.SetActive(false)));
        go.SetActive(false);
        return go;
    }

    private static InputField Input(GameObject parent, string name, string placeholderKey, Vector2 aMin, Vector2 aMax, Vector2 oMin, Vector2 oMax, bool password = false)
    {
        var f = LoginLook.Input(parent, name, placeholderKey, "", password, oMin, oMax);
        // LoginLook.Input takes offsets but no anchors, so the anchors are set afterwards, with
        // the offsets again, because offsets only have a meaning relative to the anchors.
        UiFactory.SetAnchors(RectTransform.Of(f.gameObject), aMin, aMax, oMin, oMax);
        return f;
    }

    /// <summary>
    /// A hidden red frame for marking a wrong field. It takes the field's own corners and grows
    /// them by 4 on each side, so a field 80 high gets a frame 88 high and the outline of 4 lies
    /// around it rather than over it.
    /// </summary>
    private static GameObject ErrorFrame(GameObject parent, string name, Vector2 aMin, Vector2 aMax, Vector2 oMin, Vector2 oMax)
    {
        var go = UiFactory.Anchored(parent, name, aMin, aMax, oMin - V(4, 4), oMax + V(4, 4));
        UiFactory.AddOutline(go, 20, 4, Danger);
        go.SetActive(false);
        return go;
    }

    // ---------------------------------------------------------------- templates

    private static void RegisterTemplates()
    {
        // The factories below only describe rows; they run when a list asks for one. Texts that
        // depend on the record are therefore created empty, and the click components get their
        // data after the row exists.
        var t = Runtime.Current.Templates;
        t.Register(UsersClick.RowTemplate, () =>
        {
            var row = Row(UsersClick.RowTemplate, 96);
            var click = row.AddComponent<UserClick>();
            row.GetComponent<Button>()!.onClick.AddListener(click.OnClick);
            // Id, name, age and edit button share the row by fixed margins that match the column
            // captions in PatientsTable: the id runs from 16 to 88, the name from 96 to 184 before
            // the right edge. Change both places together.
            Text(row, "Id", "", 28, Muted, TextAnchor.MiddleLeft, Vector2.Zero, V(0, 1), V(16, 0), V(88, 0));
            var nameText = Text(row, "Name", "", 32, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, V(96, 4), V(-184, -4), bold: true);
            nameText.FitSizeBetween(28, 32);
            nameText.horizontalOverflow = HorizontalWrapMode.Wrap;
            Text(row, "Age", "", 28, Ink, TextAnchor.MiddleRight, V(1, 0), V(1, 1), V(-176, 0), V(-96, 0));
            // Reads click.id when pressed, not when built, since the template makes the row before
            // it belongs to a patient. The form's opener is looked up by name at that moment too;
            // if it isn't found, nothing happens.
            var edit = IconButton(row, "EditUser", "ico-edit", V(1, 0.5f), V(1, 0.5f), V(-80, -36), V(-16, 36), () =>
                Helper.Find("NewUserBtn")?.GetComponent<NewUserButton>()?.Edit(click.id));
            _ = edit;
            return row;
        });
        t.Register(PlansClick.RowTemplate, () =>
        {
            // Same scheme as the patient row but 112 high, with a side tag in place of the edit
            // button. The name ends 208 before the right edge, leaving 200 to 104 for the duration
            // and 96 to 16 for the tag.
            var row = Row(PlansClick.RowTemplate, 112);
            var click = row.AddComponent<PlanClick>();
            row.GetComponent<Button>()!.onClick.AddListener(click.OnClick);
            Text(row, "Id", "", 28, Muted, TextAnchor.MiddleLeft, Vector2.Zero, V(0, 1), V(24, 0), V(88, 0));
            var name = Text(row, "Name", "", 32, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, V(88, 4), V(-208, -4), bold: true);
            name.horizontalOverflow = HorizontalWrapMode.Wrap;
            name.FitSizeBetween(28, 32);
            Text(row, "Duration", "", 28, Ink, TextAnchor.MiddleRight, V(1, 0), V(1, 1), V(-200, 0), V(-104, 0));
            var tag = UiFactory.Card(row, "SideImg", V(1, 0.5f), V(1, 0.5f), V(-96, -24), V(-16, 24), Soft, 24);
            tag.GetComponent<Image>()!.raycastTarget = false;
            Text(tag, "Text", "", 28, Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, bold: true);
            return row;
        });
        t.Register(Profile.EntryTemplate, () =>
        {
            var row = Row(Profile.EntryTemplate, 88);
            var perform = row.AddComponent<PerformPlanPatient>();
            row.GetComponent<Button>()!.onClick.AddListener(perform.OnClick);
            // Comes after the row's own "Img" mark, which puts the side marker made next in third
            // place. Adding another child before the marker would shift that position.
            UiFactory.Outline(row, "Ring", 16, 2, Line);
            // Third child: the side marker, left (first) and right (third) with "both" between.
            var marker = UiFactory.Anchored(row, "SideMarker", V(1, 0.5f), V(1, 0.5f), V(-176, -24), V(-24, 24));
            foreach (var (n, key) in new[] { ("Left", "LEFT"), ("Both", "BOTH"), ("Right", "RIGHT") })
            {
                // The three chips fill the same area, one over the other, so what is seen depends
                // on which are active. "Both" starts hidden; "Left" and "Right" start active, and
                // the code that fills the row has to switch off what doesn't apply.
                var chip = UiFactory.Card(marker, n, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Soft, 24);
                chip.GetComponent<Image>()!.raycastTarget = false;
                var label = Text(chip, "Text", key, 28, Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, V(8, 0), V(-8, 0), bold: true);
                label.FitSizeBetween(28, 28);
                if (n == "Both") chip.SetActive(false);
            }
            var text = Text(row, "Text", "", 28, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, V(24, 0), V(-192, 0), bold: true);
            text.FitSizeBetween(28, 28);
            return row;
        });
        t.Register(PlanProfile.EntryTemplate, () =>
        {
            var row = new GameObject(PlanProfile.EntryTemplate);
            row.AddComponent<RectTransform>();
            var le = row.AddComponent<LayoutElement>();
            le.preferredHeight = le.minHeight = 72;
            var dot = UiFactory.Card(row, "Dot", V(0, 0.5f), V(0, 0.5f), V(8, -8), V(24, 8), Accent(), 8);
            dot.GetComponent<Image>()!.raycastTarget = false;
            var text = Text(row, "Text", "", 28, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, V(48, 0), V(-8, 0));
            text.FitSizeBetween(28, 28);
            return row;
        });
    }

    // ---------------------------------------------------------------- sidebar and header

    private static void Sidebar(GameObject root, UsersClick users, PlansClick plans, GameObject form, GameObject exit, GameObject panel, GameObject profile,
                                GameObject evaluations, GameObject settings, GameObject label)
    {
        // Fills the full height at the left, Side wide. Section buttons are placed from the top,
        // the sign-out from the bottom, so the free space between them takes up differences in
        // window height.
        var bar = UiFactory.Card(root, "Sidebar", Vector2.Zero, V(0, 1), Vector2.Zero, V(Side, 0), Color.white, 0);
        UiFactory.Card(bar, "Edge", V(1, 0), V(1, 1), V(-2, 0), Vector2.Zero, Line, 0);
        Text(bar, "Brand", "DASHBOARD", 32, Ink, TextAnchor.MiddleLeft, V(0, 1), V(1, 1), V(40, -104), V(-24, -32), bold: true).resizeTextForBestFit = true;
        var who = Text(bar, "Clinician", "", 28, Muted, TextAnchor.MiddleLeft, V(0, 1), V(1, 1), V(40, -152), V(-24, -104));
        who.text = PlaceholderScenes.SignedIn();
        who.FitSizeBetween(28, 28);

        GameObject Section(string name, string key, string icon, float y, Action onClick)
        {
            // Narrow side margins: a section's name in German or Greek is one long word at the body size.
            var go = UiFactory.Anchored(bar, name, V(0, 1), V(1, 1), V(16, y - 96), V(-16, y));
            // A section button is 96 high and placed by its top edge y; the calls below step by
            // 112, which leaves 16 between buttons. "BtnImage" and "BtnRight" start hidden and
            // form the look of the open section.
            var img = go.AddComponent<Image>();
            img.color = Color.white;
            img.cornerRadius = 24;
            var b = go.AddComponent<Button>();
            b.targetGraphic = img;
            PaleTints(b);
            var fill = UiFactory.Card(go, "BtnImage", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Accent(), 24);
            fill.GetComponent<Image>()!.raycastTarget = false;
            fill.SetActive(false);
            var right = UiFactory.Card(go, "BtnRight", V(1, 0.5f), V(1, 0.5f), V(-16, -20), V(-8, 20), Color.white, 4);
            right.GetComponent<Image>()!.raycastTarget = false;
            right.SetActive(false);
            // Drawn in white and then tinted with Ink, so the icon can change colour through
            // svg.color alone, without loading the drawing again.
            var svg = Icon(go, "Image", icon, "#FFFFFF", V(0, 0.5f), V(0, 0.5f), V(20, -22), V(64, 22));
            svg.color = Ink;
            var t = Text(go, "Text", key, 32, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, V(80, 0), V(-20, 0));
            t.FitSizeBetween(28, 32);
            b.onClick.AddListener(onClick);
            return go;
        }

        // Section is given an empty action here and below because the components that handle the
        // click sit on the button itself. They are added first, and the real listener follows.
        var usersBtn = Section("UsersBtn", "USERS", "ico-users-sidebar", -200, () => { });
        var usersNav = usersBtn.AddComponent<ImgOnBtnClick>();
        usersNav.code = "users";
        usersNav.BGPanel = panel;
        usersNav.profile = profile;
        var usersClick = usersBtn.AddComponent<UsersClick>();
        CopyUsers(users, usersClick);
        // One listener runs both steps in a fixed order: the navigation changes the section, then
        // UsersClick handles its list with the argument false.
        usersBtn.GetComponent<Button>()!.onClick.AddListener(() => { usersNav.OnClick(); usersClick.OnClick(false); });

        var plansBtn = Section("ExercisesBtn", "EXERCISES", "ico-exercises", -312, () => { });
        var plansNav = plansBtn.AddComponent<ImgOnBtnClick>();
        plansNav.code = "exercises";
        plansNav.BGPanel = panel;
        plansNav.profile = profile;
        var plansClick = plansBtn.AddComponent<PlansClick>();
        CopyPlans(plans, plansClick);
        plansBtn.GetComponent<Button>()!.onClick.AddListener(() => { plansNav.OnClick(); plansClick.OnClick(); });
        plansBtn.AddComponent<EvalBackDashboard>().exersBtn = plansBtn;

        var evalBtn = Section("EvaluationsBtn", "EVALUATIONS", "ico-evaluation", -424, () => { });
        var evalNav = evalBtn.AddComponent<ImgOnBtnClick>();
        evalNav.code = "evaluations";
        var settingsBtn = Section("SettingsBtn", "SETTINGS", "ico-settings", -536, () => { });
        var settingsNav = settingsBtn.AddComponent<ImgOnBtnClick>();
        settingsNav.code = "settings";
        settingsNav.settingsBtnText = settingsBtn.transform.Find("Text")!.gameObject;
        // The four section buttons get the same panels, whichever of them is pressed. "New
        // patient" isn't among them: it opens an overlay and leaves the open section as it is.
        foreach (var nav in new[] { usersNav, plansNav, evalNav, settingsNav })
        {
            nav.BGPanel = panel;
            nav.profile = profile;
            nav.settingsPanel = settings;
            nav.labelPanel = label;
        }
        // Set by hand because CopyUsers doesn't carry this reference over.
        usersClick.settingsPanel = settings;
        evalBtn.GetComponent<Button>()!.onClick.AddListener(evalNav.OnClick);
        settingsBtn.GetComponent<Button>()!.onClick.AddListener(settingsNav.OnClick);
        _ = evaluations;

        var newBtn = Section("NewUserBtn", "NEW_PATIENT", "ico-new", -648, () => { });
        var opener = newBtn.AddComponent<NewUserButton>();
        opener.panel = form;
        newBtn.GetComponent<Button>()!.onClick.AddListener(opener.OnClick);
        // Form puts this button at "Card/RegisterButton" and can't know the panel reference
        // RegisterBtn needs, so it is filled in here. Renaming the button or leaving out its
        // RegisterBtn breaks the scene while it is being built.
        form.transform.Find("Card/RegisterButton")!.gameObject.GetComponent<RegisterBtn>()!.panel = form;

        // Pressing it only opens the confirmation overlay; the sign-out itself is run by
        // DashboardLogout from that overlay's own button.
        var logout = UiFactory.Anchored(bar, "LogoutButton", V(0, 0), V(1, 0), V(16, 40), V(-16, 136));
        var logoutImage = logout.AddComponent<Image>();
        logoutImage.color = Color.white;
        logoutImage.cornerRadius = 24;
        var logoutButton = logout.AddComponent<Button>();
        logoutButton.targetGraphic = logoutImage;
        Icon(logout, "Image", "ico-logout", HomeArt.Hex(Danger), V(0, 0.5f), V(0, 0.5f), V(20, -22), V(64, 22));
        var lt = Text(logout, "Text", "LOGOUT", 32, Danger, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, V(80, 0), V(-20, 0));
        lt.FitSizeBetween(28, 32);
        logoutButton.onClick.AddListener(() => exit.SetActive(true));

        // The patients section is the one open at the start.
        usersNav.SetProps(true, Color.white);
        // The other three sections start in the closed look, with Ink for text and icon, so
        // exactly one button is marked.
        foreach (var nav in new[] { plansNav, evalNav, settingsNav }) nav.SetProps(false, Ink);
        // Tells the header which section is open. Header has to be built before this, since the
        // title is found by name; if it were missing, the call would be skipped silently.
        Helper.Find("SectionTitle")?.GetComponent<EventMgr>()?.ClickedBtn("users");
    }

    // The section components live on the sidebar buttons; the builders fill a stand-in with the scene objects first.
    private static void CopyUsers(UsersClick from, UsersClick to)
    {
        // A reference added to UsersClick has to be copied here as well, or set in Sidebar as
        // settingsPanel is, if the component on the sidebar button is to have it.
        to.scrollViewPatients = from.scrollViewPatients;
        to.loadingText = from.loadingText;
        to.noPatientsImage = from.noPatientsImage;
        to.updatePlansText = from.updatePlansText;
        to.content = from.content;
        to.BGTable = from.BGTable;
        to.profile = from.profile;
        to.chineseFrame = from.chineseFrame;
        to.searchBar = from.searchBar;
        if (to.scrollViewPatients?.GetComponent<RefreshUsers>() is { } refresh) refresh.userClick = to;
        from.gameObject.SetActive(false);
        UnityEngineDestroy(from.gameObject);
    }

    /// <summary>
    /// The counterpart of CopyUsers for the plans. A reference added to PlansClick needs a line
    /// here to reach the sidebar button's component.
    /// </summary>
    private static void CopyPlans(PlansClick from, PlansClick to)
    {
        to.BGTablePlans = from.BGTablePlans;
        to.BGPanelPlans = from.BGPanelPlans;
        to.chineseFrame = from.chineseFrame;
        to.refreshBtn = from.refreshBtn;
        to.content = from.content;
        if (to.refreshBtn?.GetComponent<Button>() is { } b)
        {
            // Plans gave the refresh button an empty action because the final PlansClick didn't
            // exist yet. The list is cleared and bound to that component, so one press causes one
            // refresh.
            b.onClick.RemoveAllListeners();
            b.onClick.AddListener(to.Refresh);
        }
        from.gameObject.SetActive(false);
        UnityEngineDestroy(from.gameObject);
    }

    private static void UnityEngineDestroy(GameObject go) => GameObject.Destroy(go);

    /// <summary>
    /// Starts right of the sidebar and is Top high. The title object carries EventMgr and takes the
    /// left 60% of the width; Sidebar finds it under the name "SectionTitle" to announce the first
    /// section.
    /// </summary>
    private static GameObject Header(GameObject root)
    {
        var header = UiFactory.Card(root, "Header", V(0, 1), V(1, 1), V(Side, -Top), Vector2.Zero, Color.white, 0);
        UiFactory.Card(header, "Edge", Vector2.Zero, V(1, 0), Vector2.Zero, V(0, 2), Line, 0);
        var title = UiFactory.Anchored(header, "SectionTitle", Vector2.Zero, V(0.6f, 1), V(Gap, 0), Vector2.Zero);
        var mgr = title.AddComponent<EventMgr>();
        mgr.icon = Icon(title, "Icon", "ico-users-sidebar", AccentHex(), V(0, 0.5f), V(0, 0.5f), V(0, -28), V(56, 28));
        Text(title, "Text", "USERS", 40, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, V(80, 0), Vector2.Zero, bold: true);
        return header;
    }

    // ---------------------------------------------------------------- patients

    private static (GameObject table, UsersClick users, UserSearch search) PatientsTable(GameObject root, GameObject busy)
    {
        var table = ListCard(root, "BGTable");
        var searchField = Input(table, "SearchInput", "SEARCH_PATIENT", V(0, 1), V(1, 1), V(24, -112), V(-128, -24));
        var searchGo = searchField.gameObject;
        // The search icon covers 24 to 64 inside the field. Typed text and placeholder both have
        // to start at 80, or one of them would run under the icon.
        RectTransform.Of(searchField.textComponent!.gameObject).offsetMin = V(80, 0);
        RectTransform.Of(searchField.placeholder!.gameObject).offsetMin = V(80, 0);
        var searchImage = Icon(searchGo, "SearchImage", "ico-search", HomeArt.Hex(Muted), V(0, 0.5f), V(0, 0.5f), V(24, -20), V(64, 20)).gameObject;
        // UserSearch is filled step by step: field and icon here, the reset button, the list's
        // content and the "not found" label as soon as they exist. The reset button takes
        // search.Reset as its action, so the component has to come first.
        var search = searchGo.AddComponent<UserSearch>();
        search.field = searchField;
        search.searchImage = searchImage;
        var reset = IconButton(searchGo, "ResetFilter", "ico-close", V(1, 0.5f), V(1, 0.5f), V(-80, -32), V(-16, 32), search.Reset).gameObject;
        reset.SetActive(false);
        search.ResetFilter = reset;
        // Runs at every change of the text, so the list can be filtered while typing, without a
        // confirming key.
        searchField.onValueChanged.AddListener(search.OnValueChanged);

        // Empty at first, because its handler RefreshUsers lives on the scroll view, which is made
        // further down.
        var refreshButton = IconButton(table, "RefreshUsersBtn", "ico-refresh", V(1, 1), V(1, 1), V(-112, -112), V(-24, -24), () => { });

        var columns = UiFactory.Anchored(table, "Columns", V(0, 1), V(1, 1), V(24, -184), V(-24, -124));
        Text(columns, "IdLabel", "", 28, Muted, TextAnchor.MiddleLeft, Vector2.Zero, V(0, 1), V(16, 0), V(88, 0)).text = "#";
        Text(columns, "NameLabel", "PATIENT_NAME", 28, Muted, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, V(96, 0), V(-184, 0));
        Text(columns, "AgeLabel", "AGE", 28, Muted, TextAnchor.MiddleRight, V(1, 0), V(1, 1), V(-200, 0), V(-96, 0));
        var (view, content) = Scroll(table, "Scroll View Patients", V(24, 24), V(-24, -192), "Content");
        search.PatientButtonsRoot = content.gameObject;
        // One component with two triggers: a change of the scroll position calls OnClick, the
        // refresh button calls Refresh. It has to sit on the scroll view itself, because that is
        // where CopyUsers looks for it.
        var refresh = view.AddComponent<RefreshUsers>();
        refresh.BGTable = table;
        view.GetComponent<ScrollRect>()!.onValueChanged.AddListener(refresh.OnClick);
        refreshButton.onClick.AddListener(refresh.Refresh);

        // Belongs to the search and means that no row matches. "NoPatientsImage" below belongs to
        // UsersClick; it has a place of its own 120 lower, so the two don't overlap.
        var noPatient = Text(table, "NoPatient", "NO_PATIENT_FOUND", 28, Muted, TextAnchor.MiddleCenter, V(0, 1), V(1, 1), V(24, -320), V(-24, -200)).gameObject;
        noPatient.SetActive(false);
        search.NoPatient = noPatient;
        var noPatients = Text(table, "NoPatientsImage", "NO_PATIENTS", 28, Muted, TextAnchor.MiddleCenter, V(0, 1), V(1, 1), V(24, -440), V(-24, -320)).gameObject;
        noPatients.SetActive(false);
        var loading = Text(table, "LoadingText", "LOADING", 28, Muted, TextAnchor.MiddleCenter, V(0, 0), V(1, 0), V(24, 24), V(-24, 88)).gameObject;
        loading.SetActive(false);
        // A notice across the list's lower edge that hides itself when pressed.
        var update = UiFactory.Card(table, "UpdatePlansText", V(0, 0), V(1, 0), V(24, 24), V(-24, 104), Soft, 24);
        Text(update, "Text", "PLANS_UPDATED", 28, Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, V(24, 0), V(-24, 0));
        update.AddComponent<Button>().onClick.AddListener(() => update.SetActive(false));
        update.SetActive(false);

        // A stand-in that carries the references to the sidebar button's component.
        var holder = UiFactory.Child(table, "UsersHolder");
        var users = holder.AddComponent<UsersClick>();
        // Disabled because this component only carries references until CopyUsers has taken them
        // over; it isn't meant to work as a list itself.
        users.enabled = false;
        users.scrollViewPatients = view;
        users.loadingText = loading;
        users.noPatientsImage = noPatients;
        users.updatePlansText = update;
        users.content = content;
        users.BGTable = table;
        users.chineseFrame = busy;
        users.searchBar = search;
        return (table, users, search);
    }

    /// <summary>
    /// Returns the whole card and the inner "Profile" part separately, as the navigation holds
    /// both. The card keeps the name, the details and the hand-over button; the inner part holds
    /// chart, day labels and plans, with margins of 232 above and 144 below that leave room for the
    /// others.
    /// </summary>
    private static (GameObject panel, GameObject profile) ProfilePanel(GameObject root)
    {
        var panel = DetailCard(root, "BGPanel");
        var name = Text(panel, "PatientTitle", "", 40, Ink, TextAnchor.MiddleLeft, V(0, 1), V(1, 1), V(40, -104), V(-40, -24), bold: true);
        name.FitSizeBetween(28, 40);
        name.horizontalOverflow = HorizontalWrapMode.Wrap;
        var details = Text(panel, "PatientDetails", "", 28, Muted, TextAnchor.UpperLeft, V(0, 1), V(1, 1), V(40, -224), V(-40, -112));
        details.horizontalOverflow = HorizontalWrapMode.Wrap;
        panel.AddComponent<PatientSummary>().Set(name, details);
        // The overlay is looked up at the press, since Build makes it after this panel.
        Pill(panel, "HandOverBtn", "HANDOVER", false, V(1, 0), V(1, 0), V(-456, 32), V(-40, 128), () => Helper.Find("HandOverPanel")?.SetActive(true));

        var profile = UiFactory.Anchored(panel, "Profile", Vector2.Zero, Vector2.One, V(40, 144), V(-40, -232));
        var chartTitle = Text(profile, "ChartTitle", "SCORE_LAST_DAYS", 28, Ink, TextAnchor.MiddleLeft, V(0, 1), V(1, 1), V(0, -40), V(0, 0), bold: true);
        chartTitle.horizontalOverflow = HorizontalWrapMode.Wrap;
        // Eight day pairs under the chart; the line's seven points stand over the last seven.
        float step = 1f / 8;
        // The labels stand at the middle of eight equal columns, so the chart reaches from the
        // second middle, 1.5 / 8 = 0.1875, to the eighth, 7.5 / 8 = 0.9375. Seven evenly spread
        // points then each stand over a label; the first label has none.
        var graph = UiFactory.Anchored(profile, "Graph", V(step * 1.5f, 1), V(1 - step * 0.5f, 1), V(0, -200), V(0, -64));
        var lr = graph.AddComponent<LineRenderer>();
        lr.raycastTarget = false;
        lr.startWidth = lr.endWidth = 6;
        lr.startColor = Color.FromBytes(39, 166, 98);
        lr.endColor = Color.FromBytes(214, 76, 60);
        graph.AddComponent<MyGraph>().line = lr;
        UiFactory.Card(graph, "Base", Vector2.Zero, V(1, 0), Vector2.Zero, V(0, 2), Line, 0).GetComponent<Image>()!.raycastTarget = false;
        var numbers = profile.AddComponent<ScoreDayNumber>();
        var days = new List<Text>();
        var wdays = new List<Text>();
        for (int k = 1; k <= 8; k++)
        {
            // Middle of column k: 0.0625 for the first and 0.9375 for the eighth. Number and
            // weekday use the same middle, one above the other.
            float a = (k - 0.5f) * step;
            days.Add(Text(profile, "Day" + k + "Txt", "", 28, Ink, TextAnchor.MiddleCenter, V(a, 1), V(a, 1), V(-40, -248), V(40, -208), bold: true));
            wdays.Add(Text(profile, "WDay" + k + "Txt", "", 28, Muted, TextAnchor.MiddleCenter, V(a, 1), V(a, 1), V(-40, -288), V(40, -248)));
        }
        // Takes the same band as the chart, 64 to 200 below the top, so it reads as the chart's
        // replacement when there are no sessions.
        var none = Text(profile, "NoSessions", "NO_SESSIONS_HERE", 28, Muted, TextAnchor.MiddleCenter, V(0, 1), V(1, 1), V(0, -200), V(0, -64));
        none.horizontalOverflow = HorizontalWrapMode.Wrap;
        none.gameObject.SetActive(false);
        panel.GetComponent<PatientSummary>()!.noSessions = none.gameObject;
        // The arrays keep the order of creation, so index 0 is "Day1Txt" and index 7 is "Day8Txt",
        // and the same index in both arrays means the same day.
        numbers.daytxt = days.ToArray();
        numbers.wdaytxt = wdays.ToArray();

        Text(profile, "PlansTitle", "PLANS_FOR_PATIENT", 28, Ink, TextAnchor.MiddleLeft, V(0, 1), V(1, 1), V(0, -344), V(0, -304), bold: true);
        // The only list whose content is called "ContentPlans". The label for no plans starts at
        // the same 352 as this list, so it appears where the first row would be.
        var (plansView, plansContent) = Scroll(profile, "Scroll View Plans", V(0, 0), V(0, -352), "ContentPlans", 12);
        var noPlans = Text(profile, "NoPlansImage", "NO_PLANS", 28, Muted, TextAnchor.MiddleLeft, V(0, 1), V(1, 1), V(0, -416), V(0, -352)).gameObject;
        noPlans.SetActive(false);
        var p = profile.AddComponent<Profile>();
        p.graph = graph;
        p.scrollViewPlans = plansView;
        p.contentPlans = plansContent;
        p.noPlansImage = noPlans;
        return (panel, profile);
    }

    // ---------------------------------------------------------------- saved plans

    private static (GameObject table, GameObject panel, PlansClick plans) Plans(GameObject root, GameObject busy)
    {
        var table = ListCard(root, "BGTablePlans");
        Text(table, "Title", "EXERCISES", 32, Ink, TextAnchor.MiddleLeft, V(0, 1), V(1, 1), V(32, -104), V(-128, -32), bold: true);
        var refresh = IconButton(table, "RefreshBtn", "ico-refresh", V(1, 1), V(1, 1), V(-112, -112), V(-24, -24), () => { }).gameObject;
        var columns = UiFactory.Anchored(table, "Columns", V(0, 1), V(1, 1), V(24, -184), V(-24, -124));
        Text(columns, "IdLabel", "", 28, Muted, TextAnchor.MiddleLeft, Vector2.Zero, V(0, 1), V(24, 0), V(88, 0)).text = "#";
        Text(columns, "NameLabel", "PATIENT_NAME", 28, Muted, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, V(88, 0), V(-328, 0));
        Text(columns, "DurationLabel", "PLAN_DURATION", 28, Muted, TextAnchor.MiddleRight, V(1, 0), V(1, 1), V(-320, 0), V(-104, 0));
        var (_, content) = Scroll(table, "Scroll View Plans List", V(24, 24), V(-24, -192), "Content");

        var panel = DetailCard(root, "BGPanelPlans");
        // Shown over the card while no plan is chosen. It is a sibling of the detail, not a child,
        // so hiding the detail's children leaves it in view.
        var hint = Text(panel, "PlanHint", "CHOOSE_PLAN", 32, Muted, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, V(64, 0), V(-64, 0));
        var detail = UiFactory.Fill(panel, "PlanPanel");
        var profile = detail.AddComponent<PlanProfile>();
        Text(detail, "PanelHeader", "EXERCISES", 28, Muted, TextAnchor.MiddleLeft, V(0, 1), V(1, 1), V(40, -232), V(-40, -184));
        var (_, entries) = Scroll(detail, "Scroll View", V(40, 160), V(-40, -240), "Content", 0);
        profile.content = entries;
        // The duration takes the last 280 to 40 at the right, and the plan's name ends at 296, so
        // a long name shrinks or stops before it.
        Text(detail, "DurationText", "", 32, Ink, TextAnchor.MiddleRight, V(1, 1), V(1, 1), V(-280, -112), V(-40, -40));
        var planName = Text(detail, "NameText", "", 40, Ink, TextAnchor.MiddleLeft, V(0, 1), V(1, 1), V(40, -112), V(-296, -40), bold: true);
        planName.FitSizeBetween(28, 40);
        Icon(detail, "VideoImage", "ico-exercises", AccentHex(), V(0, 1), V(0, 1), V(40, -176), V(80, -136));
        var perform = detail.AddComponent<PerformPlan>();
        Pill(detail, "StartPlanBtn", "START_PLAN", true, V(1, 0), V(1, 0), V(-480, 40), V(-40, 136), perform.OnClick);
        // Hides the children but keeps the detail object active, so the components on it go on
        // working. It has to follow the last child: one added later would be visible before a plan
        // is chosen.
        foreach (var child in detail.transform.Children) child.gameObject.SetActive(false);
        detail.AddComponent<PlanHintSwitch>().hint = hint.gameObject;

        var holder = UiFactory.Child(table, "PlansHolder");
        var plans = holder.AddComponent<PlansClick>();
        plans.enabled = false;
        plans.BGTablePlans = table;
        plans.BGPanelPlans = panel;
        plans.chineseFrame = busy;
        plans.refreshBtn = refresh;
        plans.content = content;
        return (table, panel, plans);
    }

    // ---------------------------------------------------------------- clinic program view

    private static GameObject Program(GameObject canvas)
    {
        var go = Overlay(canvas, "Program", "CLINIC_PROGRAM", V(1600, 920), out var card);
        // Leaves 96 at the top for the title and 152 at the bottom for the start button. The name,
        // blank included, is used in BuildPortrait's paths, so it can't be changed here alone.
        var fillGo = UiFactory.Anchored(card, "Content _FillPatientProgram", Vector2.Zero, Vector2.One, V(0, 152), V(0, -96));
        var fill = fillGo.AddComponent<FillPatientProgramClinic>();
        var accent = AccentHex();
        PatientScene.TimeBox(fillGo, "WarmUp", 0, accent);
        var cards = new GameObject("Cards");
        var cardsRect = cards.AddComponent<RectTransform>();
        cards.transform.SetParent(fillGo.transform, false);
        cardsRect.pivot = V(0.5f, 1);
        cardsRect.anchorMin = V(0, 1);
        cardsRect.anchorMax = V(1, 1);
        cardsRect.offsetMin = V(48, -424);
        // The cards start 136 down. Two rows of 256 with 24 between take 536 and end at 672, which
        // is the full height of this area (920 - 152 - 96), so eight cards fill it.
        cardsRect.offsetMax = V(-48, -136);
        cards.AddComponent<FitGridColumns>();
        var grid = cards.AddComponent<GridLayoutGroup>();
        // Four cells of 334 with three spaces of 24 take 1408 of the 1504 available (1600 less 48
        // at each side). In portrait BuildPortrait changes the column count to two.
        grid.cellSize = V(334, 256);
        grid.spacing = V(24, 24);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        // Four a row: a card's header holds a long side ("ΚΑΙ ΤΑ ΔΥΟ") beside a timed exercise's sets ("3x60δευτ.").
        grid.constraintCount = 4;
        PatientScene.TimeBox(fillGo, "CoolDown", 1, accent);
        var summary = UiFactory.Anchored(fillGo, "Summary", V(1, 1), V(1, 1), V(-560, -112), V(-48, -24));
        fill.exercisesText = Text(summary, "ExercisesCount", "", 48, Ink, TextAnchor.MiddleRight, Vector2.Zero, V(0, 1), V(0, 0), V(64, 0), bold: true);
        var word = Text(summary, "ExercisesWord", "EXERCISES", 28, Muted, TextAnchor.MiddleLeft, Vector2.Zero, V(0, 1), V(76, 0), V(256, 0));
        word.FitSizeBetween(28, 28);
        fill.exercisesSideText = word;
        fill.durationText = Text(summary, "Duration", "", 48, Ink, TextAnchor.MiddleRight, Vector2.Zero, V(0, 1), V(264, 0), V(400, 0), bold: true);
        Text(summary, "DurationUnit", "MIN", 28, Muted, TextAnchor.MiddleLeft, Vector2.Zero, V(0, 1), V(412, 0), V(512, 0));
        // StartProgramClinic sits on the button it controls, so the button is made with an empty
        // action first. The component gets the button and the sensor hint, which stand side by
        // side: the hint ends 480 from the right, the button begins at 448.
        var start = Pill(card, "StartProgramClinic", "START_SESSION", true, V(1, 0), V(1, 0), V(-448, 40), V(-48, 136), () => { });
        var hint = Text(card, "ConnectSensor", "CONNECT_SENSOR", 28, Muted, TextAnchor.MiddleLeft, V(0, 0), V(1, 0), V(48, 40), V(-480, 136)).gameObject;
        var starter = start.gameObject.AddComponent<StartProgramClinic>();
        starter.button = start;
        starter.hint = hint;
        start.onClick.AddListener(starter.OnClick);
        return go;
    }

    // ---------------------------------------------------------------- registration

    private static GameObject Picker(GameObject canvas)
    {
        // Declared before the overlay because the close action has to refer to a component that
        // can only be added to the finished overlay. The lambda reads the variable at the press,
        // when it has long been set.
        DatePicker? holder = null;
        var go = Overlay(canvas, "DatePicker", "CHOOSE_DATE", V(760, 600), out var card, () => holder?.Cancel());
        var picker = holder = go.AddComponent<DatePicker>();
        string[] keys = { "DATE_DAY", "DATE_MONTH", "DATE_YEAR" };
        var fields = new InputField[3];
        for (int i = 0; i < 3; i++)
        {
            // A for loop has one variable shared by its lambdas, and it would be 3 by the time a
            // button is pressed. The copy keeps 0 for day, 1 for month and 2 for year.
            int part = i;
            // Columns start at 48, 272 and 496 and are 200 wide, so the last one ends at 696
            // inside the 760 wide card.
            float x0 = 48 + i * 224, x1 = x0 + 200;
            Text(card, "Label" + i, keys[i], 28, Muted, TextAnchor.MiddleCenter, V(0, 1), V(0, 1), V(x0, -168), V(x1, -128));
            IconButton(card, "Plus" + i, "ico-plus", V(0, 1), V(0, 1), V(x0 + 52, -264), V(x1 - 52, -176), () => picker.Step(part, 1));
            var f = Input(card, "Field" + i, "", V(0, 1), V(0, 1), V(x0, -360), V(x1, -272));
            // Limits only the form of the input: digits, two for day and month, four for the year.
            // A value such as 45 can still be typed as a day, so the range has to be judged by the
            // picker.
            f.characterValidation = InputField.CharacterValidation.Integer;
            f.characterLimit = i == 2 ? 4 : 2;
            f.textComponent!.alignment = TextAnchor.MiddleCenter;
            // Submitting from any of the three fields confirms the whole date, just as the OK
            // button does.
            f.onSubmit.AddListener(_ => picker.Confirm());
            fields[i] = f;
            IconButton(card, "Minus" + i, "ico-minus", V(0, 1), V(0, 1), V(x0 + 52, -456), V(x1 - 52, -368), () => picker.Step(part, -1));
        }
        picker.dayField = fields[0];
        picker.monthField = fields[1];
        picker.yearField = fields[2];
        // Worked out once, from SessionClock's date while the scene is built. Birth and surgery
        // date use this same picker, so both start from this limit. AddYears turns 29 February
        // into 28 February of a common year.
        picker.max = SessionClock.Now().Date.AddYears(1);
        Pill(card, "PickerOk", "OK", true, V(1, 0), V(1, 0), V(-248, 32), V(-48, 112), picker.Confirm);
        return go;
    }

    /// <summary>
    /// Makes a two-way switch whose state is kept in ChoiceToggle: the left segment sets false, the
    /// right one true. Each segment takes half of the frame, and 4 are left free on every side of
    /// it.
    /// </summary>
    private static ChoiceToggle Choice(GameObject parent, string name, string leftKey, string rightKey, Vector2 aMin, Vector2 aMax, Vector2 oMin, Vector2 oMax)
    {
        var go = UiFactory.Anchored(parent, name, aMin, aMax, oMin, oMax);
        var toggle = go.AddComponent<ChoiceToggle>();
        UiFactory.Outline(go, "Frame", 16, 2, Line);
        (Image, Text) Segment(string n, string key, float a0, float a1, bool right)
        {
            var seg = UiFactory.Anchored(go, n, V(a0, 0), V(a1, 1), V(4, 4), V(-4, -4));
            var img = seg.AddComponent<Image>();
            img.cornerRadius = 12;
            var b = seg.AddComponent<Button>();
            b.targetGraphic = img;
            // The toggle paints the segments itself according to the choice; the button's own
            // tints would mix with those colours.
            b.transition = Selectable.Transition.None;
            b.onClick.AddListener(() => toggle.Set(right));
            var t = Text(seg, "Text", key, 28, Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, V(4, 0), V(-4, 0));
            t.FitSizeBetween(28, 28);
            return (img, t);
        }
        (toggle.leftSegment, toggle.leftText) = Segment("Left", leftKey, 0, 0.5f, false);
        (toggle.rightSegment, toggle.rightText) = Segment("Right", rightKey, 0.5f, 1, true);
        // Must follow the assignment of both segments and both texts, which it paints for the
        // initial choice.
        toggle.Redraw();
        return toggle;
    }

    /// <summary>
    /// Makes a field that looks like an input but opens the shared picker on a press. The date
    /// shown is carried by DateInfo on the text, and DatePlugin on the button knows the picker.
    /// </summary>
    private static DatePlugin DateButton(GameObject parent, string name, DatePicker picker, Vector2 aMin, Vector2 aMax, Vector2 oMin, Vector2 oMax)
    {
        var go = UiFactory.Anchored(parent, name, aMin, aMax, oMin, oMax);
        var img = go.AddComponent<Image>();
        img.color = Color.white;
        img.cornerRadius = 16;
        UiFactory.Outline(go, "Border", 16, 2, Line);
        var t = Text(go, "Text", "", 32, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, V(24, 0), V(-72, 0));
        t.gameObject.AddComponent<DateInfo>();
        Icon(go, "Calendar", "ico-calendar", AccentHex(), V(1, 0.5f), V(1, 0.5f), V(-60, -20), V(-20, 20));
        var plugin = go.AddComponent<DatePlugin>();
        plugin.picker = picker;
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        b.onClick.AddListener(plugin.OnClick);
        return plugin;
    }

    private static GameObject Form(GameObject canvas, GameObject pickerGo)
    {
        var picker = pickerGo.GetComponent<DatePicker>()!;
        // The close button runs RegisterBtn's own closing code instead of just hiding the form.
        // That component is created at the end of this method, so it is looked up at the press.
        var go = Overlay(canvas, "NewUserPanel", "NEW_PATIENT", V(1440, 940), out var card, () => Helper.Find("RegisterButton")?.GetComponent<RegisterBtn>()?.OnCloseButton());
        go.transform.Find("Card/Title")!.gameObject.GetComponent<Translation>()!.code = "NEW_PATIENT";
        // Two columns; each field has its caption above it.
        const float colW = 640, row = 152, fieldH = 80;
        // Column 0 starts at 48 and column 1 at 752, whose end at 1392 leaves 48 on the 1440 wide
        // card. BuildPortrait repeats these figures: it takes children from x 700 on as the right
        // column and shifts them 704 left and under the left one.
        float X(int col) => 48 + col * (colW + 64);
        // A caption is 40 high and its field begins 44 below the caption's top and is 80 high. For
        // y = -120 that gives a caption to -160 and a field from -164 to -244; the next row starts
        // at -272, leaving 28 between.
        void Caption(string name, string key, float x0, float x1, float y) =>
            Text(card, name, key, 28, Muted, TextAnchor.MiddleLeft, V(0, 1), V(0, 1), V(x0, y - 40), V(x1, y));
        (Vector2, Vector2) Field(float x0, float x1, float y) => (V(x0, y - 44 - fieldH), V(x1, y - 44));

        float y0 = -120;
        // Left column.
        float l = X(0), lr = l + colW, half = (colW - 24) / 2;
        Caption("NameCaption", "FIRST_NAME", l, lr, y0);
        // The two corners are used for the field and again for its error frame, so both always lie
        // in the same place. The pair is reused for each field, so a new one has to call Field
        // before it uses a and b.
        var (a, b) = Field(l, lr, y0);
        Input(card, "NameInput", "", V(0, 1), V(0, 1), a, b);
        ErrorFrame(card, "ErrorNameTextPanel", V(0, 1), V(0, 1), a, b);
        Caption("SurnameCaption", "LAST_NAME", l, lr, y0 - row);
        (a, b) = Field(l, lr, y0 - row);
        Input(card, "SurnameInput", "", V(0, 1), V(0, 1), a, b);
        ErrorFrame(card, "ErrorSurnameTextPanel", V(0, 1), V(0, 1), a, b);
        Caption("GenderCaption", "GENDER", l, l + half, y0 - 2 * row);
        (a, b) = Field(l, l + half, y0 - 2 * row);
        Choice(card, "GenderButton", "MALE", "FEMALE", V(0, 1), V(0, 1), a, b);
        Caption("BirthCaption", "BIRTH_DATE", l + half + 24, lr, y0 - 2 * row);
        (a, b) = Field(l + half + 24, lr, y0 - 2 * row);
        DateButton(card, "BirthDateButton", picker, V(0, 1), V(0, 1), a, b);
        ErrorFrame(card, "ErrorBirthDateTextPanel", V(0, 1), V(0, 1), a, b);
        Caption("WeightCaption", "WEIGHT", l, l + half, y0 - 3 * row);
        (a, b) = Field(l, l + half, y0 - 3 * row);
        // A half column is 308 wide. The input gives up 152 at its right and keeps 156; the unit
        // switch takes the last 144, starting at 164, so 8 remain between them. The error frame
        // follows the shortened input, not the switch. Height repeats the pattern.
        var w = Input(card, "WeightInput", "", V(0, 1), V(0, 1), a, b - V(152, 0));
        w.contentType = InputField.ContentType.DecimalNumber;
        ErrorFrame(card, "ErrorWeightTextPanel", V(0, 1), V(0, 1), a, b - V(152, 0));
        Choice(card, "WeightButton", "", "", V(0, 1), V(0, 1), a + V(half - 144, 0), b);
        Caption("HeightCaption", "HEIGHT", l + half + 24, lr, y0 - 3 * row);
        (a, b) = Field(l + half + 24, lr, y0 - 3 * row);
        var h = Input(card, "HeightInput", "", V(0, 1), V(0, 1), a, b - V(152, 0));
        h.contentType = InputField.ContentType.DecimalNumber;
        ErrorFrame(card, "ErrorHeightTextPanel", V(0, 1), V(0, 1), a, b - V(152, 0));
        Choice(card, "HeightButton", "", "", V(0, 1), V(0, 1), a + V(half - 144, 0), b);
        // Comes after both switches are made, because SetUnits finds them by name. They were
        // created with empty keys, as unit signs aren't translated.
        SetUnits(card, "WeightButton", "kg", "lb");
        SetUnits(card, "HeightButton", "cm", "ft");

        // Right column.
        float r = X(1), rr = r + colW;
        Caption("ConditionCaption", "CONDITION", r, rr, y0);
        (a, b) = Field(r, rr, y0);
        var dropGo = UiFactory.Anchored(card, "InjuryDropdown", V(0, 1), V(0, 1), a, b);
        var dropImg = dropGo.AddComponent<Image>();
        dropImg.color = Color.white;
        dropImg.cornerRadius = 16;
        UiFactory.Outline(dropGo, "Border", 16, 2, Line);
        var dropdown = dropGo.AddComponent<Dropdown>();
        dropdown.targetGraphic = dropImg;
        // The caption starts empty here; the dropdown writes the chosen entry into it, and
        // InjuryDropdown reacts to a change without using the index it is given.
        dropdown.captionText = Text(dropGo, "Label", "", 32, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, V(24, 0), V(-72, 0));
        Icon(dropGo, "Arrow", "ico-chevron", AccentHex(), V(1, 0.5f), V(1, 0.5f), V(-60, -20), V(-20, 20));
        dropdown.itemFontSize = 32;
        dropdown.itemHeight = 80;
        var injury = dropGo.AddComponent<InjuryDropdown>();
        dropdown.onValueChanged.AddListener(_ => injury.OnValueChanged());
        // The side switch takes 304 and the date gets the rest of the column after a space of 24:
        // 640 - 304 - 24 = 312.
        float sideW = 304;
        Text(card, "InjurySideText", "INJURY_SIDE", 28, Muted, TextAnchor.MiddleLeft, V(0, 1), V(0, 1), V(r, y0 - row - 40), V(r + sideW, y0 - row));
        (a, b) = Field(r, r + sideW, y0 - row);
        Choice(card, "InjurySideButton", "LEFT", "RIGHT", V(0, 1), V(0, 1), a, b);
        Text(card, "InjuryDateText", "SURGERY_DATE", 28, Muted, TextAnchor.MiddleLeft, V(0, 1), V(0, 1), V(r + sideW + 24, y0 - row - 40), V(rr, y0 - row));
        (a, b) = Field(r + sideW + 24, rr, y0 - row);
        DateButton(card, "InjuryDateButton", picker, V(0, 1), V(0, 1), a, b);
        ErrorFrame(card, "ErrorInjuryDateTextPanel", V(0, 1), V(0, 1), a, b);
        Caption("NoteCaption", "NOTES", r, rr, y0 - 2 * row);
        // Covers two rows: the top is that of a field in row 2, the bottom that of a field in row
        // 3, so it is 152 + 80 = 232 high.
        var notes = Input(card, "NoteInput", "", V(0, 1), V(0, 1), V(r, y0 - 3 * row - 44 - fieldH), V(rr, y0 - 2 * row - 44));
        notes.lineType = InputField.LineType.MultiLineNewline;
        // A note of several lines has to start at the top, unlike the centred single-line fields,
        // and needs margins above and below as well.
        notes.textComponent!.alignment = TextAnchor.UpperLeft;
        RectTransform.Of(notes.textComponent.gameObject).offsetMax = V(-32, -20);
        RectTransform.Of(notes.textComponent.gameObject).offsetMin = V(32, 20);

        // Ends 560 from the right edge, clear of the register button, which begins at 488. In
        // portrait the card is too narrow for both side by side, and BuildPortrait moves the
        // message above the button.
        var error = UiFactory.Card(card, "ErrorPanel", V(0, 0), V(1, 0), V(48, 40), V(-560, 136), Color.FromBytes(251, 234, 234), 24);
        var errorText = Text(error, "Text", "EMPTY_FIELDS", 28, Color.FromBytes(163, 36, 20), TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, V(32, 0), V(-32, 0), bold: true);
        errorText.FitSizeBetween(28, 28);
        error.SetActive(false);
        // RegisterBtn lives on the button itself, hence the empty action first. Its panel
        // reference isn't set here; Sidebar fills it in.
        var registerButton = Pill(card, "RegisterButton", "REGISTER", true, V(1, 0), V(1, 0), V(-488, 40), V(-48, 136), () => { });
        var register = registerButton.gameObject.AddComponent<RegisterBtn>();
        registerButton.onClick.AddListener(register.OnClick);
        return go;
    }

    /// <summary>
    /// Writes fixed unit signs on a switch made by Choice. It relies on the switch existing under
    /// that name and on Choice having set both texts.
    /// </summary>
    private static void SetUnits(GameObject card, string name, string left, string right)
    {
        var toggle = card.transform.Find(name)!.gameObject.GetComponent<ChoiceToggle>()!;
        foreach (var (t, s) in new[] { (toggle.leftText!, left), (toggle.rightText!, right) })
        {
            // The translation is switched off before the sign is written, so that a later change
            // of language doesn't replace "kg" with the text of an empty key.
            if (t.GetComponent<Translation>() is { } tr) tr.enabled = false;
            t.text = s;
        }
    }

    // ---------------------------------------------------------------- hand-over and sign-out

    private static GameObject Handover(GameObject canvas)
    {
        var go = Overlay(canvas, "HandOverPanel", "HANDOVER", V(1000, 760), out var card);
        var text = Text(card, "Text", "HANDOVER_TEXT", 28, Muted, TextAnchor.UpperLeft, V(0, 1), V(1, 1), V(48, -216), V(-48, -128));
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        var user = Input(card, "Username", "EMAIL", V(0, 1), V(1, 1), V(48, -328), V(-48, -232));
        user.contentType = InputField.ContentType.EmailAddress;
        var pass = Input(card, "Password", "PASSWORD", V(0, 1), V(1, 1), V(48, -448), V(-48, -352), password: true);
        // A line under the password for the result of the check, with icon and text, hidden until
        // ConfirmHome, which gets the reference below, has something to show.
        var mark = UiFactory.Anchored(card, "PasswordImage", V(0, 1), V(1, 1), V(48, -536), V(-48, -472));
        var markIcon = Icon(mark, "Icon", "ico-close", "#FFFFFF", V(0, 0.5f), V(0, 0.5f), V(0, -24), V(48, 24));
        markIcon.LoadSvg(DashboardArt.Mark(false));
        // Created with an empty key, and given a Translation explicitly, so a message key can be
        // put in later and follows the language.
        Text(mark, "Text", "", 28, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, V(64, 0), Vector2.Zero).gameObject.AddComponent<Translation>();
        mark.SetActive(false);
        var confirm = go.AddComponent<ConfirmHome>();
        confirm.Username = user;
        confirm.Password = pass;
        confirm.PasswordImage = mark;
        // Both actions sit on the overlay rather than on their buttons. ConfirmHome is given the
        // typed name, the password and the result line; SendHome is given none of them here.
        var send = go.AddComponent<SendHome>();
        Pill(card, "SendHomeBtn", "SEND_HOME", false, V(0, 0), V(0, 0), V(48, 40), V(528, 136), send.OnClick);
        Pill(card, "ConfirmHomeBtn", "HANDOVER_CONFIRM", true, V(1, 0), V(1, 0), V(-400, 40), V(-48, 136), confirm.OnClick);
        return go;
    }

    private static GameObject Exit(GameObject canvas)
    {
        var go = Overlay(canvas, "ExitImage", "LOGOUT_TITLE", V(960, 480), out var card);
        var text = Text(card, "Text", "LOGOUT_TEXT", 28, Muted, TextAnchor.UpperLeft, V(0, 1), V(1, 1), V(48, -232), V(-48, -128));
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        var logout = go.AddComponent<DashboardLogout>();
        // root is the whole overlay, so cancelling, or finding no connection, hides the dimmed
        // background together with the card.
        logout.root = go;
        Pill(card, "CancelCloseOrLogoutButton", "CANCEL", false, V(0, 0), V(0, 0), V(48, 40), V(448, 136), logout.OnClickCancel);
        Pill(card, "LogoutOk", "LOGOUT", true, V(1, 0), V(1, 0), V(-448, 40), V(-48, 136), logout.OnClickOk);
        return go;
    }
}

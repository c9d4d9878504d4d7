/*
 * Creates the object trees for the home's menu and its panels in code and connects their buttons,
 * leaving the behaviour to the components it attaches. Build is the entry point: it makes the
 * panels first, because the side menu takes them as arguments, and last adds the header button
 * that opens the menu. The panels made here are handed over hidden and are shown later by
 * listeners or components. Object names and the order of children matter, since parts are looked
 * up by them. Offsets are measured from the anchors, with y growing upwards.
 */
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>
/// The home's menu button, its side menu (settings, device information, logout), the settings panel with its
/// language and sound tabs, the device information panel and the logout confirmation.
/// </summary>
public static class HomeSettingsBuilder
{
    private static readonly Color Ink = Color.FromBytes(21, 24, 27);
    private static readonly Color Muted = Color.FromBytes(84, 91, 100);
    private static readonly Color Paper = Color.FromBytes(244, 246, 248);
    private static readonly Color Dim = new(0.08f, 0.1f, 0.14f, 0.6f);
    /// <summary>
    /// Stops inside the viewBox attribute, so each icon has to go on with its width, its height and
    /// the closing quote, as in 64 64'&gt;. An icon without that start gives broken markup.
    /// </summary>
    private const string Head = "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 ";

    public const string MenuIcon = Head + "64 64'><rect x='8' y='14' width='48' height='7' rx='3.5' fill='#15181B'/><rect x='8' y='29' width='48' height='7' rx='3.5' fill='#15181B'/><rect x='8' y='44' width='48' height='7' rx='3.5' fill='#15181B'/></svg>";
    private const string GearIcon = Head + "64 64'><circle cx='32' cy='32' r='18' fill='none' stroke='#FFFFFF' stroke-width='8' stroke-dasharray='7 5'/><circle cx='32' cy='32' r='9' fill='#FFFFFF'/></svg>";
    private const string InfoIcon = Head + "64 64'><circle cx='32' cy='32' r='26' fill='none' stroke='#FFFFFF' stroke-width='6'/><rect x='28' y='28' width='8' height='20' rx='3' fill='#FFFFFF'/><circle cx='32' cy='19' r='5' fill='#FFFFFF'/></svg>";
    private const string ShieldIcon = Head + "64 64'><path d='M32 6 L54 14 L54 32 C54 46 44 54 32 58 C20 54 10 46 10 32 L10 14 Z' fill='none' stroke='#FFFFFF' stroke-width='6' stroke-linejoin='round'/><path d='M22 32 L29 39 L43 25' fill='none' stroke='#FFFFFF' stroke-width='6' stroke-linecap='round' stroke-linejoin='round'/></svg>";
    private const string SurveyIcon = Head + "64 64'><rect x='14' y='10' width='36' height='46' rx='6' fill='none' stroke='#15181B' stroke-width='6'/><path d='M22 26 L42 26 M22 36 L42 36 M22 46 L34 46' stroke='#15181B' stroke-width='5' stroke-linecap='round'/></svg>";
    private const string DoorIcon = Head + "64 64'><path d='M30 10 L12 10 L12 54 L30 54' fill='none' stroke='#FFFFFF' stroke-width='6' stroke-linejoin='round'/><path d='M26 32 L54 32 M42 20 L54 32 L42 44' fill='none' stroke='#FFFFFF' stroke-width='6' stroke-linecap='round' stroke-linejoin='round'/></svg>";
    private static string Check(string accent) => HomeArt.Tick(accent);
    /// <summary>
    /// A grey ring with one quarter in the accent colour: the arc runs from the top (32, 8) to the
    /// right (56, 32) around the centre (32, 32).
    /// </summary>
    private static string Spinner(string accent) => Head + "64 64'><circle cx='32' cy='32' r='24' fill='none' stroke='#DEE2E6' stroke-width='8'/><path d='M32 8 A24 24 0 0 1 56 32' fill='none' stroke='" + accent + "' stroke-width='8' stroke-linecap='round'/></svg>";

    /// <summary>
    /// The position in this table fixes the place in the two-column grid: "it" at 0 is top left,
    /// "en" at 1 is beside it and "el" at 7 is bottom right. The code goes to the button component
    /// and into the object name, such as Language_it, while the key selects the label.
    /// </summary>
    public static readonly (string code, string key)[] Languages =
    {
        ("it", "LANG_NAME_IT"), ("en", "LANG_NAME_EN"), ("de", "LANG_NAME_DE"), ("fr", "LANG_NAME_FR"),
        ("zh", "LANG_NAME_ZH"), ("es", "LANG_NAME_ES"), ("sl", "LANG_NAME_SL"), ("el", "LANG_NAME_EL"),
    };

    /// <summary>
    /// The accent is a colour string for SVG markup, used for the check marks and the busy arc;
    /// other colours come from Theme.mainColor and the constants above. A second call on the same
    /// canvas would add another set of objects with the same names, which a lookup by name could
    /// not tell apart.
    /// </summary>
    public static void Build(GameObject canvas, GameObject header, string accent)
    {
        var settings = BuildSettings(canvas, accent);
        var info = BuildInfo(canvas);
        MiravonHome.Contact.ProblemReportBuilder.Build(canvas);
        var logout = BuildLogout(canvas);
        // Returns the component and not its object, because the privacy entry of the menu hands it
        // on to its opener.
        var consent = BuildConsent(canvas);
        BuildBlock(canvas);
        var menu = BuildMenu(canvas, settings, info, logout, consent);

        // A square of 96 by 96, centred on the height of the header and starting 48 from its left
        // edge.
        var open = UiFactory.Anchored(header, "MenuButton", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(48, -48), new Vector2(144, 48));
        var hit = open.AddComponent<Image>();
        // A clear image still takes presses, so the whole square responds and not just the three
        // bars, whose own image is set to ignore them.
        hit.color = Color.clear;
        var button = open.AddComponent<Button>();
        button.targetGraphic = hit;
        button.onClick.AddListener(menu.onMenuButtonPressed);
        var icon = UiFactory.Anchored(open, "MenuIcon", Vector2.Zero, Vector2.One, new Vector2(16, 16), new Vector2(-16, -16)).AddComponent<SvgImage>();
        icon.raycastTarget = false;
        icon.LoadSvg(MenuIcon);
    }

    // ---------------------------------------------------------------- side menu

    private static MainPageMenu BuildMenu(GameObject canvas, GameObject settings, GameObject info, GameObject logout, PatientConsent consent)
    {
        // Root holds everything visible and is switched off at the end of this method. The
        // component goes on the separate host, which stays active, because routines started on an
        // inactive object do not run.
        var root = UiFactory.Fill(canvas, "SideMenu");
        var host = UiFactory.Fill(canvas, "SideMenuHost");
        RectTransform.Of(host).Stretch();
        var menu = host.AddComponent<MainPageMenu>();
        menu.mainContainerPanel = root;
        menu.selectedImage = Theme.mainColor;
        menu.normalBackground = Color.white;

        // Covers the whole canvas, so a press beside the card reaches onBackgoundPressed. It has
        // to be created before the card: later siblings are drawn over earlier ones, and the
        // backdrop would otherwise lie on top of the entries.
        var back = UiFactory.Card(root, "MenuBackground", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Dim, 0);
        var backButton = back.AddComponent<Button>();
        backButton.targetGraphic = back.GetComponent<Image>();
        backButton.onClick.AddListener(menu.onBackgoundPressed);

        // Stretches over the full height of the left edge; only the width of 640 is fixed.
        var card = UiFactory.Card(root, "MenuCard", Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(640, 0), Color.white, 0);
        UiText.Label(card, "MenuTitle", "MENU_TITLE", 40, Ink, TextAnchor.MiddleLeft, new Vector2(0, 1), Vector2.One, new Vector2(64, -176), new Vector2(-64, -48)).fontStyle = FontStyle.Bold;
        // Entry attaches the menu's own handler at once, so it comes before the listeners added
        // further down: a press on settings runs onSettingsPressed first and toggle.OnClick
        // second.
        menu.settingsButton = Entry(card, "SettingsEntry", "MENU_SETTINGS", GearIcon, 0, menu.onSettingsPressed);
        menu.infoButton = Entry(card, "InfoEntry", "MENU_INFO", InfoIcon, 1, menu.onInfoPressed);
        menu.logoutButton = Entry(card, "LogoutEntry", "LOGOUT", DoorIcon, 2, menu.onLogoutPressed);
        menu.privacyButton = Entry(card, "PrivacyEntry", "MENU_PRIVACY", ShieldIcon, 3, menu.onPrivacyPressed);
        // The patient's online survey, while the clinic gives one; the menu closes as the survey opens.
        MiravonHome.Contact.SurveyControl.Attach(card, Entry(card, "SurveyButton", "SURVEY_OPEN", SurveyIcon, 4, menu.onBackgoundPressed));

        var toggle = menu.settingsButton.AddComponent<Settings>();
        toggle.settingsPanel = settings;
        menu.settingsButton.GetComponent<Button>()!.onClick.AddListener(toggle.OnClick);
        // This listener can only show the panel. Hiding it is the task of the panel's own back
        // button, and the same holds for the logout panel on the next line.
        menu.infoButton.GetComponent<Button>()!.onClick.AddListener(() => info.SetActive(true));
        menu.logoutButton.GetComponent<Button>()!.onClick.AddListener(() => logout.SetActive(true));
        var opener = menu.privacyButton.AddComponent<PatientConsentButton>();
        opener.consentPanel = consent;
        // The menu closes half a second after the press; the fetch runs on the menu's host, which stays.
        opener.requestHost = menu;
        menu.privacyButton.GetComponent<Button>()!.onClick.AddListener(opener.OnConsentButtonClicked);
        // Runs when the four entry fields and both colours are set; moved further up, it would
        // work on a menu that is only partly filled.
        menu.resetColors();
        root.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Makes a row 112 high at a pitch of 128, which leaves 16 between neighbours. Index 0 spans
    /// -208 to -320 and index 4 spans -720 to -832 from the top of the card. A new entry needs an
    /// index of its own, as two rows with the same one would cover each other.
    /// </summary>
    private static GameObject Entry(GameObject card, string name, string key, string svg, int index, Action press)
    {
        float top = -208 - index * 128;
        var entry = UiFactory.Card(card, name, new Vector2(0, 1), new Vector2(1, 1), new Vector2(32, top - 112), new Vector2(-32, top), Color.white, 24);
        var button = entry.AddComponent<Button>();
        button.targetGraphic = entry.GetComponent<Image>();
        button.onClick.AddListener(press);
        // Child 0 the icon, child 1 the label.
        var icon = UiFactory.Anchored(entry, name + "Icon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(32, -32), new Vector2(96, 32)).AddComponent<SvgImage>();
        icon.raycastTarget = false;
        icon.LoadSvg(svg);
        UiText.Label(entry, name + "Label", key, 32, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, new Vector2(128, 0), new Vector2(-24, 0)).fontStyle = FontStyle.Bold;
        return entry;
    }

    // ---------------------------------------------------------------- settings

    private static GameObject BuildSettings(GameObject canvas, string accent)
    {
        // The panel dims the canvas and a card of 1520 by 912 sits at its centre. The save button,
        // the tabs and their empty contents come first and are filled afterwards, because the tabs
        // need references to one another and two of the contents need the save button.
        var panel = UiFactory.Card(canvas, "SettingsPanel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Dim, 0);
        var card = UiFactory.Card(panel, "SettingsCard", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-760, -456), new Vector2(760, 456), Color.white, 24);
        UiText.Label(card, "SettingsTitle", "SETTINGS_TITLE", 56, Ink, TextAnchor.MiddleLeft, new Vector2(0, 1), Vector2.One, new Vector2(64, -144), new Vector2(-64, -40)).fontStyle = FontStyle.Bold;

        // BackFromSettings looks this object up by name and takes an interactable button as the
        // sign of unsaved changes. With a different name here that lookup would find nothing, and
        // leaving would just hide the panel without bringing back the stored values.
        var save = Pill(card, SaveSettings.ObjectName, "SETTINGS_SAVE", new Vector2(1, 0), new Vector2(-464, 48), new Vector2(-64, 152), Theme.mainColor, Contrast.TextOn(Theme.mainColor));
        var saver = save.AddComponent<SaveSettings>();
        save.GetComponent<Button>()!.onClick.AddListener(saver.OnClick);
        var backObject = Pill(card, "SettingsBack", "BACK_LABEL", new Vector2(1, 0), new Vector2(-888, 48), new Vector2(-496, 152), Paper, Ink);
        var back = backObject.AddComponent<BackFromSettings>();
        back.settingsPanel = panel;
        backObject.GetComponent<Button>()!.onClick.AddListener(back.OnClick);

        // The three contents share one rectangle of 1008 by 560, which is 1520 - 448 - 64 by 912 -
        // 184 - 168, so just one of them may be visible at a time. The layouts inside are worked
        // out for that size.
        var languagePanel = UiFactory.Anchored(card, "LanguageTab", Vector2.Zero, Vector2.One, new Vector2(448, 184), new Vector2(-64, -168));
        var soundPanel = UiFactory.Anchored(card, "SoundTab", Vector2.Zero, Vector2.One, new Vector2(448, 184), new Vector2(-64, -168));
        var morePanel = UiFactory.Anchored(card, "MoreTab", Vector2.Zero, Vector2.One, new Vector2(448, 184), new Vector2(-64, -168));
        var languageTab = Tab(card, "LanguageTabButton", "SETTINGS_TAB_LANGUAGE", 0, accent);
        var soundTab = Tab(card, "SoundTabButton", "SETTINGS_TAB_SOUND", 1, accent);
        var moreTab = Tab(card, "MoreTabButton", "SETTINGS_TAB_MORE", 2, accent);
        var tabs = new[] { (languageTab, languagePanel), (soundTab, soundPanel), (moreTab, morePanel) };
        SettingsPanel? first = null;
        foreach (var (tab, content) in tabs)
        {
            var sp = tab.AddComponent<SettingsPanel>();
            sp.thisPanel = content;
            // Tells each tab about the other two. Button and content are added together, so the
            // same index in both lists means the same tab.
            foreach (var (otherTab, otherContent) in tabs)
                if (otherTab != tab) { sp.otherButtons.Add(otherTab); sp.otherPanels.Add(otherContent); }
            tab.GetComponent<Button>()!.onClick.AddListener(sp.OnClick);
            // Set in the first round and kept in the later ones, so the order of the tabs array
            // decides which tab is open at the start.
            first ??= sp;
        }
        var lt = first!;

        BuildLanguages(languagePanel, save, accent);
        BuildSound(soundPanel, save, accent);
        // The save button is not passed on here: the controls of this tab report to their own
        // components.
        BuildMore(morePanel, accent);
        // Selects the language tab through the handler a press would run, so the starting state
        // and a later press share one path. All contents are filled by now.
        lt.OnClick();
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Uses the pitch of 128 as well, so the tops lie at -184, -312 and -440. A tab reaches from 64
    /// to 400 and leaves a gap of 48 before the contents, which begin at 448.
    /// </summary>
    private static GameObject Tab(GameObject card, string name, string key, int index, string accent)
    {
        float top = -184 - index * 128;
        var tab = UiFactory.Card(card, name, new Vector2(0, 1), new Vector2(0, 1), new Vector2(64, top - 112), new Vector2(400, top), Paper, 24);
        var button = tab.AddComponent<Button>();
        button.targetGraphic = tab.GetComponent<Image>();
        // An empty object without size that takes child position 0. Removing it would move the
        // marker and the label down by one and break access to them by position.
        UiFactory.Anchored(tab, name + "Spacer", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Child 1 the selection marker, child 2 the label.
        var marker = UiFactory.Card(tab, name + "Marker", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Theme.mainColor, 24);
        // The marker is as large as the tab and lies over its image, so it is kept from taking the
        // presses meant for the button. The label is created after it and therefore drawn above
        // it.
        marker.GetComponent<Image>()!.raycastTarget = false;
        var label = UiText.Label(tab, name + "Label", key, 32, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, new Vector2(32, 0), new Vector2(-16, 0));
        label.fontStyle = FontStyle.Bold;
        return tab;
    }

    /// <summary>
    /// Places the buttons in two columns and links them in a second pass. Eight languages fill four
    /// rows, the last from -384 to -496 in a tab 560 high. A ninth would start at -512 and run over
    /// the status line, which takes the lowest 56.
    /// </summary>
    private static void BuildLanguages(GameObject panel, GameObject save, string accent)
    {
        var buttons = new List<GameObject>();
        for (int i = 0; i < Languages.Length; i++)
        {
            var (code, key) = Languages[i];
            // The remainder picks the column and the whole-number division the row: i = 5 gives
            // column 1 and row 2, so left is 512 and top is -256.
            int col = i % 2, row = i / 2;
            float left = col * 512, top = -row * 128;
            var b = UiFactory.Anchored(panel, "Language_" + code, new Vector2(0, 1), new Vector2(0, 1), new Vector2(left, top - 112), new Vector2(left + 488, top));
            // Child 0 "Image" (the background, its child "Image" the check mark), child 1 the busy indicator, then "Text".
            var bg = UiFactory.Card(b, "Image", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Paper, 24);
            var bgImage = bg.GetComponent<Image>()!;
            var check = UiFactory.Anchored(bg, "Image", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-88, -32), new Vector2(-24, 32)).AddComponent<SvgImage>();
            check.raycastTarget = false;
            check.LoadSvg(Check(accent));
            // Takes the same 64 by 64 spot as the check mark, so the two would overlap if both
            // were visible.
            var busy = UiFactory.Anchored(b, "Busy", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-88, -32), new Vector2(-24, 32));
            var spinner = UiFactory.Fill(busy, "Spinner").AddComponent<SvgImage>();
            spinner.raycastTarget = false;
            spinner.LoadSvg(Spinner(accent));
            // Only the inner object is switched off. Busy around it stays active, so activating
            // this one child is enough to show the spinner.
            spinner.gameObject.SetActive(false);
            var label = UiText.Label(b, "Text", key, 32, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, new Vector2(32, 0), new Vector2(-104, 0));
            label.fontStyle = FontStyle.Bold;
            var button = b.AddComponent<Button>();
            button.targetGraphic = bgImage;
            var lb = b.AddComponent<LanguageButtonHome>();
            lb.languageCode = code;
            lb.save = save;
            lb.LabelColour = Ink;
            button.onClick.AddListener(lb.OnClick);
            buttons.Add(b);
        }
        // Needs all buttons to exist, hence a loop of its own. Each one receives the other seven
        // and not itself.
        foreach (var b in buttons) b.GetComponent<LanguageButtonHome>()!.otherButtons.AddRange(buttons.Where(o => o != b));
        // Starts empty and takes its object name from a constant of the language button class,
        // which has to stay the shared source of that name. It lies 8 below the last row of
        // buttons.
        UiFactory.Label(panel, LanguageButtonHome.StatusName, "", 28, Muted, TextAnchor.MiddleLeft, Vector2.Zero, new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, 56));
    }

    /// <summary>
    /// Builds an on/off pair for music and one for voice commands. A button needs references to its
    /// partner and to both buttons of the other setting, so the four objects are made first and get
    /// their components afterwards.
    /// </summary>
    private static void BuildSound(GameObject panel, GameObject save, string accent)
    {
        UiText.Label(panel, "MusicTitle", "SETTINGS_MUSIC", 40, Ink, TextAnchor.MiddleLeft, new Vector2(0, 1), Vector2.One, new Vector2(0, -80), new Vector2(0, 0)).fontStyle = FontStyle.Bold;
        var musicOn = Switch(panel, "MusicOn", "SETTINGS_ON", 0, -96, accent);
        var musicOff = Switch(panel, "MusicOff", "SETTINGS_OFF", 1, -96, accent);
        UiText.Label(panel, "VoiceTitle", "SETTINGS_VOICE", 40, Ink, TextAnchor.MiddleLeft, new Vector2(0, 1), Vector2.One, new Vector2(0, -320), new Vector2(0, -240)).fontStyle = FontStyle.Bold;
        var voiceOn = Switch(panel, "VoiceOn", "SETTINGS_ON", 0, -336, accent);
        var voiceOff = Switch(panel, "VoiceOff", "SETTINGS_OFF", 1, -336, accent);

        // Here other is the button with the opposite value. The voice pair is handed over too,
        // because music and voice commands are not meant to be on together and a click may have to
        // change the other setting's marks.
        void Music(GameObject b, bool value, GameObject other)
        {
            var m = b.AddComponent<MusicButton>();
            m.save = save; m.otherButton = other; m.activeSpeech = voiceOn; m.inactiveSpeech = voiceOff; m.musicEnabled = value;
            b.GetComponent<Button>()!.onClick.AddListener(m.OnClick);
        }
        // The same wiring with the roles exchanged: the music pair is now the other setting. The
        // active field must get the "on" button and the inactive field the "off" button, as in
        // Music.
        void Speech(GameObject b, bool value, GameObject other)
        {
            var s = b.AddComponent<SpeechButton>();
            s.save = save; s.otherButton = other; s.activeMusic = musicOn; s.inactiveMusic = musicOff; s.speechEnabled = value;
            b.GetComponent<Button>()!.onClick.AddListener(s.OnClick);
        }
        Music(musicOn, true, musicOff);
        Music(musicOff, false, musicOn);
        Speech(voiceOn, true, voiceOff);
        Speech(voiceOff, false, voiceOn);
    }

    /// <summary>
    /// Index 0 spans 0 to 488 and index 1 spans 512 to 1000 within the 1008 of the tab; top is the
    /// upper edge, and the button reaches 112 down from it. It comes back without any click
    /// behaviour, which the caller adds. There is no busy child here, so "Text" is child 1.
    /// </summary>
    private static GameObject Switch(GameObject panel, string name, string key, int index, float top, string accent)
    {
        float left = index * 512;
        var b = UiFactory.Anchored(panel, name, new Vector2(0, 1), new Vector2(0, 1), new Vector2(left, top - 112), new Vector2(left + 488, top));
        var bg = UiFactory.Card(b, "Image", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Paper, 24);
        var check = UiFactory.Anchored(bg, "Image", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-88, -32), new Vector2(-24, 32)).AddComponent<SvgImage>();
        check.raycastTarget = false;
        check.LoadSvg(Check(accent));
        UiText.Label(b, "Text", key, 32, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, new Vector2(32, 0), new Vector2(-104, 0)).fontStyle = FontStyle.Bold;
        var button = b.AddComponent<Button>();
        button.targetGraphic = bg.GetComponent<Image>();
        return b;
    }

    /// <summary>The patient's own switches: the voice kept for this account, the tips, and the clinic's sensor flag.</summary>
    private static void BuildMore(GameObject panel, string accent)
    {
        Row(panel, "MyVoiceRow", "SETTINGS_VOICE_MINE", 0, out var voiceHost);
        // The track fills a control area of 160 by 80 with a corner radius of 40, and the knob is
        // 68 by 68 with a radius of 34. Both radii are half the height, which gives a pill with a
        // round knob; a change of size needs a change of radius.
        var track = UiFactory.Card(voiceHost, "VoiceTrack", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Color.FromBytes(173, 181, 189), 40);
        var knob = UiFactory.Card(track, "VoiceKnob", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, -34), new Vector2(68, 34), Color.white, 34);
        var knobRt = RectTransform.Of(knob);
        // With the pivot on its left edge, the knob's anchored x is the position of its left side:
        // 0 is fully left, and 92 (160 - 68) is fully right.
        knobRt.pivot = new Vector2(0, 0.5f);
        knob.GetComponent<Image>()!.raycastTarget = false;
        var voice = voiceHost.AddComponent<VoiceToggle>();
        voice.BackRT = RectTransform.Of(track);
        voice.DotRT = knobRt;
        voice.TrackGraphic = track.GetComponent<Image>();
        voice.OnColour = Theme.mainColor;
        voice.OffColour = Color.FromBytes(108, 117, 125);
        var voiceButton = track.AddComponent<Button>();
        voiceButton.targetGraphic = track.GetComponent<Image>();
        // Switches off the button's own tinting, which would otherwise act on the same image that
        // the voice component is given an on and an off colour for.
        voiceButton.transition = Selectable.Transition.None;
        voiceButton.onClick.AddListener(voice.OnClick);

        Row(panel, "TipsRow", "SETTINGS_TIPS", 1, out var tipsHost);
        var tips = CheckBox(tipsHost, "TipsToggle", true);
        var saver = tips.gameObject.AddComponent<ToggleStateSaver>();
        saver.code = "home_tips";
        // Added after CheckBox has set the toggle to false, so building the row does not count as
        // a change to remember. The value in the event is ignored, as RememberValue takes no
        // argument.
        tips.onValueChanged.AddListener(_ => saver.RememberValue());

        Row(panel, "YorvRow", "SETTINGS_YORV", 2, out var yorvHost);
        var yorv = CheckBox(yorvHost, "YorvToggle", false);
        yorv.gameObject.AddComponent<Yorv>();
        _ = accent;
    }

    /// <summary>
    /// Rows are 136 high at a pitch of 160, so index 2 ends at -456 and still fits the 560 of the
    /// tab, while index 3 would end at -616, past its lower edge. The label stops 232 from the
    /// right, 40 before the control area begins. The caller puts its control into the object
    /// returned through the out parameter.
    /// </summary>
    private static void Row(GameObject panel, string name, string key, int index, out GameObject control)
    {
        float top = -index * 160;
        var row = UiFactory.Card(panel, name, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, top - 136), new Vector2(0, top), Paper, 24);
        UiText.Label(row, name + "Label", key, 32, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, new Vector2(32, 0), new Vector2(-232, 0)).fontStyle = FontStyle.Bold;
        control = UiFactory.Anchored(row, name + "Control", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-192, -40), new Vector2(-32, 40));
    }

    /// <summary>A check box whose mark is child 0 of its child 0; a box that only shows a value takes no clicks.</summary>
    private static Toggle CheckBox(GameObject host, string name, bool usable)
    {
        var go = UiFactory.Anchored(host, name, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-80, -40), new Vector2(0, 40));
        var box = UiFactory.Card(go, "Box", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Color.white, 16);
        UiFactory.Outline(box, "Ring", 16, 3, Muted);
        box.transform.Find("Ring")!.SetAsLastSibling();
        var mark = UiFactory.Card(box, "Checkmark", Vector2.Zero, Vector2.One, new Vector2(12, 12), new Vector2(-12, -12), Theme.mainColor, 10);
        // The mark is created after the ring and would be the last child. Moving it to the front
        // makes it child 0 of the box and keeps the ring drawn above it.
        mark.transform.SetAsFirstSibling();
        mark.GetComponent<Image>()!.raycastTarget = false;
        var toggle = go.AddComponent<Toggle>();
        toggle.targetGraphic = box.GetComponent<Image>();
        // A toggle shows this graphic while it is on and hides it while it is off, so the mark
        // needs no listener.
        toggle.graphic = mark.GetComponent<Image>();
        toggle.isOn = false;
        toggle.interactable = usable;
        return toggle;
    }

    /// <summary>The privacy consent as the patient gave it, opened again from the menu; the choices can be changed and sent.</summary>
    private static PatientConsent BuildConsent(GameObject canvas)
    {
        var go = UiFactory.Card(canvas, "PatientConsent", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Dim, 0);
        // A CanvasGroup acts on everything below its object. On the outermost one it covers the
        // dimmed background and the card together.
        var group = go.AddComponent<CanvasGroup>();
        var card = UiFactory.Card(go, "ConsentCard", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-760, -480), new Vector2(760, 480), Color.white, 24);
        var view = go.AddComponent<PatientConsent>();
        view.Group = group;
        UiText.Label(card, "ConsentTitle", "CONSENT_TITLE", 56, Ink, TextAnchor.MiddleLeft, new Vector2(0, 1), Vector2.One, new Vector2(64, -144), new Vector2(-64, -40)).fontStyle = FontStyle.Bold;
        // Created without a text or key, like the three action labels below; the wording has to be
        // set through the references given to the view.
        view.ConsentText = UiFactory.Label(card, "ConsentText", "", 28, Muted, TextAnchor.UpperLeft, new Vector2(0, 1), Vector2.One, new Vector2(64, -328), new Vector2(-64, -160));
        var labels = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            // Rows are 96 high at a pitch of 112, with tops at -344, -456 and -568. The third ends
            // at -664 and leaves 64 before the hint line, whose top is at -728 in a card 960 high.
            float top = -344 - i * 112;
            var row = UiFactory.Anchored(card, "ConsentAction" + (i + 1) + "Toggle", new Vector2(0, 1), Vector2.One, new Vector2(64, top - 96), new Vector2(-64, top));
            var hit = row.AddComponent<Image>();
            // This invisible image stretches over the row and is the toggle's target, so the
            // patient can press anywhere along the line and need not hit the small box.
            hit.color = Color.clear;
            var box = UiFactory.Card(row, "Box", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, -28), new Vector2(56, 28), Paper, 12);
            box.GetComponent<Image>()!.raycastTarget = false;
            var mark = UiFactory.Card(box, "Checkmark", Vector2.Zero, Vector2.One, new Vector2(8, 8), new Vector2(-8, -8), Theme.mainColor, 8);
            mark.GetComponent<Image>()!.raycastTarget = false;
            var toggle = row.AddComponent<Toggle>();
            toggle.targetGraphic = hit;
            toggle.graphic = mark.GetComponent<Image>();
            toggle.isOn = false;
            labels[i] = UiFactory.Label(row, "Action" + (i + 1), "", 28, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, new Vector2(80, 0), Vector2.Zero);
            // Lets markup in the action texts take effect; without it the tags would appear as
            // plain characters.
            labels[i].supportRichText = true;
        }
        (view.Action1, view.Action2, view.Action3) = (labels[0], labels[1], labels[2]);
        var red = UiText.Label(card, "ConsentRedPanel", "CONSENT_MANDATORY_HINT", 28, Color.FromBytes(176, 0, 32), TextAnchor.MiddleLeft, Vector2.Zero, new Vector2(1, 0), new Vector2(64, 176), new Vector2(-64, 232));
        view.RedPanel = red.gameObject;
        // Uses the same rectangle as the mandatory hint above, so the two are readable only one at
        // a time. This one starts hidden.
        var message = UiText.Label(card, "ConsentMessage", "CONSENT_NOT_SENT", 28, Color.FromBytes(176, 0, 32), TextAnchor.MiddleLeft, Vector2.Zero, new Vector2(1, 0), new Vector2(64, 176), new Vector2(-64, 232));
        message.gameObject.SetActive(false);
        view.Message = message;
        var send = Pill(card, "ConsentSend", "CONSENT_ACCEPT", new Vector2(1, 0), new Vector2(-544, 48), new Vector2(-64, 152), Theme.mainColor, Contrast.TextOn(Theme.mainColor));
        view.AcceptButton = send.GetComponent<Button>();
        // One button fills both roles, so whatever the view changes through one field also shows
        // through the other.
        view.SendData = view.AcceptButton;
        var back = Pill(card, "ConsentBack", "BACK_LABEL", new Vector2(1, 0), new Vector2(-968, 48), new Vector2(-576, 152), Paper, Ink);
        // Closes through the view's own Disable and not by switching the object off, so the view
        // takes part in the closing. The empty array means that no values are passed.
        back.GetComponent<Button>()!.onClick.AddListener(() => view.Disable(Array.Empty<object>()));
        go.SetActive(false);
        return view;
    }

    // ---------------------------------------------------------------- overlays

    private static void BuildBlock(GameObject canvas)
    {
        // Covers the whole canvas and has no button to dismiss it: code that activates it must
        // also switch it off on each way out, or the home stays covered.
        var block = UiFactory.Card(canvas, LanguageButtonHome.BlockName, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Dim, 0);
        var card = UiFactory.Card(block, "LanguageBlockCard", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-400, -96), new Vector2(400, 96), Color.white, 24);
        UiText.Label(card, "LanguageBlockText", "LANGUAGE_DOWNLOADING", 40, Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(32, 0), new Vector2(-32, 0));
        block.SetActive(false);
    }

    /// <summary>The device information panel (the home's "InfoPanel"; the dashboard's device label has its own name).</summary>
    internal static GameObject BuildInfo(GameObject canvas, string name = "InfoPanel")
    {
        // The name applies to the outer panel alone. Objects inside are called the same in each
        // panel built by this method, so they should be found through their own card, as Of does
        // below, and not by a search over the whole scene.
        var panel = UiFactory.Card(canvas, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Dim, 0);
        var card = UiFactory.Card(panel, "InfoCard", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-760, -480), new Vector2(760, 480), Color.white, 24);
        UiText.Label(card, "InfoTitle", "INFO_TITLE", 56, Ink, TextAnchor.MiddleLeft, new Vector2(0, 1), Vector2.One, new Vector2(64, -144), new Vector2(-560, -40)).fontStyle = FontStyle.Bold;
        // The patient tells the clinic about a problem from here, the panel they open when something is wrong.
        var problem = Pill(card, "InfoProblem", "PROBLEM_OPEN", new Vector2(1, 1), new Vector2(-528, -144), new Vector2(-64, -40), Theme.mainColor, Contrast.TextOn(Theme.mainColor));
        problem.GetComponent<Button>()!.onClick.AddListener(MiravonHome.Contact.ProblemReportBuilder.Open);
        var info = card.AddComponent<InfoPanel>();
        // Each key is used three times: as the caption's object name, as its text key and, with
        // _Value added, as the name of the value label. The order must match the assignment below,
        // where index 0 goes to Md and index 6 to ManualSite.
        string[] keys = { "INFO_MANUFACTURER", "INFO_SERIAL", "INFO_REF", "INFO_UDI", "INFO_DATE", "INFO_VERSION", "INFO_MANUAL" };
        var values = new Text[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            // Rows are 56 high at a pitch of 64, so the seventh spans -544 to -600.
            float top = -160 - i * 64;
            UiText.Label(card, keys[i], keys[i], 28, Muted, TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(0, 1), new Vector2(64, top - 56), new Vector2(424, top));
            values[i] = UiFactory.Label(card, keys[i] + "_Value", "", 28, Ink, TextAnchor.MiddleLeft, new Vector2(0, 1), new Vector2(1, 1), new Vector2(440, top - 56), new Vector2(-64, top));
        }
        (info.Md, info.Sn, info.Ref, info.Udi, info.CreationDate, info.Version, info.ManualSite) = (values[0], values[1], values[2], values[3], values[4], values[5], values[6]);

        // The area of 600 by 200 has the proportions of the generator's default width and height;
        // change them together.
        var code = UiFactory.Anchored(card, "UdiBarcode", new Vector2(0, 0), new Vector2(0, 0), new Vector2(64, 48), new Vector2(664, 248));
        var raw = code.AddComponent<RawImage>();
        raw.scaleMode = RawImage.ScaleMode.Fit;
        // Has to come after the value labels are assigned, because info.Udi is not filled before
        // that.
        code.AddComponent<Gs1_128_RawImageGenerator>().udi = info.Udi;

        info.KitMovella = Kit(card, "KitMovella", "INFO_KIT_MOVELLA", 0, out info.AddressMovella);
        info.KitPolar = Kit(card, "KitPolar", "INFO_KIT_POLAR", 1, out info.AddressPolar);

        var close = Pill(card, "InfoClose", "BACK_LABEL", new Vector2(1, 0), new Vector2(-464, 48), new Vector2(-64, 152), Theme.mainColor, Contrast.TextOn(Theme.mainColor));
        close.GetComponent<Button>()!.onClick.AddListener(() => panel.SetActive(false));

        // In a portrait window: each caption over its value, the kits and the barcode above the back button.
        var portrait = panel.AddComponent<OrientationLayout>();
        // A name without a match gives null, so the strings used below must equal the names given
        // when the objects were created.
        RectTransform Of(string child) => (RectTransform)card.transform.Find(child)!;
        // The portrait card is 1000 by 1600. InfoClose gets no rectangle of its own here, so the
        // space from 48 to 152 above the lower edge has to stay free for it.
        portrait.Add(RectTransform.Of(card), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-500, -800), new Vector2(500, 800));
        portrait.Add(Of("InfoTitle"), new Vector2(0, 1), Vector2.One, new Vector2(64, -144), new Vector2(-64, -40));
        portrait.Add(Of("InfoProblem"), Vector2.One, Vector2.One, new Vector2(-528, -256), new Vector2(-64, -160));
        for (int i = 0; i < keys.Length; i++)
        {
            // A caption and its value take 104 together; the value starts at top - 44 and so
            // reaches 4 into the caption's rectangle. For i = 6 the value ends at -1004, which is
            // 596 above the lower edge and clear of the upper kit line, which ends at 544.
            float top = -280 - i * 104;
            portrait.Add(Of(keys[i]), new Vector2(0, 1), new Vector2(0, 1), new Vector2(64, top - 48), new Vector2(936, top));
            portrait.Add(Of(keys[i] + "_Value"), new Vector2(0, 1), Vector2.One, new Vector2(64, top - 100), new Vector2(-64, top - 44));
        }
        portrait.Add(Of("UdiBarcode"), Vector2.Zero, Vector2.Zero, new Vector2(64, 184), new Vector2(664, 384));
        portrait.Add(Of("KitMovella"), Vector2.Zero, new Vector2(1, 0), new Vector2(64, 480), new Vector2(-64, 544));
        portrait.Add(Of("KitPolar"), Vector2.Zero, new Vector2(1, 0), new Vector2(64, 400), new Vector2(-64, 464));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The rectangle runs from bottom + 16 to bottom + 80: index 0 gives 264 to 328 and index 1
    /// gives 184 to 248 above the card's lower edge. It begins at 728, to the right of the barcode,
    /// which ends at 664. The line starts hidden, and its address label is returned through the out
    /// parameter so that it can go straight into a field of the panel.
    /// </summary>
    private static GameObject Kit(GameObject card, string name, string key, int index, out Text? address)
    {
        float bottom = 248 - index * 80;
        var kit = UiFactory.Anchored(card, name, new Vector2(0, 0), new Vector2(1, 0), new Vector2(728, bottom - 64 + 80), new Vector2(-64, bottom + 80));
        UiText.Label(kit, name + "Label", key, 28, Muted, TextAnchor.MiddleLeft, Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(480, 0));
        address = UiFactory.Label(kit, name + "Address", "", 28, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, new Vector2(496, 0), Vector2.Zero);
        kit.SetActive(false);
        return kit;
    }

    /// <summary>
    /// The popup component sits on the card and gets its message and button by reference.
    /// Confirming runs its OnClickOkHome, while the back button does no more than hide the panel.
    /// </summary>
    private static GameObject BuildLogout(GameObject canvas)
    {
        var panel = UiFactory.Card(canvas, "LogoutPanel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Dim, 0);
        var card = UiFactory.Card(panel, "LogoutCard", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-640, -280), new Vector2(640, 280), Color.white, 24);
        UiText.Label(card, "LogoutTitle", "LOGOUT_TITLE", 56, Ink, TextAnchor.MiddleLeft, new Vector2(0, 1), Vector2.One, new Vector2(64, -144), new Vector2(-64, -40)).fontStyle = FontStyle.Bold;
        var message = UiText.Label(card, "LogoutText", "LOGOUT_TEXT", 32, Ink, TextAnchor.UpperLeft, Vector2.Zero, Vector2.One, new Vector2(64, 176), new Vector2(-64, -160));
        var popup = card.AddComponent<LogoutPopup>();
        popup.message = message;
        var ok = Pill(card, "LogoutOk", "LOGOUT", new Vector2(1, 0), new Vector2(-464, 48), new Vector2(-64, 152), Theme.mainColor, Contrast.TextOn(Theme.mainColor));
        popup.logoutButton = ok.GetComponent<Button>();
        popup.logoutButton!.onClick.AddListener(popup.OnClickOkHome);
        var cancel = Pill(card, "LogoutCancel", "BACK_LABEL", new Vector2(1, 0), new Vector2(-888, 48), new Vector2(-496, 152), Paper, Ink);
        cancel.GetComponent<Button>()!.onClick.AddListener(() => panel.SetActive(false));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The one anchor serves both corners, so the size is the difference of the offsets whatever
    /// the parent's size: (-464, 48) to (-64, 152) gives 400 by 104. The radius of 52 is half that
    /// height and makes the ends round; another height would need another radius. The caller adds
    /// the click listener.
    /// </summary>
    private static GameObject Pill(GameObject parent, string name, string key, Vector2 anchor, Vector2 offsetMin, Vector2 offsetMax, Color fill, Color ink)
    {
        var pill = UiFactory.Card(parent, name, anchor, anchor, offsetMin, offsetMax, fill, 52);
        var button = pill.AddComponent<Button>();
        button.targetGraphic = pill.GetComponent<Image>();
        var label = UiText.Label(pill, name + "Text", key, 32, ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(16, 0), new Vector2(-16, 0));
        label.fontStyle = FontStyle.Bold;
        // Lets the text shrink from 32 to 28, which gives longer translations some room inside a
        // button of fixed width.
        label.FitSizeBetween(28, 32);
        return pill;
    }
}

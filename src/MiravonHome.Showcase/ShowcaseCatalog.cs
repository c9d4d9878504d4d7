/*
 * Holds the table of showcase scenes and everything derived from it: the registration of their
 * builders, the check of the options given and the help text. The program start passes one options
 * object to the registration and to the check, and the option parser fills that same object. A
 * scene's entry is therefore the single place where its name, its builder and the options it
 * accepts are tied together. An option missing from an entry is refused for that scene, even if
 * its builder reads the property.
 */
using static MiravonHome.Showcase.ShowcaseOption;

namespace MiravonHome.Showcase;

/// <summary>
/// The showcase's scenes with the options each reads, registered after the product's: the development scenes, the
/// demo patient's exercise scene, and the product's home and games scene with what a development start adds to them
/// (a link code's sign-in, the demo clinic's texts).
/// </summary>
public static class ShowcaseCatalog
{
    /// <summary>The scene the showcase opens when none is asked for.</summary>
    public const string FirstScene = UiGalleryScene.Name;

    /// <summary>
    /// The order here is the order of the help text. Several scenes share an option name but not
    /// its values: "--page", "--screen" and "--panel" each fill one property whatever the scene, so
    /// what it may hold depends on the scene opened, and Check compares it with that scene's own
    /// list. A property left null means the option was not given, and many builders then fall back
    /// to the first value of their list. The lists are read while this table is made, which happens
    /// at every start because the help text is built then.
    /// </summary>
    public static IReadOnlyList<ShowcaseScene> Scenes { get; } = new ShowcaseScene[]
    {
        new(UiGalleryScene.Name, "every control of the UI toolkit", (s, _) => UiGalleryScene.Build(s)),
        new(ConnectivityDemoScene.Name, "the connectivity panel and the diagnostics mail button with the tablet offline", (s, _) => ConnectivityDemoScene.Build(s)),
        new(ScreensDemoScene.Name, "a menu with translated texts in the edition's colours (try --product NorquelsApp)",
            (s, o) => ScreensDemoScene.Build(s, o.Modal), Switch("--modal", "the pause modal open at start")),
        new(MediaDemoScene.Name, "an exercise video played by the video manager, the music and the voice-command status",
            (s, o) => MediaDemoScene.Build(s, o.Tutorial), Switch("--tutorial", "the speech tutorial open at start")),
        new(WidgetGalleryScene.Name, "every biofeedback widget live on the simulated sensor (--ble-motion sine or mouse)",
            (s, _) => WidgetGalleryScene.Build(s)),
        new(UpdateDemoScene.Name, "a content refresh against a content server the scene runs on 127.0.0.1 (give it a scratch --data-dir)",
            (s, _) => UpdateDemoScene.Build(s)),
        new(ResultsDemoScene.Name, "the result pages of a finished demo session (give it a scratch --data-dir)",
            (s, o) => ResultsDemoScene.Build(s, o.Page ?? ResultsDemoScene.Pages[0], o.Sets), Choice("--page", "the page shown", ResultsDemoScene.Pages),
            Switch("--sets", "the result page's set by set panel open at start; the recap after an exercise's fourth set")),
        new(CardioScreensScene.Name, "the cardio module's exercise and end views on a demo session with the simulated strap",
            (s, o) => CardioScreensScene.Build(s, o.Screen ?? CardioScreensScene.Screens[0]), Choice("--screen", "the view shown", CardioScreensScene.Screens)),
        new(CardioDemoScene.Name, "a demo patient's cardio session in the exercise scene",
            (s, o) => CardioDemoScene.Build(s, o.View, o.Pain),
            Text("--view", "a view of the cardio module shown over the session, e.g. PauseView, AlertView, EndView or Triage"),
            Switch("--pain", "the pause view with its pain scale (with --view PauseView)")),
        new(OximetryDemoScene.Name, "a demo patient's oximetry session in the exercise scene on the simulated ring",
            (s, _) => OximetryDemoScene.Build(s)),
        new(OximetryPanelsDemoScene.Name, "one oximetry panel with sample figures",
            (s, o) => OximetryPanelsDemoScene.Build(s, o.Panel), Choice("--panel", "the panel shown", OximetryPanelsDemoScene.Panels)),
        new(SessionScreensScene.Name, "the session modals, the sensor-lost panel and the jump page",
            (s, o) => SessionScreensScene.Build(s, o.Screen ?? SessionScreensScene.Screens[0]), Choice("--screen", "the screen shown", SessionScreensScene.Screens)),
        new(BiofeedbackDemoScene.Name, "an exercise page of \"BiofeedbackMenu\" on the simulated sensor (--ble-motion mouse to do the set)",
            (s, o) => BiofeedbackDemoScene.Build(s, o.Page ?? BiofeedbackDemoScene.Pages[0], o.SkipTutorial),
            Choice("--page", "the exercise page", BiofeedbackDemoScene.Pages), Switch("--skip-tutorial", "straight to the exercise, without waiting for the tutorial video")),
        new(SensorDemoScene.Name, "the sensor widgets with the simulated peripherals",
            (s, o) => SensorDemoScene.Build(s, o.Overlay), Switch("--overlay", "the debug overlay open at start")),
        new(MainDemoScene.Name, "the exercise scene \"main\" on the demo patient's session of today",
            (s, _) => MainDemoScene.Build(s)),
        new(MiravonHome.Showcase.Contact.ContactDemoScene.Name, "the demo patient's session with a clinician-contact screen in front (the triage, the questions, the mood page, the bell, the notifications)",
            (s, o) => MiravonHome.Showcase.Contact.ContactDemoScene.Build(s, o.Page ?? MiravonHome.Showcase.Contact.ContactDemoScene.Pages[0]),
            Choice("--page", "the screen shown", MiravonHome.Showcase.Contact.ContactDemoScene.Pages)),
        new(StatsDemoScene.Name, "the results list and the statistics on the demo patient with five weeks of history (give it a scratch --data-dir)",
            (s, o) => StatsDemoScene.Build(s, o.Page ?? StatsDemoScene.Pages[0]), Choice("--page", "the screen shown", StatsDemoScene.Pages)),
        new(PatientScene.Name, "the patient home; with --sign-in, a link code signed in first against the configured server",
            (s, o) =>
            {
                // The order matters: the sign-in comes before the home is built, as the help text
                // promises, and the panel comes after, once the scene has been built. Without the
                // options both calls receive null.
                HomeDemoSignIn.AttachIfAsked(o.SignIn);
                PatientScene.Build(s);
                MiravonHome.Showcase.Home.HomeDemoPanel.AttachIfAsked(o.Panel);
            },
            Text("--sign-in", "a link code signed in before the home opens (the demo clinic's is DEMO42)"),
            Choice("--panel", "a panel of the side menu open at start", MiravonHome.Showcase.Home.HomeDemoPanel.Panels)),
        new(MiravonHome.Showcase.Accounts.LoginDemoPanel.SceneName, "the sign-in scene opened on one of its forms (the recovery, the new password, the settings)",
            (s, o) =>
            {
                // The scene is built before the panel is attached, because the panel's routine
                // finds the scene's objects by their names and waits for the start panel to fade
                // out. With no "--panel" it opens the "email" form.
                LoginScene.Build(s);
                MiravonHome.Showcase.Accounts.LoginDemoPanel.Attach(o.Panel);
            },
            Choice("--panel", "the form shown", MiravonHome.Showcase.Accounts.LoginDemoPanel.Panels)),
        new(DashboardScene.Name, "the clinician dashboard; with --clinician, that clinician signed in first (the password is the setting " +
                DashboardDemoSignIn.PasswordSetting + ")",
            (s, o) =>
            {
                // Same order as for the patient home: the clinician is signed in first, then the
                // dashboard is built, and the section to open is attached last.
                DashboardDemoSignIn.AttachIfAsked(o.Clinician);
                DashboardScene.Build(s);
                MiravonHome.Showcase.Home.DashboardDemoPanel.AttachIfAsked(o.Panel);
            },
            Text("--clinician", "a clinician's e-mail signed in before the dashboard opens (the demo clinic's is in its seed)"),
            Choice("--panel", "a section open once the patients came in (evaluations and results record demo sessions first)", MiravonHome.Showcase.Home.DashboardDemoPanel.Panels)),
        new(VideoCallDemoScene.Name, "a video call from the demo clinician to the demo link patient, both ends in this program (give it a scratch --data-dir)",
            (s, o) => VideoCallDemoScene.Build(s, o.Screen ?? VideoCallDemoScene.Screens[0]), Choice("--screen", "the call's layout", VideoCallDemoScene.Screens)),
        new(GamesChoiceScene.Name, "the games scene; with nobody signed in, on the demo clinic's texts",
            (s, o) =>
            {
                // An empty user id means that nobody is signed in. The demo texts are written
                // before the build so that they are in place when the scene is made; a signed-in
                // user's texts are left alone.
                if (string.IsNullOrEmpty(User.id)) MainDemoSeed.WriteTranslations();
                GamesChoiceScene.Build(s);
                // A game code and a skip flag left by a scene that only leads here, as the Rabbit
                // entry does; null when the games scene was opened directly.
                var pending = MiravonHome.Showcase.Games.GamesDemoStart.Pending;
                // A game named on the command line wins over the pending one, while the guide is
                // skipped if either side asks for it. With a pending pair of Rabbit and true and
                // no "--game", Rabbit starts with its how-to-play skipped. With neither, the code
                // is null and the flag follows "--skip-tutorial" alone.
                MiravonHome.Showcase.Games.GamesDemoStart.AttachIfAsked(o.Game ?? pending?.code, o.SkipTutorial || pending?.skip == true);
                // Serves the entries that open a game through SceneGameDemo, which hand over only
                // a name and do not set the pair read above.
                MiravonHome.Showcase.Games.SceneGameDemoStart.AttachIfPending();
            },
            Text("--game", "a game code started as its card's button would (e.g. Cart-J), the guide before it passed"),
            Switch("--skip-tutorial", "with --game: the game's how-to-play skipped too")),
        // drawflow: the games of the games scene that have no card, each started by its name.
        new(MiravonHome.Games.Drawbridge.DrawbridgeScene.GameName, "the Drawbridge game in the games scene, its guide passed (--ble-motion mouse to play)",
            (s, _) => SceneGameDemo(s, MiravonHome.Games.Drawbridge.DrawbridgeScene.GameName)),
        new(MiravonHome.Games.Flowers.FlowersScene.GameName, "the Flowers game in the games scene, its guide passed (--ble-motion mouse to play)",
            (s, _) => SceneGameDemo(s, MiravonHome.Games.Flowers.FlowersScene.GameName)),
        // Rabbit: a game with no card, started by its name in the games scene.
        new(MiravonHome.Games.Rabbit.RabbitKinds.GameName, "the Rabbit game in the games scene, its guide passed (the mouse steers the rabbit; F2 hands the sensor to it)",
            (s, o) =>
            {
                // The engine runs a game session only in the games scene: the game is started there.
                MiravonHome.Showcase.Games.GamesDemoStart.Pending = (MiravonHome.Games.Rabbit.RabbitKinds.GameName, o.SkipTutorial);
                // The pending pair has to be set before this load, because the builder of the
                // games scene reads it. Nothing is built into the scene passed in, which is only a
                // way to the games scene.
                Runtime.Current.Scenes.LoadSceneAsync(GamesChoiceScene.Name);
            },
            Switch("--skip-tutorial", "the game's how-to-play skipped too")),
        // frame widgets
        new(FrameWidgetsScene.Name, "the frame's widgets on sample records: objectives, trophies, patient entries, switches, effects, the banner",
            (s, _) => FrameWidgetsScene.Build(s)),
        // pages: the earlier patient flow on the objectives store
        new(MiravonHome.Showcase.Home.OlderPages.OlderPagesScene.Name, "the older main-menu pages on an objectives store made afresh (give it a scratch --data-dir), from the onboarding to the profile and back",
            (s, o) => MiravonHome.Showcase.Home.OlderPages.OlderPagesScene.Build(s, o.Page),
            Choice("--page", "the page open at start (the later ones on a stored demo patient)", MiravonHome.Showcase.Home.OlderPages.OlderPagesScene.Pages)),
    };

    /// <summary>The games scene's flow knows it by its name: the demo scene opens it and starts the game there.</summary>
    private static void SceneGameDemo(Scene s, string game) => MiravonHome.Showcase.Games.SceneGameDemoStart.Open(game);

    /// <summary>
    /// The match is exact, including case. Null means that the name is not in this table, which is
    /// also the answer for a scene only the product has.
    /// </summary>
    public static ShowcaseScene? Find(string name) => Scenes.FirstOrDefault(s => s.Name == name);

    /// <summary>Registers the showcase's scenes, reading <paramref name="options"/>, over the product's of the same name.</summary>
    public static void RegisterAll(SceneRegistry scenes, ShowcaseOptions options)
    {
        foreach (var entry in Scenes)
        {
            var build = entry.Build;
            // The lambda keeps the options object, not its values, and reads it when the scene is
            // built. Registering before the command line has been read is therefore fine, as long
            // as the parser fills this same object and does not replace it.
            scenes.Register(entry.Name, scene => build(scene, options));
        }
    }

    /// <summary>The refusals of the options given for the scene that opens: options of other scenes, unknown values.</summary>
    public static IReadOnlyList<string> Check(string scene, ShowcaseOptions options)
    {
        var errors = new List<string>();
        // For a scene outside the table this is null, and then each showcase option given is
        // refused below.
        var entry = Find(scene);
        // Walks the options as they were typed, so a repeated one is checked each time: with two
        // "--page" values both must be valid, though only the last is kept in Page.
        foreach (var (name, value) in options.Given)
        {
            var option = entry?.Option(name);
            if (option == null)
            {
                // Names the scenes that do read the option, to point the user to the right one.
                // "--modal" given with LoginForms yields "--modal is not an option of the scene
                // LoginForms", followed by the name of the menu scene that has it.
                var owners = Scenes.Where(s => s.Option(name) != null).Select(s => s.Name);
                errors.Add(name + " is not an option of the scene " + scene + " (it is one of " + string.Join(", ", owners) + ")");
                continue;
            }
            // Only a choice has a list of values: a switch is noted with a null value and a free
            // text has no list, so both pass. Case counts: "--panel Recovery" with LoginForms is
            // refused and the message lists email, recovery, sent, change and settings.
            if (option.Values != null && value != null && !option.Values.Contains(value, StringComparer.Ordinal))
                errors.Add(name + " " + value + " is not one of " + string.Join(", ", option.Values) + " (scene " + scene + ")");
        }
        // A rule between two options, which the loop cannot see. It is applied only if the scene
        // reads "--pain", since otherwise the loop has already refused it and the user would get
        // two messages for one mistake. "--pain" without any "--view" is refused too, because View
        // is then null.
        if (options.Pain && entry?.Option("--pain") != null && options.View != "PauseView")
            errors.Add("--pain shows the pain scale of the pause view: it needs --view PauseView");
        // An empty list means that nothing was refused. The errors are gathered and not thrown, so
        // one start can report them all.
        return errors;
    }

    /// <summary>The showcase's part of --help: its scenes, each with its options.</summary>
    public static string Usage()
    {
        var lines = new List<string> { "Showcase scenes (--scene NAME; " + FirstScene + " when none is given) and their options:" };
        foreach (var s in Scenes)
        {
            lines.Add("  " + s.Name + ": " + s.About);
            // The form shows how to type the option: a switch is its bare name, a choice lists its
            // values, as in "--panel email|recovery|sent|change|settings", and a free text shows
            // TEXT.
            foreach (var o in s.Options) lines.Add("      " + o.Form + "  " + o.About);
        }
        return string.Join("\n", lines);
    }
}

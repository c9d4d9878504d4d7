/*
 * Builds the older pages in a scene of their own and drives them for the tests. The constructor
 * clears the shared statics, runs the bootstrap, writes the translations and loads a scene whose
 * callback creates the menu, the managers and the store. After that Show and Tap act on the
 * current page and step the frames, so that a page change has settled before a test looks at it.
 * Base.instance, Theme, DB, User and I18nMgr are static, so one rig has to be disposed before the
 * next is built.
 */
using Microsoft.Data.Sqlite;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Home;
using MiravonHome.Store;
using MiravonHome.Tests.Frame;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Home.Older;

/// <summary>
/// The earlier patient flow in a scene of its own: the menu "MainMenu" with the six pages, an open objectives store in
/// the test's data folder, and the manager container with the session runner, the GUI manager and the store.
/// </summary>
internal sealed class OlderPagesRig : IDisposable
{
    private readonly FrameHost host;
    public Runtime Rt => host.Rt;
    public LocalDBMgr Store => Base.instance!.localDB!;
    public GUIMgr Gui => Base.instance!.guiMgr;
    public string? CurrentPage => Gui.currentMenu?.m_CurrPageId;

    public OlderPagesRig(string locale = "en-US", string product = "Zuvo")
    {
        host = new FrameHost(productName: product);
        // Theme and DB keep static state from one test to the next, so they are cleared before the
        // bootstrap runs.
        Theme.ResetForTests();
        DB.ResetForTests();
        Bootstrap.Run();
        User.name = "";
        User.id = "";
        User.currPlan = null;
        User.singlePlan = null;
        // Runs before the scene is loaded, so the locale is already set when the pages are built.
        Speak(locale);
        Rt.Scenes.Register("older", _ =>
        {
            new GameObject("EventSystem").AddComponent<EventSystem>();
            var canvas = UiFactory.Canvas();
            var menu = UiFactory.Fill(canvas.gameObject, "MainMenu");
            menu.SetActive(false);
            OlderPagesBuilder.Build(menu.transform);
            MiravonHome.Contact.NotificationViews.BuildPage(menu.transform);
            menu.AddComponent<OlderRigMenu>();
            var holder = new GameObject("Base");
            holder.SetActive(false);
            var b = holder.AddComponent<Base>();
            // Set by hand before the managers are attached, because Store, Gui and CurrentPage
            // reach them through Base.instance.
            Base.instance = b;
            b.i18nMgr = I18nMgr.instance;
            b.activityMgr = new GameObject("ActivityMgr").AddComponent<ActivityMgr>();
            b.activityTimer = new GameObject("ActivityTimer").AddComponent<ActivityTimer>();
            b.guiMgr = new GameObject("GUIMgr").AddComponent<GUIMgr>();
            var store = new GameObject("LocalDBMgr").AddComponent<LocalDBMgr>();
            // The store is initialised and attached before the GUI manager, and the menu is shown
            // last, so the first page opens with its store in place.
            store.init();
            b.localDB = store;
            b.guiMgr.init();
            b.guiMgr.showMenu("MainMenu");
        });
        Rt.Scenes.LoadSceneNow("older");
        Steps(0.1f);
    }

    private static void Speak(string locale)
    {
        var dir = Path.Combine(Platform.Android.Application.persistentDataPath, "LocalAssets", "Translations");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, locale + ".json"), MiravonHome.Server.Seed.DemoTranslations.File("gen", locale));
        File.WriteAllText(Path.Combine(dir, locale + "_exe.json"), MiravonHome.Server.Seed.DemoTranslations.File("exe", locale));
        I18nMgr.instance._localePath = dir + "/";
        I18nMgr.instance.setLocale(locale);
    }

    public void Steps(float seconds)
    {
        // Rounds up so that a short positive wait still runs a frame: 0.1 s gives 6 frames and 1 s
        // gives 60.
        int n = (int)Math.Ceiling(seconds * 60);
        Rt.Steps(n, 1f / 60);
    }

    /// <summary>
    /// Also used for pages that are not the current one, such as the onboarding after it was left;
    /// First throws when there is none.
    /// </summary>
    public T Page<T>() where T : Page => Base.FindObjectsOfTypeAll<T>().First();

    public void Show(string page)
    {
        Gui.showPageOfMenu(page, OlderMenuPage.MenuId);
        Steps(1f);
    }

    /// <summary>Taps a button of the current page by its object name, as a click would.</summary>
    public void Tap(string name, float settle = 1f)
    {
        var page = Gui.currentMenu!.currentPage!;
        // Inactive buttons are found too, and onClick is invoked directly, without a pointer
        // event. An unknown name throws.
        var go = page.GetComponentsInChildren<Button>(true).First(b => b.gameObject.name == name);
        go.onClick.Invoke();
        Steps(settle);
    }

    public Text TextNamed(Page page, string name) => page.GetComponentsInChildren<Text>(true).First(t => t.gameObject.name == name);

    public bool Logged(string text) => host.Logged(text);

    public void Dispose()
    {
        Base.Reset();
        Theme.ResetForTests();
        // Pooled SQLite connections keep the database file open, so they are closed before the
        // host goes.
        SqliteConnection.ClearAllPools();
        DB.ResetForTests();
        host.Dispose();
    }
}

internal sealed class OlderRigMenu : Menu
{
    public override void init()
    {
        base.init();
        setCurrentPage(OlderMenuPage.OnboardingId, false);
    }
}

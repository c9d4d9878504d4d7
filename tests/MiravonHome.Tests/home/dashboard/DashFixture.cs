/*
 * Puts the process into a known state for the dashboard tests and wraps scene lookup, so that a
 * missing object or component fails with its name. The constructor holds the clock and resets
 * static state, a test then scripts its server if it needs one, and Open loads the scene. The
 * static helpers read whatever scene is active, so they need Open to have run.
 */
using Fixtures;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Frame;
using MiravonHome.Home;
using MiravonHome.Store;
using MiravonHome.Tests.Accounts;

namespace MiravonHome.Tests.Home.Dashboard;

/// <summary>
/// The accounts fixture with the texts that ship with the program, a fixed "today" of 2024-06-14 10:00 and the
/// dashboard's process-wide flags cleared; <see cref="Open"/> builds the scene "Dashboard".
/// </summary>
public sealed class DashFixture : IDisposable
{
    public AccountsFixture F { get; } = new();
    public static readonly DateTime Now = new(2024, 6, 14, 10, 0, 0);

    /// <summary>
    /// These statics outlive a test, so a plan, callback or flag left by an earlier one would
    /// otherwise leak into the next. Language and packaged texts are in place before I18nMgr
    /// initialises from the store.
    /// </summary>
    public DashFixture(string language = "en")
    {
        AppClock.Stepping.HoldWall(Now);
        F.Config.configData.language = language;
        PackagedTexts.InstallFromProgram();
        I18nMgr.instance.InitFromStore();
        UsersClick.updated = false;
        UsersClick.after_select = null;
        PlansClick.updated = false;
        User.currPlan = null;
        TabMgr.instance = null;
    }

    public Runtime Rt => F.Rt;
    public DB Db => F.Db;

    public void Open()
    {
        F.Load(DashboardScene.Name, () => DashboardScene.Build(Rt.Scenes.ActiveScene));
        Rt.Steps(2);
    }

    /// <summary>
    /// Tests also look up hidden objects this way and then read activeSelf.
    /// </summary>
    public static GameObject Find(string name) => GameObject.Find(name) ?? throw new Xunit.Sdk.XunitException("no object " + name);

    public static T Get<T>(string name) where T : class => Find(name).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException(name + " has no " + typeof(T).Name);

    /// <summary>The shown patient rows, top first: (id, name, age).</summary>
    public static List<(string id, string name, string age)> Rows() =>
        Find("Scroll View Patients").GetComponentsInChildren<UserClick>().Where(u => u.gameObject.activeInHierarchy)
            .Select(u => (T(u.gameObject, "Id"), T(u.gameObject, "Name"), T(u.gameObject, "Age"))).ToList();

    /// <summary>
    /// Unlike Find, a child missing from the row ends in a plain null reference error.
    /// </summary>
    public static string T(GameObject row, string child) => row.transform.Find(child)!.gameObject.GetComponent<Text>()!.text;

    public static string TextOf(string name) => Find(name).GetComponent<Text>()!.text;

    public void Dispose() => F.Dispose();
}

using System.Numerics;
using MiravonHome.Store;
using Platform.Ui;

namespace MiravonHome.Showcase.Home.OlderPages;

/// <summary>
/// A development scene of the earlier patient flow: the menu "MainMenu" with its six pages on the objectives store
/// of the data folder, made afresh each time the scene starts (give it a scratch --data-dir), opening on "onboardingPage". The whole flow runs here: onboarding,
/// patient data, dashboard (whose session start finds no programme for this patient and says so), profile and
/// objectives, and the logout back to the onboarding. <c>--page</c> opens another page of the flow at start, on a
/// patient the scene stores first.
/// </summary>
public static class OlderPagesScene
{
    public const string Name = "OlderPages";
    /// <summary>The objectives store's name; the product itself never opens it.</summary>
    public const string StoreName = "local";

    public static readonly string[] Pages =
    {
        OlderMenuPage.OnboardingId, OlderMenuPage.PatientDataId, OlderMenuPage.DashboardId, OlderMenuPage.ProfileId,
        OlderMenuPage.ObjectiveId, OlderMenuPage.SelectUserId,
    };

    public static void Build(Scene scene, string? page = null)
    {
        MiravonHome.Showcase.Frame.ShowcaseTexts.Use(Name);
        if (!DB.HasInstance) DB.CreateKept();
        User.name = "";
        User.operationDate = "";

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiFactory.Canvas();
        canvas.GetComponent<CanvasScaler>()!.referenceResolution = new Vector2(1920, 1080);
        var menu = UiFactory.Fill(canvas.gameObject, "MainMenu");
        menu.SetActive(false);
        OlderPagesBuilder.Build(menu.transform);
        menu.AddComponent<OlderPagesMenu>().firstPage = page ?? OlderMenuPage.OnboardingId;

        var holder = new GameObject("Base");
        holder.SetActive(false);
        var b = holder.AddComponent<Base>();
        Base.instance = b;
        b.i18nMgr = I18nMgr.instance;
        b.activityMgr = new GameObject("ActivityMgr").AddComponent<ActivityMgr>();
        b.activityTimer = new GameObject("ActivityTimer").AddComponent<ActivityTimer>();
        b.guiMgr = new GameObject("GUIMgr").AddComponent<GUIMgr>();
        b.inputMgr = new GameObject("InputMgr").AddComponent<InputMgr>();
        b.inputMgr.init();
        b.localDB = OpenScratchStore();
        if (page != null && page != OlderMenuPage.OnboardingId && page != OlderMenuPage.PatientDataId) SeedPatient(b.localDB);
        b.guiMgr.init();
        b.guiMgr.showMenu("MainMenu");
        if (page == OlderMenuPage.SelectUserId) FillSelection(b.localDB);
    }

    private static LocalDBMgr OpenScratchStore()
    {
        var path = DatabaseManager.PathOf(StoreName);
        foreach (var f in new[] { path, path + "-wal", path + "-shm" })
            if (File.Exists(f)) File.Delete(f);
        var store = new GameObject("LocalDBMgr").AddComponent<LocalDBMgr>();
        store.init();
        return store;
    }

    /// <summary>A patient stored as the wizard would, with two objectives and some progress, for the later pages.</summary>
    private static void SeedPatient(LocalDBMgr store)
    {
        var p = store.patient!;
        p.name = "Ada Rossi";
        p.operationDate = "2026-11-02";
        p.side = PatientEntity.PatientSide.RIGHT;
        p.operationType = PatientEntity.OperationType.KNEE_REPLACEMENT;
        store.createNewObjectiveForPatient(new[] { 0, 3 });
        store.createSessionForCurrentUser();
        var stored = store.patient!;
        stored.experience = 420;
        stored.trophies[0].setQuantity(1400);
        stored.trophies[3].setQuantity(64);
        stored.trophies[7].setQuantity(3);
        stored.trophies[11].setQuantity(12);
        stored.objectives[0].sub_obj_1_amount = 100;
        stored.objectives[0].sub_obj_2_amount = 45;
        stored.objectives[1].sub_obj_1_amount = 30;
        store.updatePatient();
    }

    private static void FillSelection(LocalDBMgr store)
    {
        var selection = Helper.Find(nameof(SelectUserPage))?.GetComponent<SelectUserPage>();
        if (selection == null) return;
        foreach (var name in new[] { "Ada Rossi", "Luca Bianchi", "Marta Novak" })
            selection.addPatient(new PatientEntity { name = name }, () => Debug.Log("Patient chosen: " + name));
    }
}

/// <summary>The scene's "MainMenu": it opens on the page asked for instead of the exercise scene's first page.</summary>
public class OlderPagesMenu : Menu
{
    public string firstPage = OlderMenuPage.OnboardingId;

    public override void init()
    {
        base.init();
        setCurrentPage(firstPage, false);
    }
}

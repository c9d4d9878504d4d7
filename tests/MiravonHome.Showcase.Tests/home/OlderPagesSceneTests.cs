/*
 * Checks that the scene of the older pages starts from an empty store, by opening it twice in one
 * test: first on the profile page, whose widgets show data, then with no page given, which must
 * land on onboarding with no patient and no token. Open registers and loads the scene, and Current
 * reads the page it settled on.
 */
using Microsoft.Data.Sqlite;
using MiravonHome.Frame;
using MiravonHome.Home;
using MiravonHome.Showcase.Home.OlderPages;
using MiravonHome.Store;
using MiravonHome.Tests.Frame;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Showcase.Tests.Home;

/// <summary>The development scene of the earlier patient flow: its own store, opened afresh, and the pages it opens on.</summary>
public class OlderPagesSceneTests : IDisposable
{
    private readonly FrameHost host = new();

    public void Dispose()
    {
        Base.Reset();
        SqliteConnection.ClearAllPools();
        DB.ResetForTests();
        host.Dispose();
    }

    private void Open(string? page)
    {
        host.Rt.Scenes.Register(OlderPagesScene.Name, s =>
        {
            var go = new GameObject(Config.ObjectName);
            // Kept inactive while Config is added, so the language is set before the object could
            // become active.
            go.SetActive(false);
            go.AddComponent<Config>().configData.language = "en";
            OlderPagesScene.Build(s, page);
        });
        host.Rt.Scenes.LoadSceneNow(OlderPagesScene.Name);
        // Sixty frames of 1/60 s give the scene one second of game time to settle.
        host.Rt.Steps(60, 1 / 60f);
    }

    private string? Current => Base.instance!.guiMgr.currentMenu?.m_CurrPageId;

    [Fact]
    public void It_opens_the_onboarding_on_a_store_made_afresh_each_time()
    {
        Open(OlderMenuPage.ProfileId);
        Assert.Equal(OlderMenuPage.ProfileId, Current);
        var profile = Base.FindObjectsOfTypeAll<ProfilePage>().First();
        Assert.Equal(2, profile.objectiveWidgets.Count);
        Assert.Equal(12, profile.trophyWidgets.Count);
        Assert.Equal("4", profile.level!.expValueText!.text);
        // Closing alone returns the connection to its pool, which can keep the file open; clearing
        // the pools releases it before the second load.
        Base.instance!.localDB!.localDataDB!.Close();
        SqliteConnection.ClearAllPools();

        Open(null);
        Assert.Equal(OlderMenuPage.OnboardingId, Current);
        var store = Base.instance!.localDB!;
        Assert.Empty(store.localDataDB!.GetAll<PatientEntity>());
        Assert.Null(store.currentToken);
        var title = Base.FindObjectsOfTypeAll<Text>().First(t => t.gameObject.name == "title1");
        Assert.Equal("Welcome", title.text);
    }
}

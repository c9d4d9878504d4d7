/*
 * Loads showcase scenes in process on a headless host and checks what is visible after a few
 * frames. Each case follows the program's order: parse the options, check them against the scene,
 * run Bootstrap, register the scenes with those options, then load. The expected string carries a
 * kind and a name, and the kind selects whether a modal, a menu page or a plain object is
 * inspected. Database, Base and video settings are static, so the constructor and Dispose reset
 * state between cases.
 */
using Platform.Scenes;
using MiravonHome.Contact;
using MiravonHome.Results;
using MiravonHome.Cardio;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Store;
using MiravonHome.Tests.Frame;

namespace MiravonHome.Showcase.Tests;

/// <summary>Each scene opens on what its option asks for, and on its default without it.</summary>
public sealed class ShowcaseSceneOptionTests : IDisposable
{
    private readonly FrameHost host = new();

    public ShowcaseSceneOptionTests()
    {
        DB.ResetForTests();
        Platform.Video.VideoPlayer.SteppedDecoding = true;
        // The pages play the clips; the decoding is tested on its own: each clip decoded once for the process.
        Platform.Video.VideoPlayer.ReusesDecodedClips = true;
    }

    public void Dispose()
    {
        // Base and the database are cleared while the host still exists; the host goes last.
        Base.Reset();
        DB.ResetForTests();
        host.Dispose();
    }

    /// <summary>
    /// Any missing link, from the manager object to the open modal, gives null instead of an
    /// exception, so null reads as no modal being open.
    /// </summary>
    private static string? ModalOf(string managerObject) => GameObject.Find(managerObject)?.GetComponent<GUIMgr>()?.currentModal?.gameObject.name;

    /// <summary>
    /// The pattern is false for an object that is not found as well as for one hidden by itself or
    /// by a parent.
    /// </summary>
    private static bool Active(string name) => Helper.Find(name) is { activeInHierarchy: true };

    [Theory]
    [InlineData("ScreensDemo", "", "modal:")]
    [InlineData("ScreensDemo", "--modal", "modal:DemoPauseModal")]
    [InlineData("SessionScreens", "", "modal:" + PauseModal.Name)]
    [InlineData("SessionScreens", "--screen pain", "modal:" + PainModal.Name)]
    [InlineData("SessionScreens", "--screen message", "modal:" + ExerciseMessage.Name)]
    [InlineData("SessionScreens", "--screen sensor", "active:" + SensorLostPanel.ObjectName)]
    [InlineData("ResultsDemo", "", "page:" + ResultBioPage.PageId)]
    [InlineData("ResultsDemo", "--page sessionRecap", "page:" + SessionRecapPage.PageId)]
    [InlineData("ResultsDemo", "--page messagePage", "page:" + MessagePage.PageId)]
    [InlineData("OximetryPanels", "--panel EndPanel", "active:" + EndPanel.ObjectName)]
    [InlineData("OximetryPanels", "--panel PausePanel", "active:PausePanel")]
    public void The_scene_opens_on_what_its_option_asks_for(string scene, string args, string expected)
    {
        var options = ShowcaseOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        // Guards the test data: a case the command line would refuse must not reach the scene.
        Assert.Empty(ShowcaseCatalog.Check(scene, options));
        Bootstrap.Run();
        // The options are handed over at registration, so they have to be parsed before this call
        // and cannot be changed by the load.
        ShowcaseScenes.Register(host.Rt.Scenes, options);
        host.Rt.Scenes.LoadSceneNow(scene);
        host.Rt.Steps(5);

        // Splits at the first colon: "modal:PauseX" would give "modal" and "PauseX", and "modal:"
        // gives an empty name.
        var (kind, what) = (expected[..expected.IndexOf(':')], expected[(expected.IndexOf(':') + 1)..]);
        switch (kind)
        {
            case "modal":
                // An empty name expects no open modal at all, which is the default of ScreensDemo
                // without --modal.
                Assert.Equal(what.Length == 0 ? null : what, ModalOf("GUIMgr"));
                break;
            case "page":
                Assert.Equal(what, Base.instance!.guiMgr.currentMenu?.m_CurrPageId);
                // The page id alone could match a page that is selected but hidden, so its object
                // must also be active.
                Assert.True(Base.instance.guiMgr.currentMenu!.currentPage!.gameObject.activeInHierarchy);
                break;
            case "active":
                Assert.True(Active(what), what + " is not shown");
                break;
        }
    }
}

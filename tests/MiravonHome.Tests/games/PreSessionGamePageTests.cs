/*
 * Drives the pre-session page of the games choice scene and checks which tools it pictures, when
 * it gives way to the guide, and where going back leads. The constructor has to run the start-up,
 * register the scenes and load the choice scene before a test can reach the page through the
 * shared Base instance. The scenes named Patient and Dashboard are registered as callbacks that
 * only add their name to a list, so navigation is read from that list.
 */
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Games;
using MiravonHome.Store;
using MiravonHome.Tests.Frame;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Games;

public class PreSessionGamePageTests : IDisposable
{
    private readonly FrameHost host = new();
    private readonly List<string> loaded = new();

    public PreSessionGamePageTests()
    {
        Bootstrap.Run();
        User.name = "Ada";
        GamesChoiceScene.Register(host.Rt.Scenes);
        foreach (var other in new[] { "Patient", "Dashboard" }) host.Rt.Scenes.Register(other, _ => loaded.Add(other));
        host.Rt.Scenes.LoadSceneNow(GamesChoiceScene.Name);
        host.Rt.Steps(2);
    }

    public void Dispose() => host.Dispose();

    private Base B => Base.instance!;
    private PreSessionGamePage Page => Base.FindObjectsOfTypeAll<PreSessionGamePage>().Single();

    private static Activity Needing(params Activity.Tools.Type[] tools)
    {
        // The tools of a real game are overwritten, so the test alone decides what the page has to
        // show.
        var g = GameRig.Build("Lumberjack");
        g.tools = tools.Select(t => new Activity.Tools(t)).ToList();
        return g;
    }

    private void Show()
    {
        B.guiMgr.showMenu("MainMenu");
        B.guiMgr.showPageOfMenu("preSessionGamePage", "MainMenu");
        host.Rt.Step();
    }

    [Fact]
    public void Each_tool_is_pictured_once_and_a_second_visit_with_nothing_new_goes_straight_to_the_guide()
    {
        B.activityMgr.activities = new List<Activity>
        {
            Needing(Activity.Tools.Type.CHAIR, Activity.Tools.Type.GLASS),
            Needing(Activity.Tools.Type.CHAIR, Activity.Tools.Type.STEP),
        };
        Show();
        // With no visit before, the page stays open because its tools are new to the user.
        Assert.Equal("preSessionGamePage", B.guiMgr.currentMenu?.m_CurrPageId);
        var pictures = Page.toolParent!.transform.Children.Select(c => c.gameObject.name).ToList();
        // Four tools are asked for, but the chair twice, so three different ones are kept in
        // currentTools while two pictures appear. Spaces are stripped because only the names and
        // their order matter here.
        Assert.Equal(new[] { "Tool07(Clone)", "Tool03(Clone)" }, pictures.Select(n => n.Replace(" ", "")));
        Assert.Equal(3, Page.currentTools.Count);
        Assert.EndsWith(" <color=#50E1BC>Ada</color> :)", Page.transform.Find("Title")!.GetComponent<Text>()!.text);

        B.guiMgr.showPageOfMenu("gameRecap", "MainMenu");
        host.Rt.Steps(2);
        // Leaving the page empties the picture parent, so pictures do not pile up from visit to
        // visit.
        Assert.Equal(0, Page.toolParent.transform.childCount);
        Show();
        host.Rt.Steps(2);
        Assert.Equal("videoEnv", B.guiMgr.currentMenu?.m_CurrPageId);
    }

    [Theory]
    [InlineData("Dashboard.Plans", "Dashboard", "PreSession (back).Plans")]
    [InlineData("Dashboard", "Dashboard", "PreSession (back)")]
    [InlineData("Patient", "Patient", "PreSession (back)")]
    public void Back_leads_where_the_user_came_from(string from, string scene, string after)
    {
        // Only the part before the dot picks the scene; the rest is carried over.
        // "Dashboard.Plans" loads Dashboard and leaves "PreSession (back).Plans".
        User.from = from;
        Page.back();
        host.Rt.Steps(2);
        Assert.Equal(new[] { scene }, loaded);
        Assert.Equal(after, User.from);
    }
}

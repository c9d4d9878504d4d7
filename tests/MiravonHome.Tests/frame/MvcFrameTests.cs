/*
 * Tests the path of a notification from a view through the application to the controller, and the
 * controller's handling of its views. A small scene is registered and loaded at once, which
 * creates the application and sets up the controller. A view then notifies through its
 * application, the controller builds a key from sender and event, and the tests read which branch
 * ran and what was logged.
 */
using Platform.Scenes;
using MiravonHome.Frame;

namespace MiravonHome.Tests.Frame;

public class MvcFrameTests
{
    private sealed class LoginLikeController : Controller
    {
        public readonly List<string> Branches = new();
        public int Setups;

        public override void Setup()
        {
            base.Setup();
            Setups++;
        }

        public override void OnNotification(string eventPath, object target, object[] data)
        {
            base.OnNotification(eventPath, target, data);
            // The key is the sender's name, a dot and the event path: MainPanel with
            // "button.clicked" gives the case below. Other senders and events match no case and
            // are ignored.
            switch (KeyOf(eventPath, target))
            {
                case "MainPanel.button.clicked":
                    Branches.Add("login " + string.Join(",", data));
                    break;
            }
        }
    }

    private sealed class Panel : View { }

    /// <summary>
    /// The variables are filled by the scene's build callback, so they hold objects only after
    /// LoadSceneNow has run it.
    /// </summary>
    private static (LoginLikeController ctrl, Panel main, Panel other, MiravonHomeApplication app) Build(FrameHost h)
    {
        LoginLikeController ctrl = null!;
        Panel main = null!, other = null!;
        MiravonHomeApplication app = null!;
        h.Rt.Scenes.Register("Login", _ =>
        {
            app = new GameObject("Application").AddComponent<MiravonHomeApplication>();
            var c = new GameObject("LoginController");
            ctrl = c.AddComponent<LoginLikeController>();
            var m = new GameObject("MainPanel");
            m.transform.SetParent(c.transform);
            main = m.AddComponent<Panel>();
            var o = new GameObject("ConsentPanel");
            o.transform.SetParent(c.transform);
            other = o.AddComponent<Panel>();
            // The second panel starts hidden, so the list of views has to include inactive
            // children as well.
            o.SetActive(false);
        });
        h.Rt.Scenes.LoadSceneNow("Login");
        return (ctrl, main, other, app);
    }

    [Fact]
    public void The_application_sets_up_its_controller_when_it_is_created()
    {
        using var h = new FrameHost();
        var (ctrl, _, _, _) = Build(h);
        Assert.Equal(1, ctrl.Setups);
        Assert.True(h.Logged("Setting up LoginController"));
    }

    [Fact]
    public void Notify_routes_by_the_sender_name_and_the_event_path()
    {
        using var h = new FrameHost();
        var (ctrl, main, other, _) = Build(h);

        main.app!.Notify("button.clicked", main, new object[] { "ABC123" });
        main.app!.Notify("button.clicked", other, Array.Empty<object>());
        main.app!.Notify("consent.accepted", main, Array.Empty<object>());

        // All three notifications go to the controller's application, but just the first has both
        // the right sender and the right event. The second differs in the sender, the third in the
        // event.
        Assert.Equal(new[] { "login ABC123" }, ctrl.Branches);
        Assert.True(h.Logged("MainPanel sent  a button.clicked notification."));
        Assert.True(h.Logged("ConsentPanel sent  a button.clicked notification."));
    }

    [Fact]
    public void Views_are_the_direct_children_in_order_and_switching_leaves_the_others_as_they_are()
    {
        using var h = new FrameHost();
        var (ctrl, main, other, _) = Build(h);
        Assert.Equal(new View[] { main, other }, ctrl.views);
        Assert.Equal("ConsentPanel", other.Name);

        ctrl.SwitchView("ConsentPanel");
        Assert.True(other.gameObject.activeSelf);
        // Switching shows the named view without hiding the one already visible; a caller who
        // wants a single view has to disable the others.
        Assert.True(main.gameObject.activeSelf);

        other.Disable(Array.Empty<object>());
        // Index 1 is the ConsentPanel, by its place among the children, so this must bring back
        // the view just disabled.
        ctrl.SwitchView(1);
        Assert.True(other.gameObject.activeSelf);
    }

    [Fact]
    public void An_unknown_view_name_gives_none_with_a_warning()
    {
        using var h = new FrameHost();
        var (ctrl, _, _, _) = Build(h);
        Assert.Null(ctrl.GetViewFromName("Nope"));
        Assert.True(h.Logged("view Nope not found with this name", LogType.Warning));
    }

    [Fact]
    public void Without_an_active_controller_Notify_reaches_nobody_and_warns()
    {
        using var h = new FrameHost();
        var (ctrl, main, _, app) = Build(h);
        // The controller still exists but is inactive, and that is enough for the notification to
        // be dropped with a warning and no exception.
        ctrl.gameObject.SetActive(false);
        app.Notify("button.clicked", main, Array.Empty<object>());
        Assert.Empty(ctrl.Branches);
        Assert.True(h.Logged("No active controller in the loaded scenes", LogType.Warning));
    }
}

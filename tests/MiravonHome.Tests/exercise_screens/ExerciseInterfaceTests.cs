/*
 * Starts the scene "main" with a cardio, an exercise and an oximetry programme and checks which
 * part of the interface is visible in each. MainSceneRig takes the catalogue and the programme
 * before Start, since the session's kind is settled from them. The checks then compare activeSelf,
 * the object's own switch, with activeInHierarchy, which also needs its ancestors switched on.
 * TheMenusAreStillThere closes each test, because hidden menus must stay registered and in their
 * place.
 */
using MiravonHome.Cardio;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Tests.Cardio;
using MiravonHome.Tests.Engine;
using Platform.Scenes;

namespace MiravonHome.Tests.ExerciseScreens;

/// <summary>The exercise menus of the scene "main" live under "Zuvo": a session that switches it off hides them all.</summary>
public class ExerciseInterfaceTests
{
    private static readonly string[] Menus = { "MainMenu", "BiofeedbackMenu", "GamesMenu", "DynamicMenu" };

    /// <summary>
    /// The object itself and then its descendants, whether active or not.
    /// </summary>
    private static IEnumerable<GameObject> Tree(GameObject go) =>
        go.transform.Children.SelectMany(c => Tree(c.gameObject)).Prepend(go);

    /// <summary>
    /// Begins at the parent, so an object does not count as lying under itself.
    /// </summary>
    private static bool Under(GameObject go, string ancestor)
    {
        for (var t = go.transform.parent; t != null; t = t.parent)
            if (t.gameObject.name == ancestor) return true;
        return false;
    }

    /// <summary>The names of the objects of the exercise menus that are visible.</summary>
    private static List<string> ShownOfTheMenus() =>
        Menus.SelectMany(m => Tree(Helper.Find(m)!)).Where(o => o.activeInHierarchy).Select(o => o.name).ToList();

    /// <summary>
    /// Guards both directions: a menu moved out of "Zuvo" would stay visible in a cardio session,
    /// and a modal moved into it would disappear along with the menus.
    /// </summary>
    private static void TheMenusAreStillThere(GUIMgr gui)
    {
        foreach (var menu in Menus)
        {
            Assert.True(gui.menus.ContainsKey(menu), "the GUI manager lost " + menu);
            Assert.True(Under(Helper.Find(menu)!, "Zuvo"), menu + " is not part of the exercise interface");
        }
        // The modals and the exit panel serve every kind of session, so they stay outside the exercise interface.
        foreach (var name in new[] { PauseModal.Name, ExitConfirm.PanelName, SensorLostPanel.ObjectName, CardioModuleBuilder.ObjectName, "O2RingExercise" })
            Assert.False(Under(Helper.Find(name)!, "Zuvo"), name + " would go with the exercise interface");
        Assert.True(gui.modals.ContainsKey(PauseModal.Name));
    }

    [Fact]
    public void A_cardio_session_shows_the_cardio_module_alone_with_nothing_of_the_exercise_menus()
    {
        using var r = new MainSceneRig();
        CardioRows.Catalogue("1", "MARCH", 2, video: "v_march");
        // The last argument is what makes this a cardio programme; the other two tests leave it
        // out. The exercise code has to match the catalogue row above.
        r.Programme(SessionRig.ExerciseJson("MARCH", 1, "right", 1), null, null, "CardioPersonalSequence");
        r.Start();
        r.Rt.Steps(5);

        // On failure the message carries the last 40 log lines, since a module that did not open
        // says nothing by itself.
        Assert.True(Helper.Find(CardioModuleBuilder.ObjectName)!.activeInHierarchy, string.Join("\n", r.Host.Logs.Select(l => l.text).TakeLast(40)));
        Assert.True(Helper.Find("ToolsView")!.activeInHierarchy);
        Assert.False(Helper.Find("Zuvo")!.activeSelf);
        // The page the manager container opened before the session was known is still the menu's current page, only hidden.
        Assert.True(r.Gui.currentMenu!.currentPage!.gameObject.activeSelf);
        Assert.Empty(ShownOfTheMenus());
        TheMenusAreStillThere(r.Gui);
    }

    [Fact]
    public void An_exercise_session_shows_its_first_page_with_the_cardio_module_off()
    {
        using var r = new MainSceneRig();
        r.Catalogue("KNEE", 11);
        r.Programme(SessionRig.ExerciseJson("KNEE", 1, "right", 1), null, null);
        r.Start();

        // Waits up to five seconds for the page; the message names the menu and page found
        // instead.
        Assert.True(r.Until(() => r.Shown("MainMenu", "messagePage"), 5), r.Menu + "/" + r.Page);
        Assert.True(Helper.Find("Zuvo")!.activeInHierarchy);
        Assert.False(Helper.Find(CardioModuleBuilder.ObjectName)!.activeInHierarchy);
        Assert.Contains(r.Gui.currentMenu!.currentPage!.gameObject.name, ShownOfTheMenus());
        TheMenusAreStillThere(r.Gui);
    }

    [Fact]
    public void An_oximetry_session_runs_its_panels_with_the_exercise_menus_off()
    {
        using var r = new MainSceneRig();
        // The type in the catalogue row sets this session apart from the plain exercise one: the
        // programme has the same form in both.
        r.Catalogue("ENDURANCE_BIKE", 21, "TYPE_SANVORIX");
        r.Programme(SessionRig.ExerciseJson("ENDURANCE_BIKE", 1, "right", 1), null, null);
        r.Start();
        r.Rt.Steps(5);

        Assert.False(Helper.Find("Zuvo")!.activeSelf);
        Assert.True(Helper.Find("FirstRequestPanel")!.activeInHierarchy);
        Assert.True(Helper.Find("PreWorkoutPanel")!.activeInHierarchy);
        Assert.Empty(ShownOfTheMenus());
        TheMenusAreStillThere(r.Gui);
    }
}

/*
 * Checks the small texts and hints around a session: the welcome line, the stored name and
 * version, objects hidden in clinic mode, the way back from the help video, and the side on which
 * the band is worn. The text tests seed rows and build components inside a loaded "Patient" scene.
 * The side tests need no scene load; they use Runner to put one current activity behind the static
 * Base, which Dispose resets before the fixture goes.
 */
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Home;
using MiravonHome.Store;
using MiravonHome.Tests.Sensors;

namespace MiravonHome.Tests.Home;

public sealed class HomeTextsAndHintsTests : IDisposable
{
    private readonly HomeFixture h = new();

    public void Dispose()
    {
        Base.Reset();
        h.Dispose();
    }

    /// <summary>
    /// Null seeds no sequences row at all and counts as a first visit, just like zero sessions with
    /// zero points. Either figure above zero is enough for the welcome back: "0" sessions with
    /// "120" points gives WELCOME_HOME.
    /// </summary>
    [Theory]
    [InlineData(null, null, "WELCOME_FIRST")]
    [InlineData("0", "0", "WELCOME_FIRST")]
    [InlineData("1", "0", "WELCOME_HOME")]
    [InlineData("0", "120", "WELCOME_HOME")]
    public void The_welcome_names_the_patient_and_welcomes_back_only_a_patient_who_has_trained(string? sessionsDone, string? xp, string greeting)
    {
        User.email = "demo42@link.example";
        if (sessionsDone != null)
            h.Seed("sequences", HomeFixture.Row(("patient_id", "1"), ("sequence_id", "s1"), ("session_done", sessionsDone), ("patient_xp", xp!)));
        // The stored email differs from User.email in letter case, so the name is found only if
        // the lookup ignores case.
        h.Seed("patients", HomeFixture.Row(("id", "1"), ("email", "DEMO42@link.example"), ("identifier", "Marco Rossi")));
        Text text = null!;
        h.F.Load("Patient", () =>
        {
            var go = new GameObject("PatientName");
            text = go.AddComponent<Text>();
            go.AddComponent<PatientName>().Text = text;
        });
        Assert.Equal("<color=#96A1C0>" + greeting + "</color> \n<font=Poppins-Bold SDF><size=32>Marco Rossi</size></font>", text.text);
    }

    [Fact]
    public void In_clinic_mode_home_only_objects_hide_and_texts_show_the_stored_name_and_version()
    {
        // The empty email selects clinic mode, where the name comes from the pt table and not from
        // a patients row.
        User.email = "";
        h.Seed("pt", HomeFixture.Row(("name", "Rossi Marco")));
        GameObject only = null!;
        Text name = null!, version = null!;
        h.F.Load("Patient", () =>
        {
            only = new GameObject("HomeOnly");
            only.AddComponent<OnlyHome>();
            var n = new GameObject("PName");
            name = n.AddComponent<Text>();
            n.AddComponent<PName>();
            var v = new GameObject("Version");
            version = v.AddComponent<Text>();
            v.AddComponent<PatientVersion>();
        });
        h.Rt.Step();
        Assert.False(only.activeSelf);
        Assert.Equal("Rossi Marco", name.text);
        Assert.Equal("VER_SHORT " + Platform.Android.Application.version, version.text);
    }

    /// <summary>
    /// The part of User.from before the dot names the scene to open and the rest is carried over:
    /// "Dashboard.Plans" opens "Dashboard" and leaves "PreSession (back).Plans". Without a dot,
    /// "Patient" is the scene and no suffix is added.
    /// </summary>
    [Theory]
    [InlineData("Dashboard.Plans", "PreSession (back).Plans", "Dashboard")]
    [InlineData("Patient", "PreSession (back)", "Patient")]
    public void Closing_the_help_video_with_back_returns_where_the_session_came_from(string from, string newFrom, string scene)
    {
        // An empty "Dashboard" is registered so that the first case has a scene to go to.
        h.Rt.Scenes.Register("Dashboard", _ => { });
        User.from = from;
        VideoSensor video = null!;
        GameObject root = null!;
        h.F.Load("Patient", () =>
        {
            root = new GameObject("HelpPanel");
            var screen = new GameObject("Screen");
            screen.transform.SetParent(root.transform, false);
            video = screen.AddComponent<VideoSensor>();
            video.root = root;
            video.back = true;
        });
        video.OnClick();
        h.Rt.Step();
        Assert.Equal(newFrom, User.from);
        Assert.Equal(scene, h.Rt.Scenes.ActiveScene.name);
    }

    /// <summary>
    /// Sets up the static Base with a session manager whose only activity is the current one, at
    /// index 0. The hints under test read it on activation, so a Runner must exist before their
    /// object is activated. Tests hold it with "using", which resets Base at the end of the test.
    /// </summary>
    private sealed class Runner : IDisposable
    {
        public SteppedActivityMgrForHints Mgr { get; }

        public Runner(Activity current, bool trunkOnly)
        {
            // Clears what an earlier test may have left in Base before the new root is added.
            Base.Reset();
            var root = new GameObject("Base").AddComponent<RoutineRoot>();
            Mgr = new GameObject("ActivityMgr").AddComponent<SteppedActivityMgrForHints>();
            root.activityMgr = Mgr;
            Mgr.activities = new List<Activity> { current };
            Mgr.currActIndex = 0;
            Mgr.trunkOnly = trunkOnly;
        }

        public void Dispose() => Base.Reset();
    }

    private static RepetitionExercise Repetition(Activity.Side side) =>
        new("KNEE", "easy", null, default, default, default, null) { side = side };

    /// <summary>
    /// The scale starts at 0.5, a value that neither side produces. Left must give -1 and right 1,
    /// while 0.5 in the trunk case proves that the picture was not touched, even though the side is
    /// LEFT.
    /// </summary>
    [Theory]
    [InlineData(Activity.Side.LEFT, false, -1f)]
    [InlineData(Activity.Side.RIGHT, false, 1f)]
    [InlineData(Activity.Side.LEFT, true, 0.5f)]
    public void The_side_picture_is_mirrored_for_the_left_side_and_left_alone_on_the_trunk(Activity.Side side, bool trunk, float scaleX)
    {
        using var runner = new Runner(Repetition(side), trunk);
        var go = new GameObject("SideImage");
        go.transform.localScale = new System.Numerics.Vector3(0.5f, 1, 1);
        // Activation is held back until the component is added, so SideImage works with the scale
        // set above and the Runner's activity.
        go.SetActive(false);
        go.AddComponent<SideImage>();
        go.SetActive(true);
        Assert.Equal(scaleX, go.transform.localScale.X);
    }

    [Fact]
    public void The_band_text_names_the_side_of_a_repetition_and_the_trunk_for_a_balance_exercise()
    {
        using var runner = new Runner(Repetition(Activity.Side.RIGHT), false);
        var go = new GameObject("SideText");
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        go.AddComponent<SideText>();
        go.SetActive(true);
        Assert.Equal("WEAR_BAND <color=#50E1BC>RIGHT</color>", text.text);

        // The manager's trunkOnly is still false here, so the trunk wording must come from the
        // type of the exercise alone.
        runner.Mgr.activities = new List<Activity> { new StabilityExercise("STAND", "easy", null, default, default, default, null) };
        // Switching the object off and on makes SideText work out its text again; changing the
        // activity list does not by itself refresh it.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal("WEAR_BAND_TRUNK", text.text);
    }
}

/// <summary>A session runner whose activities the test sets.</summary>
public class SteppedActivityMgrForHints : ActivityMgr { }

/*
 * Covers two development starts of product scenes on a headless host: MainDemo, which seeds a
 * patient and opens the main scene on a full session, and the Patient scene with or without a link
 * code. The constructor resets the database, runs Bootstrap and then clears User.id, so each test
 * begins with nobody signed in. A test that needs another state writes it to User or the database
 * before it loads the scene, because loading is what reads it.
 */
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Home;
using MiravonHome.Server.Seed;
using MiravonHome.Store;
using MiravonHome.Tests.Frame;
using Platform.Scenes;

namespace MiravonHome.Showcase.Tests.ExerciseScreens;

/// <summary>The showcase's development starts of product scenes: the demo patient's session, the home's link-code sign-in.</summary>
public sealed class MainDemoSceneTests : IDisposable
{
    private readonly FrameHost host = new();

    public MainDemoSceneTests()
    {
        DB.ResetForTests();
        Platform.Video.VideoPlayer.SteppedDecoding = true;
        // The pages play the clips; the decoding is tested on its own: each clip decoded once for the process.
        Platform.Video.VideoPlayer.ReusesDecodedClips = true;
        Bootstrap.Run();
        // Comes after Bootstrap.Run, so an id set during start-up does not survive into the test.
        User.id = "";
    }

    public void Dispose()
    {
        Base.Reset();
        DB.ResetForTests();
        host.Dispose();
    }

    [Fact]
    public void MainDemo_with_nobody_signed_in_seeds_the_demo_patient_and_opens_main_on_its_session()
    {
        ShowcaseScenes.Register(host.Rt.Scenes);
        host.Rt.Scenes.LoadSceneNow(MainDemoScene.Name);
        // Checked straight after the load with no frame stepped, so the demo patient must be
        // signed in during the load itself.
        Assert.Equal(MainDemoSeed.PatientId, User.id);
        // Waits for the change of scene and for the activities together; Base.instance may still
        // be null while main is being opened, hence the null-conditional access.
        Assert.True(host.Rt.StepUntil(() => host.Rt.Scenes.ActiveScene.name == MainScene.Name && Base.instance?.activityMgr?.activities.Count > 0, 30),
            "main did not open on the demo session");
        // Exactly one row must hold the demo id: none means it was not seeded, two that it was
        // seeded twice.
        Assert.Single(DB.Instance.Get("patients", new[] { "id" }, new Dictionary<string, string> { ["id"] = MainDemoSeed.PatientId }));
        var codes = Base.instance!.activityMgr.activities.Select(a => a.code).Distinct().ToList();
        // Assert.Subset takes the allowed set first and the actual set second, so this rejects
        // session codes that the catalogue does not list.
        Assert.Subset(DemoCatalogue.Entries.Select(e => e.Code).ToHashSet(), codes.ToHashSet());
        // Every set runs as an activity of its own, numbered from 1: a two-set exercise runs twice, set 1 then set 2.
        var expected = DemoCatalogue.Entries.SelectMany(e => Enumerable.Range(1, e.Family == "FAMILY_BALANCE" ? 1 : 2).Select(n => e.Code + " " + n));
        // Compares order as well as content. A catalogue entry with code A outside FAMILY_BALANCE
        // expects "A 1", "A 2", while a balance entry B expects just "B 1".
        Assert.Equal(expected, Base.instance.activityMgr.activities.Select(a => a.code + " " + a.sets));
        Assert.True(File.Exists(Path.Combine(host.Data, "LocalAssets", "Translations", "en-US.json")));
    }

    [Theory]
    [InlineData("--sign-in demo42", "", true)]
    [InlineData("", "", false)]
    // A patient already signed in is opened as it is.
    [InlineData("--sign-in demo42", "57", false)]
    public void The_home_signs_a_link_code_in_only_when_asked_and_nobody_is_signed_in(string args, string signedIn, bool attached)
    {
        // Replaces the empty id from the constructor; "57" stands for a patient who is already
        // signed in.
        User.id = signedIn;
        var options = ShowcaseOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        ShowcaseScenes.Register(host.Rt.Scenes, options);
        host.Rt.Scenes.LoadSceneNow(PatientScene.Name);
        var signIn = GameObject.Find("HomeDemoSignIn")?.GetComponent<MiravonHome.Showcase.Home.HomeDemoSignIn>();
        // The sign-in component must exist exactly when the case expects it: "--sign-in demo42"
        // with an empty id attaches it, the same option with id "57" does not.
        Assert.Equal(attached, signIn != null);
        if (attached) Assert.Equal("DEMO42", signIn!.code);
        // The product's home is built either way.
        Assert.NotNull(GameObject.Find("Header"));
    }

    [Fact]
    public void A_link_code_signed_in_before_opens_its_stored_patient_with_the_clinics_survey()
    {
        // The address is derived from the upper-case code, while the option below is typed as
        // "demo42", so the stored patient is found only if the option is normalised first.
        var email = MiravonHome.Accounts.LinkCodeAccount.PseudoEmail("DEMO42");
        DB.Instance.Insert("patients", new Dictionary<string, string> { ["id"] = "7", ["email"] = email, ["survey"] = "https://survey.example/7" }, true);
        // The session row links to the patient through this address, with uid as returned and
        // email in lower case.
        DB.Instance.Insert("session", new Dictionary<string, string> { ["uid"] = email, ["email"] = email.ToLowerInvariant() }, true);
        // Emptied so that the survey address checked at the end can only have come from the stored
        // patient.
        User.survey = "";
        ShowcaseScenes.Register(host.Rt.Scenes, ShowcaseOptions.Parse(new[] { "--sign-in", "demo42" }));
        host.Rt.Scenes.LoadSceneNow(PatientScene.Name);
        host.Rt.Steps(2);
        Assert.Equal(("7", "https://survey.example/7"), (User.id, User.survey));
    }
}

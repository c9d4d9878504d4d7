/*
 * Checks how the home scene is registered, how it follows the voice command setting, and when its
 * welcome video player opens. Tests set configuration or rows first, then load "Patient" with
 * PatientScene.Build or through the registry, and look the resulting objects up by name. Openings
 * of the exercise scene are read from the static list MainStandIn.Opened, which the fixture clears
 * for each test.
 */
using Platform.Scenes;
using Platform.Speech;
using MiravonHome.Frame;
using MiravonHome.Home;
using MiravonHome.Media;
using MiravonHome.Store;

namespace MiravonHome.Tests.Home;

public sealed class HomeSceneTests : IDisposable
{
    private readonly HomeFixture h = new();

    public HomeSceneTests()
    {
        User.id = "1";
        User.email = "pat@example.com";
        User.from = "Patient";
    }

    public void Dispose()
    {
        // The speech host is static state, so it is reset here to keep one test's voice set-up out
        // of the next.
        SpeechHost.Reset();
        h.Dispose();
    }

    [Fact]
    public void The_build_registers_the_home_and_a_stand_in_exercise_scene_only_where_there_is_none()
    {
        var scenes = new SceneRegistry();
        bool real = false;
        scenes.Register("main", _ => real = true);
        PatientScene.Register(scenes);
        Assert.True(scenes.IsRegistered("Patient"));

        var catalogue = new SceneRegistry();
        SceneCatalog.RegisterAll(catalogue);
        Assert.True(catalogue.IsRegistered("Patient"));
        Assert.True(catalogue.IsRegistered("main"));
        // The home of the catalogue is this one, not the sign-in's placeholder.
        SceneCatalog.RegisterAll(h.Rt.Scenes);
        h.Rt.Scenes.LoadSceneNow("Patient");
        Assert.NotNull(GameObject.Find("Program")?.GetComponent<FillPatientProgram>());

        h.Rt.Scenes.Register("main", _ => real = true);
        PatientScene.Register(h.Rt.Scenes);
        h.Rt.Scenes.LoadSceneNow("main");
        Assert.True(real);
        Assert.Empty(MainStandIn.Opened);
    }

    [Fact]
    public void With_voice_commands_on_the_forward_word_starts_the_session_and_off_the_bridge_is_switched_off()
    {
        var bridge = AndroidBridge.CreateKept();
        var config = GameObject.Find(Config.ObjectName)!.GetComponent<Config>()!;
        // The setting is changed before the scene loads, because the assertions below look at the
        // state the load leaves behind.
        config.configData.speechComands = true;
        h.F.Load("Patient", () => PatientScene.Build(h.Rt.Scenes.ActiveScene));

        Assert.True(bridge.isEnabled);
        // The visible button is the one for the opposite action: deactivateButton while commands
        // are on, activateButton while they are off.
        Assert.True(GameObject.Find("deactivateButton")!.activeSelf);
        Assert.False(GameObject.Find("activateButton")!.activeSelf);
        Assert.True(bridge.comands.ContainsKey("COMAND_FORWARD"));

        // The word starts the session whatever the button's state (no sensor here).
        bridge.comands["COMAND_FORWARD"]();
        Assert.True(h.Rt.StepUntil(() => h.Rt.Scenes.ActiveScene.name == "main", 2));
        Assert.Equal(new[] { "Patient" }, MainStandIn.Opened);

        config.configData.speechComands = false;
        // Loading the home again with the setting off must switch off the same bridge object that
        // the first load enabled, so the bridge's state follows the latest load.
        h.F.Load("Patient", () => PatientScene.Build(h.Rt.Scenes.ActiveScene));
        Assert.False(bridge.isEnabled);
        Assert.True(GameObject.Find("activateButton")!.activeSelf);
        Assert.False(GameObject.Find("deactivateButton")!.activeSelf);
    }

    [Theory]
    [InlineData("intro1-intro2", true)]
    [InlineData("", false)]
    public void The_welcome_video_player_opens_when_the_patient_has_videos_listed(string list, bool shown)
    {
        // The row carries the same id and email as the constructor's User. Only video_list differs
        // between the cases: two names joined by a hyphen open the player, an empty list leaves it
        // inactive.
        h.Seed("patients", HomeFixture.Row(("id", "1"), ("email", "pat@example.com"), ("video_list", list), ("videos_seen", "0")));
        h.F.Load("Patient", () => PatientScene.Build(h.Rt.Scenes.ActiveScene));
        h.Rt.Step();
        Assert.Equal(shown, GameObject.Find(VideoController.PlayerObject)!.activeSelf);
    }
}

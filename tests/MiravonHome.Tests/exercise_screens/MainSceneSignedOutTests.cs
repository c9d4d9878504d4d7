/*
 * Opens the exercise scene with an empty user id and checks that it logs a warning, stores no rows
 * and loads the sign-in scene. The database and Base are static state, so they are reset around
 * the test.
 */
using MiravonHome.Accounts;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Store;
using MiravonHome.Tests.Frame;
using Platform.Scenes;

namespace MiravonHome.Tests.ExerciseScreens;

/// <summary>The exercise scene opened with nobody signed in: there is no session to run, so it goes back to the sign-in.</summary>
public sealed class MainSceneSignedOutTests : IDisposable
{
    private readonly FrameHost host = new();

    public MainSceneSignedOutTests() => DB.ResetForTests();

    public void Dispose()
    {
        Base.Reset();
        DB.ResetForTests();
        host.Dispose();
    }

    [Fact]
    public void With_nobody_signed_in_main_logs_it_writes_nothing_and_opens_the_sign_in()
    {
        Bootstrap.Run();
        User.id = "";
        string? loaded = null;
        SceneCatalog.RegisterAll(host.Rt.Scenes);
        // Comes after RegisterAll so that this recorder, not the catalogue's builder, answers for
        // the sign-in name.
        host.Rt.Scenes.Register(LoginScene.Name, _ => loaded = LoginScene.Name);
        host.Rt.Scenes.LoadSceneNow(MainScene.Name);
        // The frames give the scene change requested by main time to happen before the checks.
        host.Rt.Steps(2);

        Assert.Equal(LoginScene.Name, loaded);
        Assert.True(host.Logged("No patient signed in: the exercise scene goes back to the sign-in", LogType.Warning));
        Assert.Equal("", User.id);
        Assert.Empty(DB.Instance.Get("patients", new[] { "id" }));
        Assert.Empty(DB.Instance.Get("sequences", new[] { "patient_id" }));
        Assert.Null(Base.instance);
    }
}

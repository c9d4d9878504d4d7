/*
 * Runs the cardio development scene against the BLE fixture until the exercise plays and a heart
 * rate is shown. The listener is started before the scenes are registered and loaded, and each
 * later step waits on the view reached by the one before. The scene can change the static User
 * fields, so they are saved at construction and restored in Dispose.
 */
using Fixtures;
using MiravonHome.Cardio;
using MiravonHome.Frame;
using MiravonHome.Store;
using MiravonHome.Tests.Sensors.Ble;
using Platform.Video;

namespace MiravonHome.Showcase.Tests.Cardio;

[Fixtures.LongFlow]
public class CardioScreensSceneTests : IDisposable
{
    private readonly BleFixture f = new();
    /// <summary>
    /// The order of this tuple must match the assignment in Dispose, or the limits would be
    /// restored into the wrong fields.
    /// </summary>
    private readonly (int, int, int) limits = (User.MinFC, User.MaxFC, User.AlertFC);
    private readonly string id = User.id;

    public CardioScreensSceneTests() => VideoPlayer.SteppedDecoding = true;

    public void Dispose()
    {
        (User.MinFC, User.MaxFC, User.AlertFC) = limits;
        User.id = id;
        f.Dispose();
    }

    [Fact]
    public void The_dev_scene_runs_the_exercise_on_its_demo_video_with_the_simulated_strap()
    {
        f.StartListener();
        ShowcaseScenes.Register(f.Rt.Scenes);
        f.Rt.Scenes.LoadSceneNow(CardioScreensScene.Name);
        var view = Helper.Find(ExerciseView.ObjectName)!.GetComponent<ExerciseView>()!;
        Assert.True(f.Rt.StepUntilAnswered(() => view.gameObject.activeInHierarchy, 60), "the exercise view never opened");
        Assert.EndsWith("/LocalAssets/ExercisesVideos/" + CardioScreensScene.DemoVideo + ".mp4", view.Video!.url);
        Assert.True(f.Rt.StepUntil(() => view.Started && !view.Paused, 12));
        Assert.True(view.Video.isPlaying);
        // Any text that does not parse as a whole number counts as no reading yet, so the wait
        // goes on.
        Assert.True(f.Rt.StepUntil(() => int.TryParse(view.HeartRateGO!.HeartRateText!.text, out _), 10), "no heart rate shown");
    }
}

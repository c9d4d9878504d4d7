/*
 * Feeds the widget gallery a synthetic joint angle for seven simulated seconds and checks that the
 * widgets react together: the counter, live dot, graph, ribbon and set circles. The test drives
 * frames by hand, wrapping each runtime step in BeginFrame and EndFrame so that the backend
 * records the draw commands inspected afterwards. A second part presses the toast and transition
 * buttons and follows both effects to their end. The backend is a static of UiSystem and is
 * released in the finally block.
 */
using Fixtures;
using MiravonHome.ExerciseScreens.Widgets;
using MiravonHome.Showcase.ExerciseScreens.Widgets;
using Platform.Graphics;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Showcase.Tests.ExerciseScreens.Widgets;

[Fixtures.LongFlow]
public class WidgetGalleryTests
{
    [Fact]
    public void Every_widget_of_the_gallery_follows_the_fed_angle()
    {
        using var folder = new TempDataFolder(product: "Zuvo");
        var rt = Runtime.CreateHeadless();
        var backend = new HeadlessBackend(1920, 1080);
        // Set before EnsureAttached and before the scene is built, so the interface works on this
        // recording backend from its first frame.
        UiSystem.Backend = backend;
        UiSystem.EnsureAttached();
        try
        {
            rt.Scenes.Register(WidgetGalleryScene.Name, WidgetGalleryScene.Build);
            rt.Scenes.LoadSceneNow(WidgetGalleryScene.Name);
            var feed = GameObject.FindObjectOfType<WidgetGalleryFeed>()!;
            // A cosine swing with a period of 2 seconds: 0 degrees at second 0, 90 at second 1 and
            // back to 0 at second 2.
            feed.angleSource = () => (float)(45 - 45 * Math.Cos(Time.time * 2 * Math.PI / 2));
            var states = new List<string>();
            // Subscribed before the first frame, so the list also holds the earliest state change,
            // which is checked as states[0].
            feed.liveDot!.StateChanged += states.Add;
            // 420 frames of 1/60 second make 7 seconds, or three and a half swings, which leaves
            // room for the three repetitions required below.
            for (int i = 0; i < 60 * 7; i++)
            {
                backend.BeginFrame(Color.black);
                rt.Step(1f / 60);
                backend.EndFrame();
            }
            var frame = backend.LastFrame;
            Assert.True(feed.reps >= 3, "repetitions counted: " + feed.reps);
            // the live dot: steady once the angle flows, a flash at each repetition
            Assert.Equal("Streaming", states[0]);
            // One flash for each repetition: a missed or doubled flash breaks the equality,
            // whatever the count is.
            Assert.Equal(feed.reps, states.Count(s => s == "Flash"));
            Assert.True(feed.graph!.LineRenderers.First().Points.Count > 100);
            var gm = feed.ribbon!;
            Assert.True(gm.graphMesh?.triangles.Length > 60, $"the ribbon is drawn: points {gm.graph?.NumPoints} samples {gm.evenlySpacedPoints?.Length} mesh {gm.graphMesh?.vertexCount} paused {gm.paused} draw {gm.draw} restarted {gm.restarted} finished {gm.finished}");
            // The shader checks read the last recorded frame only, so the ribbon, sonar and bar
            // must still be drawn at the end of the run.
            Assert.Contains(frame, c => c.Kind == DrawKind.Shaded && c.Shaded!.Shader == Shaders.Ribbon && c.Shaded.Triangles!.Length > 30);
            Assert.Contains(frame, c => c.Kind == DrawKind.Shaded && c.Shaded!.Shader == Shaders.Sonar);
            Assert.Contains(frame, c => c.Kind == DrawKind.Shaded && c.Shaded!.Shader == Shaders.Bar);
            Assert.Equal(4, feed.sets!.circles.Count);
            Assert.True(feed.counter!.overallProgress >= 20, "counter " + feed.counter.overallProgress + " reps " + feed.reps);
            Assert.Equal(feed.reps.ToString(), GameObject.Find("repsDone")!.GetComponent<Text>()!.text);

            GameObject.Find("ToastButton")!.GetComponent<Button>()!.onClick.Invoke();
            GameObject.Find("TransitionButton")!.GetComponent<Button>()!.onClick.Invoke();
            // One second later the toast is up and the circle has grown; the backend is no longer
            // framed here, as only object state is checked from now on.
            rt.Steps(60, 1f / 60);
            var toasts = GameObject.FindAll("Toast(Clone)");
            Assert.Single(toasts);
            Assert.True(toasts[0].activeInHierarchy);
            Assert.True(feed.crossFade!.transform.localScale.X >= 10, "the circle covers the screen: " + feed.crossFade.transform.localScale.X);
            rt.Steps(60 * 6, 1f / 60);
            // Six more seconds on, the toast must be gone. An entry still found but already
            // destroyed is accepted.
            Assert.DoesNotContain(GameObject.FindAll("Toast(Clone)"), t => !t.IsDestroyed);
            Assert.True(feed.crossFade.transform.localScale.X <= 0);
        }
        finally { UiSystem.Backend = null; }
    }
}

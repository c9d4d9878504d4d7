/*
 * Checks which frames of a repetition page reach the window when drawing goes through a frame
 * skipper. A local function runs a frame by hand, begin, step, end, then one pass of the logic,
 * and tells from the skipper's counter whether it was drawn. The live part compares that with
 * changes of the logic's angle; the paused part expects the counter to stand still.
 */
using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using Platform.Graphics;
using Platform.Ui;

namespace MiravonHome.Tests.ExerciseScreens.Pages;

/// <summary>The repetition page drawn through the frame skipper, as the program's window draws it.</summary>
public class PageFramesTests
{
    [Fact]
    public void A_live_repetition_page_is_drawn_on_every_frame_whose_angle_changed_and_a_paused_one_on_none()
    {
        using var rig = new PageRig();
        var window = new HeadlessBackend(1920, 1080);
        var backend = FrameSkipper.Wrap(window);
        var skipper = FrameSkipper.Of(backend)!;
        // The backend is static state, so the finally clause clears it even when an assertion
        // fails.
        UiSystem.Backend = backend;
        try
        {
            var e = rig.Exercise("TYPE_REP", 0, 90, reps: 10, phase: 1, restInit: 2, seconds: 60);
            rig.Angle = t => 40 + 35 * MathF.Sin(t * 1.7f);
            var page = rig.Show(RepetitionPage.PageName, 0, 0, e);
            Assert.True(rig.StepUntil(() => rig.Logged("CHECKIFSTREAMING - Sensor is streaming, finish checking"), 5));
            rig.StartSet(page);
            var logic = Assert.IsType<RepetitionRTLogic>(e.rtLogic);
            rig.Steps(1);

            // One frame as the program runs it; the logic's pass comes between frames, as its worker's would.
            bool Frame()
            {
                int drawn = skipper.Drawn;
                backend.BeginFrame(Color.black);
                rig.Rt.Step(PageRig.Frame);
                backend.EndFrame();
                logic.stepWorker();
                return skipper.Drawn == drawn + 1;
            }

            int changed = 0, missed = 0, frames = 150;
            float shown = logic.lastAngle;
            for (int i = 0; i < frames; i++)
            {
                // the angle this frame's update reads
                float angle = logic.lastAngle;
                bool drawn = Frame();
                // A frame with an unchanged angle counts neither way, drawn or not.
                if (angle == shown) continue;
                shown = angle;
                changed++;
                if (!drawn) missed++;
            }
            // More than 135 of the 150 frames must bring a new angle, or zero misses would prove
            // little.
            Assert.True(changed > frames * 0.9, "frames whose angle changed: " + changed);
            Assert.Equal(0, missed);

            page.pause();
            // These fifty frames, one second of stepped time, let the pause modal open before the
            // counter is read.
            for (int i = 0; i < 50; i++) Frame();
            Assert.Same(rig.Pause, rig.Gui.currentModal);
            int before = skipper.Drawn;
            for (int i = 0; i < 100; i++) Frame();
            Assert.Equal(before, skipper.Drawn);
        }
        finally { UiSystem.Backend = null; }
    }
}

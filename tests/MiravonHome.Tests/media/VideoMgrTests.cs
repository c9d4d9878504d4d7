/*
 * Exercises VideoMgr against generated files in a temporary data folder, with frames stepped by
 * hand at 60 per second. The constructor sets up what the manager relies on: the bootstrap, a Base
 * instance with a controllable activity manager, the full-screen image, and last the manager
 * itself, followed by init. Tests call setVideoUrl, step some frames and check the player, the
 * image's scale, the log and how often the post-loading action ran. The waiting times are checked
 * by counting frames, so step size and frame counts belong together.
 */
using Fixtures;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Media;
using MiravonHome.Tests.Frame;
using Platform.Scenes;
using Platform.Ui;
using Platform.Video;

namespace MiravonHome.Tests.Media;

public sealed class VideoMgrTests : IDisposable
{
    /// <summary>
    /// Derives from ActivityMgr to reach its list and index, which lets a test choose the current
    /// activity without running a session.
    /// </summary>
    private sealed class CurrentActivityMgr : ActivityMgr
    {
        /// <summary>
        /// Keeps list and index consistent: one activity at index 0, or an empty list with index -1
        /// for null.
        /// </summary>
        public void SetCurrent(Activity? a)
        {
            activities = a == null ? new List<Activity>() : new List<Activity> { a };
            currActIndex = a == null ? -1 : 0;
        }
    }

    private readonly FrameHost h = new();
    private readonly VideoMgr mgr;
    private readonly RawImage full;
    private readonly CurrentActivityMgr activities;

    public VideoMgrTests()
    {
        VideoPlayer.SteppedDecoding = true;
        Bootstrap.Run();
        var dir = Path.Combine(h.Data, "LocalAssets", "ExercisesVideos");
        Directory.CreateDirectory(dir);
        File.Copy(MediaFiles.TestVideo(160, 90, 30, 2), Path.Combine(dir, "squat.mp4"));
        // The placeholder lies directly in the data folder, outside the exercise folder, and is
        // what a missing or refused name falls back to.
        File.Copy(MediaFiles.TestVideo(128, 72, 25, 1), Path.Combine(h.Data, "load.mp4"));
        var container = new GameObject("Base");
        // Never activated, so Base and the activity manager serve as plain objects whose fields
        // and static instance are set by hand.
        container.SetActive(false);
        var b = container.AddComponent<Base>();
        activities = container.AddComponent<CurrentActivityMgr>();
        b.activityMgr = activities;
        Base.instance = b;
        var img = new GameObject("FullscreenImg");
        img.AddComponent<RectTransform>();
        full = img.AddComponent<RawImage>();
        // Starts hidden, so a test that finds it active knows that the manager has shown it.
        img.SetActive(false);
        mgr = new GameObject("VideoMgr").AddComponent<VideoMgr>();
        mgr.init();
    }

    public void Dispose()
    {
        VideoPlayer.SteppedDecoding = false;
        h.Dispose();
    }

    private void Frames(int n) => h.Rt.Steps(n, 1f / 60);

    [Fact]
    public void A_new_video_is_prepared_played_shown_full_screen_and_its_action_runs_half_a_second_later()
    {
        activities.SetCurrent(new RepetitionExercise("EX", "easy", null, default, default, default, null) { side = Activity.Side.LEFT });
        int called = 0;
        // The first flag asks to play and the second to loop, as the cases below show by setting
        // them apart.
        mgr.setVideoUrl("LocalAssets/ExercisesVideos/squat.mp4", true, true, () => called++, false, false);
        Assert.True(h.Logged("Set video URL:  LocalAssets/ExercisesVideos/squat.mp4"));
        Frames(2);
        Assert.True(mgr.isPlaying);
        Assert.Equal(30f, mgr.frameRate);
        Assert.Equal(60ul, mgr.frameCount);
        Assert.True(mgr.videoPlayer.isLooping);
        Assert.True(h.Logged("Video loaded: " + h.Data + "/LocalAssets/ExercisesVideos/squat.mp4"));
        Assert.True(full.gameObject.activeSelf);
        Assert.Same(mgr.videoPlayer.texture, full.texture);
        // An exercise for the left side is shown mirrored, hence the negative horizontal scale;
        // with no current activity the scale is 1.
        Assert.Equal(-1f, full.transform.localScale.X);
        Assert.Equal(0, called);
        // 31 frames are about 0.52 s, just past the half-second delay, while the two frames before
        // were too early for the action.
        Frames(31);
        Assert.Equal(1, called);
        Assert.True(h.Logged("VIDEOMGR - Starting post loading action"));
    }

    [Fact]
    public void The_same_prepared_video_replays_from_the_start_and_runs_its_action_at_once_even_without_play()
    {
        mgr.setVideoUrl("LocalAssets/ExercisesVideos/squat.mp4", true, false, null, false, false);
        // 50 frames are about 0.83 s, or some 25 pictures at 30 per second: far enough in to make
        // the rewind visible, yet short of the two-second end.
        Frames(50);
        Assert.True(mgr.frame > 20);
        int called = 0;
        mgr.setVideoUrl("LocalAssets/ExercisesVideos/squat.mp4", false, true, () => called++, false, false);
        // Checked before any frame is stepped: a video already prepared has no loading to wait
        // for, so the action runs inside the call.
        Assert.Equal(1, called);
        Frames(1);
        Assert.InRange(mgr.frame, 0, 1);
        Assert.True(mgr.isPlaying);
        Assert.Equal(1f, full.transform.localScale.X);
    }

    [Fact]
    public void A_new_video_without_play_only_sets_the_url_and_the_looping()
    {
        mgr.setVideoUrl("LocalAssets/ExercisesVideos/squat.mp4", false, true, null, false, false);
        Frames(5);
        Assert.Equal(h.Data + "/LocalAssets/ExercisesVideos/squat.mp4", mgr.videoPlayer.url);
        Assert.True(mgr.videoPlayer.isLooping);
        Assert.False(mgr.isPrepared);
        Assert.False(mgr.isPlaying);
    }

    /// <summary>
    /// A missing file only brings the placeholder and its warning. A name that climbs out of the
    /// folder, is absolute or points to another folder also logs the refusal as an error.
    /// </summary>
    [Theory]
    [InlineData("LocalAssets/ExercisesVideos/missing.mp4", false)]
    [InlineData("LocalAssets/ExercisesVideos/../../secret.mp4", true)]
    [InlineData("/etc/passwd", true)]
    [InlineData("LocalAssets/Elsewhere/squat.mp4", true)]
    public void A_missing_or_refused_file_gives_the_placeholder_with_the_same_flags_and_action(string name, bool refused)
    {
        int called = 0;
        mgr.setVideoUrl(name, true, true, () => called++, false, false);
        Frames(3);
        Assert.True(h.Logged("Video not found. Load placeholder", LogType.Warning));
        Assert.Equal(refused, h.LoggedContaining("Media name refused", LogType.Error));
        Assert.Equal(h.Data + "/load.mp4", mgr.videoPlayer.url);
        Assert.True(mgr.isPlaying);
        Assert.True(mgr.videoPlayer.isLooping);
        Frames(31);
        Assert.Equal(1, called);
    }

    [Fact]
    public void During_the_warm_up_the_picture_keeps_its_scale()
    {
        activities.SetCurrent(new RepetitionExercise("EX", "easy", null, default, default, default, null) { side = Activity.Side.LEFT });
        // The presence of an object with this name is what keeps the scale; without it the
        // left-side exercise would set -1 in place of 2.
        new GameObject("WarmUpPage");
        full.transform.localScale = new System.Numerics.Vector3(2, 2, 1);
        mgr.setVideoUrl("LocalAssets/ExercisesVideos/squat.mp4", true, false, null, false, false);
        Frames(2);
        Assert.Equal(2f, full.transform.localScale.X);
    }

    [Fact]
    public void A_preparation_that_never_ends_is_retried_every_1_5_s_until_stop()
    {
        // This test needs real decoding, which opens the file and can block on it, so the
        // constructor's setting is undone before the url is set.
        VideoPlayer.SteppedDecoding = false;
        var dir = Path.Combine(h.Data, "LocalAssets", "ExercisesVideos");
        var fifo = Path.Combine(dir, "stuck.mp4");
        // Opening a named pipe for reading blocks until somebody opens it for writing, which gives
        // a preparation that does not finish. It needs a system with the mkfifo command.
        System.Diagnostics.Process.Start("mkfifo", new[] { fifo })!.WaitForExit();
        try
        {
            int called = 0;
            mgr.setVideoUrl("LocalAssets/ExercisesVideos/stuck.mp4", true, false, () => called++, false, false);
            // 100 frames are 1.67 s, past the first retry at 1.5 s; 90 more make 3.17 s, past the
            // second at 3 s. The 200 frames after stop would have room for two more.
            h.Rt.Steps(100, 1f / 60);
            Assert.Equal(1, h.CountLogged("Couldn't load video:  " + fifo + ". Retry play."));
            h.Rt.Steps(90, 1f / 60);
            Assert.Equal(2, h.CountLogged("Couldn't load video:  " + fifo + ". Retry play."));
            mgr.stop();
            h.Rt.Steps(200, 1f / 60);
            Assert.Equal(2, h.CountLogged("Couldn't load video:  " + fifo + ". Retry play."));
            Assert.Equal(0, called);
        }
        finally
        {
            // Lets the blocked probe end.
            try { using var w = new FileStream(fifo, FileMode.Open, FileAccess.Write); } catch (IOException) { }
        }
    }
}

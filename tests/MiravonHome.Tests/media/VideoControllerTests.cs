/*
 * Drives VideoController in a headless host, on a player hierarchy built by hand and short
 * generated videos. The constructor writes the video files and their generic_videos rows and sets
 * the user id. A test then stores its patient row with Patient and calls Build, in that order,
 * because showing the holder starts the controller, which looks up that row. From there time moves
 * only when the test steps the host, and PlayToEnd does so while recording what plays. Results are
 * read from the player, the shown texts, the log and the videos_seen column.
 */
using Fixtures;
using MiravonHome.Frame;
using MiravonHome.Media;
using MiravonHome.Store;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;
using Platform.Video;

namespace MiravonHome.Tests.Media;

[Fixtures.LongFlow(Seconds = 7)]
public sealed class VideoControllerTests : IDisposable
{
    private readonly AudioHost h = new();
    private GameObject holder = null!;
    private VideoController controller = null!;
    private VideoPlayer player = null!;
    private GameObject pause = null!;
    private Text time = null!, timeEnd = null!;

    public VideoControllerTests()
    {
        // A static switch, so it has to be on before Build creates the player and is turned off
        // again in Dispose; otherwise it would carry over into other test classes.
        VideoPlayer.SteppedDecoding = true;
        var dir = Path.Combine(h.Frame.Data, "LocalAssets", "Videos");
        Directory.CreateDirectory(dir);
        // The arguments are width, height, frames per second and seconds, so each of these clips
        // lasts one second and a list of three ends after about three.
        foreach (var code in new[] { "A", "B", "C" }) File.Copy(MediaFiles.TestVideo(64, 36, 10, 1), Path.Combine(dir, "intro_" + code + ".mp4"));
        // Two frames per second keep this file small at 125 s: 250 frames in all, and frame n
        // stands at n / 2 seconds.
        File.Copy(MediaFiles.TestVideo(64, 36, 2, 125), Path.Combine(dir, "intro_long.mp4"));
        File.Copy(MediaFiles.TestVideo(64, 36, 10, 1, withTone: true), Path.Combine(dir, "intro_sound.mp4"));
        // Each code maps to a path without folder or extension, such as A to intro_A. The last row
        // holds a path that climbs out of the video folder, for the test of refused names.
        DB.Instance.MultipleInsert("generic_videos", new[] { "A", "B", "C", "long", "sound" }
            .Select(c => (IDictionary<string, string>)new Dictionary<string, string> { ["code"] = c, ["path"] = "intro_" + c }).Append(
                new Dictionary<string, string> { ["code"] = "evil", ["path"] = "../../../etc/passwd" }).ToList(), true);
        // Has to equal the id that Patient writes, or the controller would find no row for this
        // user.
        User.id = "7";
    }

    public void Dispose()
    {
        VideoPlayer.SteppedDecoding = false;
        h.Dispose();
    }

    /// <summary>
    /// The list holds video codes joined by hyphens, and seen is the text "0" or "1". Call it
    /// before Build, since the controller decides at its start what to play.
    /// </summary>
    private void Patient(string list, string seen) =>
        DB.Instance.Insert("patients", new Dictionary<string, string> { ["id"] = "7", ["video_list"] = list, ["videos_seen"] = seen }, true);

    /// <summary>
    /// Reads the row through the controller's own query, so it follows the current user id; without
    /// a row it throws instead of returning a default.
    /// </summary>
    private string Seen() => VideoController.PatientRow()!["videos_seen"];

    private static GameObject Ui(string name, GameObject? parent)
    {
        var g = new GameObject(name);
        g.AddComponent<RectTransform>();
        if (parent != null) g.transform.SetParent(parent.transform, false);
        return g;
    }

    /// <summary>The player object as the home page holds it, shown (its controller starts) when <paramref name="show"/>.</summary>
    private void Build(bool show = true)
    {
        holder = Ui(VideoController.PlayerObject, null);
        // The holder stays inactive while the parts are added, so the controller cannot start
        // before its player, pause panel and time container are assigned below. Activating it at
        // the end is what starts the flow.
        holder.SetActive(false);
        var screen = Ui("Screen", holder);
        player = screen.AddComponent<VideoPlayer>();
        player.playOnAwake = false;
        player.source = VideoSource.Url;
        pause = Ui("PausePanel", holder);
        pause.SetActive(false);
        var container = Ui("VideoTime", holder);
        container.AddComponent<VideoTimeAnimator>();
        Ui("Slider", container).AddComponent<Slider>();
        time = Ui("time", container).AddComponent<Text>();
        timeEnd = Ui("timeEnd", container).AddComponent<Text>();
        var c = Ui("Controller", holder);
        controller = c.AddComponent<VideoController>();
        controller.player = player;
        controller.pausePanel = pause;
        controller.videoTimeContainer = container;
        if (show) holder.SetActive(true);
    }

    /// <summary>
    /// Steps 0.05 s at a time, 20 steps to a second, until the holder is hidden or the limit is
    /// reached: 400 steps for the default 20 s. A hang therefore ends in a failed comparison and
    /// not in an endless loop.
    /// </summary>
    private List<string> PlayToEnd(int maxSeconds = 20)
    {
        var played = new List<string>();
        for (int i = 0; i < maxSeconds * 20 && holder.activeSelf; i++)
        {
            // Adds a url only when it differs from the last one noted, because the same video is
            // seen playing in many steps. The same video twice in a row would thus be listed once.
            if (player.isPlaying && played.LastOrDefault() != player.url) played.Add(player.url);
            h.Rt.Step(0.05f);
        }
        return played.Select(Path.GetFileNameWithoutExtension).ToList()!;
    }

    [Fact]
    public void A_list_of_three_plays_in_order_and_after_the_last_the_record_is_marked_seen_and_the_player_hidden()
    {
        Patient("A-B-C", "0");
        Build();
        Assert.True(h.Frame.Logged("I've some videos to watch"));
        Assert.Equal("0:00", time.text);
        Assert.Equal(new[] { "intro_A", "intro_B", "intro_C" }, PlayToEnd());
        Assert.False(holder.activeSelf);
        Assert.Equal("1", Seen());
    }

    [Fact]
    public void A_single_video_marks_the_list_seen_at_its_end()
    {
        Patient("B", "0");
        Build();
        Assert.Equal(new[] { "intro_B" }, PlayToEnd());
        Assert.False(holder.activeSelf);
        Assert.Equal("1", Seen());
    }

    [Fact]
    public void A_list_already_seen_hides_the_player_and_plays_nothing()
    {
        Patient("A-B", "1");
        Build();
        h.Rt.Steps(5, 0.05f);
        Assert.False(holder.activeSelf);
        Assert.False(player.isPlaying);
        Assert.True(h.Frame.Logged("No video to watch"));
    }

    [Fact]
    public void Without_a_list_the_rewatch_button_hides_itself_and_the_start_up_only_logs()
    {
        Patient("", "0");
        Build();
        // The button is inactive while the component is added, so its start-up runs on the
        // activation below, when the patient's empty list is already stored.
        var button = Ui("Rewatch", null);
        button.SetActive(false);
        button.AddComponent<RewatchInitialVideo>();
        button.SetActive(true);
        Assert.False(button.activeSelf);
        Assert.True(h.Frame.Logged("No video to watch"));
        // Unlike a list already seen, an empty list leaves the holder visible, although both log
        // the same message.
        Assert.True(holder.activeSelf);
    }

    [Fact]
    public void The_time_bar_shows_elapsed_and_remaining_time_and_the_length_before_playing()
    {
        Patient("long", "0");
        Build();
        h.Rt.Steps(2, 0.05f);
        Assert.Equal(125f, controller.totalVideoTime, 1);
        h.Rt.Step(0.05f);
        // The jump gives round numbers: 130 / 2 = 65 s elapsed and 125 - 65 = 60 s remaining,
        // hence 1:05 and 1:00, with the slider at 65 / 125 = 0.52.
        player.frame = 130; // 65 s
        Time.timeScale = 0f; // a frame in which the clock stands: exactly 65 s
        h.Rt.Step(0.05f);
        // Restored before the asserts, so that a failing one does not leave the static clock
        // stopped; the run below also needs it moving for the bar to reach full opacity.
        Time.timeScale = 1f;
        Assert.Equal("1:05", time.text);
        Assert.Equal("1:00", timeEnd.text);
        Assert.InRange(controller.slider!.value, 0.51f, 0.53f);
        h.Run(2f);
        Assert.Equal(1f, controller.videoTimeContainer!.GetComponent<CanvasGroup>()!.alpha);
    }

    [Fact]
    public void A_touch_pauses_with_the_pause_panel_and_the_next_one_resumes()
    {
        Patient("long", "0");
        Build();
        h.Rt.Steps(3, 0.05f);
        Assert.True(player.isPlaying);
        Input.EnsureAttached();
        Input.Headless.PressMouse();
        h.Rt.Step(0.05f);
        Input.Headless.ReleaseMouse();
        // Gives the release a frame of its own, so the next press arrives as a second touch and
        // not as the first one still held.
        h.Rt.Step(0.05f);
        Assert.False(player.isPlaying);
        Assert.True(pause.activeSelf);
        Input.Headless.PressMouse();
        h.Rt.Step(0.05f);
        Input.Headless.ReleaseMouse();
        Assert.True(player.isPlaying);
        Assert.False(pause.activeSelf);
    }

    [Fact]
    public void Skipping_marks_the_list_seen_and_hides_the_controller()
    {
        Patient("long", "0");
        Build();
        h.Rt.Steps(3, 0.05f);
        controller.SkipVideo();
        Assert.Equal("1", Seen());
        Assert.False(controller.gameObject.activeSelf);
    }

    [Fact]
    public void Rewatching_after_the_end_plays_every_video_again_and_hides_the_player_after_the_last()
    {
        Patient("A-C", "0");
        Build();
        // Plays the list through first, so the rewatch starts from a hidden player and a row
        // already marked "1", the state in which a plain start would play nothing.
        PlayToEnd();
        Assert.False(holder.activeSelf);
        var button = Ui("Rewatch", null).AddComponent<RewatchInitialVideo>();
        button.RewatchVideos();
        Assert.True(holder.activeSelf);
        Assert.True(controller.notAtStart);
        Assert.Equal(new[] { "intro_A", "intro_C" }, PlayToEnd());
        Assert.False(holder.activeSelf);
        Assert.Equal("1", Seen());
    }

    [Fact]
    public void A_stored_path_with_folders_counts_as_a_code_without_a_video()
    {
        // The refused code comes first. The player's url stays unset after ten steps, so playback
        // does not move on to A either.
        Patient("evil-A", "0");
        Build();
        h.Rt.Steps(10, 0.05f);
        Assert.False(player.isPlaying);
        Assert.Equal("", player.url);
        Assert.True(h.Frame.LoggedContaining("Media name refused", LogType.Error));
    }

    [Fact]
    public void The_introductions_play_with_their_own_sound()
    {
        Patient("sound", "0");
        Build();
        h.Rt.Steps(3, 0.05f);
        Assert.True(player.isPlaying);
        // The sound is reported under the name of the object that carries the VideoPlayer, here
        // Screen, and under the file name without its extension.
        Assert.Contains(h.Sound.Plays, e => e.Source == "Screen" && e.Clip == "intro_sound");
    }
}

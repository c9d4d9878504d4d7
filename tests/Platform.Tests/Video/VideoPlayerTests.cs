/*
 * Runs VideoPlayer against generated clips on a headless runtime whose clock moves only by the
 * steps a test takes. Most tests use stepped decoding, where one step after Prepare or Play is
 * enough to have the result; one test turns it off to exercise the worker. The decoding, reuse and
 * confinement switches are static, so Dispose puts them back after each test.
 */
using Fixtures;
using Platform.Scenes;
using Platform.Video;

namespace Platform.Tests.Video;

public sealed class VideoPlayerTests : IDisposable
{
    private readonly Runtime rt;

    public VideoPlayerTests()
    {
        rt = Runtime.CreateHeadless();
        VideoPlayer.SteppedDecoding = true;
    }

    /// <summary>
    /// These settings belong to the class, not to a player, and would otherwise carry over into
    /// whichever test runs next.
    /// </summary>
    public void Dispose()
    {
        VideoPlayer.SteppedDecoding = false;
        VideoPlayer.ReusesDecodedClips = false;
        VideoPlayer.Unconfine();
    }

    /// <summary>
    /// Everything is set before the first step, and playOnAwake is off, so nothing opens until the
    /// test calls Prepare or Play.
    /// </summary>
    private static VideoPlayer NewPlayer(string url)
    {
        var p = new GameObject("Player").AddComponent<VideoPlayer>();
        p.playOnAwake = false;
        p.source = VideoSource.Url;
        p.audioOutputMode = VideoAudioOutputMode.None;
        p.url = url;
        return p;
    }

    [Fact]
    public void A_test_pattern_video_prepares_with_its_size_rate_length_and_first_frame()
    {
        var p = NewPlayer(MediaFiles.TestVideo(320, 180, 30, 2));
        int completed = 0;
        p.prepareCompleted += _ => completed++;
        p.Prepare();
        // Prepare only asks for the work; the result and its event arrive with the next step.
        Assert.False(p.isPrepared);
        rt.Step(1f / 60);
        Assert.True(p.isPrepared);
        Assert.Equal(1, completed);
        Assert.Equal(30f, p.frameRate, 3);
        // 30 frames a second for 2 seconds gives 60 frames.
        Assert.Equal(60ul, p.frameCount);
        Assert.Equal(2.0, p.length, 2);
        Assert.Equal(0, p.frame);
        Assert.NotNull(p.texture);
        Assert.Equal(320, p.texture!.width);
        Assert.Equal(180, p.texture.height);
        // ffmpeg's test pattern is coloured: the first frame is not an empty texture.
        Assert.Contains(p.texture.Pixels, b => b != 0);
        Assert.False(p.isPlaying);
    }

    [Fact]
    public void Playing_follows_the_runtime_clock_frame_by_frame()
    {
        var p = NewPlayer(MediaFiles.TestVideo(320, 180, 30, 2));
        p.Play();
        // This step prepares the video and starts it at time 0. It adds nothing to the clock,
        // which is why the 30 steps below end at exactly 0.5 s, frame 15.
        rt.Step(1f / 60);
        Assert.True(p.isPrepared);
        Assert.True(p.isPlaying);
        int revision = p.texture!.Revision;
        rt.Steps(30, 1f / 60); // half a second
        Assert.Equal(0.5, p.time, 3);
        Assert.Equal(15, p.frame);
        Assert.True(p.texture.Revision > revision);

        p.Pause();
        rt.Steps(30, 1f / 60);
        Assert.False(p.isPlaying);
        Assert.True(p.isPaused);
        Assert.Equal(15, p.frame);
        p.Play();
        // 15 more steps bring the time to 0.75 s; 0.75 * 30 = 22.5, and the frame shown is the one
        // already begun, 22.
        rt.Steps(15, 1f / 60);
        Assert.Equal(22, p.frame);
    }

    [Fact]
    public void The_end_raises_the_loop_point_and_a_looping_video_starts_again()
    {
        var p = NewPlayer(MediaFiles.TestVideo(160, 90, 30, 1));
        p.isLooping = true;
        int loops = 0;
        p.loopPointReached += _ => loops++;
        p.Play();
        rt.Step(1f / 60);
        // 60 steps make up the clip's whole second, so the end is reached once and the time wraps
        // to about 0. The range below leaves room for rounding in the summed steps.
        rt.Steps(60, 1f / 60);
        Assert.Equal(1, loops);
        Assert.True(p.isPlaying);
        Assert.InRange(p.time, 0, 0.05);
        rt.Steps(6, 1f / 60);
        Assert.Equal(3, p.frame);

        p.isLooping = false;
        // Looping ends at about 0.1 s, so another second runs past the end: the loop point is
        // raised again, but the player stops and holds the last of its 30 frames, index 29.
        rt.Steps(60, 1f / 60);
        Assert.Equal(2, loops);
        Assert.False(p.isPlaying);
        Assert.Equal(29, p.frame);
    }

    [Fact]
    public void Setting_the_frame_jumps_there()
    {
        var p = NewPlayer(MediaFiles.TestVideo(160, 90, 30, 2));
        p.Prepare();
        rt.Step(1f / 60);
        // The jump takes effect with the next step, and the time follows from the frame: 45 / 30 =
        // 1.5 s.
        p.frame = 45;
        rt.Step(1f / 60);
        Assert.Equal(45, p.frame);
        Assert.Equal(1.5, p.time, 3);
        p.frame = 0;
        rt.Step(1f / 60);
        Assert.Equal(0, p.frame);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("corrupt")]
    public void A_file_that_cannot_be_played_raises_the_error_event_and_blocks_nothing(string kind)
    {
        var url = kind == "missing" ? Path.Combine(Path.GetTempPath(), "no-such-video-" + Guid.NewGuid() + ".mp4") : MediaFiles.CorruptVideo();
        var p = NewPlayer(url);
        var errors = new List<string>();
        p.errorReceived += (_, m) => errors.Add(m);
        p.Play();
        rt.Step(1f / 60);
        var e = Assert.Single(errors);
        Assert.Contains(VideoPlayer.CannotPlayUrl, e);
        Assert.Contains(url, e);
        Assert.False(p.isPrepared);
        Assert.False(p.isPlaying);
        // Further frames must not try the file again or repeat the error.
        rt.Steps(5, 1f / 60);
        Assert.Single(errors);
    }

    [Fact]
    public void Decoding_on_the_worker_fills_the_texture_and_jumps_without_waiting_on_the_main_thread()
    {
        VideoPlayer.SteppedDecoding = false;
        var p = NewPlayer(MediaFiles.TestVideo(320, 180, 30, 2));
        p.Prepare();
        Assert.False(p.isPrepared);
        // Frames go on while the worker probes and decodes; the clock does not move while the player waits.
        Assert.True(rt.StepUntilAnswered(() => p.isPrepared, 20));
        Assert.Equal(0, p.frame);
        Assert.Contains(p.texture!.Pixels, b => b != 0);
        // A copy, because the player may write later frames into the same array, and the
        // comparison below would then set the array against itself.
        var first = (byte[])p.texture.Pixels.Clone();
        p.frame = 30;
        Assert.True(rt.StepUntilAnswered(() => p.frame == 30, 20));
        Assert.NotEqual(first, p.texture.Pixels);
        p.Stop();
        Assert.False(p.isPrepared);
    }

    [Fact]
    public void A_clip_source_plays_its_file_and_a_url_source_has_no_clip()
    {
        var p = NewPlayer("");
        Assert.Null(p.clip);
        p.source = VideoSource.VideoClip;
        p.clip = new VideoClip(MediaFiles.TestVideo(160, 90, 30, 1));
        p.Prepare();
        rt.Step(1f / 60);
        Assert.True(p.isPrepared);
        Assert.Equal(30ul, p.frameCount);
    }

    [Fact]
    public void Confined_players_open_only_files_of_their_folders()
    {
        var video = MediaFiles.TestVideo(160, 90, 30, 1);
        var folder = Path.GetDirectoryName(video)!;
        // The address below begins with the allowed folder's text, but its ".." leads back out of
        // it, so the player has to refuse it.
        VideoPlayer.ConfineTo(new[] { folder + "/sub" }, Array.Empty<string>());
        var p = NewPlayer(folder + "/sub/../" + Path.GetFileName(video));
        var errors = new List<string>();
        p.errorReceived += (_, m) => errors.Add(m);
        p.Prepare();
        rt.Step(1f / 60);
        Assert.Contains(VideoPlayer.CannotPlayUrl, Assert.Single(errors));
        Assert.False(p.isPrepared);

        VideoPlayer.ConfineTo(new[] { folder }, Array.Empty<string>());
        // The same player is used again after its error: a new address and another Prepare are
        // enough.
        p.url = video;
        p.Prepare();
        rt.Step(1f / 60);
        Assert.True(p.isPrepared);
        Assert.True(VideoPlayer.IsAllowed(video));
        Assert.False(VideoPlayer.IsAllowed("/etc/passwd"));
    }
    /// <summary>
    /// Keeps a copy of the picture after each step that has a texture, so a frame shown for several
    /// steps appears several times. Stepped decoding makes the list repeatable, which lets two runs
    /// be compared index by index.
    /// </summary>
    private List<byte[]> FramesPlayed(string url, int steps, float dt)
    {
        var p = NewPlayer(url);
        var seen = new List<byte[]>();
        p.Play();
        for (int i = 0; i < steps; i++)
        {
            rt.Step(dt);
            if (p.texture != null) seen.Add((byte[])p.texture.Pixels.Clone());
        }
        p.Stop();
        return seen;
    }

    [Fact]
    public void Players_reusing_a_decoded_clip_show_the_frames_a_decoder_shows_and_a_rewritten_file_is_decoded_again()
    {
        var folder = Directory.CreateTempSubdirectory("mh-reused-clip-").FullName;
        try
        {
            var file = Path.Combine(folder, "clip.mp4");
            File.Copy(MediaFiles.TestVideo(160, 90, 10, 1), file);
            // The yardstick, taken before reuse is switched on. 14 steps of 0.1 s run past the
            // clip's 10 frames, so the held ending is compared too.
            var decoded = FramesPlayed(file, 14, 0.1f);
            VideoPlayer.ReusesDecodedClips = true;
            var first = FramesPlayed(file, 14, 0.1f);
            // The second run with reuse on can draw on what the first one left behind, and must
            // still show the same pictures.
            var again = FramesPlayed(file, 14, 0.1f);
            Assert.Equal(decoded.Count, first.Count);
            for (int i = 0; i < decoded.Count; i++)
            {
                Assert.Equal(decoded[i], first[i]);
                Assert.Equal(decoded[i], again[i]);
            }
            // Another clip under the same name: its own frames, not the kept ones.
            File.Copy(MediaFiles.TestVideo(160, 90, 10, 2), file, true);
            // Moves the write time clearly away from the earlier one, whatever time the copy gave
            // the file, so the change can be noticed.
            File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(1));
            var rewritten = NewPlayer(file);
            rewritten.Prepare();
            rt.Step(1f / 60);
            // 10 frames a second for 2 seconds; the clip kept from before would give 10.
            Assert.Equal(20ul, rewritten.frameCount);
        }
        finally { Directory.Delete(folder, true); }
    }
}

/*
 * Takes the media demo scene from loading to a spoken stop: the video must run with music and feed
 * the full-screen image, a delivered speech result must pause it, and the speech button must open
 * the tutorial. Stepped decoding is a static switch, which the constructor turns on and Dispose
 * turns off again.
 */
using MiravonHome.Tests.Media;
using Fixtures;
using MiravonHome.Frame;
using MiravonHome.Media;
using Platform.Scenes;
using Platform.Ui;
using Platform.Video;

namespace MiravonHome.Showcase.Tests.Media;

[Fixtures.LongFlow]
public sealed class MediaDemoSceneTests : IDisposable
{
    private readonly AudioHost h = new();

    public MediaDemoSceneTests() => VideoPlayer.SteppedDecoding = true;

    public void Dispose()
    {
        VideoPlayer.SteppedDecoding = false;
        h.Dispose();
    }

    [Fact]
    public void The_media_scene_plays_its_video_with_music_and_obeys_a_spoken_stop()
    {
        ShowcaseScenes.Register(h.Rt.Scenes);
        h.Rt.Scenes.LoadSceneNow(MediaDemoScene.Name);
        var mgr = Helper.Find("VideoMgr")!.GetComponent<VideoMgr>()!;
        Assert.True(h.Rt.StepUntilAnswered(() => mgr.isPlaying, 60));
        Assert.True(h.Audio.music!.IsPlaying);
        // Compares references: the image must show the player's own texture.
        Assert.Same(mgr.videoPlayer.texture, Helper.Find("FullscreenImg")!.GetComponent<RawImage>()!.texture);
        var bridge = h.Bridge;
        Assert.True(bridge.isEnabled);
        Assert.Contains("stop", bridge.comands.Keys);

        // Enters at the speech host, so the word takes the route of a recognised one; the two
        // steps let it arrive.
        Platform.Speech.SpeechHost.Deliver("OnResult", "stop");
        h.Rt.Steps(2, 0.05f);
        Assert.False(mgr.isPlaying);
        Assert.True(mgr.videoPlayer.isPaused);

        var tutorial = Helper.Find("SpeechTutorial")!;
        Assert.False(tutorial.activeSelf);
        Helper.Find("ActivateSpeechButton")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(tutorial.activeSelf);
    }
}

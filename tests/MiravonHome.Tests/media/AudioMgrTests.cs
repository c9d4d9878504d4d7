using Platform.Scenes;
using MiravonHome.Frame;
using MiravonHome.Media;
using MiravonHome.Tests.Frame;

namespace MiravonHome.Tests.Media;

public class AudioMgrTests
{
    private static AudioMgr Start(FrameHost h, bool music)
    {
        Bootstrap.Run();
        Helper.Data().music = music;
        return new GameObject("AudioMgr").AddComponent<AudioMgr>();
    }

    [Fact]
    public void A_modal_lowers_the_music_over_one_second_and_its_dismissal_raises_it_again()
    {
        using var h = new FrameHost();
        var audio = Start(h, music: true);
        audio.LowMusicModal();
        Assert.True(audio.insideModal);
        h.Rt.Steps(30, 1f / 60);
        Assert.InRange(audio.musicVolume, 0.3f, 0.9f);
        h.Rt.Steps(40, 1f / 60);
        Assert.Equal(AudioMgr.ModalMusicVolume, audio.musicVolume);

        audio.RaiseMusicModal();
        Assert.False(audio.insideModal);
        h.Rt.Steps(70, 1f / 60);
        Assert.Equal(1f, audio.musicVolume);
    }

    [Fact]
    public void With_music_off_a_modal_changes_nothing()
    {
        using var h = new FrameHost();
        var audio = Start(h, music: false);
        audio.LowMusicModal();
        h.Rt.Steps(70, 1f / 60);
        Assert.False(audio.insideModal);
        Assert.Equal(1f, audio.musicVolume);
    }

    [Fact]
    public void The_music_stays_low_while_the_result_page_is_shown()
    {
        using var h = new FrameHost();
        var audio = Start(h, music: true);
        audio.LowMusicModal();
        h.Rt.Steps(70, 1f / 60);
        new GameObject("ResultBioPage");
        audio.RaiseMusicModal();
        h.Rt.Steps(70, 1f / 60);
        Assert.False(audio.insideModal);
        Assert.Equal(AudioMgr.ModalMusicVolume, audio.musicVolume);
    }
}

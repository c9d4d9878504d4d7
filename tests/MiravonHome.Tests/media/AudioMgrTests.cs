/*
 * Checks the music and voice manager: drawing tracks, cross-fading between two music channels, and
 * lowering the music for voices, modals, screen sharing and scene changes. Most tests start from
 * Playing, which brings the first channel to full volume, and then move a simulated clock through
 * a fade and read the mixer at chosen moments. Levels are compared in decibels, so linear volumes
 * go through Db first. The exact times matter, because a value is often read in the middle of a
 * fade and again just after its end.
 */
using MiravonHome.Media;
using Platform.Audio;
using Platform.Scenes;

namespace MiravonHome.Tests.Media;

public class AudioMgrTests
{
    /// <summary>
    /// Full volume, 1, gives 0 dB, 0.3 gives about -10.46 dB and 0.23 about -12.77 dB. A linear 0
    /// would give minus infinity, so silence is compared with AudioMixer.SilenceDecibels instead.
    /// </summary>
    private static float Db(float linear) => 20f * MathF.Log10(linear);

    /// <summary>The host with the music started: the first channel plays, faded in to full volume.</summary>
    private static AudioHost Playing(bool music = true, float trackSeconds = 126f)
    {
        var h = new AudioHost(music) { TrackSeconds = trackSeconds };
        // The first frame gives the empty channels their tracks, so it must come before PlayMusic;
        // the second that follows lets the fade-in finish.
        h.Rt.Step(0.05f);
        h.Audio.PlayMusic();
        h.Run(1f);
        return h;
    }

    [Fact]
    public void Thirteen_tracks_play_without_repeating_then_the_list_is_refilled_before_the_fourteenth_draw()
    {
        using var h = new AudioHost();
        var audio = new GameObject("Lonely").AddComponent<AudioMgr>();
        // The manager is used directly, with no frame between the draws, so nothing else takes
        // tracks from its list.
        var drawn = Enumerable.Range(0, 13).Select(_ => audio.GetMusicClip()).ToList();
        Assert.Equal(13, drawn.Distinct().Count());
        Assert.All(drawn, n => Assert.InRange(n, 1, 14));
        int fourteenth = audio.GetMusicClip();
        // After 13 draws the list is filled again to 14 and the history emptied. The fourteenth
        // draw may therefore repeat an earlier track, and the test checks its range, not that it
        // is new.
        Assert.Equal(14, audio.songs.Count);
        Assert.Empty(audio.oldSongs);
        Assert.InRange(fourteenth, 1, 14);
    }

    [Fact]
    public void Two_empty_music_channels_receive_two_different_tracks_at_start()
    {
        using var h = new AudioHost();
        h.Rt.Step(0.05f);
        Assert.False(h.Music(0).IsEmpty);
        Assert.False(h.Music(1).IsEmpty);
        // Two channels with the same track would cross-fade a song into itself.
        Assert.NotEqual(h.Music(0).clip!.name, h.Music(1).clip!.name);
        Assert.Equal("Music", h.Music(1).group);
    }

    [Fact]
    public void A_track_of_126_s_hands_over_after_120_s_with_a_cross_fade_and_the_old_channel_gets_a_new_track()
    {
        using var h = Playing();
        var first = h.Music(0);
        var second = h.Music(1);
        Assert.True(first.IsPlaying);
        Assert.Equal(0f, h.Db("Music-Music1"), 2);
        var oldTrack = first.clip!.name;

        h.Run(118.9f); // 119.9 s after the start
        Assert.True(first.IsPlaying);
        Assert.False(second.IsPlaying);
        // Crosses the 120 s mark, 6 s before the 126 s track ends, where the second channel starts
        // and becomes lastChannel.
        h.Run(0.2f);
        Assert.True(second.IsPlaying);
        Assert.Same(second, h.Audio.music!.lastChannel);
        // The cross-fade takes about a second: the old channel is now silent and the new one at 0
        // dB. The old channel still holds its finished track and is stopped and refilled later,
        // within the next 2 s.
        h.Run(1.1f);
        Assert.Equal(AudioMixer.SilenceDecibels, h.Db("Music-Music1"), 1);
        Assert.Equal(0f, h.Db("Music-Music2"), 2);
        Assert.Equal(oldTrack, first.clip!.name);
        h.Run(2f);
        Assert.False(first.IsPlaying);
        Assert.False(first.IsEmpty);
        Assert.NotSame(oldTrack, first.clip!.name);
        Assert.True(h.Sound.Plays.Count(e => e.Source == "Music2") == 1);
    }

    [Fact]
    public void The_warm_up_and_cool_down_track_loops_and_schedules_no_successor()
    {
        using var h = Playing();
        bool called = false;
        h.Audio.LoadWUCDMusic(() => called = true);
        h.Run(1f);
        Assert.True(called);
        var wucd = h.Music(1);
        Assert.True(wucd.IsPlaying);
        Assert.Equal(AudioMgr.WarmUpCoolDown, wucd.clip!.name);
        Assert.True(wucd.Loop);
        // A null lastCoroutine shows that no handover is waiting; one left over would fade this
        // looping track out for another.
        Assert.Null(wucd.lastCoroutine);
        h.Run(70f);
        Assert.True(wucd.IsPlaying);
        Assert.False(h.Music(0).IsPlaying);
    }

    [Fact]
    public void A_voice_ducks_the_music_to_0_3_and_it_comes_back_after_the_voice_and_the_next_voice_ducks_again()
    {
        using var h = Playing();
        var voice = h.Voice(0);
        // 200 samples at 100 Hz make 2 s.
        voice.source!.clip = AudioClip.Create("hint", 200, 1, 100); // 2 s
        voice.Play();
        h.Run(0.25f);
        Assert.True(h.Audio.doOnce);
        // Read halfway down: the level has left 1 but has not reached 0.3, so the music is lowered
        // by a fade and not in one jump.
        Assert.InRange(h.Level(h.Music(0)), 0.35f, 0.9f);
        h.Run(0.35f);
        Assert.Equal(Db(0.3f), h.Db("Music-Music1"), 2);
        // 1.8 s after the start the voice is still speaking, so the music must stay down.
        h.Run(1.2f);
        Assert.Equal(Db(0.3f), h.Db("Music-Music1"), 2);
        h.Run(1.5f); // the voice ended; the music is restored over 1 s
        Assert.Equal(0f, h.Db("Music-Music1"), 2);
        Assert.False(h.Audio.doOnce);

        // doOnce has been released, which is what allows this second voice to duck the music
        // again.
        voice.Play();
        h.Run(0.6f);
        Assert.Equal(Db(0.3f), h.Db("Music-Music1"), 2);
    }

    [Fact]
    public void Without_music_to_duck_the_flag_is_released_when_the_voice_ends_so_later_voices_are_seen()
    {
        using var h = new AudioHost();
        h.Rt.Step(0.05f);
        int raised = 0;
        h.Audio.isVoicesPlaying!.AddListener(() => raised++);
        var voice = h.Voice(0);
        // 50 samples at 100 Hz make 0.5 s: the voice is still on at the 0.2 s check and over by
        // 0.7 s.
        voice.source!.clip = AudioClip.Create("hint", 50, 1, 100);
        voice.Play();
        h.Run(0.2f);
        // The voice has been playing for several frames, yet the event was raised once, because
        // doOnce stays set until the voice ends.
        Assert.Equal(1, raised);
        Assert.True(h.Audio.doOnce);
        h.Run(0.5f);
        Assert.False(h.Audio.doOnce);
        voice.Play();
        h.Run(0.2f);
        Assert.Equal(2, raised);
    }

    [Fact]
    public void A_modal_lowers_the_music_to_0_23_over_one_second_and_its_dismissal_raises_it_again()
    {
        using var h = Playing();
        h.Audio.LowMusicModal();
        Assert.True(h.Audio.isInAModal);
        // Half of the one-second fade, so the level lies between 0.23 and 1.
        h.Run(0.5f);
        Assert.InRange(h.Level(h.Music(0)), 0.3f, 0.9f);
        h.Run(0.6f);
        Assert.Equal(Db(AudioMgr.ModalMusicVolume), h.Db("Music-Music1"), 2);
        h.Audio.RaiseMusicModal();
        Assert.False(h.Audio.isInAModal);
        h.Run(1.1f);
        Assert.Equal(0f, h.Db("Music-Music1"), 2);
    }

    [Fact]
    public void A_modal_opened_during_a_fade_in_caps_it_at_0_3_and_the_result_page_keeps_the_music_low()
    {
        using var h = Playing();
        // Starts the channel from silence; it is already at full volume after Playing, and the
        // fade-in would have nothing to climb.
        h.Audio.music!.lastChannel!.volume = AudioMixer.SilenceDecibels;
        h.Audio.StartRoutine(h.Audio.StartFadeIn(h.Music(0), 1f));
        h.Run(0.2f);
        // The flag is set directly, not through LowMusicModal, so no lowering fade runs beside the
        // fade-in and the cap at 0.3 is the fade-in's own doing.
        h.Audio.isInAModal = true;
        h.Run(1f);
        Assert.Equal(Db(AudioMgr.ModalFadeInVolume), h.Db("Music-Music1"), 2);

        // While an object with this name exists, RaiseMusicModal leaves the music at 0.3 instead
        // of bringing it back to 0 dB.
        new GameObject("ResultBioPage");
        h.Audio.RaiseMusicModal();
        h.Run(1.1f);
        Assert.Equal(Db(AudioMgr.ModalFadeInVolume), h.Db("Music-Music1"), 2);
    }

    [Fact]
    public void While_the_screen_is_shared_every_fade_step_writes_silence_a_fade_in_too()
    {
        using var h = Playing();
        h.Audio.IsInShareScreenMode(true);
        Assert.True(h.Audio.GetIsInShareScreenModeValue());
        // A fade-in would normally end at 0 dB. In sharing mode its first step already writes
        // silence, and so does its end, which also brings the source's gain to 0.
        h.Audio.StartRoutine(h.Audio.StartFadeIn(h.Music(0), 0.5f));
        h.Rt.Step(0.05f);
        Assert.Equal(AudioMixer.SilenceDecibels, h.Db("Music-Music1"));
        h.Run(1f);
        Assert.Equal(AudioMixer.SilenceDecibels, h.Db("Music-Music1"));
        Assert.Equal(0f, h.Sound.GainOf(h.Music(0).source!));
    }

    [Fact]
    public void Returning_to_a_home_scene_fades_the_music_out_but_the_first_arrival_does_not()
    {
        using var h = Playing();
        // The scenes are registered with empty builders, because the manager reacts to the scene's
        // name and not to its content.
        foreach (var name in new[] { "Patient", "main" }) h.Rt.Scenes.Register(name, _ => { });
        h.Rt.Scenes.LoadSceneNow("Patient");
        Assert.Equal("Patient", h.Audio.currentScene);
        h.Run(2f);
        Assert.Equal(0f, h.Db("Music-Music1"), 2);
        // Going away to main and back makes this the second arrival at Patient, the one that
        // starts the fade. It is partway down after 0.75 s and silent by 1.6 s.
        h.Rt.Scenes.LoadSceneNow("main");
        h.Rt.Scenes.LoadSceneNow("Patient");
        h.Run(0.75f);
        Assert.InRange(h.Level(h.Music(0)), 0.2f, 0.8f);
        h.Run(0.85f);
        Assert.Equal(AudioMixer.SilenceDecibels, h.Db("Music-Music1"), 1);
    }

    [Fact]
    public void With_music_off_neither_play_nor_a_modal_change_anything()
    {
        using var h = new AudioHost(music: false);
        h.Rt.Step(0.05f);
        h.Audio.PlayMusic();
        h.Audio.LowMusicModal();
        h.Run(1.5f);
        // LowMusicModal does not even record the modal when music is off, and the mixer stays at 0
        // dB.
        Assert.False(h.Audio.isInAModal);
        Assert.False(h.Audio.music!.IsPlaying);
        Assert.Equal(0f, h.Db("Music-Music1"));
    }

    [Fact]
    public void The_music_and_voices_volumes_are_exposed_in_decibels()
    {
        using var h = new AudioHost();
        // The values are already decibels and reach the mixer unchanged, without the conversion
        // that Db does.
        h.Audio.ChangeMusicVolume(-6f);
        h.Audio.ChangeVoicesVolume(-12f);
        Assert.Equal(-6f, h.Db("Music_Volume"));
        Assert.Equal(-12f, h.Db("Voices_Volume"));
    }

    [Fact]
    public void Every_packaged_track_is_made_by_the_program_and_lasts_20_to_40_seconds()
    {
        var names = Enumerable.Range(1, 14).Select(i => i.ToString()).Append(AudioMgr.WarmUpCoolDown).ToArray();
        var clips = names.AsParallel().Select(ProceduralMusic.Make).ToArray();
        for (int i = 0; i < names.Length; i++)
        {
            var clip = clips[i]!;
            // The clips are made in parallel, since each is a whole piece of generated sound.
            Assert.InRange(clip.length, 20f, 40f);
            Assert.True(clip.Pcm!.Any(s => Math.Abs((int)s) > 8000), names[i] + " is audible");
        }
        // Compares 64 samples taken from well inside each clip, so two tracks that merely open
        // alike still count as different; 15 is the 14 numbered tracks plus the warm-up and
        // cool-down one.
        Assert.Equal(15, clips.Select(c => string.Join(",", c!.Pcm!.Skip(50000).Take(64))).Distinct().Count());
        // A name outside the packaged set gives null, not an exception.
        Assert.Null(ProceduralMusic.Make("15"));
    }
}

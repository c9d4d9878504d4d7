/*
 * Plays clips through AudioSource on a stepped clock, with a recording backend in place of a sound
 * device. The tests read the position and playing state from the source, and the events and gain
 * from the recorder. The backend and the host mute are static, so the constructor installs the
 * recorder and Dispose resets both for the next test.
 */
using Platform.Audio;
using Platform.Scenes;

namespace Platform.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly Runtime rt = Runtime.CreateHeadless();
    private readonly RecordingAudioBackend rec = new();

    public AudioSourceTests() => AudioDevice.Backend = rec;

    public void Dispose()
    {
        AudioDevice.Backend = null!;
        AudioDevice.HostMuted = false;
    }

    /// <summary>
    /// At 1000 samples a second the sample count is the length in milliseconds, so a clip lasts
    /// exactly the seconds asked for. The object's name returns in the recorded events as Source,
    /// and with a prefix as Clip.
    /// </summary>
    private static AudioSource Source(string name, float seconds, AudioMixerGroup? group = null)
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        s.clip = AudioClip.Create("clip-" + name, (int)(seconds * 1000), 1, 1000);
        s.outputAudioMixerGroup = group;
        return s;
    }

    [Fact]
    public void A_clip_plays_to_its_end_on_the_clock_and_stops_by_itself()
    {
        var s = Source("Voice", 1f);
        rt.Step(0.1f);
        s.Play();
        Assert.True(s.isPlaying);
        rt.Steps(5, 0.1f);
        Assert.Equal(0.5f, s.time, 3);
        // Eleven steps make 1.1 s, past the 1 s clip, so the source stops without a call to Stop
        // and the recorder sees one Stop event.
        rt.Steps(6, 0.1f);
        Assert.False(s.isPlaying);
        Assert.Equal(new[] { AudioEventKind.Play, AudioEventKind.Stop }, rec.Events.Select(e => e.Kind));
        Assert.Equal("clip-Voice", rec.Events[0].Clip);
        Assert.Equal("Voice", rec.Events[0].Source);
    }

    [Fact]
    public void A_looping_clip_wraps_and_a_delayed_one_waits_while_counting_as_playing()
    {
        var loop = Source("Loop", 0.5f);
        loop.loop = true;
        var later = Source("Later", 1f);
        rt.Step(0.1f);
        loop.Play();
        later.PlayDelayed(0.25f);
        Assert.True(later.isPlaying);
        rt.Steps(7, 0.1f);
        Assert.True(loop.isPlaying);
        // 0.7 s in a 0.5 s loop leaves 0.2 s.
        Assert.Equal(0.2f, loop.time, 3);
        // The position counts from the due time, not from the frame that noticed it: 0.7 - 0.25 =
        // 0.45.
        Assert.Equal(0.45f, later.time, 3);
        var startedAt = rec.Plays.Single(e => e.Source == "Later").UnscaledTime;
        // The call came at 0.1, so the clip is due at 0.35; the first frame to reach that ends at
        // 0.4, which is the time recorded.
        Assert.Equal(0.4f, startedAt, 3);
    }

    [Fact]
    public void The_gain_follows_the_volume_the_mixer_groups_and_the_hosts_mute()
    {
        var mixer = new AudioMixer("Main");
        var music = mixer.CreateGroup("Music", null, "Music_Volume");
        var channel = mixer.CreateGroup("Music1", music, "Music-Music1");
        var s = Source("Music1", 10f, channel);
        s.volume = 0.5f;
        rt.Step(0.1f);
        mixer.SetFloat("Music-Music1", -20f);
        s.Play();
        // Decibels become a factor of 10^(dB/20): -20 dB is 0.1, times the volume 0.5 is 0.05. The
        // gain is already right after Play, without a step.
        Assert.Equal(0.05f, rec.GainOf(s), 4);
        mixer.SetFloat("Music_Volume", -6f);
        rt.Step(0.1f);
        // The parent group's factor multiplies in: 0.05 × 0.501 is about 0.025. Mixer changes made
        // while playing are read after a step.
        Assert.Equal(0.05f * MathF.Pow(10, -6f / 20), rec.GainOf(s), 4);
        mixer.SetFloat("Music-Music1", float.NegativeInfinity);
        Assert.True(mixer.GetFloat("Music-Music1", out var db));
        // Negative infinity is stored as the finite silence level, and that level gives a gain of
        // exactly 0 rather than a very small number.
        Assert.Equal(AudioMixer.SilenceDecibels, db);
        rt.Step(0.1f);
        Assert.Equal(0f, rec.GainOf(s));
        // The channel goes back to 0 dB first, so that the zero gain below can come from the mute
        // alone.
        mixer.SetFloat("Music-Music1", 0f);
        AudioDevice.HostMuted = true;
        rt.Step(0.1f);
        Assert.Equal(0f, rec.GainOf(s));
        Assert.False(mixer.SetFloat("Nope", 0f));
    }

    [Fact]
    public void Pausing_holds_the_position_and_changing_the_clip_stops_the_source()
    {
        var s = Source("Voice", 2f);
        rt.Step(0.1f);
        s.Play();
        rt.Steps(3, 0.1f);
        s.Pause();
        rt.Steps(3, 0.1f);
        Assert.False(s.isPlaying);
        // Three steps played and three paused: the paused ones add nothing, and the next step
        // after UnPause continues from 0.3.
        Assert.Equal(0.3f, s.time, 3);
        s.UnPause();
        rt.Step(0.1f);
        Assert.Equal(0.4f, s.time, 3);
        s.clip = null;
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_wav_file_decodes_with_its_length_and_a_broken_one_gives_none()
    {
        var dir = Directory.CreateTempSubdirectory("miravon-audio-");
        try
        {
            var wav = Path.Combine(dir.FullName, "tone.wav");
            WavFile.Write(wav, 8000, 4000);
            var clip = AudioClip.LoadFromFile(wav);
            Assert.NotNull(clip);
            // 4000 samples at 8000 a second last 0.5 s.
            Assert.Equal(0.5f, clip!.length, 3);
            Assert.Equal("tone", clip.name);
            var broken = Path.Combine(dir.FullName, "broken.mp3");
            File.WriteAllBytes(broken, new byte[] { 1, 2, 3, 4, 5 });
            Assert.Null(AudioClip.LoadFromFile(broken));
            Assert.Null(AudioClip.LoadFromFile(Path.Combine(dir.FullName, "missing.wav")));
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Needs an ffmpeg with the libmp3lame encoder on the path; without the program, Process.Start
    /// throws and the test fails.
    /// </summary>
    [Fact]
    public void An_mp3_file_made_by_ffmpeg_decodes_with_its_length()
    {
        var dir = Directory.CreateTempSubdirectory("miravon-mp3-");
        try
        {
            var mp3 = Path.Combine(dir.FullName, "voice.mp3");
            var psi = new System.Diagnostics.ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-nostdin", "-v", "error", "-y", "-f", "lavfi", "-i", "sine=frequency=330:sample_rate=22050:duration=1.5", "-c:a", "libmp3lame", mp3 })
                psi.ArgumentList.Add(a);
            // Standard error is drained before waiting, since ffmpeg could otherwise block on a
            // full pipe and not exit.
            using (var p = System.Diagnostics.Process.Start(psi)!) { p.StandardError.ReadToEnd(); p.WaitForExit(); }
            var clip = AudioClip.LoadFromFile(mp3);
            Assert.NotNull(clip);
            // The range allows for the padding that MP3 encoding adds, as the format stores whole
            // frames of samples.
            Assert.InRange(clip!.length, 1.45f, 1.6f);
            Assert.Equal(22050, clip.frequency);
            // A decoder that returned silence of the right length would pass the checks above; a
            // loud sample rules that out.
            Assert.Contains(clip.Pcm!, s => Math.Abs((int)s) > 1000);
        }
        finally { dir.Delete(true); }
    }
}

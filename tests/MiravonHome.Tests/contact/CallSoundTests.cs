/*
 * Exercises a call's sound at two levels: whole calls between a patient tablet and clinician
 * engines on a rig's server, and the local sound source that feeds them. A call test makes an
 * offer, usually accepts it with the tablet's join button, joins a second engine to the same
 * channel, and then polls packet and sample counters until enough sound has crossed. Sound is
 * recognised by measurement: sign changes identify the tone's frequency and level separates tone
 * from silence. The log event and the audio backend are static, so each class or test that hooks
 * them has to unhook them again. The later class needs no call: it opens sources by setting string
 * and checks what they send, report and log.
 */
using Fixtures;
using Platform.Audio;
using Platform.Scenes;
using Platform.Ui;
using Platform.VideoCall;
using MiravonHome.Contact;

namespace MiravonHome.Tests.Contact;

/// <summary>The call's sound: Opus both ways over the clinic server's room, the microphone toggle, and the fall-backs.</summary>
[Fixtures.LongFlow(Seconds = 6)]
public sealed class CallSoundTests : IDisposable
{
    private readonly CallFlowRig r = new();
    /// <summary>
    /// Guarded by its own lock, because the threaded log event can call OnLog from a thread other
    /// than the test's.
    /// </summary>
    private readonly List<string> logged = new();

    public CallSoundTests() => Debug.logMessageReceivedThreaded += OnLog;

    private void OnLog(string text, string stack, LogType type) { lock (logged) logged.Add(text); }

    public void Dispose()
    {
        // The event is static, so without this line a finished test's instance would stay
        // referenced and go on collecting later tests' messages. The rig goes second, which leaves
        // its own shutdown messages unrecorded.
        Debug.logMessageReceivedThreaded -= OnLog;
        r.Dispose();
    }

    /// <summary>
    /// Counts the places where neighbouring samples differ in sign, with zero counted as positive.
    /// A tone crosses twice per cycle, so 440 Hz over 100 ms is 44 cycles and 88 crossings.
    /// All-zero samples, or an array of fewer than two, give 0.
    /// </summary>
    private static int ZeroCrossings(short[] s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }

    /// <summary>
    /// Root mean square in sample units, so a sine reads its peak divided by the square root of
    /// two. An empty array throws, because Average has nothing to work on.
    /// </summary>
    private static double Rms(short[] s) => Math.Sqrt(s.Average(v => (double)v * v));

    [Fact]
    public void The_clinicians_tone_and_the_patients_silence_are_decoded_at_the_other_end_and_the_microphone_toggle_stops_sending()
    {
        var (channel, token, clinicianUid) = r.Offer();
        r.Button.Join();
        var events = new CallEvents();
        var clinician = r.Clinic.Engine(events);
        // Set before joining, so the engine has a recognisable tone to send from the start without
        // needing a microphone.
        clinician.SoundWithoutMicrophone = LocalSound.Tone(ClinicianEnd.ToneHz);
        Assert.Equal(0, clinician.JoinChannel(token, channel, clinicianUid, CallRig.Camera()));
        var patient = VideoCallHandler.mRtcEngine!;
        uint patientUid = (uint)r.Panel.CAMERA_FEED_UID;
        // SoundOf can be null until a sender's sound is known, which the null fallback counts as 0
        // samples. Waiting for 48000 samples, one second at 48 kHz, gives the measurements below a
        // full stretch of decoded sound in both directions.
        Assert.True(r.Until(() => (patient.SoundOf(clinicianUid, channel)?.SamplesDecoded ?? 0) >= 48000
                                  && (clinician.SoundOf(patientUid, channel)?.SamplesDecoded ?? 0) >= 48000),
            "sound was not decoded both ways: " + string.Join("\n", r.F.Lines().TakeLast(10)));
        Assert.Equal("silence", patient.SoundKind);
        Assert.Contains("Video call: no microphone on this machine, silence is sent instead", r.F.Lines());

        // The patient hears the clinician's 440 Hz tone (88 sign changes in 100 ms), the clinician the patient's silence.
        var heard = patient.SoundOf(clinicianUid, channel)!;
        Assert.True(heard.PacketsReceived >= 40, "packets " + heard.PacketsReceived);
        var tone = heard.Recent();
        // The margin of 8 around the expected 88 leaves room for where the window starts and for
        // coding loss, yet a tone 10 percent off (about 79 or 97 crossings) would fail.
        Assert.InRange(ZeroCrossings(tone), 80, 96);
        // A sine needs a peak of about 4243 to reach this level, so faint noise that happened to
        // cross zero often enough would not pass as the tone.
        Assert.True(Rms(tone) > 3000, "tone level " + Rms(tone));
        var quiet = clinician.SoundOf(patientUid, channel)!.Recent();
        // The cast to int comes before Abs because Math.Abs on a short of -32768 throws an
        // overflow exception.
        Assert.True(quiet.Max(v => Math.Abs((int)v)) < 200, "silence came out at " + quiet.Max(v => Math.Abs((int)v)));
        // No output on this machine: the decoded sound is counted, not played.
        Assert.False(heard.Audible);
        Assert.Equal(0, heard.SamplesPlayed);

        // The microphone button of the panel mutes what is sent (the camera's picture goes on).
        var sound = clinician.SoundOf(patientUid, channel)!;
        var mic = GameObject.Find("ButtonsMicrophone")!.GetComponent<Button>()!;
        mic.onClick.Invoke();
        Assert.True(patient.LocalAudioMuted);
        // Taken right after muting and compared again about 20 pictures later, so a single packet
        // sent while muted fails the test.
        long sent = patient.AudioPacketsSent;
        var picture = clinician.FrameOf(patientUid, channel, VideoSourceType.Remote)!;
        long frames = picture.Count;
        // In-flight packets land within the next few pictures; then nothing more arrives for a second of pictures.
        Assert.True(r.Until(() => picture.Count >= frames + 5));
        // Read only after five more pictures, unlike the sent count, because packets already under
        // way at the moment of muting may still raise it.
        long arrived = sound.PacketsReceived;
        frames = picture.Count;
        // Pictures serve as the clock here. Fifteen new ones show that the connection is still
        // carrying data, so the unchanged sound counters mean muting and not a dead call.
        Assert.True(r.Until(() => picture.Count >= frames + 15), "the picture stopped too");
        Assert.Equal(sent, patient.AudioPacketsSent);
        Assert.Equal(arrived, sound.PacketsReceived);

        mic.onClick.Invoke();
        Assert.False(patient.LocalAudioMuted);
        // Ten packets beyond the muted count are required, so one stray late packet cannot pass
        // for resumed sound.
        Assert.True(r.Until(() => sound.PacketsReceived >= arrived + 10), "sound did not come back after unmuting");
    }

    [Fact]
    public void A_microphone_muted_in_one_call_is_sent_again_in_the_next()
    {
        var (channel, token, uid) = r.Offer();
        r.Button.Join();
        var first = r.Clinic.Engine(new CallEvents());
        Assert.Equal(0, first.JoinChannel(token, channel, uid, CallRig.Camera()));
        // The tablet must have seen the clinician before the button is pressed, so that the mute
        // belongs to a running call.
        Assert.True(r.Until(() => r.Panel.remoteCameras.ContainsKey(uid)));
        var mic = GameObject.Find("ButtonsMicrophone")!;
        mic.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(VideoCallHandler.mRtcEngine!.LocalAudioMuted);
        // The button's picture is checked along with the engine's state, since the two could drift
        // apart; both must also return to the unmuted state for the next call.
        Assert.True(mic.GetComponent<MiravonHome.Frame.SwichImage>()!.isSecond);
        first.LeaveChannel();
        Assert.True(r.Until(() => r.Panel.fisioDisconnected!.activeSelf));
        // The disconnected notice stays up for a while before the panel closes. Stepping 3.5
        // seconds passes that delay, so the second offer meets a closed panel.
        r.Seconds(3.5f);
        Assert.False(r.Panel.gameObject.activeSelf);

        var (channel2, token2, uid2) = r.Offer();
        r.Button.Join();
        // The engine is read again after the second join and not carried over from the first call,
        // so the checks concern the call now running.
        var patient = VideoCallHandler.mRtcEngine!;
        Assert.False(patient.LocalAudioMuted);
        Assert.False(mic.GetComponent<MiravonHome.Frame.SwichImage>()!.isSecond);
        var second = r.Clinic.Engine(new CallEvents());
        Assert.Equal(0, second.JoinChannel(token2, channel2, uid2, CallRig.Camera()));
        uint patientUid = (uint)r.Panel.CAMERA_FEED_UID;
        // The flag alone would not prove that sound is sent, so the far end has to receive ten
        // packets as well.
        Assert.True(r.Until(() => (second.SoundOf(patientUid, channel2)?.PacketsReceived ?? 0) >= 10), "the second call carries no sound of the patient");
        // The button mutes again, as it says.
        mic.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(patient.LocalAudioMuted);
    }

    [Fact]
    public void Received_sound_goes_to_the_machines_output_where_it_has_one()
    {
        var output = new KeptOutput();
        // Installed before either engine exists, so that the stream opened for received sound is
        // the recording one. The finally block clears it, because the backend is static and would
        // otherwise reach other tests.
        AudioDevice.Backend = new StreamBackend(output);
        try
        {
            var (channel, token, clinicianUid) = r.Offer();
            var pe = new CallEvents();
            var ce = new CallEvents();
            var listener = r.Clinic.Engine(pe);
            var speaker = r.Clinic.Engine(ce);
            speaker.SoundWithoutMicrophone = LocalSound.Tone(ClinicianEnd.ToneHz);
            // The listener only subscribes and the speaker only publishes, so sound has one
            // possible direction. The tablet's join button is not used in this test; both ends are
            // engines of the rig.
            Assert.Equal(0, listener.JoinChannel(token, channel, clinicianUid, new ChannelMediaOptions { autoSubscribeAudio = true }));
            Assert.Equal(0, speaker.JoinChannel(r.Push.token!, channel, 123457, new ChannelMediaOptions { publishMicrophoneTrack = true }));
            // 24000 samples are half a second at the output's 48 kHz, well over the last 4800 (100
            // ms) that are measured next.
            Assert.True(r.Until(() => output.Written >= 24000), "no sound reached the output");
            Assert.InRange(ZeroCrossings(output.Last(4800)), 80, 96);
            Assert.True(listener.SoundOf(123457, channel)!.Audible);
            // Nothing subscribes to the listener's sound (it publishes none) and the speaker subscribes to none.
            Assert.Equal(0, listener.AudioPacketsSent);
            Assert.Null(speaker.SoundOf(clinicianUid, channel));
        }
        finally { AudioDevice.Backend = null!; }
    }

    /// <summary>
    /// Keeps what is played so a test can measure it. Reads and writes lock the same list, since
    /// samples may be delivered while the test is polling.
    /// </summary>
    private sealed class KeptOutput() : PcmOutput(48000, 1)
    {
        private readonly List<short> kept = new();
        public override bool Audible => true;
        public long Written { get { lock (kept) return kept.Count; } }
        /// <summary>
        /// Returns the newest n samples, or all of them when fewer have arrived, because the skip
        /// count is held at zero or above.
        /// </summary>
        public short[] Last(int n) { lock (kept) return kept.Skip(Math.Max(0, kept.Count - n)).ToArray(); }
        /// <summary>
        /// The span is only valid during the call, so its samples are copied into the list.
        /// </summary>
        protected override void Accept(ReadOnlySpan<short> samples) { lock (kept) kept.AddRange(samples.ToArray()); }
    }

    /// <summary>
    /// Backend that supports streams only; playing clips does nothing.
    /// </summary>
    private sealed class StreamBackend(PcmOutput output) : IAudioBackend
    {
        public bool IsAudible => true;
        public void Play(AudioSource source, AudioClip clip, float fromSeconds, float gain) { }
        public void Pause(AudioSource source) { }
        public void Resume(AudioSource source) { }
        public void Stop(AudioSource source) { }
        public void SetGain(AudioSource source, float gain) { }
        public void Release(AudioClip clip) { }
        public void Update() { }
        /// <summary>
        /// Hands out the one output given at construction whatever rate and channel count are asked
        /// for, so its contents are in the expected format only if the caller asks for 48 kHz mono.
        /// </summary>
        public PcmOutput OpenStream(int sampleRate, int channels) => output;
    }
}

/// <summary>Where a call's sound comes from when the machine's microphone is named or fails.</summary>
public sealed class LocalSoundTests : IDisposable
{
    private readonly Runtime rt = Runtime.CreateHeadless();
    private readonly List<string> logged = new();

    public LocalSoundTests() => Debug.logMessageReceivedThreaded += OnLog;

    private void OnLog(string text, string stack, LogType type) { lock (logged) logged.Add(text); }

    public void Dispose() => Debug.logMessageReceivedThreaded -= OnLog;

    [Theory]
    [InlineData("none", null)]
    [InlineData("pulse", "pulse default")]
    [InlineData("pulse:alsa_input.usb", "pulse alsa_input.usb")]
    [InlineData("alsa:hw:1,0", "alsa hw:1,0")]
    [InlineData("jack", null)]
    public void A_microphone_setting_names_ffmpegs_input(string setting, string? input)
    {
        // Only the first colon separates the kind from the device: "alsa:hw:1,0" gives format alsa
        // and device hw:1,0. A bare "pulse" gets the device "default", while "none" and the
        // unsupported "jack" give null.
        var args = LocalSound.DeviceInput(setting);
        Assert.Equal(input, args == null ? null : args[1] + " " + args[3]);
        if (args != null) Assert.Equal(new[] { "-f", "-i" }, new[] { args[0], args[2] });
    }

    [Fact]
    public void A_microphone_that_cannot_be_opened_gives_way_to_silence_and_sound_still_flows()
    {
        long packets = 0;
        using var sound = LocalSound.Open("alsa:miravon-no-such-device");
        // The handler is attached after opening, and packets may be raised on another thread,
        // hence the interlocked counter.
        sound.Packet += _ => Interlocked.Increment(ref packets);
        Assert.True(rt.StepUntilAnswered(() => Interlocked.Read(ref packets) >= 10), "no packets after the microphone failed");
        Assert.Equal("silence", sound.Kind);
        // Only the start and end of the message are compared, because the reason in the brackets
        // depends on the machine.
        lock (logged)
            Assert.Contains(logged, l => l.StartsWith("Video call: microphone alsa miravon-no-such-device stopped (") && l.EndsWith("): silence is sent instead"));
    }

    [Fact]
    public void Without_a_microphone_the_sound_is_silence_and_the_log_says_so()
    {
        long packets = 0;
        // Asking for no microphone is a normal choice with its own log line, distinct from the
        // message about a device that stopped.
        using var sound = LocalSound.Open("none");
        sound.Packet += _ => Interlocked.Increment(ref packets);
        Assert.True(rt.StepUntilAnswered(() => Interlocked.Read(ref packets) >= 5), "silence is sent as packets too");
        Assert.Equal("silence", sound.Kind);
        lock (logged) Assert.Contains("Video call: no microphone on this machine, silence is sent instead", logged);
    }
}

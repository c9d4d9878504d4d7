using MiravonHome.Frame;
using MiravonHome.Media;
using MiravonHome.Tests.Frame;
using Platform.Audio;
using Platform.Scenes;

namespace MiravonHome.Tests.Media;

/// <summary>
/// A headless frame with the start-up's kept objects, a recording audio backend, packaged music made of timing-only
/// clips (<see cref="TrackSeconds"/> long, the warm-up and cool-down track 30 s) loaded at once, and the kept
/// "AudioMgr" built as the program builds it.
/// </summary>
public sealed class AudioHost : IDisposable
{
    public readonly FrameHost Frame;
    public readonly RecordingAudioBackend Sound = new();
    public AudioMgr Audio { get; private set; } = null!;
    public float TrackSeconds { get; set; } = 126f;
    public Runtime Rt => Frame.Rt;

    public AudioHost(bool music = true, bool createAudio = true)
    {
        Frame = new FrameHost();
        Bootstrap.Run();
        Helper.Data().music = music;
        AudioDevice.Backend = Sound;
        AudioResources.Synchronous = true;
        AudioMgr._isInShare = false;
        if (createAudio) CreateAudio();
    }

    public AudioMgr CreateAudio()
    {
        Audio = AudioMgr.CreateKept();
        AudioResources.Register("Music", name =>
            AudioClip.Create(name, (int)((name == AudioMgr.WarmUpCoolDown ? 30f : TrackSeconds) * 100), 1, 100));
        return Audio;
    }

    public Channel Music(int i) => Audio.music!.channels[i];
    public Channel Voice(int i) => Audio.voices!.channels[i];

    public float Db(string parameter)
    {
        Audio.mixer!.GetFloat(parameter, out var db);
        return db;
    }

    public float Level(Channel c) => Audio.LevelOf(c);

    /// <summary>Steps frames of 0.05 s for the given seconds of game time.</summary>
    public void Run(float seconds)
    {
        int n = (int)Math.Round(seconds / 0.05f);
        Rt.Steps(n, 0.05f);
    }

    public void Dispose()
    {
        AudioResources.Register("Music", ProceduralMusic.Make);
        AudioResources.Synchronous = false;
        AudioDevice.Backend = null!;
        AudioMgr._isInShare = false;
        Frame.Dispose();
    }
}

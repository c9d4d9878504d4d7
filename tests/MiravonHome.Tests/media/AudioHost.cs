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

    public AudioHost(bool music = true)
    {
        Frame = new FrameHost();
        AudioDevice.Backend = Sound;
        AudioResources.Synchronous = true;
        ProceduralMusic.EnsureRegistered();
        AudioResources.Register("Music", name =>
            AudioClip.Create(name, (int)((name == AudioMgr.WarmUpCoolDown ? 30f : TrackSeconds) * 100), 1, 100));
        Platform.Android.AndroidUiThread.Manual = true;
        Bootstrap.Run();
        Helper.Data().music = music;
        Helper.Data().language = "en";
        Audio = Helper.Find(AudioMgr.ObjectName)!.GetComponent<AudioMgr>()!;
    }

    /// <summary>Writes the en-US translations and makes them current.</summary>
    public void Translations(Dictionary<string, string> texts)
    {
        var dir = Path.Combine(Frame.Data, "LocalAssets", "Translations");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "en-US.json"), System.Text.Json.JsonSerializer.Serialize(texts));
        File.WriteAllText(Path.Combine(dir, "en-US_exe.json"), "{}");
        I18nMgr.Reset();
        I18nMgr.instance.init(Base.AppTag, "en-US");
    }

    public static readonly Dictionary<string, string> CommandWords = new()
    {
        ["COMAND_FORWARD"] = "forward", ["COMAND_BACK"] = "back", ["COMAND_STOP"] = "stop",
        ["COMAND_SKIP"] = "skip", ["COMAND_RESTART"] = "restart", ["COMAND_REGISTER"] = "register",
        ["FORWARD"] = "Forward", ["COMAND_FORWARD_DESC"] = "to go on",
    };

    /// <summary>A speech icon with one child object per status.</summary>
    public static SpeechIcon NewIcon(string name = "SpeechIcon")
    {
        var go = new GameObject(name);
        var i = go.AddComponent<SpeechIcon>();
        i.statuses = Enum.GetValues<SpeechIcon.SpeechSTATUS>().Select(s =>
        {
            var child = new GameObject(s.ToString());
            child.transform.SetParent(go.transform, false);
            return (GameObject?)child;
        }).ToArray();
        return i;
    }

    public AndroidBridge Bridge => Helper.Find("AndroidBridge")!.GetComponent<AndroidBridge>()!;

    /// <summary>Runs the host calls posted to the UI thread so far and returns them.</summary>
    public string[] HostCalls()
    {
        Platform.Android.AndroidUiThread.RunPending();
        return Platform.Speech.SpeechHost.Calls.ToArray();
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
        Platform.Android.AndroidUiThread.RunPending();
        Platform.Android.AndroidUiThread.Manual = false;
        AudioDevice.Backend = null!;
        AudioMgr._isInShare = false;
        Frame.Dispose();
    }
}

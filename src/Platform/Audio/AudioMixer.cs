using Platform.Scenes;

namespace Platform.Audio;

/// <summary>
/// A mixer with exposed volume parameters in decibels. Silence is stored as <see cref="SilenceDecibels"/>: a fade's
/// 20·log10(0) (minus infinity) and anything lower, or a value that is not a number, is written as −80 dB, which
/// plays as nothing.
/// </summary>
public sealed class AudioMixer
{
    public const float SilenceDecibels = -80f;

    private readonly Dictionary<string, float> exposed = new();
    private readonly List<AudioMixerGroup> groups = new();

    public string name { get; }

    public AudioMixer(string name) => this.name = name;

    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    /// <summary>Adds an exposed parameter (0 dB unless given).</summary>
    public void Expose(string parameter, float decibels = 0f) => exposed[parameter] = Clamp(decibels);

    public AudioMixerGroup CreateGroup(string groupName, AudioMixerGroup? parent = null, string? volumeParameter = null)
    {
        if (volumeParameter != null && !exposed.ContainsKey(volumeParameter)) Expose(volumeParameter);
        var g = new AudioMixerGroup(this, groupName, parent, volumeParameter);
        groups.Add(g);
        return g;
    }

    public AudioMixerGroup[] FindMatchingGroups(string subPath) => groups.Where(g => g.name.Contains(subPath)).ToArray();

    /// <summary>Sets an exposed parameter; false (and a warning) when the mixer exposes no such parameter.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!exposed.ContainsKey(parameter))
        {
            Debug.LogWarning("Mixer " + name + " has no exposed parameter " + parameter);
            return false;
        }
        exposed[parameter] = Clamp(value);
        return true;
    }

    public bool GetFloat(string parameter, out float value) => exposed.TryGetValue(parameter, out value);

    public IReadOnlyDictionary<string, float> Parameters => exposed;

    private static float Clamp(float db) => float.IsNaN(db) || db < SilenceDecibels ? SilenceDecibels : db;

    public static float DecibelToLinear(float db) => db <= SilenceDecibels ? 0f : MathF.Pow(10f, db / 20f);
}

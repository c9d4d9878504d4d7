namespace Platform.Audio;

/// <summary>A group of a mixer: what a source plays through. Its loudness is the exposed volume parameter named by
/// <see cref="volumeParameter"/> (decibels), times the loudness of its parent group.</summary>
public sealed class AudioMixerGroup
{
    public string name { get; }
    public AudioMixer audioMixer { get; }
    public AudioMixerGroup? parent { get; }
    public string? volumeParameter { get; }

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, string? volumeParameter)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
        this.volumeParameter = volumeParameter;
    }

    /// <summary>Linear gain of the group and its parents.</summary>
    public float Gain()
    {
        float g = 1f;
        for (var x = this; x != null; x = x.parent)
            if (x.volumeParameter != null && audioMixer.GetFloat(x.volumeParameter, out var db)) g *= AudioMixer.DecibelToLinear(db);
        return g;
    }
}

namespace MiravonHome.Media;

/// <summary>A named set of channels ("Music" or "Voices").</summary>
public class ChannelGroup
{
    public string name = "";
    public int priority;
    public AudioMixerGroup? audioMixerGroup;
    public Channel[] channels = Array.Empty<Channel>();
    /// <summary>The music channel last started by the manager.</summary>
    public Channel? lastChannel;

    /// <summary>The first channel playing; else <see cref="lastChannel"/> when it is one of the group's; else none.</summary>
    public Channel? ActiveChannel
    {
        get
        {
            foreach (var c in channels) if (c.IsPlaying) return c;
            return lastChannel != null && channels.Contains(lastChannel) ? lastChannel : null;
        }
    }

    /// <summary>The first channel that holds a clip and is not playing; else none.</summary>
    public Channel? FirstAvailableChannel => channels.FirstOrDefault(c => !c.IsEmpty && !c.IsPlaying);

    public bool IsPlaying => channels.Any(c => c.IsPlaying);

    public int NumberOfChannels => channels.Length;

    public void StopAllChannels()
    {
        foreach (var c in channels) if (!c.IsEmpty) c.Stop();
    }
}

namespace MiravonHome.Media;

/// <summary>The clips of one intention, by gravity: index 0 is spoken at gravity 0, index 1 at gravity 1, …</summary>
public sealed class IntentionAudioBank
{
    public AudioMessenger.Intention intent;
    public List<AudioMessage> messages;

    public IntentionAudioBank(AudioMessenger.Intention intent, AudioMessage[] messages)
    {
        this.intent = intent;
        this.messages = new List<AudioMessage>();
        foreach (var m in messages)
        {
            m.intention = intent;
            this.messages.Add(m);
        }
    }
}

namespace MiravonHome.Media;

/// <summary>One clip of the coach: its file name in the voice folder and the intention it serves.</summary>
public sealed class AudioMessage : IEquatable<AudioMessage>
{
    public string fileName;
    public AudioMessenger.Intention intention;

    public AudioMessage(string fileName, AudioMessenger.Intention intention)
    {
        this.fileName = fileName;
        this.intention = intention;
    }

    public bool Equals(AudioMessage? other) => other != null && other.fileName == fileName && other.intention == intention;
    public override bool Equals(object? obj) => Equals(obj as AudioMessage);
    public override int GetHashCode() => HashCode.Combine(fileName, intention);
    public override string ToString() => string.Format("[AudioMessage: fileName={0}, intention={1}]", fileName, intention);
}

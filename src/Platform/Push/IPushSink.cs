namespace Platform.Push;

/// <summary>Where a backend hands what it receives; callable from any thread.</summary>
public interface IPushSink
{
    void Token(string token);
    void Message(PushMessage message);
}

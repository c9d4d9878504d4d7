namespace Platform.Push;

/// <summary>One data message: the sender's identification and a map of string keys to string values.</summary>
public sealed class PushMessage
{
    /// <summary>Who sent the message, as the push service names the sender.</summary>
    public string From { get; }

    /// <summary>The message's data; never null (a message without data has an empty map).</summary>
    public IReadOnlyDictionary<string, string> Data { get; }

    public PushMessage(string? from, IReadOnlyDictionary<string, string>? data)
    {
        From = from ?? "";
        Data = data ?? new Dictionary<string, string>();
    }
}

namespace Platform.Push;

/// <summary>A data message delivered by the push service.</summary>
public sealed class PushMessageEventArgs : EventArgs
{
    /// <summary>The message; null only when the service delivered an event without one.</summary>
    public PushMessage? Message { get; }

    public PushMessageEventArgs(PushMessage? message) => Message = message;
}

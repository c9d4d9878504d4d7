namespace Platform.Push;

/// <summary>A new device token from the push service.</summary>
public sealed class PushTokenEventArgs : EventArgs
{
    public string Token { get; }

    public PushTokenEventArgs(string token) => Token = token ?? "";
}

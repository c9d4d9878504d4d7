namespace Platform.VideoCall;

public enum ChannelProfile { Communication = 0, LiveBroadcasting = 1 }
public enum ClientRole { Broadcaster = 1, Audience = 2 }
public enum AudioScenario { Default = 0 }
public enum AreaCode { Global = 0, Europe = 1 }
public enum CallLogLevel { None = 0, Errors = 1, Warnings = 2, Info = 3 }
/// <summary>Where a video surface takes its picture from.</summary>
public enum VideoSourceType { CameraPrimary = 0, Remote = 1, Screen = 2 }
public enum UserOfflineReason { Quit = 0, Dropped = 1 }

/// <summary>A connection to a channel: the channel's name and the uid it is joined with.</summary>
public readonly record struct RtcConnection(string channelId, uint localUid);

/// <summary>How the engine is started. The clinic server's address is where channels are joined.</summary>
public sealed class RtcEngineContext
{
    public string appId = "";
    /// <summary>The clinic server's API base address (http or https, ending with "/").</summary>
    public string server = "";
    public ChannelProfile channelProfile = ChannelProfile.Communication;
    public AudioScenario audioScenario = AudioScenario.Default;
    public AreaCode areaCode = AreaCode.Global;
    public CallLogLevel logLevel = CallLogLevel.Errors;
}

/// <summary>What a connection publishes and subscribes to.</summary>
public sealed class ChannelMediaOptions
{
    public bool publishMicrophoneTrack, publishCameraTrack, publishScreenTrack, publishScreenCaptureVideo, publishScreenCaptureAudio;
    public bool autoSubscribeAudio, autoSubscribeVideo;
    public ChannelProfile channelProfile = ChannelProfile.LiveBroadcasting;
    public ClientRole clientRoleType = ClientRole.Broadcaster;

    public ChannelMediaOptions Copy() => (ChannelMediaOptions)MemberwiseClone();
}

/// <summary>The engine's events; each is delivered on the main thread.</summary>
public abstract class RtcEngineEventHandler
{
    public virtual void OnJoinChannelSuccess(RtcConnection connection, int elapsed) { }
    public virtual void OnUserJoined(RtcConnection connection, uint remoteUid, int elapsed) { }
    public virtual void OnUserOffline(RtcConnection connection, uint remoteUid, UserOfflineReason reason) { }
    /// <summary>The server refused the join (a wrong token, a call that is over) or the connection could not be made.</summary>
    public virtual void OnError(RtcConnection connection, string message) { }
    /// <summary>An established connection broke.</summary>
    public virtual void OnConnectionLost(RtcConnection connection) { }
}

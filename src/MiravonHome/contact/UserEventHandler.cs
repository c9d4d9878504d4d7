/*
 * Filters the call engine's callbacks and passes the rest to one VideoCallHandler. While the
 * screen is shared the tablet is in the channel twice, so callbacks arrive for both connections
 * and the two uids also appear as remote users. The uid tests drop those, leaving the clinician's
 * stream to be shown and tracked.
 */
using Platform.VideoCall;

namespace MiravonHome.Contact;

/// <summary>Hands the call engine's events to the call handler, leaving out the tablet's own streams.</summary>
public class UserEventHandler : RtcEngineEventHandler
{
    public readonly VideoCallHandler callHandler;

    public UserEventHandler(VideoCallHandler handler) => callHandler = handler;

    public override void OnJoinChannelSuccess(RtcConnection connection, int elapsed)
    {
        if (connection.localUid == (uint)callHandler.SCREEN_SHARE_UID) return;
        Debug.Log("You joined channel: " + connection.channelId);
        callHandler.onJoinChannelSuccess(connection.channelId, elapsed);
    }

    public override void OnUserJoined(RtcConnection connection, uint remoteUid, int elapsed)
    {
        if (connection.localUid == (uint)callHandler.SCREEN_SHARE_UID || remoteUid == (uint)callHandler.SCREEN_SHARE_UID
            || remoteUid == (uint)callHandler.CAMERA_FEED_UID) return;
        // The uid is stored after the call because onUserJoined ignores a uid equal to
        // remoteFisioUid and uses the old value to remove the previous clinician's tile.
        callHandler.onUserJoined(remoteUid, connection.channelId, elapsed);
        callHandler.remoteFisioUid = remoteUid;
    }

    public override void OnUserOffline(RtcConnection connection, uint remoteUid, UserOfflineReason reason)
    {
        if (connection.localUid == (uint)callHandler.SCREEN_SHARE_UID || remoteUid == (uint)callHandler.SCREEN_SHARE_UID) return;
        callHandler.onUserOffline(remoteUid, reason);
    }

    public override void OnError(RtcConnection connection, string message) => Debug.LogError("Video call: " + message);
}

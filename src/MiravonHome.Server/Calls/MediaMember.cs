using System.Net.WebSockets;
using System.Threading.Channels;

namespace MiravonHome.Server.Calls;

/// <summary>
/// One connection in a call's room. What the others send it waits in a short queue of its own, so a slow peer loses
/// its oldest packets instead of holding the relay up.
/// </summary>
internal sealed class MediaMember(uint uid, WebSocket socket)
{
    public const int QueueLength = 64;

    public uint Uid { get; } = uid;
    public WebSocket Socket { get; } = socket;

    private readonly Channel<(WebSocketMessageType type, byte[] data)> outbox =
        Channel.CreateBounded<(WebSocketMessageType, byte[])>(new BoundedChannelOptions(QueueLength) { FullMode = BoundedChannelFullMode.DropOldest, SingleReader = true });

    public void Send(WebSocketMessageType type, byte[] data) => outbox.Writer.TryWrite((type, data));

    public void Complete() => outbox.Writer.TryComplete();

    public async Task Pump(CancellationToken stop)
    {
        try
        {
            await foreach (var (type, data) in outbox.Reader.ReadAllAsync(stop))
            {
                if (Socket.State != WebSocketState.Open) break;
                await Socket.SendAsync(data, type, true, stop);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or ObjectDisposedException) { }
    }
}

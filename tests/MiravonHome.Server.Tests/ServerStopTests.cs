using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace MiravonHome.Server.Tests;

/// <summary>A stopping server ends the connections that stay open while a device listens (the push stream, a call's
/// media) at once, instead of waiting for its time limit with a device still connected.</summary>
public class ServerStopTests
{
    /// <summary>Far longer than any stop takes: reaching it means the stop waited for the open connections.</summary>
    private static readonly TimeSpan HangBound = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task A_stop_ends_open_push_streams_and_media_connections_without_waiting_for_its_limit()
    {
        var f = await ClinicFixture.Start(stopLimit: TimeSpan.FromMinutes(10));
        try
        {
            var (a, body) = await f.Post("commons/push_token", "{\"device\":\"MH_STOP_0001\"}");
            Assert.Equal(HttpStatusCode.OK, a.StatusCode);
            var token = JsonDocument.Parse(body).RootElement.GetProperty("token").GetString()!;
            var answer = await f.Http.GetAsync(f.Api("commons/push_stream?token=" + Uri.EscapeDataString(token)), HttpCompletionOption.ResponseHeadersRead);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            using var stream = new StreamReader(await answer.Content.ReadAsStreamAsync());

            var (placed, call) = await f.Post("calls/start", JsonSerializer.Serialize(new { patient_id = ClinicFixture.LinkEmail }), await f.SignInClinician());
            Assert.True(placed.IsSuccessStatusCode, call);
            var offer = JsonDocument.Parse(call).RootElement;
            using var media = new ClientWebSocket();
            await media.ConnectAsync(new Uri(f.Server.ApiBase.Replace("http://", "ws://") + "calls/media"), CancellationToken.None);
            var join = JsonSerializer.Serialize(new { channel = offer.GetProperty("channel").GetString(), token = offer.GetProperty("token").GetString(), uid = offer.GetProperty("uid").GetUInt32() });
            await media.SendAsync(Encoding.UTF8.GetBytes(join), WebSocketMessageType.Text, true, CancellationToken.None);
            var buffer = new byte[4096];
            var first = await media.ReceiveAsync(buffer, CancellationToken.None);
            Assert.Contains("\"joined\"", Encoding.UTF8.GetString(buffer, 0, first.Count));

            var stop = f.Server.DisposeAsync().AsTask();
            Assert.Same(stop, await Task.WhenAny(stop, Task.Delay(HangBound)));
            await stop;

            // Both connections see their end: the stream runs out, the socket is closed or broken.
            using var read = new CancellationTokenSource(HangBound);
            string? line;
            try { while ((line = await stream.ReadLineAsync(read.Token)) != null) { } }
            catch (IOException) { }
            try { while ((await media.ReceiveAsync(buffer, read.Token)).MessageType != WebSocketMessageType.Close) { } }
            catch (WebSocketException) { }
            Assert.False(read.IsCancellationRequested);
        }
        finally
        {
            f.Http.Dispose();
            try { Directory.Delete(f.Folder, true); } catch (IOException) { }
        }
    }
}

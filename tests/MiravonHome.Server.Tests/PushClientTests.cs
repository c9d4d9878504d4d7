/*
 * Runs the desktop's ServerPushChannel against a started server and follows one message from
 * SendToAccount to the client's sink. The client asks for a token and starts listening, and then a
 * sign-in carrying that token ties it to an account, which lets the server reach the device. The
 * client reports through callbacks, so the test turns them into tasks and waits for those with a
 * time limit.
 */
using Platform.Push;

namespace MiravonHome.Server.Tests;

/// <summary>The desktop's own push client against the server's push channel.</summary>
public class PushClientTests
{
    /// <summary>
    /// Keeps the first token and the first message; TrySetResult ignores later ones instead of
    /// throwing. Continuations run asynchronously, so the waiting test does not resume inside the
    /// channel's callback.
    /// </summary>
    private sealed class Sink : IPushSink
    {
        public readonly TaskCompletionSource<string> Tokens = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly TaskCompletionSource<PushMessage> Messages = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public void Token(string token) => Tokens.TrySetResult(token);
        public void Message(PushMessage message) => Messages.TrySetResult(message);
    }

    [Fact]
    public async Task The_desktop_push_client_receives_a_message_sent_to_the_account_it_signed_in_to()
    {
        await using var f = await ClinicFixture.Start();
        var channel = new ServerPushChannel(() => f.Server.ApiBase, () => MiravonHome.Server.Seed.DemoClinic.TabletId);
        var connected = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Subscribed before Start, so a connection made at once is not missed.
        channel.Connected += () => connected.TrySetResult();
        var sink = new Sink();
        try
        {
            var token = await channel.RequestTokenAsync();
            Assert.True(token.Length >= 32);
            channel.Start(sink);
            await connected.Task.WaitAsync(TimeSpan.FromSeconds(20));
            await f.SignInLink(pushToken: token);

            // The token has an account because of the sign-in above; without one, Value would
            // throw here.
            var account = f.Server.Push.AccountOf(token)!.Value;
            Assert.Equal(1, f.Server.Push.SendToAccount(account, "clinician@demo", new Dictionary<string, string> { ["type"] = "call_live", ["channel"] = "room-9" }));
            var message = await sink.Messages.Task.WaitAsync(TimeSpan.FromSeconds(20));
            Assert.Equal("clinician@demo", message.From);
            Assert.Equal("call_live", message.Data["type"]);
            Assert.Equal("room-9", message.Data["channel"]);

            await channel.DeleteTokenAsync();
            Assert.Null(f.Server.Push.AccountOf(token));
        }
        finally
        {
            // Runs when an assert fails too, and before the fixture is disposed, so the client
            // stops while the server is still there.
            channel.Stop();
        }
    }
}

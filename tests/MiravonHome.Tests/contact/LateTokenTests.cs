/*
 * Checks that a tablet which signs in before it has a push token still receives calls. The account
 * fixture plays the tablet and the call rig plays the clinic's server, both stepped by one
 * runtime. Sign-in completes first, then the push handler obtains its token and links it, and only
 * then does a clinician place a call.
 */
using Platform.Push;
using MiravonHome.Accounts;
using MiravonHome.Store;
using MiravonHome.Tests.Accounts;

namespace MiravonHome.Tests.Contact;

public sealed class LateTokenTests : IDisposable
{
    private readonly AccountsFixture f = new();
    private readonly CallRig clinic;

    public LateTokenTests()
    {
        clinic = new CallRig(f.Rt);
        // Points the tablet at the rig's server, so sign-in, token linking and the offer all meet
        // in one place.
        f.Config.configData.server = clinic.Server.ApiBase;
    }

    public void Dispose()
    {
        // The rig runs on the fixture's runtime, so it is disposed first.
        clinic.Dispose();
        f.Dispose();
    }

    [Fact]
    public void A_device_token_that_comes_after_the_sign_in_is_linked_so_calls_reach_the_tablet()
    {
        string code = MiravonHome.Server.Seed.DemoClinic.LinkCode;
        string email = LinkCodeAccount.PseudoEmail(code), password = LinkCodeAccount.Password(code);
        Response? answer = null;
        SignInProtocol.Send(SignInProtocol.LinkUserSignIn, SignInProtocol.LinkUserSignInBody(email, password, "", "1.0.0", "TAB-0042"), email, r => answer = r, f.Caller);
        Assert.True(f.Until(() => answer != null));
        Assert.True(SignInProtocol.TryReadAccepted(answer, out var login), answer!.ToString());
        SignInProtocol.StoreCredentials(email, password, null);
        SignInProtocol.StorePatientCode(login, email, password, null);
        User.email = email;

        // The running service is stopped before its backend is swapped, and the handler is created
        // last so that it starts on the new channel.
        PushService.Shutdown();
        PushService.Backend = PushMessageHandler.DesktopChannel();
        var handler = PushMessageHandler.CreateKept();
        Assert.True(f.Until(() => !string.IsNullOrEmpty(handler.pushToken), 60));
        // Having a token is not enough: the server must know whose it is before the call is
        // placed, or the offer would have no tablet to go to.
        Assert.True(f.Until(() => clinic.Server.Push.AccountOf(handler.pushToken!) != null), "the token was never linked");

        clinic.Place(clinic.SignInClinician());
        Assert.True(f.Until(() => !string.IsNullOrEmpty(handler.channel)), "the offer did not reach the tablet");
        Assert.True(f.Until(() => f.Lines().Any(l => l.StartsWith("VIDEOCALL - push token linked: "))));
        // Exactly one success line is allowed, so linking the same token repeatedly would fail
        // too.
        Assert.Single(f.Lines(), l => l.StartsWith("VIDEOCALL - push token linked: 200"));
        Assert.DoesNotContain(f.Lines(), l => l.Contains(handler.pushToken!) || l.Contains(handler.token!));
    }
}

/*
 * Checks the login widgets that restore remembered values, each in a small hand-built scene
 * instead of the full login scene. A test first writes credentials, session or senthome rows, then
 * builds the objects inside f.Load and reads what the widgets show. The rows have to come first
 * because the widgets read them as the scene starts.
 */
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Accounts;
using MiravonHome.Frame;
using MiravonHome.Store;
using Row = System.Collections.Generic.Dictionary<string, string>;

namespace MiravonHome.Tests.Accounts;

public sealed class LoginWidgetTests : IDisposable
{
    private readonly AccountsFixture f = new();
    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData("", false)]
    [InlineData("K7Q2ZX", true)]
    public void The_remembered_code_display_shows_the_sessions_link_code_or_hides_itself(string linkCode, bool shown)
    {
        SignInProtocol.StoreCredentials("anna@home.org", "pw", "0");
        f.Db.Edit("session", new Row { ["uid"] = "anna@home.org", ["LinkCode"] = linkCode, ["email"] = "anna@home.org" }, null);
        GetCodeSixDigits? display = null;
        f.Load("Login", () =>
        {
            var holder = new GameObject("CodeHolder");
            for (int i = 0; i < 6; i++) new GameObject("C" + i).AddComponent<Text>().transform.SetParent(holder.transform, false);
            var go = new GameObject("CodeDisplay");
            // The object stays inactive until CodeHolder is set, so the component's start-up code
            // does not run without its holder.
            go.SetActive(false);
            display = go.AddComponent<GetCodeSixDigits>();
            display.CodeHolder = holder;
            go.SetActive(true);
        });
        Assert.Equal(shown, display!.gameObject.activeSelf);
        // The six texts are joined in child order, so a character in the wrong place fails as well
        // as a missing one.
        if (shown)
            Assert.Equal("K7Q2ZX", string.Concat(display.CodeHolder!.GetComponentsInChildren<Text>().Select(t => t.text)));
    }

    [Fact]
    public void A_senthome_row_wins_over_the_remembered_password()
    {
        SignInProtocol.StoreCredentials("anna@home.org", "secret", "0");
        // Both sources are present on purpose, with different accounts, so the result shows which
        // one wins.
        f.Db.Insert("senthome", new Row { ["uid"] = "other@home.org" }, true);
        InputField? user = null, pwd = null;
        f.Load("Login", () =>
        {
            new GameObject("PanelRoot");
            user = new GameObject("Username").AddComponent<InputField>();
            user.gameObject.AddComponent<RestoreText>().value = "uid";
            pwd = new GameObject("Password").AddComponent<InputField>();
            pwd.gameObject.AddComponent<RestoreText>().value = "pwd";
        });
        // Two steps give the restoring components time to fill the fields.
        f.Rt.Steps(2);
        Assert.Equal("other@home.org", user!.text);
        Assert.Equal("", pwd!.text);
    }

    [Fact]
    public void Without_a_senthome_row_the_remembered_sign_in_fills_the_e_mail_screen()
    {
        SignInProtocol.StoreCredentials("anna@home.org", "secret", "0");
        InputField? user = null, pwd = null;
        Toggle? remember = null;
        f.Load("Login", () =>
        {
            new GameObject("PanelRoot");
            remember = new GameObject("RememberToggle").AddComponent<Toggle>();
            user = new GameObject("Username").AddComponent<InputField>();
            user.gameObject.AddComponent<RestoreText>().value = "uid";
            pwd = new GameObject("Password").AddComponent<InputField>();
            pwd.gameObject.AddComponent<RestoreText>().value = "pwd";
        });
        f.Rt.Steps(2);
        Assert.Equal("anna@home.org", user!.text);
        Assert.Equal("secret", pwd!.text);
        // The toggle is on because a remembered sign-in was found, without the test touching it.
        Assert.True(remember!.isOn);
    }
}

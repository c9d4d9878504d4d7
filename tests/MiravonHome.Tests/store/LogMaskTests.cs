using MiravonHome.Store;

namespace MiravonHome.Tests.Store;

public class LogMaskTests
{
    [Theory]
    [InlineData("{\"email\":\"a@b.c\",\"password\":\"x\"}", "{\"email\":\"a@b.c\",\"password\":...}")]
    [InlineData("{\"current_password\":\"old\",\"password\":\"new\"}", "{\"current_password\":...}")]
    [InlineData("{\"Password\": \"x\"}", "{\"Password\":...}")]
    [InlineData("{\"a\":1}", "{\"a\":1}")]
    [InlineData("", "")]
    public void Bodies_are_cut_at_their_first_password_member(string body, string logged) =>
        Assert.Equal(logged, LogMask.Body(body));

    [Fact]
    public void Every_password_member_is_protected_and_restored_byte_for_byte()
    {
        using var f = new ServerFixture();
        const string body = "{ \"user\": {\"password\":\"p\\u00e4ss \\\"q\\\"\", \"password_confirmation\":\"x\"}, \"n\":1 }";
        var stored = QueuedBody.Protect(body);
        Assert.DoesNotContain("p\\u00e4ss", stored);
        Assert.DoesNotContain("\"x\"", stored);
        Assert.Contains("\"n\":1", stored);
        Assert.Equal(body, QueuedBody.Unprotect(stored));
        Assert.Equal("{\"a\":\"password\"}", QueuedBody.Protect("{\"a\":\"password\"}"));
    }
}

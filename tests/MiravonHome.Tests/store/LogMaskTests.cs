/*
 * Checks that secrets stay out of the log and out of the stored queue. LogMask cuts a body at its
 * first secret member and masks headers and query values, while DBLogMask keeps the whole text and
 * replaces just the secret values. The queue tests follow a body through protection and back, and
 * demand exactly the same text, because the restored text is what gets sent.
 */
using Fixtures;
using MiravonHome.Store;

namespace MiravonHome.Tests.Store;

public class LogMaskTests
{
    /// <summary>
    /// Everything up to the secret member's name and colon is kept, then "...}" replaces the rest,
    /// so later secrets vanish too: with current_password first, the password after it is never
    /// shown. The result need not be valid JSON, as the nested data case ends with one brace for
    /// two opened. JSON held inside a string is cut at the outer member, wrapped.
    /// </summary>
    [Theory]
    [InlineData("{\"email\":\"a@b.c\",\"password\":\"x\"}", "{\"email\":\"a@b.c\",\"password\":...}")]
    [InlineData("{\"current_password\":\"old\",\"password\":\"new\"}", "{\"current_password\":...}")]
    [InlineData("{\"Password\": \"x\"}", "{\"Password\":...}")]
    [InlineData("{\"a\":1}", "{\"a\":1}")]
    [InlineData("", "")]
    // Names written with escapes, values that are not strings, and the other secret members.
    [InlineData("{\"pass\\u0077ord\":\"x\"}", "{\"pass\\u0077ord\":...}")]
    [InlineData("{\"u\":\"a\",\"password\":12345}", "{\"u\":\"a\",\"password\":...}")]
    [InlineData("{\"password\":{\"v\":\"x\"}}", "{\"password\":...}")]
    [InlineData("{\"uid\":\"a\",\"pwd\":\"x\"}", "{\"uid\":\"a\",\"pwd\":...}")]
    [InlineData("{\"data\":{\"access_token\":\"T\",\"client\":\"C\"}}", "{\"data\":{\"access_token\":...}")]
    [InlineData("{\"n\":1,\"client\":\"C\"}", "{\"n\":1,\"client\":...}")]
    [InlineData("{\"wrapped\":\"{\\\"password\\\":\\\"x\\\"}\"}", "{\"wrapped\":...}")]
    [InlineData("not json: token=abc", "not json: token...}")]
    public void Bodies_are_cut_at_their_first_secret_member(string body, string logged) =>
        Assert.Equal(logged, LogMask.Body(body));

    [Theory]
    [InlineData("{\"pass\\u0077ord\":\"x1\",\"n\":1}", "{\"pass\\u0077ord\":\"***\",\"n\":1}")]
    [InlineData("{\"password\":12345,\"pwd\":true,\"client\":[1,2]}", "{\"password\":\"***\",\"pwd\":\"***\",\"client\":\"***\"}")]
    [InlineData("{\"access_token\":\"T\",\"code\":\"ok\"}", "{\"access_token\":\"***\",\"code\":\"ok\"}")]
    [InlineData("{\"j\":\"{\\\"password\\\":\\\"x1\\\",\\\"a\\\":2}\"}", "{\"j\":\"{\\u0022password\\u0022:\\u0022***\\u0022,\\u0022a\\u0022:2}\"}")]
    [InlineData("broken {\"password\":\"x1\",", "broken {\"password\":\"***\",")]
    public void The_statement_log_hides_secret_member_values_of_any_type(string value, string logged)
    {
        Assert.Equal(logged, DBLogMask.Mask("json", value));
        Assert.DoesNotContain("x1", DBLogMask.Mask("json", value));
    }

    [Theory]
    [InlineData("Authorization")]
    [InlineData("Set-Cookie")]
    [InlineData("access-token")]
    [InlineData("client")]
    public void Secret_headers_are_masked(string name) => Assert.Equal(LogMask.Hidden, LogMask.Header(name, "S3CR3T"));

    /// <summary>
    /// Just the value of token is replaced; the path and x=1 remain, so the logged address still
    /// tells which request it was.
    /// </summary>
    [Fact]
    public void Token_query_parameters_are_masked_in_logged_addresses() =>
        Assert.Equal("http://h/commons/push_stream?token=***&x=1", LogMask.Url("http://h/commons/push_stream?token=abc&x=1"));

    [Fact]
    public void Secret_values_of_any_type_rest_protected_in_the_queue_and_come_back_byte_for_byte()
    {
        using var f = new ServerFixture();
        using var keys = new FakeKeyStore();
        // Mixes an escaped member name, a number, a string and an object as secret values. The pin
        // member is the counterexample: it must stay readable in the stored row.
        const string body = "{\"pass\\u0077ord\":\"SECRET1\",\"pin\":1,\"password_hint\":424242,\"pwd\":\"SECRET2\",\"client\":{\"id\":\"SECRET3\"}}";
        BufferedRequestsMgr.Add(f.Url("r"), body, null);
        var stored = Assert.Single(f.Requests())["json"];
        foreach (var secret in new[] { "SECRET1", "424242", "SECRET2", "SECRET3" }) Assert.DoesNotContain(secret, stored);
        Assert.Contains("\"pin\":1", stored);
        Assert.Equal(body, BufferedRequestsMgr.ForSending(stored));
        Assert.DoesNotContain(f.Lines(), l => l.Contains("SECRET") || l.Contains("424242"));
    }

    [Fact]
    public void Tokens_in_error_answers_and_cookies_never_reach_the_log()
    {
        using var f = new ServerFixture();
        f.StoreTokens();
        // The body, the cookie and the authorization header each carry their own secret with the
        // common prefix SECRET-, so one search of the log covers all three.
        f.Server.Answer(ScriptedAnswer.Json(500, "{\"errors\":[\"expired\"],\"access_token\":\"SECRET-A\"}",
            new Dictionary<string, string> { ["Set-Cookie"] = "sid=SECRET-C", ["Authorization"] = "Bearer SECRET-B" }));
        f.Post("x", "{\"n\":1}");
        var lines = f.Lines();
        // Proves that the error was logged at all; without it the next check would also pass on a
        // log that says nothing.
        Assert.Contains(lines, l => l.StartsWith("Communication error in "));
        Assert.DoesNotContain(lines, l => l.Contains("SECRET-"));
    }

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
        // Here password is a value and not a member name, so the body must come back unchanged.
        Assert.Equal("{\"a\":\"password\"}", QueuedBody.Protect("{\"a\":\"password\"}"));
    }
}

/*
 * Checks that the pseudo e-mail and password of a link code are built from the mail domain and
 * suffix in EnvironmentSettings.Current, and that the same domain decides whether an id counts as
 * a link code. That setting is static, so each test that swaps it keeps the old value and puts it
 * back in a finally block, or later tests would read the swapped one.
 */
using MiravonHome.Accounts;
using MiravonHome.Frame;

namespace MiravonHome.Tests.Accounts;

public class LinkCodeAccountTests
{
    [Fact]
    public void The_packaged_environments_give_every_environment_the_link_code_settings()
    {
        var s = EnvironmentSettings.Load(Path.Combine(AppContext.BaseDirectory, "assets", EnvironmentSettings.FileName));

        foreach (var env in new[] { s.Production, s.ReleaseCandidate, s.Acceptance, s.Development })
        {
            Assert.Equal("link.miravonhome.app", env.LinkCodeMailDomain);
            Assert.Equal("-miravon-link", env.LinkCodePasswordSuffix);
        }
    }

    [Fact]
    public void Pseudo_e_mail_and_password_come_from_the_environment_in_use()
    {
        var old = EnvironmentSettings.Current;
        var file = Path.GetTempFileName();
        try
        {
            // Values unlike the packaged ones, so a domain or suffix fixed in the code would fail
            // the asserts.
            File.WriteAllText(file, "{\"production\":{\"api\":\"http://x/\",\"media\":\"http://m/\",\"link_code_mail_domain\":\"codes.example\",\"link_code_password_suffix\":\"#s\"}}");
            EnvironmentSettings.Current = EnvironmentSettings.Load(file);

            Assert.Equal("AB12CD@codes.example", LinkCodeAccount.PseudoEmail(" ab12cd "));
            Assert.Equal("AB12CD#s", LinkCodeAccount.Password("ab12cd"));
            Assert.True(LinkCodeAccount.IsLinkCodeId("AB12CD@codes.example"));
            Assert.False(LinkCodeAccount.IsLinkCodeId("AB12CD@link.miravonhome.app"));
        }
        finally
        {
            EnvironmentSettings.Current = old;
            File.Delete(file);
        }
    }

    [Fact]
    public void Without_a_mail_domain_no_id_counts_as_a_link_code()
    {
        var old = EnvironmentSettings.Current;
        try
        {
            EnvironmentSettings.Current = new EnvironmentSettings();
            // The id ends in a bare "@", which would match a plain comparison with "@" followed by
            // no domain.
            Assert.False(LinkCodeAccount.IsLinkCodeId("AB12CD@"));
        }
        finally { EnvironmentSettings.Current = old; }
    }
}

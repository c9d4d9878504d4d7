/*
 * Builds one notification and checks that the constructor arguments come back unchanged with the
 * read flag still false, that the generic kind has the numeric value 1, and that readMe sets the
 * flag.
 */
using MiravonHome.Frame;

namespace MiravonHome.Tests.Frame;

public class NotificationEntityTests
{
    [Fact]
    public void A_notification_is_unread_when_made_and_read_after_readMe()
    {
        var at = new DateTime(2021, 3, 5, 10, 0, 0);
        var n = new NotificationEntity(3, "Call me", NotificationEntity.Typology.GENERIC_NOTIFICATION, at, "https://x.test/");
        Assert.Equal((3, "Call me", NotificationEntity.Typology.GENERIC_NOTIFICATION, at, "https://x.test/", false),
            (n.id, n.payLoad, n.typology, n.date, n.url, n.read));
        Assert.Equal(1, (int)n.typology);
        n.readMe();
        Assert.True(n.read);
    }
}

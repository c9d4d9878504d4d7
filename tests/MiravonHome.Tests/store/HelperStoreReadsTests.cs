/*
 * Checks the Helper reads that depend on single rows of the store: the account kind from
 * credentials, the e-mail and uid from session and patients, and the sensor from its own table.
 * Helper is static and takes no database argument, so a fixture must be started before it is
 * called.
 */
using MiravonHome.Accounts;
using MiravonHome.Frame;
using Row = System.Collections.Generic.Dictionary<string, string>;

namespace MiravonHome.Tests.Store;

public class HelperStoreReadsTests
{
    /// <summary>
    /// A link-code account has six characters before the @ of the link domain: ABC123 fits, ABC1234
    /// is one too long, and AB@C12 has the length but contains an @. With null no credentials row
    /// exists, and the answer is home_users.
    /// </summary>
    [Theory]
    [InlineData("ABC123@", true)]
    [InlineData("ABC1234@", false)]
    [InlineData("someone@example.com", false)]
    [InlineData("AB@C12@", false)]
    [InlineData(null, false)]
    public void UserPrefix_tells_a_link_code_account_from_an_e_mail_account(string? uidStart, bool link)
    {
        using var f = new StoreFixture();
        var db = f.Start();
        if (uidStart != null)
        {
            var uid = uidStart.EndsWith('@') ? uidStart + LinkCodeAccount.MailDomain : uidStart;
            db.Insert("credentials", new Row { ["uid"] = uid, ["pwd"] = "", ["code"] = "1" }, true);
        }

        Assert.Equal(link ? "link_users" : "home_users", Helper.UserPrefix());
    }

    [Fact]
    public void GetEmail_and_email2uid_read_the_session_and_patient_rows()
    {
        using var f = new StoreFixture();
        var db = f.Start();
        Assert.Equal("", Helper.GetEmail());

        db.Insert("session", new Row { ["email"] = "Me@X.y", ["uid"] = "u" }, true);
        db.MultipleInsert("patients", new[] { new Row { ["id"] = "41", ["email"] = "other@x.y" }, new Row { ["id"] = "42", ["email"] = "me@x.y" } }, true);

        Assert.Equal("Me@X.y", Helper.GetEmail());
        Assert.Equal("42", Helper.email2uid("ME@x.Y"));
        Assert.Equal("", Helper.email2uid("nobody@x.y"));
    }

    [Fact]
    public void The_registered_sensor_is_read_once_found_and_warned_about_while_missing()
    {
        using var f = new StoreFixture();
        var db = f.Start();
        // The sensor is cached in static state, so it is cleared here and again in the finally
        // block; otherwise the found address would carry over into later tests.
        Helper.ResetSensorCache();
        try
        {
            Assert.Equal("", Helper.SensorAddress);
            Assert.Equal(ConfigData.SensorType.NULL, Helper.SensorType);
            Assert.Equal(ConfigData.SensorType.NULL, Helper.SensorType);
            Assert.Single(f.Lines(Platform.Scenes.LogType.Warning), "No sensor address found in database.");
            // A miss is not cached: two reads of the type look twice and warn twice, so a sensor
            // registered later is still found.
            Assert.Equal(2, f.Lines(Platform.Scenes.LogType.Warning).Count(l => l == "No sensor type found in database."));

            db.Insert("sensor", new Row { ["sensor_address"] = "D4:22:CD:00:11:22", ["sensor_type"] = "polar" }, true);
            Assert.Equal("D4:22:CD:00:11:22", Helper.SensorAddress);
            Assert.Equal(ConfigData.SensorType.XSENS, Helper.SensorType);
            Assert.Contains("Sensor address is D4:22:CD:00:11:22", f.Lines());

            // Cached for the rest of the process.
            db.Delete("sensor");
            // The row is gone, so this value can come only from the cache.
            Assert.Equal("D4:22:CD:00:11:22", Helper.SensorAddress);
            Assert.Equal(ConfigData.SensorType.XSENS, Helper.SensorType);
        }
        finally { Helper.ResetSensorCache(); }
    }
}

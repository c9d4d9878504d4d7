/*
 * Starts the store on 4096 junk bytes, drawn from a fixed seed so that runs are alike, and checks
 * that it logs an error, keeps the bytes and makes later reads throw.
 */
using Platform.Scenes;

namespace MiravonHome.Tests.Store;

public class DamagedStoreTests
{
    [Fact]
    public void A_file_that_is_not_a_database_is_reported_and_left_untouched()
    {
        using var f = new StoreFixture();
        var junk = new byte[4096];
        new Random(7).NextBytes(junk);
        File.WriteAllBytes(f.DbPath, junk);

        var db = f.Start();

        Assert.Contains(f.Lines(LogType.Error), l => l.StartsWith("The store " + f.Folder + "/Tessavo.db can't be opened: ", StringComparison.Ordinal) && l.Contains("not a database"));
        Assert.Equal(junk, File.ReadAllBytes(f.DbPath));
        Assert.ThrowsAny<Exception>(() => db.Get("session", new[] { "email" }));
    }
}

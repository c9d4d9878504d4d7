/*
 * Runs the program's own Bootstrap inside a StoreFixture and follows the store object it makes
 * through a scene change, an insert and a reset, before comparing the file's tables with
 * ExpectedSchema.
 */
using MiravonHome.Frame;
using MiravonHome.Store;
using Platform.Android;
using Platform.Scenes;

namespace MiravonHome.Tests.Store;

public class StartUpTests
{
    [Fact]
    public void The_start_up_creates_the_kept_store_object_whose_file_holds_the_whole_schema()
    {
        using var f = new StoreFixture();
        Bootstrap.ResetForTests();
        try
        {
            Bootstrap.Run();
            f.Rt.Step();

            var go = GameObject.Find("DB");
            Assert.NotNull(go);
            Assert.Same(go!.GetComponent<DB>(), DB.Instance);
            Assert.Equal(f.Folder + "/Tessavo.db", DB.DatabasePath);

            // Kept across scenes.
            f.Rt.Scenes.Register("Other", _ => new GameObject("Thing"));
            f.Rt.Scenes.LoadScene("Other");
            f.Rt.Steps(2);
            Assert.False(go.IsDestroyed);
            Assert.Same(go.GetComponent<DB>(), DB.Instance);

            DB.Instance.Insert("pt", new Dictionary<string, string> { ["name"] = "Rossi Anna", ["email"] = "anna@x.y" }, true);
            // On success this runs twice, here and in the finally block, so the reset must bear
            // being repeated.
            Bootstrap.ResetForTests();

            // Types are put in upper case on both sides, so this comparison ignores their letter
            // case, unlike the one in SchemaTests.
            foreach (var (table, columns) in ExpectedSchema.Tables)
                Assert.Equal(columns.Select(c => c.Name + " " + c.Type.ToUpperInvariant() + " " + c.Default),
                    f.TableInfo(table).Select(c => c.Name + " " + c.Type.ToUpperInvariant() + " " + c.Default));
            Assert.Equal(ExpectedSchema.Tables.Count, f.TableNames().Length);
        }
        finally { Bootstrap.ResetForTests(); }
    }
}

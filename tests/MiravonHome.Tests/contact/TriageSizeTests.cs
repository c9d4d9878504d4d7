/*
 * Builds the after-session triage card at six window sizes, each paired with a language, and
 * checks how its texts fit. Each case writes a translation file and three symptom rows, points the
 * client at a closed port so that the card falls back on those rows, waits for them, and then asks
 * TextFit for problems. The headless screen size is static and shared, so it is set before
 * anything is built and put back at the end, even after a failure.
 */
using System.Numerics;
using MiravonHome.Contact;
using MiravonHome.Frame;
using MiravonHome.Server.Seed;
using MiravonHome.Tests.Accounts;
using MiravonHome.Tests.Frame;
using Platform.Scenes;
using Platform.Ui;
using Application = Platform.Android.Application;

namespace MiravonHome.Tests.Contact;

/// <summary>The triage card with the clinic's longest symptom texts keeps every text whole and apart at every window size.</summary>
public class TriageSizeTests
{
    public static readonly TheoryData<int, int, string> Screens = new()
    {
        { 1024, 600, "el-GR" },
        { 1366, 768, "de-DE" },
        { 1920, 1080, "zh-CN" },
        { 2560, 1440, "fr-FR" },
        { 1080, 1920, "el-GR" },
        { 768, 1024, "sl-SI" },
    };

    /// <summary>
    /// Texts stand in the order of the codes array in the test, as index i joins the two. A locale
    /// added to Screens needs an entry here too, or the lookup throws.
    /// </summary>
    private static readonly Dictionary<string, string[]> Symptoms = new()
    {
        ["el-GR"] = new[] { "Πρήξιμο", "Ζάλη", "Δύσπνοια" },
        ["de-DE"] = new[] { "Schwellung", "Schwindel", "Atemnot" },
        ["zh-CN"] = new[] { "肿胀", "头晕", "气短" },
        ["fr-FR"] = new[] { "Gonflement", "Vertiges", "Essoufflement" },
        ["sl-SI"] = new[] { "Oteklina", "Vrtoglavica", "Težko dihanje" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_triage_card_keeps_its_texts_whole_and_apart(int width, int height, string locale)
    {
        UiSystem.HeadlessScreenSize = new Vector2(width, height);
        try
        {
            using var f = new AccountsFixture();
            var dir = Path.Combine(Application.persistentDataPath, "LocalAssets", "Translations");
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, locale + ".json"), DemoTranslations.File("gen", locale));
            I18nMgr.instance._localePath = dir + "/";
            I18nMgr.instance.setLocale(locale);
            var codes = new[] { "SWELLING", "DIZZINESS", "SHORT_BREATH" };
            for (int i = 0; i < 3; i++)
                f.Db.Insert(Triage.CacheTable, new Dictionary<string, string> { ["moment"] = "after", ["code"] = codes[i], ["symptom"] = Symptoms[locale][i] }, false);
            // No clinic answers: the kept rows are shown.
            using (var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
            {
                // Port 0 lets the system pick a free port. Once the listener stops, nothing
                // listens on that port, so the request fails without a real server.
                closed.Start();
                f.Config.configData.server = "http://127.0.0.1:" + ((System.Net.IPEndPoint)closed.LocalEndpoint).Port + "/api/";
                closed.Stop();
            }
            var canvas = UiFactory.Canvas().gameObject;
            var triage = Triage.BuildAfterSession(canvas);
            triage.transform.parent!.gameObject.SetActive(true);
            triage.gameObject.SetActive(true);
            foreach (var t in GameObject.FindObjectsOfType<Translation>()) t.Retranslate();
            // The rows do not have to be there straight after the build, so the test waits for all
            // three; measuring earlier would judge a half-filled card.
            Assert.True(f.Until(() => triage.Symptoms.Count == 3, 10), "no rows");
            f.Rt.Steps(3);
            // title, subtitle, three rows and the two answers
            Assert.Equal(7, TextFit.Shown().Count(t => t.transform.IsChildOf(triage.transform)));
            var problems = TextFit.Problems();
            Assert.True(problems.Count == 0, string.Join("\n", problems));
            // Compares in order, so the rows must also appear in the order in which they were
            // inserted.
            Assert.Equal(Symptoms[locale], triage.Symptoms.Select(s => s.Row!.GetComponentInChildren<Text>()!.text));
        }
        finally { UiSystem.HeadlessScreenSize = new Vector2(1920, 1080); }
    }
}

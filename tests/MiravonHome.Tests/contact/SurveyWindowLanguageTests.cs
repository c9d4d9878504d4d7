/*
 * Checks that the settings handed to the web view follow the program's language: the page language
 * and the bar's caption change with it, while the title does not. Each case builds a rig in one
 * language, opens the page through a recording engine and inspects the settings it received.
 */
using MiravonHome.Contact;
using MiravonHome.Store;
using Platform.Scenes;
using MiravonHome.Server.Seed;
using MiravonHome.Tests.Home.Settings;
using Platform.WebView;

namespace MiravonHome.Tests.Contact;

/// <summary>The survey is asked for in the program's language, and the window's bar speaks it; the window's own title stays fixed.</summary>
public sealed class SurveyWindowLanguageTests
{
    private sealed class Recorder : IWebViewEngine
    {
        public readonly List<WebViewSettings> Opened = new();
        public string Name => "recorder";
        /// <summary>
        /// Keeps the settings only and never calls back, as no page event matters here.
        /// </summary>
        public void Open(string url, WebViewSettings settings, Action<string, string, string?> callback) => Opened.Add(settings);
    }

    [Theory]
    [InlineData("en", "en-US")]
    [InlineData("el", "el-GR")]
    [InlineData("zh", "zh-CN")]
    [InlineData("it", "it-IT")]
    public void The_page_is_asked_for_in_the_programs_language_and_the_bar_speaks_it(string language, string locale)
    {
        using var r = new SettingsRig(language);
        var engine = new Recorder();
        WebViewHost.Engine = engine;
        try
        {
            User.survey = "https://survey.example/form";
            Assert.True(new GameObject("WebView").AddComponent<WebView>().ShowUrlFullScreen());
            var s = Assert.Single(engine.Opened);
            Assert.Equal(new[] { locale }, s.Languages);
            // The expected caption is read from the seeded translations, so rewording the seed
            // does not break this test; the title is compared with one literal for all four
            // languages.
            Assert.Equal(DemoTranslations.Text("gen", WebView.CaptionKey, locale), s.Caption);
            Assert.Equal("Miravon Survey", s.Title);
        }
        finally
        {
            User.survey = "";
        }
    }
}

/*
 * Checks the survey's choice of language at two levels: LocaleOf is called directly with
 * Accept-Language values, then a running server is asked for the page and sent a filled-in form
 * with the same header.
 */
using System.Net.Http;
using MiravonHome.Server.Endpoints;

namespace MiravonHome.Server.Tests;

/// <summary>The clinic's demo survey page speaks the browser's language where the clinic's texts have it.</summary>
public sealed class SurveyPageTests
{
    /// <summary>
    /// Weight decides before position: in "en;q=0.2, de-AT;q=0.9" German wins, and de-AT falls back
    /// to de-DE by its language part. Languages the clinic lacks are passed over, so ja-JP gives
    /// way to sl at 0.8. With no header or no match the result is en-US.
    /// </summary>
    [Theory]
    [InlineData(null, "en-US")]
    [InlineData("el-GR", "el-GR")]
    [InlineData("zh-CN,zh;q=0.9", "zh-CN")]
    [InlineData("ja-JP, sl;q=0.8, en;q=0.5", "sl-SI")]
    [InlineData("en;q=0.2, de-AT;q=0.9", "de-DE")]
    [InlineData("fr;q=0, it", "it-IT")]
    [InlineData("ja-JP", "en-US")]
    [InlineData("x", "en-US")]
    public void The_page_is_in_the_first_language_of_the_browser_that_the_clinic_speaks(string? accept, string locale) =>
        Assert.Equal(locale, SurveyEndpoints.LocaleOf(accept));

    [Theory]
    [InlineData("el-GR", "<html lang='el'>", "Έρευνα Miravon", "Αποστολή")]
    [InlineData("zh-CN", "<html lang='zh'>", "Miravon 问卷", "发送")]
    [InlineData("", "<html lang='en'>", "Miravon Survey", "Send")]
    public async Task The_served_page_and_its_thanks_are_in_that_language(string accept, string lang, string title, string send)
    {
        await using var f = await ClinicFixture.Start();
        using var get = new HttpRequestMessage(HttpMethod.Get, f.Server.Origin + SurveyEndpoints.DemoSurvey);
        // An empty value sends no header at all, which tests the English default.
        if (accept.Length > 0) get.Headers.TryAddWithoutValidation("Accept-Language", accept);
        var page = await (await f.Http.SendAsync(get)).Content.ReadAsStringAsync();
        Assert.Contains(lang, page);
        Assert.Contains("<title>" + title + "</title>", page);
        Assert.Contains("<button type='submit'>" + send + "</button>", page);

        using var post = new HttpRequestMessage(HttpMethod.Post, f.Server.Origin + SurveyEndpoints.DemoSurvey)
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["ease"] = "easy", ["note"] = "ok" }),
        };
        if (accept.Length > 0) post.Headers.TryAddWithoutValidation("Accept-Language", accept);
        var thanks = await (await f.Http.SendAsync(post)).Content.ReadAsStringAsync();
        Assert.Contains(lang, thanks);
        // This prefix in the page would mean a text key was shown untranslated.
        Assert.DoesNotContain("SURVEY_PAGE_", thanks);
    }
}
